/*
 * Turns a level's data into a flat play rectangle and fills the ground round it with one of ten
 * sets of scenery. Build seeds a SceneryBatch from the kind, runs the matching scene method and
 * then has the batch make its renderers. Scene methods choose positions through Perimeter (rows
 * along the edges) or Outside (random scatter) and add shapes to the batch, often through small
 * model helpers such as Office or PineTree. All of them draw from the batch's one random sequence,
 * so adding, removing or reordering a draw changes everything placed after it in that scene.
 */
using Platform.Rendering;

/// <summary>The rectangle the level is played on (XZ, metres); scenery stays outside it.</summary>
public readonly record struct PlayArea(Vector2 Min, Vector2 Max)
{
    /// <summary>
    /// Vector2.Y holds world Z throughout this type, so Center.Y is a Z coordinate.
    /// </summary>
    public Vector2 Center => (Min + Max) * 0.5f;
    public Vector2 Half => (Max - Min) * 0.5f;

    /// <summary>
    /// A positive margin grows the rectangle on all four sides. The comparisons are strict, so a
    /// point exactly on the grown edge counts as outside.
    /// </summary>
    public bool Contains(Vector2 p, float margin) =>
        p.X > Min.X - margin && p.X < Max.X + margin && p.Y > Min.Y - margin && p.Y < Max.Y + margin;

    /// <summary>The level's road, or 60 m around its spawn when it drives on the plane.</summary>
    public static PlayArea Of(LevelData? level)
    {
        // Ground.Pos is the middle of the road and Size its full extent, so half the size goes
        // each way: a centre of (0, 50) and a size of (20, 100) give (-10, 0) to (10, 100).
        if (level?.Ground is { } g)
        {
            var c = new Vector2(g.Pos.X, g.Pos.Z);
            return new PlayArea(c - g.Size * 0.5f, c + g.Size * 0.5f);
        }
        // Without a level the square is centred on the origin, from (-30, -30) to (30, 30).
        var s = level == null ? Vector2.Zero : new Vector2(level.Spawn.Pos.X, level.Spawn.Pos.Z);
        return new PlayArea(s - new Vector2(30f, 30f), s + new Vector2(30f, 30f));
    }
}

/// <summary>
/// The ten surroundings of the numbered levels, one per band of five levels, built in code from
/// simple shapes around the play area: a city block, an industrial park, an old town, a container
/// depot, a desert, countryside, a snowfield, a park, a pine forest and a harbour on the sea.
/// </summary>
public static class SurroundingsModels
{
    /// <summary>
    /// The index is the kind: it must agree with the cases in Build and with the band order of
    /// GroundMaterials, and EnvironmentBuilder makes one placeholder per entry.
    /// </summary>
    public static readonly string[] Names =
    {
        "city", "industrial", "oldTown", "depot", "desert", "countryside", "snowfield", "park", "forest", "harbour",
    };

    /// <summary>
    /// Must stay the index of "harbour" in Names; EnvironmentBuilder hands it on to tell which
    /// surroundings go with the sea.
    /// </summary>
    public const int Harbour = 9;

    /// <summary>How far beyond the play area's far (+Z) edge the harbour's quay and the sea begin (m).</summary>
    public const float QuayDistance = 8f;

    /// <summary>Distance from the play area's edge to the nearest scenery (m).</summary>
    public const float Margin = 10f;

    /// <summary>How far out scenery reaches (m beyond the play area's edge); fog hides what lies further.</summary>
    public const float Reach = 140f;

    public static int Count => Names.Length;

