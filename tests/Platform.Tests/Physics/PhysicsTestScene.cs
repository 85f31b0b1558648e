/*
 * Builds the worlds and bodies the physics tests share, and turns drained events into text. A test
 * makes a World, adds bodies to it with helpers such as Ground, Box or Car, and moves time on with
 * Steps or a loop of its own. Heights count from the ground's top face at y = 0. The wheel tests
 * rely on the car's sizes and wheel order, so a number changed here can shift results expected
 * there.
 */
using Platform.Physics;

namespace Platform.Tests.Physics;

/// <summary>Small scenes for the physics tests: a ground plane, boxes, a 1300 kg front-driven car.</summary>
internal static class PhysicsTestScene
{
    public const float Dt = 0.02f;
    public const float Wheelbase = 2.8f;
    public const float MaxSteer = 36f;
    public const float MotorTorque = 700f;

    /// <summary>Body height above flat ground at which every wheel sits at its target position.</summary>
    public const float RideHeight = 0.43f;

    /// <summary>
    /// Sleep is off by default, so a body at rest goes on being simulated and slow drift would
    /// show.
    /// </summary>
    public static PhysicsWorld World(bool sleeping = false) => new() { AllowSleeping = sleeping };

    public static PhysicsBody Ground(PhysicsWorld world)
    {
        var ground = world.CreateStaticBody(new Vector3(0f, -0.5f, 0f));
        ground.AddBox(new Vector3(400f, 1f, 400f)).Friction = 1f;
        return ground;
    }

    public static PhysicsBody Box(PhysicsWorld world, Vector3 position, float size = 1f, float mass = 10f)
    {
        var body = world.CreateBody(position);
        body.AddBox(new Vector3(size));
        body.Mass = mass;
        return body;
    }

    /// <summary>Saloon-like car: 1300 kg, wheelbase 2.8 m, track 1.56 m, 57 % front load, front-wheel drive.</summary>
    public static PhysicsBody Car(PhysicsWorld world, Vector3 position, Quaternion? rotation = null)
    {
        var car = world.CreateBody(position, rotation ?? Quaternion.Identity);
        car.AddBox(new Vector3(1.8f, 0.5f, 4.4f), new Vector3(0f, 0.05f, 0f)).Friction = 0.4f;
        car.Mass = 1300f;
        // Front axle at z = +1.4, rear at −1.4; 57 % on the front puts the centre of mass 1.204 m behind it.
        car.CenterOfMass = new Vector3(0f, -0.1f, 1.4f - 0.43f * Wheelbase);
        // The order fixes the indices used by tests: 0 and 1 are the front wheels, 2 and 3 the
        // rear.
        AddWheel(car, new Vector3(-0.78f, 0f, 1.4f), true);
        AddWheel(car, new Vector3(0.78f, 0f, 1.4f), true);
        AddWheel(car, new Vector3(-0.78f, 0f, -1.4f), false);
        AddWheel(car, new Vector3(0.78f, 0f, -1.4f), false);
        return car;
    }

    private static void AddWheel(PhysicsBody car, Vector3 center, bool front)
    {
        var w = car.AddWheel(center);
        w.Radius = 0.32f;
        w.Mass = 20f;
        w.SuspensionDistance = 0.22f;
        // Halfway along 0.22 m is 0.11 m below the mount; with the 0.32 m radius this gives the
        // RideHeight of 0.43.
        w.TargetPosition = 0.5f;
        w.Spring = front ? 32000f : 31500f;
        w.Damper = front ? 3270f : 2820f;
    }

    public static bool IsFront(Wheel w) => w.Center.Z > 0f;

    /// <summary>
    /// Sets all inputs on all wheels, so a zero clears what an earlier call left. The motor torque
    /// goes to both front wheels in full, 2 × 700 = 1400 N·m at MotorTorque. A brake of 1500 gives
    /// 1500 at the front and 550 at the rear.
    /// </summary>
    public static void Drive(PhysicsBody car, float motor, float brake, float steer)
    {
        for (int i = 0; i < car.WheelCount; i++)
        {
            var w = car.GetWheel(i);
            bool front = IsFront(w);
            w.MotorTorque = front ? motor : 0f;
            w.SteerAngle = front ? steer : 0f;
            w.BrakeTorque = brake * (front ? 1500f : 550f) / 1500f;
        }
    }

    public static void Steps(PhysicsWorld world, int count)
    {
        for (int i = 0; i < count; i++) world.Step(Dt);
    }

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

/// <summary>Records drained events as readable lines.</summary>
internal sealed class EventLog : IPhysicsEventHandler
{
    public readonly List<string> Lines = new();
    public readonly List<ContactInfo> Contacts = new();
    /// <summary>
    /// Runs during the drain, after the line is recorded, so a test can change the world from
    /// inside an event.
    /// </summary>
    public Action<PhysicsCollider, PhysicsCollider>? OnEnter;

    public void OnTriggerEnter(PhysicsCollider trigger, PhysicsCollider other)
    {
        Lines.Add("enter " + trigger.UserData + " " + other.UserData);
        OnEnter?.Invoke(trigger, other);
    }

    public void OnTriggerExit(PhysicsCollider trigger, PhysicsCollider other) => Lines.Add("exit " + trigger.UserData + " " + other.UserData);

    public void OnContactBegin(in ContactInfo contact)
    {
        Lines.Add("begin " + Pair(contact.A, contact.B));
        Contacts.Add(contact);
    }

    public void OnContactEnd(PhysicsCollider a, PhysicsCollider b) => Lines.Add("end " + Pair(a, b));

    // Contact pairs come in the engine's order; name them alphabetically.
    private static string Pair(PhysicsCollider a, PhysicsCollider b)
    {
        // A label that is missing or not a string becomes "?". For example, "ground" and "box"
        // give "box ground" in either order.
        string x = a.UserData as string ?? "?", y = b.UserData as string ?? "?";
        return string.CompareOrdinal(x, y) <= 0 ? x + " " + y : y + " " + x;
    }
}
