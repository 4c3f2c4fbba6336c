using BrickVolley.Engine;

namespace ToolsExtend;

/// <summary>A single notification or a repeated one.</summary>
public enum NotificationType
{
    Once = 0,
    Repeat = 1,
}

/// <summary>How a notification's time is given.</summary>
public enum NotificationTimeType
{
    /// <summary>Seconds from now.</summary>
    DelayTime = 0,
    /// <summary>Days from today, at a time of day.</summary>
    DelayDate = 1,
    /// <summary>The next given weekday (today included), at a time of day.</summary>
    DelayDateInWeek = 2,
    /// <summary>A calendar date "dd/MM/yyyy", at a time of day.</summary>
    SpecificDate = 3,
}

/// <summary>One configured reminder; all of it is scene configuration.</summary>
[Serializable]
public sealed class NotificationItem
{
    public int id;
    public string title = "";
    /// <summary>Candidate body texts; each notification takes one at random.</summary>
    public string[] content = [""];
    public string small_icon = "";
    public string big_icon = "";
    public bool hasSound;
    /// <summary>Only repeated items vibrate.</summary>
    public bool hasVibrate;
    public NotificationType notificationType;
    public NotificationTimeType notificationTimeType;
    public int delayTime;
    public int delayDate;
    public DayOfWeek dateInWeek;
    public int exactHour;
    public int exactMinute;
    public int exactSecond;
    /// <summary>"dd/MM/yyyy", for <see cref="NotificationTimeType.SpecificDate"/>.</summary>
    public string exactDate = "";
    /// <summary>Occurrences of a repeated item.</summary>
    public int repeatTimes;
}

/// <summary>The device's local notifications, in the plugin's own terms.</summary>
public interface INotification
{
    void Init();

    /// <param name="delay">Milliseconds from now.</param>
    void SendNotification(int id, string title, string content, string small_icon, string big_icon, long delay, bool hasSound, bool hasVibrate);

    void CancelNotification(int id);

    void CancelAllNotification();

    void OnPauseChanged(bool paused);
}

/// <summary>
/// Local notifications through the plugin class <see cref="pluginpackage"/>, reached over the platform's class
/// bridge: four static calls with their arguments in the plugin's order (int 32-bit, long 64-bit). Each call opens
/// the class, calls and closes it, also when the call fails; a failure reaches the caller.
/// </summary>
public sealed class CNotificationAndroid : INotification
{
    /// <summary>Fully qualified class name of the plugin.</summary>
    public readonly string pluginpackage;

    /// <summary>Fully qualified class name of the app's main activity, which a tapped notification opens.</summary>
    public readonly string hostActivity;

    readonly IAndroidClassBridge _bridge;

    public CNotificationAndroid(IAndroidClassBridge bridge, string pluginpackage, string hostActivity)
    {
        _bridge = bridge;
        this.pluginpackage = pluginpackage;
        this.hostActivity = hostActivity;
    }

    public void Init() => Call("setAppActivity", 1);

    public void SendNotification(int id, string title, string content, string small_icon, string big_icon, long delay, bool hasSound, bool hasVibrate) =>
        Call("startNotify", title, content, small_icon, big_icon, hasSound ? 1 : 0, hasVibrate ? 1 : 0, delay, id, hostActivity);

    public void CancelNotification(int id) => Call("cancelNotify", id);

    public void CancelAllNotification() => Call("cancelAllNotify");

    public void OnPauseChanged(bool paused) => Call("setAppActivity", paused ? 0 : 1);

    void Call(string method, params object?[] args)
    {
        using var plugin = _bridge.Open(pluginpackage);
        plugin.CallStatic(method, args);
    }
}
