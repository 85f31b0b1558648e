using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// Something drawn with a material. Its property block (read with <see cref="GetPropertyBlock"/>,
/// applied with <see cref="SetPropertyBlock"/>) overrides the material's values for this renderer only.
/// </summary>
public abstract class Renderer : Behaviour
{
    private readonly MaterialPropertyBlock _block = new();
    private Color _color = Color.White;
    private bool _hasColor;

    /// <summary>The material drawn (shared by reference, so setting it swaps the look at once).</summary>
    public Material? Material { get; set; }

    public bool CastShadows { get; set; } = true;
    public bool ReceiveShadows { get; set; } = true;

    public bool HasPropertyBlock => !_block.IsEmpty;

    /// <summary>Copies this renderer's block into <paramref name="into"/> (empty when none was set).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.CopyFrom(_block);
    }

    /// <summary>Applies a copy of <paramref name="block"/>; null removes the renderer's overrides.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        _block.CopyFrom(block);
        _hasColor = _block.TryGet(MaterialPropertyBlock.ColorProperty, out var c);
        _color = new Color(c.X, c.Y, c.Z, c.W);
    }

    /// <summary>The colour this renderer draws with: the block's "_Color" if set, else the material's.</summary>
    public Color EffectiveColor => _hasColor ? _color : Material?.Color ?? Color.White;

    /// <summary>The world-space box around what this renderer draws.</summary>
    public abstract Bounds WorldBounds { get; }

    protected internal static Bounds TransformBounds(Bounds local, Matrix4x4 m)
    {
        var c = Vector3.Transform(local.Center, m);
        var e = local.Extents;
        var ex = MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z;
        var ey = MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z;
        var ez = MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z;
        var ext = new Vector3(ex, ey, ez);
        return new Bounds(c - ext, c + ext);
    }
}
