using BrickVolley.Engine;

namespace BrickVolley.Game.Services;

/// <summary>The game's custom analytics events, through the engine analytics the host provides.</summary>
public static class GameAnalytics
{
    /// <summary>Where events go; nowhere until the host sets its service (the desktop's event log, a test's recorder).</summary>
    public static IAnalytics Service = NullAnalytics.Instance;

    public static void Send(string name) => Service.CustomEvent(name);

    public static void Send(string name, string parameter, int value) =>
        Service.CustomEvent(name, new Dictionary<string, object?> { [parameter] = value });

    internal static void ResetStatics() => Service = NullAnalytics.Instance;
}
