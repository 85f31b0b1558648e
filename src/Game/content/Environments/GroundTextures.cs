using Platform.Rendering;
using Noise = Platform.Rendering.ProceduralTextures.Noise;

/// <summary>
/// The tileable textures of the environment grounds and the sea, painted in code from seeded noise
/// the first time the renderer uploads them (a run without a window never paints them).
/// </summary>
public static class GroundTextures
{
    private const int Cells = 256;
    private static Texture? _tarmac, _cobbles, _depotFloor, _sand, _gravel, _snow, _bricks, _dirt, _planks, _sea;

    /// <summary>Fresh dark tarmac with pale aggregate specks.</summary>
    public static Texture Tarmac => _tarmac ??= ProceduralTextures.Make("Tarmac", 101, (x, y, n) =>
    {
        var grit = n.White(x, y);
        var v = 0.17f + (n.Fbm(x, y, 32, 3) - 0.5f) * 0.06f + (grit > 0.93f ? 0.16f : grit * 0.04f);
        return new Color(v, v, v * 1.05f);
    });

    /// <summary>Rounded grey-brown setts in offset rows with dark joints.</summary>
    public static Texture Cobbles => _cobbles ??= ProceduralTextures.Make("Cobbles", 102, (x, y, n) =>
    {
        const int rows = 8;
        var row = (int)(y * rows);
        var u = x * rows + (row % 2) * 0.5f;
        var col = (int)MathF.Floor(u);
        var fx = u - col - 0.5f;
        var fy = y * rows - row - 0.5f;
        var d = MathF.Max(MathF.Abs(fx), MathF.Abs(fy)) * 0.6f + MathF.Sqrt(fx * fx + fy * fy) * 0.4f;
        var tone = Cell(n, (col % rows + rows) % rows, row);
        var stone = 0.42f + tone * 0.18f + (n.Fbm(x, y, 32, 2) - 0.5f) * 0.1f;
        var edge = Smooth(0.36f, 0.46f, d);
        var v = stone * (1f - edge * 0.65f) - (1f - edge) * (d * 0.12f);
        return new Color(v * 1.04f, v, v * 0.93f);
    });

    /// <summary>Sealed grey-green depot floor: smooth coat, faint scuffs and panel seams.</summary>
    public static Texture DepotFloor => _depotFloor ??= ProceduralTextures.Make("DepotFloor", 103, (x, y, n) =>
    {
        var scuff = n.Fbm(x, y, 8, 4);
        var v = 0.5f + (scuff - 0.5f) * 0.14f + (n.White(x, y) - 0.5f) * 0.03f;
        var seam = MathF.Abs(x * 2f - MathF.Round(x * 2f)) < 0.004f || MathF.Abs(y * 2f - MathF.Round(y * 2f)) < 0.004f;
        if (seam) v *= 0.7f;
        return new Color(v * 0.78f, v * 0.95f, v * 0.84f);
    });

    /// <summary>Warm sand with wind ripples.</summary>
    public static Texture Sand => _sand ??= ProceduralTextures.Make("Sand", 104, (x, y, n) =>
    {
        var warp = n.Fbm(x, y, 4, 3);
        var ripple = MathF.Sin((y * 24f + warp * 3f) * MathF.Tau) * 0.5f + 0.5f;
        var v = 0.78f + (ripple - 0.5f) * 0.07f + (n.White(x, y) - 0.5f) * 0.06f + (n.Fbm(x, y, 8, 2) - 0.5f) * 0.08f;
        return new Color(v, v * 0.86f, v * 0.62f);
    });

    /// <summary>Loose gravel: small stones of several greys and browns.</summary>
    public static Texture Gravel => _gravel ??= ProceduralTextures.Make("Gravel", 105, (x, y, n) =>
    {
        var stones = n.Fbm(x, y, 64, 2);
        var fine = n.White(x, y);
        var tint = n.Fbm(x, y, 32, 1);
        var v = 0.5f + (stones - 0.5f) * 0.28f + (fine - 0.5f) * 0.14f;
        if (stones < 0.4f) v *= 0.82f;
        return new Color(v * (0.98f + tint * 0.08f), v * 0.96f, v * (0.9f - tint * 0.06f));
    });

