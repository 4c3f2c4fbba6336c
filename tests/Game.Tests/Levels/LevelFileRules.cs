using System.Globalization;
using System.Text.RegularExpressions;

namespace BrickVolley.Game.Tests.Levels;

/// <summary>
/// The rules a shipped level text must keep, read independently of the generator: the game's
/// parser does not guard against any of these and silently shifts cells on a bad entry.
/// </summary>
internal static partial class LevelFileRules
{
    public const int Width = Grid.Columns;

    [GeneratedRegex(@"^\s*[+-]?\d+\s*$")]
    private static partial Regex Entry();

    public static bool KnownKind(int k) => KindCodes.IsKnown(k);

    public static bool Brick(int k) => KindCodes.IsBrick(k);

    /// <summary>Everything wrong with one level text; empty when it is fine.</summary>
    public static List<string> Problems(string text)
    {
        var problems = new List<string>();
        var pieces = text.Split('.');
        if (pieces.Length != 2)
        {
            problems.Add($"{pieces.Length - 1} full stops, want exactly one");
            return problems;
        }
        var keys = Half(pieces[0], "key", problems);
        var values = Half(pieces[1], "value", problems);
        if (keys == null || values == null) return problems;
        if (keys.Count != values.Count) problems.Add($"{keys.Count} keys but {values.Count} values");
        if (keys.Count % Width != 0) problems.Add($"{keys.Count} cells, not a whole number of rows");
        if (!keys.Any(Brick)) problems.Add("no brick");
        for (int i = 0; i < Math.Min(keys.Count, values.Count); i++)
        {
            if (!KnownKind(keys[i])) problems.Add($"entry {i}: unknown kind {keys[i]}");
            else if (Brick(keys[i]) && values[i] <= 0) problems.Add($"entry {i}: brick of kind {keys[i]} has number {values[i]}");
        }
        return problems;
    }

    private static List<int>? Half(string half, string name, List<string> problems)
    {
        var entries = half.Split(',');
        var cells = new List<int>();
        foreach (var e in entries)
        {
            if (!Entry().IsMatch(e))
            {
                problems.Add($"{name} half: entry '{e.Trim()}' is not an integer");
                return null;
            }
            cells.Add(int.Parse(e, NumberStyles.Integer, CultureInfo.InvariantCulture));
        }
        // Laid out nine to a line so the file reads like the board.
        var lines = half.Trim().Split('\n');
        for (int l = 0; l < lines.Length; l++)
        {
            int n = lines[l].Split(',').Count(s => s.Trim().Length > 0);
            if (n != Width) problems.Add($"{name} half: line {l + 1} holds {n} entries, want {Width}");
        }
        return cells;
    }

    /// <summary>The starting ball counts, or the problems with the text.</summary>
    public static (List<int> Counts, List<string> Problems) BallCounts(string text)
    {
        var problems = new List<string>();
        var counts = new List<int>();
        if (text.EndsWith('\n')) problems.Add("ends with a line feed");
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            if (!int.TryParse(lines[i].Trim(' ', '\r'), NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0)
                problems.Add($"line {i + 1}: '{lines[i]}' is not a positive count");
            counts.Add(n);
        }
        return (counts, problems);
    }
}
