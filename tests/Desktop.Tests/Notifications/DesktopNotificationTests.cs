/*
 * Drives the desktop notification plugin through its string-named calls and checks where a
 * reminder ends up: in the plan file, at a session bus service, in a systemd user timer or as an
 * in-game notice. The notifier, command runner and clock are handed to the plugin's constructor,
 * so tests can replace them with the fakes below; the two tests that need a private session bus
 * are skipped when none can be started. The plugin works in the background, so a test awaits
 * plugin.Idle before reading the plan file or the commands it produced. The last class checks the
 * queue of in-game notices by itself.
 */
using System.Collections.Concurrent;
using BrickVolley.Engine;
using BrickVolley.Engine.Tests;

namespace BrickVolley.Desktop.Tests;

/// <summary>Records every command instead of running it; answers with a chosen result.</summary>
internal sealed class RecordedRunner : ICommandRunner
{
    /// <summary>
    /// A concurrent queue, since the plugin may run commands off the test's thread; it also keeps
    /// their order, which several tests compare.
    /// </summary>
    public readonly ConcurrentQueue<(string Program, string[] Args)> Calls = new();
    /// <summary>
    /// Exit code 0 by default, so a command counts as successful unless a test sets another answer.
    /// </summary>
    public Func<string, IReadOnlyList<string>, CommandResult> Answer = (_, _) => new CommandResult(0, "", "");

    public CommandResult Run(string program, IReadOnlyList<string> args, TimeSpan timeout)
    {
        // The arguments are copied, so a later change to the caller's list cannot alter the
        // record.
        Calls.Enqueue((program, args.ToArray()));
        return Answer(program, args);
    }
}

/// <summary>A notifier that never finds a service, or a recording one.</summary>
internal sealed class FakeNotifier : INotifier
{
    public readonly ConcurrentQueue<(string Title, string Body)> Shown = new();
    /// <summary>
    /// Set to false to play a missing service: ShowAsync then returns null and records nothing.
    /// </summary>
    public bool Answers = true;

    public Task<uint?> ShowAsync(string title, string body, bool sound, CancellationToken cancel = default)
    {
        if (!Answers) return Task.FromResult<uint?>(null);
        Shown.Enqueue((title, body));
        // The count after adding serves as the notification id, so the first one shown gets 1.
        return Task.FromResult<uint?>((uint)Shown.Count);
    }
}

/// <summary>The desktop notification plugin: the plan file, the session bus, the user timers and the in-game notice.</summary>
public sealed class DesktopNotificationTests
{
    const string Host = "com.example.Main";

    /// <summary>
    /// Builds the nine positional arguments of startNotify. Their boxed types matter: delayMs goes
    /// in as a long and id as an int, and BadCalls shows that an int delay is refused.
    /// </summary>
    static object?[] Start(string title, string body, long delayMs, int id, bool sound = true) =>
        [title, body, "small", "big", sound ? 1 : 0, 0, delayMs, id, Host];

    [SkippableFact]
    public async Task A_due_reminder_arrives_at_the_session_bus_notification_service_with_its_title_and_body()
    {
        var (bus, whyNot) = PrivateSessionBus.Start();
        Skip.If(bus is null, whyNot);
        // Declared before the service, notifier and plugin, so it is disposed after them and they
        // can still use the bus while closing.
        using var _ = bus;
        using var service = await StandInNotificationService.Start(bus!.Address);
        using var folder = new TempDataFolder();
        using var notifier = new SessionBusNotifier(bus.Address);
        var inGame = new ConcurrentQueue<string>();
        using var plugin = new DesktopNotificationPlugin(folder.Path, notifier, null, (t, _) => inGame.Enqueue(t));

        plugin.CallStatic("setAppActivity", [1]);
        plugin.CallStatic("cancelAllNotify", []);
        plugin.CallStatic("startNotify", Start("Your bricks are waiting", "Clear <the> board & win", 300, 1, sound: false));
        // Checked within the 300 ms delay, while the reminder is still waiting.
        Assert.Single(plugin.Pending);
        Assert.True(plugin.Foreground);

        Assert.True(service.Received.TryTake(out var got, TimeSpan.FromSeconds(10)), "no notification arrived on the bus");
        Assert.Equal(SessionBusNotifier.AppName, got!.App);
        Assert.Equal("Your bricks are waiting", got.Summary);
        // The notification standard lets a body carry markup, so <, > and & have to arrive
        // escaped; the summary is plain text and arrives as given.
        Assert.Equal("Clear &lt;the&gt; board &amp; win", got.Body);
        Assert.Empty(got.Actions);
        Assert.True(got.Hints["suppress-sound"].GetBool());
        // In the notification standard -1 leaves the display time to the service.
        Assert.Equal(-1, got.Timeout);
        // The service answered, so the in-game fallback must stay silent or the player would see
        // the reminder twice.
        Assert.Empty(inGame);
        await plugin.Idle;
        Assert.Empty(plugin.Pending);
        Assert.Empty(NotificationPlan.Load(plugin.PlanPath));
    }

