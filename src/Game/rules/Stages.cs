using System.Globalization;

namespace BrickVolley.Game.Rules;

/// <summary>Levels by number (the player sees them as stages): their text assets, starting balls and caption.</summary>
public static class Stages
{
    /// <summary>The caption before the level number on the HUD, the level-end panel and the menu.</summary>
    public const string StagePrefix = "Stage - ";

    /// <summary>The text asset of level N: "mapdata" followed by N.</summary>
    public const string MapPrefix = "mapdata";

    /// <summary>The text asset with every level's starting balls, one line per level.</summary>
    public const string BallStarting = "ball_starting";

    /// <summary>
    /// Most balls a level may start with: a volley launches one ball per physics step, so a count far beyond what
    /// the levels use only makes one launch last minutes. The resumed count (50) is well below it.
    /// </summary>
    public const int MaxStartingBalls = 500;

    /// <summary>"Stage - N".</summary>
    public static string StageText(int level) => StagePrefix + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>What wins every level, said on its first frame.</summary>
    public const string Goal = "Break every brick";

    /// <summary>A score target as the player reads it: "30 pts".</summary>
    public static string Points(int score) => score.ToString(CultureInfo.InvariantCulture) + " pts";

    /// <summary>"mapdataN".</summary>
    public static string MapName(int level) => MapPrefix + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>Level N's starting balls (line N of "ball_starting"); false for a level without a line.</summary>
    public static bool TryStartingBalls(List<int> startBalls, int level, out int balls)
    {
        bool known = level >= 1 && level <= startBalls.Count;
        balls = known ? startBalls[level - 1] : 0;
        return known;
    }

    /// <summary>Level N's starting balls, 1 for a level without a line.</summary>
    public static int StartingBalls(List<int> startBalls, int level) => TryStartingBalls(startBalls, level, out int b) ? b : 1;
}
