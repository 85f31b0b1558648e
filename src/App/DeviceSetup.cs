using Platform;
using Platform.Audio;
using Platform.Input;
using Platform.UI;

namespace App;

/// <summary>Wires the input source (live, scripted, recorded), the screen size and the UI dump for a run.</summary>
public sealed class DeviceSetup : IDisposable
{
    private readonly GameOptions _options;
    private InputRecorder? _recorder;
    private bool _dumped;

    private DeviceSetup(GameOptions options) => _options = options;

    /// <summary>Reads the --input script on a worker (no script: done at once); see <see cref="ScriptRead.ReportIfBad"/>.</summary>
    public static Task<ScriptRead> ReadScriptInBackground(string? path) =>
        path == null ? Task.FromResult(ScriptRead.None) : Task.Run(() => ReadScript(path));

    private static ScriptRead ReadScript(string path)
    {
        try
        {
            var script = InputScriptReader.ReadFile(path, out var header);
            return new ScriptRead(script, header, null);
        }
        catch (InputScriptException e)
        {
            return new ScriptRead(null, InputScriptHeader.None, e.Message);
        }
    }

    /// <summary>An --input script as read: its events and header, or what is wrong with it.</summary>
    public sealed record ScriptRead(List<InputScriptEvent>? Script, InputScriptHeader Header, string? Problem)
    {
        public static readonly ScriptRead None = new(null, InputScriptHeader.None, null);

        /// <summary>True for a bad script, after saying so on stderr with its file and line.</summary>
        public bool ReportIfBad()
        {
            if (Problem == null) return false;
            Console.Error.WriteLine("parking: bad input script " + Problem);
            return true;
        }
    }

    public static DeviceSetup Attach(Engine engine, GameOptions options, bool windowed, Platform.Desktop.AudioDeviceOpening? audioOpening = null)
    {
        var setup = new DeviceSetup(options);
        Screen.SetSize(options.WindowWidth, options.WindowHeight);
        IInputSource? live = windowed ? new Platform.Desktop.RaylibInputSource() : null;
        IInputSource source = options.Script != null ? new ScriptedInputSource(options.Script, live) : live ?? new NullInputSource();
        var input = new InputSystem(source);
        if (options.RecordPath != null)
        {
            setup._recorder = InputRecorder.Open(options.RecordPath);
            input.Observer = setup._recorder;
        }
        engine.AddSystem(input);
        engine.AddSystem(new EventSystem());
        engine.GetOrAddSystem<UiNavigator>();
        Application.UrlOpener = windowed ? new Platform.Desktop.SystemBrowser() : null;
        var audio = new AudioSystem();
        audio.AttachOutput(options.AudioOutPath != null ? OpenAudioFile(options.AudioOutPath)
            : windowed ? (audioOpening ?? Platform.Desktop.AudioDeviceOpening.Start()).Take() : null);
        engine.AddSystem(audio);
        return setup;
    }

    /// <summary>The --audio-out file (its folder was checked before the run); null, logged, when it still cannot be created.</summary>
    private static WavFileAudioOutput? OpenAudioFile(string path)
    {
        try
        {
            var output = WavFileAudioOutput.Create(path);
            Log.Info("Audio goes to {0}, not to the sound device", path);
            return output;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("--audio-out: cannot write {0}: {1}", path, e.Message);
            return null;
        }
    }

    public void AfterFrame(Engine engine)
    {
        if (_dumped || _options.UiDumpPath == null) return;
        if (engine.Clock.RealTime < (_options.At ?? 0) - 1e-9) return;
        _dumped = true;
        UiDump.Write(_options.UiDumpPath);
        Log.Info("UI dump written to {0} at {1:0.00} s", _options.UiDumpPath, engine.Clock.RealTime);
    }

    public void Dispose() => _recorder?.Dispose();
}
