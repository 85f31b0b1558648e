/*
 * Checks that repeated foreground reports cost no memory; the notifier is static, so it is reset
 * around the test.
 */
using Platform.Ads;

namespace Platform.Tests.Ads;

public sealed class AppStateTests : IDisposable
{
    public void Dispose() => AppStateEventNotifier.Reset();

    [Fact]
    public void Reporting_an_unchanged_state_every_frame_allocates_nothing()
    {
        AppStateEventNotifier.Reset();
        // Settles the state first, so the measured calls are all repeats.
        AppStateEventNotifier.SetForeground(true);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++) AppStateEventNotifier.SetForeground(true);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(AppStateEventNotifier.IsForeground);
    }
}
