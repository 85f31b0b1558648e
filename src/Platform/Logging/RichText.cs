using System.Text.RegularExpressions;

namespace Platform;

/// <summary>Removes rich-text markup such as &lt;color=red&gt;, &lt;b&gt; and &lt;size=20&gt; from a message.</summary>
public static partial class RichText
{
    [GeneratedRegex(@"</?(color|b|i|size|material|quad)(=[^>]*)?>", RegexOptions.IgnoreCase)]
    private static partial Regex TagPattern();

    public static string Strip(string message) =>
        message.IndexOf('<') < 0 ? message : TagPattern().Replace(message, string.Empty);
}
