using Platform.Physics;
using Platform.Rendering;

/// <summary>
/// Builds a drivable car from its <see cref="CarSpec"/>: the root (rigid body, body collider, drive
/// model, rules, audio) with its origin on the road under the body's centre, four wheel colliders,
/// four wheel models, lights, steering wheel, centre-of-mass marker and rear-view camera.
/// </summary>
public static class CarFactory
{
    /// <summary>Chassis friction against walls and obstacles (scrapes slide, not stick).</summary>
    public const float BodyFriction = 0.4f;

    public static readonly string[] WheelNames = { "FL", "FR", "RL", "RR" };

    public static GameObject Build(CarSpec spec, Transform? parent = null)
    {
        var root = new GameObject("Car_" + spec.Name, parent);
        root.SetActive(false);

        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = spec.Mass;
        var body = root.AddComponent<BoxCollider>();
        body.Size = spec.BodySize;
        body.Center = new Vector3(0f, spec.BodyClearance + spec.BodySize.Y / 2f, 0f);
        body.Friction = BodyFriction;

        var com = new GameObject("COM", root.Transform);
        com.Transform.LocalPosition = spec.CenterOfMass;

        var car = root.AddComponent<Car>();
        car.engineMaxTorque = spec.EngineMaxTorque;
        car.brakeTorque = spec.BrakeTorque;
        car.brakeEffeciency = spec.BrakeEffeciency;
        car.maxSteerAngle = spec.MaxSteerAngle;
        car.steerSensitivity = spec.SteerSensitivity;
        car.maxSpeed = spec.MaxSpeed;
        car.com = com.Transform;

        root.AddComponent<CarAudioController>();
        CarSounds.Add(root);
        root.AddComponent<CollissionsManager>();
        root.AddComponent<CarInfo>().spec = spec;

        var colliders = new GameObject("WheelColliders", root.Transform);
        var models = new GameObject("WheelModels", root.Transform);
        car.wheelScritps = new WheelScript[4];
        for (var i = 0; i < 4; i++)
        {
            var front = i < 2;
            var x = (i % 2 == 0 ? -1f : 1f) * (front ? spec.TrackFront : spec.TrackRear) / 2f;
            var z = (front ? 1f : -1f) * spec.Wheelbase / 2f;
            var wheelGo = new GameObject(WheelNames[i], colliders.Transform);
            wheelGo.Transform.LocalPosition = new Vector3(x, spec.WheelCenterHeight, z);
            var wc = wheelGo.AddComponent<WheelCollider>();
            wc.Radius = spec.WheelRadius;
            wc.Mass = spec.WheelMass;
            wc.SuspensionDistance = spec.SuspensionDistance;
            wc.SuspensionSpring = new JointSpring(front ? spec.SpringFront : spec.SpringRear, front ? spec.DamperFront : spec.DamperRear, spec.TargetPosition);
            wc.ForwardFriction = spec.ForwardFriction;
            wc.SidewaysFriction = spec.SidewaysFriction;

            var model = new GameObject(WheelNames[i], models.Transform);
            model.Transform.LocalPosition = new Vector3(x, spec.WheelRadius, z);
            var ws = model.AddComponent<WheelScript>();
            ws.wheelCollider = wc;
            ws.isFront = front;
            car.wheelScritps[i] = ws;
        }

        Dress(root, car, spec);

        var steering = new GameObject("SteeringWheel", root.Transform);
        steering.Transform.LocalPosition = new Vector3(-0.37f, spec.BodyClearance + spec.BodySize.Y * 0.55f, spec.BodySize.Z * 0.12f);
        // The wheel faces the driver: its rim turns about the car's forward axis (local Z).
        var rim = steering.AddComponent<MeshRenderer>();
        rim.Mesh = ModelParts.Cached("steering-wheel", () => new MeshBuilder().Cylinder(0.19f, 0.04f, 16, Vector3.Zero, ModelParts.DarkTrim, Platform.Rotation.Euler(90f, 0f, 0f)).ToMesh("SteeringWheel"));
        rim.Material = GameMaterials.VertexColored;
        car._steering = steering;

        var rear = new GameObject("ReverseCamera", root.Transform);
        rear.Transform.LocalPosition = new Vector3(0f, spec.BodyClearance + spec.BodySize.Y * 0.7f, -spec.BodySize.Z / 2f);
        rear.Transform.LocalRotation = Platform.Rotation.Euler(15f, 180f, 0f);
        var camera = rear.AddComponent<Camera>();
        camera.Depth = 1f;
        camera.Viewport = (0.3f, 0.72f, 0.4f, 0.26f);
        car._reverseCamera = camera;
        return root;
    }

    /// <summary>The car model, scaled to the body, with its wheels handed to the wheel models and its lamps to the drive model.</summary>
    private static void Dress(GameObject root, Car car, CarSpec spec)
    {
        var model = Models.Car(spec.Paint, root.Transform);
        model.Transform.LocalScale = new Vector3(spec.BodySize.X / Models.CarWidth, (spec.BodyClearance + spec.BodySize.Y) / 1.5f, spec.BodySize.Z / Models.CarLength);
        for (var i = 0; i < 4; i++)
        {
            var part = model.Transform.Find("Wheel" + WheelNames[i]);
            if (part == null) continue;
            part.SetParent(car.wheelScritps[i].Transform, false);
            part.LocalPosition = Vector3.Zero;
            part.LocalRotation = Quaternion.Identity;
            part.LocalScale = new Vector3(spec.WheelRadius / Models.WheelRadius);
        }
        car.brakeLights = Find(model, "BrakeLights");
        car.reverseLights = Find(model, "ReverseLights");
    }

    private static GameObject[] Find(GameObject model, string name) =>
        model.Transform.Find(name) is { } t ? new[] { t.GameObject } : Array.Empty<GameObject>();
}

/// <summary>Which catalogue car this object is (telemetry and tests read it).</summary>
public sealed class CarInfo : Behaviour
{
    public CarSpec? spec;
}
