using BrickVolley.Engine;

namespace BrickVolley.Desktop;

/// <summary>
/// The desktop's local-notification plugin, served to the game's class bridge under the plugin's class name with
/// its four static calls. It keeps the pending reminders in the plan file of the data folder (the game cancels
/// everything at each start, so the file holds the latest plan only), shows each when it is due through the
/// desktop notification service, or as an in-game notice when no service answers. Where the login has a systemd
/// user manager, each pending reminder is also a user timer, so it fires while the game is closed; while the game
/// runs it withdraws that timer just before the reminder is due and shows the reminder itself.
/// All bus, process and file work runs on one background queue; the game's calls return at once.
/// </summary>
internal sealed class DesktopNotificationPlugin : IAndroidStaticClass, IDisposable
{
    /// <summary>How long before a reminder is due the game takes it over from its user timer.</summary>
    public static readonly TimeSpan TakeOverLead = TimeSpan.FromSeconds(2);

    readonly string _planPath;
    readonly INotifier _notifier;
    readonly UserTimers? _timers;
    readonly Action<string, string> _inGameNotice;
    readonly Func<DateTime> _utcNow;
    readonly object _lock = new();
    readonly List<PlannedNotification> _pending = new();
    readonly Timer _due;
    Task _queue = Task.CompletedTask;
    bool _disposed;

    /// <param name="dataDir">Where the plan file lives.</param>
    /// <param name="notifier">The desktop notification service.</param>
    /// <param name="timers">The user manager's timers, or null when the login has none.</param>
    /// <param name="inGameNotice">Shows a title and body inside the game; called from a background thread.</param>
    /// <param name="utcNow">The clock; the machine's when null.</param>
    public DesktopNotificationPlugin(string dataDir, INotifier notifier, UserTimers? timers, Action<string, string> inGameNotice,
        Func<DateTime>? utcNow = null)
    {
        _planPath = Path.Combine(dataDir, NotificationPlan.FileName);
        _notifier = notifier;
        _timers = timers;
        _inGameNotice = inGameNotice;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        _due = new Timer(_ => OnDue());
        // What the last start planned and is still to come; the game normally cancels it and plans again. Reminders
        // that came due while the game was closed were shown by their timers, or missed.
        var now = _utcNow();
        foreach (var n in NotificationPlan.Load(_planPath))
            if (n.DueUtc > now) _pending.Add(n);
        Log.Info(timers is null
            ? "Reminders show while the game runs (no systemd user manager for timers)."
            : "Reminders are also user timers, so they show while the game is closed.");
        Rearm();
    }

    /// <summary>Whether the game says it is in the foreground.</summary>
    public bool Foreground { get; private set; }

    public string PlanPath => _planPath;

    /// <summary>The pending reminders, soonest first.</summary>
    public IReadOnlyList<PlannedNotification> Pending
    {
        get { lock (_lock) return _pending.OrderBy(p => p.DueUtc).ToArray(); }
    }

    /// <summary>Completes when the background work queued so far is done (tests, shutdown).</summary>
    public Task Idle
    {
        get { lock (_lock) return _queue; }
    }

    public void CallStatic(string method, object?[] args)
    {
        switch (method)
        {
            case "setAppActivity":
                AndroidClassRegistry.Expect(method, args, typeof(int));
                Foreground = (int)args[0]! == 1;
                break;
            case "startNotify":
                AndroidClassRegistry.Expect(method, args, typeof(string), typeof(string), typeof(string), typeof(string),
                    typeof(int), typeof(int), typeof(long), typeof(int), typeof(string));
                Start((string)args[0]!, (string)args[1]!, (string)args[2]!, (string)args[3]!, (int)args[4]! != 0,
                    (int)args[5]! != 0, (long)args[6]!, (int)args[7]!);
                break;
            case "cancelNotify":
                AndroidClassRegistry.Expect(method, args, typeof(int));
                Cancel((int)args[0]!);
                break;
            case "cancelAllNotify":
                AndroidClassRegistry.Expect(method, args);
                CancelAll();
                break;
            default:
                throw new InvalidOperationException($"The notification plugin has no method '{method}'.");
        }
    }

