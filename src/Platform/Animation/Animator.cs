using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;

namespace Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimatorDefinition"/> on its object: holds the bool and trigger parameters,
/// enters the initial state whenever it is enabled, takes the first transition whose trigger and
/// conditions hold each frame, tweens the state's tracks and raises the state's event once they have
/// all finished. Parameters keep their values while the object is inactive, so setting one before
/// activating the object takes effect on its first frame. Tracks are bound once, so a running
/// animator allocates nothing.
/// </summary>
public sealed class Animator : Behaviour, IPrepareWhileInactive
{
    private readonly List<(string Event, Action Callback)> _listeners = new();
    private AnimatorDefinition? _definition;
    private bool[] _values = Array.Empty<bool>();
    private PropertyTween?[][] _tracks = Array.Empty<PropertyTween?[]>();
    private bool _bound;
    private int _state = -1;
    private float _stateTime;
    private float _stateLength;
    private bool _stateEnded;

    /// <summary>The definition played; set it before the object first wakes (or call <see cref="Rebind"/> after).</summary>
    public AnimatorDefinition? Definition
    {
        get => _definition;
        set
        {
            _definition = value;
            _values = new bool[value?.Parameters.Count ?? 0];
            if (value != null)
                for (var i = 0; i < _values.Length; i++) _values[i] = value.Parameters[i].Default;
            _bound = false;
            _state = -1;
            // Added to an active object, it has already been enabled: start now.
            if (value != null && IsActiveAndEnabled) OnEnable();
        }
    }

    /// <summary>Name of the state playing, or null before the animator first runs.</summary>
    public string? CurrentState => _definition == null || _state < 0 ? null : _definition.States[_state].Name;

    /// <summary>Seconds spent in the current state (in the definition's time).</summary>
    public float StateTime => _stateTime;

    /// <summary>Every track of the current state has finished.</summary>
    public bool StateEnded => _stateEnded;

    /// <summary>Raised with the event name of a state whose tracks have all finished.</summary>
    public event Action<Animator, string>? EventRaised;

    /// <summary>Calls <paramref name="callback"/> each time the state event <paramref name="eventName"/> is raised.</summary>
    public void AddListener(string eventName, Action callback) => _listeners.Add((eventName, callback));

    public void RemoveListener(string eventName, Action callback) => _listeners.Remove((eventName, callback));

    public void SetBool(string name, bool value) => _values[Index(name, AnimatorParameterKind.Bool)] = value;

    public bool GetBool(string name) => _values[Index(name, AnimatorParameterKind.Bool)];

    /// <summary>Sets the trigger; the first transition that needs it consumes it.</summary>
    public void SetTrigger(string name) => _values[Index(name, AnimatorParameterKind.Trigger)] = true;

    public void ResetTrigger(string name) => _values[Index(name, AnimatorParameterKind.Trigger)] = false;

    /// <summary>True when the definition has a parameter of that name.</summary>
    public bool HasParameter(string name) => _definition != null && _definition.ParameterIndex(name) >= 0;

    /// <summary>Jumps to the named state at once and starts its tracks.</summary>
    public void Play(string stateName)
    {
        var index = _definition?.StateIndex(stateName) ?? -1;
        if (index < 0) throw new ArgumentException("Animator " + Name + " has no state \"" + stateName + "\"", nameof(stateName));
        EnsureBound();
        Enter(index);
    }

    /// <summary>Binds the tracks of a hidden animator at load, so its first showing binds nothing.</summary>
    void IPrepareWhileInactive.PrepareWhileInactive() => EnsureBound();

    /// <summary>Binds the tracks again (after the object's children changed).</summary>
    public void Rebind()
    {
        _bound = false;
        EnsureBound();
        if (_definition != null && _state >= 0) Enter(_state);
    }

    protected override void OnEnable()
    {
        if (_definition == null) return;
        EnsureBound();
        Enter(_definition.InitialState);
    }

    protected override void OnDisable()
    {
        if (_state < 0) return;
        // PERF: tracks stop where they are; nothing is freed.
        foreach (var track in _tracks[_state]) track?.Kill();
    }

    // PERF: parameter checks and tween steps over arrays; nothing allocated per frame.
    protected override void Update()
    {
        if (_definition == null || _state < 0) return;
        var clock = GameObject.Engine.Clock;
        var dt = _definition.UnscaledTime ? clock.UnscaledDeltaTime : clock.FrameDeltaTime;
        var next = NextState();
        if (next >= 0) Enter(next);
        else Advance(dt);
    }

