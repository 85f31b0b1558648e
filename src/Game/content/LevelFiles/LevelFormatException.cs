/// <summary>A level file that cannot be played: names the file and the field at fault.</summary>
public sealed class LevelFormatException : Exception
{
    public LevelFormatException(string fileName, string field, string problem)
        : base("Level file " + fileName + ": " + (field.Length == 0 ? "" : field + ": ") + problem)
    {
        FileName = fileName;
        Field = field;
        Problem = problem;
    }

    public string FileName { get; }

    /// <summary>JSON path of the bad field, e.g. "objects[2].size"; empty for the document itself.</summary>
    public string Field { get; }

    public string Problem { get; }
}
