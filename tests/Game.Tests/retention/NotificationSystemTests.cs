/*
 * Runs NotificationSystem against a recording plugin and an injected clock, and compares the calls
 * it makes with plans worked out by hand. Start builds the world, registers the plugin and creates
 * the planner, which has already planned when Create returns, so most tests read the recording
 * straight away. Tests that need other conditions first, such as a stored refusal, a failing
 * plugin or the menu scene, set up the world themselves. RecordingPlugin.Calls is the evidence
 * throughout, both for what was sent and, by an unchanged count, for what was not.
 */
using BrickVolley.Engine;
using BrickVolley.Engine.Tests;
using BrickVolley.Game.Scenes;
using ToolsExtend;

namespace BrickVolley.Game.Tests.Retention;

/// <summary>A plugin class that records every static call with its arguments as they arrived.</summary>
internal sealed class RecordingPlugin : IAndroidStaticClass
{
    public readonly List<(string Method, object?[] Args)> Calls = new();
    /// <summary>
    /// Chooses by method name which calls throw; by default none do.
    /// </summary>
    public Func<string, bool> FailOn = _ => false;

    public void CallStatic(string method, object?[] args)
    {
        // Recorded before the possible throw, so a refused call still appears in the list.
        Calls.Add((method, args));
        if (FailOn(method)) throw new InvalidOperationException("plugin refused " + method);
    }

    /// <summary>
    /// The arguments of startNotify are title, body, small icon, big icon, sound, vibrate, delay,
    /// identifier and activity, hence index 6 and 7. Unboxing demands the exact type: a delay sent
    /// as an int would throw here and not be converted. The query runs anew on each use and sees
    /// calls added since.
    /// </summary>
    public IEnumerable<(int Id, long Delay)> Started =>
        Calls.Where(c => c.Method == "startNotify").Select(c => ((int)c.Args[7]!, (long)c.Args[6]!));
}

/// <summary>The reminder planner on an injected clock: the delays it computes and the exact plugin calls it makes.</summary>
public sealed class NotificationSystemTests
{
    // A Wednesday afternoon, an hour east of UTC.
    static readonly DateTime Now = new(2030, 6, 12, 15, 30, 0);
    /// <summary>
    /// Distance between the identifiers of a repeated item's occurrences: item 7 uses 7, 107, 207.
    /// An occurrence that is skipped keeps its number, so a repeat that leaves out its first week
    /// starts at 107.
    /// </summary>
    const int Step = 100;

    /// <summary>
    /// Clock, plugin and item list must be in place before the planner starts, because it plans at
    /// once; the callback given to Create fills in the fields in time for that. The caller disposes
    /// the world.
    /// </summary>
    static (GameWorld World, RecordingPlugin Plugin, NotificationSystem System) Start(bool enabled, params NotificationItem[] items)
    {
        var w = new GameWorld();
        w.SetClock(Now, RetentionWorld.UtcPlusOne);
        var plugin = new RecordingPlugin();
        ((AndroidClassRegistry)w.Runtime.Services.AndroidClasses).Register(NotificationSystem.DefaultPluginPackage, plugin);
        var ns = w.Create<NotificationSystem>("NotificationSystem", n =>
        {
            n._enableNotify = enabled;
            n.repeatitionID = Step;
            n.notifyItems = items;
        });
        return (w, plugin, ns);
    }

    /// <summary>
    /// An item with identifier 7 and no time set: delay 0, and hour and minute 0 unless the
    /// callback changes them. A case therefore states just what matters to it.
    /// </summary>
    static NotificationItem Item(NotificationType type, NotificationTimeType time, Action<NotificationItem>? set = null)
    {
        var item = new NotificationItem
        {
            id = 7, title = "T", content = ["body"], small_icon = "s", big_icon = "b",
            hasSound = true, hasVibrate = true, notificationType = type, notificationTimeType = time,
        };
        set?.Invoke(item);
        return item;
    }

    /// <summary>
    /// The expected delay in milliseconds from the fixed clock to a wall-clock moment. From 15:30
    /// to 18:00 the same day is 2.5 hours, or 9,000,000.
    /// </summary>
    static long Ms(DateTime fire) => (long)(fire - Now).TotalMilliseconds;

