/*
 * Turns the JSON text of an animation into an AnimatorDefinition that Animator can run without
 * checking names or indexes again. Parse drives the work: it reads the time mode, then parameters,
 * states, the initial state and finally transitions, because transitions are stored as indexes
 * into the two earlier lists. ReadState and ReadTrack build the states, with ReadValue packing
 * each tween value into a Vector4. All helpers share one JsonFields, which carries the file name,
 * and receive the path of the element they read, so an error names its exact place. The first
 * problem stops the read; no partial definition is returned.
 */
using System.Numerics;
using System.Text.Json;
using Platform.Content;
using Platform.Tweening;

namespace Platform.Animation;

/// <summary>
/// Reads and validates an animation definition (JSON). Every problem throws
/// <see cref="AnimatorFormatException"/> naming the file and the field: bad JSON, a missing,
/// mistyped, unknown or out-of-range field, a state or parameter that does not exist.
/// </summary>
/// <example>
/// {
///   "time": "real",
///   "parameters": { "isClear": false, "hide": "trigger" },
///   "initial": "Closed",
///   "states": {
///     "Closed": { "tracks": [ { "target": "Arm", "property": "rotation", "to": [0, 0, 0], "duration": 1 } ] },
///     "Open": { "tracks": [ { "target": "Arm", "property": "rotation", "to": [0, 0, 80], "duration": 1 } ], "event": "opened" }
///   },
///   "transitions": [ { "from": "Closed", "to": "Open", "when": { "isClear": true } }, { "from": "any", "to": "Closed", "trigger": "hide" } ]
/// }
/// </example>
public static class AnimatorDefinitionReader
{
    /// <summary>
    /// Limits a track's duration and its delay separately, so one play may take up to 1200 seconds
    /// with both at the limit.
    /// </summary>
    public const float MaxSeconds = 600f;
    /// <summary>
    /// Keeps a finite track's length finite: 10,000 plays of 600 seconds come to 6,000,000 seconds,
    /// far from the infinity that marks an endless loop.
    /// </summary>
    public const int MaxLoops = 10_000;
    /// <summary>
    /// Applies in both directions to positions, anchored positions and scales; rotations have their
    /// own limit in ReadValue.
    /// </summary>
    public const float MaxCoordinate = 100_000f;
    /// <summary>
    /// The word content writes in "from"; ReadTransition maps it to the index
    /// AnimatorTransition.AnyState, and Parse refuses it as a state name.
    /// </summary>
    public const string AnyState = "any";

    /// <summary>
    /// The deepest valid value sits six levels down (root, states, state, tracks, track, number
    /// list), so 16 leaves room. Deeper nesting fails in the parser and is reported as invalid
    /// JSON.
    /// </summary>
    private static readonly JsonDocumentOptions _options = new() { CommentHandling = JsonCommentHandling.Skip, MaxDepth = 16 };
    /// <summary>
    /// These lists are what CheckFields accepts at each level. A field newly read below must also
    /// be added to its list, or content using it is rejected as unknown.
    /// </summary>
    private static readonly string[] _rootFields = { "time", "parameters", "initial", "states", "transitions" };
    private static readonly string[] _stateFields = { "tracks", "event" };
    private static readonly string[] _trackFields = { "target", "property", "from", "to", "duration", "delay", "ease", "loops", "loop" };
    private static readonly string[] _transitionFields = { "from", "to", "trigger", "when", "onEnd" };

    /// <summary>
    /// Maps the names used in content to tween properties. ReadTrack matches them case-sensitively
    /// and lists them in its error, in this order.
    /// </summary>
    private static readonly (string Name, TweenProperty Property)[] _properties =
    {
        ("position", TweenProperty.LocalPosition),
        ("rotation", TweenProperty.LocalEulerAngles),
        ("scale", TweenProperty.LocalScale),
        ("anchoredPosition", TweenProperty.AnchoredPosition),
        ("color", TweenProperty.Color),
        ("alpha", TweenProperty.Alpha),
    };

