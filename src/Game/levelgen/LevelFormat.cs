using BrickVolley.Game.Editor;

namespace BrickVolley.LevelGen;

/// <summary>
/// Writes the level text assets. A level file is the key half, a full stop, the value half;
/// each half lists the cells from the top row of the level down to the bottom row of the
/// starting board, nine to a line, so the file reads like the board.
/// </summary>
public static class LevelFormat
{
    public static string ToMapData(Level level) => LevelText.MapData(level.Keys, level.Values);

    /// <summary>One count per line, LF between lines, none after the last: the game's parser rejects an empty line.</summary>
    public static string ToBallStarting(IEnumerable<int> balls) => LevelText.BallStarting(balls);

    public static string MapDataName(int level) => Stages.MapName(level);

    public const string BallStartingName = Stages.BallStarting;
}
