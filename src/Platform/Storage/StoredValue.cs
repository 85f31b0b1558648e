namespace Platform.Storage;

/// <summary>One value in memory: text when <see cref="Text"/> is set, else the integer. A struct so ints are not boxed.</summary>
internal readonly struct StoredValue
{
    public readonly int Int;
    public readonly string? Text;

    private StoredValue(int i, string? text)
    {
        Int = i;
        Text = text;
    }

    public bool IsText => Text is not null;

    public static StoredValue Of(int value) => new(value, null);
    public static StoredValue Of(string value) => new(0, value);

    public bool SameAs(StoredValue other) => IsText ? string.Equals(Text, other.Text, StringComparison.Ordinal) : !other.IsText && Int == other.Int;

    public object Boxed => IsText ? Text! : Int;
}
