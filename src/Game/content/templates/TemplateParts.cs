using Platform.Physics;
using Platform.Rendering;

/// <summary>
/// Building blocks the templates share: box colliders standing on the road, trigger volumes, light
/// obstacle bodies, and models whose single mesh moves onto the object itself (so a knocked
/// obstacle, whose own renderer flashes, lights up).
/// </summary>
public static class TemplateParts
{
    public static readonly Color BarrierRed = new(0.9f, 0.12f, 0.1f);
    public static readonly Color Yellow = new(1f, 0.8f, 0.1f);
    public static readonly Color ContainerBlue = new(0.15f, 0.4f, 0.7f);

    /// <summary>An object with a box collider of <paramref name="size"/> standing on its position.</summary>
    public static GameObject Solid(LevelBuild level, string name, string tag, Vector3 size)
    {
        var go = new GameObject(name, level.Group.Transform) { Tag = tag };
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0f, size.Y / 2f, 0f);
        return go;
    }

    public static GameObject Trigger(LevelBuild level, string name, string tag, Vector3 size)
    {
        var go = Solid(level, name, tag, size);
        go.GetComponent<BoxCollider>()!.IsTrigger = true;
        return go;
    }

    /// <summary>A box trigger volume as a child of <paramref name="parent"/>, centred at <paramref name="center"/>.</summary>
    public static GameObject ChildTrigger(Transform parent, string name, Vector3 center, Vector3 size)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = center;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return go;
    }

    /// <summary>A solid with the rigid body of a light obstacle; the set-up makes it kinematic in mode 3.</summary>
    public static GameObject LightObstacle(LevelBuild level, string name, string tag, Vector3 size, ObstacleBody body)
    {
        var go = Solid(level, name, tag, size);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = body.Mass;
        rb.Drag = body.Drag;
        rb.AngularDrag = body.AngularDrag;
        rb.CenterOfMass = new Vector3(0f, size.Y * 0.35f, 0f);
        return go;
    }

    /// <summary>A plain box mesh standing on the object's position.</summary>
    public static void Box(GameObject go, string meshName, Vector3 size, Material material)
    {
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = ModelParts.Cached(ModelParts.Key(meshName, size.X, size.Y, size.Z), () => new MeshBuilder { UvPerMetre = 0.5f }.Box(size, new Vector3(0f, size.Y / 2f, 0f), Color.White).ToMesh(meshName));
        renderer.Material = material;
    }

    /// <summary>Moves a single-mesh model's renderer onto <paramref name="go"/>; multi-part models stay as children.</summary>
    public static void Hoist(GameObject go, GameObject model)
    {
        var part = model.Transform.ChildCount == 1 ? model.Transform.GetChild(0).GameObject.GetComponent<MeshRenderer>() : null;
        if (part == null || part.Transform.LocalPosition != Vector3.Zero) return;
        var own = go.AddComponent<MeshRenderer>();
        own.Mesh = part.Mesh;
        own.Material = part.Material;
        own.CastShadows = part.CastShadows;
        go.Engine.DestroyImmediate(model);
    }

    /// <summary>A chequered band across <paramref name="width"/> on the road: <paramref name="rows"/> rows of 0.5 m squares centred on the object.</summary>
    public static void Chequers(Transform parent, float width, int rows)
    {
        const float square = 0.5f;
        var count = Math.Max(2, (int)(width / square));
        var w = width / count;
        var dark = new Color(0.1f, 0.1f, 0.1f);
        for (var row = 0; row < rows; row++)
            for (var i = 0; i < count; i++)
                Models.Line(square, w, (i + row) % 2 == 0 ? Color.White : dark, parent, new Vector3(-width / 2f + w * (i + 0.5f), 0f, (row - (rows - 1) / 2f) * square));
    }

    /// <summary>Road and grass surfaces; the visual's top is the collider's top.</summary>
    public static void Surface(GameObject go, Vector2 size, float topY, bool grass) =>
        Models.Ground(grass ? "Grass" : "Road", size.X, size.Y, grass ? GameMaterials.Grass : GameMaterials.Asphalt, go.Transform, new Vector3(0f, topY, 0f));
}
