/*
 * Checks the driver input state without the control canvas: its values right after creation, what
 * ButtonPressingState clears, and which instance is registered. Create puts MobileButtons on the
 * same object before the state, which is how the state comes to hold a feeder. One test leaves the
 * feeder out to reach the logged path.
 */
namespace Game.Tests.vehicle;

public sealed class CarInptControllerTests : GameTestBase
{
    private CarInptController Create(string name = "Controls") => Run.Build(() =>
    {
        var go = new GameObject(name);
        go.AddComponent<MobileButtons>();
        return go.AddComponent<CarInptController>();
    });

    [Fact]
    public void Fresh_state_holds_the_car()
    {
        var state = Create();
        Assert.Same(state, CarInptController.instance);
        Assert.False(state.CanControl);
        Assert.Equal(0f, state.gasInput);
        Assert.Equal(0f, state.brakeInput);
        Assert.Equal(0f, state.steerInput);
        Assert.False(state.reverse);
        Assert.False(state.handbrakeInput);
        Assert.NotNull(state.mobileButtons);
    }

    [Fact]
    public void ButtonPressingState_releases_throttle_and_control_only()
    {
        var state = Create();
        state.gasInput = 1f;
        state.pushGas = true;
        state.CanControl = true;
        state.handbrakeInput = true;
        state.reverse = true;
        state.ButtonPressingState();
        Assert.Equal(0f, state.gasInput);
        Assert.False(state.pushGas);
        Assert.False(state.CanControl);
        // Handbrake and reverse were switched on above, so a reset that cleared everything would
        // fail here.
        Assert.True(state.handbrakeInput);
        Assert.True(state.reverse);
    }

    [Fact]
    public void Missing_feeder_is_logged_not_fatal()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var state = Run.Build(() => new GameObject("Bare").AddComponent<CarInptController>());
            state.ButtonPressingState();
            Assert.False(state.CanControl);
            Assert.True(sink.Contains("no MobileButtons"));
        }
        finally
        {
            // Log is static, so the sink is removed even when an assertion throws; otherwise it
            // would stay attached during later tests.
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void Later_state_replaces_the_registration_and_RGear_is_reverse()
    {
        Create("first");
        var second = Create("second");
        Assert.Same(second, CarInptController.instance);
        second.RGear = true;
        Assert.True(second.reverse);
    }
}
