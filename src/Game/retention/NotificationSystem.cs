using System.Globalization;
using BrickVolley.Engine;
using BrickVolley.Game.Rules;

namespace ToolsExtend;

/// <summary>
/// Plans the reminder notifications afresh at every start of the game: the first instance cancels everything
/// planned before and schedules each of <see cref="notifyItems"/> again, relative to now, through the plugin back
/// end; it also tells the plugin whether the game is in the foreground. Later copies plan nothing. Times are
/// taken from the device clock of the runtime's services.
/// </summary>
public sealed class NotificationSystem : Behaviour
{
    /// <summary>The plugin class and the app's activity when the settings name none.</summary>
    public const string DefaultPluginPackage = "com.brickvolley.notify.LocalNotification";
    public const string DefaultHostActivity = "com.brickvolley.game.MainActivity";

    public static NotificationSystem? instance;

    public bool _enableNotify;

    /// <summary>Identifier step between the occurrences of a repeated item.</summary>
    public int repeatitionID;

    /// <summary>The configured items, in planning order.</summary>
    public NotificationItem[] notifyItems = [];

    INotification? notification;
    Random? _texts;

    public INotification? CurrentNotification => notification;

    /// <summary>The plugin's class name: the setting, or the default.</summary>
    public static string PluginPackage(StoredSettings? settings) => SettingOr(settings, StoredKeys.NotificationPluginClass, DefaultPluginPackage);

    /// <summary>The app's activity: the setting, or the default.</summary>
    public static string HostActivity(StoredSettings? settings) => SettingOr(settings, StoredKeys.NotificationHostActivity, DefaultHostActivity);

    static string SettingOr(StoredSettings? settings, string key, string fallback)
    {
        var v = settings?.GetText(key).Trim() ?? "";
        return v.Length > 0 ? v : fallback;
    }

    protected override void OnCreate()
    {
        if (instance is null) Init();
    }

    public void Init()
    {
        instance = this;
        Runtime.KeepAlive(SceneObject);
        Log.Info("try to create notification crossplatform");
        notification = new CNotificationAndroid(Runtime.Services.AndroidClasses,
            PluginPackage(Runtime.Settings), HostActivity(Runtime.Settings));
        try
        {
            notification.Init();
        }
        catch (Exception e)
        {
            Log.Warning("error on Init Android " + e.Message);
        }
        if (_enableNotify)
        {
            Log.Info("enable notification");
            CancelAllNotification();
            // "Not now" to the notification question is an answer for the reminders too.
            if (Declined(Runtime.Settings)) Log.Info("The player declined notifications, so no reminders are planned.");
            else if (SwitchedOff(Runtime.Settings)) Log.Info("Reminders are switched off in the privacy settings, so none are planned.");
            else SetupNewNotification();
        }
        Log.Info("Created notification crossplatform android");
    }

    /// <summary>Whether the player switched reminders off (the privacy page).</summary>
    public static bool SwitchedOff(StoredSettings? settings) => settings?.GetInt(StoredKeys.RemindersOff) == 1;

    /// <summary>After the reminders switch changed: the plan taken back, and made again when reminders are wanted.</summary>
    public void Replan()
    {
        if (notification is null || !_enableNotify) return;
        CancelAllNotification();
        if (!Declined(Runtime.Settings) && !SwitchedOff(Runtime.Settings)) SetupNewNotification();
    }

    /// <summary>Whether the player answered the notification question with no.</summary>
    public static bool Declined(StoredSettings? settings) =>
        settings?.GetInt(StoredKeys.MessagingPermission) == StoredKeys.MessagingPermissionNo;

