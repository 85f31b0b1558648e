/*
 * Checks the car's drive logic: torque, brakes, lights, drag, steering, speed cap, airborne wheels
 * and the reverse camera. Most tests load the full gameplay scene, let the car settle, write
 * inputs through SetInput before each frame and read the wheel colliders and the rigid body. The
 * speed cap test builds a bare car without wheels, so that no tyre force disturbs the velocity it
 * compares. Fields such as the torque and steering limits are overwritten where a test needs round
 * numbers.
 */
using Platform.Hosting;
using Platform.Physics;
using Platform.Rendering;

namespace Game.Tests.Level;

public class CarTests
{
    [Fact]
    public void Brake_while_gas_is_held_cuts_torque_brakes_every_wheel_and_lights_up()
    {
        using var g = Gameplay.Start();
        g.For(0.5);
        g.For(0.2, () => g.SetInput(gas: 1f, brake: true));
        foreach (var w in g.Drive.wheelScritps)
        {
            // Gas is at full here, so a zero torque shows that the brake takes precedence over it.
            Assert.Equal(0f, w.engineTorqueAppllied);
            Assert.Equal(g.Drive.brakeTorque, w.wheelCollider!.BrakeTorque);
        }
        Assert.All(g.Drive.brakeLights, l => Assert.True(l.ActiveSelf));
        Assert.Equal(g.Drive.brakeEffeciency, g.Body.Drag, 1e-4f);
    }

    [Fact]
    public void Reverse_negates_the_front_torque_and_switches_lights_and_sound()
    {
        using var g = Gameplay.Start();
        var beep = g.Car.GetComponent<CarAudioController>()!.reverseSound!;
        g.Drive.engineMaxTorque = 400f;
        g.For(0.5);
        g.For(0.1, () => g.SetInput(gas: 0.5f, reverse: true));
        for (var i = 0; i < 4; i++)
        {
            var w = g.Drive.wheelScritps[i];
            // 400 maximum torque times 0.5 gas, negated, gives -200. All four wheels record that
            // figure, but just the front ones pass it to their collider.
            Assert.Equal(-200f, w.engineTorqueAppllied);
            Assert.Equal(w.isFront ? -200f : 0f, w.wheelCollider!.MotorTorque);
        }
        Assert.All(g.Drive.reverseLights, l => Assert.True(l.ActiveSelf));
        Assert.True(beep.Enabled);
        // SetInput defaults reverse to false, so leaving the argument out is what shifts back to
        // forward.
        g.For(0.1, () => g.SetInput(gas: 0.5f));
        Assert.False(beep.Enabled);
        Assert.All(g.Drive.reverseLights, l => Assert.False(l.ActiveSelf));
    }

    /// <summary>
    /// The target falls in a line with the gas, 0.6 times (1 - gas): half gas gives 0.3. It must be
    /// reached within 0.2 s.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.6f)]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 0.3f)]
    public void Body_drag_heads_for_its_target(float gas, float drag)
    {
        using var g = Gameplay.Start();
        g.For(0.2, () => g.SetInput(gas: gas));
        Assert.Equal(drag, g.Body.Drag, 1e-5f);
    }

    [Fact]
    public void Steering_moves_by_at_most_sensitivity_times_frame_time_and_lands_on_the_target()
    {
        // A 0.1 s frame at 60 degrees per second allows 6 degrees a frame, so the 30 degree target
        // is met on the fifth frame and the sixth must not overshoot it.
        using var g = Gameplay.Start(frameTime: 0.1f);
        g.Drive.maxSteerAngle = 30f;
        g.Drive.steerSensitivity = 60f;
        g.For(1);
        var front = g.Drive.wheelScritps[0].wheelCollider!;
        var seen = new List<float>();
        for (var i = 0; i < 6; i++)
        {
            g.SetInput(steer: 1f);
            g.Step();
            seen.Add(front.SteerAngle);
        }
        Assert.Equal(new[] { 6f, 12f, 18f, 24f, 30f, 30f }, seen.Select(a => MathF.Round(a, 3)));
        // The steering wheel model turns opposite in sign to the road wheels. DeltaAngle makes -30
        // and 330 count as the same angle.
        Assert.Equal(0f, Mathf.DeltaAngle(-30f, g.Drive._steering!.Transform.LocalEulerAngles.Z), 0.01f);
        Assert.Equal(0f, g.Drive.wheelScritps[2].wheelCollider!.SteerAngle);
    }

