/*
 * Takes level JSON from disk or from a string and produces a LevelData, or throws at the first
 * problem found. LoadFile only fetches the text; Parse does the rest, building one JsonFields
 * whose error factory holds the file name and passing it to each section reader. Objects take two
 * passes: ReadObjects first reads them all and records their ids, then checks the references
 * between them. What an object may contain comes from its template's option list, so ReadObject
 * and ReadOption are driven by that data. The extension methods at the end add the level's limits
 * to the shared reads.
 */
using System.Text.Json;
using Platform.Content;

/// <summary>
/// Reads and validates one level file against the templates' declared options. Every problem throws
/// <see cref="LevelFormatException"/> naming the file and the field: bad JSON, a missing or mistyped
/// field, an unknown field or template, a value out of range, an unknown or repeated id, a reference
/// to an object of the wrong template.
/// </summary>
public static class LevelLoader
{
    /// <summary>Furthest a position may lie from the origin, in metres; keeps typos from building a level 10 km wide.</summary>
    public const float MaxCoordinate = 2000f;

    /// <summary>Largest size of any object or ground side, in metres.</summary>
    public const float MaxSize = 2000f;

    /// <summary>
    /// Comments in a level file are skipped, but a trailing comma or nesting deeper than 16 fails
    /// the parse and is reported as invalid JSON.
    /// </summary>
    private static readonly JsonDocumentOptions _options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = false, MaxDepth = 16 };
    private static readonly string[] _rootFields = { "spawn", "ground", "environment", "objects" };
    private static readonly string[] _spawnFields = { "pos", "yaw" };
    private static readonly string[] _groundFields = { "size", "pos" };
    /// <summary>
    /// Fields accepted on an object whatever its template; ReadObject adds the template's own
    /// option names to a copy of this list.
    /// </summary>
    private static readonly string[] _commonFields = { "id", "template", "pos", "yaw", "active" };

    /// <summary>
    /// Turns the usual file failures into LevelFormatException, the one type LevelLibrary.TryLoad
    /// catches, so an unreadable file is logged rather than ending the game. Errors carry the bare
    /// file name, not the whole path.
    /// </summary>
    public static LevelData LoadFile(string path)
    {
        var name = Path.GetFileName(path);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new LevelFormatException(name, "", "cannot be read (" + e.Message + ")");
        }
        return Parse(name, text);
    }

    public static LevelData Parse(string fileName, string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, _options);
        }
        catch (JsonException e)
        {
            throw new LevelFormatException(fileName, "", "is not valid JSON (line " + ((e.LineNumber ?? 0) + 1) + ": " + FirstSentence(e.Message) + ")");
        }
        // Elements are only valid until the document is disposed, so the readers copy values out
        // into strings, floats and arrays, and no JsonElement may be kept in the result.
        using (doc)
        {
            var ctx = new JsonFields((field, problem) => new LevelFormatException(fileName, field, problem));
            var root = doc.RootElement;
            ctx.Expect(root, JsonValueKind.Object, "", "an object");
            ctx.CheckFields(root, "", _rootFields);
            var spawn = ReadSpawn(ctx, ctx.Required(root, "spawn", ""));
            LevelGround? ground = root.TryGetProperty("ground", out var g) ? ReadGround(ctx, g) : null;
            var environment = root.TryGetProperty("environment", out var env) ? LevelEnvironmentReader.Read(ctx, env) : null;
            var objects = ReadObjects(ctx, ctx.Required(root, "objects", ""));
            return new LevelData(fileName, spawn, ground, objects, environment);
        }
    }

    private static LevelSpawn ReadSpawn(JsonFields ctx, JsonElement e)
    {
        ctx.Expect(e, JsonValueKind.Object, "spawn", "an object");
        ctx.CheckFields(e, "spawn", _spawnFields);
        var pos = ctx.Vector3(ctx.Required(e, "pos", "spawn"), "spawn.pos");
        // The limit of 3600 degrees allows ten full turns either way; the angle is kept as
        // written, not wrapped to 0 .. 360.
        var yaw = e.TryGetProperty("yaw", out var y) ? ctx.Number(y, "spawn.yaw", 3600f) : 0f;
        return new LevelSpawn(pos, yaw);
    }

    private static LevelGround ReadGround(JsonFields ctx, JsonElement e)
    {
        ctx.Expect(e, JsonValueKind.Object, "ground", "an object");
        ctx.CheckFields(e, "ground", _groundFields);
        var size = ctx.Sizes(ctx.Required(e, "size", "ground"), "ground.size", 2);
        var pos = e.TryGetProperty("pos", out var p) ? ctx.Vector3(p, "ground.pos") : Vector3.Zero;
        return new LevelGround(new Vector2(size[0], size[1]), pos);
    }

    /// <summary>
    /// The list keeps file order, and each item adds one entry or throws, so a list index is also
    /// the index shown in error paths and stored in ids.
    /// </summary>
    private static List<LevelObjectData> ReadObjects(JsonFields ctx, JsonElement e)
    {
        ctx.Expect(e, JsonValueKind.Array, "objects", "an array");
        var list = new List<LevelObjectData>();
        // Maps an id to its object's index. Comparison is ordinal, so "Gate" and "gate" are two
        // different ids.
        var ids = new Dictionary<string, int>(StringComparer.Ordinal);
        var index = 0;
        foreach (var item in e.EnumerateArray())
        {
            var at = "objects[" + index + "]";
            var obj = ReadObject(ctx, item, at);
            if (obj.Id != null)
            {
                if (ids.TryGetValue(obj.Id, out var first))
                    throw ctx.Error(at + ".id", "\"" + obj.Id + "\" is already used by objects[" + first + "]");
                // Recorded only after the duplicate check, so the message can name the earlier
                // object. Objects without an id are never entered and cannot be referenced.
                ids[obj.Id] = index;
            }
            list.Add(obj);
            index++;
        }
        // References may name objects further down the file, so resolve them once all are read.
        for (var i = 0; i < list.Count; i++)
        {
            var o = list[i];
            foreach (var option in o.Definition.Options)
            {
                var at = "objects[" + i + "]." + option.Name;
                // A list may point at objects of any template, hence the null; a single reference
                // is held to the template its option declares. A left-out list reads as empty and
                // a left-out reference as null, so neither is checked.
                if (option.Kind == OptionKind.Refs) CheckRefs(ctx, ids, list, o.Refs(option.Name), at, null);
                else if (option.Kind == OptionKind.Ref && o.Ref(option.Name) is { } id) CheckRef(ctx, ids, list, id, at, option.RefTemplate);
            }
        }
        return list;
    }

    /// <summary>
    /// The template is read before the field names are checked, because it decides which names are
    /// allowed. Reference options are only checked for form here, since the objects they name may
    /// not have been read yet.
    /// </summary>
    private static LevelObjectData ReadObject(JsonFields ctx, JsonElement e, string at)
    {
        ctx.Expect(e, JsonValueKind.Object, at, "an object");
        var templateElement = ctx.Required(e, "template", at);
        var name = ctx.String(templateElement, at + ".template");
        if (!LevelTemplates.TryGet(name, out var template))
            throw ctx.Error(at + ".template", "unknown template \"" + name + "\" (known: " + string.Join(", ", LevelTemplates.Names) + ")");

        var allowed = new List<string>(_commonFields);
        foreach (var option in template.Options) allowed.Add(option.Name);
        ctx.CheckFields(e, at, allowed, "template \"" + name + "\"");

        string? id = null;
        if (e.TryGetProperty("id", out var idElement))
        {
            id = ctx.String(idElement, at + ".id");
            // An empty id is refused instead of being treated as absent; leaving the field out is
            // the way to have no id.
            if (id.Length == 0) throw ctx.Error(at + ".id", "must not be empty");
        }
        var pos = ctx.Vector3(ctx.Required(e, "pos", at), at + ".pos");
        var yaw = e.TryGetProperty("yaw", out var y) ? ctx.Number(y, at + ".yaw", 3600f) : 0f;
        // The fallback is the template's own default, which may differ from the true that
        // LevelObjectData starts with.
        var active = e.TryGetProperty("active", out var a) ? ctx.Flag(a, at + ".active") : template.DefaultActive;
        var options = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var option in template.Options)
        {
            var path = at + "." + option.Name;
            // Three outcomes for an option: read when present, an error when required, otherwise
            // the default. With no default the name stays out of the dictionary, which Ref and
            // Refs accept but Number, Flag and Choice do not, as they index it directly.
            if (e.TryGetProperty(option.Name, out var value)) options[option.Name] = ReadOption(ctx, option, value, path);
            else if (option.Required) throw ctx.Error(path, "is required for template \"" + name + "\" (" + option.Shape + ")");
            else if (option.Default != null) options[option.Name] = option.Default;
        }
        return new LevelObjectData { Id = id, Template = name, Pos = pos, Yaw = yaw, Active = active, Options = options };
    }

    /// <summary>
    /// The boxed type must match the cast in LevelObjectData: float for Number, bool for Flag,
    /// string for Choice and Ref, float[] for sizes, string[] for Refs. Unboxing needs the exact
    /// type, so returning an int here would make Number throw.
    /// </summary>
    private static object ReadOption(JsonFields ctx, TemplateOption option, JsonElement e, string at)
    {
        switch (option.Kind)
        {
            case OptionKind.Number:
                var number = ctx.Range(e, at, option.Min, option.Max);
                // A whole number is still returned as a float: 3 is stored as 3f, and 3.5 is
                // refused.
                if (option.IsWhole && number != MathF.Floor(number)) throw ctx.Error(at, "must be a whole number");
                return number;
            case OptionKind.Flag:
                return ctx.Flag(e, at);
            case OptionKind.Choice:
                var text = ctx.String(e, at);
                if (Array.IndexOf(option.Choices, text) < 0) throw ctx.Error(at, "must be " + option.Shape + ", not \"" + text + "\"");
                return text;
            case OptionKind.Size2:
                return ctx.Sizes(e, at, 2);
            case OptionKind.Size3:
                return ctx.Sizes(e, at, 3);
            case OptionKind.Ref:
                var id = ctx.String(e, at);
                if (id.Length == 0) throw ctx.Error(at, "must not be empty");
                return id;
            default:
                // Reached by Refs and by any kind without a case above. The array check must
                // precede GetArrayLength, which throws InvalidOperationException on other kinds.
                // An empty array is valid and gives no references.
                if (e.ValueKind != JsonValueKind.Array) throw ctx.Error(at, "must be an array of ids, not " + JsonFields.Describe(e));
                var result = new string[e.GetArrayLength()];
                for (var i = 0; i < result.Length; i++) result[i] = ctx.String(e[i], at + "[" + i + "]");
                return result;
        }
    }

    private static void CheckRefs(JsonFields ctx, Dictionary<string, int> ids, List<LevelObjectData> list, string[] refs, string at, string? template)
    {
        // The entry's index joins the path, so a bad second id is reported at, for example,
        // "objects[4].toLock[1]".
        for (var i = 0; i < refs.Length; i++) CheckRef(ctx, ids, list, refs[i], at + "[" + i + "]", template);
    }

    /// <summary>
    /// Needs the finished ids and list from the first pass. Existence is tested first because the
    /// template comparison uses the index found; a null template skips that comparison.
    /// </summary>
    private static void CheckRef(JsonFields ctx, Dictionary<string, int> ids, List<LevelObjectData> list, string id, string at, string? template)
    {
        if (!ids.TryGetValue(id, out var index)) throw ctx.Error(at, "no object has id \"" + id + "\"");
        if (template != null && list[index].Template != template)
            throw ctx.Error(at, "\"" + id + "\" is a \"" + list[index].Template + "\", not a \"" + template + "\"");
    }

    /// <summary>
    /// The JSON parser's messages go on with position details after the first sentence, which would
    /// repeat the line number. "Bad value. LineNumber: 3 | BytePositionInLine: 5." becomes "Bad
    /// value"; a message without ". " only loses its final full stop.
    /// </summary>
    private static string FirstSentence(string message)
    {
        var cut = message.IndexOf(". ", StringComparison.Ordinal);
        return cut < 0 ? message.TrimEnd('.') : message[..cut];
    }
}

