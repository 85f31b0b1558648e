using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.Physics;

namespace Bench;

/// <summary>One 0.02 s step of a parking level: a 1300 kg car on four wheels and 60 cones on a ground plane.</summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private PhysicsWorld _world = null!;
    private PhysicsBody _car = null!;

    /// <summary>Settled: cones asleep, car awake and idling. Awake: sleeping off, the car driving in circles.</summary>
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
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Step()
    {
        _world.Step(0.02f);
        _world.ClearEvents();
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
