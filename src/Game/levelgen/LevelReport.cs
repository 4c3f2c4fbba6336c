using System.Globalization;
using System.Text;

namespace BrickVolley.LevelGen;

/// <summary>One line per level, for eyeballing the curve and for the difficulty plot.</summary>
public static class LevelReport
{
    /// <summary>
    /// Columns: rows; bricks; hits to clear them all; starting balls; extra-ball pickups; the largest
    /// number shown; hits per starting ball per row (the load the difficulty plot follows).
    /// </summary>
    public static string Table(IEnumerable<Level> levels)
    {
        var sb = new StringBuilder();
        sb.AppendLine(string.Format(CultureInfo.InvariantCulture, "{0,5} {1,4} {2,6} {3,7} {4,5} {5,4} {6,5} {7,8}  {8,-14} {9}",
            "level", "rows", "bricks", "hits", "balls", "plus", "max", "hits/b/r", "new kinds", "patterns"));
        foreach (var l in levels)
        {
            string kinds = l.NewKinds.Count == 0 ? "-" : string.Join(",", l.NewKinds);
            sb.AppendLine(string.Format(CultureInfo.InvariantCulture, "{0,5} {1,4} {2,6} {3,7} {4,5} {5,4} {6,5} {7,8:0.00}  {8,-14} {9}",
                l.Number, l.Rows, l.Bricks, l.HitPoints, l.Balls, l.Count(KindCodes.PlusBall), l.MaxNumber,
                (double)l.HitPoints / l.Balls / l.Rows, kinds, string.Join(", ", l.Patterns)));
        }
        return sb.ToString();
    }
}
