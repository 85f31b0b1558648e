/*
 * Turns successive input states into script lines that InputScriptReader can parse. Observe
 * compares the given state with the copy kept from the call before, writes a line for each
 * difference it finds, then replaces the copy. Stick and trigger values have a baseline of their
 * own, which moves only when a line is written. Lines written in one call share one formatted
 * time.
 */
using System.Globalization;
using System.Numerics;

namespace Platform.Input;

/// <summary>
/// Writes live input as an input script (JSON Lines): one line per change of a key, pointer, tilt
/// reading, gamepad axis or button. Writes happen only on changes, so a steady frame costs nothing.
/// </summary>
public sealed class InputRecorder : IInputObserver, IDisposable
{
    /// <summary>Axis changes smaller than this are not written.</summary>
    public const float AxisResolution = 0.01f;

    private readonly TextWriter _writer;
    private readonly InputState _last = new();
    /// <summary>
    /// Last written value of each axis, indexed by PadAxis. Unwritten changes leave it alone, so a
    /// slow drift adds up until it reaches AxisResolution.
    /// </summary>
    private readonly float[] _lastAxes = new float[6];
    private double _time;
    /// <summary>
    /// NaN equals nothing, so the first Stamp call formats whatever the time is.
    /// </summary>
    private double _stampTime = double.NaN;
    private string _stamp = "";

    /// <summary>
    /// The recorder owns the writer from here on: Dispose closes it.
    /// </summary>
    public InputRecorder(TextWriter writer) => _writer = writer;

    /// <summary>
    /// Replaces an existing file. AutoFlush passes each line on at once, so a run that ends without
    /// Dispose loses little.
    /// </summary>
    public static InputRecorder Open(string path) => new(new StreamWriter(path, false) { AutoFlush = true });

    public void Observe(InputState state, double time)
    {
        _time = time;
        for (var i = 1; i < KeyInfo.KeyCount; i++)
        {
            if (state.Keys[i] == _last.Keys[i]) continue;
            _writer.WriteLine("{\"t\": " + Stamp() + ", \"key\": \"" + (Key)i + "\", \"down\": " + (state.Keys[i] ? "true" : "false") + "}");
        }
        for (var i = 0; i < state.PointerCount; i++)
        {
            // Pointers are matched by id, because the same pointer may sit at another index in the
            // two states.
            var id = state.PointerId(i);
            var p = state.PointerPosition(i);
            var old = _last.IndexOfPointer(id);
            if (old >= 0 && _last.PointerPosition(old) == p) continue;
            _writer.WriteLine("{\"t\": " + Stamp() + ", \"pointer\": \"" + (old < 0 ? "down" : "move") + "\", \"x\": " + Num(p.X) + ", \"y\": " + Num(p.Y) + IdPart(id) + "}");
        }
        for (var i = 0; i < _last.PointerCount; i++)
        {
            var id = _last.PointerId(i);
            if (state.IndexOfPointer(id) < 0) _writer.WriteLine("{\"t\": " + Stamp() + ", \"pointer\": \"up\"" + IdPart(id) + "}");
        }
        if (state.HasTilt && (!_last.HasTilt || MathF.Abs(state.Tilt - _last.Tilt) >= AxisResolution))
            _writer.WriteLine("{\"t\": " + Stamp() + ", \"tilt\": " + Num(state.Tilt) + "}");
        if (state.Gamepad.Connected) RecordPad(state.Gamepad);
        // Must come last: the comparisons above, and the button comparison in RecordPad, need the
        // earlier state.
        _last.CopyFrom(state);
    }

    private void RecordPad(GamepadState pad)
    {
        // The order must match PadAxis, since the index is cast to it for the name.
        Span<float> axes = stackalloc float[] { pad.LeftTrigger, pad.RightTrigger, pad.LeftStick.X, pad.LeftStick.Y, pad.RightStick.X, pad.RightStick.Y };
        for (var i = 0; i < axes.Length; i++)
        {
            // An exact return to 0 is written however small the step, so a replayed stick comes to
            // rest: from a written 0.009 to 0 is under 0.01 but still gets a line.
            if (MathF.Abs(axes[i] - _lastAxes[i]) < AxisResolution && !(axes[i] == 0f && _lastAxes[i] != 0f)) continue;
            _lastAxes[i] = axes[i];
            _writer.WriteLine("{\"t\": " + Stamp() + ", \"pad\": \"" + (PadAxis)i + "\", \"value\": " + Num(axes[i]) + "}");
        }
        // XOR leaves a 1 for each button that differs: held bits 0101 before and 0110 now give
        // 0011, so buttons 0 and 1 get lines.
        var changed = pad.Buttons ^ _last.Gamepad.Buttons;
        for (var b = 0; b < KeyInfo.GamepadButtonCount; b++)
        {
            if ((changed & (1 << b)) == 0) continue;
            _writer.WriteLine("{\"t\": " + Stamp() + ", \"button\": \"" + (GamepadButton)b + "\", \"down\": " + (pad.IsDown((GamepadButton)b) ? "true" : "false") + "}");
        }
    }

    /// <summary>This frame's time as written. PERF: formatted only when a line is written, so a steady frame allocates nothing.</summary>
    private string Stamp()
    {
        if (_time != _stampTime)
        {
            _stamp = InputScriptReader.Format(_time);
            _stampTime = _time;
        }
        return _stamp;
    }

    /// <summary>
    /// Id 0 is left out because the reader assumes 0 when "id" is absent.
    /// </summary>
    private static string IdPart(int id) => id == 0 ? "" : ", \"id\": " + id.ToString(CultureInfo.InvariantCulture);

    private static string Num(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    public void Dispose() => _writer.Dispose();
}
