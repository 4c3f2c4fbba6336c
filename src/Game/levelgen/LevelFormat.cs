using System.Globalization;
using System.Text;

namespace BrickVolley.LevelGen;

/// <summary>
/// Writes the level text assets. A level file is the key half, a full stop, the value half;
/// each half lists the cells from the top row of the level down to the bottom row of the
/// starting board, nine to a line, so the file reads like the board.
/// </summary>
public static class LevelFormat
{
    public static string ToMapData(Level level)
    {
        var sb = new StringBuilder();
        WriteHalf(sb, level.Keys, 2);
        sb.Append("\n.\n");
        int width = level.Values.Max().ToString(CultureInfo.InvariantCulture).Length;
        WriteHalf(sb, level.Values, width);
        return sb.ToString();
    }

    /// <summary>One count per line, LF between lines, none after the last: the game's parser rejects an empty line.</summary>
    public static string ToBallStarting(IEnumerable<int> balls) =>
        string.Join("\n", balls.Select(b => b.ToString(CultureInfo.InvariantCulture)));

    public static string MapDataName(int level) => Stages.MapName(level);

    public const string BallStartingName = Stages.BallStarting;

    private static void WriteHalf(StringBuilder sb, int[] cells, int width)
    {
        int n = cells.Length;
        for (int f = 0; f < n; f++)
        {
            // File entry f is cell n - 1 - f: the game reads each half backwards.
            sb.Append(cells[n - 1 - f].ToString(CultureInfo.InvariantCulture).PadLeft(width));
            if (f == n - 1) break;
            sb.Append(',');
            if ((f + 1) % Level.Width == 0) sb.Append('\n');
        }
    }
}
