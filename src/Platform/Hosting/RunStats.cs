using System.Diagnostics;
using System.Text.Json;

namespace Platform.Hosting;

/// <summary>Per-frame timings, allocation and GC counts of a run, written as JSON on exit.</summary>
public sealed class RunStats
{
    /// <summary>Frames before this are start-up; steady-state allocation is measured after them.</summary>
    public const int WarmUpFrames = 120;

    private static readonly string[] _stageNames = { "input", "fixed", "update", "routines", "lateUpdate", "render", "endOfFrame" };

    private readonly SampleWindow _frameMs = new();
    private readonly SampleWindow[] _stageMs;
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private readonly int _gen0;
    private readonly int _gen1;
    private readonly int _gen2;
    private long _allocatedAtWarmUp = -1;
    private long _allocatedAtEnd;
    private int _shadowMapsAtWarmUp = -1;
    private int _shadowMapsAtEnd = -1;
    private int _frames;
    private double _startupMs = -1;
    private float _longestMs;
    private int _longestFrame;
    private double _longestAt;

    public RunStats()
    {
        _stageMs = new SampleWindow[_stageNames.Length];
        for (var i = 0; i < _stageMs.Length; i++) _stageMs[i] = new SampleWindow();
        _gen0 = GC.CollectionCount(0);
        _gen1 = GC.CollectionCount(1);
        _gen2 = GC.CollectionCount(2);
    }

    public int Frames => _frames;

    /// <param name="shadowMapDraws">The window's count of shadow maps drawn so far, or -1 without one.</param>
    public void RecordFrame(Engine engine, long frameTicks, int shadowMapDraws = -1)
    {
        _frames++;
        if (_frames == 1) _startupMs = MillisecondsSinceProcessStart();
        var ms = ToMs(frameTicks);
        _frameMs.Add(ms);
        // The first frame is start-up (startupMs); after it, the longest frame is the worst stall.
        if (_frames > 1 && ms > _longestMs)
        {
            _longestMs = ms;
            _longestFrame = _frames;
            _longestAt = engine.Clock.RealTime;
        }
        var stages = engine.LastFrameStageTicks;
        for (var i = 0; i < _stageMs.Length; i++) _stageMs[i].Add(ToMs(stages[i]));
        if (_frames == WarmUpFrames)
        {
            _allocatedAtWarmUp = GC.GetAllocatedBytesForCurrentThread();
            _shadowMapsAtWarmUp = shadowMapDraws;
        }
        _allocatedAtEnd = GC.GetAllocatedBytesForCurrentThread();
        _shadowMapsAtEnd = shadowMapDraws;
    }

    /// <summary>Bytes allocated per frame on the frame thread after the warm-up frames.</summary>
    public double AllocatedBytesPerFrame =>
        _allocatedAtWarmUp < 0 || _frames <= WarmUpFrames ? 0 : (double)(_allocatedAtEnd - _allocatedAtWarmUp) / (_frames - WarmUpFrames);

    /// <summary>Shadow maps drawn per frame after the warm-up frames; null without a window that counts them.</summary>
    public double? ShadowMapDrawsPerFrame =>
        _shadowMapsAtWarmUp < 0 || _frames <= WarmUpFrames ? null : (double)(_shadowMapsAtEnd - _shadowMapsAtWarmUp) / (_frames - WarmUpFrames);

    /// <summary>
    /// Writes the figures as JSON. Written field by field: the reflection-based serializer took a
    /// tenth of a second at exit, a fifth of a headless minute's run.
    /// </summary>
    public void Write(string path, double gameSeconds)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        var wallSeconds = _wall.Elapsed.TotalSeconds;
        using var file = File.Create(path);
        using var json = new Utf8JsonWriter(file, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        json.WriteNumber("frames", _frames);
        json.WriteNumber("gameSeconds", Math.Round(gameSeconds, 4));
        json.WriteNumber("wallSeconds", Math.Round(wallSeconds, 4));
        json.WriteNumber("startupMs", Math.Round(_startupMs, 1));
        json.WriteStartObject("frameMs");
        json.WriteNumber("median", Round(_frameMs.Median));
        json.WriteNumber("p99", Round(_frameMs.P99));
        json.WriteNumber("p999", Round(_frameMs.Percentile(0.999f)));
        json.WriteEndObject();
        json.WriteStartObject("longestFrame");
        json.WriteNumber("ms", Round(_longestMs));
        json.WriteNumber("frame", _longestFrame);
        json.WriteNumber("t", Math.Round(_longestAt, 3));
        json.WriteEndObject();
        json.WriteStartObject("stageMs");
        for (var i = 0; i < _stageNames.Length; i++)
        {
            json.WriteStartObject(_stageNames[i]);
            json.WriteNumber("median", Round(_stageMs[i].Median));
            json.WriteNumber("p99", Round(_stageMs[i].P99));
            json.WriteEndObject();
        }
        json.WriteEndObject();
        json.WriteNumber("allocatedBytesPerFrame", Math.Round(AllocatedBytesPerFrame, 2));
        if (ShadowMapDrawsPerFrame is { } shadowMaps) json.WriteNumber("shadowMapDrawsPerFrame", Math.Round(shadowMaps, 3));
        json.WriteStartObject("gc");
        json.WriteNumber("gen0", GC.CollectionCount(0) - _gen0);
        json.WriteNumber("gen1", GC.CollectionCount(1) - _gen1);
        json.WriteNumber("gen2", GC.CollectionCount(2) - _gen2);
        json.WriteEndObject();
        // The OS keeps the peak, so nothing is sampled per frame.
        json.WriteNumber("peakWorkingSetMB", Math.Round(PeakWorkingSetBytes() / (1024.0 * 1024.0), 1));
        json.WriteEndObject();
    }

    /// <summary>Process start to the end of the first frame (the first frame drawn, in a window).</summary>
    public double StartupMilliseconds => _startupMs;

    private static double MillisecondsSinceProcessStart()
    {
        try
        {
            using var process = Process.GetCurrentProcess();
            return (DateTime.Now - process.StartTime).TotalMilliseconds;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }

    private static long PeakWorkingSetBytes()
    {
        using var process = Process.GetCurrentProcess();
        return Math.Max(process.PeakWorkingSet64, Environment.WorkingSet);
    }

    private static float ToMs(long ticks) => (float)(ticks * 1000.0 / Stopwatch.Frequency);
    private static double Round(float ms) => Math.Round(ms, 4);
}
