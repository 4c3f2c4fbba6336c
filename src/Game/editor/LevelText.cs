using System.Globalization;
using System.Text;

namespace BrickVolley.Game.Editor;

/// <summary>
/// Writes the level text assets as the game ships them: the key half, a full stop on a line of its own, the value
/// half; each half lists the cells from the level's top row down to the bottom row of the starting board, nine to a
/// line, so the file reads like the board (the game reads each half backwards, cell 0 last).
/// </summary>
public static class LevelText
{
    /// <summary>A level file of <paramref name="keys"/> and <paramref name="values"/>, cell 0 first in both.</summary>
    public static string MapData(IReadOnlyList<int> keys, IReadOnlyList<int> values)
    {
        var sb = new StringBuilder(keys.Count * 8);
        WriteHalf(sb, keys, 2);
        sb.Append("\n.\n");
        int widest = 1;
        for (int i = 0; i < values.Count; i++) widest = Math.Max(widest, values[i]);
        WriteHalf(sb, values, widest.ToString(CultureInfo.InvariantCulture).Length);
        return sb.ToString();
    }

    /// <summary>One count per line, a line feed between lines and none after the last: the game's reader takes no empty line.</summary>
    public static string BallStarting(IEnumerable<int> balls) =>
        string.Join("\n", balls.Select(b => b.ToString(CultureInfo.InvariantCulture)));

    static void WriteHalf(StringBuilder sb, IReadOnlyList<int> cells, int width)
    {
        int n = cells.Count;
        for (int f = 0; f < n; f++)
        {
            // File entry f is cell n - 1 - f.
            sb.Append(cells[n - 1 - f].ToString(CultureInfo.InvariantCulture).PadLeft(width));
            if (f == n - 1) break;
            sb.Append(',');
            if ((f + 1) % Grid.Columns == 0) sb.Append('\n');
        }
    }
}
