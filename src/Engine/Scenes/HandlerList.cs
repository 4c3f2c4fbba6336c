namespace BrickVolley.Engine;

/// <summary>
/// Behaviours that receive one kind of handler. Adds made while the list is being walked wait until the
/// next walk; removals only clear a membership flag and the slot is dropped at the next compaction,
/// so walking by index stays safe whatever the handlers do. A list that is seldom walked (the application's focus,
/// pause and quit) compacts on removal too once most of its slots are dead, and every list compacts when a scene is
/// left; otherwise it would keep every behaviour that ever joined it, and their whole scenes, alive.
/// </summary>
internal sealed class HandlerList
{
    readonly List<Behaviour> _items = new(64);
    readonly List<Behaviour> _pending = new(16);
    readonly HashSet<Behaviour> _members = new(ReferenceEqualityComparer.Instance);
    // Physically held in _items or _pending (a removed member lingers until compaction).
    readonly HashSet<Behaviour> _present = new(ReferenceEqualityComparer.Instance);
    bool _walking;
    bool _dirty;

    internal int Count => _members.Count;

    internal void Add(Behaviour b)
    {
        if (!_members.Add(b)) return;
        if (!_present.Add(b)) return;
        if (_walking) _pending.Add(b);
        else _items.Add(b);
    }

    internal void Remove(Behaviour b)
    {
        if (!_members.Remove(b)) return;
        _dirty = true;
        if (!_walking && _present.Count > 2 * _members.Count + DeadSlack) Merge();
    }

    // Dead slots allowed before a removal compacts: a few, so a walked list still compacts at its walk.
    const int DeadSlack = 32;

    /// <summary>Drops the slots of removed members now (a scene was left), unless the list is being walked.</summary>
    internal void Compact()
    {
        if (!_walking) Merge();
    }

    /// <summary>Behaviours still held in the list's slots, removed or not (tests).</summary>
    internal int HeldCount => _present.Count;

    internal bool Contains(Behaviour b) => _members.Contains(b);

    /// <summary>
    /// Makes room for <paramref name="count"/> members, so adding that many allocates nothing. Room grows by at
    /// least double, so reserving one more at a time (a pool preparing its copies) copies the lists only now and then.
    /// </summary>
    internal void Reserve(int count)
    {
        if (_items.Capacity >= count) return;
        int room = Math.Max(count, 2 * _items.Capacity);
        _items.Capacity = room;
        if (_pending.Capacity < room) _pending.Capacity = room;
        _members.EnsureCapacity(room);
        _present.EnsureCapacity(room);
    }

    /// <summary>Walks the members present when the walk began, calling <paramref name="call"/> on each still listed.</summary>
    internal void Walk<TState>(TState state, Action<TState, Behaviour> call)
    {
        Merge();
        _walking = true;
        try
        {
            int count = _items.Count;
            for (int i = 0; i < count; i++)
            {
                var b = _items[i];
                if (_members.Contains(b)) call(state, b);
            }
        }
        finally
        {
            _walking = false;
        }
        Merge();
    }

    void Merge()
    {
        // Pending adds first, so one removed while it waited is compacted away with the rest.
        if (_pending.Count > 0)
        {
            _items.AddRange(_pending);
            _pending.Clear();
        }
        if (_dirty)
        {
            _dirty = false;
            int w = 0;
            for (int r = 0; r < _items.Count; r++)
            {
                if (_members.Contains(_items[r])) _items[w++] = _items[r];
                else _present.Remove(_items[r]);
            }
            _items.RemoveRange(w, _items.Count - w);
        }
    }
}