    /// <summary>Builds surroundings <paramref name="kind"/> under <paramref name="parent"/>.</summary>
    public static void Build(int kind, Transform parent, PlayArea area)
    {
        // The seed depends on the kind alone (17 for kind 0, 7936 for kind 1), so the same kind
        // round the same play area comes out the same every time.
        var s = new SceneryBatch((uint)(kind * 7919 + 17));
        switch (kind)
        {
            case 0: City(s, area); break;
            case 1: Industrial(s, area); break;
            case 2: OldTown(s, area); break;
            case 3: Depot(s, area); break;
            case 4: Desert(s, area); break;
            case 5: Countryside(s, area); break;
            case 6: Snowfield(s, area); break;
            case 7: Park(s, area); break;
            case 8: Forest(s, area); break;
            default: HarbourSide(s, area); break;
        }
        // Has to come last, because only here do the collected shapes become renderers. The clamp
        // keeps the name lookup in range for any kind that fell through to the default case.
        s.Finish(parent, Names[Math.Clamp(kind, 0, Names.Length - 1)]);
    }

    private static readonly Color[] Offices = { new(0.72f, 0.7f, 0.66f), new(0.55f, 0.58f, 0.62f), new(0.8f, 0.76f, 0.68f), new(0.46f, 0.5f, 0.56f), new(0.66f, 0.52f, 0.44f) };
    private static readonly Color[] Pastels = { new(0.93f, 0.84f, 0.66f), new(0.86f, 0.66f, 0.56f), new(0.94f, 0.92f, 0.86f), new(0.72f, 0.8f, 0.7f), new(0.9f, 0.78f, 0.5f) };
    private static readonly Color[] Boxes = { new(0.7f, 0.18f, 0.14f), new(0.15f, 0.4f, 0.7f), new(0.2f, 0.55f, 0.3f), new(0.85f, 0.55f, 0.12f), new(0.5f, 0.5f, 0.52f), new(0.55f, 0.2f, 0.45f) };
    private static readonly Color Glass = new(0.2f, 0.28f, 0.36f);
    private static readonly Color Roof = new(0.3f, 0.3f, 0.32f);
    private static readonly Color Tiles = new(0.62f, 0.26f, 0.18f);
    private static readonly Color Trunk = new(0.36f, 0.24f, 0.14f);
    private static readonly Color Pine = new(0.16f, 0.36f, 0.2f);
    private static readonly Color Leaf = new(0.3f, 0.55f, 0.22f);
    private static readonly Color SnowWhite = new(0.93f, 0.95f, 0.98f);
    private static readonly Color Steel = new(0.55f, 0.57f, 0.6f);
    private static readonly Color Concrete = new(0.68f, 0.67f, 0.64f);
    private static readonly Color SandDune = new(0.86f, 0.72f, 0.5f);
    private static readonly Color RockBrown = new(0.6f, 0.45f, 0.32f);
    private static readonly Color Mesa = new(0.62f, 0.36f, 0.22f);

    /// <summary>
    /// One low-poly ball, cached by key and shared; dunes, bushes, rocks, tree crowns and the pond
    /// are this mesh under different scales and tints.
    /// </summary>
    private static Mesh Ball => ModelParts.Cached("scenery-ball", () => Meshes.Sphere(1f, 7, 5));

    /// <summary>Rows of buildings along each side of the play area, then a second, taller row behind.</summary>
    private static void City(SceneryBatch s, PlayArea area)
    {
        // Widths reach 14 m on a 16 m pitch, and the 1 m jitter can bring two centres as close as
        // 14 m, so neighbours along one side touch at worst. The taller row keeps the same balance
        // with 20 m on a 22 m pitch.
        Perimeter(s, area, Margin + 6f, 16f, (at, yaw) => Office(s, at, yaw, s.Range(10f, 14f), s.Range(8f, 22f)));
        Perimeter(s, area, Margin + 34f, 22f, (at, yaw) => Office(s, at, yaw, s.Range(14f, 20f), s.Range(20f, 48f)));
        Perimeter(s, area, Margin - 2f, 9f, (at, _) => LampPost(s, at));
    }

