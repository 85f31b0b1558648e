using Platform.Rendering;
using static ModelParts;

/// <summary>
/// Builders of the game's models as object trees with renderers: cars with wheels, cones, barriers,
/// poles, barrels, containers, street lamps, traffic lights, parking-slot markings and grounds. Each
/// takes a few sizes and colours; the origin sits on the ground under the model, +Z is its front.
/// Equal models share their meshes.
/// </summary>
public static class Models
{
    /// <summary>Car dimensions in metres: a small hatchback.</summary>
    public const float CarLength = 4.1f;
    public const float CarWidth = 1.72f;
    public const float WheelRadius = 0.34f;
    public const float WheelWidth = 0.24f;
    public const float WheelTrack = 0.8f;
    public const float WheelBase = 1.32f;

    /// <summary>
    /// A car: "Body" (paint, recolourable), "Trim" (glass, lights, bumpers), wheels "WheelFL", "WheelFR",
    /// "WheelRL", "WheelRR" (pivots at the wheel centres), and inactive "BrakeLights" and "ReverseLights".
    /// </summary>
    public static GameObject Car(Color paint, Transform? parent = null, Vector3 position = default, float yaw = 0f)
    {
        var root = Root("Car", parent, position, yaw);
        var body = Cached("car-body", () => new MeshBuilder()
            .RoundedBox(new Vector3(CarWidth, 0.56f, CarLength), 0.22f, 3, new Vector3(0, 0.68f, 0), Color.White)
            .RoundedBox(new Vector3(CarWidth - 0.1f, 0.2f, 0.9f), 0.08f, 2, new Vector3(0, 0.92f, 1.45f), Color.White)
            .RoundedBox(new Vector3(1.4f, 0.09f, 1.7f), 0.04f, 2, new Vector3(0, 1.45f, -0.3f), Color.White)
            .Box(new Vector3(0.08f, 0.06f, 0.16f), new Vector3(-0.93f, 1.0f, 0.55f), Color.White)
            .Box(new Vector3(0.08f, 0.06f, 0.16f), new Vector3(0.93f, 1.0f, 0.55f), Color.White)
            .ToMesh("CarBody"));
        Part("Body", root.Transform, body, GameMaterials.Paint(paint), Vector3.Zero);

        var trim = Cached("car-trim", () => new MeshBuilder()
            .RoundedBox(new Vector3(1.42f, 0.5f, 2.1f), 0.2f, 3, new Vector3(0, 1.18f, -0.25f), ModelParts.Glass)
            .RoundedBox(new Vector3(1.84f, 0.24f, 0.22f), 0.08f, 2, new Vector3(0, 0.46f, 2.0f), ModelParts.DarkTrim)
            .RoundedBox(new Vector3(1.84f, 0.24f, 0.22f), 0.08f, 2, new Vector3(0, 0.46f, -2.0f), ModelParts.DarkTrim)
            .Box(new Vector3(0.9f, 0.14f, 0.04f), new Vector3(0, 0.66f, 2.05f), ModelParts.DarkTrim)
            .RoundedBox(new Vector3(0.36f, 0.14f, 0.06f), 0.03f, 1, new Vector3(-0.6f, 0.76f, 2.03f), new Color(0.98f, 0.97f, 0.9f))
            .RoundedBox(new Vector3(0.36f, 0.14f, 0.06f), 0.03f, 1, new Vector3(0.6f, 0.76f, 2.03f), new Color(0.98f, 0.97f, 0.9f))
            .RoundedBox(new Vector3(0.34f, 0.12f, 0.06f), 0.03f, 1, new Vector3(-0.62f, 0.78f, -2.03f), new Color(0.55f, 0.06f, 0.06f))
            .RoundedBox(new Vector3(0.34f, 0.12f, 0.06f), 0.03f, 1, new Vector3(0.62f, 0.78f, -2.03f), new Color(0.55f, 0.06f, 0.06f))
            .Box(new Vector3(1.74f, 0.1f, 2.2f), new Vector3(0, 0.42f, 0), ModelParts.DarkTrim)
            .ToMesh("CarTrim"));
        Part("Trim", root.Transform, trim, GameMaterials.VertexColored, Vector3.Zero);

        var wheel = Cached("car-wheel", () =>
        {
            var side = Rotation.Euler(0, 0, 90);
            return new MeshBuilder()
                .Cylinder(WheelRadius, WheelWidth, 20, new Vector3(WheelWidth * 0.5f, 0, 0), ModelParts.Rubber, side)
                .Cylinder(0.21f, WheelWidth + 0.02f, 14, new Vector3((WheelWidth + 0.02f) * 0.5f, 0, 0), ModelParts.Rim, side)
                .Cylinder(0.06f, WheelWidth + 0.05f, 8, new Vector3((WheelWidth + 0.05f) * 0.5f, 0, 0), ModelParts.DarkTrim, side)
                .ToMesh("Wheel");
        });
        Part("WheelFL", root.Transform, wheel, GameMaterials.VertexColored, new Vector3(-WheelTrack, WheelRadius, WheelBase));
        Part("WheelFR", root.Transform, wheel, GameMaterials.VertexColored, new Vector3(WheelTrack, WheelRadius, WheelBase));
        Part("WheelRL", root.Transform, wheel, GameMaterials.VertexColored, new Vector3(-WheelTrack, WheelRadius, -WheelBase));
        Part("WheelRR", root.Transform, wheel, GameMaterials.VertexColored, new Vector3(WheelTrack, WheelRadius, -WheelBase));

        var lamp = Cached("car-rear-lamp", () => new MeshBuilder()
            .RoundedBox(new Vector3(0.36f, 0.14f, 0.04f), 0.02f, 1, new Vector3(-0.62f, 0.78f, -2.05f), Color.White)
            .RoundedBox(new Vector3(0.36f, 0.14f, 0.04f), 0.02f, 1, new Vector3(0.62f, 0.78f, -2.05f), Color.White)
            .ToMesh("RearLamps"));
        Part("BrakeLights", root.Transform, lamp, GameMaterials.Lamp(new Color(1f, 0.1f, 0.08f)), Vector3.Zero, castShadows: false).SetActive(false);
        Part("ReverseLights", root.Transform, lamp, GameMaterials.Lamp(new Color(1f, 1f, 0.95f)), new Vector3(0, -0.12f, 0), castShadows: false).SetActive(false);
        return root;
    }

