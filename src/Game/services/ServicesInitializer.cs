using BrickVolley.Engine;

namespace BrickVolley.Game.Services;

/// <summary>
/// Runs the app-services SDK's dependency check for the whole app and tells every waiting service the outcome,
/// once each. Until a check has completed, each <see cref="Initialize"/> starts a check of its own and queues its
/// callback; the first check to complete answers the whole queue in call order, and every later caller is answered
/// inside its own call. Completions are handed to the main thread. The lock is re-entrant: the completion step holds
/// it while <see cref="CallInitializedMethods"/> takes it again and the callbacks run (they must not block).
/// </summary>
public static class ServicesInitializer
{
    static readonly object s_lock = new();
    static List<Action<bool>> initializedMethods = new();
    static DependencyStatus? dependencyStatus;
    static bool initialized;

    /// <summary>Outcome of the last completed check; null before the first one.</summary>
    public static DependencyStatus? Status
    {
        get { lock (s_lock) return dependencyStatus; }
    }

    /// <summary>True once a check has completed.</summary>
    public static bool IsInitialized
    {
        get { lock (s_lock) return initialized; }
    }

    /// <summary>Calls <paramref name="initializedMethod"/> exactly once with whether the SDK is usable.</summary>
    public static void Initialize(Action<bool> initializedMethod)
    {
        ArgumentNullException.ThrowIfNull(initializedMethod);
        lock (s_lock)
        {
            if (initialized)
            {
                initializedMethod(dependencyStatus == DependencyStatus.Available);
                return;
            }
            initializedMethods.Add(initializedMethod);
            var runtime = Runtime.Current;
            runtime.MainThread.ContinueWith(Check(runtime), t =>
            {
                lock (s_lock) Complete(t.Result);
            });
        }
    }

    /// <summary>
    /// One dependency check, then the completion step on the main thread; the task ends after that step.
    /// Nothing of the game calls it.
    /// </summary>
    public static Task InitializeAsync()
    {
        var runtime = Runtime.Current;
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        runtime.MainThread.ContinueWith(Check(runtime), t =>
        {
            try { Complete(t.Result); }
            finally { done.TrySetResult(); }
        });
        return done.Task;
    }

    /// <summary>Runs and empties the waiting list, each callback with whether the SDK is usable.</summary>
    public static void CallInitializedMethods()
    {
        lock (s_lock)
        {
            bool available = dependencyStatus == DependencyStatus.Available;
            // A callback that calls Initialize is answered at once (the check has completed), so the list
            // cannot change under this loop; it is swapped out all the same, so nothing runs twice.
            var waiting = initializedMethods;
            initializedMethods = new List<Action<bool>>();
            for (int i = 0; i < waiting.Count; i++)
            {
                try { waiting[i](available); }
                catch (Exception e) { Log.Error("A service's start-up callback failed; the others are still told.", e); }
            }
        }
    }

    static void Complete(DependencyStatus status)
    {
        dependencyStatus = status;
        if (status != DependencyStatus.Available)
            Log.Error($"Could not resolve all app-services dependencies: {status}");
        initialized = true;
        CallInitializedMethods();
    }

    /// <summary>The SDK's check-and-fix as a task that always ends with a status (a failed check is "other").</summary>
    static async Task<DependencyStatus> Check(Runtime runtime)
    {
        try
        {
            return await runtime.Services.AppServices.CheckAndFixDependenciesAsync().ConfigureAwait(false);
        }
        catch (Exception e)
        {
            Log.Warning("The app-services dependency check failed: " + e.Message);
            return DependencyStatus.UnavailableOther;
        }
    }

    internal static void ResetStatics()
    {
        lock (s_lock)
        {
            initializedMethods = new List<Action<bool>>();
            dependencyStatus = null;
            initialized = false;
        }
    }
}
