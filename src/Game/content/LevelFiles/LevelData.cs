/// <summary>A level as read from its file: where the car starts, the ground, and the placed objects.</summary>
public sealed class LevelData
{
    public LevelData(string fileName, LevelSpawn spawn, LevelGround? ground, IReadOnlyList<LevelObjectData> objects)
    {
        FileName = fileName;
        Spawn = spawn;
        Ground = ground;
        Objects = objects;
    }

    /// <summary>The file the level came from (named in errors and logs).</summary>
    public string FileName { get; }

    public LevelSpawn Spawn { get; }
    public LevelGround? Ground { get; }
    public IReadOnlyList<LevelObjectData> Objects { get; }
}

/// <summary>The road point under the car's centre, and its heading in degrees about Y (0 faces +Z).</summary>
public readonly record struct LevelSpawn(Vector3 Pos, float Yaw);

/// <summary>The level's road surface: a slab of <see cref="Size"/> (width X, length Z) with its top at y 0, centred on <see cref="Pos"/>.</summary>
public readonly record struct LevelGround(Vector2 Size, Vector3 Pos);

/// <summary>One placed object: a template at a position, with the options its template allows.</summary>
public sealed class LevelObjectData
{
    public string? Id { get; init; }
    public required string Template { get; init; }
    public Vector3 Pos { get; init; }
    public float Yaw { get; init; }

    /// <summary>[w, l] for slots, [w, h, l] for boxes; empty when the template has a fixed size.</summary>
    public float[] Size { get; init; } = Array.Empty<float>();

    public bool Active { get; init; } = true;
    public string[] ToLock { get; init; } = Array.Empty<string>();
    public string[] ToUnLock { get; init; } = Array.Empty<string>();
    public string[] ToActive { get; init; } = Array.Empty<string>();
    public string[] ToDeActive { get; init; } = Array.Empty<string>();
}