    private static void Industrial(SceneryBatch s, PlayArea area)
    {
        Perimeter(s, area, Margin + 12f, 34f, (at, yaw) =>
        {
            var w = s.Range(22f, 30f);
            var d = s.Range(14f, 20f);
            var h = s.Range(7f, 11f);
            var wall = s.Pick(new[] { new Color(0.62f, 0.64f, 0.66f), new Color(0.5f, 0.58f, 0.62f), new Color(0.7f, 0.66f, 0.58f) });
            // The builder is fetched through s.B for every shape rather than kept in a local,
            // because the getter is what starts a new mesh when the current one is nearly full.
            // Box takes its centre, hence the half height added to the position.
            s.B.Box(new Vector3(w, h, d), at + new Vector3(0, h * 0.5f, 0), wall, Rotation.Euler(0, yaw, 0));
            s.B.Box(new Vector3(w + 0.6f, 0.6f, d + 0.6f), at + new Vector3(0, h + 0.3f, 0), Roof, Rotation.Euler(0, yaw, 0));
            // The doors are one box running right through the hall, 10 cm deeper than it, so they
            // show 5 cm proud on both the front and the back.
            s.B.Box(new Vector3(w * 0.3f, h * 0.55f, d + 0.1f), at + new Vector3(0, h * 0.28f, 0), new Color(0.36f, 0.4f, 0.44f), Rotation.Euler(0, yaw, 0));
        });
        for (var i = 0; i < 14; i++)
        {
            var at = Outside(s, area, Margin + 30f, Reach);
            if (s.Next() < 0.5f)
            {
                var r = s.Range(3f, 6f);
                var h = s.Range(6f, 12f);
                // Cylinders and frustums stand on the point they are given, unlike boxes, so the
                // tank's lid goes at exactly its height h.
                s.B.Cylinder(r, h, 14, at, new Color(0.82f, 0.82f, 0.8f));
                s.B.Frustum(r, r * 0.3f, 1.2f, 14, at + new Vector3(0, h, 0), Steel);
            }
            else
            {
                var h = s.Range(22f, 40f);
                s.B.Frustum(1.6f, 1.1f, h, 10, at, new Color(0.62f, 0.36f, 0.3f));
                s.B.Cylinder(1.15f, 1.6f, 10, at + new Vector3(0, h - 3f, 0), SnowWhite);
            }
        }
    }

    private static void OldTown(SceneryBatch s, PlayArea area)
    {
        Perimeter(s, area, Margin + 5f, 10f, (at, yaw) => House(s, at, yaw, s.Range(7f, 9f), s.Range(5f, 9f)));
        Perimeter(s, area, Margin + 20f, 11f, (at, yaw) => House(s, at, yaw, s.Range(7f, 10f), s.Range(6f, 12f)));
        for (var i = 0; i < 40; i++) RoundTree(s, Outside(s, area, Margin + 30f, Reach), s.Range(0.8f, 1.3f));
        var church = Outside(s, area, Margin + 45f, Margin + 60f);
        s.B.Box(new Vector3(6f, 26f, 6f), church + new Vector3(0, 13f, 0), new Color(0.82f, 0.78f, 0.7f));
        // A four-sided frustum is sized by its corner radius and needs a 45 degree turn to line up
        // with a box. Here 4.4 m gives sides about 3.1 m from the axis, just over the tower's 3 m.
        s.B.Frustum(4.4f, 0f, 10f, 4, church + new Vector3(0, 26f, 0), new Color(0.3f, 0.42f, 0.4f), Rotation.Euler(0, 45, 0));
    }

