using Platform.Physics;

/// <summary>
/// Turns level data into scene objects: a level group holding the ground and every placed object,
/// each built by its template, then wired (activation lists, barriers) once all exist.
/// </summary>
public static class LevelObjectFactory
{
    /// <summary>Friction of the road surface.</summary>
    public const float GroundFriction = 1f;

    /// <summary>Builds the level's objects under a new group <paramref name="name"/> (inactive, as the set-up expects).</summary>
    public static LevelBuild Build(LevelData level, string name, Transform parent, Vector2 carFootprint)
    {
        var group = new GameObject(name, parent);
        group.SetActive(false);
        var built = new LevelBuild(level, group, carFootprint);
        if (level.Ground is { } ground) TemplateParts.Surface(Ground(group.Transform, "Ground", ground.Size, ground.Pos), ground.Size, 0f, false);

        var objects = new GameObject[level.Objects.Count];
        for (var i = 0; i < objects.Length; i++)
        {
            var data = level.Objects[i];
            var go = data.Definition.Build(data, built);
            go.Transform.LocalPosition = data.Pos;
            go.Transform.LocalRotation = Platform.Rotation.Euler(0f, data.Yaw, 0f);
            if (data.Definition.Role is TemplateRole.Solid or TemplateRole.Light || go.CompareTag(Tags.ObstacleLayer)) ObstacleAnimation.Prepare(go);
            if (data.Id != null)
            {
                go.Name = data.Id;
                built.ById[data.Id] = go;
            }
            objects[i] = go;
        }
        for (var i = 0; i < objects.Length; i++)
        {
            var data = level.Objects[i];
            data.Definition.Link(data, objects[i], built);
            if (!data.Active) objects[i].SetActive(false);
        }
        return built;
    }

    /// <summary>A static road slab with its top at y 0, tagged "Ground".</summary>
    public static GameObject Ground(Transform? parent, string name, Vector2 size, Vector3 pos, float topY = 0f)
    {
        var go = new GameObject(name, parent) { Tag = Tags.Ground };
        go.Transform.LocalPosition = pos;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(size.X, 1f, size.Y);
        box.Center = new Vector3(0f, topY - 0.5f, 0f);
        box.Friction = GroundFriction;
        return go;
    }

    /// <summary>The object's size in metres (w, h, l), from the file or the template's fixed size.</summary>
    public static Vector3 SizeOf(LevelObjectData data) => data.Definition.SizeOf(data);
}
