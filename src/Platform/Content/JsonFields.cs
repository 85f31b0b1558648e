using System.Globalization;
using System.Text.Json;

namespace Platform.Content;

/// <summary>
/// Typed reads of a JSON data file (levels, animations) that throw the owner's exception with the
/// field's path and what is wrong with it: a missing, repeated, unknown or mistyped field, a number
/// out of range.
/// </summary>
public readonly struct JsonFields
{
    private readonly Func<string, string, Exception> _error;

    /// <param name="error">Makes the exception thrown for a field (its JSON path, empty for the document) and its problem.</param>
    public JsonFields(Func<string, string, Exception> error) => _error = error;

    public Exception Error(string field, string problem) => _error(field, problem);

    public void Expect(JsonElement e, JsonValueKind kind, string at, string what)
    {
        if (e.ValueKind != kind) throw Error(at, "must be " + what + ", not " + Describe(e));
    }

    public JsonElement Required(JsonElement obj, string name, string at)
    {
        if (obj.TryGetProperty(name, out var v)) return v;
        throw Error(Path(at, name), "is required");
    }

    /// <summary>Refuses a field given twice or not in <paramref name="allowed"/>; <paramref name="owner"/> names what the fields belong to.</summary>
    public void CheckFields(JsonElement obj, string at, IReadOnlyList<string> allowed, string? owner = null)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in obj.EnumerateObject())
        {
            var path = Path(at, p.Name);
            if (!seen.Add(p.Name)) throw Error(path, "appears twice");
            var known = false;
            for (var i = 0; i < allowed.Count; i++)
                if (allowed[i] == p.Name) { known = true; break; }
            if (!known)
                throw Error(path, (owner == null ? "unknown field" : "unknown field for " + owner) + " (allowed: " + string.Join(", ", allowed) + ")");
        }
    }

    public string String(JsonElement e, string at)
    {
        if (e.ValueKind != JsonValueKind.String) throw Error(at, "must be a string, not " + Describe(e));
        return e.GetString()!;
    }

    public bool Flag(JsonElement e, string at)
    {
        if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Error(at, "must be true or false");
        return e.GetBoolean();
    }

    /// <summary>A finite number within [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public float Range(JsonElement e, string at, float min, float max)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d)) throw Error(at, "must be a number, not " + Describe(e));
        if (!double.IsFinite(d) || d < min || d > max) throw Error(at, "must lie within " + Show(min) + " .. " + Show(max) + ", not " + Show(d));
        return (float)d;
    }

    /// <summary>An array of exactly <paramref name="count"/> numbers, each within [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public float[] Floats(JsonElement e, string at, int count, float min, float max)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count) throw Error(at, "must be an array of " + count + " numbers, not " + Describe(e));
        var result = new float[count];
        for (var i = 0; i < count; i++) result[i] = Range(e[i], at + "[" + i + "]", min, max);
        return result;
    }

    public static string Path(string at, string name) => at.Length == 0 ? name : at + "." + name;

    public static string Show(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Array => "an array of " + e.GetArrayLength(),
        JsonValueKind.Object => "an object",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
