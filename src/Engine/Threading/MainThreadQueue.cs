namespace BrickVolley.Engine;

/// <summary>
/// Hands work from other threads (HTTP completions, service callbacks) to the main thread.
/// <see cref="Post"/> may be called from any thread; <see cref="Drain"/> is called by the main loop at the
/// start of each frame and runs, in order, everything posted before that drain began. An action that posts
/// again runs on the next frame, so a self-reposting action cannot stall a frame. An action that throws is
/// logged and the rest still run. A drain of an empty queue takes no lock and allocates nothing.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly object _lock = new();
    private List<Action> _posted = new(16);
    private List<Action> _running = new(16);
    private volatile int _count;
    private bool _draining;

    /// <summary>Number of actions waiting for the next <see cref="Drain"/>.</summary>
    public int Count => _count;

    /// <summary>Queues <paramref name="action"/> to run on the main thread at the next <see cref="Drain"/>.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_lock)
        {
            _posted.Add(action);
            _count = _posted.Count;
        }
    }

    /// <summary>
    /// Runs <paramref name="then"/> on the main thread once <paramref name="task"/> has ended (well, faulted or
    /// cancelled), at the next <see cref="Drain"/> after that. Any thread may call it.
    /// </summary>
    public void ContinueWith<T>(Task<T> task, Action<Task<T>> then)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(then);
        task.ContinueWith(t => Post(() => then(t)), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <inheritdoc cref="ContinueWith{T}(Task{T}, Action{Task{T}})"/>
    public void ContinueWith(Task task, Action<Task> then)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(then);
        task.ContinueWith(t => Post(() => then(t)), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>
    /// Runs the actions posted so far. Main thread only; a nested call from inside an action does nothing.
    /// </summary>
    /// <returns>How many actions ran.</returns>
    public int Drain()
    {
        // Avoid taking the lock when nothing is queued: the common case, every frame.
        if (_count == 0 || _draining) return 0;

        List<Action> run;
        lock (_lock)
        {
            run = _posted;
            _posted = _running;
            _running = run;
            _count = 0;
        }

        _draining = true;
        try
        {
            for (var i = 0; i < run.Count; i++)
            {
                try
                {
                    run[i]();
                }
                catch (Exception ex)
                {
                    Log.Error("A main-thread action failed; the other queued actions still run.", ex);
                }
            }
            return run.Count;
        }
        finally
        {
            run.Clear();
            _draining = false;
        }
    }
}
