/*
 * Walks each canvas's transform tree depth first and emits one flat JSON array, parents before
 * children, with canvases in the order Canvas.GetSorted gives. Nesting survives only in the path
 * string, which WriteTree extends at each level. Inactive objects below a canvas are written too,
 * with active false, because the walk does not test for activity.
 */
using System.Globalization;
using System.Text.Json;

namespace Platform.UI;

/// <summary>
/// Writes the UI elements of every enabled canvas as JSON: name, path, window rectangle [x, y, w, h]
/// in pixels from the top left, active, interactable (for widgets) and text (for labels).
/// </summary>
public static class UiDump
{
    public static void Write(string path)
    {
        using var stream = File.Create(path);
        Write(stream);
    }

    /// <summary>
    /// Disposing the writer on return flushes the buffered JSON; the stream stays open and belongs
    /// to the caller.
    /// </summary>
    public static void Write(Stream stream)
    {
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartArray();
        var canvases = new List<Canvas>();
        Canvas.GetSorted(canvases);
        foreach (var canvas in canvases) WriteTree(json, canvas.Transform, canvas.Name);
        json.WriteEndArray();
    }

    private static void WriteTree(Utf8JsonWriter json, Transform t, string path)
    {
        var go = t.GameObject;
        var rect = go.GetComponent<RectTransform>();
        // An object without a RectTransform gets no entry, yet its children are still visited and
        // its name stays in their paths.
        if (rect != null)
        {
            var r = rect.GetWindowRect();
            json.WriteStartObject();
            json.WriteString("name", go.Name);
            json.WriteString("path", path);
            json.WriteStartArray("rect");
            json.WriteNumberValue(Round(r.X));
            json.WriteNumberValue(Round(r.Y));
            json.WriteNumberValue(Round(r.Width));
            json.WriteNumberValue(Round(r.Height));
            json.WriteEndArray();
            json.WriteBoolean("active", go.ActiveInHierarchy);
            var selectable = go.GetComponent<Selectable>();
            if (selectable != null) json.WriteBoolean("interactable", selectable.IsInteractable());
            if (go.GetComponent<Button>() is { PressCount: > 0 } pressed) json.WriteNumber("pressed", pressed.PressCount);
            if (selectable is { IsFocused: true }) json.WriteBoolean("focused", true);
            var text = go.GetComponent<Text>();
            if (text != null) json.WriteString("text", text.Value);
            json.WriteEndObject();
        }
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            WriteTree(json, child, path + "/" + child.GameObject.Name);
        }
    }

    /// <summary>
    /// Rounding after widening to double keeps the numbers short: 12.3f widens to about 12.30000019
    /// and is written as 12.3.
    /// </summary>
    private static double Round(float v) => Math.Round(v, 1);

}
