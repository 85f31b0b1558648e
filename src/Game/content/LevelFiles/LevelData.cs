/// <summary>A level as read from its file: where the car starts, the ground, the surroundings and the placed objects.</summary>
public sealed class LevelData
{
    public LevelData(string fileName, LevelSpawn spawn, LevelGround? ground, IReadOnlyList<LevelObjectData> objects, LevelEnvironment? environment = null)
    {
        FileName = fileName;
        Spawn = spawn;
        Ground = ground;
        Objects = objects;
        Environment = environment;
    }

    /// <summary>The file the level came from (named in errors and logs).</summary>
    public string FileName { get; }

    public LevelSpawn Spawn { get; }
    public LevelGround? Ground { get; }
    public IReadOnlyList<LevelObjectData> Objects { get; }

    /// <summary>The file's "environment" section; null when it has none (the level number decides).</summary>
    public LevelEnvironment? Environment { get; }
}

/// <summary>The road point under the car's centre, and its heading in degrees about Y (0 faces +Z).</summary>
public readonly record struct LevelSpawn(Vector3 Pos, float Yaw);

/// <summary>The level's road surface: a slab of <see cref="Size"/> (width X, length Z) with its top at y 0, centred on <see cref="Pos"/>.</summary>
public readonly record struct LevelGround(Vector2 Size, Vector3 Pos);

/// <summary>One placed object: a template at a position, with the options its template declares (absent ones hold their defaults).</summary>
public sealed class LevelObjectData
{
    private static readonly IReadOnlyDictionary<string, object> _noOptions = new Dictionary<string, object>();

    public string? Id { get; init; }
    public required string Template { get; init; }
    public Vector3 Pos { get; init; }
    public float Yaw { get; init; }
    public bool Active { get; init; } = true;

    /// <summary>The template's options by name, defaults filled in; an unset reference is absent.</summary>
    public IReadOnlyDictionary<string, object> Options { get; init; } = _noOptions;

    /// <summary>"size": [w, l] or [w, h, l]; empty when the template has a fixed size.</summary>
    public float[] Size => Options.TryGetValue("size", out var v) ? (float[])v : Array.Empty<float>();

    public string[] ToLock => Refs("toLock");
    public string[] ToUnLock => Refs("toUnLock");
    public string[] ToActive => Refs("toActive");
    public string[] ToDeActive => Refs("toDeActive");

    public float Number(string name) => (float)Options[name];
    public bool Flag(string name) => (bool)Options[name];
    public string Choice(string name) => (string)Options[name];

    /// <summary>The id an optional reference names, or null when the file leaves it out.</summary>
    public string? Ref(string name) => Options.TryGetValue(name, out var v) ? (string)v : null;

    public string[] Refs(string name) => Options.TryGetValue(name, out var v) ? (string[])v : Array.Empty<string>();

    /// <summary>The template this object names (the loader has checked it exists).</summary>
    public LevelTemplate Definition => LevelTemplates.Get(Template);
}
