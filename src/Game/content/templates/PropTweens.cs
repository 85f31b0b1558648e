using Platform.Animation;
using Platform.Tweening;

/// <summary>
/// The moves a prop trigger can play on a prop, as animator definitions made for the prop where it
/// stands (tracks end at positions and angles relative to its placement): it tips over, rises,
/// sinks into the ground, slides aside, spins round or hops.
/// </summary>
public static class PropTweens
{
    public static readonly string[] Names = { "tipOver", "rise", "sink", "slideAside", "spin", "hop" };

    /// <summary>How far a prop rises, sinks (m) or slides aside (m, to its right).</summary>
    public const float RiseHeight = 2.5f;
    public const float SinkDepth = 3f;
    public const float SlideDistance = 4f;
    public const float HopHeight = 0.6f;

    /// <summary>A definition with an empty "Idle" state and a "Play" state (event "played") moving <paramref name="prop"/> by <paramref name="kind"/>.</summary>
    public static AnimatorDefinition For(string kind, Transform prop)
    {
        var p = prop.LocalPosition;
        var e = prop.LocalEulerAngles;
        var right = Vector3.Transform(Vector3.UnitX, prop.LocalRotation);
        var track = kind switch
        {
            "rise" => Track(TweenProperty.LocalPosition, p + new Vector3(0f, RiseHeight, 0f), 1.5f, Ease.InOutSine),
            "sink" => Track(TweenProperty.LocalPosition, p - new Vector3(0f, SinkDepth, 0f), 2f, Ease.InQuad),
            "slideAside" => Track(TweenProperty.LocalPosition, p + right * SlideDistance, 2f, Ease.InOutSine),
            "spin" => Track(TweenProperty.LocalEulerAngles, e + new Vector3(0f, 360f, 0f), 2f, Ease.InOutSine),
            "hop" => Track(TweenProperty.LocalPosition, p + new Vector3(0f, HopHeight, 0f), 0.3f, Ease.OutQuad, 6, LoopType.Yoyo),
            _ => Track(TweenProperty.LocalEulerAngles, new Vector3(e.X, e.Y, e.Z + 90f), 0.9f, Ease.OutBounce),
        };
        var states = new[]
        {
            new AnimatorState("Idle", Array.Empty<AnimatorTrack>(), null),
            new AnimatorState(PropAnimations.PlayState, new[] { track }, "played"),
        };
        return new AnimatorDefinition("prop_" + kind, false, Array.Empty<AnimatorParameter>(), states, 0, Array.Empty<AnimatorTransition>());
    }

    private static AnimatorTrack Track(TweenProperty property, Vector3 to, float duration, Ease ease, int loops = 1, LoopType loopType = LoopType.Restart) =>
        new("", property, null, new Vector4(to, 0f), duration, 0f, ease, loops, loopType);
}
