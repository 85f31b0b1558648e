using System.Diagnostics;

namespace Platform.Hosting;

/// <summary>
/// Drives an engine frame by frame until the window closes, the game quits or a frame/time limit
/// is reached. Headless (no window) runs advance by a fixed frame time as fast as possible; window runs
/// by the measured frame time, or by <see cref="HostOptions.FixedDeltaTime"/> when one is set.
/// </summary>
public sealed class FrameLoop
{
    private readonly Engine _engine;
    private readonly HostOptions _options;
    private readonly IHostWindow? _window;
    private readonly Action? _periodicSave;

    public FrameLoop(Engine engine, HostOptions options, IHostWindow? window, Action? periodicSave)
    {
        _engine = engine;
        _options = options;
        _window = window;
        _periodicSave = periodicSave;
    }

    public RunStats Stats { get; } = new();

    /// <summary>Called after each frame; hosts use it for screenshots and dumps at given times.</summary>
    public Action<Engine>? AfterFrame { get; set; }

    public void Run()
    {
        var saveTimer = Stopwatch.StartNew();
        var frameTimer = new Stopwatch();
        while (!_engine.QuitRequested && !(_window?.CloseRequested ?? false))
        {
            var waited = _window?.WaitForNextFrame();
            var dt = _options.FixedDeltaTime ?? waited ?? _options.HeadlessDeltaTime;
            frameTimer.Restart();
            _engine.Frame(dt);
            Stats.RecordFrame(_engine, frameTimer.ElapsedTicks, _window?.ShadowMapDraws ?? -1);
            if (Stats.Frames == 1 && _options.Timeline is { } timeline)
            {
                timeline.Mark("first frame");
                Log.Info("Start-up: {0}", timeline.Describe());
            }
            AfterFrame?.Invoke(_engine);

            if (saveTimer.Elapsed.TotalSeconds >= _options.SaveIntervalSeconds)
            {
                _periodicSave?.Invoke();
                saveTimer.Restart();
            }
            if (_options.MaxFrames is { } frames && Stats.Frames >= frames) break;
            if (_options.MaxSeconds is { } seconds && _engine.Clock.RealTime >= seconds - 1e-9) break;
        }
        if (_options.StatsPath != null) Stats.Write(_options.StatsPath, _engine.Clock.GameTime);
    }
}