    /// <summary>Packed snow: blue-white with soft drifts and glitter.</summary>
    public static Texture Snow => _snow ??= ProceduralTextures.Make("Snow", 106, (x, y, n) =>
    {
        var drift = n.Fbm(x, y, 4, 4);
        var v = 0.86f + (drift - 0.5f) * 0.12f + (n.White(x, y) > 0.97f ? 0.08f : 0f);
        return new Color(v * 0.95f, v * 0.97f, v);
    });

    /// <summary>Red brick paving in a running bond with sandy joints.</summary>
    public static Texture Bricks => _bricks ??= ProceduralTextures.Make("Bricks", 107, (x, y, n) =>
    {
        const int rows = 16;
        const int cols = 8;
        var row = (int)(y * rows);
        var u = x * cols + (row % 2) * 0.5f;
        var col = (int)MathF.Floor(u);
        var fx = u - col;
        var fy = y * rows - row;
        var joint = fx < 0.05f || fy < 0.1f;
        if (joint) return new Color(0.62f, 0.58f, 0.5f);
        var tone = Cell(n, (col % cols + cols) % cols, row);
        var v = 0.85f + tone * 0.25f + (n.Fbm(x, y, 32, 2) - 0.5f) * 0.12f;
        return new Color(0.58f * v, 0.26f * v, 0.2f * v);
    });

    /// <summary>Packed brown earth with darker patches and pebbles.</summary>
    public static Texture Dirt => _dirt ??= ProceduralTextures.Make("Dirt", 108, (x, y, n) =>
    {
        var patch = n.Fbm(x, y, 6, 4);
        var pebble = n.Fbm(x, y, 48, 1);
        var v = 0.45f + (patch - 0.5f) * 0.2f + (n.White(x, y) - 0.5f) * 0.06f;
        if (pebble > 0.72f) v += 0.12f;
        return new Color(v * 1.0f, v * 0.8f, v * 0.58f);
    });

    /// <summary>Weathered harbour deck: planks along the texture's height with grain and dark gaps.</summary>
    public static Texture Planks => _planks ??= ProceduralTextures.Make("Planks", 109, (x, y, n) =>
    {
        const int planks = 8;
        var plank = (int)(x * planks);
        var fx = x * planks - plank;
        if (fx < 0.05f) return new Color(0.12f, 0.1f, 0.08f);
        var shift = Cell(n, plank, 0);
        var grain = MathF.Sin((fx * 6f + n.Fbm(x, y, 8, 3) * 4f) * MathF.Tau) * 0.5f + 0.5f;
        var v = 0.5f + shift * 0.14f + grain * 0.08f + (n.Fbm(x, y, 16, 2) - 0.5f) * 0.1f;
        var butt = MathF.Abs((y + shift) % 0.5f) < 0.006f;
        if (butt) v *= 0.5f;
        return new Color(v * 0.82f, v * 0.72f, v * 0.6f);
    });

    /// <summary>Open sea: deep blue-green swell with pale crests; scrolled by the waves effect.</summary>
    public static Texture Sea => _sea ??= ProceduralTextures.Make("Sea", 110, (x, y, n) =>
    {
        var swell = n.Fbm(x, y, 6, 4);
        var chop = n.Fbm(x, y, 24, 2);
        var v = swell * 0.7f + chop * 0.3f;
        var crest = Smooth(0.66f, 0.76f, v) * 0.5f;
        return new Color(0.07f + v * 0.12f + crest, 0.26f + v * 0.2f + crest, 0.4f + v * 0.22f + crest);
    });

    /// <summary>A steady random 0..1 for a cell of a tiled pattern.</summary>
    private static float Cell(Noise n, int column, int row) => n.White(column / (float)Cells, row / (float)Cells);

    private static float Smooth(float from, float to, float v)
    {
        var t = Math.Clamp((v - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
