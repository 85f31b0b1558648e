using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Hosting;
using Platform.Services;

namespace Bench;

/// <summary>
/// The frame-thread cost of an analytics call once its name is known (target: under 2 µs, no
/// allocation). Each iteration's calls fit the recorder's ring; the writer thread stores them.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(4000)]
public class AnalyticsBenchmarks
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "parking-bench-" + Guid.NewGuid().ToString("N"));
    private SceneRunner _run = null!;
    private EmbeddedRemoteServices _services = null!;
    private CloudrigManager _manager = null!;

    [GlobalSetup]
    public void Setup()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, RemoteSettingsFile.FileName), "{\"values\": {}}");
        _services = new EmbeddedRemoteServices(_dir, _dir, queueCap: 1_000_000);
        RemoteServices.Current = _services;
        _run = new SceneRunner();
        _manager = _run.Build(() => new GameObject("CloudrigManager").AddComponent<CloudrigManager>());
        _run.Step(10);
        if (!_manager.IsCloudrigInitialized) throw new InvalidOperationException("services did not start");
        _manager.CustomCloudrigAnalytics("level_Start_3"); // the name becomes known
    }

    [IterationSetup]
    public void Drain() => _services.Flush();

    [Benchmark]
    public void CustomCloudrigAnalytics() => _manager.CustomCloudrigAnalytics("level_Start_3");

    [Benchmark]
    public void RecorderLogEvent() => _services.Analytics.LogEvent("V_140_level_Start_3");

    [GlobalCleanup]
    public void Cleanup()
    {
        _run.Dispose();
        _services.Dispose();
        Directory.Delete(_dir, true);
    }
}
