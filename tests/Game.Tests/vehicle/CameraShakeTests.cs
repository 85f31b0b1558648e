/*
 * Checks that Device.Vibrate makes a CameraShake tilt its camera for a short while and then stop
 * by itself, and that a disabled one ignores the call.
 */
namespace Game.Tests.vehicle;

public sealed class CameraShakeTests : GameTestBase
{
    [Fact]
    public void A_vibration_tilts_the_camera_briefly_then_it_settles()
    {
        var camera = Run.Build(() => new GameObject("Main Camera"));
        var shake = camera.AddComponent<CameraShake>();
        Run.Step(2);
        Assert.Equal(Quaternion.Identity, camera.Transform.Rotation);

        Device.Vibrate();
        Run.Step(3);
        Assert.True(shake.IsShaking);
        Assert.True(Rotation.Angle(Quaternion.Identity, camera.Transform.Rotation) > 0.1f);

        // The extra 0.1 s carries the run past the end of the vibration, whatever VibrationSeconds
        // is.
        Run.StepSeconds(Device.VibrationSeconds + 0.1);
        Assert.False(shake.IsShaking);
    }

    [Fact]
    public void A_disabled_shake_stops_listening()
    {
        var camera = Run.Build(() => new GameObject("Main Camera"));
        var shake = camera.AddComponent<CameraShake>();
        shake.Enabled = false;
        Device.Vibrate();
        Assert.False(shake.IsShaking);
    }
}
