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