    public static AnimatorDefinition Parse(string fileName, string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, _options);
        }
        catch (JsonException e)
        {
            var message = e.Message;
            var dot = message.IndexOf(". ", StringComparison.Ordinal);
            throw new AnimatorFormatException(fileName, "", "is not valid JSON (line " + ((e.LineNumber ?? 0) + 1) + ": " + (dot > 0 ? message[..(dot + 1)] : message) + ")");
        }
        // The document uses pooled memory that is released here, so the lists built inside hold
        // only strings, numbers and records, never a JsonElement.
        using (doc)
        {
            // Helpers know only the field path; this callback adds the file name. It returns the
            // exception instead of throwing it, which lets callers write "throw r.Error(...)" and
            // end an expression or branch there.
            var r = new JsonFields((field, problem) => new AnimatorFormatException(fileName, field, problem));
            var root = doc.RootElement;
            r.Expect(root, JsonValueKind.Object, "", "an object");
            r.CheckFields(root, "", _rootFields);

            // Without "time" the animation follows the game's clock, the same as "game".
            var unscaled = false;
            if (root.TryGetProperty("time", out var time))
            {
                var value = r.String(time, "time");
                if (value is not ("game" or "real")) throw r.Error("time", "must be \"game\" or \"real\", not \"" + value + "\"");
                unscaled = value == "real";
            }

            var parameters = root.TryGetProperty("parameters", out var p) ? ReadParameters(r, p) : new List<AnimatorParameter>();
            var statesElement = r.Required(root, "states", "");
            r.Expect(statesElement, JsonValueKind.Object, "states", "an object of named states");
            var states = new List<AnimatorState>();
            // File order decides each state's index, which transitions and the initial state then
            // refer to.
            foreach (var state in statesElement.EnumerateObject())
            {
                if (state.Name == AnyState) throw r.Error("states", "\"" + AnyState + "\" is reserved for transitions from every state");
                // JSON permits repeated names and the enumeration yields both. Left in, FindIndex
                // here would pick the first, while AnimatorDefinition's name lookup would keep the
                // last.
                if (states.Exists(s => s.Name == state.Name)) throw r.Error("states." + state.Name, "is defined twice");
                states.Add(ReadState(r, state.Value, state.Name, "states." + state.Name));
            }
            if (states.Count == 0) throw r.Error("states", "needs at least one state");

            var initialName = r.String(r.Required(root, "initial", ""), "initial");
            var initial = states.FindIndex(s => s.Name == initialName);
            if (initial < 0) throw r.Error("initial", "unknown state \"" + initialName + "\"" + Known(states.ConvertAll(s => s.Name)));

            var transitions = new List<AnimatorTransition>();
            if (root.TryGetProperty("transitions", out var t))
            {
                r.Expect(t, JsonValueKind.Array, "transitions", "an array");
                var i = 0;
                // File order is also priority: Animator takes the first transition in this list
                // that holds in a frame.
                foreach (var item in t.EnumerateArray())
                    transitions.Add(ReadTransition(r, item, "transitions[" + i++ + "]", parameters, states));
            }
            // The definition is named after its file, so "ui/Panel.json" gives "Panel".
            return new AnimatorDefinition(Path.GetFileNameWithoutExtension(fileName), unscaled, parameters, states, initial, transitions);
        }
    }

    private static List<AnimatorParameter> ReadParameters(JsonFields r, JsonElement e)
    {
        r.Expect(e, JsonValueKind.Object, "parameters", "an object of name: false | true | \"trigger\"");
        var list = new List<AnimatorParameter>();
        foreach (var p in e.EnumerateObject())
        {
            var at = "parameters." + p.Name;
            if (p.Name.Length == 0) throw r.Error("parameters", "a parameter name must not be empty");
            if (list.Exists(x => x.Name == p.Name)) throw r.Error(at, "is defined twice");
            // A bool's literal is its start value, so "isClear": false declares a bool that starts
            // false. A trigger starts unset.
            list.Add(p.Value.ValueKind switch
            {
                JsonValueKind.True or JsonValueKind.False => new AnimatorParameter(p.Name, AnimatorParameterKind.Bool, p.Value.GetBoolean()),
                JsonValueKind.String when p.Value.GetString() == "trigger" => new AnimatorParameter(p.Name, AnimatorParameterKind.Trigger, false),
                _ => throw r.Error(at, "must be false or true (a bool and its start value) or \"trigger\""),
            });
        }
        return list;
    }

    /// <summary>
    /// A state may have no tracks. Its length is then 0, so Animator ends it, and raises its event
    /// if it has one, as soon as it is entered.
    /// </summary>
    private static AnimatorState ReadState(JsonFields r, JsonElement e, string name, string at)
    {
        r.Expect(e, JsonValueKind.Object, at, "an object");
        r.CheckFields(e, at, _stateFields);
        var tracks = new List<AnimatorTrack>();
        if (e.TryGetProperty("tracks", out var t))
        {
            r.Expect(t, JsonValueKind.Array, at + ".tracks", "an array");
            var i = 0;
            foreach (var item in t.EnumerateArray()) tracks.Add(ReadTrack(r, item, at + ".tracks[" + i++ + "]"));
        }
        string? eventName = null;
        if (e.TryGetProperty("event", out var ev))
        {
            eventName = r.String(ev, at + ".event");
            if (eventName.Length == 0) throw r.Error(at + ".event", "must not be empty");
        }
        // Built before the check because Length is the longest of its tracks: one endless track
        // beside a one-second track makes the whole state infinite, and its event could never be
        // raised.
        var state = new AnimatorState(name, tracks, eventName);
        if (eventName != null && float.IsPositiveInfinity(state.Length))
            throw r.Error(at + ".event", "never fires: a track of this state loops without end");
        return state;
    }

    private static AnimatorTrack ReadTrack(JsonFields r, JsonElement e, string at)
    {
        r.Expect(e, JsonValueKind.Object, at, "an object");
        r.CheckFields(e, at, _trackFields);
        // An omitted target stays empty, which Animator.Bind takes as the animator's own object;
        // otherwise it is the path handed to Transform.Find.
        var target = e.TryGetProperty("target", out var tg) ? r.String(tg, at + ".target") : "";
        var propertyName = r.String(r.Required(e, "property", at), at + ".property");
        var index = Array.FindIndex(_properties, p => p.Name == propertyName);
        if (index < 0) throw r.Error(at + ".property", "unknown property \"" + propertyName + "\"" + Known(Array.ConvertAll(_properties, p => p.Name)));
        var property = _properties[index].Property;

        // Stays null when omitted, and Animator.Bind then sets no explicit start value on the
        // tween.
        Vector4? from = e.TryGetProperty("from", out var f) ? ReadValue(r, f, at + ".from", property) : null;
        var to = ReadValue(r, r.Required(e, "to", at), at + ".to", property);
        var duration = e.TryGetProperty("duration", out var d) ? r.Range(d, at + ".duration", 0f, MaxSeconds) : 0f;
        var delay = e.TryGetProperty("delay", out var dl) ? r.Range(dl, at + ".delay", 0f, MaxSeconds) : 0f;

        var ease = Ease.OutQuad;
        if (e.TryGetProperty("ease", out var es))
        {
            var easeName = r.String(es, at + ".ease");
            // Names only: enum parsing would also take numbers ("+1") and lists ("InSine, OutSine" is InOutSine).
            var names = Enum.GetNames<Ease>();
            var easeIndex = Array.IndexOf(names, easeName);
            if (easeIndex < 0) throw r.Error(at + ".ease", "unknown ease \"" + easeName + "\"" + Known(names));
            // GetNames and GetValues return their arrays in the same order, so the index found
            // among the names fits the values.
            ease = Enum.GetValues<Ease>()[easeIndex];
        }

        var loops = 1;
        if (e.TryGetProperty("loops", out var l))
        {
            // The cast drops any fraction and the next line compares with the number as written:
            // 2.5 becomes 2 and is refused, -0.5 becomes 0 and is refused, -1 passes.
            loops = (int)r.Range(l, at + ".loops", -1f, MaxLoops);
            if (loops == 0 || loops != l.GetDouble()) throw r.Error(at + ".loops", "must be a whole number of plays from 1, or -1 for without end");
            // Delay does not count here, since AnimatorTrack.Length adds it once and not per play.
            // A finite count with duration 0 is accepted and lasts just the delay.
            if (loops < 0 && duration <= 0f) throw r.Error(at + ".loops", "an endless loop needs a duration above 0");
        }
        var loopType = LoopType.Restart;
        if (e.TryGetProperty("loop", out var lt))
        {
            var value = r.String(lt, at + ".loop");
            loopType = value switch
            {
                "restart" => LoopType.Restart,
                "yoyo" => LoopType.Yoyo,
                _ => throw r.Error(at + ".loop", "must be \"restart\" or \"yoyo\", not \"" + value + "\""),
            };
        }
        return new AnimatorTrack(target, property, from, to, duration, delay, ease, loops, loopType);
    }

    /// <summary>
    /// Packs a value in the layout Animator.Bind unpacks: alpha in X, anchored position in X and Y,
    /// color in all four, the rest in X, Y and Z. Unused components are 0. Changing the layout
    /// means changing both places.
    /// </summary>
    private static Vector4 ReadValue(JsonFields r, JsonElement e, string at, TweenProperty property)
    {
        switch (property)
        {
            case TweenProperty.Alpha:
                return new Vector4(r.Range(e, at, 0f, 1f), 0f, 0f, 0f);
            // One number scales all axes alike: 1.5 becomes (1.5, 1.5, 1.5). A list fails this
            // guard and reaches the default case, which wants three numbers.
            case TweenProperty.LocalScale when e.ValueKind == JsonValueKind.Number:
                return new Vector4(new Vector3(r.Range(e, at, -MaxCoordinate, MaxCoordinate)), 0f);
            case TweenProperty.AnchoredPosition:
                var v2 = Numbers(r, e, at, 2, 2, -MaxCoordinate, MaxCoordinate, "[x, y]");
                return new Vector4(v2[0], v2[1], 0f, 0f);
            case TweenProperty.Color:
                var c = Numbers(r, e, at, 3, 4, 0f, 1f, "[r, g, b] or [r, g, b, a] in 0..1");
                // A color of three numbers is opaque.
                return new Vector4(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f);
            default:
                // Angles may pass 360 degrees, so a track can turn several times: [0, 0, 720] is
                // two turns, and the limit is ten.
                var limit = property == TweenProperty.LocalEulerAngles ? 3600f : MaxCoordinate;
                var v3 = Numbers(r, e, at, 3, 3, -limit, limit, property == TweenProperty.LocalScale ? "[x, y, z] or one number" : "[x, y, z]");
                return new Vector4(v3[0], v3[1], v3[2], 0f);
        }
    }

    private static AnimatorTransition ReadTransition(JsonFields r, JsonElement e, string at, List<AnimatorParameter> parameters, List<AnimatorState> states)
    {
        r.Expect(e, JsonValueKind.Object, at, "an object");
        r.CheckFields(e, at, _transitionFields);
        var fromName = r.String(r.Required(e, "from", at), at + ".from");
        // The word for every state becomes -1, which no real state index can equal; other names
        // must exist.
        var from = fromName == AnyState ? AnimatorTransition.AnyState : StateRef(r, fromName, at + ".from", states);
        var to = StateRef(r, r.String(r.Required(e, "to", at), at + ".to"), at + ".to", states);

        // -1 means no trigger is needed, and Animator tests for a negative index.
        var trigger = -1;
        if (e.TryGetProperty("trigger", out var tr))
        {
            var name = r.String(tr, at + ".trigger");
            trigger = parameters.FindIndex(p => p.Name == name);
            // The kind is checked as well as the name, because Animator clears a trigger when it
            // is used and would otherwise reset a bool.
            if (trigger < 0 || parameters[trigger].Kind != AnimatorParameterKind.Trigger)
                throw r.Error(at + ".trigger", "\"" + name + "\" is not a trigger parameter" + Known(parameters.FindAll(p => p.Kind == AnimatorParameterKind.Trigger).ConvertAll(p => p.Name)));
        }

        var conditions = new List<AnimatorCondition>();
        if (e.TryGetProperty("when", out var w))
        {
            r.Expect(w, JsonValueKind.Object, at + ".when", "an object of bool parameter: value");
            foreach (var c in w.EnumerateObject())
            {
                var index = parameters.FindIndex(p => p.Name == c.Name);
                if (index < 0 || parameters[index].Kind != AnimatorParameterKind.Bool)
                    throw r.Error(at + ".when." + c.Name, "is not a bool parameter" + Known(parameters.FindAll(p => p.Kind == AnimatorParameterKind.Bool).ConvertAll(p => p.Name)));
                // Conditions are combined with "and": Animator takes the transition only if each
                // parameter has its listed value.
                conditions.Add(new AnimatorCondition(index, r.Flag(c.Value, at + ".when." + c.Name)));
            }
        }

        var onEnd = false;
        if (e.TryGetProperty("onEnd", out var oe))
        {
            onEnd = r.Flag(oe, at + ".onEnd");
        }
        // An empty "when" object counts as no condition, so it does not satisfy this check.
        if (trigger < 0 && conditions.Count == 0 && !onEnd)
            throw r.Error(at, "needs a \"trigger\", a \"when\" condition or \"onEnd\": true; otherwise it would be taken every frame");
        // Without a trigger to consume, the state could keep restarting itself. For transitions
        // from any state this test never matches; Animator instead skips those that lead to the
        // current state without a trigger.
        if (from == to && trigger < 0) throw r.Error(at, "a state can only lead back to itself on a trigger");
        // The any-state test must come first, since -1 is not a valid index into states. Such a
        // transition is allowed because its source is known only at run time.
        if (onEnd && from != AnimatorTransition.AnyState && float.IsPositiveInfinity(states[from].Length))
            throw r.Error(at + ".onEnd", "state \"" + fromName + "\" never ends: a track loops without end");
        return new AnimatorTransition(from, to, trigger, conditions, onEnd);
    }

    private static int StateRef(JsonFields r, string name, string at, List<AnimatorState> states)
    {
        var index = states.FindIndex(s => s.Name == name);
        if (index < 0) throw r.Error(at, "unknown state \"" + name + "\"" + Known(states.ConvertAll(s => s.Name)));
        return index;
    }

    /// <summary>
    /// Builds the hint that ends an error, such as " (known: Closed, Open)". With nothing to list,
    /// as when no trigger is declared, the hint is left out.
    /// </summary>
    private static string Known(IEnumerable<string> names)
    {
        var list = string.Join(", ", names);
        return list.Length == 0 ? "" : " (known: " + list + ")";
    }

    /// <summary>A list of <paramref name="minCount"/> to <paramref name="maxCount"/> numbers, each within [<paramref name="min"/>, <paramref name="max"/>].</summary>
    private static float[] Numbers(JsonFields r, JsonElement e, string at, int minCount, int maxCount, float min, float max, string shape)
    {
        if (e.ValueKind != JsonValueKind.Array) throw r.Error(at, "must be " + shape);
        var count = e.GetArrayLength();
        if (count < minCount || count > maxCount) throw r.Error(at, "must be " + shape + ", not " + count + " numbers");
        var values = new float[count];
        // Adds the position to the path, so a bad third number is reported at, for example,
        // "states.Open.tracks[0].to[2]".
        for (var i = 0; i < count; i++) values[i] = r.Range(e[i], at + "[" + i + "]", min, max);
        return values;
    }
}
