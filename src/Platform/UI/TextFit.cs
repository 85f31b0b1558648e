namespace Platform.UI;

/// <summary>What a label does with text that does not fit its rectangle.</summary>
public enum TextFit
{
    /// <summary>Drawn as it is, past the rectangle if need be.</summary>
    Overflow,

    /// <summary>One line (or the lines it has), made smaller until it fits, down to the label's minimum size.</summary>
    Shrink,

    /// <summary>Broken into lines at spaces; made smaller as well when the lines still do not fit.</summary>
    Wrap,
}

/// <summary>Measures text for layout: the renderer's font where there is one, an estimate otherwise.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of one line of text at a font size, in the same units as the size.</summary>
    float Width(ReadOnlySpan<char> line, float fontSize);
}

/// <summary>A width estimate from the proportions of a bold sans font, for runs without a window.</summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public static readonly EstimatedTextMeasurer Instance = new();

    public float Width(ReadOnlySpan<char> line, float fontSize)
    {
        var em = 0f;
        foreach (var c in line)
            em += c == ' ' ? 0.35f : char.IsUpper(c) || char.IsDigit(c) ? 0.72f : char.IsPunctuation(c) ? 0.4f : 0.62f;
        return em * fontSize;
    }
}

/// <summary>Lays a label's text into its rectangle: line breaks at spaces and the font size that fits.</summary>
public static class TextLayout
{
    /// <summary>Line height as a multiple of the font size; the renderer draws lines this far apart.</summary>
    public const float LineSpacing = 1.15f;

    /// <summary>Each shrinking step scales the font by this much.</summary>
    public const float ShrinkStep = 0.94f;

    /// <summary>
    /// Writes the laid-out text into <paramref name="output"/> (grown as needed) and returns its length;
    /// <paramref name="fontSize"/> comes back as the size that fits, never below <paramref name="minFontSize"/>.
    /// </summary>
    public static int Fit(ReadOnlySpan<char> text, TextFit fit, float boxWidth, float boxHeight, ref float fontSize, float minFontSize,
        ITextMeasurer measurer, ref char[] output)
    {
        if (output.Length < text.Length) output = new char[Math.Max(text.Length, output.Length * 2)];
        var size = fontSize;
        minFontSize = MathF.Min(minFontSize, size);
        while (true)
        {
            var length = fit == TextFit.Wrap ? Wrap(text, boxWidth, size, measurer, output) : Copy(text, output);
            if (size <= minFontSize || Fits(output.AsSpan(0, length), boxWidth, boxHeight, size, measurer))
            {
                fontSize = size;
                return length;
            }
            size = MathF.Max(minFontSize, size * ShrinkStep);
        }
    }

    private static int Copy(ReadOnlySpan<char> text, char[] output)
    {
        text.CopyTo(output);
        return text.Length;
    }

    /// <summary>Greedy breaking: each line takes words while they fit; a word wider than the box stands alone.</summary>
    private static int Wrap(ReadOnlySpan<char> text, float boxWidth, float size, ITextMeasurer measurer, char[] output)
    {
        text.CopyTo(output);
        var lineStart = 0;
        var lastSpace = -1;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && output[i] == '\n')
            {
                lineStart = i + 1;
                lastSpace = -1;
                continue;
            }
            if (i < text.Length && output[i] != ' ') continue;
            // [lineStart, i) is the line so far up to this word's end.
            if (lastSpace >= lineStart && measurer.Width(output.AsSpan(lineStart, i - lineStart), size) > boxWidth)
            {
                output[lastSpace] = '\n';
                lineStart = lastSpace + 1;
            }
            lastSpace = i;
        }
        return text.Length;
    }

    private static bool Fits(ReadOnlySpan<char> laid, float boxWidth, float boxHeight, float size, ITextMeasurer measurer)
    {
        var lines = 1;
        var start = 0;
        for (var i = 0; i <= laid.Length; i++)
        {
            if (i < laid.Length && laid[i] != '\n') continue;
            if (measurer.Width(laid[start..i], size) > boxWidth + 0.5f) return false;
            if (i < laid.Length) lines++;
            start = i + 1;
        }
        return size * (1f + (lines - 1) * LineSpacing) <= boxHeight + 0.5f;
    }
}
