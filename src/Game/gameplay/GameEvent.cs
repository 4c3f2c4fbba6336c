/// <summary>
/// A static event of the game: parameterless handlers, added and removed by the objects that listen while they
/// are active. Raising walks a copy of the handlers, so a handler may add or remove handlers (its own
/// included) safely; the copy lives in a reused buffer, so raising allocates nothing once warm.
/// </summary>
public sealed class GameEvent
{
    readonly List<Action> _handlers = new();
    Action[] _buffer = new Action[16];
    int _depth;

    public int Count => _handlers.Count;

    public void Add(Action handler) => _handlers.Add(handler);

    /// <summary>Makes room for <paramref name="count"/> handlers, so adding and raising that many allocates nothing.</summary>
    public void Reserve(int count)
    {
        if (_handlers.Capacity < count) _handlers.Capacity = count;
        Ensure(count);
    }

    public void Remove(Action handler)
    {
        // Newest first: a ball that stops listening is usually among the last that started.
        for (int i = _handlers.Count - 1; i >= 0; i--)
            if (_handlers[i] == handler) { _handlers.RemoveAt(i); return; }
    }

    public void Clear() => _handlers.Clear();

    public void Raise()
    {
        int n = _handlers.Count;
        if (n == 0) return;
        // A handler raising the same event again gets its own copy.
        Action[] copy = _depth == 0 ? Ensure(n) : new Action[n];
        _handlers.CopyTo(copy);
        _depth++;
        try
        {
            for (int i = 0; i < n; i++) copy[i]();
        }
        finally
        {
            _depth--;
            if (_depth == 0) Array.Clear(copy, 0, n);
        }
    }

    Action[] Ensure(int n)
    {
        if (_buffer.Length < n) _buffer = new Action[Math.Max(n, _buffer.Length * 2)];
        return _buffer;
    }
}