    private static void Depot(SceneryBatch s, PlayArea area)
    {
        Perimeter(s, area, Margin + 4f, 7f, (at, yaw) =>
        {
            // The cast drops the fraction: a draw of 0.5 gives 1 + (int)1.5 = 2 containers. They
            // are 2.55 m high on a 2.6 m step, which leaves a 5 cm gap between layers.
            var levels = 1 + (int)(s.Next() * 3f);
            for (var k = 0; k < levels; k++)
                s.B.Box(new Vector3(6f, 2.55f, 2.4f), at + new Vector3(0, 1.3f + k * 2.6f, 0), s.Pick(Boxes), Rotation.Euler(0, yaw + 90f, 0));
        });
        Perimeter(s, area, Margin + 26f, 40f, (at, yaw) =>
        {
            s.B.Box(new Vector3(30f, 9f, 18f), at + new Vector3(0, 4.5f, 0), new Color(0.74f, 0.72f, 0.66f), Rotation.Euler(0, yaw, 0));
            s.B.Frustum(13f, 0f, 3f, 4, at + new Vector3(0, 9f, 0), Roof, Rotation.Euler(0, yaw + 45f, 0));
        });
        Perimeter(s, area, Margin - 3f, 30f, (at, _) =>
        {
            s.B.Cylinder(0.25f, 18f, 8, at, Steel);
            s.B.Box(new Vector3(2.4f, 0.9f, 0.5f), at + new Vector3(0, 18f, 0), new Color(0.96f, 0.95f, 0.85f));
        });
    }

    private static void Desert(SceneryBatch s, PlayArea area)
    {
        for (var i = 0; i < 60; i++)
        {
            var at = Outside(s, area, Margin + 8f, Reach);
            // The ball is centred on the ground, so only its upper half shows as a dune.
            s.Add(Ball, at, new Vector3(s.Range(10f, 26f), s.Range(3f, 9f), s.Range(8f, 16f)), s.Range(0f, 180f), Shade(SandDune, s.Range(0.92f, 1.04f)));
        }
        for (var i = 0; i < 30; i++)
        {
            var at = Outside(s, area, Margin, Reach);
            var h = s.Range(3f, 6f);
            var green = new Color(0.3f, 0.5f, 0.28f);
            s.B.Cylinder(0.35f, h, 8, at, green);
            // The side arm starts at 0.45 of the height and ends at 0.8; the small box below
            // bridges the gap between it and the stem.
            s.B.Cylinder(0.25f, h * 0.35f, 6, at + new Vector3(0.55f, h * 0.45f, 0), green);
            s.B.Box(new Vector3(0.6f, 0.3f, 0.3f), at + new Vector3(0.3f, h * 0.45f, 0), green);
        }
        for (var i = 0; i < 10; i++)
        {
            var at = Outside(s, area, Margin + 70f, Reach);
            var r = s.Range(14f, 26f);
            s.B.Frustum(r, r * 0.75f, s.Range(14f, 26f), 7, at, Shade(Mesa, s.Range(0.9f, 1.1f)), Rotation.Euler(0, s.Range(0f, 90f), 0));
        }
        for (var i = 0; i < 25; i++)
            s.Add(Ball, Outside(s, area, Margin, Reach), new Vector3(s.Range(0.6f, 2f), s.Range(0.4f, 1.2f), s.Range(0.6f, 2f)), s.Range(0f, 180f), RockBrown);
    }

