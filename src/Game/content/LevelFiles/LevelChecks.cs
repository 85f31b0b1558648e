/// <summary>One problem of a level file, named by file and field.</summary>
public readonly record struct LevelProblem(string File, string Field, string Problem)
{
    public override string ToString() => File + ": " + (Field.Length == 0 ? "" : Field + ": ") + Problem;
}

/// <summary>
/// Checks on a level that loads but would not play well: static objects that overlap, a spawn
/// inside geometry, a slot or finish off the ground. (Schema errors and references that name no
/// object are the loader's.)
/// </summary>
public static class LevelChecks
{
    /// <summary>Overlaps shallower than this (m) are objects touching, not a fault.</summary>
    public const float Tolerance = 0.02f;

    /// <summary>The largest footprint (width, length) among the cars; a spawn must fit every car.</summary>
    public static Vector2 LargestCar
    {
        get
        {
            var max = Vector2.Zero;
            for (var i = 0; i < CarCatalog.Count; i++)
            {
                var b = CarCatalog.Get(i).BodySize;
                max = Vector2.Max(max, new Vector2(b.X, b.Z));
            }
            return max;
        }
    }

    /// <summary>Height of the space a spawned car takes (m).</summary>
    public const float CarHeight = 1.5f;

    public static List<LevelProblem> Check(LevelData level, Vector2 carFootprint)
    {
        var problems = new List<LevelProblem>();
        var objects = level.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var a = objects[i];
            var template = a.Definition;
            if (template.Role == TemplateRole.Solid)
            {
                for (var j = 0; j < i; j++)
                {
                    var b = objects[j];
                    if (b.Definition.Role != TemplateRole.Solid) continue;
                    // Walls may meet and cross at corners.
                    if (a.Template == WallTemplate.Id && b.Template == WallTemplate.Id) continue;
                    if (Overlap(Box(a), Box(b)))
                        problems.Add(new LevelProblem(level.FileName, "objects[" + i + "].pos", "this " + a.Template + " overlaps objects[" + j + "] (" + b.Template + ")"));
                }
            }
            if (template.MustLieOnGround && level.Ground is { } ground && !Inside(Box(a), ground))
                problems.Add(new LevelProblem(level.FileName, "objects[" + i + "].pos", "this " + a.Template + " lies (partly) outside the ground"));
        }
        if (SpawnProblem(level, carFootprint) is { } spawn) problems.Add(spawn);
        CheckReachable(level, problems);
        CheckBarrierChains(level, problems);
        return problems;
    }

    /// <summary>A slot or finish switched off at the start that nothing switches on can never be reached.</summary>
    private static void CheckReachable(LevelData level, List<LevelProblem> problems)
    {
        var switchedOn = new HashSet<string>(StringComparer.Ordinal);
        foreach (var o in level.Objects)
            foreach (var option in o.Definition.Options)
            {
                if (!option.SwitchesOn) continue;
                if (option.Kind == OptionKind.Ref && o.Ref(option.Name) is { } id) switchedOn.Add(id);
                else foreach (var ref_ in o.Refs(option.Name)) switchedOn.Add(ref_);
            }
        for (var i = 0; i < level.Objects.Count; i++)
        {
            var o = level.Objects[i];
            if (o.Active || !o.Definition.MustLieOnGround) continue;
            if (o.Id == null || !switchedOn.Contains(o.Id))
                problems.Add(new LevelProblem(level.FileName, "objects[" + i + "].active", "this " + o.Template + " is off at the start and nothing switches it on"));
        }
    }

    /// <summary>
    /// A barrier named by another's "next" waits until that one is passed; when the chain loops back
    /// (a barrier naming itself, or a → b → a) with no traffic light to start it, none of them ever opens.
    /// </summary>
    private static void CheckBarrierChains(LevelData level, List<LevelProblem> problems)
    {
        var objects = level.Objects;
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < objects.Count; i++)
            if (objects[i].Id is { } id) index[id] = i;
        var waiting = new bool[objects.Count];
        foreach (var o in objects)
            if (o.Template == BarrierTemplate.Id && o.Ref("next") is { } n) waiting[index[n]] = true;
        var ready = new Stack<int>();
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.Template == BarrierTemplate.Id && !waiting[i]) ready.Push(i);
            // A light's green makes its barrier ready (and opens it).
            if (o.Template == TrafficLightTemplate.Id && o.Ref("barrier") is { } lit) ready.Push(index[lit]);
        }
        // Passing a barrier that opens makes its next one ready.
        var passed = new bool[objects.Count];
        while (ready.Count > 0)
        {
            var i = ready.Pop();
            waiting[i] = false;
            if (passed[i]) continue;
            passed[i] = true;
            if (objects[i].Ref("next") is { } n) ready.Push(index[n]);
        }
        for (var i = 0; i < objects.Count; i++)
            if (objects[i].Template == BarrierTemplate.Id && objects[i].Ref("next") is { } n && waiting[index[n]])
                problems.Add(new LevelProblem(level.FileName, "objects[" + i + "].next", "\"" + n + "\" never opens: the chain of barriers loops back to it and no traffic light starts it"));
    }

    /// <summary>The first solid object the car would start inside, as a problem; null when the spawn is clear.</summary>
    public static LevelProblem? SpawnProblem(LevelData level, Vector2 carFootprint)
    {
        var car = new Footprint(level.Spawn.Pos, level.Spawn.Yaw, carFootprint / 2f, level.Spawn.Pos.Y, level.Spawn.Pos.Y + CarHeight);
        for (var i = 0; i < level.Objects.Count; i++)
        {
            var o = level.Objects[i];
            var role = o.Definition.Role;
            if (!o.Active || role is not (TemplateRole.Solid or TemplateRole.Light)) continue;
            if (Overlap(car, Box(o)))
                return new LevelProblem(level.FileName, "spawn.pos", "the car would start inside objects[" + i + "] (" + o.Template + ")");
        }
        return null;
    }

    /// <summary>An object's box on the road: centre, heading, half width and length, and its height range.</summary>
    private readonly record struct Footprint(Vector3 Center, float Yaw, Vector2 Half, float Bottom, float Top);

    private static Footprint Box(LevelObjectData o)
    {
        var size = o.Definition.SizeOf(o);
        return new Footprint(o.Pos, o.Yaw, new Vector2(size.X, size.Z) / 2f, o.Pos.Y, o.Pos.Y + Math.Max(size.Y, 0.01f));
    }

    private static (Vector2 X, Vector2 Z) Axes(float yaw)
    {
        var q = Platform.Rotation.Euler(0f, yaw, 0f);
        var x = Vector3.Transform(Vector3.UnitX, q);
        var z = Vector3.Transform(Vector3.UnitZ, q);
        return (new Vector2(x.X, x.Z), new Vector2(z.X, z.Z));
    }

    /// <summary>Separating-axis test of two boxes on the road plane, plus their height ranges.</summary>
    private static bool Overlap(Footprint a, Footprint b)
    {
        if (a.Half.X <= 0f || a.Half.Y <= 0f || b.Half.X <= 0f || b.Half.Y <= 0f) return false;
        if (a.Top - Tolerance <= b.Bottom || b.Top - Tolerance <= a.Bottom) return false;
        var (ax, az) = Axes(a.Yaw);
        var (bx, bz) = Axes(b.Yaw);
        var d = new Vector2(b.Center.X - a.Center.X, b.Center.Z - a.Center.Z);
        Span<Vector2> axes = stackalloc Vector2[] { ax, az, bx, bz };
        foreach (var axis in axes)
        {
            var ra = a.Half.X * MathF.Abs(Vector2.Dot(ax, axis)) + a.Half.Y * MathF.Abs(Vector2.Dot(az, axis));
            var rb = b.Half.X * MathF.Abs(Vector2.Dot(bx, axis)) + b.Half.Y * MathF.Abs(Vector2.Dot(bz, axis));
            if (MathF.Abs(Vector2.Dot(d, axis)) >= ra + rb - Tolerance) return false;
        }
        return true;
    }

    private static bool Inside(Footprint box, LevelGround ground)
    {
        var (ax, az) = Axes(box.Yaw);
        var min = new Vector2(ground.Pos.X - ground.Size.X / 2f, ground.Pos.Z - ground.Size.Y / 2f) - new Vector2(Tolerance);
        var max = new Vector2(ground.Pos.X + ground.Size.X / 2f, ground.Pos.Z + ground.Size.Y / 2f) + new Vector2(Tolerance);
        var c = new Vector2(box.Center.X, box.Center.Z);
        for (var sx = -1; sx <= 1; sx += 2)
            for (var sz = -1; sz <= 1; sz += 2)
            {
                var p = c + ax * (box.Half.X * sx) + az * (box.Half.Y * sz);
                if (p.X < min.X || p.Y < min.Y || p.X > max.X || p.Y > max.Y) return false;
            }
        return true;
    }
}
