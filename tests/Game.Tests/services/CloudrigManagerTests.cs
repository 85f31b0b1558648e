/*
 * Checks how CloudrigManager starts up, copies remote settings into its CloudrigData record and
 * gates analytics events. Most tests install embedded services holding chosen settings, start a
 * manager for a few frames, then read the record, the captured log or the event database. The
 * failure tests install HTTP services that cannot work. Services must be installed before the
 * manager is built, because its start-up uses them.
 */
using Platform.Services;

namespace Game.Tests.Services;

public sealed class CloudrigManagerTests : ServicesTestBase
{
    /// <summary>
    /// Ten frames are enough for start-up against embedded services. The test without a network
    /// polls instead, as its failure takes real time.
    /// </summary>
    private CloudrigManager StartManager()
    {
        var manager = Run.Build(() => new GameObject("CloudrigManager").AddComponent<CloudrigManager>());
        Run.Step(10);
        return manager;
    }

    [Fact]
    public void A_server_defining_every_key_fills_the_record_and_marks_it_fetched()
    {
        UseEmbedded(Settings(AllKeys));
        var data = StartManager().CloudrigData;

        // ShowReviewPanel and both banner positions differ here from the defaults of true, 1 and 1
        // that remain when a fetch fails, so these values can only come from the server.
        Assert.False(data.IsPreloadAds);
        Assert.True(data.CanGotoGameplayFromTutorial);
        Assert.False(data.ShowReviewPanel);
        Assert.Equal(4, data.BannerAdPosition);
        Assert.Equal(3, data.BannerRectAdPosition);
        Assert.Equal(7, data.ShowAdAfterLevel);
        Assert.Equal("2.1.0", data.BuildVersionName);
        Assert.True(data.isDataFetched);
        Assert.True(Logs.Contains("isDataFetched= True"));
    }

    [Fact]
    public void A_missing_key_stops_the_pass_at_its_read()
    {
        // BannerAdPosition is supplied as 4 yet stays 1 below: settings are applied one at a time
        // in a fixed order, and a missing key ends the pass before later ones are read.
        UseEmbedded(Settings(("IsPreloadAds", "true"), ("ShowReviewPanel", "false"), ("BannerAdPosition", "4")));
        var data = StartManager().CloudrigData;

        Assert.True(data.IsPreloadAds); // read before the failing one: updated from the record's false
        Assert.True(data.ShowReviewPanel); // after it: default kept
        Assert.Equal(1, data.BannerAdPosition);
        Assert.False(data.isDataFetched);
        // The completion line comes after the reads, so a pass cut short does not log it.
        Assert.False(Logs.Contains("ActivateData(). Fetch Completed."));
    }

    [Fact]
    public void Integer_settings_keep_the_low_32_bits()
    {
        var values = new List<(string, string)>(AllKeys);
        // Replaces by position, so index 3 must remain the BannerAdPosition entry of AllKeys. The
        // list is a copy, which leaves the shared array as it was for other tests.
        values[3] = ("BannerAdPosition", "4294967301"); // 2^32 + 5
        UseEmbedded(Settings(values.ToArray()));
        Assert.Equal(5, StartManager().CloudrigData.BannerAdPosition);
    }

    [Fact]
    public void No_network_logs_the_failed_fetch_and_keeps_the_defaults()
    {
        // Nothing is expected to listen on this local port, and the two-second timeout bounds the
        // wait if the connection is not refused at once.
        Use(new HttpRemoteServices("http://127.0.0.1:9/", DataDir, new HttpServicesOptions { RequestTimeout = TimeSpan.FromSeconds(2) }));
        var manager = Run.Build(() => new GameObject("CloudrigManager").AddComponent<CloudrigManager>());

        Assert.True(StepUntil(() => Logs.Contains("was unsuccessful")));
        Assert.True(Logs.Contains("FetchComplete was unsuccessful\nLastFetchStatus: Failure"));
        var data = manager.CloudrigData;
        Assert.True(data.ShowReviewPanel);
        Assert.Equal(1, data.BannerAdPosition);
        Assert.Equal(1, data.BannerRectAdPosition);
        Assert.False(data.isDataFetched);
    }

    [Fact]
    public void Unusable_services_log_the_dependency_error_and_keep_the_gate_closed()
    {
        // The address parses, but its scheme is not one the HTTP services can use, so the
        // dependency check fails without any network traffic.
        Use(new HttpRemoteServices("ftp://example.invalid/", DataDir));
        var manager = StartManager();
        manager.CustomCloudrigAnalytics("GameLaunched");

        Assert.True(Logs.Contains("Could not resolve all Cloudrig dependencies: UnavailableInvalid"));
        Assert.False(manager.IsCloudrigInitialized);
        // With the gate closed the event is dropped rather than stored for later: not even the
        // database file exists.
        Assert.False(File.Exists(Path.Combine(DataDir, LocalServiceDatabase.FileName)));
    }

    [Fact]
    public void Events_before_start_up_are_dropped_and_after_it_are_sent_with_the_prefix()
    {
        var services = UseEmbedded(Settings(AllKeys));
        var manager = Run.Build(() => new GameObject("CloudrigManager").AddComponent<CloudrigManager>());
        manager.CustomCloudrigAnalytics("Early"); // before the first frame: the gate is closed
        Run.Step(10);
        manager.CustomCloudrigAnalytics("level_Start_3");
        // Pushes pending events into the database before it is read.
        services.Flush();

        var names = new List<string>();
        foreach (var e in services.Database!.AllEvents()) names.Add(e.Name);
        Assert.DoesNotContain("V_140_Early", names);
        // Start-up itself logs the first four events, and only the very first lacks the prefix.
        // Comparing the whole list also fixes their order and rules out extras.
        Assert.Equal(new[] { "Cloudrig_Initialized", "V_140_RemoteConfig_initialized", "V_140_GameLaunched", "V_140_Cloudrig_Initialized", "V_140_level_Start_3" }, names);
    }

    [Fact]
    public void A_second_manager_is_destroyed_and_the_first_stays_registered()
    {
        UseEmbedded(Settings(AllKeys));
        var first = StartManager();
        var second = Run.Build(() => new GameObject("Other").AddComponent<CloudrigManager>());
        Run.Step();

        Assert.Same(first, CloudrigManager.Instance);
        Assert.True(second.IsDestroyed);
    }
}
