/*
 * Builds a fixed scene from constants. Build first resets the render settings and aims the
 * existing main camera, then adds a sun and hangs the ground, kerbs, car and props under a single
 * "Showcase" root. Positions are relative to that root: the asphalt's top lies at y = 0, and the
 * lot covers x from -15 to 15 and z from -16 to 40. Kerbs depends on those same edges, so resizing
 * the lot means changing both places.
 */
using Platform.Rendering;

/// <summary>
/// A small lit parking lot with a car, cones, barriers and slot markings: stands in for the level
/// content of the gameplay scene and shows off the renderer.
/// </summary>
public static class RenderShowcase
{
    private static readonly Color Yellow = new(1f, 0.8f, 0.1f);
    private static readonly Color LineWhite = new(0.95f, 0.95f, 0.93f);

    public static void Build()
    {
        RenderSettings.Reset();
        var camera = Engine.Current.Find("Main Camera")?.GetComponent<Camera>();
        // Without a main camera only the aiming is skipped; the light and the models are still
        // built.
        if (camera != null)
        {
            camera.ClearMode = CameraClearMode.Sky;
            camera.FieldOfView = 55f;
            camera.NearClip = 0.2f;
            camera.FarClip = 600f;
            camera.Transform.Position = new Vector3(0f, 2.7f, -7.2f);
            // LookAt works from the current position, so it has to follow the assignment above.
            // The view drops 1.8 over 10.2 units, about 10 degrees down.
            camera.Transform.LookAt(new Vector3(0f, 0.9f, 3f));
        }

        var sun = new GameObject("Directional Light");
        sun.Transform.Rotation = Rotation.Euler(50f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Intensity = 0.95f;

        var root = new GameObject("Showcase");
        var t = root.Transform;
        // The grass sits 0.02 below the asphalt; at equal height the two surfaces would flicker
        // where they overlap.
        Models.Ground("Grass", 400f, 400f, GameMaterials.Grass, t, new Vector3(0, -0.02f, 0));
        Models.Ground("Lot", 30f, 56f, GameMaterials.Asphalt, t, new Vector3(0, 0f, 12f));
        Kerbs(t);

        Models.Car(new Color(0.86f, 0.12f, 0.1f), t, new Vector3(0, 0, 0));

        for (var i = 0; i < 6; i++)
        {
            // The row is centred on x = 0: the six slots run from -8.1 to -8.1 + 5 * 3.24 = 8.1.
            var x = -8.1f + i * 3.24f;
            Models.ParkingSlot(2.9f, 5.4f, i == 2 ? Yellow : LineWhite, t, new Vector3(x, 0f, 30f), 180f);
        }
        // z runs from -8 to 22, which gives eleven marks centred from z = -6 to z = 24.
        for (var z = -8f; z < 24f; z += 3f) Models.Line(1.6f, 0.14f, LineWhite, t, new Vector3(0f, 0f, z + 2f));

        for (var i = 0; i < 6; i++)
        {
            Models.Cone(t, new Vector3(-3.4f, 0, 4f + i * 3f));
            Models.Cone(t, new Vector3(3.4f, 0, 4f + i * 3f));
        }
        Models.Cone(t, new Vector3(-1.2f, 0, 22f));
        Models.Cone(t, new Vector3(1.4f, 0, 21.2f));

        Models.Barrier(3.2f, new Color(0.9f, 0.1f, 0.1f), t, new Vector3(6.5f, 0, 8f), 90f);
        for (var i = 0; i < 5; i++)
            Models.ConcreteBarrier(2.4f, i % 2 == 0 ? new Color(0.9f, 0.15f, 0.12f) : LineWhite, t, new Vector3(-12.5f, 0, 2f + i * 2.5f));
        Models.Container(6f, new Color(0.15f, 0.4f, 0.7f), t, new Vector3(11.5f, 0, 20f), 8f);
        Models.Container(6f, new Color(0.85f, 0.45f, 0.1f), t, new Vector3(11.8f, 0, 12.5f), -4f);
        Models.Barrel(new Color(0.1f, 0.45f, 0.75f), t, new Vector3(8.4f, 0, 16f));
        Models.Barrel(new Color(0.9f, 0.7f, 0.1f), t, new Vector3(8.9f, 0, 16.7f));
        Models.Pole(1f, Yellow, t, new Vector3(-5.5f, 0, 26f));
        Models.Pole(1f, Yellow, t, new Vector3(5.5f, 0, 26f));
        Models.TrafficLight(t, new Vector3(4.6f, 0, 14f), 180f);
        Models.StreetLamp(6f, t, new Vector3(-14.5f, 0, 18f), 90f);
        Models.StreetLamp(6f, t, new Vector3(14.5f, 0, 4f), -90f);
    }

    private static void Kerbs(Transform t)
    {
        var concrete = GameMaterials.Concrete;
        var side = ModelPartsMesh(0.4f, 0.16f, 56f);
        // The end kerbs are 30.8 long, the lot's 30 plus 0.4 for each side kerb, so the corners
        // close.
        var end = ModelPartsMesh(30.8f, 0.16f, 0.4f);
        Kerb("KerbLeft", t, side, concrete, new Vector3(-15.2f, 0.08f, 12f));
        Kerb("KerbRight", t, side, concrete, new Vector3(15.2f, 0.08f, 12f));
        Kerb("KerbFar", t, end, concrete, new Vector3(0f, 0.08f, 40.2f));
        Kerb("KerbNear", t, end, concrete, new Vector3(0f, 0.08f, -16.2f));
    }

    /// <summary>
    /// The size is part of the cache key, so the side and end kerbs get separate meshes while each
    /// pair shares one.
    /// </summary>
    private static Mesh ModelPartsMesh(float x, float y, float z) => ModelParts.Cached(ModelParts.Key("kerb", x, y, z), () => Meshes.Box(new Vector3(x, y, z)));

    private static void Kerb(string name, Transform parent, Mesh mesh, Material material, Vector3 at) =>
        ModelParts.Part(name, parent, mesh, material, at);
}
