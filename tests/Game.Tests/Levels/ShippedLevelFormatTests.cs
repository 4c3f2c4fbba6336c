/*
 * Checks the shipped level files as plain text, without calling the generator, and then checks the
 * rules that judge them. The list of starting ball counts decides how many levels there are:
 * BallCounts reads it, and the tests over all levels run from 1 to its length. LevelFileRules
 * reports problems as strings, so the closing tests feed it broken and unusual texts to show that
 * an empty report means something. Read and BallCounts assert on their own, so a missing file or a
 * bad list fails whichever test called them.
 */
namespace BrickVolley.Game.Tests.Levels;

/// <summary>The shipped data/ folder, copied next to the test binaries.</summary>
public class ShippedLevelFormatTests
{
    internal static string DataDir => Path.Combine(AppContext.BaseDirectory, "data");

    internal static string Read(string name)
    {
        string path = Path.Combine(DataDir, name);
        // Asserted before reading, so a missing file tells the maintainer how to regenerate it
        // instead of throwing a bare exception.
        Assert.True(File.Exists(path), $"Text asset '{name}' not found in {DataDir}; regenerate with: dotnet run --project tools/LevelGen -- --out data");
        return File.ReadAllText(path);
    }

    internal static List<int> BallCounts()
    {
        var (counts, problems) = LevelFileRules.BallCounts(Read(Stages.BallStarting));
        // The rules add an entry for a bad line too, so the list may be used only once no problem
        // is reported.
        Assert.True(problems.Count == 0, "ball_starting: " + string.Join("; ", problems));
        return counts;
    }

    [Fact]
    public void EveryLevelFromOneToTheLastBallCountIsShipped()
    {
        int n = BallCounts().Count;
        Assert.True(n >= 1);
        var missing = Enumerable.Range(1, n).Where(l => !File.Exists(Path.Combine(DataDir, Stages.MapName(l)))).ToList();
        Assert.True(missing.Count == 0, "Missing levels: " + string.Join(", ", missing));
        // With 200 counts, for example, a mapdata file for level 201 would have no starting balls.
        Assert.False(File.Exists(Path.Combine(DataDir, Stages.MapName(n + 1))), $"mapdata{n + 1} has no line in ball_starting");
    }

    [Fact]
    public void EveryShippedLevelKeepsTheFormat()
    {
        var faults = new List<string>();
        for (int level = 1; level <= BallCounts().Count; level++)
            faults.AddRange(LevelFileRules.Problems(Read(Stages.MapName(level))).Select(p => $"mapdata{level}: {p}"));
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void EveryLevelStartsWithEmptyRowsAtTheBottom()
    {
        // The first volleys need room: the last three file rows (cells 0 to 26) hold no brick.
        var crowded = new List<int>();
        for (int level = 1; level <= BallCounts().Count; level++)
        {
            // Read as the game does: an entry that is no integer is skipped (the format test reports it).
            var keys = Read(Stages.MapName(level)).Split('.')[0].Split(',')
                .Select(e => int.TryParse(e, out int k) ? k : (int?)null).OfType<int>().Reverse().ToList();
            // After the reversal index 0 is the file's last entry, which is cell 0, so the first 3
            // × 9 = 27 keys are the bottom three rows.
            if (keys.Take(3 * LevelFileRules.Width).Any(LevelFileRules.Brick)) crowded.Add(level);
        }
        Assert.True(crowded.Count == 0, "Bricks in the bottom three rows of levels " + string.Join(", ", crowded));
    }

    public static TheoryData<string, string> BrokenLevels => new()
    {
        { "1,0,0,0,0,0,0,0,0\n.\n1,0,0,0,0,0,0,0,0\n.", "2 full stops" },
        { "1,0,0,0,0,0,0,0,0\n1,0,0,0,0,0,0,0,0", "0 full stops" },
        { "1,,0,0,0,0,0,0,0\n.\n1,0,0,0,0,0,0,0,0", "entry '' is not an integer" },
        { "1,0,0,0,0,x,0,0,0\n.\n1,0,0,0,0,0,0,0,0", "entry 'x' is not an integer" },
        { "1,0,0,0,0,0,0,0,0\n.\n1,0,0,0,0,0,0,0", "9 keys but 8 values" },
        { "1,0,0,0,0,0,0,0\n.\n1,0,0,0,0,0,0,0", "8 cells, not a whole number of rows" },
        { "1,0,0,0,12,0,0,0,0\n.\n1,0,0,0,0,0,0,0,0", "unknown kind 12" },
        { "2,0,0,0,0,0,0,0,0\n.\n0,0,0,0,0,0,0,0,0", "brick of kind 2 has number 0" },
        { "21,0,0,0,0,0,0,0,0\n.\n1,0,0,0,0,0,0,0,0", "no brick" },
        { "1,0,0,0,0,0,0,0,0,1,0,0,0,0,0,0,0,0\n.\n1,0,0,0,0,0,0,0,0,\n1,0,0,0,0,0,0,0,0", "line 1 holds 18 entries" },
    };

    [Theory]
    [MemberData(nameof(BrokenLevels))]
    public void TheRulesCatchABrokenLevel(string text, string expected)
    {
        var problems = LevelFileRules.Problems(text);
        // A text may break several rules at once, so one matching problem is enough: the case with
        // 8 values also reports a line of 8 entries.
        Assert.Contains(problems, p => p.Contains(expected));
    }

    [Fact]
    public void TheRulesAcceptSignedPaddedEntriesAndPickupValues()
    {
        // Kind 21 is a pickup, so its value -1 passes, while the brick written +1 has the positive
        // number 7. The comma ending a line leaves an empty piece that is not counted among its
        // nine entries.
        Assert.Empty(LevelFileRules.Problems(" 0,21, 0, 0, 0, 0, 0, 0,+1,\n 0, 0, 0, 0, 0, 0, 0, 0, 0\n.\n0,-1,0,0,0,0,0,0, 7,\n0,0,0,0,0,0,0,0,0"));
    }

    /// <summary>
    /// Lines are numbered from 1 in the messages. The -4 fails already at parsing, which allows no
    /// sign, while 0 parses and fails for not being positive.
    /// </summary>
    [Theory]
    [InlineData("3\n5\n8\n", "ends with a line feed")]
    [InlineData("3\n\n8", "line 2")]
    [InlineData("3\n0\n8", "line 2")]
    [InlineData("3\n-4\n8", "line 2")]
    [InlineData("3\nfive", "line 2")]
    public void TheRulesCatchABrokenBallCount(string text, string expected)
    {
        var (_, problems) = LevelFileRules.BallCounts(text);
        Assert.Contains(problems, p => p.Contains(expected));
    }
}
