namespace BrickVolley.Game.Rules;

/// <summary>
/// Every analytics event the game sends through the engine analytics, and their parameters. The "_level" events go
/// right after their plain event, with <see cref="LevelNumber"/> = the level being played.
/// </summary>
public static class AnalyticsEvents
{
    /// <summary>A level starts, new or resumed.</summary>
    public const string GamePlay = "game_play";
    public const string GamePlayLevel = "game_play_level";

    /// <summary>The continue offer opens.</summary>
    public const string GameOutOfMove = "game_out_of_move";
    public const string GameOutOfMoveLevel = "game_out_of_move_level";

    /// <summary>The level-end panel opens on a win, or the game is paused or quit with the level already won.</summary>
    public const string GameWin = "game_win";
    public const string GameWinLevel = "game_win_level";

    /// <summary>The level-end panel opens on a loss.</summary>
    public const string GameLose = "game_lose";
    public const string GameLoseLevel = "game_lose_level";

    /// <summary>The cross-promotion panel is shown, hidden, or one of its tiles with a store link tapped.</summary>
    public const string ShowMoreApp = "show_more_app";
    public const string CloseMoreApp = "close_more_app";
    public const string ClickMoreApp = "click_more_app";

    /// <summary>The level being played (an int).</summary>
    public const string LevelNumber = "level_number";

    /// <summary>The tapped tile's store link (a text), on the second "click_more_app".</summary>
    public const string AppLink = "app_link";
}
