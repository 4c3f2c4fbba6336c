using BrickVolley.Engine;
using ToolsExtend;

namespace BrickVolley.Game.Scenes;

/// <summary>
/// The long-lived retention services, placed by the menu scene: the timer service and the notification planner
/// with the game's reminders. The first of each lives on for the whole run; later copies stand down.
/// </summary>
public static class RetentionServices
{
    /// <summary>Occurrences of one repeated reminder are numbered this far apart.</summary>
    public const int RepeatIdStep = 100;

    /// <summary>Hour of the day the daily reminders come at (local time).</summary>
    public const int ReminderHour = 19;

    public const string ComeBackTitle = "Your bricks are waiting";
    public const string WeeklyTitle = "Weekend challenge";
    public const string DailyTitle = "Today's daily level is ready";

    /// <summary>Hour of the next morning the daily level's reminder comes at (local time), and its identifier.</summary>
    public const int DailyReminderHour = 9, DailyReminderId = 20;

    static readonly string[] DailyTexts =
    [
        "A new daily level, the same for every player. Keep your streak going!",
        "Today's level is waiting. How many stars can you take?",
    ];

    static readonly string[] ComeBackTexts =
    [
        "A fresh volley is ready. Come back and clear the board!",
        "The bricks moved one row closer. Can you stop them?",
        "Your next stage is unlocked and waiting for you.",
    ];

    static readonly string[] WeeklyTexts =
    [
        "A new weekend, a new high score. Aim true!",
        "Beat your best stage this weekend.",
    ];

    /// <summary>The game's reminders, in planning order: after one day, after three days, Saturdays for a month, and the next day's daily level.</summary>
    public static NotificationItem[] Reminders() =>
    [
        ComeBack(1, days: 1),
        ComeBack(2, days: 3),
        new NotificationItem
        {
            id = 10,
            title = WeeklyTitle,
            content = WeeklyTexts,
            small_icon = "icon_small",
            big_icon = "icon_big",
            hasSound = true,
            hasVibrate = false,
            notificationType = NotificationType.Repeat,
            notificationTimeType = NotificationTimeType.DelayDateInWeek,
            dateInWeek = DayOfWeek.Saturday,
            exactHour = 11,
            repeatTimes = 4,
        },
        Once(DailyReminderId, DailyTitle, DailyTexts, days: 1, DailyReminderHour),
    ];

    static NotificationItem ComeBack(int id, int days) => Once(id, ComeBackTitle, ComeBackTexts, days, ReminderHour);

    /// <summary>A single reminder <paramref name="days"/> days from today at <paramref name="hour"/> o'clock.</summary>
    static NotificationItem Once(int id, string title, string[] texts, int days, int hour) => new()
    {
        id = id,
        title = title,
        content = texts,
        small_icon = "icon_small",
        big_icon = "icon_big",
        hasSound = true,
        notificationType = NotificationType.Once,
        notificationTimeType = NotificationTimeType.DelayDate,
        delayDate = days,
        exactHour = hour,
    };

    /// <summary>Places the services unless they are running already (the menu places them).</summary>
    public static void Place(Runtime rt) => Place(rt, planner: true);

    /// <summary>
    /// For a game started straight in a level (--level N), which has not seen the menu: the same services, so
    /// every start plans its reminders afresh. A host without a reminder back end (the simulator, the bot) gets
    /// the timer only, since planning there would only log one failure per reminder.
    /// </summary>
    public static void PlaceAtLevelStart(Runtime rt) => Place(rt, planner: HasPlanBackEnd(rt));

    static void Place(Runtime rt, bool planner)
    {
        if (TimerController.Instance is null) rt.CreateObject("TimerController").AddComponent<TimerController>();
        // A second planner would plan nothing; the first keeps serving.
        if (!planner || NotificationSystem.instance is not null) return;
        var o = rt.CreateObject("NotificationSystem");
        // Filled in before it starts: outside a scene's assembly a behaviour starts as it is added.
        o.SetActive(false);
        var ns = o.AddComponent<NotificationSystem>();
        ns._enableNotify = true;
        ns.repeatitionID = RepeatIdStep;
        ns.notifyItems = Reminders();
        o.SetActive(true);
    }

    static bool HasPlanBackEnd(Runtime rt)
    {
        try
        {
            rt.Services.AndroidClasses.Open(NotificationSystem.PluginPackage(rt.Settings)).Dispose();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}
