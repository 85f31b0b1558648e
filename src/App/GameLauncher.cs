using Platform;
using Platform.Hosting;
using Platform.Physics;
using Platform.Storage;

namespace App;

/// <summary>Sets up logging, the player's store and the engine, then runs the frame loop.</summary>
public static class GameLauncher
{
    public const int StoreInUse = 3;

    public static int Run(GameOptions options, TextWriter stderr)
    {
        var timeline = new StartupTimeline();
        timeline.Mark("main");
        if (OutputChecks.Problem(options) is { } problem)
        {
            stderr.WriteLine("parking: " + problem);
            return GameCommandLine.UsageError;
        }
        // A run that starts in a level has its physics world (and warm-up) built on a worker while the store,
        // the window and the level get ready. A menu start leaves it to the first level: there it would
        // only compete with the window for the cores.
        var physics = options.Scene == SceneBuilders.Gameplay ? new PhysicsSystem(PhysicsWorld.BuildInBackground()) : null;
        try
        {
            return Run(options, stderr, timeline, physics);
        }
        finally
        {
            // Already done by the engine's shutdown after a normal run; not after a crash or a refused start.
            physics?.Shutdown();
        }
    }

    private static int Run(GameOptions options, TextWriter stderr, StartupTimeline timeline, PhysicsSystem? physics)
    {
        // The script is read on a worker while the data folder, the log and the store get ready (its first
        // JSON readies the parser for the level's content too); a bad script is still the first thing reported.
        var scriptReading = DeviceSetup.ReadScriptInBackground(options.InputPath);
        if (DataFolderCheck.Problem(options.DataDir) is { } unusable)
        {
            if (scriptReading.GetAwaiter().GetResult().ReportIfBad()) return GameCommandLine.UsageError;
            stderr.WriteLine("parking: " + unusable);
            return GameCommandLine.UsageError;
        }
        // Restored on the way out: a host running the game in its own process keeps its log level.
        var hostLevel = Log.MinimumLevel;
        Log.ClearSinks();
        Log.MinimumLevel = options.LogLevel;
        Log.AddSink(new ConsoleLogSink());
        Log.AddSink(new FileLogSink(Path.Combine(options.DataDir, "logs", "parking.log")));
        Application.DataDirectory = options.DataDir;
        Application.IsHeadless = options.Headless;

        // The directory lock is taken here (a second copy stops before any window opens); the store
        // file, the sound device and the UI font open on workers while the window opens.
        Task<PlayerStore> storeOpening;
        try
        {
            storeOpening = PlayerStore.OpenInBackground(options.DataDir);
        }
        catch (Exception e) when (e is DataDirectoryInUseException or StoreUnavailableException)
        {
            if (scriptReading.GetAwaiter().GetResult().ReportIfBad()) return RestoreLog(hostLevel, GameCommandLine.UsageError);
            return Refused(e, stderr, hostLevel);
        }
        var read = scriptReading.GetAwaiter().GetResult();
        if (read.ReportIfBad())
        {
            CloseWhenOpened(storeOpening);
            return RestoreLog(hostLevel, GameCommandLine.UsageError);
        }
        options.Script = read.Script;
        options.ScriptHeader = read.Header;
        // A script recorded at a fixed frame time plays the same only at that frame time; --dt still wins.
        if (read.Header.FrameTime is { } recordedDt && !options.DtGiven)
        {
            options.Dt = (float)recordedDt;
            options.DtGiven = true;
        }
        if (OutputChecks.LateWarning(options) is { } late)
        {
            Log.Warning(late);
            stderr.WriteLine("parking: warning: " + late);
        }
        var audioOpening = options.Headless || options.AudioOutPath != null ? null : Platform.Desktop.AudioDeviceOpening.Start();
        Platform.Desktop.RaylibWindow? window;
        try
        {
            window = options.Headless ? null : new Platform.Desktop.RaylibWindow(options.WindowWidth, options.WindowHeight, Application.ProductName, timeline);
        }
        catch
        {
            CloseWhenOpened(storeOpening);
            throw;
        }

        PlayerStore store;
        try
        {
            store = storeOpening.GetAwaiter().GetResult();
            timeline.Mark("store");
        }
        catch (StoreUnavailableException e)
        {
            window?.Dispose();
            return Refused(e, stderr, hostLevel);
        }

        try
        {
            Prefs.Store = store.Store;
            return RunEngine(options, store.Store, timeline, window, audioOpening, physics);
        }
        finally
        {
            window?.Dispose();
            store.Dispose();
            Prefs.Store = new MemoryKeyValueStore();
            Log.Info("Store saved; bye");
            Log.ClearSinks();
            Log.MinimumLevel = hostLevel;
        }
    }