    private static void Countryside(SceneryBatch s, PlayArea area)
    {
        var fieldColors = new[] { new Color(0.42f, 0.62f, 0.26f), new Color(0.78f, 0.7f, 0.36f), new Color(0.34f, 0.52f, 0.22f), new Color(0.55f, 0.44f, 0.3f) };
        var c = area.Center;
        const float size = 40f;
        // The 11 by 11 cells reach 220 m from the centre each way, whatever the size of the play
        // area.
        for (var gx = -5; gx <= 5; gx++)
            for (var gz = -5; gz <= 5; gz++)
            {
                var p = c + new Vector2(gx * size, gz * size);
                // Half a cell is added because the test is on the cell's centre: a kept 40 m
                // square then stays at least Margin clear of the play area. Skipped cells draw no
                // random numbers.
                if (area.Contains(p, Margin + size * 0.5f)) continue;
                s.B.Plane(size - 2f, size - 2f, new Vector3(p.X, 0.01f, p.Y), s.Pick(fieldColors));
                s.B.Box(new Vector3(size, 1.2f, 1f), new Vector3(p.X, 0.6f, p.Y + size * 0.5f), new Color(0.2f, 0.42f, 0.18f));
                // Trees stand at -20, -10, 0 and 10 m along the hedge; the 20 m spot is left out
                // because it is the next cell's first.
                for (var k = 0; k < 4; k++)
                    if (s.Next() < 0.45f) RoundTree(s, new Vector3(p.X - size * 0.5f + k * size * 0.25f, 0, p.Y + size * 0.5f), s.Range(1.3f, 2f));
                if (s.Next() < 0.2f)
                    for (var k = 0; k < 4; k++)
                        s.B.Cylinder(0.7f, 1.2f, 10, new Vector3(p.X + k * 2.2f - 3f, 0, p.Y), new Color(0.86f, 0.76f, 0.42f), Rotation.Euler(0, 0, 90));
            }
        for (var i = 0; i < 7; i++)
        {
            var at = Outside(s, area, Margin + 12f, Margin + 70f);
            var yaw = s.Range(0f, 90f);
            s.B.Box(new Vector3(12f, 6f, 8f), at + new Vector3(0, 3f, 0), new Color(0.62f, 0.16f, 0.12f), Rotation.Euler(0, yaw, 0));
            s.B.Frustum(7.6f, 0f, 4f, 4, at + new Vector3(0, 6f, 0), new Color(0.3f, 0.3f, 0.3f), Rotation.Euler(0, yaw + 45f, 0));
        }
    }

    private static void Snowfield(SceneryBatch s, PlayArea area)
    {
        for (var i = 0; i < 70; i++)
            s.Add(Ball, Outside(s, area, Margin, Reach), new Vector3(s.Range(3f, 12f), s.Range(0.8f, 3f), s.Range(3f, 10f)), s.Range(0f, 180f), Shade(SnowWhite, s.Range(0.94f, 1f)));
        for (var i = 0; i < 140; i++) PineTree(s, Outside(s, area, Margin + 6f, Reach), s.Range(4f, 11f), true);
        for (var i = 0; i < 6; i++)
        {
            var at = Outside(s, area, Margin + 80f, Reach);
            var r = s.Range(20f, 34f);
            var h = r * s.Range(0.9f, 1.3f);
            s.B.Cone(r, h, 7, at, new Color(0.52f, 0.55f, 0.62f));
            // At 0.6 of its height the mountain's radius is 0.4 r, so a cap 0.4 as wide and 0.4 as
            // high follows the same slope to the same tip. With r and h both 30, the cap starts at
            // 18 m with a 12 m radius.
            s.B.Cone(r * 0.4f, h * 0.4f, 7, at + new Vector3(0, h * 0.6f, 0), SnowWhite);
        }
    }

    private static void Park(SceneryBatch s, PlayArea area)
    {
        for (var i = 0; i < 90; i++) RoundTree(s, Outside(s, area, Margin + 2f, Reach), s.Range(0.9f, 1.6f));
        for (var i = 0; i < 60; i++)
            s.Add(Ball, Outside(s, area, Margin, Reach), new Vector3(s.Range(1f, 2f), s.Range(0.7f, 1.2f), s.Range(1f, 2f)), s.Range(0f, 180f), new Color(0.24f, 0.48f, 0.2f));
        Perimeter(s, area, Margin - 3f, 14f, (at, yaw) =>
        {
            var turn = Rotation.Euler(0, yaw, 0);
            s.B.Box(new Vector3(1.8f, 0.08f, 0.5f), at + new Vector3(0, 0.45f, 0), new Color(0.5f, 0.34f, 0.2f), turn);
            // The back rest is off the bench's axis, so its offset must be turned with the bench;
            // at local -Z it ends up on the side away from the play area. The seat and base lie on
            // the axis and need only their own rotation.
            s.B.Box(new Vector3(1.8f, 0.5f, 0.08f), at + Vector3.Transform(new Vector3(0, 0.75f, -0.25f), turn), new Color(0.5f, 0.34f, 0.2f), turn);
            s.B.Box(new Vector3(1.6f, 0.42f, 0.4f), at + new Vector3(0, 0.21f, 0), new Color(0.2f, 0.2f, 0.22f), turn);
        });
        Perimeter(s, area, Margin - 5f, 18f, (at, _) => LampPost(s, at));
        var pond = Outside(s, area, Margin + 20f, Margin + 40f);
        // The ball is flattened to 1 m and sunk by 0.9 m, so just a shallow cap about 0.1 m high
        // shows as water.
        s.Add(Ball, pond + new Vector3(0, -0.9f, 0), new Vector3(14f, 1f, 9f), 0f, new Color(0.2f, 0.42f, 0.55f));
    }