    /// <summary>A traffic cone: orange with a white reflective band on a dark square foot.</summary>
    public static GameObject Cone(Transform? parent = null, Vector3 position = default, float height = 0.72f)
    {
        var mesh = Cached(Key("cone", height), () =>
        {
            var h = height;
            float R(float y) => 0.17f + (0.035f - 0.17f) * (y / h);
            // Three stacked bands on a foot: only the top of the stack has a cap (the others are hidden inside).
            Mesh Bands(MeshBuilder foot, int segments, string name) => foot
                .Frustum(R(0), R(h * 0.38f), h * 0.38f, segments, new Vector3(0, 0.04f, 0), ModelParts.Orange, bottomCap: false, topCap: false)
                .Frustum(R(h * 0.38f), R(h * 0.6f), h * 0.22f, segments, new Vector3(0, 0.04f + h * 0.38f, 0), ModelParts.White, bottomCap: false, topCap: false)
                .Frustum(R(h * 0.6f), R(h), h * 0.4f, segments, new Vector3(0, 0.04f + h * 0.6f, 0), ModelParts.Orange, bottomCap: false)
                .ToMesh(name);
            var foot = new Vector3(0.42f, 0.04f, 0.42f);
            var dark = new Color(0.15f, 0.15f, 0.16f);
            var cone = Bands(new MeshBuilder().RoundedBox(foot, 0.015f, 1, new Vector3(0, 0.02f, 0), dark), 18, "Cone");
            // Seen from further off: the same bands on a plain foot (its 1.5 cm bevel is under a pixel
            // beyond some 12 m), with half the sides.
            cone.Lod = Bands(new MeshBuilder().Box(foot, new Vector3(0, 0.02f, 0), dark), 9, "ConeMid");
            // Beyond some 24 m (some 20 pixels tall at 720p): a flat cut-out of the foot and the bands,
            // 8 triangles against the nearer level's 75, turned to face the viewer and shaded like the
            // round cone. A level of a thousand cones draws most of them so.
            var flat = new MeshBuilder()
                .Plane(foot.X, foot.Y, new Vector3(0, 0.02f, 0), dark, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI * 0.5f))
                .FlatFrustum(R(0), R(h * 0.38f), h * 0.38f, new Vector3(0, 0.04f, 0), ModelParts.Orange)
                .FlatFrustum(R(h * 0.38f), R(h * 0.6f), h * 0.22f, new Vector3(0, 0.04f + h * 0.38f, 0), ModelParts.White)
                .FlatFrustum(R(h * 0.6f), R(h), h * 0.4f, new Vector3(0, 0.04f + h * 0.6f, 0), ModelParts.Orange)
                .ToMesh("ConeFlat");
            flat.FacesViewer = true;
            cone.Lod.Lod = flat;
            return cone;
        });
        var root = Root("Cone", parent, position, 0f);
        Part("Mesh", root.Transform, mesh, GameMaterials.VertexColored, Vector3.Zero);
        return root;
    }

    /// <summary>A light barrier: a striped bar of <paramref name="length"/> on two stands (the "LongBarrier" kind).</summary>
    public static GameObject Barrier(float length, Color stripe, Transform? parent = null, Vector3 position = default, float yaw = 0f)
    {
        var mesh = Cached(Key("barrier", length, stripe.R * 7 + stripe.G * 3 + stripe.B), () =>
        {
            var b = new MeshBuilder();
            var segments = Math.Max(2, (int)MathF.Round(length / 0.5f));
            var seg = length / segments;
            for (var i = 0; i < segments; i++)
                b.Box(new Vector3(seg, 0.16f, 0.06f), new Vector3(-length * 0.5f + seg * (i + 0.5f), 0.95f, 0), i % 2 == 0 ? stripe : ModelParts.White);
            foreach (var x in new[] { -length * 0.5f + 0.2f, length * 0.5f - 0.2f })
            {
                b.Box(new Vector3(0.08f, 0.95f, 0.08f), new Vector3(x, 0.5f, -0.06f), ModelParts.DarkTrim);
                b.Box(new Vector3(0.5f, 0.06f, 0.6f), new Vector3(x, 0.03f, -0.06f), ModelParts.DarkTrim);
            }
            return b.ToMesh("Barrier");
        });
        var root = Root("Barrier", parent, position, yaw);
        Part("Mesh", root.Transform, mesh, GameMaterials.VertexColored, Vector3.Zero);
        return root;
    }

    /// <summary>A concrete road barrier (wide foot, narrow top) with a painted band in <paramref name="band"/>.</summary>
    public static GameObject ConcreteBarrier(float length, Color band, Transform? parent = null, Vector3 position = default, float yaw = 0f)
    {
        var mesh = Cached(Key("concrete", length, band.R * 7 + band.G * 3 + band.B), () => new MeshBuilder()
            .RoundedBox(new Vector3(0.62f, 0.3f, length), 0.04f, 1, new Vector3(0, 0.15f, 0), Color.White)
            .RoundedBox(new Vector3(0.42f, 0.22f, length - 0.02f), 0.04f, 1, new Vector3(0, 0.38f, 0), Color.White)
            .RoundedBox(new Vector3(0.26f, 0.38f, length - 0.04f), 0.05f, 1, new Vector3(0, 0.66f, 0), Color.White)
            .Box(new Vector3(0.27f, 0.12f, length - 0.06f), new Vector3(0, 0.72f, 0), band)
            .ToMesh("ConcreteBarrier"));
        var root = Root("ConcreteBarrier", parent, position, yaw);
        Part("Mesh", root.Transform, mesh, GameMaterials.Concrete, Vector3.Zero);
        return root;
    }

    /// <summary>A bollard: a pole of <paramref name="height"/> in <paramref name="color"/> with a white band.</summary>
    public static GameObject Pole(float height, Color color, Transform? parent = null, Vector3 position = default)
    {
        var mesh = Cached(Key("pole", height, color.R * 7 + color.G * 3 + color.B), () => new MeshBuilder()
            .Cylinder(0.08f, height * 0.75f, 14, Vector3.Zero, color)
            .Cylinder(0.08f, height * 0.12f, 14, new Vector3(0, height * 0.75f, 0), ModelParts.White)
            .Cylinder(0.08f, height * 0.13f - 0.03f, 14, new Vector3(0, height * 0.87f, 0), color)
            .Frustum(0.08f, 0.05f, 0.03f, 14, new Vector3(0, height - 0.03f, 0), color)
            .ToMesh("Pole"));
        var root = Root("Pole", parent, position, 0f);
        Part("Mesh", root.Transform, mesh, GameMaterials.VertexColored, Vector3.Zero);
        return root;
    }

    /// <summary>An oil drum with two rolled rings.</summary>
    public static GameObject Barrel(Color color, Transform? parent = null, Vector3 position = default)
    {
        var ring = new Color(color.R * 0.75f, color.G * 0.75f, color.B * 0.75f);
        var mesh = Cached(Key("barrel", color.R, color.G, color.B), () => new MeshBuilder()
            .Cylinder(0.29f, 0.88f, 20, Vector3.Zero, color)
            .Cylinder(0.3f, 0.04f, 20, new Vector3(0, 0.28f, 0), ring)
            .Cylinder(0.3f, 0.04f, 20, new Vector3(0, 0.58f, 0), ring)
            .Cylinder(0.24f, 0.89f, 20, Vector3.Zero, ring)
            .ToMesh("Barrel"));
        var root = Root("Barrel", parent, position, 0f);
        Part("Mesh", root.Transform, mesh, GameMaterials.VertexColored, Vector3.Zero);
        return root;
    }

    /// <summary>A shipping container of <paramref name="length"/> metres with ribbed sides.</summary>
    public static GameObject Container(float length, Color color, Transform? parent = null, Vector3 position = default, float yaw = 0f)
    {
        var rib = new Color(color.R * 0.82f, color.G * 0.82f, color.B * 0.82f);
        var mesh = Cached(Key("container", length, color.R * 7 + color.G * 3 + color.B), () =>
        {
            var b = new MeshBuilder().Box(new Vector3(2.44f, 2.59f, length), new Vector3(0, 1.295f, 0), color);
            var ribs = (int)(length / 0.6f);
            for (var i = 1; i < ribs; i++)
            {
                var z = -length * 0.5f + length * i / ribs;
                b.Box(new Vector3(2.5f, 2.4f, 0.1f), new Vector3(0, 1.3f, z), rib);
            }
            b.Box(new Vector3(2.5f, 0.14f, length + 0.04f), new Vector3(0, 2.56f, 0), rib);
            b.Box(new Vector3(2.5f, 0.14f, length + 0.04f), new Vector3(0, 0.07f, 0), ModelParts.DarkTrim);
            return b.ToMesh("Container");
        });
        var root = Root("Container", parent, position, yaw);
        Part("Mesh", root.Transform, mesh, GameMaterials.VertexColored, Vector3.Zero);
        return root;
    }

    /// <summary>A street lamp of <paramref name="height"/> with its arm along +Z and a glowing "Lamp" head.</summary>
    public static GameObject StreetLamp(float height, Transform? parent = null, Vector3 position = default, float yaw = 0f)
    {
        var mesh = Cached(Key("streetlamp", height), () => new MeshBuilder()
            .Cylinder(0.14f, 0.4f, 12, Vector3.Zero, ModelParts.DarkTrim)
            .Frustum(0.08f, 0.05f, height, 12, Vector3.Zero, new Color(0.45f, 0.47f, 0.5f))
            .Box(new Vector3(0.07f, 0.07f, 1.3f), new Vector3(0, height - 0.05f, 0.62f), new Color(0.45f, 0.47f, 0.5f))
            .RoundedBox(new Vector3(0.34f, 0.12f, 0.6f), 0.05f, 2, new Vector3(0, height - 0.06f, 1.3f), ModelParts.DarkTrim)
            .ToMesh("StreetLamp"));
        var lens = Cached("streetlamp-lens", () => new MeshBuilder().Box(new Vector3(0.28f, 0.03f, 0.5f), Vector3.Zero, Color.White).ToMesh("LampLens"));
        var root = Root("StreetLamp", parent, position, yaw);
        Part("Mesh", root.Transform, mesh, GameMaterials.VertexColored, Vector3.Zero);
        Part("Lamp", root.Transform, lens, GameMaterials.Lamp(new Color(1f, 0.95f, 0.8f)), new Vector3(0, height - 0.13f, 1.3f), castShadows: false);
        return root;
    }

    /// <summary>
    /// A traffic light facing +Z: pole, housing and three lamp renderers "RedLight", "YellowLight" and
    /// "GreenLight", dark until a property block gives them their lit "_Color".
    /// </summary>
    public static GameObject TrafficLight(Transform? parent = null, Vector3 position = default, float yaw = 0f)
    {
        var frame = Cached("trafficlight", () => new MeshBuilder()
            .Cylinder(0.07f, 2.6f, 12, Vector3.Zero, ModelParts.DarkTrim)
            .RoundedBox(new Vector3(0.38f, 1.05f, 0.28f), 0.06f, 2, new Vector3(0, 3.05f, 0), new Color(0.12f, 0.12f, 0.13f))
            .Box(new Vector3(0.44f, 0.05f, 0.2f), new Vector3(0, 3.45f, 0.18f), new Color(0.1f, 0.1f, 0.11f))
            .Box(new Vector3(0.44f, 0.05f, 0.2f), new Vector3(0, 3.1f, 0.18f), new Color(0.1f, 0.1f, 0.11f))
            .Box(new Vector3(0.44f, 0.05f, 0.2f), new Vector3(0, 2.75f, 0.18f), new Color(0.1f, 0.1f, 0.11f))
            .ToMesh("TrafficLight"));
        var lamp = Cached("trafficlight-lamp", () => new MeshBuilder()
            .Cylinder(0.11f, 0.04f, 16, Vector3.Zero, Color.White, Rotation.Euler(90, 0, 0))
            .ToMesh("TrafficLamp"));
        var root = Root("TrafficLight", parent, position, yaw);
        Part("Mesh", root.Transform, frame, GameMaterials.VertexColored, Vector3.Zero);
        Part("RedLight", root.Transform, lamp, GameMaterials.Lamp(new Color(0.3f, 0.05f, 0.05f)), new Vector3(0, 3.38f, 0.14f), castShadows: false);
        Part("YellowLight", root.Transform, lamp, GameMaterials.Lamp(new Color(0.3f, 0.24f, 0.04f)), new Vector3(0, 3.04f, 0.14f), castShadows: false);
        Part("GreenLight", root.Transform, lamp, GameMaterials.Lamp(new Color(0.04f, 0.25f, 0.08f)), new Vector3(0, 2.7f, 0.14f), castShadows: false);
        return root;
    }

    /// <summary>
    /// Painted markings of a parking slot open towards +Z: renderers "LineLeft", "LineRight" and
    /// "LineBack", coloured through their "_Color" property.
    /// </summary>
    public static GameObject ParkingSlot(float width, float length, Color color, Transform? parent = null, Vector3 position = default, float yaw = 0f, float lineWidth = 0.14f)
    {
        var side = Cached(Key("slot-side", length, lineWidth), () => Meshes.Box(new Vector3(lineWidth, 0.012f, length)));
        var back = Cached(Key("slot-back", width, lineWidth), () => Meshes.Box(new Vector3(width + lineWidth, 0.012f, lineWidth)));
        var root = Root("ParkingSlot", parent, position, yaw);
        var block = new MaterialPropertyBlock();
        block.SetColor(MaterialPropertyBlock.ColorProperty, color);
        foreach (var (name, mesh, at) in new[]
                 {
                     ("LineLeft", side, new Vector3(-width * 0.5f, 0.006f, 0)),
                     ("LineRight", side, new Vector3(width * 0.5f, 0.006f, 0)),
                     ("LineBack", back, new Vector3(0, 0.006f, -length * 0.5f)),
                 })
        {
            var line = Part(name, root.Transform, mesh, GameMaterials.RoadPaint, at, castShadows: false);
            line.GetComponent<MeshRenderer>()!.SetPropertyBlock(block);
        }
        return root;
    }

    /// <summary>A painted straight line on the ground (lane or edge marking).</summary>
    public static GameObject Line(float length, float width, Color color, Transform? parent = null, Vector3 position = default, float yaw = 0f)
    {
        var mesh = Cached(Key("line", length, width), () => Meshes.Box(new Vector3(width, 0.012f, length)));
        var root = Root("Line", parent, position, yaw);
        var block = new MaterialPropertyBlock();
        block.SetColor(MaterialPropertyBlock.ColorProperty, color);
        Part("Paint", root.Transform, mesh, GameMaterials.RoadPaint, new Vector3(0, 0.006f, 0), castShadows: false)
            .GetComponent<MeshRenderer>()!.SetPropertyBlock(block);
        return root;
    }

    /// <summary>A flat ground of <paramref name="width"/> × <paramref name="depth"/> metres (no shadow casting).</summary>
    public static GameObject Ground(string name, float width, float depth, Material material, Transform? parent = null, Vector3 position = default)
    {
        var mesh = Cached(Key("ground", width, depth), () => Meshes.Plane(width, depth));
        var root = Root(name, parent, position, 0f);
        root.AddComponent<MeshRenderer>();
        var renderer = root.GetComponent<MeshRenderer>()!;
        renderer.Mesh = mesh;
        renderer.Material = material;
        renderer.CastShadows = false;
        return root;
    }
}
