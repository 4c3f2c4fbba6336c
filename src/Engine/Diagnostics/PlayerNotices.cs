namespace BrickVolley.Engine;

/// <summary>
/// Short notices the player must see (progress that cannot be saved, damaged settings), posted from any thread by
/// the engine's parts and shown by the host: the desktop draws the latest over the game for a few seconds, the
/// simulator leaves them to its log lines on standard error. Everything posted is also in the log; this is only what
/// a player needs to know.
/// </summary>
public static class PlayerNotices
{
    private static readonly object Gate = new();
    private static readonly Queue<string> Pending = new(4);
    private static volatile int _count;

    /// <summary>Queues <paramref name="text"/> for the host to show; the same text still waiting is not queued twice.</summary>
    public static void Post(string text)
    {
        ArgumentException.ThrowIfNullOrEmpty(text);
        lock (Gate)
        {
            if (Pending.Contains(text)) return;
            // A host that never shows them must not make them pile up.
            if (Pending.Count >= 16) Pending.Dequeue();
            Pending.Enqueue(text);
            _count = Pending.Count;
        }
    }

    /// <summary>The oldest notice not yet shown. Cheap and allocation-free when there is none (called every frame).</summary>
    public static bool TryTake(out string text)
    {
        text = string.Empty;
        if (_count == 0) return false;
        lock (Gate)
        {
            if (!Pending.TryDequeue(out var next)) return false;
            _count = Pending.Count;
            text = next;
            return true;
        }
    }

    /// <summary>Forgets every waiting notice (a new run, a test).</summary>
    public static void Clear()
    {
        lock (Gate)
        {
            Pending.Clear();
            _count = 0;
        }
    }
}