    private static void Forest(SceneryBatch s, PlayArea area)
    {
        for (var i = 0; i < 320; i++)
        {
            var at = Outside(s, area, Margin, Reach);
            PineTree(s, at, s.Range(5f, 14f), false);
        }
        for (var i = 0; i < 40; i++)
            s.Add(Ball, Outside(s, area, Margin - 4f, Reach), new Vector3(s.Range(0.5f, 1.6f), s.Range(0.4f, 1f), s.Range(0.5f, 1.6f)), s.Range(0f, 180f), new Color(0.5f, 0.5f, 0.48f));
    }

    /// <summary>Quay, cranes and stacked containers; the sea beyond the far end is the environment's own.</summary>
    private static void HarbourSide(SceneryBatch s, PlayArea area)
    {
        // EnvironmentBuilder.Sea works out the same line and starts the water 0.6 m past it, at
        // the outer face of this 1.2 m thick wall. Change the thickness or the line in both
        // places, or the two no longer meet.
        var quay = area.Max.Y + QuayDistance;
        s.B.Box(new Vector3(600f, 1.4f, 1.2f), new Vector3(area.Center.X, -0.5f, quay), Concrete);
        for (var x = -120f; x <= 120f; x += 12f)
        {
            s.B.Cylinder(0.3f, 0.6f, 10, new Vector3(area.Center.X + x, 0.2f, quay - 1.4f), new Color(0.15f, 0.15f, 0.17f));
        }
        for (var i = 0; i < 3; i++)
        {
            var x = area.Center.X - 50f + i * 50f;
            var orange = new Color(0.9f, 0.42f, 0.1f);
            // The landward legs stand 6 m back from the quay line, which QuayDistance puts 8 m
            // out, so they clear the play area by 1.6 m. A shorter QuayDistance eats into that.
            foreach (var dx in new[] { -5f, 5f })
                foreach (var dz in new[] { -6f, 2f })
                    s.B.Box(new Vector3(0.8f, 26f, 0.8f), new Vector3(x + dx, 13f, quay + dz), orange);
            s.B.Box(new Vector3(12f, 2f, 10f), new Vector3(x, 26f, quay - 2f), orange);
            // The 50 m jib runs from 17 m inland of the quay line to 33 m over the water, so its
            // inner end hangs above the play area at about 27 m.
            s.B.Box(new Vector3(3f, 1.8f, 50f), new Vector3(x, 28f, quay + 8f), orange);
            s.B.Box(new Vector3(4f, 3f, 4f), new Vector3(x, 25f, quay - 5f), new Color(0.9f, 0.9f, 0.88f));
        }
        for (var i = 0; i < 30; i++)
        {
            var at = Outside(s, area, Margin + 4f, Margin + 50f);
            // Six metres is half a container's length, so a stack lying along Z does not pass the
            // quay line. Rejected points are not drawn again, so there may be fewer than 30
            // stacks.
            if (at.Z > quay - 6f) continue;
            var levels = 1 + (int)(s.Next() * 4f);
            // Rounding gives 0, 90 or 180 degrees. As 0 and 180 look alike for a box, about half
            // the stacks lie along Z and half along X.
            var yaw = MathF.Round(s.Range(0f, 2f)) * 90f;
            for (var k = 0; k < levels; k++)
                s.B.Box(new Vector3(2.4f, 2.55f, 12f), at + new Vector3(0, 1.3f + k * 2.6f, 0), s.Pick(Boxes), Rotation.Euler(0, yaw, 0));
        }
        for (var i = 0; i < 5; i++)
        {
            var at = new Vector3(area.Center.X + s.Range(-140f, 140f), 0f, quay + s.Range(30f, 120f));
            // The hull is long in Z, so a yaw of 60 to 120 degrees shows the ships roughly
            // broadside to the quay.
            var yaw = s.Range(-30f, 30f) + 90f;
            var turn = Rotation.Euler(0, yaw, 0);
            var hull = s.Pick(new[] { new Color(0.7f, 0.15f, 0.12f), new Color(0.15f, 0.2f, 0.35f), new Color(0.2f, 0.4f, 0.3f) });
            s.B.Box(new Vector3(7f, 2.4f, 26f), at + new Vector3(0, 0.9f, 0), hull, turn);
            s.B.Box(new Vector3(6f, 4f, 6f), at + Vector3.Transform(new Vector3(0, 4f, -8f), turn), SnowWhite, turn);
        }
    }

