/*
 * Gives a bare level object its visible form, choosing a builder by template. Dress passes the
 * prop models through Hoist, which moves a lone mesh onto the object's own renderer; walls get
 * that renderer directly, while a finish line stays a row of child strips. Surface and
 * SlotMarkings are separate entry points for grounds and parking slots.
 */
using Platform.Rendering;

/// <summary>
/// The looks of level objects, built from the game's models. Single-mesh models hand their
/// renderer to the object itself, so a knocked obstacle (whose own renderer flashes) lights up.
/// </summary>
public static class LevelVisuals
{
    public static readonly Color SlotPaint = new(0.96f, 0.96f, 0.93f);
    public static readonly Color SlotDone = new(0.2f, 0.85f, 0.3f);
    public static readonly Color BarrierRed = new(0.9f, 0.12f, 0.1f);
    public static readonly Color Yellow = new(1f, 0.8f, 0.1f);
    public static readonly Color ContainerBlue = new(0.15f, 0.4f, 0.7f);
    public static readonly Color FinishGreen = new(0.2f, 0.9f, 0.35f, 0.35f);

    /// <summary>
    /// A template not listed here leaves the object without a visual. Barrels have a fixed size;
    /// the other models read only the dimension passed to them.
    /// </summary>
    public static void Dress(GameObject go, string template, Vector3 size)
    {
        switch (template)
        {
            case LevelTemplates.Cone: Hoist(go, Models.Cone(go.Transform, Vector3.Zero, size.Y)); break;
            case LevelTemplates.LongBarrier: Hoist(go, Models.Barrier(size.X, BarrierRed, go.Transform)); break;
            case LevelTemplates.ConcreteBarrier: Hoist(go, Models.ConcreteBarrier(size.X, BarrierRed, go.Transform)); break;
            case LevelTemplates.ColorBarrier: Hoist(go, Models.Barrier(size.X, Yellow, go.Transform)); break;
            case LevelTemplates.Pole: Hoist(go, Models.Pole(size.Y, Yellow, go.Transform)); break;
            case LevelTemplates.Barrel: Hoist(go, Models.Barrel(ContainerBlue, go.Transform)); break;
            case LevelTemplates.Container: Hoist(go, Models.Container(size.Z, ContainerBlue, go.Transform)); break;
            case LevelTemplates.Wall: Box(go, size, GameMaterials.Concrete); break;
            case LevelTemplates.Finish: FinishLine(go, size); break;
        }
    }

    /// <summary>Road and grass surfaces; the visual's top is the collider's top.</summary>
    public static void Surface(GameObject go, Vector2 size, float topY, bool grass) =>
        Models.Ground(grass ? "Grass" : "Road", size.X, size.Y, grass ? GameMaterials.Grass : GameMaterials.Asphalt, go.Transform, new Vector3(0f, topY, 0f));

    /// <summary>A slot's painted outline; returns the renderers the slot recolours.</summary>
    public static Renderer[] SlotMarkings(GameObject slot, Vector2 size)
    {
        var markings = Models.ParkingSlot(size.X, size.Y, SlotPaint, slot.Transform);
        // ParkingSlot leaves the +Z side open, and this strip closes it. Yaw 90 turns its length
        // from Z to X, and the extra 0.14 matches ParkingSlot's default line width, so a 2.5 m
        // slot gets a 2.64 m strip that reaches the outer edges of both side lines.
        var front = Models.Line(size.X + 0.14f, 0.14f, SlotPaint, markings.Transform, new Vector3(0f, 0f, size.Y / 2f), 90f);
        front.Name = "LineFront";
        // Collected after the front line is attached, so its renderer, which sits on the "Paint"
        // child, is recoloured too.
        return markings.GetComponentsInChildren<Renderer>(true);
    }

    private static void FinishLine(GameObject go, Vector3 size)
    {
        // Rounding down keeps squares at least 0.5 m wide from 1 m upwards: 3.2 m gives 6 squares
        // of about 0.533 m, the first centred at x = -1.333. Shorter lines still get two.
        var squares = Math.Max(2, (int)(size.X / 0.5f));
        var w = size.X / squares;
        for (var i = 0; i < squares; i++)
        {
            var color = i % 2 == 0 ? Color.White : new Color(0.1f, 0.1f, 0.1f);
            Models.Line(0.5f, w, color, go.Transform, new Vector3(-size.X / 2f + w * (i + 0.5f), 0f, 0f));
        }
    }

    private static void Box(GameObject go, Vector3 size, Material material)
    {
        var renderer = go.AddComponent<MeshRenderer>();
        // The half-height offset rests the wall's base on the object's origin.
        renderer.Mesh = ModelParts.Cached(ModelParts.Key("wall", size.X, size.Y, size.Z), () => new MeshBuilder { UvPerMetre = 0.5f }.Box(size, new Vector3(0f, size.Y / 2f, 0f), Color.White).ToMesh("Wall"));
        renderer.Material = material;
    }

    private static void Hoist(GameObject go, GameObject model)
    {
        var part = model.Transform.ChildCount == 1 ? model.Transform.GetChild(0).GameObject.GetComponent<MeshRenderer>() : null;
        // The object's renderer draws at its origin, so a part with an offset would shift; such
        // models, and those with several parts, stay as children. The model root's own position
        // and yaw are not checked, so build it with the defaults.
        if (part == null || part.Transform.LocalPosition != Vector3.Zero) return;
        var own = go.AddComponent<MeshRenderer>();
        own.Mesh = part.Mesh;
        own.Material = part.Material;
        own.CastShadows = part.CastShadows;
        // Left in place, the model would draw the same mesh a second time.
        go.Engine.DestroyImmediate(model);
    }
}
