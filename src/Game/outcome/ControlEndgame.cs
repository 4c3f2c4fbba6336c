using BrickVolley.Engine;
using BrickVolley.Game.Services;

/// <summary>
/// The level-end panel. Stand-in until the panel lands: the outcome flag and the win record without the panel
/// (the level's star record and the win events), which the pause button and the quit handler rely on.
/// </summary>
public sealed class ControlEndgame : Behaviour
{
    /// <summary>The outcome to show: true for a win.</summary>
    public static bool win;

    internal static void ResetStatics() => win = false;

    /// <summary>Records a win without opening the panel: the best star count of the level, then the win events.</summary>
    public static void SetEndGame()
    {
        var gc = GameControll.instane;
        if (gc is null) return;
        string key = GameControll.levelPlaying.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (Prefs.GetInt(key) < gc.star) Prefs.SetInt(key, gc.star);
        GameAnalytics.Send("game_win");
        GameAnalytics.Send("game_win_level", "level_number", GameControll.levelPlaying);
    }
}