    private static void Office(SceneryBatch s, Vector3 at, float yaw, float width, float height)
    {
        var turn = Rotation.Euler(0, yaw, 0);
        var depth = width * s.Range(0.8f, 1.2f);
        s.B.Box(new Vector3(width, height, depth), at + new Vector3(0, height * 0.5f, 0), s.Pick(Offices), turn);
        // Window bands come every 3.2 m and stop 1.5 m short of the top: a 12 m office gets them
        // at 3.2, 6.4 and 9.6 m. Each is a slab through the whole building, 3 cm proud of every
        // wall so that it is not hidden inside or flickering against the wall.
        for (var y = 3.2f; y < height - 1.5f; y += 3.2f)
            s.B.Box(new Vector3(width + 0.06f, 1.4f, depth + 0.06f), at + new Vector3(0, y, 0), Glass, turn);
        s.B.Box(new Vector3(width + 0.3f, 0.6f, depth + 0.3f), at + new Vector3(0, height + 0.3f, 0), Roof, turn);
        if (s.Next() < 0.4f) s.B.Box(new Vector3(width * 0.3f, 2.4f, depth * 0.3f), at + new Vector3(0, height + 1.2f, 0), Steel, turn);
    }

    private static void House(SceneryBatch s, Vector3 at, float yaw, float width, float height)
    {
        var turn = Rotation.Euler(0, yaw, 0);
        s.B.Box(new Vector3(width, height, width), at + new Vector3(0, height * 0.5f, 0), s.Pick(Pastels), turn);
        // The glass is narrower than the house in X but slightly deeper in Z, so windows appear
        // only on the front and back walls.
        for (var y = 1.6f; y < height - 1f; y += 3f)
            s.B.Box(new Vector3(width * 0.7f, 1.1f, width + 0.06f), at + new Vector3(0, y, 0), Glass, turn);
        // The roof's corner radius of 0.76 times the width puts its eaves about 0.54 of the width
        // from the axis, a small overhang past the walls at 0.5.
        s.B.Frustum(width * 0.76f, 0f, width * 0.45f, 4, at + new Vector3(0, height, 0), Shade(Tiles, s.Range(0.85f, 1.1f)), Rotation.Euler(0, yaw + 45f, 0));
    }