    void Start(string title, string body, string smallIcon, string bigIcon, bool sound, bool vibrate, long delayMs, int id)
    {
        if (delayMs <= 0) throw new InvalidOperationException($"startNotify: the delay must be positive (was {delayMs} ms).");
        var delay = TimeSpan.FromMilliseconds(Math.Min(delayMs, (long)TimeSpan.FromDays(3650).TotalMilliseconds));
        var n = new PlannedNotification
        {
            Id = id, Title = NotificationPlan.Cut(title), Body = NotificationPlan.Cut(body), SmallIcon = smallIcon, BigIcon = bigIcon,
            Sound = sound, Vibrate = vibrate, DueUtc = _utcNow() + delay, UserTimer = _timers is not null,
        };
        lock (_lock)
        {
            // One pending notification per identifier: a new one replaces it.
            bool replaced = _pending.RemoveAll(p => p.Id == id) > 0;
            _pending.Add(n);
            Enqueue(() =>
            {
                if (_timers is not null)
                {
                    if (replaced) _timers.Cancel(id);
                    if (!_timers.Schedule(n, delay)) MarkWithoutTimer(id);
                }
                SavePlan();
            });
        }
        // To the nearest second: the delay was taken a moment before this call.
        var shown = new DateTime((n.DueUtc.Ticks + TimeSpan.TicksPerSecond / 2) / TimeSpan.TicksPerSecond * TimeSpan.TicksPerSecond, DateTimeKind.Utc);
        Log.Info($"Reminder {id} planned for {shown.ToLocalTime():yyyy-MM-dd HH:mm:ss}: {n.Title}");
        Rearm();
    }

    void Cancel(int id)
    {
        lock (_lock)
        {
            _pending.RemoveAll(p => p.Id == id);
            Enqueue(() =>
            {
                _timers?.Cancel(id);
                SavePlan();
            });
        }
        Rearm();
    }

    void CancelAll()
    {
        lock (_lock)
        {
            _pending.Clear();
            Enqueue(() =>
            {
                _timers?.CancelAll();
                SavePlan();
            });
        }
        Rearm();
    }

    void MarkWithoutTimer(int id)
    {
        lock (_lock)
        {
            int i = _pending.FindIndex(p => p.Id == id);
            if (i >= 0) _pending[i] = _pending[i] with { UserTimer = false };
        }
    }

    void SavePlan()
    {
        PlannedNotification[] snapshot;
        lock (_lock) snapshot = _pending.OrderBy(p => p.DueUtc).ToArray();
        NotificationPlan.Save(_planPath, snapshot);
    }

    /// <summary>When the game takes a reminder over: its due time, or a moment before when a user timer also holds it.</summary>
    static DateTime TakeOver(PlannedNotification n) => n.UserTimer ? n.DueUtc - TakeOverLead : n.DueUtc;

    void Rearm()
    {
        lock (_lock)
        {
            if (_disposed) return;
            if (_pending.Count == 0)
            {
                _due.Change(Timeout.Infinite, Timeout.Infinite);
                return;
            }
            var next = _pending.Min(TakeOver);
            var wait = next - _utcNow();
            // Wake at least hourly so a changed system clock is noticed.
            long ms = (long)Math.Clamp(wait.TotalMilliseconds, 0, TimeSpan.FromHours(1).TotalMilliseconds);
            _due.Change(ms, Timeout.Infinite);
        }
    }

    void OnDue()
    {
        var now = _utcNow();
        List<PlannedNotification> due;
        lock (_lock)
        {
            if (_disposed) return;
            due = _pending.Where(p => TakeOver(p) <= now).OrderBy(p => p.DueUtc).ToList();
            _pending.RemoveAll(p => TakeOver(p) <= now);
            if (due.Count > 0)
                Enqueue(async () =>
                {
                    foreach (var n in due)
                    {
                        if (n.UserTimer) _timers?.Cancel(n.Id);
                        var wait = n.DueUtc - _utcNow();
                        if (wait > TimeSpan.Zero) await Task.Delay(wait).ConfigureAwait(false);
                        await Show(n).ConfigureAwait(false);
                    }
                    SavePlan();
                });
        }
        Rearm();
    }

    async Task Show(PlannedNotification n)
    {
        var id = await _notifier.ShowAsync(n.Title, n.Body, n.Sound).ConfigureAwait(false);
        if (id is not null)
        {
            Log.Info($"Reminder {n.Id} shown on the desktop.");
            return;
        }
        Log.Info($"Reminder {n.Id} shown in the game.");
        _inGameNotice(n.Title, n.Body);
    }

    // Caller holds _lock. Work runs in order, one item at a time, never on the caller's thread.
    void Enqueue(Action work) => Enqueue(() =>
    {
        work();
        return Task.CompletedTask;
    });

    void Enqueue(Func<Task> work)
    {
        _queue = _queue.ContinueWith(async _ =>
        {
            try { await work().ConfigureAwait(false); }
            catch (Exception e) { Log.Warning("Reminders: background work failed: " + e.Message); }
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
    }

    public void Dispose()
    {
        Task last;
        lock (_lock)
        {
            _disposed = true;
            last = _queue;
        }
        _due.Dispose();
        // Let the plan file and the timers catch up with the last calls, but never hang the exit.
        last.Wait(TimeSpan.FromSeconds(5));
    }
}
