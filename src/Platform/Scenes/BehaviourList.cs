/*
 * Holds behaviours in an array and keeps each one's index on the behaviour itself, through the two
 * delegates, so Remove finds a listed one without a search. A slot of -1 means absent, -2 waiting
 * in _pending, and 0 or more is the index in _items. The caller brackets its index loop with
 * BeginIteration and EndIteration, between which no entry moves; the outermost EndIteration closes
 * the holes, then appends the waiting ones.
 */
namespace Platform;

/// <summary>
/// The behaviours called at one per-frame stage, in registration order. Adding or removing during
/// iteration is safe: removals leave a hole that is compacted afterwards, additions wait until then.
/// </summary>
internal sealed class BehaviourList
{
    private readonly Func<Behaviour, int> _getSlot;
    private readonly Action<Behaviour, int> _setSlot;
    private Behaviour?[] _items = new Behaviour?[64];
    private readonly List<Behaviour> _pending = new(64);
    private int _count;
    private int _holes;
    private int _iterating;

    public BehaviourList(Func<Behaviour, int> getSlot, Action<Behaviour, int> setSlot)
    {
        _getSlot = getSlot;
        _setSlot = setSlot;
    }

    /// <summary>
    /// Ten used slots with two holes and three waiting give 11.
    /// </summary>
    public int Count => _count - _holes + _pending.Count;

    public void Add(Behaviour behaviour)
    {
        if (_getSlot(behaviour) != -1) return;
        if (_iterating > 0)
        {
            _setSlot(behaviour, -2);
            _pending.Add(behaviour);
            return;
        }
        Append(behaviour);
    }

    public void Remove(Behaviour behaviour)
    {
        var slot = _getSlot(behaviour);
        if (slot == -1) return;
        if (slot == -2)
        {
            _pending.Remove(behaviour);
        }
        else
        {
            // Shifting entries here would make a running loop skip one, so the slot is only
            // emptied.
            _items[slot] = null;
            _holes++;
        }
        _setSlot(behaviour, -1);
        if (_iterating == 0) Compact();
    }

    public void BeginIteration() => _iterating++;

    /// <summary>
    /// Holes are included, so the caller must skip null items.
    /// </summary>
    public int IterationCount => _count;

    public Behaviour? this[int index] => _items[index];

    public void EndIteration()
    {
        if (--_iterating > 0) return;
        Compact();
        if (_pending.Count == 0) return;
        for (var i = 0; i < _pending.Count; i++) Append(_pending[i]);
        _pending.Clear();
    }

    private void Append(Behaviour behaviour)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _setSlot(behaviour, _count);
        _items[_count++] = behaviour;
    }

    private void Compact()
    {
        if (_holes == 0) return;
        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            var item = _items[read];
            if (item == null) continue;
            _items[write] = item;
            // A moved behaviour must learn its new index, or a later Remove would empty another's
            // slot.
            _setSlot(item, write);
            write++;
        }
        for (var i = write; i < _count; i++) _items[i] = null;
        _count = write;
        _holes = 0;
    }
}
