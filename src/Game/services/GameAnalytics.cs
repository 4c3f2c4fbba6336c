namespace BrickVolley.Game.Services;

/// <summary>
/// The engine analytics' custom events. Stand-in until the analytics work lands: events are kept in memory
/// (the tests and the simulator read them) and go nowhere else.
/// </summary>
public static class GameAnalytics
{
    public static readonly List<(string Name, string? Parameter, int Value)> Sent = new();

    public static void Send(string name) => Sent.Add((name, null, 0));

    public static void Send(string name, string parameter, int value) => Sent.Add((name, parameter, value));

    internal static void ResetStatics() => Sent.Clear();
}
