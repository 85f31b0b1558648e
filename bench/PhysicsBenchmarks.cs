using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Platform.Physics;

namespace Bench;

/// <summary>
/// One 0.02 s step of a parking level: a 1300 kg car on four wheels and 60 cones on a ground plane,
/// against the baseline of a bare Jitter2 world with the same bodies, substeps and solver mode and four
/// plain ray casts per substep (what the game's wheels add at the least). Target: settled within 1.25×.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private PhysicsWorld _world = null!;
    private PhysicsBody _car = null!;
    private World _bare = null!;
    private RigidBody _bareCar = null!;
    private DynamicTree.RayCastFilterPre _skipCar = null!;

    /// <summary>Settled: cones asleep, car awake and idling (in both worlds). Awake: sleeping off, the car driving in circles.</summary>
    [Params(false, true)]
    public bool AllAwake { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new PhysicsWorld { AllowSleeping = !AllAwake };
        var ground = _world.CreateStaticBody(new Vector3(0f, -0.5f, 0f));
        ground.AddBox(new Vector3(200f, 1f, 200f)).Friction = 1f;
        for (int i = 0; i < 60; i++)
        {
            var cone = _world.CreateBody(new Vector3(-30f + (i % 30) * 2f, 0.35f, 10f + (i / 30) * 2f));
            cone.AddCapsule(0.25f, 0.7f);
            cone.Mass = 3f;
        }
        _car = BuildCar(_world, new Vector3(0f, 0.43f, 0f));
        // Warm up: settle, then drive through a cone so contact pools have grown.
        for (int i = 0; i < 100; i++) _world.Step(0.02f);
        SetDrive(_car, 400f, AllAwake ? 20f : 0f);
        for (int i = 0; i < 200; i++) _world.Step(0.02f);
        SetDrive(_car, AllAwake ? 150f : 0f, AllAwake ? 30f : 0f);
        for (int i = 0; i < 300; i++) _world.Step(0.02f);
        _world.ClearEvents();
        SetupBare();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        _bare.Dispose();
    }

    [Benchmark]
    public void Step()
    {
        _world.Step(0.02f);
        _world.ClearEvents();
    }

    [Benchmark(Baseline = true)]
    public void BareJitterStep() => _bare.Step(0.02f, false);

    private void SetupBare()
    {
        _bare = new World { SolveMode = SolveMode.Deterministic, SubstepCount = PhysicsWorld.DefaultSubsteps, AllowDeactivation = !AllAwake };
        var ground = _bare.CreateRigidBody();
        ground.AddShape(new BoxShape(200f, 1f, 200f));
        ground.Position = new JVector(0f, -0.5f, 0f);
        ground.MotionType = MotionType.Static;
        for (int i = 0; i < 60; i++)
        {
            var cone = _bare.CreateRigidBody();
            cone.AddShape(new CapsuleShape(0.25f, 0.2f));
            cone.Position = new JVector(-30f + (i % 30) * 2f, 0.35f, 10f + (i / 30) * 2f);
            cone.SetMassInertia(3f);
        }
        _bareCar = _bare.CreateRigidBody();
        _bareCar.AddShape(new BoxShape(1.8f, 0.5f, 4.4f));
        _bareCar.Position = new JVector(0f, 0.3f, 0f);
        _bareCar.SetMassInertia(1300f);
        // The game's car stays awake on its wheels when it stands (they work every substep): so does this one,
        // else the settled baseline steps a world with nothing awake and measures the ray casts alone.
        _bareCar.DeactivationTime = TimeSpan.FromDays(1);
        if (AllAwake) _bareCar.Velocity = new JVector(0f, 0f, 5f);
        _skipCar = proxy => proxy is RigidBodyShape s && s.RigidBody != _bareCar;
        _bare.PreSubStep += _ => CastWheels();
        for (int i = 0; i < 600; i++) _bare.Step(0.02f, false);
    }

    // Four downward wheel rays from the car's corners, as a minimal ray-cast vehicle would.
    private void CastWheels()
    {
        var p = _bareCar.Position;
        for (int i = 0; i < 4; i++)
        {
            var origin = p + new JVector(i % 2 == 0 ? -0.78f : 0.78f, 0f, i < 2 ? 1.4f : -1.4f);
            _bare.DynamicTree.RayCast(origin, new JVector(0f, -1f, 0f), 0.6f, _skipCar, null, out _, out _, out _);
        }
    }

    private static PhysicsBody BuildCar(PhysicsWorld world, Vector3 position)
    {
        var car = world.CreateBody(position);
        car.AddBox(new Vector3(1.8f, 0.5f, 4.4f), new Vector3(0f, 0.05f, 0f));
        car.Mass = 1300f;
        car.CenterOfMass = new Vector3(0f, -0.1f, 0.196f);
        foreach (var c in new[] { new Vector3(-0.78f, 0f, 1.4f), new Vector3(0.78f, 0f, 1.4f), new Vector3(-0.78f, 0f, -1.4f), new Vector3(0.78f, 0f, -1.4f) })
        {
            var w = car.AddWheel(c);
            w.Radius = 0.32f;
            w.SuspensionDistance = 0.22f;
            w.Spring = 32000f;
            w.Damper = 3000f;
        }
        return car;
    }

    private static void SetDrive(PhysicsBody car, float torque, float steer)
    {
        for (int i = 0; i < car.WheelCount; i++)
        {
            var w = car.GetWheel(i);
            bool front = w.Center.Z > 0f;
            w.MotorTorque = front ? torque : 0f;
            w.SteerAngle = front ? steer : 0f;
        }
    }
}
