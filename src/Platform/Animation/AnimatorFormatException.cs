namespace Platform.Animation;

/// <summary>An animation definition that cannot be used: names the file and the field at fault.</summary>
public sealed class AnimatorFormatException : Exception
{
    public AnimatorFormatException(string fileName, string field, string problem)
        : base("Animation file " + fileName + ": " + (field.Length == 0 ? "" : field + ": ") + problem)
    {
        FileName = fileName;
        Field = field;
    }

    public string FileName { get; }

    /// <summary>JSON path of the bad field, e.g. "states.Open.tracks[0].to"; empty for the document itself.</summary>
    public string Field { get; }
}
