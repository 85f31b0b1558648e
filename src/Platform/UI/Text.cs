using System.Text;

namespace Platform.UI;

/// <summary>
/// A text label. Setting the same text again costs nothing; changed text is re-encoded to UTF-8 once
/// (for the renderer) and numbers can be set without making strings (<see cref="SetNumber(int)"/>).
/// </summary>
public sealed class Text : Graphic
{
    private char[] _chars = new char[32];
    private int _length;
    private string? _string = string.Empty;
    private byte[] _utf8 = new byte[64];
    private int _utf8Length;
    private bool _encoded = true;

    public Text() => RaycastTarget = false;

    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get; set; } = 40f;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Wrap or shrink text that does not fit the rectangle (see <see cref="TextFit"/>).</summary>
    public TextFit Fit { get; set; } = TextFit.Overflow;

    /// <summary>The smallest size shrinking may go to; 0 means 60 % of <see cref="FontSize"/>.</summary>
    public float MinFontSize { get; set; }

    private char[] _laid = new char[32];
    private int _laidLength;
    private float _laidSize;
    private (int Version, float W, float H, float Size, TextFit Fit, ITextMeasurer? By) _laidFor;
    private byte[] _laidUtf8 = new byte[64];
    private int _laidUtf8Length;

    /// <summary>
    /// The text laid into a box of canvas units with <see cref="Fit"/>: the characters (line breaks
    /// added) and the font size that fits. PERF: computed again only after the text, size or box changed.
    /// </summary>
    public ReadOnlySpan<char> GetLayout(ITextMeasurer measurer, float boxWidth, float boxHeight, out float fontSize)
    {
        Relayout(measurer, boxWidth, boxHeight);
        fontSize = _laidSize;
        return _laid.AsSpan(0, _laidLength);
    }

    /// <summary>As <see cref="GetLayout"/>, as NUL-terminated UTF-8 for the renderer.</summary>
    public ReadOnlySpan<byte> GetLayoutUtf8(ITextMeasurer measurer, float boxWidth, float boxHeight, out float fontSize)
    {
        Relayout(measurer, boxWidth, boxHeight);
        fontSize = _laidSize;
        return _laidUtf8.AsSpan(0, _laidUtf8Length + 1);
    }

    /// <summary>The laid-out text with the estimated measurer, for dumps and tests (allocates).</summary>
    public string LaidOutText(float boxWidth, float boxHeight, out float fontSize) =>
        new(GetLayout(EstimatedTextMeasurer.Instance, boxWidth, boxHeight, out fontSize));

    private void Relayout(ITextMeasurer measurer, float boxWidth, float boxHeight)
    {
        var key = (Version, boxWidth, boxHeight, FontSize, Fit, measurer);
        if (_laidFor == key) return;
        _laidFor = key;
        var size = FontSize;
        if (Fit == TextFit.Overflow)
        {
            if (_laid.Length < _length) _laid = new char[Math.Max(_length, _laid.Length * 2)];
            _chars.AsSpan(0, _length).CopyTo(_laid);
            _laidLength = _length;
        }
        else
        {
            var min = MinFontSize > 0f ? MinFontSize : FontSize * 0.6f;
            _laidLength = TextLayout.Fit(Chars, Fit, boxWidth, boxHeight, ref size, min, measurer, ref _laid);
        }
        _laidSize = size;
        var needed = Encoding.UTF8.GetMaxByteCount(_laidLength) + 1;
        if (_laidUtf8.Length < needed) _laidUtf8 = new byte[Math.Max(needed, _laidUtf8.Length * 2)];
        _laidUtf8Length = Encoding.UTF8.GetBytes(_laid.AsSpan(0, _laidLength), _laidUtf8);
        _laidUtf8[_laidUtf8Length] = 0;
    }

    /// <summary>Times the text was re-encoded (tests check that unchanged text is not).</summary>
    public int EncodeCount { get; private set; }

    /// <summary>Bumped on every change of the text.</summary>
    public int Version { get; private set; }

    public ReadOnlySpan<char> Chars => _chars.AsSpan(0, _length);

    public string Value
    {
        get => _string ??= new string(_chars, 0, _length);
        set => SetText(value.AsSpan(), value);
    }

    public void SetText(ReadOnlySpan<char> text) => SetText(text, null);

    // PERF: number formats go into a stack buffer and are compared before anything is stored.
    public void SetNumber(int value)
    {
        Span<char> buffer = stackalloc char[16];
        value.TryFormat(buffer, out var n, default, System.Globalization.CultureInfo.InvariantCulture);
        SetText(buffer[..n]);
    }

    public void SetNumber(float value, int decimals)
    {
        Span<char> buffer = stackalloc char[32];
        Span<char> format = stackalloc char[3];
        format[0] = 'F';
        format[1] = (char)('0' + Math.Clamp(decimals, 0, 9));
        value.TryFormat(buffer, out var n, format[..2], System.Globalization.CultureInfo.InvariantCulture);
        SetText(buffer[..n]);
    }

    /// <summary>The text as NUL-terminated UTF-8, encoded again only after a change.</summary>
    public ReadOnlySpan<byte> GetUtf8()
    {
        if (!_encoded)
        {
            var needed = Encoding.UTF8.GetMaxByteCount(_length) + 1;
            if (_utf8.Length < needed) _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
            _utf8Length = Encoding.UTF8.GetBytes(_chars.AsSpan(0, _length), _utf8);
            _utf8[_utf8Length] = 0;
            _encoded = true;
            EncodeCount++;
        }
        return _utf8.AsSpan(0, _utf8Length + 1);
    }

    private void SetText(ReadOnlySpan<char> text, string? asString)
    {
        if (text.SequenceEqual(Chars)) return;
        if (_chars.Length < text.Length) _chars = new char[Math.Max(text.Length, _chars.Length * 2)];
        text.CopyTo(_chars);
        _length = text.Length;
        _string = asString;
        _encoded = false;
        Version++;
    }
}
