/*
 * Checks how a car's engine and reverse sounds follow its speed, its scene and the player's
 * control, and that the synthesised clips are audible. BuildCar and BuildCarNamed register a scene
 * whose callback creates the car, then load it at once, so the captured parts are ready on return.
 * DriveAt then imposes a speed frame by frame, and the tests read the controller and its audio
 * sources.
 */
using Platform.Audio;
using Platform.Physics;

namespace Game.Tests.vehicle;

public sealed class CarAudioTests : ControlsFixture
{
    /// <summary>A car with its sounds; without the drive model its speed is exactly what the test sets.</summary>
    private (Car Car, CarAudioController Audio, Rigidbody Body) BuildCar(bool driveModel = false)
    {
        (Car, CarAudioController, Rigidbody)? built = null;
        Run.Engine.Scenes.Register(5, "Gameplay", _ =>
        {
            new GameObject("State").AddComponent<CarInptController>();
            var go = new GameObject("Car");
            var body = go.AddComponent<Rigidbody>();
            // Without gravity no falling speed is added to the one the test sets.
            body.UseGravity = false;
            var car = go.AddComponent<Car>();
            car.Enabled = driveModel;
            CarSounds.Add(go);
            built = (car, go.GetComponent<CarAudioController>()!, body);
        });
        Run.Engine.Scenes.LoadNow(5);
        State.CanControl = true;
        return built!.Value;
    }

    /// <summary>
    /// The velocity is set again before each step, so physics or the drive model cannot let it
    /// drift between frames.
    /// </summary>
    private void DriveAt(Rigidbody body, float speed, int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            body.Velocity = new Vector3(0, 0, speed);
            Run.Step();
        }
    }

    /// <summary>
    /// Pitch rises linearly from 0.4343 at rest to 1.7 at maxSpeed 50: at 25 it is 0.4343 + 1.2657
    /// / 2 = 1.06715. Above 50 it stays at 1.7, as the 80 row shows.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.4343f)]
    [InlineData(25f, 1.06715f)]
    [InlineData(50f, 1.7f)]
    [InlineData(80f, 1.7f)]
    public void Engine_pitch_follows_speed(float speed, float pitch)
    {
        var (car, audio, body) = BuildCar();
        Assert.Equal(50f, car.maxSpeed);
        DriveAt(body, speed, 2);
        Assert.Equal(pitch, audio.currentPitch, 0.0001f);
        Assert.Equal(pitch, audio.audioSource!.Pitch, 0.0001f);
        Assert.True(audio.audioSource.IsPlaying);
        Assert.Same(GameSounds.Engine, audio.audioSource.Clip);
        Assert.True(audio.audioSource.Loop);
    }

    [Fact]
    public void Multiplier_scales_the_source_not_the_computed_pitch()
    {
        var (_, audio, body) = BuildCar();
        audio.pitchMultiplier = 1.2f;
        DriveAt(body, 0f, 2);
        Assert.Equal(0.4343f, audio.currentPitch, 0.0001f);
        // 0.4343 * 1.2 = 0.52116.
        Assert.Equal(0.52116f, audio.audioSource!.Pitch, 0.0001f);
    }

    /// <summary>
    /// A scene counts as a garage when its name contains garageSceneName, with case respected:
    /// "MyGarageScene" matches "Garage", but "garage" does not and keeps its sound.
    /// </summary>
    [Theory]
    [InlineData("Garage", "Garage", false)]
    [InlineData("MyGarageScene", "Garage", false)]
    [InlineData("garage", "Garage", true)]
    [InlineData("garage", "garage", false)]
    public void Garage_cars_are_silent_and_get_no_updates(string scene, string garageName, bool enabled)
    {
        var (_, audio, _) = BuildCarNamed(scene, garageName);
        Assert.Equal(enabled, audio.Enabled);
        Assert.Equal(enabled, audio.audioSource!.IsPlaying);
    }

    private (Car, CarAudioController, Rigidbody) BuildCarNamed(string scene, string garageName)
    {
        (Car, CarAudioController, Rigidbody)? built = null;
        Run.Engine.Scenes.Register(6, scene, _ =>
        {
            var go = new GameObject("Car");
            var body = go.AddComponent<Rigidbody>();
            var car = go.AddComponent<Car>();
            CarSounds.Add(go);
            var audio = go.GetComponent<CarAudioController>()!;
            // Set inside the scene callback so that it is in place before the first step.
            audio.garageSceneName = garageName;
            built = (car, audio, body);
        });
        Run.Engine.Scenes.LoadNow(6);
        Run.Step(2);
        return built!.Value;
    }

    [Fact]
    public void Reverse_beep_plays_in_reverse_and_stops_when_control_is_taken_while_engine_keeps_its_pitch()
    {
        var (_, audio, body) = BuildCar(driveModel: true);
        State.reverse = true;
        DriveAt(body, 10f, 2);
        var beep = audio.reverseSound!;
        Assert.True(beep.Enabled);
        Assert.True(beep.IsPlaying);
        Assert.Same(GameSounds.ReverseBeep, beep.Clip);
        var pitch = audio.audioSource!.Pitch;

        // The speed jumps from 10 to 30 as control is lost, so an unchanged pitch proves that the
        // engine sound is held and not recomputed.
        State.CanControl = false;
        State.handbrakeInput = true;
        DriveAt(body, 30f);
        Assert.False(beep.IsPlaying);
        Assert.Equal(pitch, audio.audioSource.Pitch);
        Assert.True(audio.audioSource.IsPlaying);

        // Called directly, this restarts the beep while CanControl is still false, so the method
        // does not check for control itself.
        audio.UpdateReverseSound();
        Assert.True(beep.IsPlaying);
        Assert.Same(audio, CarAudioController.instance);
    }

    [Fact]
    public void Synthesised_clips_have_sound_and_sensible_lengths()
    {
        AudioClip[] clips = { GameSounds.Engine, GameSounds.ReverseBeep, GameSounds.Click, GameSounds.Star, GameSounds.CoinCount, GameSounds.Crash, GameSounds.Jingle };
        foreach (var clip in clips)
        {
            Assert.InRange(clip.Length, 0.05f, 2f);
            // Taking absolute values lets negative swings count towards the peak. The lower bound
            // rejects near silence, the upper one samples beyond full scale.
            var peak = clip.Samples.Max(MathF.Abs);
            Assert.InRange(peak, 0.2f, 1f);
        }
        // The engine loop ends where it starts, so looping does not click.
        var engine = GameSounds.Engine.Samples;
        Assert.InRange(MathF.Abs(engine[^1] - engine[0]), 0f, 0.1f);
    }
}
