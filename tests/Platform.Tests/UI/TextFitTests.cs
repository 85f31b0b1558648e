/*
 * Checks how Text.GetLayout breaks or shrinks a text to fit a box, and when it reuses an earlier
 * result. MonoMeasurer stands in for a real font, so a line's width is its length times the font
 * size and the expected breaks can be worked out by hand. Its call counter shows whether a layout
 * was computed again.
 */
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class TextFitTests
{
    /// <summary>Every character one em wide (spaces too), so widths are easy to reason about.</summary>
    private sealed class MonoMeasurer : ITextMeasurer
    {
        /// <summary>
        /// Grows with each measurement, so an unchanged count means that the stored layout was
        /// used.
        /// </summary>
        public int Calls;

        public float Width(ReadOnlySpan<char> line, float fontSize)
        {
            Calls++;
            return line.Length * fontSize;
        }
    }

    private static Text NewText(string value, TextFit fit, float size)
    {
        // The low minimum leaves sizes of 10 and 40 room to shrink; a test that needs a higher
        // limit sets its own.
        var text = new Text { Fit = fit, FontSize = size, MinFontSize = 4f };
        text.Value = value;
        return text;
    }

    [Theory]
    [InlineData("one two three", 130f, 100f, "one two three")]          // fits on one line: unchanged
    [InlineData("one two three", 70f, 100f, "one two\nthree")]          // 7 em lines at size 10
    [InlineData("one two three", 50f, 100f, "one\ntwo\nthree")]
    [InlineData("a\nb c", 30f, 100f, "a\nb c")]                        // existing breaks stay
    public void Wrap_breaks_at_spaces_and_keeps_the_size_when_the_lines_fit(string value, float w, float h, string expected)
    {
        // A line exactly as wide as the box fits: "one two" is 7 × 10 = 70 in a box of 70, and
        // "three" is 50 in a box of 50.
        var text = NewText(value, TextFit.Wrap, 10f);
        var laid = new string(text.GetLayout(new MonoMeasurer(), w, h, out var size));
        Assert.Equal(expected, laid);
        Assert.Equal(10f, size);
    }

    [Fact]
    public void Wrap_shrinks_when_the_lines_are_too_tall_or_a_word_is_too_wide()
    {
        var tall = NewText("one two three four", TextFit.Wrap, 10f);
        // At size 10 a line holds 9 characters, so "three four" with its 10 must split and the
        // text needs three lines. At size 9 or less it fits the width of 90, leaving two lines.
        tall.GetLayout(new MonoMeasurer(), 90f, 20f, out var size);
        Assert.True(size < 10f);
        var laid = new string(tall.GetLayout(new MonoMeasurer(), 90f, 20f, out size));
        var lines = laid.Split('\n');
        Assert.All(lines, l => Assert.True(l.Length * size <= 90.5f));
        // The first line counts one font size and each further line adds LineSpacing sizes. The
        // extra half unit here and in the widths allows for an inexact size search.
        Assert.True(size * (1 + (lines.Length - 1) * TextLayout.LineSpacing) <= 20.5f);

        var wide = NewText("extraordinary", TextFit.Wrap, 10f);
        wide.GetLayout(new MonoMeasurer(), 100f, 100f, out size);
        // One word offers no space to break at, so its 13 characters must shrink to about 100 / 13
        // = 7.7.
        Assert.True(13 * size <= 100.5f);
    }

    [Fact]
    public void Shrink_keeps_one_line_and_stops_at_the_minimum_size()
    {
        var text = NewText("COINS 12345", TextFit.Shrink, 40f);
        var laid = new string(text.GetLayout(new MonoMeasurer(), 220f, 60f, out var size));
        Assert.Equal("COINS 12345", laid);
        // Eleven characters in 220 units allow a size of 20. The lower bound of 17 catches
        // shrinking much further than needed.
        Assert.True(size * 11 <= 220.5f && size > 17f);

        // At 30 the line is 330 wide and no longer fits 220, yet the minimum size wins over the
        // fit.
        text.MinFontSize = 30f;
        text.FontSize = 41f; // a changed size lays out again
        text.GetLayout(new MonoMeasurer(), 220f, 60f, out size);
        Assert.Equal(30f, size);
    }

    [Fact]
    public void Layout_is_computed_again_only_after_a_change()
    {
        var measurer = new MonoMeasurer();
        var text = NewText("one two three", TextFit.Wrap, 10f);
        text.GetLayout(measurer, 70f, 100f, out _);
        var calls = measurer.Calls;
        text.GetLayout(measurer, 70f, 100f, out _);
        // Assigning an equal value must not discard the stored layout.
        text.Value = "one two three";
        text.GetLayout(measurer, 70f, 100f, out _);
        Assert.Equal(calls, measurer.Calls);
        text.Value = "one two four";
        text.GetLayout(measurer, 70f, 100f, out _);
        Assert.True(measurer.Calls > calls);
    }

    [Fact]
    public void Overflow_leaves_the_text_and_size_alone()
    {
        var text = NewText("a very long label indeed", TextFit.Overflow, 10f);
        // The text would need 24 × 10 = 240 units and the box offers 10, but this mode neither
        // breaks nor shrinks it.
        var laid = new string(text.GetLayout(new MonoMeasurer(), 10f, 10f, out var size));
        Assert.Equal("a very long label indeed", laid);
        Assert.Equal(10f, size);
    }
}
