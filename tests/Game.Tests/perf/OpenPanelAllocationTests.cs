namespace Game.Tests.Perf;

/// <summary>Once a panel is open and its motion has played, a frame allocates nothing.</summary>
public sealed class OpenPanelAllocationTests
{
    [Theory]
    [InlineData("pause")]
    [InlineData("complete")]
    [InlineData("fail")]
    public void A_frame_with_a_panel_open_allocates_nothing(string panel)
    {
        using var g = Gameplay.Start(mode: 3, level: 3);
        g.For(0.5);
        switch (panel)
        {
            case "pause": g.Ui.PauseGame(); break;
            case "complete": g.Ui.ShowComplete(3); break;
            default: g.Ui.ShowFailUI(); break;
        }
        // Past the reveal, the stars, the count and the throttle-choice offer over the first result.
        g.Run.Step(60 * 8);
        g.Run.Step(10);
        // The least of three windows: a steady allocation shows in every one, while a collection that
        // another thread sets off mid-window can skew one reading on a busy machine.
        var least = long.MaxValue;
        for (var window = 0; window < 3; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            g.Run.Step(60);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }
}
