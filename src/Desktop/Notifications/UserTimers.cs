using System.Globalization;
using BrickVolley.Engine;

namespace BrickVolley.Desktop;

/// <summary>
/// Reminders as transient timers of the systemd user manager, so they fire while the game is closed: one timer
/// per reminder, named by its identifier, made by <c>systemd-run --user</c> and withdrawn by
/// <c>systemctl --user stop</c>. The timer's service asks the notification service itself (busctl). Commands
/// go through an argument list, never a shell.
/// </summary>
internal sealed class UserTimers
{
    public const string UnitPrefix = "brickvolley-reminder-";

    static readonly TimeSpan CommandTimeout = TimeSpan.FromSeconds(10);

    readonly ICommandRunner _runner;

    public UserTimers(ICommandRunner runner) { _runner = runner; }

    /// <summary>Whether this login has a systemd user manager to hold the timers (its private socket exists).</summary>
    public static bool UserManagerRunning(Func<string, string?>? environment = null)
    {
        var runtimeDir = (environment ?? Environment.GetEnvironmentVariable)("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtimeDir) && Path.IsPathFullyQualified(runtimeDir)
            && File.Exists(Path.Combine(runtimeDir, "systemd", "private"));
    }

    public static string Unit(int id) => UnitPrefix + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Texts a timer may carry: the user manager expands "$NAME" and "%x" in a command line, so a text holding
    /// either is kept out of it (the game still shows it while it runs).
    /// </summary>
    public static bool Carriable(string text) => text.IndexOfAny(['$', '%']) < 0;

    /// <summary>Plans <paramref name="n"/> to fire after <paramref name="delay"/>; false when the user manager refused.</summary>
    public bool Schedule(PlannedNotification n, TimeSpan delay)
    {
        if (!Carriable(n.Title) || !Carriable(n.Body))
        {
            Log.Warning($"Reminder {n.Id} has '$' or '%' in its text; it is not handed to a user timer.");
            return false;
        }
        long seconds = Math.Max(1L, (long)Math.Ceiling(delay.TotalSeconds));
        var args = new List<string>
        {
            "--user",
            "--unit=" + Unit(n.Id),
            "--description=Brick Volley reminder",
            "--on-active=" + seconds.ToString(CultureInfo.InvariantCulture) + "s",
            "--timer-property=AccuracySec=1s",
            "--collect",
            "--quiet",
            "--",
            "busctl", "--user", "--",
            "call", SessionBusNotifier.Service, SessionBusNotifier.ObjectPath, SessionBusNotifier.Service, "Notify",
            "susssasa{sv}i", SessionBusNotifier.AppName, "0", "", n.Title, SessionBusNotifier.EscapeMarkup(n.Body),
            "0", "1", "suppress-sound", "b", n.Sound ? "false" : "true", "-1",
        };
        return Report("plan reminder " + n.Id, _runner.Run("systemd-run", args, CommandTimeout));
    }

    /// <summary>Withdraws the timer of reminder <paramref name="id"/>, if there is one.</summary>
    public void Cancel(int id) =>
        Report("withdraw reminder " + id, _runner.Run("systemctl", ["--user", "stop", Unit(id) + ".timer"], CommandTimeout), quietFailure: true);

    /// <summary>Withdraws every reminder timer of the game (those of earlier starts too).</summary>
    public void CancelAll() =>
        Report("withdraw the reminders", _runner.Run("systemctl", ["--user", "stop", UnitPrefix + "*.timer"], CommandTimeout), quietFailure: true);

    static bool Report(string what, CommandResult r, bool quietFailure = false)
    {
        if (r.Ok) return true;
        // Stopping a timer that is not there is no news.
        if (!quietFailure) Log.Warning($"User timer: could not {what}: {FirstLine(r.Error)} (exit {r.ExitCode}).");
        return false;
    }

    static string FirstLine(string text)
    {
        var t = text.Trim();
        int nl = t.IndexOf('\n');
        return nl < 0 ? t : t[..nl];
    }
}
