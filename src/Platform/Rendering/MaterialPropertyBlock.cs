using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// Named values a renderer applies over its material without changing the shared material:
/// <c>block.SetColor("_Color", c)</c> recolours one renderer. A renderer keeps its own copy, so a
/// block can be reused for many renderers.
/// </summary>
public sealed class MaterialPropertyBlock
{
    public const string ColorProperty = "_Color";

    private string[] _names = new string[2];
    private Vector4[] _values = new Vector4[2];
    private int _count;

    public bool IsEmpty => _count == 0;

    public void SetColor(string name, Color value) => Set(name, new Vector4(value.R, value.G, value.B, value.A));

    /// <summary>The colour stored under <paramref name="name"/>, or transparent black when there is none.</summary>
    public Color GetColor(string name)
    {
        var i = IndexOf(name);
        if (i < 0) return Color.Clear;
        var v = _values[i];
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    public bool HasProperty(string name) => IndexOf(name) >= 0;

    public void SetFloat(string name, float value) => Set(name, new Vector4(value, 0, 0, 0));

    public float GetFloat(string name)
    {
        var i = IndexOf(name);
        return i < 0 ? 0f : _values[i].X;
    }

    public void SetVector(string name, Vector4 value) => Set(name, value);

    public Vector4 GetVector(string name)
    {
        var i = IndexOf(name);
        return i < 0 ? Vector4.Zero : _values[i];
    }

    public void Clear() => _count = 0;

    /// <summary>Makes this block hold exactly what <paramref name="other"/> holds (no allocation once sized).</summary>
    public void CopyFrom(MaterialPropertyBlock? other)
    {
        _count = 0;
        if (other == null) return;
        for (var i = 0; i < other._count; i++) Set(other._names[i], other._values[i]);
    }

    internal bool TryGet(string name, out Vector4 value)
    {
        var i = IndexOf(name);
        value = i < 0 ? default : _values[i];
        return i >= 0;
    }

    private void Set(string name, Vector4 value)
    {
        ArgumentNullException.ThrowIfNull(name);
        var i = IndexOf(name);
        if (i < 0)
        {
            if (_count == _names.Length)
            {
                Array.Resize(ref _names, _count * 2);
                Array.Resize(ref _values, _count * 2);
            }
            i = _count++;
            _names[i] = name;
        }
        _values[i] = value;
    }

    private int IndexOf(string name)
    {
        for (var i = 0; i < _count; i++)
            if (string.Equals(_names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }
}
