using System.Text.Json;

namespace Platform.Services;

/// <summary>
/// A remote-settings file: {"values": {"Key": "text", ...}}, values as text (numbers and booleans
/// are accepted and kept as their text). Unknown top-level keys are refused.
/// </summary>
public static class RemoteSettingsFile
{
    public const string FileName = "remote-settings.json";

    /// <summary>Reads the file; throws <see cref="FormatException"/> with the reason when it is not a settings file.</summary>
    public static Dictionary<string, string> Read(string path)
    {
        using var stream = File.OpenRead(path);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(stream, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new FormatException("not JSON: " + e.Message, e);
        }
        using (doc)
            return Parse(doc.RootElement);
    }

    /// <summary>The values object of a settings document or of the service's config answer ("version" is allowed there).</summary>
    public static Dictionary<string, string> Parse(JsonElement root, bool allowVersion = false)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        Dictionary<string, string>? values = null;
        foreach (var property in root.EnumerateObject())
        {
            if (property.NameEquals("values"))
            {
                values = ParseValues(property.Value);
            }
            else if (!(allowVersion && property.NameEquals("version")))
            {
                throw new FormatException("unknown key \"" + property.Name + "\"");
            }
        }
        return values ?? throw new FormatException("\"values\" is missing");
    }

    private static Dictionary<string, string> ParseValues(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object) throw new FormatException("\"values\" is not an object");
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var property in element.EnumerateObject())
        {
            values[property.Name] = property.Value.ValueKind switch
            {
                JsonValueKind.String => property.Value.GetString() ?? "",
                JsonValueKind.Number => property.Value.GetRawText(),
                JsonValueKind.True => "true",
                JsonValueKind.False => "false",
                _ => throw new FormatException("value of \"" + property.Name + "\" is not text, a number or a boolean"),
            };
        }
        return values;
    }
}
