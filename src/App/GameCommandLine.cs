/*
 * Turns the command line into either a GameOptions record for the game or a call to one of the
 * tools. Build declares the options, attaches validators to them and sets a root action that
 * copies the parsed values and passes them to the runGame delegate. The prefs, analytics and
 * levels sub-commands have actions of their own, which write to the supplied writers and never
 * reach runGame. Validators run during parsing, so the actions can rely on checked ranges and
 * formats. Whatever runGame or a tool returns becomes the exit code.
 */
using System.CommandLine;
using System.Globalization;
using Platform.Storage;

namespace App;

/// <summary>The `parking` command line: the game itself and its tool sub-commands.</summary>
public static class GameCommandLine
{
    /// <summary>
    /// GameLauncher returns this code too when it refuses a start, for example over a bad input
    /// script or an unusable data folder; a store that cannot be opened has its own code, 3.
    /// </summary>
    public const int UsageError = 2;

    /// <summary>
    /// Building only declares things: no game or tool code runs until the returned command is
    /// parsed and invoked. The two writers go to the sub-commands alone, as runGame receives
    /// nothing but the options.
    /// </summary>
    public static RootCommand Build(Func<GameOptions, int> runGame, TextWriter stdout, TextWriter stderr)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window or audio device, at a fixed frame time, as fast as possible." };
        var dt = new Option<float>("--dt") { Description = "Frame time in seconds: headless runs always use it (default 1/60); given with a window, every frame advances by exactly it, so a script plays as headless.", DefaultValueFactory = _ => 1f / 60f };
        // Written as two positive comparisons, so NaN fails as well: it compares false with
        // everything.
        Check(dt, v => v > 0f && v <= 1f, "--dt must be greater than 0 and at most 1 second.");
        var frames = new Option<int?>("--frames") { Description = "Quit after this many frames, saving the store." };
        // A null never matches a relational pattern, so leaving the option out passes "is not <
        // 1", while 0 is rejected and 1 accepted. The other optional numbers with an "is not"
        // check work the same way.
        Check(frames, v => v is not < 1, "--frames must be at least 1.");
        var seconds = new Option<double?>("--seconds") { Description = "Quit after this much game time, saving the store." };
        Check(seconds, v => v is not <= 0, "--seconds must be greater than 0.");
        var dataDir = DataDirOption();
        var logLevel = new Option<string>("--log-level") { Description = "Lowest level of log lines to write.", DefaultValueFactory = _ => "info" };
        // The root action maps any level other than warning and error to Info; this restriction
        // means only "info" can land there.
        logLevel.AcceptOnlyFromAmong("info", "warning", "error");
        var scene = new Option<int>("--scene") { Description = "Build index of the first scene: 0 splash, 1 menu, 2 gameplay." };
        // The option is a plain int without a default factory, so leaving it out gives 0, the
        // splash scene.
        Check(scene, v => v is >= 0 and <= 2, "--scene must be 0, 1 or 2.");
        var mode = new Option<int?>("--mode") { Description = "Development: play mode stored under ModeKey (1 tutorial, 2 ten levels, 3 numbered levels)." };
        // Null has to be allowed by name here, because a positive range pattern does not match it.
        Check(mode, v => v is null or >= 1 and <= 3, "--mode must be 1, 2 or 3.");
        var level = new Option<int?>("--level") { Description = "Development: level number to play (mode 2: 1..10)." };
        Check(level, v => v is not < 1, "--level must be at least 1.");
        var car = new Option<int?>("--car") { Description = "Development: index of the car to drive." };
        Check(car, v => v is not < 0, "--car must be 0 or more.");
        var stats = new Option<string?>("--stats") { Description = "Write frame timing and allocation figures as JSON to this file on exit." };
        var telemetry = new Option<string?>("--telemetry") { Description = "Write a JSON Lines trace of the gameplay scene (a meta line, then one line per frame) to this file." };
        var levelFile = new Option<string?>("--level-file") { Description = "Play this level file as the mode-3 level given by --level (default 1)." };
        var window = new Option<string?>("--window") { Description = "Window size as WIDTHxHEIGHT (default 1280x720)." };
        // The root action unwraps ParseSize's result without a null check, so this validator must
        // use that same parser.
        Check(window, v => v == null || ParseSize(v) != null, "--window must look like 1280x720.");

        var input = new Option<string?>("--input") { Description = "Play this input script (JSON Lines: {\"t\": 1.5, \"key\": \"W\", \"down\": true})." };
        var record = new Option<string?>("--record") { Description = "Write the live input to this file as an input script." };
        var uiDump = new Option<string?>("--ui-dump") { Description = "Write the UI elements on screen at --at seconds as JSON to this file." };
        var at = new Option<double?>("--at") { Description = "Game time in seconds for --ui-dump (and --screenshot)." };
        Check(at, v => v is not < 0, "--at must be 0 or more.");
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a PNG of the window to this file at the game time given by --at." };
        var audioOut = new Option<string?>("--audio-out") { Description = "Write the mixed sound to this WAV file (16-bit mono, 44.1 kHz) instead of the sound device; headless too." };

