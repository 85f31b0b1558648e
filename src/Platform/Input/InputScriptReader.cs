/*
 * Turns script text into a time-ordered list of events plus an optional header. ReadFile loads the
 * lines and hands them to Parse, which offers the first meaningful line to TryParseHeader and
 * passes the others, or that line too if it is no header, to ParseLine. ParseLine gathers a line's
 * fields first and only then checks that they form one event. Faults these checks find are thrown
 * as InputScriptException with the script's name and line, so one bad line stops the whole read.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Platform.Input;

/// <summary>
/// Reads JSON Lines input scripts. Each line is one object with "t" (seconds of the unscaled clock) and one of:
/// "key" + "down"; "pointer" ("down", "move", "up") + "x", "y" (window pixels from the top left) and
/// an optional "id"; "tilt" (accelerometer X); "pad" (an axis name) + "value"; "button" + "down".
/// Blank lines and lines starting with # are skipped; unknown keys are errors. The first line may instead be
/// a header saying how the script was recorded: {"dt": 0.016666667, "closes_ads": true} (see <see cref="InputScriptHeader"/>).
/// </summary>
public static class InputScriptReader
{
    public static List<InputScriptEvent> ReadFile(string path) => ReadFile(path, out _);

    public static List<InputScriptEvent> ReadFile(string path, out InputScriptHeader header)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InputScriptException(path, 0, "cannot read the input script: " + e.Message);
        }
        return Parse(path, lines, out header);
    }

    /// <summary>
    /// The name is used only in error messages, so lines that come from memory can carry any label.
    /// </summary>
    public static List<InputScriptEvent> Parse(string name, IReadOnlyList<string> lines) => Parse(name, lines, out _);

    public static List<InputScriptEvent> Parse(string name, IReadOnlyList<string> lines, out InputScriptHeader header)
    {
        header = InputScriptHeader.None;
        var events = new List<InputScriptEvent>();
        var first = true;
        for (var i = 0; i < lines.Count; i++)
        {
            var text = lines[i].Trim();
            // Skipped lines leave the first flag set, so a header may follow comments, and they
            // still count in reported line numbers.
            if (text.Length == 0 || text[0] == '#') continue;
            if (first && TryParseHeader(name, i + 1, text, out header))
            {
                first = false;
                continue;
            }
            // Cleared by the first meaningful line, header or not. A header further down therefore
            // reaches ParseLine and fails there, as "dt" is not an event key.
            first = false;
            events.Add(ParseLine(name, i + 1, text));
        }
        // Stable: events at the same time keep their file order.
        var ordered = new List<InputScriptEvent>(events.Count);
        // OrderBy keeps ties in order, which List.Sort does not promise. Lines at t 1, 0.5 and 1
        // come out as second, first, third, so a press and release at the same time stay in that
        // order.
        foreach (var e in events.OrderBy(e => e.Time)) ordered.Add(e);
        return ordered;
    }

    private static InputScriptEvent ParseLine(string name, int line, string text)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            throw new InputScriptException(name, line, "not a JSON object: " + e.Message);
        }
        // The document holds pooled memory until disposed; the values taken from it are numbers,
        // flags and separate strings, so the event can outlive it.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InputScriptException(name, line, "each line must be a JSON object");
            // Null means the field was absent, which keeps a missing "down" or "x" apart from a
            // given false or 0.
            double? t = null;
            string? key = null, pointer = null, pad = null, button = null;
            bool? down = null;
            float? x = null, y = null, tilt = null, value = null;
            var id = 0;
            // Fields may come in any order. If a name is repeated, the later value replaces the
            // earlier one.
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "t": t = Number(name, line, p); break;
                    case "key": key = Text(name, line, p); break;
                    case "down": down = Bool(name, line, p); break;
                    case "pointer": pointer = Text(name, line, p); break;
                    case "x": x = (float)Number(name, line, p); break;
                    case "y": y = (float)Number(name, line, p); break;
                    // The cast drops a fraction, so 2.9 becomes id 2.
                    case "id": id = (int)Number(name, line, p); break;
                    case "tilt": tilt = (float)Number(name, line, p); break;
                    case "pad": pad = Text(name, line, p); break;
                    case "value": value = (float)Number(name, line, p); break;
                    case "button": button = Text(name, line, p); break;
                    default: throw new InputScriptException(name, line, "unknown key \"" + p.Name + "\"");
                }
            }
            if (t is not { } time || double.IsNaN(time) || time < 0) throw new InputScriptException(name, line, "\"t\" (seconds, 0 or more) is required");
            // Counts the fields that name an event kind: a line with only "t" gives 0 and one with
            // both "key" and "tilt" gives 2, and both are refused. The branches below rely on
            // exactly one being set.
            var kinds = (key != null ? 1 : 0) + (pointer != null ? 1 : 0) + (tilt != null ? 1 : 0) + (pad != null ? 1 : 0) + (button != null ? 1 : 0);
            if (kinds != 1) throw new InputScriptException(name, line, "give exactly one of \"key\", \"pointer\", \"tilt\", \"pad\", \"button\"");

            if (key != null)
            {
                // Names match in any letter case. Enum.TryParse also accepts numbers as text, so a
                // name starting with a digit is refused. An empty name fails the parse first,
                // which keeps key[0] from being reached.
                if (!Enum.TryParse<Key>(key, true, out var k) || k == Key.None || !Enum.IsDefined(k) || char.IsDigit(key[0]))
                    throw new InputScriptException(name, line, "unknown key name \"" + key + "\"");
                return new InputScriptEvent(time, InputScriptEventKind.Key, Key: k, Down: down ?? throw Missing(name, line, "down"));
            }
            if (pointer != null)
            {
                var kind = pointer switch
                {
                    "down" => InputScriptEventKind.PointerDown,
                    "move" => InputScriptEventKind.PointerMove,
                    "up" => InputScriptEventKind.PointerUp,
                    _ => throw new InputScriptException(name, line, "\"pointer\" must be \"down\", \"move\" or \"up\""),
                };
                // The odd quotes complete those that Missing puts around its argument, giving "x"
                // and "y" in the message.
                if (kind != InputScriptEventKind.PointerUp && (x == null || y == null)) throw Missing(name, line, "x\" and \"y");
                // An "up" needs no coordinates, and the recorder writes none; its position is then
                // 0, 0.
                return new InputScriptEvent(time, kind, PointerId: id, Position: new Vector2(x ?? 0f, y ?? 0f));
            }
            if (tilt != null)
            {
                // A JSON number too large for a float becomes infinity in the cast and is caught
                // here.
                if (!float.IsFinite(tilt.Value)) throw new InputScriptException(name, line, "\"tilt\" must be a finite number");
                return new InputScriptEvent(time, InputScriptEventKind.Tilt, Value: tilt.Value);
            }
            if (pad != null)
            {
                if (!Enum.TryParse<PadAxis>(pad, true, out var axis) || !Enum.IsDefined(axis) || char.IsDigit(pad[0]))
                    throw new InputScriptException(name, line, "unknown pad axis \"" + pad + "\"");
                // Out-of-range values are limited rather than refused: 5 is played as 1. A missing
                // value is an error.
                return new InputScriptEvent(time, InputScriptEventKind.PadAxis, Axis: axis, Value: Math.Clamp(value ?? throw Missing(name, line, "value"), -1f, 1f));
            }
            // Only "button" can be set at this point, as the count above was 1 and the other kinds
            // have returned.
            if (!Enum.TryParse<GamepadButton>(button, true, out var b) || !Enum.IsDefined(b) || char.IsDigit(button![0]))
                throw new InputScriptException(name, line, "unknown gamepad button \"" + button + "\"");
            return new InputScriptEvent(time, InputScriptEventKind.PadButton, Button: b, Down: down ?? throw Missing(name, line, "down"));
        }
    }

    /// <summary>A first line without "t" holding only header keys; anything else is left to the event parser.</summary>
    private static bool TryParseHeader(string name, int line, string text, out InputScriptHeader header)
    {
        header = InputScriptHeader.None;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException)
        {
            // Not reported here: ParseLine parses the same text again and throws with the line
            // number.
            return false;
        }
        using (doc)
        {
            var root = doc.RootElement;
            // A "t" marks the line as an event, even if header keys stand beside it; ParseLine
            // then refuses those keys.
            if (root.ValueKind != JsonValueKind.Object || root.TryGetProperty("t", out _)) return false;
            // One header key is enough to make the line a header. From there on mistakes throw
            // instead of returning false.
            if (!root.TryGetProperty("dt", out _) && !root.TryGetProperty("closes_ads", out _)) return false;
            double? dt = null;
            var closesAds = false;
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "dt":
                        // The same bounds as --dt, on the single-precision frame time the run uses (a
                        // tiny value would round to 0 and the run clock would never move).
                        var value = Number(name, line, p);
                        // For example, 0.016666667 passes, while 0, 1.5 and 1e-60, which is 0 as a
                        // float, are refused.
                        if (!((float)value > 0f && value <= 1.0)) throw new InputScriptException(name, line, "\"dt\" must be greater than 0 and at most 1 second");
                        dt = value;
                        break;
                    case "closes_ads": closesAds = Bool(name, line, p); break;
                    default: throw new InputScriptException(name, line, "unknown header key \"" + p.Name + "\"");
                }
            }
            // With only "closes_ads" given, the frame time stays null, which tells the caller that
            // the script sets none.
            header = new InputScriptHeader(dt, closesAds);
            return true;
        }
    }

    private static InputScriptException Missing(string name, int line, string what) => new(name, line, "\"" + what + "\" is required here");

    private static double Number(string name, int line, JsonProperty p)
    {
        // A number in quotes is refused, not converted.
        if (p.Value.ValueKind != JsonValueKind.Number) throw new InputScriptException(name, line, "\"" + p.Name + "\" must be a number");
        return p.Value.GetDouble();
    }

    private static string Text(string name, int line, JsonProperty p)
    {
        // A JSON null has a kind of its own and is refused here, so GetString cannot return null
        // below.
        if (p.Value.ValueKind != JsonValueKind.String) throw new InputScriptException(name, line, "\"" + p.Name + "\" must be a string");
        return p.Value.GetString()!;
    }

    private static bool Bool(string name, int line, JsonProperty p)
    {
        if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new InputScriptException(name, line, "\"" + p.Name + "\" must be true or false");
        return p.Value.GetBoolean();
    }

    /// <summary>
    /// Used by InputRecorder for "t". The invariant culture keeps the decimal point that JSON
    /// needs, and times are rounded to four places: 1.23456 becomes 1.2346.
    /// </summary>
    internal static string Format(double value) => value.ToString("0.####", CultureInfo.InvariantCulture);
}
