/*
 * Keeps the editable listener list apart from the array that Invoke runs through. A change to the
 * list marks the array stale and the next Invoke copies it again, so calls with unchanged
 * listeners copy nothing. Listeners run in the order added, and an exception from one stops the
 * rest.
 */
namespace Platform.UI;

/// <summary>A list of callbacks a widget raises (button clicks, value changes). Listeners may change the list while it runs.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = Array.Empty<Action>();
    private bool _changed;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        _listeners.Add(listener);
        _changed = true;
    }

    /// <summary>
    /// Or-ing keeps an earlier pending change when no listener matches.
    /// </summary>
    public void RemoveListener(Action listener) => _changed |= _listeners.Remove(listener);

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _changed = true;
    }

    public void Invoke()
    {
        if (_changed)
        {
            _snapshot = _listeners.ToArray();
            _changed = false;
        }
        // A nested Invoke may replace the field, but this loop keeps its own array, so a listener
        // removed mid-run is still called this time.
        var snapshot = _snapshot;
        for (var i = 0; i < snapshot.Length; i++) snapshot[i]();
    }
}

/// <summary>A list of callbacks taking one argument.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[] _snapshot = Array.Empty<Action<T>>();
    private bool _changed;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        _listeners.Add(listener);
        _changed = true;
    }

    public void RemoveListener(Action<T> listener) => _changed |= _listeners.Remove(listener);

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _changed = true;
    }

    public void Invoke(T value)
    {
        if (_changed)
        {
            _snapshot = _listeners.ToArray();
            _changed = false;
        }
        // A listener added during this loop first hears the value of the next Invoke.
        var snapshot = _snapshot;
        for (var i = 0; i < snapshot.Length; i++) snapshot[i](value);
    }
}
