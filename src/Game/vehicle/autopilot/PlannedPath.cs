/// <summary>One point of a planned path, about every <see cref="PlannedPath.Spacing"/> metres: rear-axle pose and the direction driven to reach it (+1 forwards, -1 backwards).</summary>
public readonly record struct PathPoint(float X, float Z, float Yaw, int Direction);

/// <summary>A drivable path: points spaced evenly, split into stretches of one direction at each cusp.</summary>
public sealed class PlannedPath
{
    public const float Spacing = 0.1f;

    public List<PathPoint> Points { get; } = new();

    /// <summary>Distance along the path to each point, m.</summary>
    public List<float> Along { get; } = new();

    /// <summary>Index of the first point of each one-direction stretch, and one past the last point at the end.</summary>
    public List<int> StretchStarts { get; } = new();

    public int StretchCount => StretchStarts.Count - 1;

    public float Length { get; private set; }

    public int Cusps => Math.Max(0, StretchCount - 1);

    public void Add(PathPoint p)
    {
        if (Points.Count > 0)
        {
            var last = Points[^1];
            Length += MathF.Sqrt((p.X - last.X) * (p.X - last.X) + (p.Z - last.Z) * (p.Z - last.Z));
        }
        Points.Add(p);
        Along.Add(Length);
    }

    /// <summary>Finds the cusps once the points are in.</summary>
    public void Seal()
    {
        StretchStarts.Clear();
        if (Points.Count == 0) return;
        StretchStarts.Add(0);
        // A stretch starts where the direction used to reach a point changes; the point before
        // the change is the cusp and ends the previous stretch.
        for (var i = 2; i < Points.Count; i++)
        {
            if (Points[i].Direction != Points[i - 1].Direction) StretchStarts.Add(i - 1);
        }
        StretchStarts.Add(Points.Count);
    }

    /// <summary>Direction of stretch <paramref name="s"/>.</summary>
    public int DirectionOf(int s)
    {
        var first = StretchStarts[s];
        var probe = Math.Min(first + 1, Points.Count - 1);
        return Points[probe].Direction;
    }

    /// <summary>Last point index of stretch <paramref name="s"/>.</summary>
    public int EndOf(int s) => s + 1 < StretchStarts.Count - 1 ? StretchStarts[s + 1] : Points.Count - 1;
}
