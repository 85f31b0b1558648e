using System.Numerics;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Tweening;

/// <summary>What a <see cref="PropertyTween"/> animates on its target.</summary>
public enum TweenProperty
{
    /// <summary>A transform's local position.</summary>
    LocalPosition,

    /// <summary>A transform's local Euler angles in degrees (interpolated per axis, so 0 to 90 turns by 90).</summary>
    LocalEulerAngles,

    /// <summary>A transform's local scale.</summary>
    LocalScale,

    /// <summary>A UI rectangle's anchored position.</summary>
    AnchoredPosition,

    /// <summary>The colour of a UI graphic or of a renderer ("_Color" of its property block).</summary>
    Color,

    /// <summary>The alpha of a panel group, or the colour alpha of a UI graphic.</summary>
    Alpha,
}

/// <summary>
/// Moves one property of a scene object (transform, UI rectangle, graphic, panel group or renderer)
/// from its value at the start, or a set start value, to an end value. Holds no delegates, so a
/// controller can keep one and replay it; stops by itself once its object is destroyed.
/// </summary>
public sealed class PropertyTween : Tween
{
    private readonly TweenProperty _property;
    private readonly Transform? _transform;
    private readonly Component? _component;
    private readonly MaterialPropertyBlock? _block;
    private readonly float _duration;
    private Vector4 _end;
    private Vector4 _start;
    private bool _hasStart;
    private bool _fixedStart;
    private Ease _ease = Ease.OutQuad;

    /// <summary>A tween of a transform property (position, Euler angles or scale).</summary>
    public PropertyTween(Transform transform, TweenProperty property, Vector3 end, float duration)
        : this(property, duration)
    {
        if (property is not (TweenProperty.LocalPosition or TweenProperty.LocalEulerAngles or TweenProperty.LocalScale))
            throw new ArgumentException(property + " is not a transform property", nameof(property));
        _transform = transform;
        _end = new Vector4(end, 0f);
        Target = transform;
    }

    /// <summary>A tween of a UI rectangle's anchored position.</summary>
    public PropertyTween(RectTransform rect, Vector2 end, float duration) : this(TweenProperty.AnchoredPosition, duration)
    {
        _component = rect;
        _end = new Vector4(end, 0f, 0f);
        Target = rect;
    }

    /// <summary>A colour tween of a UI graphic or a renderer.</summary>
    public PropertyTween(Component graphicOrRenderer, Color end, float duration) : this(TweenProperty.Color, duration)
    {
        if (graphicOrRenderer is not (Graphic or Renderer))
            throw new ArgumentException("Colour tweens need a UI graphic or a renderer", nameof(graphicOrRenderer));
        _component = graphicOrRenderer;
        if (graphicOrRenderer is Renderer) _block = new MaterialPropertyBlock();
        _end = new Vector4(end.R, end.G, end.B, end.A);
        Target = graphicOrRenderer;
    }

    /// <summary>An alpha tween of a panel group or a UI graphic.</summary>
    public PropertyTween(Component groupOrGraphic, float endAlpha, float duration) : this(TweenProperty.Alpha, duration)
    {
        if (groupOrGraphic is not (CanvasGroup or Graphic))
            throw new ArgumentException("Alpha tweens need a panel group or a UI graphic", nameof(groupOrGraphic));
        _component = groupOrGraphic;
        _end = new Vector4(endAlpha, 0f, 0f, 0f);
        Target = groupOrGraphic;
    }

    private PropertyTween(TweenProperty property, float duration)
    {
        _property = property;
        _duration = MathF.Max(0f, duration);
    }

    public override float Duration => _duration;

    public TweenProperty Property => _property;

    /// <summary>Default <see cref="Tweening.Ease.OutQuad"/>.</summary>
    public PropertyTween SetEase(Ease ease)
    {
        _ease = ease;
        return this;
    }

    /// <summary>Starts from <paramref name="start"/> instead of the value the property has when the tween starts.</summary>
    public PropertyTween From(Vector4 start)
    {
        _start = start;
        _hasStart = _fixedStart = true;
        return this;
    }

    public PropertyTween From(Vector3 start) => From(new Vector4(start, 0f));

    public PropertyTween From(Color start) => From(new Vector4(start.R, start.G, start.B, start.A));

    public PropertyTween From(float start) => From(new Vector4(start, 0f, 0f, 0f));

    protected override void Rewound()
    {
        if (!_fixedStart) _hasStart = false;
    }

    protected override void Apply(float time, float previous)
    {
        if (TargetDestroyed)
        {
            IsActive = false;
            return;
        }
        if (!_hasStart)
        {
            _start = Read();
            if (_property == TweenProperty.LocalEulerAngles) _start = ShortestTurnStart(_start, _end);
            _hasStart = true;
        }
        var t = _duration <= 0f ? 1f : time / _duration;
        if (Backwards) t = 1f - t;
        Write(Vector4.Lerp(_start, _end, Easing.Evaluate(_ease, t)));
    }

    /// <summary>Angles read back lie in 0..360; start from the equivalent that turns the short way to the end.</summary>
    private static Vector4 ShortestTurnStart(Vector4 start, Vector4 end) =>
        new(end.X - Mathf.DeltaAngle(start.X, end.X), end.Y - Mathf.DeltaAngle(start.Y, end.Y), end.Z - Mathf.DeltaAngle(start.Z, end.Z), 0f);

    private bool TargetDestroyed => _transform?.GameObject.IsDestroyed ?? _component!.IsDestroyed;

    // PERF: switch over the property; no boxing, the renderer's block is reused.
    private Vector4 Read()
    {
        switch (_property)
        {
            case TweenProperty.LocalPosition: return new Vector4(_transform!.LocalPosition, 0f);
            case TweenProperty.LocalEulerAngles: return new Vector4(_transform!.LocalEulerAngles, 0f);
            case TweenProperty.LocalScale: return new Vector4(_transform!.LocalScale, 0f);
            case TweenProperty.AnchoredPosition: return new Vector4(((RectTransform)_component!).AnchoredPosition, 0f, 0f);
            case TweenProperty.Color:
                var c = _component is Graphic g ? g.Color : ((Renderer)_component!).EffectiveColor;
                return new Vector4(c.R, c.G, c.B, c.A);
            default:
                return new Vector4(_component is CanvasGroup group ? group.Alpha : ((Graphic)_component!).Color.A, 0f, 0f, 0f);
        }
    }

    private void Write(Vector4 v)
    {
        switch (_property)
        {
            case TweenProperty.LocalPosition: _transform!.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
            case TweenProperty.LocalEulerAngles: _transform!.LocalEulerAngles = new Vector3(v.X, v.Y, v.Z); break;
            case TweenProperty.LocalScale: _transform!.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            case TweenProperty.AnchoredPosition: ((RectTransform)_component!).AnchoredPosition = new Vector2(v.X, v.Y); break;
            case TweenProperty.Color:
                var color = new Color(v.X, v.Y, v.Z, v.W);
                if (_component is Graphic graphic) graphic.Color = color;
                else
                {
                    var renderer = (Renderer)_component!;
                    renderer.GetPropertyBlock(_block!);
                    _block!.SetColor(MaterialPropertyBlock.ColorProperty, color);
                    renderer.SetPropertyBlock(_block);
                }
                break;
            default:
                if (_component is CanvasGroup group) group.Alpha = v.X;
                else
                {
                    var g = (Graphic)_component!;
                    g.Color = g.Color.WithAlpha(v.X);
                }
                break;
        }
    }
}