    /// <summary>
    /// Expected pairs are identifier and delay in milliseconds; an empty list means nothing may be
    /// planned. Hour 25 and minute 90 count from midnight: 12 June plus 26 hours 30 minutes is 13
    /// June, 02:30. The second occurrence after 2,000,000 seconds is 4,000,000,000 ms, more than an
    /// int holds. Weekly repeats differ by weekday: for Wednesday, today, and Sunday, already past
    /// this week, the first occurrence is dropped, so Sunday starts on the 23rd and not the 16th.
    /// Friday is still ahead and keeps all three.
    /// </summary>
    public static TheoryData<string, NotificationItem, (int, long)[]> DelayCases => new()
    {
        { "once, 60 s", Item(NotificationType.Once, NotificationTimeType.DelayTime, i => i.delayTime = 60), [(7, 60_000)] },
        { "once, 0 s is refused", Item(NotificationType.Once, NotificationTimeType.DelayTime), [] },
        { "once, negative seconds are refused", Item(NotificationType.Once, NotificationTimeType.DelayTime, i => i.delayTime = -5), [] },
        { "once, today at a time already past is refused",
            Item(NotificationType.Once, NotificationTimeType.DelayDate, i => i.exactHour = 10), [] },
        { "once, tomorrow at that time",
            Item(NotificationType.Once, NotificationTimeType.DelayDate, i => { i.delayDate = 1; i.exactHour = 10; }),
            [(7, Ms(new DateTime(2030, 6, 13, 10, 0, 0)))] },
        { "once, 25 hours and 90 minutes carry over",
            Item(NotificationType.Once, NotificationTimeType.DelayDate, i => { i.exactHour = 25; i.exactMinute = 90; }),
            [(7, Ms(new DateTime(2030, 6, 13, 2, 30, 0)))] },
        { "once, today's weekday later today",
            Item(NotificationType.Once, NotificationTimeType.DelayDateInWeek, i => { i.dateInWeek = DayOfWeek.Wednesday; i.exactHour = 18; }),
            [(7, 9_000_000)] },
        { "once, Monday is five days on",
            Item(NotificationType.Once, NotificationTimeType.DelayDateInWeek, i => { i.dateInWeek = DayOfWeek.Monday; i.exactHour = 9; }),
            [(7, Ms(new DateTime(2030, 6, 17, 9, 0, 0)))] },
        { "once, a calendar date",
            Item(NotificationType.Once, NotificationTimeType.SpecificDate, i => { i.exactDate = "25/12/2030"; i.exactHour = 9; i.exactMinute = 30; }),
            [(7, Ms(new DateTime(2030, 12, 25, 9, 30, 0)))] },
        { "once, a date that does not exist is refused",
            Item(NotificationType.Once, NotificationTimeType.SpecificDate, i => i.exactDate = "31/02/2030"), [] },
        { "once, a date in the past is refused",
            Item(NotificationType.Once, NotificationTimeType.SpecificDate, i => i.exactDate = "01/01/2020"), [] },
        { "once, an unknown time type is refused", Item(NotificationType.Once, (NotificationTimeType)9, i => i.delayTime = 60), [] },
        { "repeat, every hour three times",
            Item(NotificationType.Repeat, NotificationTimeType.DelayTime, i => { i.delayTime = 3600; i.repeatTimes = 3; }),
            [(7, 3_600_000), (7 + Step, 7_200_000), (7 + 2 * Step, 10_800_000)] },
        { "repeat, long delays in 64 bits",
            Item(NotificationType.Repeat, NotificationTimeType.DelayTime, i => { i.delayTime = 2_000_000; i.repeatTimes = 2; }),
            [(7, 2_000_000_000), (7 + Step, 4_000_000_000)] },
        { "repeat, every second day",
            Item(NotificationType.Repeat, NotificationTimeType.DelayDate, i => { i.delayDate = 2; i.exactHour = 8; i.repeatTimes = 2; }),
            [(7, Ms(new DateTime(2030, 6, 14, 8, 0, 0))), (7 + Step, Ms(new DateTime(2030, 6, 16, 8, 0, 0)))] },
        { "repeat, today's weekday skips the first week",
            Item(NotificationType.Repeat, NotificationTimeType.DelayDateInWeek, i => { i.dateInWeek = DayOfWeek.Wednesday; i.exactHour = 18; i.repeatTimes = 3; }),
            [(7 + Step, Ms(new DateTime(2030, 6, 19, 18, 0, 0))), (7 + 2 * Step, Ms(new DateTime(2030, 6, 26, 18, 0, 0)))] },
        { "repeat, a weekday three back also skips the first week",
            Item(NotificationType.Repeat, NotificationTimeType.DelayDateInWeek, i => { i.dateInWeek = DayOfWeek.Sunday; i.exactHour = 12; i.repeatTimes = 2; }),
            [(7 + Step, Ms(new DateTime(2030, 6, 23, 12, 0, 0)))] },
        { "repeat, the day after tomorrow",
            Item(NotificationType.Repeat, NotificationTimeType.DelayDateInWeek, i => { i.dateInWeek = DayOfWeek.Friday; i.exactHour = 12; i.repeatTimes = 3; }),
            [(7, Ms(new DateTime(2030, 6, 14, 12, 0, 0))), (7 + Step, Ms(new DateTime(2030, 6, 21, 12, 0, 0))), (7 + 2 * Step, Ms(new DateTime(2030, 6, 28, 12, 0, 0)))] },
        { "repeat, a calendar date plans nothing",
            Item(NotificationType.Repeat, NotificationTimeType.SpecificDate, i => { i.exactDate = "25/12/2030"; i.repeatTimes = 3; }), [] },
        { "repeat, no occurrences",
            Item(NotificationType.Repeat, NotificationTimeType.DelayTime, i => { i.delayTime = 60; i.repeatTimes = 0; }), [] },
    };

