using BrickVolley.Engine;
using BrickVolley.Game.Rules;

namespace BrickVolley.Game.Services;

/// <summary>The game's custom analytics events, through the engine analytics of the running game.</summary>
public static class GameAnalytics
{
    static IAnalytics Service => Runtime.CurrentOrNull?.Services.Analytics ?? NullAnalytics.Instance;

    public static void Send(string name) => Service.CustomEvent(name);

    public static void Send(string name, string parameter, int value) =>
        Service.CustomEvent(name, new Dictionary<string, object?> { [parameter] = value });

    public static void Send(string name, string parameter, string value) =>
        Service.CustomEvent(name, new Dictionary<string, object?> { [parameter] = value });

    /// <summary>A plain event, then its "_level" event with the level number (see <see cref="AnalyticsEvents"/>).</summary>
    public static void SendWithLevel(string plain, string withLevel, int level)
    {
        Send(plain);
        Send(withLevel, AnalyticsEvents.LevelNumber, level);
    }
}
