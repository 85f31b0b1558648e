/// <summary>What a template's objects are to the car and to the level checks.</summary>
public enum TemplateRole
{
    /// <summary>Static geometry the car cannot pass (walls, heavy obstacles, posts).</summary>
    Solid,

    /// <summary>A light obstacle with a body; pushed when hit.</summary>
    Light,

    /// <summary>A trigger volume or marking the car drives through.</summary>
    Volume,

    /// <summary>A point with no collider (checkpoints).</summary>
    Marker,
}

/// <summary>Rigid-body values of a light obstacle: given at set-up (kinematic) and on every contact.</summary>
public readonly record struct ObstacleBody(float Mass, bool Gravity, float Drag = ObstacleBody.DefaultDrag, float AngularDrag = ObstacleBody.DefaultAngularDrag)
{
    public const float DefaultDrag = 1.5f;
    public const float DefaultAngularDrag = 0.05f;
}

/// <summary>
/// One kind of level object, complete: its name in level files, its options (validated by the
/// loader), its tag, body and role, its size, and how it is built. Register a new template with one
/// line in <see cref="LevelTemplates"/>.
/// </summary>
public abstract class LevelTemplate
{
    private static readonly TemplateOption[] _none = Array.Empty<TemplateOption>();

    protected LevelTemplate(string name) => Name = name;

    /// <summary>The name level files use in "template".</summary>
    public string Name { get; }

    /// <summary>The tag of the built object; the collision rules read it.</summary>
    public virtual string Tag => Tags.Untagged;

    public virtual TemplateRole Role => TemplateRole.Solid;

    /// <summary>Set for light obstacles: the body the set-up and the push give them.</summary>
    public virtual ObstacleBody? Body => null;

    /// <summary>Whether an object is switched on at the start when its file does not say.</summary>
    public virtual bool DefaultActive => true;

    /// <summary>True for objects the car must reach (slots, finishes): the checks want them on the ground.</summary>
    public virtual bool MustLieOnGround => false;

    /// <summary>The options beyond the ones every object has (id, template, pos, yaw, active).</summary>
    public virtual IReadOnlyList<TemplateOption> Options => _none;

    /// <summary>One line for the level format's documentation.</summary>
    public abstract string Description { get; }

    /// <summary>The object's box in metres (w, h, l) about its position, before its yaw; zero when it has none.</summary>
    public virtual Vector3 SizeOf(LevelObjectData data) => data.Size.Length == 3 ? new Vector3(data.Size[0], data.Size[1], data.Size[2]) : Vector3.Zero;

    /// <summary>Builds the object under <see cref="LevelBuild.Group"/>; the caller places, names and activates it.</summary>
    public abstract GameObject Build(LevelObjectData data, LevelBuild level);

    /// <summary>Wires references to other objects once the whole level is built.</summary>
    public virtual void Link(LevelObjectData data, GameObject built, LevelBuild level)
    {
    }

    /// <summary>The option named <paramref name="name"/>, or null.</summary>
    public TemplateOption? Option(string name)
    {
        var options = Options;
        for (var i = 0; i < options.Count; i++)
            if (options[i].Name == name) return options[i];
        return null;
    }
}
