/*
 * Runs a RemoteConfigManager against remote services picked by each test and checks what ends up
 * under the "AdPos" preference. Services must be installed before StartManager, which builds the
 * component and steps it straight away.
 */
using Platform.Services;
using Platform.Storage;

namespace Game.Tests.Services;

public sealed class RemoteConfigManagerTests : ServicesTestBase
{
    private RemoteConfigManager StartManager()
    {
        var manager = Run.Build(() => new GameObject("RemoteConfigManager").AddComponent<RemoteConfigManager>());
        // The assertions follow directly, so start-up and fetch have to finish within these ten
        // frames.
        Run.Step(10);
        return manager;
    }

    [Theory]
    [InlineData("2.9", 2)]
    [InlineData("-1.5", -1)]
    [InlineData("7", 7)]
    [InlineData("1e12", int.MaxValue)]
    public void Banner_position_is_stored_truncated_toward_zero(string remote, int stored)
    {
        UseEmbedded(Settings(("banner_position", remote)));
        var manager = StartManager();
        // The 12345 fallback exposes a missing key. -1.5 gives -1 rather than -2, and 1e12
        // saturates at int.MaxValue.
        Assert.Equal(stored, Prefs.GetInt("AdPos", 12345));
        Assert.True(manager.isCloudrigInitialized);
    }

    [Fact]
    public void Without_banner_position_nothing_is_stored()
    {
        UseEmbedded(Settings(("banner_ad_position", "3")));
        StartManager();
        Assert.False(Prefs.HasKey("AdPos"));
        Assert.True(Logs.Contains("Remote config fetched!"));
    }

    [Fact]
    public void Unavailable_services_log_once_and_stay_uninitialised()
    {
        Use(new HttpRemoteServices("not a url", DataDir));
        var manager = StartManager();
        // Ten frames have run, so a count of one also rules out a message repeated per frame.
        Assert.Equal(1, CountLines("Cloudrig not available"));
        Assert.False(manager.isCloudrigInitialized);
        Assert.False(Prefs.HasKey("AdPos"));
    }
}