/// <summary>The level file's own reads on top of the shared ones: positions, sizes and bounded numbers.</summary>
internal static class LevelFieldReads
{
    /// <summary>
    /// The limit is applied on both sides of zero, so it must be given as a positive number.
    /// </summary>
    public static float Number(this JsonFields r, JsonElement e, string at, float limit) => r.Range(e, at, -limit, limit);

    public static Vector3 Vector3(this JsonFields r, JsonElement e, string at)
    {
        // The length is checked before indexing, so a short array gives an error naming the field
        // instead of an index exception.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 3) throw r.Error(at, "must be [x, y, z], not " + JsonFields.Describe(e));
        const float max = LevelLoader.MaxCoordinate;
        return new Vector3(r.Number(e[0], at + "[0]", max), r.Number(e[1], at + "[1]", max), r.Number(e[2], at + "[2]", max));
    }

    /// <summary>
    /// Returns exactly count numbers in file order, so a two-number size holds width then length,
    /// and a three-number size has height in the middle. The message knows only these two shapes,
    /// so count must be 2 or 3.
    /// </summary>
    public static float[] Sizes(this JsonFields r, JsonElement e, string at, int count)
    {
        var shape = count == 2 ? "[w, l]" : "[w, h, l]";
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count) throw r.Error(at, "must be " + shape + ", not " + JsonFields.Describe(e));
        var result = new float[count];
        for (var i = 0; i < count; i++)
        {
            result[i] = r.Number(e[i], at + "[" + i + "]", LevelLoader.MaxSize);
            // The range above also admits zero and negatives, so they are refused here: [4, 0]
            // fails at index 1. Written as a negated test, it would refuse NaN too.
            if (!(result[i] > 0f)) throw r.Error(at + "[" + i + "]", "must be greater than 0");
        }
        return result;
    }
}