    protected override void OnAppPause(bool paused)
    {
        Log.Info("paused is: " + (paused ? "True" : "False"));
        OnPauseChanged(paused);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    internal static void ResetStatics() => instance = null;

    // ---- planning ----

    public void SetupNewNotification()
    {
        if (notification is null) return;
        for (int i = 0; i < notifyItems.Length; i++) SetupNotify(notifyItems[i]);
    }

    public void SetupNotify(NotificationItem item)
    {
        if (item.notificationType == NotificationType.Once) SetupNotificationPlayOnce(item);
        else if (item.notificationType == NotificationType.Repeat) SetupNotificationPlayMultipleTime(item);
    }

    public void SetupNotificationPlayOnce(NotificationItem item)
    {
        var clock = Runtime.Services.Clock;
        var now = clock.LocalNow();
        var today = now.Date;
        long delay = item.notificationTimeType switch
        {
            NotificationTimeType.DelayTime => item.delayTime * 1000L,
            NotificationTimeType.DelayDate => DelayTo(FireTime(today, item.delayDate, item), now),
            NotificationTimeType.DelayDateInWeek => DelayTo(FireTime(today, WeekdayOffset(item, today), item), now),
            NotificationTimeType.SpecificDate => SpecificDelay(item, now),
            _ => 0,
        };
        // A single item never vibrates.
        SendNotification(item.id, item.title, PickContent(item), item.small_icon, item.big_icon, delay, item.hasSound, false);
    }

    public void SetupNotificationPlayMultipleTime(NotificationItem item)
    {
        if (item.repeatTimes < 1) return;
        var now = Runtime.Services.Clock.LocalNow();
        var today = now.Date;
        int rawWeekday = (int)item.dateInWeek - (int)today.DayOfWeek;
        for (int k = 0; k < item.repeatTimes; k++)
        {
            long delay;
            switch (item.notificationTimeType)
            {
                case NotificationTimeType.DelayTime:
                    delay = (k + 1) * (long)item.delayTime * 1000L;
                    break;
                case NotificationTimeType.DelayDate:
                    delay = DelayTo(FireTime(today, (k + 1) * item.delayDate, item), now);
                    break;
                case NotificationTimeType.DelayDateInWeek:
                    // The plugin's planner has always skipped the first week's occurrence when the weekday difference
                    // is a multiple of 3; the later ones keep their days and identifiers.
                    if (k == 0 && rawWeekday % 3 == 0) continue;
                    delay = DelayTo(FireTime(today, WeekdayOffset(item, today) + 7 * k, item), now);
                    break;
                default:
                    return;
            }
            SendNotification(item.id + k * repeatitionID, item.title, PickContent(item), item.small_icon, item.big_icon,
                delay, item.hasSound, item.hasVibrate);
        }
    }

    /// <summary>Day <paramref name="days"/> from today, then the item's hours, minutes and seconds one after the other (so 25 h carries over).</summary>
    static DateTime FireTime(DateTime today, int days, NotificationItem item) =>
        today.AddDays(days).AddHours(item.exactHour).AddMinutes(item.exactMinute).AddSeconds(item.exactSecond);

    /// <summary>Days from today to the item's weekday: 0 (today) to 6.</summary>
    static int WeekdayOffset(NotificationItem item, DateTime today)
    {
        int d = (int)item.dateInWeek - (int)today.DayOfWeek;
        return d < 0 ? d + 7 : d;
    }

    /// <summary>Milliseconds from now to the fire time, the fraction dropped.</summary>
    static long DelayTo(DateTime fire, DateTime now) => (long)(fire - now).TotalMilliseconds;

    long SpecificDelay(NotificationItem item, DateTime now)
    {
        if (!DateTime.TryParseExact(item.exactDate?.Trim(), "dd/MM/yyyy", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
        {
            Log.Warning($"Notification {item.id}: exactDate '{item.exactDate}' is not a date like 25/12/2030; not planned.");
            return 0;
        }
        return DelayTo(FireTime(day, 0, item), now);
    }

    string PickContent(NotificationItem item)
    {
        var content = item.content;
        if (content is null || content.Length == 0) return "";
        // Not the game's random source: planning at a level's start must not change how the level plays.
        _texts ??= new Random(Runtime.Random.Seed);
        return content[_texts.Next(content.Length)] ?? "";
    }

    // ---- the back end ----

    public void SendNotification(int id, string title, string content, string small_icon, string big_icon, long delay, bool hasSound, bool hasVibrate)
    {
        if (!_enableNotify) return;
        if (delay <= 0)
        {
            Log.Info("can't start a notification with time <=0");
            return;
        }
        if (notification is not null)
            Guard("startNotify", () => notification.SendNotification(id, title, content, small_icon, big_icon, delay, hasSound, hasVibrate));
        Log.Info("Send Notification content : " + content);
    }

    public void CancelNotification(int id)
    {
        if (notification is null)
        {
            Log.Info("Cancel notification");
            return;
        }
        Guard("cancelNotify", () => notification.CancelNotification(id));
    }

    public void CancelAllNotification()
    {
        if (notification is not null) Guard("cancelAllNotify", notification.CancelAllNotification);
    }

    public void OnPauseChanged(bool paused)
    {
        if (notification is not null) Guard("setAppActivity", () => notification.OnPauseChanged(paused));
    }

    // A failing plugin call is logged and the rest of the plan still goes out.
    static void Guard(string call, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Warning($"Notification plugin call {call} failed: {e.Message}");
        }
    }
}
