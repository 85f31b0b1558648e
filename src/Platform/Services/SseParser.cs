/*
 * Assembles server-sent events from single lines passed to Feed in stream order, without their
 * line endings. Fields accumulate in the parser, and a blank line returns the finished message;
 * other lines return null.
 */
namespace Platform.Services;

/// <summary>One server-sent event.</summary>
internal sealed record SseMessage(string Event, string? Id, string Data);

/// <summary>Turns server-sent-event lines into messages: fields until a blank line; comments skipped.</summary>
internal sealed class SseParser
{
    private string _event = "message";
    /// <summary>
    /// Not cleared after a message, so later events without an id line carry the last one seen.
    /// </summary>
    private string? _id;
    private System.Text.StringBuilder? _data;

    public SseMessage? Feed(string line)
    {
        if (line.Length == 0)
        {
            // A block without data yields no message and its event name is discarded, but an id it
            // set remains.
            if (_data == null)
            {
                _event = "message";
                return null;
            }
            var message = new SseMessage(_event, _id, _data.ToString());
            _event = "message";
            _data = null;
            return message;
        }
        if (line[0] == ':') return null;
        var colon = line.IndexOf(':');
        var field = colon < 0 ? line : line[..colon];
        var value = colon < 0 ? "" : line[(colon + 1)..];
        // Strips one space only, so "data:  x" keeps " x".
        if (value.StartsWith(' ')) value = value[1..];
        switch (field)
        {
            case "event":
                _event = value;
                break;
            case "id":
                _id = value;
                break;
            case "data":
                // Several data lines join with a newline: "a" then "b" gives "a\nb". An empty data
                // line still counts as data.
                if (_data == null) _data = new System.Text.StringBuilder(value);
                else _data.Append('\n').Append(value);
                break;
        }
        return null;
    }
}