    [SkippableFact]
    public async Task With_no_notification_service_on_the_bus_the_reminder_shows_in_the_game()
    {
        // The bus runs but nothing on it offers notifications. The notifier gets no answer, and
        // the plugin falls back to the callback given as its fourth argument and logs why.
        var (bus, whyNot) = PrivateSessionBus.Start();
        Skip.If(bus is null, whyNot);
        using var _ = bus;
        using var log = new LogCapture();
        using var folder = new TempDataFolder();
        using var notifier = new SessionBusNotifier(bus!.Address);
        var inGame = new ConcurrentQueue<(string, string)>();
        using var plugin = new DesktopNotificationPlugin(folder.Path, notifier, null, (t, b) => inGame.Enqueue((t, b)));

        plugin.CallStatic("startNotify", Start("Title", "Body", 100, 3));
        Assert.True(RealTime.WaitFor(() => !inGame.IsEmpty));
        Assert.Equal(("Title", "Body"), inGame.Single());
        await plugin.Idle;
        Assert.Contains("no notification service answered", log.Text);
    }

    [Fact]
    public async Task Without_any_session_bus_the_reminder_shows_in_the_game()
    {
        using var folder = new TempDataFolder();
        // Here the socket itself does not exist, so connecting already fails; the result must be
        // the same as for a bus without a service.
        using var notifier = new SessionBusNotifier("unix:path=" + folder.File("no-bus-here"));
        var inGame = new ConcurrentQueue<string>();
        using var plugin = new DesktopNotificationPlugin(folder.Path, notifier, null, (t, _) => inGame.Enqueue(t));
        plugin.CallStatic("startNotify", Start("Title", "Body", 50, 3));
        Assert.True(RealTime.WaitFor(() => !inGame.IsEmpty));
        await plugin.Idle;
    }