    /// <summary>A start that fails before the game runs still saves and unlocks the store being opened.</summary>
    private static void CloseWhenOpened(Task<PlayerStore> opening)
    {
        try
        {
            opening.GetAwaiter().GetResult().Dispose();
        }
        catch (StoreUnavailableException)
        {
            // Nothing was opened.
        }
    }

    private static int Refused(Exception e, TextWriter stderr, LogLevel hostLevel)
    {
        Log.Error(e.Message);
        stderr.WriteLine("parking: " + e.Message);
        return RestoreLog(hostLevel, StoreInUse);
    }

    private static int RestoreLog(LogLevel hostLevel, int exitCode)
    {
        Log.ClearSinks();
        Log.MinimumLevel = hostLevel;
        return exitCode;
    }

    private static int RunEngine(GameOptions options, SqliteKeyValueStore store, StartupTimeline timeline,
        Platform.Desktop.RaylibWindow? window, Platform.Desktop.AudioDeviceOpening? audioOpening, PhysicsSystem? physics)
    {
        ServicesSetup.Start(options);
        timeline.Mark("services");
        var engine = new Engine();
        if (physics != null) engine.AddSystem(physics);
        GameAudio.Reset();
        SceneBuilders.Register(engine);
        DevelopmentChoices.Apply(options.Mode, options.Level, options.Car);
        LevelRunOptions.Apply(options);

        if (window != null) engine.AddSystem(window);
        Application.Display = window;
        DisplaySettings.ApplyStored(options.WindowGiven);
        using var devices = DeviceSetup.Attach(engine, options, window != null, audioOpening);
        timeline.Mark("devices");
        if (options.ScreenshotPath != null)
        {
            if (window != null) window.ScheduleScreenshot(options.ScreenshotPath, options.At ?? 0);
            else Log.Warning("--screenshot needs a window; ignored in a headless run");
        }

        var hostOptions = new HostOptions
        {
            HeadlessDeltaTime = options.Dt,
            FixedDeltaTime = options.DtGiven && window != null ? options.Dt : null,
            MaxFrames = options.Frames,
            MaxSeconds = options.Seconds,
            StatsPath = options.StatsPath,
            Timeline = timeline,
        };
        Log.Info("Starting {0} {1} ({2}) with data in {3}", Application.ProductName, Application.Version, options.Headless ? "headless" : "window", options.DataDir);
        AutopilotSetup.Attach(engine, options.Autopilot);
        engine.Scenes.LoadNow(options.Scene);
        timeline.Mark("scene");
        var loop = new FrameLoop(engine, hostOptions, window, store.BeginSaveIfDirty);
        loop.AfterFrame += devices.AfterFrame;
        try
        {
            loop.Run();
        }
        catch (Exception e)
        {
            ServicesSetup.RecordCrash(e, engine);
            Telemetry.Close();
            ServicesSetup.Stop();
            return ServicesSetup.Crashed;
        }
        engine.Shutdown();
        Telemetry.Close();
        ServicesSetup.Stop();
        Log.Info("Ran {0} frames, {1:0.00} s of game time", loop.Stats.Frames, engine.Clock.GameTime);
        return 0;
    }
}
