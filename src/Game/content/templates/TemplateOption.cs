/// <summary>How a template option is written in a level file.</summary>
public enum OptionKind
{
    /// <summary>A number within [Min, Max].</summary>
    Number,

    /// <summary>true or false.</summary>
    Flag,

    /// <summary>One of <see cref="TemplateOption.Choices"/>.</summary>
    Choice,

    /// <summary>[w, l], each greater than 0.</summary>
    Size2,

    /// <summary>[w, h, l], each greater than 0.</summary>
    Size3,

    /// <summary>The id of another object in the same file, optionally of one template.</summary>
    Ref,

    /// <summary>A list of ids of other objects in the same file.</summary>
    Refs,
}

/// <summary>
/// One option a template takes in a level file: its name, kind, default, range and whether it is
/// required. The loader validates every object against its template's options and rejects fields
/// a template does not declare.
/// </summary>
public sealed class TemplateOption
{
    private TemplateOption(string name, OptionKind kind, string doc)
    {
        Name = name;
        Kind = kind;
        Doc = doc;
    }

    public string Name { get; }
    public OptionKind Kind { get; }
    public bool Required { get; private init; }

    /// <summary>The value an absent option takes: a float, bool, string, float[] or string[]; null for an unset reference.</summary>
    public object? Default { get; private init; }

    public float Min { get; private init; } = float.MinValue;
    public float Max { get; private init; } = float.MaxValue;
    public string[] Choices { get; private init; } = Array.Empty<string>();

    /// <summary>For <see cref="OptionKind.Number"/>: only whole numbers are allowed.</summary>
    public bool IsWhole { get; private init; }

    /// <summary>For <see cref="OptionKind.Ref"/>: the template the named object must have, or null for any.</summary>
    public string? RefTemplate { get; private init; }

    /// <summary>One line for the level format's documentation.</summary>
    public string Doc { get; }

    /// <summary>For references: the objects named are switched on at some point of the level.</summary>
    public bool SwitchesOn { get; private init; }

    /// <summary>This reference option switches the objects it names on.</summary>
    public TemplateOption SwitchingOn() => new(Name, Kind, Doc)
    {
        Required = Required, Default = Default, Min = Min, Max = Max, Choices = Choices, RefTemplate = RefTemplate, IsWhole = IsWhole, SwitchesOn = true,
    };

    public static TemplateOption Number(string name, float defaultValue, float min, float max, string doc) =>
        new(name, OptionKind.Number, doc) { Default = defaultValue, Min = min, Max = max };

    /// <summary>A whole number within [min, max].</summary>
    public static TemplateOption Whole(string name, int defaultValue, int min, int max, string doc) =>
        new(name, OptionKind.Number, doc) { Default = (float)defaultValue, Min = min, Max = max, IsWhole = true };

    public static TemplateOption Flag(string name, bool defaultValue, string doc) =>
        new(name, OptionKind.Flag, doc) { Default = defaultValue };

    public static TemplateOption Choice(string name, string defaultValue, string[] choices, string doc) =>
        new(name, OptionKind.Choice, doc) { Default = defaultValue, Choices = choices };

    public static TemplateOption Size2(bool required, string doc) =>
        new("size", OptionKind.Size2, doc) { Required = required, Default = Array.Empty<float>() };

    public static TemplateOption Size3(bool required, string doc) =>
        new("size", OptionKind.Size3, doc) { Required = required, Default = Array.Empty<float>() };

    public static TemplateOption Ref(string name, string? template, bool required, string doc) =>
        new(name, OptionKind.Ref, doc) { Required = required, RefTemplate = template };

    public static TemplateOption Refs(string name, string doc) =>
        new(name, OptionKind.Refs, doc) { Default = Array.Empty<string>() };

    /// <summary>The shape of the value, for error messages and the docs.</summary>
    public string Shape => Kind switch
    {
        OptionKind.Number => (IsWhole ? "a whole number from " : "a number from ") + Format(Min) + " to " + Format(Max),
        OptionKind.Flag => "true or false",
        OptionKind.Choice => "one of " + string.Join(", ", Choices),
        OptionKind.Size2 => "[w, l]",
        OptionKind.Size3 => "[w, h, l]",
        OptionKind.Ref => RefTemplate == null ? "the id of an object" : "the id of a \"" + RefTemplate + "\"",
        _ => "an array of ids",
    };

    private static string Format(float v) => v.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
}