    [Theory]
    [MemberData(nameof(DelayCases))]
    public void Each_item_is_planned_with_its_delay_and_identifier(string @case, NotificationItem item, (int, long)[] expected)
    {
        // The name serves to tell the cases apart in the test output and has no part in the check.
        _ = @case;
        var (w, plugin, _) = Start(true, item);
        using (w)
            Assert.Equal(expected, plugin.Started.ToArray());
    }

    [Fact]
    public void Start_up_calls_the_plugin_in_order_with_the_plugin_s_argument_types()
    {
        // The two items differ in their flags on purpose. This one asks for both sound and
        // vibration, yet is expected to go out with vibrate 0, while the repeated one goes out
        // with sound 0 and vibrate 1.
        var once = Item(NotificationType.Once, NotificationTimeType.DelayTime, i => { i.delayTime = 90; i.hasVibrate = true; });
        var repeat = Item(NotificationType.Repeat, NotificationTimeType.DelayTime, i => { i.id = 20; i.delayTime = 60; i.repeatTimes = 2; i.hasSound = false; });
        var (w, plugin, ns) = Start(true, once, repeat);
        using var _ = w;
        // Pausing and resuming produce the last two expected calls: 0 when the game leaves the
        // front, 1 when it returns. Neither may cancel or plan again.
        w.Runtime.SendAppPause(true);
        w.Runtime.SendAppPause(false);

        object?[][] expected =
        [
            ["setAppActivity", 1],
            ["cancelAllNotify"],
            // A single item never vibrates; sound and vibrate are ints, the delay a long, then the id and the activity.
            ["startNotify", "T", "body", "s", "b", 1, 0, 90_000L, 7, NotificationSystem.DefaultHostActivity],
            ["startNotify", "T", "body", "s", "b", 0, 1, 60_000L, 20, NotificationSystem.DefaultHostActivity],
            ["startNotify", "T", "body", "s", "b", 0, 1, 120_000L, 20 + Step, NotificationSystem.DefaultHostActivity],
            ["setAppActivity", 0],
            ["setAppActivity", 1],
        ];
        // Puts the method name in front of its arguments, so that each call becomes one row shaped
        // like the expected ones.
        var actual = plugin.Calls.Select(c => new object?[] { c.Method }.Concat(c.Args).ToArray()).ToArray();
        // Checked before the loop, which walks the expected rows and would not notice extra calls
        // at the end.
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], actual[i]);
            // Types are compared separately from values, so the test pins that flags and
            // identifiers arrive as int and the delay as long, whatever the value comparison makes
            // of 1 and 1L.
            Assert.Equal(expected[i].Select(a => a?.GetType()), actual[i].Select(a => a?.GetType()));
        }

        // Cancelling one reminder passes its identifier and nothing else.
        ns.CancelNotification(7);
        Assert.Equal("cancelNotify", plugin.Calls[^1].Method);
        Assert.Equal(new object?[] { 7 }, plugin.Calls[^1].Args);
    }

    [Fact]
    public void After_the_player_declined_notifications_a_start_cancels_the_old_plan_and_plans_nothing()
    {
        var w = new GameWorld();
        using var _ = w;
        // The refusal has to be stored before the planner is created, since it plans as it starts.
        // Start offers no moment for this between making the world and making the planner, so the
        // setup is written out here.
        w.Settings.SetInt(StoredKeys.MessagingPermission, StoredKeys.MessagingPermissionNo);
        w.SetClock(Now, RetentionWorld.UtcPlusOne);
        var plugin = new RecordingPlugin();
        ((AndroidClassRegistry)w.Runtime.Services.AndroidClasses).Register(NotificationSystem.DefaultPluginPackage, plugin);
        w.Create<NotificationSystem>("NotificationSystem", n =>
        {
            // Enabled and given an item that would be planned, so the stored refusal is the one
            // thing that can hold it back.
            n._enableNotify = true;
            n.notifyItems = [Item(NotificationType.Once, NotificationTimeType.DelayTime, i => i.delayTime = 60)];
        });
        // The cancel still goes out, so reminders planned by an earlier run, before the player
        // declined, do not fire.
        Assert.Equal(["setAppActivity", "cancelAllNotify"], plugin.Calls.Select(c => c.Method));
    }

    [Fact]
    public void Switched_off_it_only_says_the_game_is_in_front()
    {
        // Unlike after a refusal, a planner that is switched off does not even send
        // cancelAllNotify.
        var (w, plugin, _) = Start(false, Item(NotificationType.Once, NotificationTimeType.DelayTime, i => i.delayTime = 60));
        using (w)
            Assert.Equal(["setAppActivity"], plugin.Calls.Select(c => c.Method));
    }

    [Fact]
    public void A_failing_plugin_is_logged_and_the_rest_of_the_plan_still_goes_out()
    {
        // Capturing starts before the world exists, so messages logged during start-up are
        // included.
        using var log = new LogCapture();
        using var w = new GameWorld();
        w.SetClock(Now);
        // Both calls that precede the plan throw, while startNotify works. Each failure must
        // therefore be caught by itself for the two items to be planned.
        var plugin = new RecordingPlugin { FailOn = m => m is "setAppActivity" or "cancelAllNotify" };
        ((AndroidClassRegistry)w.Runtime.Services.AndroidClasses).Register(NotificationSystem.DefaultPluginPackage, plugin);
        var first = Item(NotificationType.Once, NotificationTimeType.DelayTime, i => i.delayTime = 60);
        var second = Item(NotificationType.Once, NotificationTimeType.DelayTime, i => { i.id = 8; i.delayTime = 120; });
        w.Create<NotificationSystem>("NotificationSystem", n => { n._enableNotify = true; n.notifyItems = [first, second]; });

        Assert.Equal([(7, 60_000L), (8, 120_000L)], plugin.Started.ToArray());
        var text = log.Text;
        Assert.Contains("error on Init Android plugin refused setAppActivity", text);
        Assert.Contains("cancelAllNotify failed", text);
    }

    [Fact]
    public void Without_the_plugin_class_the_game_starts_anyway()
    {
        // No plugin is registered in this test, so the first call to it has to fail; the failure
        // must end in the log and leave the planner in place.
        using var log = new LogCapture();
        using var w = new GameWorld();
        w.Runtime.Scenes.Load(MenuScene.Number);
        w.Host.Step(10);
        Assert.NotNull(NotificationSystem.instance);
        Assert.Contains("error on Init Android", log.Text);
    }

    [Fact]
    public void A_later_planner_plans_nothing_and_the_first_one_lives_on_across_scenes()
    {
        using var w = new GameWorld();
        w.SetClock(Now);
        var plugin = new RecordingPlugin();
        ((AndroidClassRegistry)w.Runtime.Services.AndroidClasses).Register(NotificationSystem.DefaultPluginPackage, plugin);
        // The menu scene brings its own planner with the game's real reminders, so none is created
        // by hand at this point.
        w.Runtime.Scenes.Load(MenuScene.Number);
        w.Host.Step();
        var first = NotificationSystem.instance;
        // Baseline for the rest of the test: the total must stay the same through a second menu
        // and a second planner.
        int calls = plugin.Calls.Count;
        // The game's own reminders: after one day, after three days, and a weekly one.
        Assert.Contains((1, Ms(new DateTime(2030, 6, 13, RetentionServices.ReminderHour, 0, 0))), plugin.Started);
        // Three days after 12 June, at the common reminder hour. The weekly reminder is checked by
        // its identifier range alone.
        Assert.Contains((2, Ms(new DateTime(2030, 6, 15, RetentionServices.ReminderHour, 0, 0))), plugin.Started);
        Assert.Contains(plugin.Started, s => s.Id >= 10);
        // And the next morning's daily level.
        Assert.Contains((RetentionServices.DailyReminderId, Ms(new DateTime(2030, 6, 13, RetentionServices.DailyReminderHour, 0, 0))), plugin.Started);

        // Loading the menu again would normally build another planner; the same instance must
        // remain, without cancelling or planning a second time.
        w.Runtime.Scenes.Load(MenuScene.Number);
        w.Host.Step();
        Assert.Same(first, NotificationSystem.instance);
        Assert.Equal(calls, plugin.Calls.Count);
        // This planner is enabled and has real reminders, so it would plan if it were the first.
        // Having no current notification and adding no calls shows that it stood back for the
        // existing one.
        var late = w.Create<NotificationSystem>("late", n => { n._enableNotify = true; n.notifyItems = RetentionServices.Reminders(); });
        Assert.Null(late.CurrentNotification);
        Assert.Equal(calls, plugin.Calls.Count);
    }
}
