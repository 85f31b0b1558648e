using System.Text.Json;

/// <summary>
/// A screen's texts from a data file (a flat JSON object of key → text), checked on load: a key the
/// game does not know is rejected, a missing one is reported and shows its key, a file that does not
/// parse leaves every label showing its key. Every problem is one error line; nothing throws.
/// </summary>
public sealed class UiText
{
    public const string ResourcePrefix = "text/";

    private readonly Dictionary<string, string> _texts;

    private UiText(Dictionary<string, string> texts) => _texts = texts;

    /// <summary>The text of a key, or the key itself where the file has none.</summary>
    public string this[string key] => _texts.TryGetValue(key, out var text) ? text : key;

    public int Count => _texts.Count;

    /// <summary>Loads content/text/NAME.json from the game's built-in resources.</summary>
    public static UiText LoadBuiltIn(string name, IReadOnlyList<string> keys)
    {
        using var stream = typeof(UiText).Assembly.GetManifestResourceStream(ResourcePrefix + name + ".json");
        if (stream == null)
        {
            Log.Error("UI text {0}: no such file in the built-in content; labels show their keys", name);
            return new UiText(new Dictionary<string, string>(StringComparer.Ordinal));
        }
        using var reader = new StreamReader(stream);
        return Parse(name, reader.ReadToEnd(), keys);
    }

    public static UiText Parse(string name, string json, IReadOnlyList<string> keys)
    {
        var known = new HashSet<string>(keys, StringComparer.Ordinal);
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        var reported = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error("UI text {0}: the file is not a JSON object; labels show their keys", name);
                return new UiText(texts);
            }
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                if (!known.Contains(entry.Name)) Log.Error("UI text {0}: unknown key \"{1}\" rejected", name, entry.Name);
                else if (entry.Value.ValueKind != JsonValueKind.String)
                {
                    Log.Error("UI text {0}: \"{1}\" is not a text; it shows its key", name, entry.Name);
                    reported.Add(entry.Name);
                }
                else texts[entry.Name] = entry.Value.GetString()!;
            }
        }
        catch (JsonException e)
        {
            Log.Error("UI text {0}: not valid JSON ({1}); labels show their keys", name, e.Message);
            return new UiText(new Dictionary<string, string>(StringComparer.Ordinal));
        }
        foreach (var key in keys)
            if (!texts.ContainsKey(key) && !reported.Contains(key)) Log.Error("UI text {0}: \"{1}\" is missing; the label shows its key", name, key);
        return new UiText(texts);
    }
}
