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
        var window = options.Headless ? null : new Platform.Desktop.RaylibWindow(options.WindowWidth, options.WindowHeight, Application.ProductName, timeline);

        // In a window the store, the engine and the first scene get ready on a worker while this thread
        // opens the window (the thread that opens it draws the frames); headless they follow in turn.
        PreparedRun run;
        try
        {
            if (window == null)
            {
                run = Prepare(options, storeOpening, timeline, null, audioOpening, physics);
            }
            else
            {
                var preparing = Task.Factory.StartNew(() => Prepare(options, storeOpening, timeline, window, audioOpening, physics),
                    CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
                if (!TryOpen(window, preparing, stderr, hostLevel)) return GameCommandLine.UsageError;
                run = preparing.GetAwaiter().GetResult();
            }
        }
        catch (StoreUnavailableException e)
        {
            window?.Dispose();
            return Refused(e, stderr, hostLevel);
        }

        try
        {
            window?.Start();
            return RunPrepared(run, window);
        }
        finally
        {
            window?.Dispose();
            run.Store.Dispose();
            Prefs.Store = new MemoryKeyValueStore();
            Log.Info("Store saved; bye");
            RestoreLog(hostLevel);
        }
    }

    /// <summary>What is ready before the first frame: the opened store, the engine with its devices and first scene.</summary>
    private sealed record PreparedRun(PlayerStore Store, Engine Engine, DeviceSetup Devices, HostOptions Host);

    /// <summary>
    /// Opens the window on this thread; when it cannot be opened, says so and closes again what the
    /// worker got ready meanwhile (the store saved and unlocked).
    /// </summary>
    private static bool TryOpen(Platform.Desktop.RaylibWindow window, Task<PreparedRun> preparing, TextWriter stderr, LogLevel hostLevel)
    {
        try
        {
            window.Open();
            return true;
        }
        catch (Exception e)
        {
            CloseWhenPrepared(preparing);
            if (e is not Platform.Desktop.WindowUnavailableException) throw;
            Log.Error(e.Message);
            stderr.WriteLine("parking: " + e.Message);
            RestoreLog(hostLevel);
            return false;
        }
    }

    /// <summary>A start that stops before the engine is built still saves and unlocks the store being opened.</summary>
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

    /// <summary>A start that fails before the game runs still saves and unlocks the store being opened.</summary>
    private static void CloseWhenPrepared(Task<PreparedRun> preparing)
    {
        try
        {
            var run = preparing.GetAwaiter().GetResult();
            ShutDown(run.Engine, run.Devices);
            run.Store.Dispose();
            Prefs.Store = new MemoryKeyValueStore();
        }
        catch (StoreUnavailableException)
        {
            // Nothing was opened.
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The window's failure is the one to report; the build's own is logged beside it.
            Log.Error("The game could not get ready either: {0}", e.Message);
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
        RestoreLog(hostLevel);
        return exitCode;
    }

    /// <summary>Hands the log back as the host had it: a host running the game in its own process keeps its level.</summary>
    private static void RestoreLog(LogLevel hostLevel)
    {
        Log.ClearSinks();
        Log.MinimumLevel = hostLevel;
    }

    /// <summary>Waits for the store, then builds the engine, its devices and the first scene (no GL: the window keeps what needs it).</summary>
    private static PreparedRun Prepare(GameOptions options, Task<PlayerStore> storeOpening, StartupTimeline timeline,
        Platform.Desktop.RaylibWindow? window, Platform.Desktop.AudioDeviceOpening? audioOpening, PhysicsSystem? physics)
    {
        // The services, the engine and its scene list read nothing stored: they get ready while the store opens.
        var engine = StartEngine(options, timeline, physics);
        PlayerStore store;
        try
        {
            store = storeOpening.GetAwaiter().GetResult();
        }
        catch
        {
            ShutDown(engine, null);
            throw;
        }
        timeline.Mark("store");
        try
        {
            Prefs.Store = store.Store;
            var (devices, host) = PrepareEngine(options, engine, timeline, window, audioOpening);
            return new PreparedRun(store, engine, devices, host);
        }
        catch
        {
            Prefs.Store = new MemoryKeyValueStore();
            store.Dispose();
            throw;
        }
    }

    private static Engine StartEngine(GameOptions options, StartupTimeline timeline, PhysicsSystem? physics)
    {
        ServicesSetup.Start(options);
        timeline.Mark("services");
        var engine = new Engine();
        if (physics != null) engine.AddSystem(physics);
        GameAudio.Reset();
        SceneBuilders.Register(engine);
        return engine;
    }

    private static (DeviceSetup, HostOptions) PrepareEngine(GameOptions options, Engine engine, StartupTimeline timeline,
        Platform.Desktop.RaylibWindow? window, Platform.Desktop.AudioDeviceOpening? audioOpening)
    {
        DevelopmentChoices.Apply(options.Mode, options.Level, options.Car);
        LevelRunOptions.Apply(options);

        if (window != null) engine.AddSystem(window);
        Application.Display = window;
        DisplaySettings.ApplyStored(options.WindowGiven);
        var devices = DeviceSetup.Attach(engine, options, window != null, audioOpening);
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
        return (devices, hostOptions);
    }

    private static int RunPrepared(PreparedRun run, Platform.Desktop.RaylibWindow? window)
    {
        var engine = run.Engine;
        using var devices = run.Devices;
        var loop = new FrameLoop(engine, run.Host, window, run.Store.Store.BeginSaveIfDirty);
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
        ShutDown(engine, null);
        Log.Info("Ran {0} frames, {1:0.00} s of game time", loop.Stats.Frames, engine.Clock.GameTime);
        return 0;
    }

    private static void ShutDown(Engine engine, DeviceSetup? devices)
    {
        engine.Shutdown();
        Telemetry.Close();
        ServicesSetup.Stop();
        devices?.Dispose();
    }
}
