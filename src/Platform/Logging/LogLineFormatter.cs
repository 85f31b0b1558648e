namespace Platform;

/// <summary>
/// Builds one log line ("[date ]HH:mm:ss.fff [level] message") in a reused buffer, so a frame that
/// logs allocates nothing. Not thread-safe: each sink owns one and is called under the log's lock.
/// </summary>
internal sealed class LogLineFormatter
{
    private char[] _buffer = new char[256];
    private int _length;

    public ReadOnlySpan<char> Line => _buffer.AsSpan(0, _length);

    // PERF: called for every line written; digits and names are copied by hand, no string is built.
    public ReadOnlySpan<char> Format(DateTime time, LogLevel level, string message, bool withDate)
    {
        _length = 0;
        if (withDate)
        {
            Digits(time.Year, 4);
            Append('-');
            Digits(time.Month, 2);
            Append('-');
            Digits(time.Day, 2);
            Append(' ');
        }
        Digits(time.Hour, 2);
        Append(':');
        Digits(time.Minute, 2);
        Append(':');
        Digits(time.Second, 2);
        Append('.');
        Digits(time.Millisecond, 3);
        Append(' ');
        Append('[');
        Append(LevelName(level));
        Append(']');
        Append(' ');
        if (message.IndexOf('<') < 0) Append(message);
        else
        {
            // Coloured lines (a knock) are stripped straight into the buffer.
            Reserve(message.Length);
            _length += RichText.StripInto(message, _buffer.AsSpan(_length));
        }
        return Line;
    }

    public static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => "info",
    };

    private void Digits(int value, int width)
    {
        Reserve(width);
        for (var i = width - 1; i >= 0; i--)
        {
            _buffer[_length + i] = (char)('0' + value % 10);
            value /= 10;
        }
        _length += width;
    }

    private void Append(char c)
    {
        Reserve(1);
        _buffer[_length++] = c;
    }

    private void Append(string s)
    {
        Reserve(s.Length);
        s.CopyTo(0, _buffer, _length, s.Length);
        _length += s.Length;
    }

    private void Reserve(int count)
    {
        if (_length + count <= _buffer.Length) return;
        // Grows only for a line longer than any before it.
        Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + count));
    }
}
