/*
 * Gives each service test a clean environment around the game run inherited from GameTestBase. The
 * constructor clears process-wide state left by earlier tests, then attaches the ad network, log
 * sink and frame systems to Run.Engine. A test installs services through UseEmbedded or Use, steps
 * frames, and reads Logs, Network or the preferences. Dispose takes the same global pieces down
 * again.
 */
using System.Diagnostics;
using Platform.Ads;
using Platform.Services;
using Platform.Threading;
using Platform.Tweening;

namespace Game.Tests.Services;

/// <summary>A fresh game run with its own data directory, log capture, ad network and services.</summary>
public abstract class ServicesTestBase : GameTestBase
{
    protected ServicesTestBase(AdNetworkProfile? profile = null)
    {
        // The random suffix keeps tests from seeing each other's settings files.
        DataDir = Path.Combine(Path.GetTempPath(), "parking-svc-" + Guid.NewGuid().ToString("N"));
        ContentDir = Path.Combine(DataDir, "content");
        Directory.CreateDirectory(ContentDir);
        Application.IsHeadless = true;
        // These are static and outlive a test, so queued work, tweens or ad state would otherwise
        // leak into this one.
        MainThread.Clear();
        Tweens.KillAll();
        AppStateEventNotifier.Reset();
        CloudrigInitializationProcess.ResetForNewRun();
        GameAds.Reset();
        Network = AdNetwork.Reset(profile ?? AdNetworkProfile.Default);
        Network.Viewer = HeadlessViewer.None;
        Log.MinimumLevel = LogLevel.Info;
        Logs = new MemoryLogSink();
        Log.AddSink(Logs);
        MainThreadPump.EnsureOn(Run.Engine);
        AdNetworkSystem.EnsureOn(Run.Engine);
        TweenSystem.EnsureOn(Run.Engine);
    }

    protected string DataDir { get; }
    protected string ContentDir { get; }
    protected AdNetwork Network { get; }
    protected MemoryLogSink Logs { get; }
    protected IRemoteServices? Services { get; private set; }

    /// <summary>Embedded services over the test's own content and data directories.</summary>
    protected EmbeddedRemoteServices UseEmbedded(string? contentSettings = null, string? overrideSettings = null)
    {
        // Both files share one name and differ only by directory. They are written before the
        // services are constructed, and a null argument leaves that file absent.
        if (contentSettings != null) File.WriteAllText(Path.Combine(ContentDir, RemoteSettingsFile.FileName), contentSettings);
        if (overrideSettings != null) File.WriteAllText(Path.Combine(DataDir, RemoteSettingsFile.FileName), overrideSettings);
        var services = new EmbeddedRemoteServices(ContentDir, DataDir);
        Use(services);
        return services;
    }

    protected void Use(IRemoteServices services)
    {
        // The services already held are disposed first, so pass a new instance rather than the
        // current one.
        Services?.Dispose();
        Services = services;
        RemoteServices.Current = services;
    }

    /// <summary>A settings document holding <paramref name="values"/> (key, text) pairs.</summary>
    protected static string Settings(params (string Key, string Value)[] values)
    {
        var map = new Dictionary<string, string>();
        // A repeated key keeps its last value. The pair ("a", "1") becomes {"values":{"a":"1"}}.
        foreach (var (k, v) in values) map[k] = v;
        return System.Text.Json.JsonSerializer.Serialize(new { values = map });
    }

    protected static readonly (string, string)[] AllKeys =
    {
        ("IsPreloadAds", "false"), ("CanGotoGameplayFromTutorial", "true"), ("ShowReviewPanel", "false"),
        ("BannerAdPosition", "4"), ("BannerRectAdPosition", "3"), ("ShowAdAfterLevel", "7"), ("BuildVersionName", "2.1.0"),
    };

    /// <summary>Steps frames (sleeping a little between them) until the condition holds or the real-time limit passes.</summary>
    protected bool StepUntil(Func<bool> condition, double maxSeconds = 10)
    {
        var clock = Stopwatch.StartNew();
        // The limit is wall-clock time, not game time, and the short sleep lets background work
        // advance between frames. A condition that already holds costs no frame, and it is tested
        // once more after the limit.
        while (clock.Elapsed.TotalSeconds < maxSeconds)
        {
            if (condition()) return true;
            Run.Step();
            Thread.Sleep(2);
        }
        return condition();
    }

    protected int CountLines(string fragment)
    {
        var n = 0;
        // Counts matching log lines, not occurrences: a line holding the fragment twice adds one.
        // Case matters.
        foreach (var line in Logs.Lines)
            if (line.Message.Contains(fragment, StringComparison.Ordinal)) n++;
        return n;
    }

    public override void Dispose()
    {
        // The base goes first, while the sink, services and ad network it might still use are in
        // place.
        base.Dispose();
        Log.RemoveSink(Logs);
        Services?.Dispose();
        RemoteServices.Current = null!;
        Network.Dispose();
        MainThread.Clear();
        Tweens.KillAll();
        // A file still in use leaves the directory behind instead of failing the test. Only
        // IOException is tolerated.
        try
        {
            Directory.Delete(DataDir, true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }
}