    [Fact]
    public void The_speed_cap_keeps_the_direction_and_leaves_the_cap_itself_alone_without_wheels()
    {
        using var run = new SceneRunner();
        var (car, rb) = run.Build(() =>
        {
            new GameObject("Input").AddComponent<CarInptController>();
            var go = new GameObject("Car");
            var body = go.AddComponent<Rigidbody>();
            body.UseGravity = false;
            go.AddComponent<BoxCollider>();
            var c = go.AddComponent<Car>();
            c.maxSpeed = 50f;
            return (c, body);
        });
        // Full gas brings the drag target to 0; with no gas, drag would slow the body and blur the
        // comparison.
        CarInptController.instance!.gasInput = 1f;
        run.Step();
        // This velocity has length 60, so the cap of 50 scales it by 5/6 to (30, 0, 40) with its
        // direction kept.
        rb.Velocity = new Vector3(36f, 0f, 48f);
        run.Step();
        Assert.True(Vector3.Distance(new Vector3(30f, 0f, 40f), rb.Velocity) < 1e-4f);
        rb.Velocity = new Vector3(0f, 0f, 50f);
        run.Step();
        Assert.Equal(new Vector3(0f, 0f, 50f), rb.Velocity);
        Assert.Empty(car.wheelScritps);
    }

    [Fact]
    public void A_front_wheel_in_the_air_keeps_its_angle_and_torque_and_its_model_hangs_at_full_travel()
    {
        using var g = Gameplay.Start();
        g.For(0.5);
        g.For(0.5, () => g.SetInput(gas: 0.5f, steer: 0.5f));
        var ws = g.Drive.wheelScritps[0];
        var wc = ws.wheelCollider!;
        // Without gravity the lifted car stays up, so the wheels remain off the ground for the
        // rest of the test.
        g.Body.UseGravity = false;
        g.Body.Velocity = Vector3.Zero;
        g.Body.Position = g.Position + new Vector3(0f, 5f, 0f);
        g.For(0.1, () => g.SetInput(gas: 0.5f, steer: 0.5f));
        var angle = wc.SteerAngle;
        var torque = wc.MotorTorque;
        Assert.True(torque > 0f);
        // Steer, gas and brake all change here, yet only the brake may reach the airborne wheel.
        g.For(0.3, () => g.SetInput(gas: 1f, steer: -1f, brake: true));
        Assert.False(wc.IsGrounded);
        Assert.Equal(angle, wc.SteerAngle);
        Assert.Equal(torque, wc.MotorTorque);
        Assert.Equal(g.Drive.brakeTorque, wc.BrakeTorque);
        var centre = wc.Transform.TransformPoint(wc.Center);
        Assert.True(Vector3.Distance(centre - wc.Transform.Up * wc.SuspensionDistance, ws.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void Reverse_camera_starts_off_and_the_pair_restores_it()
    {
        using var g = Gameplay.Start();
        g.Step();
        var camera = g.Drive._reverseCamera!;
        Assert.False(camera.Enabled);
        g.Drive.ToggleReverseCamera(true);
        g.Drive.DisableReverseCameraIfOn();
        Assert.False(camera.Enabled);
        // _isReverseCamOn does not mirror the camera: it remembers that the camera was on when it
        // was switched off, and restoring clears it. After a plain toggle off there is nothing to
        // restore.
        Assert.True(g.Drive._isReverseCamOn);
        g.Drive.SetReverseCameraToPreviousState();
        Assert.True(camera.Enabled);
        Assert.False(g.Drive._isReverseCamOn);
        g.Drive.ToggleReverseCamera(false);
        g.Drive.SetReverseCameraToPreviousState();
        Assert.False(camera.Enabled);
        Assert.True(g.Input.CanControl);
    }
}