        var services = new Option<string?>("--services") { Description = "Address of the studio's services server (default: embedded services, no network)." };
        services.Validators.Add(r =>
        {
            var text = r.GetValueOrDefault<string?>();
            // ParseAddress hands back the reason an address is unacceptable, or null when it is
            // fine. The reason is reported as a parse error, so the game never starts with that
            // address.
            if (text != null && Platform.Services.HttpRemoteServices.ParseAddress(text, out _) is { } error) r.AddError("--services: " + error + ".");
        });
        var autopilot = new Option<bool>("--autopilot") { Description = "The autopilot drives the level, as a \"show me\" demonstration." };
        var connectivity = new Option<string?>("--connectivity-url") { Description = "Endpoint answering 204 that the no-internet panel checks (default: the services' /generate_204 with --services, else no check)." };
        connectivity.Validators.Add(r =>
        {
            var text = r.GetValueOrDefault<string?>();
            // Short-circuiting matters: the scheme is read only once TryCreate has produced an
            // absolute URI. An ftp address parses but fails on its scheme, and a bare path is not
            // accepted either.
            if (text != null && !(Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)))
                r.AddError("--connectivity-url: not an http or https address.");
        });
        var storeUrl = new Option<string?>("--store-url") { Description = "The game's store page, opened by a rating of four or five stars." };
        storeUrl.Validators.Add(r =>
        {
            var text = r.GetValueOrDefault<string?>();
            // Same rule as for the connectivity address: absolute, and http or https. Leaving the
            // option out is valid and passes null on.
            if (text != null && !(Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)))
                r.AddError("--store-url: not an http or https address.");
        });
        var adNetwork = new Option<string?>("--ad-network") { Description = "JSON profile of the simulated ad network (fill rate, latency, failures, offline)." };

        var root = new RootCommand("Parking: drive into the marked slot without a scratch.")
        {
            headless, dt, frames, seconds, dataDir, logLevel, scene, mode, level, car, stats, window, telemetry, levelFile,
            input, record, uiDump, at, screenshot, services, adNetwork, connectivity, storeUrl, audioOut, autopilot,
        };
        root.SetAction(result =>
        {
            // The default size is filled in here and not by a default factory, so the option
            // itself stays null when absent. WindowGiven depends on that to tell a typed size from
            // the default, even if someone types 1280x720.
            var size = ParseSize(result.GetValue(window) ?? "1280x720")!.Value;
            // DtGiven cannot be found by comparing values, since --dt has a default; the result's
            // Implicit flag shows whether it was typed. GameLauncher lets a script's recorded
            // frame time replace Dt only when DtGiven is false, so losing the distinction would
            // override the player's choice or ignore the script's.
            var options = new GameOptions
            {
                Headless = result.GetValue(headless),
                Dt = result.GetValue(dt),
                DtGiven = result.GetResult(dt) is { Implicit: false },
                Frames = result.GetValue(frames),
                Seconds = result.GetValue(seconds),
                DataDir = result.GetValue(dataDir) ?? DataPaths.DefaultDataDirectory(),
                LogLevel = result.GetValue(logLevel) switch { "warning" => Platform.LogLevel.Warning, "error" => Platform.LogLevel.Error, _ => Platform.LogLevel.Info },
                Scene = result.GetValue(scene),
                Mode = result.GetValue(mode),
                Level = result.GetValue(level),
                Car = result.GetValue(car),
                StatsPath = result.GetValue(stats),
                TelemetryPath = result.GetValue(telemetry),
                LevelFile = result.GetValue(levelFile),
                WindowWidth = size.Width,
                WindowHeight = size.Height,
                WindowGiven = result.GetValue(window) != null,
                ServicesUrl = result.GetValue(services),
                AdNetworkFile = result.GetValue(adNetwork),
                ConnectivityUrl = result.GetValue(connectivity),
                StoreUrl = result.GetValue(storeUrl),
                InputPath = result.GetValue(input),
                RecordPath = result.GetValue(record),
                UiDumpPath = result.GetValue(uiDump),
                ScreenshotPath = result.GetValue(screenshot),
                AudioOutPath = result.GetValue(audioOut),
                At = result.GetValue(at),
                Autopilot = result.GetValue(autopilot),
            };
            return runGame(options);
        });
        root.Subcommands.Add(PrefsCommand(stdout, stderr));
        root.Subcommands.Add(AnalyticsCommand(stdout, stderr));
        root.Subcommands.Add(LevelsCommand(stdout, stderr));
        return root;
    }

    /// <summary>Adds a range check that runs once the value parsed (a parse error is reported on its own).</summary>
    public static void Check<T>(Option<T> option, Func<T, bool> valid, string message) =>
        option.Validators.Add(result =>
        {
            T value;
            // Reading the value throws when the text did not convert, as with "--frames abc".
            // Returning then keeps the range message from being added to the conversion error, and
            // the predicate never sees a value that was not parsed.
            try
            {
                value = result.GetValueOrDefault<T>();
            }
            catch (InvalidOperationException)
            {
                return;
            }
            if (!valid(value)) result.AddError(message);
        });

    /// <summary>
    /// Creates a new option on each call, because each command reads the value through the instance
    /// it registered. Without the option the value is null, and the callers fall back to the
    /// default data directory.
    /// </summary>
    private static Option<string?> DataDirOption() => new("--data-dir") { Description = "Folder of the player's store, logs and local service data." };

    private static Command PrefsCommand(TextWriter stdout, TextWriter stderr)
    {
        var prefs = new Command("prefs", "Inspect and edit the player's stored preferences and progress.");
        // A factory, so that get, set and delete each own a separate KEY argument that their
        // shared action can look up.
        var keyArg = () => new Argument<string>("KEY");

        var list = new Command("list", "Print every key as `key = value`, sorted.");
        var get = new Command("get", "Print one key's value.");
        var set = new Command("set", "Store a value (an integer unless --text is given).");
        var delete = new Command("delete", "Remove a key.");
        var getKey = keyArg();
        var setKey = keyArg();
        var deleteKey = keyArg();
        var setValue = new Argument<string>("VALUE");
        var text = new Option<bool>("--text") { Description = "Store VALUE as text." };
        get.Arguments.Add(getKey);
        set.Arguments.Add(setKey);
        set.Arguments.Add(setValue);
        set.Options.Add(text);
        delete.Arguments.Add(deleteKey);

        // One action body serves the four verbs. The command, verb and data folder option are
        // fresh variables in each iteration, so each lambda keeps its own set.
        foreach (var (command, verb) in new[] { (list, "list"), (get, "get"), (set, "set"), (delete, "delete") })
        {
            var dataDir = DataDirOption();
            command.Options.Add(dataDir);
            command.SetAction(result =>
            {
                // Only the invoked verb's own argument is read, and list has no key, so it passes
                // null. The value and the text flag are likewise read for set alone; other verbs
                // send null and false.
                var key = verb switch { "get" => result.GetValue(getKey), "set" => result.GetValue(setKey), "delete" => result.GetValue(deleteKey), _ => null };
                var value = verb == "set" ? result.GetValue(setValue) : null;
                var asText = verb == "set" && result.GetValue(text);
                return PrefsTool.Run(verb, key, value, asText, result.GetValue(dataDir) ?? DataPaths.DefaultDataDirectory(), stdout, stderr);
            });
            prefs.Subcommands.Add(command);
        }
        return prefs;
    }

    private static Command AnalyticsCommand(TextWriter stdout, TextWriter stderr)
    {
        var analytics = new Command("analytics", "Inspect the analytics events and crash reports recorded on this machine.");
        var list = new Command("list", "Print the recorded events (time, sent/queued/local, name), newest last.");
        var dataDir = DataDirOption();
        list.Options.Add(dataDir);
        // The tool's return value is the exit code, and the folder falls back to the same default
        // as in the game, so both look in one place.
        list.SetAction(result => Platform.Services.AnalyticsTool.List(result.GetValue(dataDir) ?? DataPaths.DefaultDataDirectory(), stdout, stderr));
        analytics.Subcommands.Add(list);
        return analytics;
    }

    private static Command LevelsCommand(TextWriter stdout, TextWriter stderr)
    {
        var levels = new Command("levels", "Work with level files.");
        var check = new Command("check", "Validate the built-in levels (or the given files); print each problem with its file and field; exit 1 on any.");
        // Zero files is a valid call: the tool then receives an empty array, which stands for the
        // built-in levels.
        var files = new Argument<string[]>("FILES") { Arity = ArgumentArity.ZeroOrMore };
        check.Arguments.Add(files);
        check.SetAction(result => LevelsCheckTool.Run(result.GetValue(files) ?? Array.Empty<string>(), stdout, stderr));
        levels.Subcommands.Add(check);
        levels.Subcommands.Add(LevelSolveCommand.Build(stdout, stderr));
        return levels;
    }

    /// <summary>
    /// Gives the width and height, or null for text that is not a usable size; it never throws on
    /// malformed input. The --window validator and the root action both depend on it.
    /// </summary>
    internal static (int Width, int Height)? ParseSize(string text)
    {
        // Either case of the letter separates the numbers. "1280x720" gives two parts, "1x2x3"
        // gives three and is refused, and "1280x" gives an empty second part that fails to parse
        // as a number.
        var parts = text.Split('x', 'X');
        if (parts.Length != 2) return null;
        // NumberStyles.None takes digits only, so signs, spaces and thousands separators are
        // refused, and a number too large for an int makes TryParse return false.
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)) return null;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)) return null;
        // The limits are inclusive: 320x200 and 7680x4320 pass, while 319x200 gives null.
        if (w < 320 || h < 200 || w > 7680 || h > 4320) return null;
        return (w, h);
    }
}
