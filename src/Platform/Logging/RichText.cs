namespace Platform;

/// <summary>
/// Removes rich-text markup such as &lt;color=red&gt;, &lt;b&gt; and &lt;size=20&gt; from a message:
/// an opening or closing tag of one of <see cref="TagName"/>'s names (any case), with an optional
/// <c>=value</c>. Other angle brackets stay.
/// </summary>
public static class RichText
{
    private const int TagNameCount = 6;

    // A switch, not a table: a static table would be made at the first coloured line, mid-drive.
    private static string TagName(int index) => index switch
    {
        0 => "color",
        1 => "b",
        2 => "i",
        3 => "size",
        4 => "material",
        _ => "quad",
    };

    public static string Strip(string message)
    {
        if (message.IndexOf('<') < 0) return message;
        var kept = new char[message.Length];
        var length = StripInto(message, kept);
        return new string(kept, 0, length);
    }

    /// <summary>Copies <paramref name="message"/> without its markup into <paramref name="into"/> (at least as long); returns the length written.</summary>
    // PERF: the log strips coloured lines with this, into its reused line buffer.
    public static int StripInto(ReadOnlySpan<char> message, Span<char> into)
    {
        var written = 0;
        for (var i = 0; i < message.Length;)
        {
            var tag = message[i] == '<' ? TagLength(message, i) : 0;
            if (tag > 0)
            {
                i += tag;
                continue;
            }
            into[written++] = message[i++];
        }
        return written;
    }

    /// <summary>Length of the markup tag starting at <paramref name="at"/> (a '&lt;'), or 0 when there is none.</summary>
    private static int TagLength(ReadOnlySpan<char> s, int at)
    {
        var nameAt = at + 1;
        if (nameAt < s.Length && s[nameAt] == '/') nameAt++;
        for (var n = 0; n < TagNameCount; n++)
        {
            var name = TagName(n);
            var end = nameAt + name.Length;
            if (end >= s.Length || !s.Slice(nameAt, name.Length).Equals(name, StringComparison.OrdinalIgnoreCase)) continue;
            if (s[end] == '>') return end + 1 - at;
            if (s[end] != '=') continue;
            var close = s[(end + 1)..].IndexOf('>');
            if (close >= 0) return end + 1 + close + 1 - at;
        }
        return 0;
    }
}
