/// <summary>
/// A top-down grid of the level: which cells an obstacle covers, and for every cell the distance to
/// the nearest covered cell (a Euclidean distance transform), so "how close is this point to
/// anything" is one lookup. Everything outside the grid counts as covered.
/// </summary>
public sealed class OccupancyGrid
{
    public float OriginX { get; }
    public float OriginZ { get; }
    public float CellSize { get; }
    public int Width { get; }
    public int Height { get; }

    private readonly bool[] _covered;
    private readonly float[] _distance;
    private bool _distanceReady;

    public OccupancyGrid(float minX, float minZ, float maxX, float maxZ, float cellSize)
    {
        if (!(cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(cellSize));
        CellSize = cellSize;
        OriginX = minX;
        OriginZ = minZ;
        Width = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cellSize));
        Height = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / cellSize));
        _covered = new bool[Width * Height];
        _distance = new float[Width * Height];
    }

    /// <summary>True when this grid covers exactly that rectangle at that cell size (so it can be reused).</summary>
    public bool Matches(float minX, float minZ, float maxX, float maxZ, float cellSize) =>
        OriginX == minX && OriginZ == minZ && CellSize == cellSize &&
        Width == Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cellSize)) &&
        Height == Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / cellSize));

    /// <summary>Uncovers every cell, for a fresh rasterisation into the same arrays.</summary>
    public void Clear()
    {
        Array.Clear(_covered);
        _distanceReady = false;
    }

    public int CellX(float x) => (int)MathF.Floor((x - OriginX) / CellSize);
    public int CellZ(float z) => (int)MathF.Floor((z - OriginZ) / CellSize);
    public float CenterX(int i) => OriginX + (i + 0.5f) * CellSize;
    public float CenterZ(int j) => OriginZ + (j + 0.5f) * CellSize;
    public bool Inside(int i, int j) => i >= 0 && j >= 0 && i < Width && j < Height;

    public bool IsCovered(int i, int j) => !Inside(i, j) || _covered[j * Width + i];

    /// <summary>Covers every cell that a convex polygon (world x, z corners, in order) touches.</summary>
    public void CoverConvex(ReadOnlySpan<Vector2> corners)
    {
        if (corners.Length < 3) return;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var c in corners)
        {
            minX = MathF.Min(minX, c.X);
            maxX = MathF.Max(maxX, c.X);
            minZ = MathF.Min(minZ, c.Y);
            maxZ = MathF.Max(maxZ, c.Y);
        }
        var half = CellSize * 0.5f;
        var i0 = Math.Max(0, CellX(minX - half));
        var i1 = Math.Min(Width - 1, CellX(maxX + half));
        var j0 = Math.Max(0, CellZ(minZ - half));
        var j1 = Math.Min(Height - 1, CellZ(maxZ + half));
        // A cell is touched when its centre lies within half a cell's diagonal of the polygon.
        var reach = half * 1.4143f;
        for (var j = j0; j <= j1; j++)
        for (var i = i0; i <= i1; i++)
        {
            if (DistanceOutside(corners, new Vector2(CenterX(i), CenterZ(j))) <= reach) _covered[j * Width + i] = true;
        }
        _distanceReady = false;
    }

    /// <summary>Covers a disc (round props, bollards).</summary>
    public void CoverDisc(float x, float z, float radius)
    {
        var reach = radius + CellSize * 0.7072f;
        var i0 = Math.Max(0, CellX(x - reach));
        var i1 = Math.Min(Width - 1, CellX(x + reach));
        var j0 = Math.Max(0, CellZ(z - reach));
        var j1 = Math.Min(Height - 1, CellZ(z + reach));
        for (var j = j0; j <= j1; j++)
        for (var i = i0; i <= i1; i++)
        {
            var dx = CenterX(i) - x;
            var dz = CenterZ(j) - z;
            if (dx * dx + dz * dz <= reach * reach) _covered[j * Width + i] = true;
        }
        _distanceReady = false;
    }

    /// <summary>Distance in metres from the centre of the cell under (x, z) to the nearest covered cell's centre; 0 outside.</summary>
    public float Clearance(float x, float z)
    {
        var i = CellX(x);
        var j = CellZ(z);
        if (!Inside(i, j)) return 0f;
        if (!_distanceReady) ComputeDistances();
        return _distance[j * Width + i];
    }

    public float ClearanceAt(int i, int j)
    {
        if (!Inside(i, j)) return 0f;
        if (!_distanceReady) ComputeDistances();
        return _distance[j * Width + i];
    }

    // Two passes of the one-dimensional squared distance transform (Felzenszwalb and Huttenlocher),
    // columns then rows, with the grid's border counting as covered. Doubles: "far" must stay exact
    // next to the squares of cell indices.
    private void ComputeDistances()
    {
        var n = Math.Max(Width, Height) + 2;
        var f = new double[n];
        var d = new double[n];
        var v = new int[n];
        var zb = new double[n + 1];
        const double far = 1e10;
        var columns = new double[Width * Height];
        for (var i = 0; i < Width; i++)
        {
            var len = Height + 2;
            for (var k = 0; k < len; k++)
            {
                var j = k - 1;
                f[k] = j < 0 || j >= Height || _covered[j * Width + i] ? 0.0 : far;
            }
            Transform1D(f, len, d, v, zb);
            for (var j = 0; j < Height; j++) columns[j * Width + i] = d[j + 1];
        }
        for (var j = 0; j < Height; j++)
        {
            var len = Width + 2;
            for (var k = 0; k < len; k++)
            {
                var i = k - 1;
                f[k] = i < 0 || i >= Width ? 0.0 : columns[j * Width + i];
            }
            Transform1D(f, len, d, v, zb);
            for (var i = 0; i < Width; i++) _distance[j * Width + i] = (float)Math.Sqrt(d[i + 1]) * CellSize;
        }
        _distanceReady = true;
    }

    private static void Transform1D(double[] f, int n, double[] d, int[] v, double[] z)
    {
        var k = 0;
        v[0] = 0;
        z[0] = double.NegativeInfinity;
        z[1] = double.PositiveInfinity;
        for (var q = 1; q < n; q++)
        {
            var s = Meet(f, q, v[k]);
            while (s <= z[k])
            {
                k--;
                s = Meet(f, q, v[k]);
            }
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = double.PositiveInfinity;
        }
        k = 0;
        for (var q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            var p = v[k];
            d[q] = (double)(q - p) * (q - p) + f[p];
        }
    }

    private static double Meet(double[] f, int q, int p) => ((f[q] + (double)q * q) - (f[p] + (double)p * p)) / (2.0 * q - 2.0 * p);

    private static float DistanceOutside(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        var inside = true;
        var sign = 0f;
        var best = float.MaxValue;
        for (var a = 0; a < poly.Length; a++)
        {
            var b0 = poly[a];
            var b1 = poly[(a + 1) % poly.Length];
            var edge = b1 - b0;
            var cross = edge.X * (p.Y - b0.Y) - edge.Y * (p.X - b0.X);
            if (sign == 0f) sign = MathF.Sign(cross);
            else if (cross != 0f && MathF.Sign(cross) != sign) inside = false;
            var t = Math.Clamp(Vector2.Dot(p - b0, edge) / MathF.Max(edge.LengthSquared(), 1e-9f), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, b0 + edge * t));
        }
        return inside ? 0f : best;
    }
}
