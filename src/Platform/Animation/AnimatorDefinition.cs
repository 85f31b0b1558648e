using System.Numerics;
using Platform.Tweening;

namespace Platform.Animation;

public enum AnimatorParameterKind
{
    Bool,

    /// <summary>Set by <see cref="Animator.SetTrigger"/>, consumed by the first transition that uses it.</summary>
    Trigger,
}

public sealed record AnimatorParameter(string Name, AnimatorParameterKind Kind, bool Default);

/// <summary>One tween of a state: a property of the animator's object or of a descendant at <see cref="Target"/>.</summary>
public sealed record AnimatorTrack(
    string Target,
    TweenProperty Property,
    Vector4? From,
    Vector4 To,
    float Duration,
    float Delay,
    Ease Ease,
    int Loops,
    LoopType LoopType)
{
    /// <summary>Seconds until the track rests; infinity for endless loops.</summary>
    public float Length => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;
}

/// <param name="Event">Raised when every track of the state has finished (none: no event).</param>
public sealed record AnimatorState(string Name, IReadOnlyList<AnimatorTrack> Tracks, string? Event)
{
    public float Length
    {
        get
        {
            var length = 0f;
            for (var i = 0; i < Tracks.Count; i++) length = MathF.Max(length, Tracks[i].Length);
            return length;
        }
    }
}

/// <summary>A bool parameter that must hold a value for a transition to be taken.</summary>
public readonly record struct AnimatorCondition(int Parameter, bool Value);

/// <param name="From">Source state index, or <see cref="AnyState"/>.</param>
/// <param name="Trigger">Index of a trigger parameter that must be set (and is consumed), or -1.</param>
/// <param name="OnEnd">Taken only once the source state has finished.</param>
public sealed record AnimatorTransition(int From, int To, int Trigger, IReadOnlyList<AnimatorCondition> Conditions, bool OnEnd)
{
    public const int AnyState = -1;
}

/// <summary>
/// A small state machine of tweens, read from content data by <see cref="AnimatorDefinitionReader"/>:
/// named bool and trigger parameters, states whose tracks tween properties, and transitions taken
/// when their parameters hold. Immutable; many animators can share one.
/// </summary>
public sealed class AnimatorDefinition
{
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _stateIndex = new(StringComparer.Ordinal);

    public AnimatorDefinition(string name, bool unscaledTime, IReadOnlyList<AnimatorParameter> parameters,
        IReadOnlyList<AnimatorState> states, int initialState, IReadOnlyList<AnimatorTransition> transitions)
    {
        Name = name;
        UnscaledTime = unscaledTime;
        Parameters = parameters;
        States = states;
        InitialState = initialState;
        Transitions = transitions;
        for (var i = 0; i < parameters.Count; i++) _parameterIndex[parameters[i].Name] = i;
        for (var i = 0; i < states.Count; i++) _stateIndex[states[i].Name] = i;
    }

    public string Name { get; }

    /// <summary>Plays in real time, also while the game's time scale is 0 (pause and result panels).</summary>
    public bool UnscaledTime { get; }

    public IReadOnlyList<AnimatorParameter> Parameters { get; }
    public IReadOnlyList<AnimatorState> States { get; }
    public int InitialState { get; }
    public IReadOnlyList<AnimatorTransition> Transitions { get; }

    /// <summary>Index of the named parameter, or -1.</summary>
    public int ParameterIndex(string name) => _parameterIndex.TryGetValue(name, out var i) ? i : -1;

    /// <summary>Index of the named state, or -1.</summary>
    public int StateIndex(string name) => _stateIndex.TryGetValue(name, out var i) ? i : -1;

    public override string ToString() => Name;
}