    private static void PineTree(SceneryBatch s, Vector3 at, float height, bool snowy)
    {
        s.B.Cylinder(height * 0.035f, height * 0.3f, 6, at, Trunk);
        var green = Shade(Pine, s.Range(0.8f, 1.2f));
        // Three shrinking cones overlap, each 0.38 of the height tall but only 0.22 above the
        // last. For a 10 m tree they start at 2.2, 4.4 and 6.6 m and the tip is at 10.4 m; only
        // the top one turns white when snowy.
        for (var k = 0; k < 3; k++)
        {
            var r = height * (0.3f - k * 0.07f);
            var y = height * (0.22f + k * 0.22f);
            s.B.Cone(r, height * 0.38f, 7, at + new Vector3(0, y, 0), k == 2 && snowy ? SnowWhite : green);
        }
    }

    private static void RoundTree(SceneryBatch s, Vector3 at, float scale)
    {
        s.B.Cylinder(0.18f * scale, 2.4f * scale, 6, at, Trunk);
        // The crown's underside comes down to 1.7 m times the scale, below the trunk's top at 2.4
        // m, so no gap shows between them.
        s.Add(Ball, at + new Vector3(0, 3.4f * scale, 0), new Vector3(1.9f, 1.7f, 1.9f) * scale, s.Range(0f, 180f), Shade(Leaf, s.Range(0.8f, 1.15f)));
    }

    /// <summary>
    /// Keeps alpha and does not clamp; the factors used here leave every channel below 1.
    /// </summary>
    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    private static void LampPost(SceneryBatch s, Vector3 at)
    {
        s.B.Cylinder(0.09f, 5f, 8, at, new Color(0.2f, 0.2f, 0.22f));
        s.B.Box(new Vector3(0.4f, 0.25f, 0.4f), at + new Vector3(0, 5.1f, 0), new Color(0.95f, 0.92f, 0.75f));
    }

    /// <summary>A point outside the play area (by at least <paramref name="from"/>) and within <paramref name="to"/> of it.</summary>
    private static Vector3 Outside(SceneryBatch s, PlayArea area, float from, float to)
    {
        var c = area.Center;
        var h = area.Half + new Vector2(to, to);
        // Draws points in the play area grown by the outer distance until one falls outside the
        // inner margin, so from must be less than to. Distances count per axis, so a corner point
        // can be further off than to. Only the point is tested, not the extent of the model put
        // there, and every rejected try uses up two random numbers.
        for (var tries = 0; tries < 64; tries++)
        {
            var p = new Vector2(c.X + s.Range(-h.X, h.X), c.Y + s.Range(-h.Y, h.Y));
            if (!area.Contains(p, from)) return new Vector3(p.X, 0f, p.Y);
        }
        // Reached when all 64 tries fail: a fixed spot beyond the +X edge, so the caller still
        // gets a point outside.
        return new Vector3(area.Max.X + to, 0f, c.Y);
    }

    /// <summary>Calls <paramref name="place"/> every <paramref name="spacing"/> metres round the play area at a distance, facing it.</summary>
    private static void Perimeter(SceneryBatch s, PlayArea area, float distance, float spacing, Action<Vector3, float> place)
    {
        // Spacing must be positive or the loops never end. A 60 m square with distance 16 and
        // spacing 16 runs from -46 to 46: six steps in X and five in Z, two places each, make 22
        // calls.
        var min = area.Min - new Vector2(distance, distance);
        var max = area.Max + new Vector2(distance, distance);
        for (var x = min.X; x <= max.X; x += spacing)
        {
            // The jitter moves a place along its side only, never nearer to the play area. The yaw
            // turns local +Z inwards: 0 on the -Z side, 180 on the +Z side, 90 and -90 on the -X
            // and +X sides.
            place(new Vector3(x + s.Range(-1f, 1f), 0f, min.Y), 0f);
            place(new Vector3(x + s.Range(-1f, 1f), 0f, max.Y), 180f);
        }
        // Starts one step in and stops short of the far edge, because the X rows above already
        // cover the corners.
        for (var z = min.Y + spacing; z < max.Y; z += spacing)
        {
            place(new Vector3(min.X, 0f, z + s.Range(-1f, 1f)), 90f);
            place(new Vector3(max.X, 0f, z + s.Range(-1f, 1f)), -90f);
        }
    }
}
