using BrickVolley.Engine;
using BrickVolley.Game.Services;

/// <summary>
/// The level-end panel. Stand-in until the panel lands: the outcome flag, the level's star record when the panel
/// opens on a win, and the win record without the panel that the pause button and the quit handler rely on.
/// </summary>
public sealed class ControlEndgame : Behaviour
{
    /// <summary>The outcome to show: true for a win.</summary>
    public static bool win;

    internal static void ResetStatics() => win = false;

    protected override void OnActivate()
    {
        BackDeviceGame.status = 3;
        if (win) RecordStars();
    }

    /// <summary>The best star count of the level being played; it never goes down.</summary>
    static void RecordStars()
    {
        var gc = GameControll.instane;
        if (gc is null) return;
        string key = GameControll.levelPlaying.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (Prefs.GetInt(key) < gc.star) Prefs.SetInt(key, gc.star);
    }

    /// <summary>Records a win without opening the panel: the best star count of the level, then the win events.</summary>
    public static void SetEndGame()
    {
        RecordStars();
        GameAnalytics.Send("game_win");
        GameAnalytics.Send("game_win_level", "level_number", GameControll.levelPlaying);
    }
}
