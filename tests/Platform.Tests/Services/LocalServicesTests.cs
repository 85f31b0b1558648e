using Platform.Services;

namespace Platform.Tests.Services;

public sealed class LocalServicesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "parking-local-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _logs = new();

    public LocalServicesTests()
    {
        Directory.CreateDirectory(_dir);
        Log.MinimumLevel = LogLevel.Info;
        Log.AddSink(_logs);
    }

    public void Dispose()
    {
        Log.RemoveSink(_logs);
        Directory.Delete(_dir, true);
    }

    [Fact]
    public async Task The_data_directory_file_overrides_the_content_file_and_a_bad_file_fails_as_invalid()
    {
        var content = Path.Combine(_dir, "content");
        Directory.CreateDirectory(content);
        File.WriteAllText(Path.Combine(content, RemoteSettingsFile.FileName), "{\"values\": {\"A\": \"content\"}}");
        using var services = new EmbeddedRemoteServices(content, _dir);
        var config = services.RemoteConfig;

        await config.FetchAsync(TimeSpan.Zero);
        Assert.Equal("", config.GetValue("A").StringValue); // fetched, not yet active
        Assert.True(await config.ActivateAsync());
        Assert.Equal("content", config.GetValue("A").StringValue);

        File.WriteAllText(Path.Combine(_dir, RemoteSettingsFile.FileName), "{\"values\": {\"A\": \"player\"}}");
        await config.FetchAsync(TimeSpan.Zero);
        await config.ActivateAsync();
        Assert.Equal("player", config.GetValue("A").StringValue);

        File.WriteAllText(Path.Combine(_dir, RemoteSettingsFile.FileName), "{\"values\": {}, \"extra\": 1}");
        var failure = await Assert.ThrowsAsync<RemoteConfigFetchException>(() => config.FetchAsync(TimeSpan.Zero));
        Assert.Equal(FetchFailureReason.Invalid, failure.Reason);
        Assert.Equal(LastFetchStatus.Failure, config.Info.LastFetchStatus);
        Assert.Equal("player", config.GetValue("A").StringValue); // the active values stay
        Assert.True(_logs.Contains("unknown key \"extra\""));
    }

    [Fact]
    public async Task Defaults_apply_until_a_fetched_value_is_active_and_missing_keys_read_empty()
    {
        using var services = new EmbeddedRemoteServices(_dir, _dir);
        var config = services.RemoteConfig;
        await config.SetDefaultsAsync(new Dictionary<string, object> { ["Flag"] = true, ["Count"] = 3L });
        await config.SetDefaultsAsync(new Dictionary<string, object> { ["Other"] = 0 });
        Assert.True(config.GetValue("Flag").BooleanValue);
        Assert.Equal(3, config.GetValue("Count").LongValue);
        Assert.Equal(ConfigValueSource.StaticValue, config.GetValue("Nothing").Source);
        Assert.Equal(LastFetchStatus.Pending, config.Info.LastFetchStatus);
    }

    [Fact]
    public async Task The_queue_cap_drops_the_oldest_with_one_warning()
    {
        using (var services = new HttpRemoteServices("http://127.0.0.1:9/", _dir, new HttpServicesOptions { MaxQueuedEvents = 10, InitialSendBackoff = TimeSpan.FromSeconds(30) }))
        {
            Assert.Equal(DependencyStatus.Available, await services.CheckAndFixDependenciesAsync());
            for (var batch = 0; batch < 3; batch++)
            {
                for (var i = 0; i < 6; i++) services.Analytics.LogEvent("e" + (batch * 6 + i));
                services.Flush();
            }
        }
        using var database = LocalServiceDatabase.Open(_dir);
        var names = new List<string>();
        foreach (var e in database.AllEvents()) names.Add(e.Name);
        Assert.Equal(new[] { "e8", "e9", "e10", "e11", "e12", "e13", "e14", "e15", "e16", "e17" }, names);
        var warnings = 0;
        foreach (var line in _logs.Lines)
            if (line.Message.StartsWith("Analytics queue is full", StringComparison.Ordinal)) warnings++;
        Assert.Equal(1, warnings);
    }

    [Fact]
    public async Task Bad_event_names_are_dropped_with_a_warning_and_good_ones_kept()
    {
        using var services = new EmbeddedRemoteServices(_dir, _dir);
        await services.CheckAndFixDependenciesAsync();
        services.Analytics.LogEvent("bad name!");
        services.Analytics.LogEvent("good_name");
        services.Flush();
        var events = services.Database!.AllEvents();
        Assert.Equal("good_name", Assert.Single(events).Name);
        Assert.Equal(RecordState.Local, events[0].State);
        Assert.True(_logs.Contains("\"bad name!\""));
    }

    [Fact]
    public async Task Logging_a_known_event_allocates_nothing_on_the_calling_thread()
    {
        using var services = new EmbeddedRemoteServices(_dir, _dir);
        await services.CheckAndFixDependenciesAsync();
        var analytics = services.Analytics;
        analytics.LogEvent("warm_up");
        services.Flush();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++) analytics.LogEvent("level_Start_3");
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        services.Flush();
        Assert.Equal(1001, services.Database!.CountEvents(RecordState.Local));
    }

    [Theory]
    [InlineData("http://user:secret@example.com/")]
    [InlineData("ftp://example.com/")]
    [InlineData("example.com")]
    [InlineData("http://example.com/?token=1")]
    public async Task Unusable_addresses_are_unavailable_and_open_nothing(string url)
    {
        using var services = new HttpRemoteServices(url, _dir);
        Assert.Equal(DependencyStatus.UnavailableInvalid, await services.CheckAndFixDependenciesAsync());
        Assert.NotEqual("", services.UnavailableReason);
        Assert.DoesNotContain("secret", services.Description);
        Assert.False(File.Exists(Path.Combine(_dir, LocalServiceDatabase.FileName)));
    }

    [Fact]
    public async Task An_unopenable_database_is_unavailable_storage()
    {
        var blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "not a directory");
        using var services = new EmbeddedRemoteServices(_dir, blocker);
        Assert.Equal(DependencyStatus.UnavailableStorage, await services.CheckAndFixDependenciesAsync());
    }
}
