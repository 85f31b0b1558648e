/*
 * Turns the optional "environment" object of a level into a LevelEnvironment, working from a
 * parsed element and a JsonFields context that the caller supplies. Read checks the object and its
 * field names, then hands weather and sea to their own readers and the two band numbers to Band.
 * Each nested reader receives its path, such as "environment.sea", and extends it, so an error
 * points at the exact field. Left-out fields get their defaults here, and the first bad field ends
 * the read by exception.
 */
using System.Text.Json;
using Platform.Content;

/// <summary>Reads a level file's "environment" section; every problem names the field.</summary>
internal static class LevelEnvironmentReader
{
    /// <summary>Largest wind speed per axis, m/s.</summary>
    public const float MaxWind = 50f;

    /// <summary>Largest sea drift, texture units per second.</summary>
    public const float MaxSeaSpeed = 10f;

    /// <summary>
    /// A new field has to be added to the matching list as well as read below, because CheckFields
    /// works from these names.
    /// </summary>
    private static readonly string[] _fields = { "ground", "surroundings", "walls", "weather", "sea", "timeOfDay" };
    private static readonly string[] _weatherFields = { "kind", "color", "intensity", "wind", "fromStart" };
    private static readonly string[] _seaFields = { "on", "speed" };
    private static readonly string[] _weatherKinds = { "rain", "dust" };

    /// <summary>
    /// Absent and null differ: TryGetProperty also succeeds for a JSON null, so a null value goes
    /// through the field's checks instead of getting the default.
    /// </summary>
    public static LevelEnvironment Read(JsonFields ctx, JsonElement e)
    {
        const string at = "environment";
        // The kind check comes first because TryGetProperty on a non-object throws
        // InvalidOperationException, which LevelLibrary.TryLoad does not catch.
        ctx.Expect(e, JsonValueKind.Object, at, "an object");
        ctx.CheckFields(e, at, _fields);
        return new LevelEnvironment
        {
            GroundBand = e.TryGetProperty("ground", out var g) ? Band(ctx, g, at + ".ground") : null,
            SurroundingsBand = e.TryGetProperty("surroundings", out var s) ? Band(ctx, s, at + ".surroundings") : null,
            Walls = !e.TryGetProperty("walls", out var w) || ctx.Flag(w, at + ".walls"),
            Weather = e.TryGetProperty("weather", out var weather) ? ReadWeather(ctx, weather, at + ".weather") : null,
            Sea = e.TryGetProperty("sea", out var sea) ? ReadSea(ctx, sea, at + ".sea") : null,
            TimeOfDay = e.TryGetProperty("timeOfDay", out var t) ? ctx.Range(t, at + ".timeOfDay", 0f, 24f) : null,
        };
    }

    /// <summary>
    /// Reads as a float and compares with its floor, so 2 and 2.0 pass while 2.5 (floor 2) is
    /// refused rather than cut down to 2.
    /// </summary>
    private static int Band(JsonFields ctx, JsonElement e, string at)
    {
        var v = ctx.Range(e, at, 0f, LevelEnvironment.MaxBand);
        if (v != MathF.Floor(v)) throw ctx.Error(at, "must be a whole number");
        return (int)v;
    }

    private static LevelWeather ReadWeather(JsonFields ctx, JsonElement e, string at)
    {
        ctx.Expect(e, JsonValueKind.Object, at, "an object");
        ctx.CheckFields(e, at, _weatherFields);
        var kindText = ctx.String(ctx.Required(e, "kind", at), at + ".kind");
        if (Array.IndexOf(_weatherKinds, kindText) < 0) throw ctx.Error(at + ".kind", "must be one of rain, dust, not \"" + kindText + "\"");
        // Anything but "rain" becomes dust, so a third kind needs a branch here as well as an
        // entry in _weatherKinds and in the message above.
        var kind = kindText == "rain" ? WeatherKind.Rain : WeatherKind.Dust;
        var color = kind == WeatherKind.Rain ? new Color(0.75f, 0.8f, 0.9f, 0.6f) : new Color(0.8f, 0.68f, 0.5f, 0.5f);
        if (e.TryGetProperty("color", out var c))
        {
            // Either length is fine, so the message names both rather than the one a count check would.
            var count = c.ValueKind == JsonValueKind.Array ? c.GetArrayLength() : 0;
            if (count is not (3 or 4)) throw ctx.Error(at + ".color", "must be [r, g, b] or [r, g, b, a] in 0 .. 1, not " + JsonFields.Describe(c));
            var v = ctx.Floats(c, at + ".color", count, 0f, 1f);
            // Three numbers mean full opacity, not the kind's default alpha: [1, 0, 0] on rain
            // gives alpha 1, not 0.6.
            color = new Color(v[0], v[1], v[2], count == 4 ? v[3] : 1f);
        }
        var intensity = e.TryGetProperty("intensity", out var i) ? ctx.Range(i, at + ".intensity", 0f, 2f) : 1f;
        var wind = Vector3.Zero;
        if (e.TryGetProperty("wind", out var wd))
        {
            var v = ctx.Floats(wd, at + ".wind", 3, -MaxWind, MaxWind);
            wind = new Vector3(v[0], v[1], v[2]);
        }
        var fromStart = !e.TryGetProperty("fromStart", out var f) || ctx.Flag(f, at + ".fromStart");
        return new LevelWeather(kind, color, intensity, wind, fromStart);
    }

    private static LevelSea ReadSea(JsonFields ctx, JsonElement e, string at)
    {
        ctx.Expect(e, JsonValueKind.Object, at, "an object");
        ctx.CheckFields(e, at, _seaFields);
        // Leaving "on" out turns the sea on, so an empty "sea" object gives a sea drifting at the
        // default speed.
        var on = !e.TryGetProperty("on", out var o) || ctx.Flag(o, at + ".on");
        var speed = new Vector2(0.02f, 0.01f);
        if (e.TryGetProperty("speed", out var s))
        {
            var v = ctx.Floats(s, at + ".speed", 2, -MaxSeaSpeed, MaxSeaSpeed);
            speed = new Vector2(v[0], v[1]);
        }
        return new LevelSea(on, speed);
    }
}