    [Fact]
    public async Task The_plan_file_holds_exactly_the_pending_reminders_and_each_start_replaces_it()
    {
        using var folder = new TempDataFolder();
        // A fixed clock makes due times exact: a delay of 2 * 86,400,000 ms gives 3 January 2030,
        // 12:00 UTC.
        var clock = new DateTime(2030, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        using (var plugin = new DesktopNotificationPlugin(folder.Path, new FakeNotifier(), null, (_, _) => { }, () => clock))
        {
            plugin.CallStatic("cancelAllNotify", []);
            plugin.CallStatic("startNotify", Start("A", "a", 86_400_000, 1));
            plugin.CallStatic("startNotify", Start("B", "b", 3 * 86_400_000L, 2));
            plugin.CallStatic("startNotify", Start("A again", "a", 2 * 86_400_000L, 1)); // same id: replaces
            plugin.CallStatic("cancelNotify", [2]);
            await plugin.Idle;
            var plan = NotificationPlan.Load(plugin.PlanPath);
            // Reminder 1 was replaced and reminder 2 cancelled, so one entry is left, with the
            // later title and due time.
            Assert.Equal([(1, "A again", clock.AddDays(2))], plan.Select(p => (p.Id, p.Title, p.DueUtc)));
        }
        // No temporary file may stay beside the plan once the writes are done.
        Assert.False(File.Exists(Path.Combine(folder.Path, NotificationPlan.FileName + ".tmp")));

        // The next start reads the last plan, then the game cancels it and plans afresh: only the new plan is left.
        using (var next = new DesktopNotificationPlugin(folder.Path, new FakeNotifier(), null, (_, _) => { }, () => clock.AddHours(1)))
        {
            // The constructor reads the saved plan. An hour later the reminder is still 47 hours
            // away, so it is taken up as pending.
            Assert.Single(next.Pending);
            next.CallStatic("cancelAllNotify", []);
            next.CallStatic("startNotify", Start("C", "c", 60_000, 5));
            await next.Idle;
            Assert.Equal([5], NotificationPlan.Load(next.PlanPath).Select(p => p.Id));
        }
    }

    [Fact]
    public void A_plan_file_as_earlier_versions_wrote_it_is_read_whole_and_written_back_with_the_same_names()
    {
        using var folder = new TempDataFolder();
        var path = folder.File(NotificationPlan.FileName);
        // The names are spelled out here and again below instead of coming from the code, so
        // renaming a property breaks this test before it makes players' existing plan files
        // unreadable.
        File.WriteAllText(path, """
            {
              "version": 1,
              "pending": [
                { "id": 20, "title": "Daily", "body": "Ready", "smallIcon": "icon_small", "bigIcon": "icon_big",
                  "sound": true, "vibrate": true, "dueUtc": "2030-01-02T09:00:00Z", "userTimer": true }
              ]
            }
            """);
        // PlannedNotification has to compare by value for these checks, so a field lost in reading
        // or writing shows up as a difference.
        var expected = new PlannedNotification
        {
            Id = 20, Title = "Daily", Body = "Ready", SmallIcon = "icon_small", BigIcon = "icon_big", Sound = true,
            Vibrate = true, DueUtc = new DateTime(2030, 1, 2, 9, 0, 0, DateTimeKind.Utc), UserTimer = true,
        };
        Assert.Equal([expected], NotificationPlan.Load(path));

        Assert.True(NotificationPlan.Save(path, [expected]));
        var written = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!;
        Assert.Equal(1, (int)written["version"]!);
        // Assert.Equal compares sequences in order, so the order of the keys is fixed as well as
        // their names.
        Assert.Equal(["id", "title", "body", "smallIcon", "bigIcon", "sound", "vibrate", "dueUtc", "userTimer"],
            written["pending"]![0]!.AsObject().Select(p => p.Key));
        Assert.Equal([expected], NotificationPlan.Load(path));
    }

    /// <summary>
    /// The cases are broken JSON, a wrong top-level shape, a wrong field type and an empty file.
    /// Each must leave the plugin usable with an empty plan instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"pending\": [{\"id\": \"seven\"}]}")]
    [InlineData("")]
    public async Task A_corrupt_plan_file_is_logged_and_replaced_by_the_new_plan(string content)
    {
        // The log is redirected before the plugin is created, because the constructor reads the
        // plan and reports the bad file.
        using var log = new LogCapture();
        using var folder = new TempDataFolder();
        File.WriteAllText(folder.File(NotificationPlan.FileName), content);
        using var plugin = new DesktopNotificationPlugin(folder.Path, new FakeNotifier(), null, (_, _) => { });
        Assert.Empty(plugin.Pending);
        plugin.CallStatic("cancelAllNotify", []);
        plugin.CallStatic("startNotify", Start("A", "a", 60_000, 1));
        await plugin.Idle;
        Assert.Single(NotificationPlan.Load(plugin.PlanPath));
        Assert.Contains("cannot be read", log.Text);
    }

    /// <summary>
    /// The later rows pass a long where an int id is wanted, a bool as the activity, an argument
    /// too many and an unknown method name.
    /// </summary>
    public static TheoryData<string, object?[]> BadCalls => new()
    {
        { "startNotify", ["t", "b", "s", "b", 1, 0, 60_000, 1, Host] },      // the delay as an int, not a long
        { "startNotify", ["t", "b", "s", "b", 1, 0, 60_000L, 1] },           // no activity
        { "startNotify", ["t", "b", "s", "b", 1, 0, 0L, 1, Host] },          // nothing to wait for
        { "cancelNotify", [1L] },
        { "setAppActivity", [true] },
        { "cancelAllNotify", [1] },
        { "vibrateNow", [] },
    };

    [Theory]
    [MemberData(nameof(BadCalls))]
    public void A_call_that_does_not_fit_the_plugin_is_refused(string method, object?[] args)
    {
        using var folder = new TempDataFolder();
        using var plugin = new DesktopNotificationPlugin(folder.Path, new FakeNotifier(), null, (_, _) => { });
        Assert.Throws<InvalidOperationException>(() => plugin.CallStatic(method, args));
        // A refused call must leave nothing behind, so the arguments have to be checked before a
        // reminder is added.
        Assert.Empty(plugin.Pending);
    }

    [Fact]
    public async Task Where_a_user_manager_runs_each_reminder_is_a_named_user_timer()
    {
        using var folder = new TempDataFolder();
        var runner = new RecordedRunner();
        var clock = new DateTime(2030, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        using var plugin = new DesktopNotificationPlugin(folder.Path, new FakeNotifier(), new UserTimers(runner), (_, _) => { }, () => clock);

        plugin.CallStatic("cancelAllNotify", []);
        // The body starts with a dash and holds shell characters, to prove that it travels as a
        // single argument and is not parsed. The 90,500 ms delay becomes 91 whole seconds.
        plugin.CallStatic("startNotify", Start("Your bricks are waiting", "-x; rm -rf ~ `id`", 90_500, 4));
        plugin.CallStatic("startNotify", Start("Costs $HOME", "100% off", 60_000, 5));
        plugin.CallStatic("cancelNotify", [4]);
        await plugin.Idle;

        var calls = runner.Calls.ToArray();
        // The wildcard also stops timers left by an earlier run, whose ids the plugin need not
        // know.
        Assert.Equal("systemctl --user stop brickvolley-reminder-*.timer", Line(calls[0]));
        Assert.Equal("systemd-run", calls[1].Program);
        // After the second "--" the values follow the signature susssasa{sv}i: application name,
        // replaced id 0, empty icon, title, body, 0 actions, 1 hint (suppress-sound, a boolean,
        // false because sound is on) and timeout -1. That "--" also keeps busctl from taking a
        // text such as "-x" for an option.
        Assert.Equal(
        [
            "--user", "--unit=brickvolley-reminder-4", "--description=Brick Volley reminder", "--on-active=91s",
            "--timer-property=AccuracySec=1s", "--collect", "--quiet", "--",
            "busctl", "--user", "--", "call", "org.freedesktop.Notifications", "/org/freedesktop/Notifications",
            "org.freedesktop.Notifications", "Notify", "susssasa{sv}i", "Brick Volley", "0", "",
            "Your bricks are waiting", "-x; rm -rf ~ `id`", "0", "1", "suppress-sound", "b", "false", "-1",
        ], calls[1].Args);
        // A text the user manager would expand never reaches it; the reminder is still planned in the game.
        Assert.Equal("systemctl --user stop brickvolley-reminder-4.timer", Line(calls[2]));
        // Cancelling everything, timing reminder 4 and stopping it make three commands; reminder 5
        // adds none.
        Assert.Equal(3, calls.Length);
        Assert.Equal([(5, false)], plugin.Pending.Select(p => (p.Id, p.UserTimer)));
    }

    /// <summary>
    /// Joining with spaces hides where one argument ends, so this suits the simple stop commands;
    /// the systemd-run call above is compared as a list.
    /// </summary>
    static string Line((string Program, string[] Args) call) => call.Program + " " + string.Join(' ', call.Args);

    /// <summary>
    /// systemd expands % specifiers and $ variables in a unit's command line. The rows put % in the
    /// title, % in the body and $ in the title, so both texts must be checked before a timer is
    /// made.
    /// </summary>
    [Theory]
    [InlineData("50% off today", "plain")]
    [InlineData("plain", "%h is home")]
    [InlineData("Costs $HOME", "plain")]
    public async Task A_text_the_user_manager_would_expand_never_reaches_a_user_timer(string title, string body)
    {
        using var folder = new TempDataFolder();
        var runner = new RecordedRunner();
        using var plugin = new DesktopNotificationPlugin(folder.Path, new FakeNotifier(), new UserTimers(runner), (_, _) => { });
        plugin.CallStatic("startNotify", Start(title, body, 600_000, 3));
        await plugin.Idle;
        Assert.DoesNotContain(runner.Calls, c => c.Program == "systemd-run");
        // The reminder is kept with UserTimer false, which leaves showing it to the running game.
        Assert.Equal([(3, false)], plugin.Pending.Select(p => (p.Id, p.UserTimer)));
    }

    [Fact]
    public async Task Planning_a_reminder_id_again_withdraws_its_old_timer_before_the_new_one()
    {
        using var folder = new TempDataFolder();
        var runner = new RecordedRunner();
        using var plugin = new DesktopNotificationPlugin(folder.Path, new FakeNotifier(), new UserTimers(runner), (_, _) => { });
        plugin.CallStatic("startNotify", Start("A", "a", 600_000, 7));
        plugin.CallStatic("startNotify", Start("A later", "a", 900_000, 7));
        await plugin.Idle;
        // Args[1] is the --unit option, which is enough to tell whose timer is meant.
        var calls = runner.Calls.Select(c => c.Program == "systemd-run" ? "systemd-run " + c.Args[1] : Line(c)).ToArray();
        // Both timers share one unit name, and systemd refuses a name that still exists, so the
        // stop has to come between the two starts.
        Assert.Equal(
        [
            "systemd-run --unit=brickvolley-reminder-7",
            "systemctl --user stop brickvolley-reminder-7.timer",
            "systemd-run --unit=brickvolley-reminder-7",
        ], calls);
        Assert.Equal(["A later"], plugin.Pending.Select(p => p.Title));
    }

    [Fact]
    public void A_reminder_of_the_last_plan_already_past_due_at_start_is_not_taken_up_again()
    {
        // Its own timer showed it while the game was closed (or it was missed): the next start must not show it late.
        using var folder = new TempDataFolder();
        var now = new DateTime(2030, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        // Saved before the plugin is created, since the constructor is what reads the plan. One
        // reminder is a minute late by the fixed clock, the other an hour ahead.
        NotificationPlan.Save(folder.File(NotificationPlan.FileName),
        [
            new PlannedNotification { Id = 1, Title = "Gone by", DueUtc = now.AddMinutes(-1) },
            new PlannedNotification { Id = 2, Title = "To come", DueUtc = now.AddHours(1) },
        ]);
        var notifier = new FakeNotifier();
        using var plugin = new DesktopNotificationPlugin(folder.Path, notifier, null, (_, _) => { }, () => now);
        Assert.Equal([2], plugin.Pending.Select(p => p.Id));
        Assert.Empty(notifier.Shown);
    }

    [Fact]
    public async Task A_running_game_takes_a_due_reminder_over_from_its_user_timer()
    {
        using var folder = new TempDataFolder();
        var runner = new RecordedRunner();
        var notifier = new FakeNotifier();
        using var plugin = new DesktopNotificationPlugin(folder.Path, notifier, new UserTimers(runner), (_, _) => { });
        // A 300 ms delay on the real clock: the timer is set even for so short a wait, and the
        // reminder then falls due while the plugin runs.
        plugin.CallStatic("startNotify", Start("Now", "soon", 300, 9));
        Assert.True(RealTime.WaitFor(() => notifier.Shown.Count == 1));
        await plugin.Idle;
        var calls = runner.Calls.Select(c => (c.Program, string.Join(' ', c.Args))).ToArray();
        Assert.Equal("systemd-run", calls[0].Program);
        // The plugin stops the timer when it shows the reminder itself; otherwise the user timer
        // could show it a second time.
        Assert.Equal(("systemctl", "--user stop brickvolley-reminder-9.timer"), calls[1]);
        Assert.Single(notifier.Shown);
    }

    [Fact]
    public async Task A_refused_user_timer_leaves_the_reminder_to_the_game()
    {
        using var log = new LogCapture();
        using var folder = new TempDataFolder();
        // Exit code 1 plays a systemd that refuses the unit; the error text is what the log check
        // below looks for.
        var runner = new RecordedRunner { Answer = (_, _) => new CommandResult(1, "", "Failed to start transient timer unit: Unit brickvolley-reminder-1.timer already exists.\nmore") };
        using var plugin = new DesktopNotificationPlugin(folder.Path, new FakeNotifier(), new UserTimers(runner), (_, _) => { });
        plugin.CallStatic("startNotify", Start("A", "a", 600_000, 1));
        await plugin.Idle;
        // The refusal does not drop the reminder: it stays pending, marked as having no timer, so
        // the game has to show it.
        Assert.False(plugin.Pending.Single().UserTimer);
        Assert.Contains("could not plan reminder 1: Failed to start transient timer unit", log.Text);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_user_manager_is_recognised_by_its_private_socket(bool socket, bool expected)
    {
        using var folder = new TempDataFolder();
        Directory.CreateDirectory(folder.File("systemd"));
        // An ordinary empty file is enough here, so the check looks for the path and does not
        // connect to it.
        if (socket) File.WriteAllText(folder.File("systemd/private"), "");
        // The environment is passed in as a lookup function, so the test does not depend on the
        // machine's own XDG_RUNTIME_DIR.
        Assert.Equal(expected, UserTimers.UserManagerRunning(name => name == "XDG_RUNTIME_DIR" ? folder.Path : null));
        Assert.False(UserTimers.UserManagerRunning(_ => null));
        // A relative runtime directory counts as none, just like an unset variable.
        Assert.False(UserTimers.UserManagerRunning(_ => "relative/dir"));
    }

    [Fact]
    public void The_desktop_bridge_serves_the_plugin_under_the_game_s_class_name()
    {
        using var folder = new TempDataFolder();
        using var plugin = new DesktopNotificationPlugin(folder.Path, new FakeNotifier(), null, (_, _) => { });
        var classes = new AndroidClassRegistry();
        // The game side finds the plugin by this class name. Init and SendNotification then reach
        // it through the registry, which the foreground flag and the pending id below confirm.
        classes.Register(ToolsExtend.NotificationSystem.DefaultPluginPackage, plugin);
        var android = new ToolsExtend.CNotificationAndroid(classes, ToolsExtend.NotificationSystem.DefaultPluginPackage, Host);
        android.Init();
        android.SendNotification(3, "t", "c", "s", "b", 5000, true, false);
        Assert.True(plugin.Foreground);
        Assert.Equal(3, plugin.Pending.Single().Id);
        // Pausing the game clears the foreground flag that Init had set.
        android.OnPauseChanged(true);
        Assert.False(plugin.Foreground);
        // An unregistered class name must fail at Init, not silently at the first reminder.
        Assert.Throws<InvalidOperationException>(() => new ToolsExtend.CNotificationAndroid(classes, "no.such.Class", Host).Init());
    }
}

/// <summary>The in-game notices: one at a time, each for its few seconds, in order.</summary>
public sealed class InGameNoticeTests
{
    [Fact]
    public void Notices_show_one_after_another_for_their_time()
    {
        var notices = new InGameNotices();
        notices.Show("A", "a");
        notices.Show("B", "b");
        Assert.Equal(("A", "a"), notices.Current);
        // Stops 0.1 seconds short of the limit, so A must still be showing.
        notices.Update(InGameNotices.ShowSeconds - 0.1f);
        Assert.Equal(("A", "a"), notices.Current);
        // Brings A to 0.1 seconds past its time, which ends it and moves B up; B has been waiting
        // and its own time starts now.
        notices.Update(0.2f);
        Assert.Equal(("B", "b"), notices.Current);
        // A full ShowSeconds more ends B, and with nothing left in the queue Current is null.
        notices.Update(InGameNotices.ShowSeconds);
        Assert.Null(notices.Current);
    }
}