    private int NextState()
    {
        var transitions = _definition!.Transitions;
        for (var i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.From != AnimatorTransition.AnyState && t.From != _state) continue;
            if (t.From == AnimatorTransition.AnyState && t.To == _state && t.Trigger < 0) continue;
            if (t.OnEnd && !_stateEnded) continue;
            if (t.Trigger >= 0 && !_values[t.Trigger]) continue;
            var holds = true;
            for (var c = 0; c < t.Conditions.Count && holds; c++) holds = _values[t.Conditions[c].Parameter] == t.Conditions[c].Value;
            if (!holds) continue;
            if (t.Trigger >= 0) _values[t.Trigger] = false;
            return t.To;
        }
        return -1;
    }

    private void Enter(int state)
    {
        if (_state >= 0)
            foreach (var track in _tracks[_state]) track?.Kill();
        _state = state;
        _stateTime = 0f;
        _stateLength = _definition!.States[state].Length;
        _stateEnded = false;
        foreach (var track in _tracks[state])
        {
            if (track == null) continue;
            track.Rewind();
        }
        // The first values show at once, so a panel that fades in never flashes at full alpha.
        Advance(0f);
    }

    private void Advance(float dt)
    {
        _stateTime += dt;
        var tracks = _tracks[_state];
        for (var i = 0; i < tracks.Length; i++)
        {
            var track = tracks[i];
            if (track != null && track.IsActive) track.Advance(dt);
        }
        if (_stateEnded || _stateTime < _stateLength - 1e-6f) return;
        _stateEnded = true;
        var eventName = _definition!.States[_state].Event;
        if (eventName == null) return;
        EventRaised?.Invoke(this, eventName);
        for (var i = 0; i < _listeners.Count; i++)
            if (_listeners[i].Event == eventName) _listeners[i].Callback();
    }

    private int Index(string name, AnimatorParameterKind kind)
    {
        var index = _definition?.ParameterIndex(name) ?? -1;
        if (index < 0 || _definition!.Parameters[index].Kind != kind)
            throw new ArgumentException("Animator " + Name + " (" + (_definition?.Name ?? "no definition") + ") has no " +
                (kind == AnimatorParameterKind.Bool ? "bool" : "trigger") + " parameter \"" + name + "\"", nameof(name));
        return index;
    }

    private void EnsureBound()
    {
        if (_bound || _definition == null) return;
        _bound = true;
        var states = _definition.States;
        _tracks = new PropertyTween?[states.Count][];
        for (var s = 0; s < states.Count; s++)
        {
            var tracks = states[s].Tracks;
            _tracks[s] = new PropertyTween?[tracks.Count];
            for (var t = 0; t < tracks.Count; t++) _tracks[s][t] = Bind(states[s], tracks[t]);
        }
    }

    /// <summary>The tween of one track, or null (with a warning) when its object or component is missing.</summary>
    private PropertyTween? Bind(AnimatorState state, AnimatorTrack track)
    {
        var transform = track.Target.Length == 0 ? Transform : Transform.Find(track.Target);
        if (transform == null)
        {
            Log.Warning("Animator {0} ({1}), state {2}: no child \"{3}\"; its track is skipped", Name, _definition!.Name, state.Name, track.Target);
            return null;
        }
        var go = transform.GameObject;
        var end = track.To;
        Component? component = track.Property switch
        {
            TweenProperty.AnchoredPosition => go.GetComponent<RectTransform>(),
            TweenProperty.Color => (Component?)go.GetComponent<Graphic>() ?? go.GetComponent<Renderer>(),
            TweenProperty.Alpha => (Component?)go.GetComponent<CanvasGroup>() ?? go.GetComponent<Graphic>(),
            _ => null,
        };
        PropertyTween? tween = track.Property switch
        {
            TweenProperty.AnchoredPosition when component is RectTransform rect => new PropertyTween(rect, new System.Numerics.Vector2(end.X, end.Y), track.Duration),
            TweenProperty.Color when component != null => new PropertyTween(component, new Color(end.X, end.Y, end.Z, end.W), track.Duration),
            TweenProperty.Alpha when component != null => new PropertyTween(component, end.X, track.Duration),
            TweenProperty.LocalPosition or TweenProperty.LocalEulerAngles or TweenProperty.LocalScale =>
                new PropertyTween(transform, track.Property, new System.Numerics.Vector3(end.X, end.Y, end.Z), track.Duration),
            _ => null,
        };
        if (tween == null)
        {
            Log.Warning("Animator {0} ({1}), state {2}: \"{3}\" has nothing to tween for {4}; its track is skipped", Name, _definition!.Name, state.Name,
                track.Target.Length == 0 ? go.Name : track.Target, track.Property);
            return null;
        }
        tween.IsNested = true; // driven here, never by the tween list
        tween.SetEase(track.Ease).SetLoops(track.Loops, track.LoopType).SetDelay(track.Delay);
        if (track.From is { } from) tween.From(from);
        return tween;
    }
}
