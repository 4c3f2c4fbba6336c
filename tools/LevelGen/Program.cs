/*
 * Parses the levelgen command line, generates the chosen levels in memory, then writes them to a
 * directory, prints a report table, or does both. The root command's validator rejects a run that
 * asks for neither. Generate merges the shipped knobs with the overrides, and WriteLevels saves
 * the maps before it updates the shared list of starting balls.
 */
using System.CommandLine;
using System.Globalization;
using BrickVolley.Engine;
using BrickVolley.LevelGen;

// levelgen: writes data/mapdata1..N and data/ball_starting, and prints a per-level summary.
var outOption = new Option<string?>("--out")
{
    HelpName = "DIR",
    Description = "write mapdataN for the chosen levels and update ball_starting in DIR",
};
var seedOption = CommandLineApp.Number<int>("--seed", "a whole number", "S", "random seed (the shipped seed unless given)");
seedOption.DefaultValueFactory = _ => ShippedLevels.Seed;
var levelsOption = CommandLineApp.Checked<(int First, int Last)?>("--levels", "A-B",
    $"levels to generate, e.g. 1-{ShippedLevels.Count} or 37 (default 1-{ShippedLevels.Count})", text =>
    {
        // "37" splits into one part, which serves as both ends, giving (37, 37). "1-2-3" has too
        // many parts, and "-5" fails on its empty first part.
        var range = text.Split('-');
        return range.Length <= 2
            && int.TryParse(range[0], NumberStyles.None, CultureInfo.InvariantCulture, out int a)
            && int.TryParse(range[^1], NumberStyles.None, CultureInfo.InvariantCulture, out int b)
            && a >= 1 && b >= a
            ? ((a, b), null)
            : (null, $"--levels wants A-B with 1 <= A <= B, or a level N, not '{text}'.");
    });
var reportOption = new Option<bool>("--report") { Description = "print rows, bricks, hit points, balls, new kinds and patterns per level" };
var difficultyOption = CommandLineApp.OptionalNumber<double>("--difficulty", "a number", "X",
    "number scale for the chosen levels, overriding the shipped tuning (1 = as designed)");
var variantOption = CommandLineApp.OptionalNumber<int>("--variant", "a whole number", "N",
    "layout draw for the chosen levels, overriding the shipped tuning");
var extraBallsOption = CommandLineApp.OptionalNumber<int>("--extra-balls", "a whole number", "N",
    "starting balls added for the chosen levels, overriding the shipped tuning");

var root = new RootCommand("Writes data/mapdata1..N and data/ball_starting, and prints a per-level summary.")
{
    outOption, seedOption, levelsOption, reportOption, difficultyOption, variantOption, extraBallsOption,
};
root.HelpName = "levelgen";
root.Validators.Add(r =>
{
    if (r.GetResult(outOption) is null && r.GetResult(reportOption) is null)
        r.AddError("Nothing to do: give --out DIR, --report or both.");
});
root.SetAction(r => Generate(r.GetValue(outOption), r.GetValue(seedOption), r.GetValue(levelsOption) ?? (1, ShippedLevels.Count), r.GetValue(reportOption),
    r.GetValue(difficultyOption), r.GetValue(variantOption), r.GetValue(extraBallsOption)));
return CommandLineApp.Run(root, args);

int Generate(string? outDir, int seed, (int First, int Last) range, bool report, double? difficulty, int? variant, int? extraBalls)
{
    var (first, last) = range;
    // Each option replaces just its own knob: --difficulty 1 on a level tuned to 0.63 with Variant
    // 1 keeps the Variant.
    LevelKnobs KnobsFor(int level)
    {
        var k = ShippedLevels.Knobs(level);
        return k with
        {
            Difficulty = difficulty ?? k.Difficulty,
            Variant = variant ?? k.Variant,
            ExtraBalls = extraBalls ?? k.ExtraBalls,
        };
    }

    // ToList builds all the levels now, so an exception during generation comes before any file is
    // touched.
    var levels = Enumerable.Range(first, last - first + 1)
        .Select(l => LevelDesigner.Generate(l, seed, KnobsFor(l)))
        .ToList();

    if (outDir != null)
    {
        // FormatException covers a ball_starting line that is not a number. A failure here returns
        // before the report is printed.
        try { WriteLevels(outDir, levels, first, last, seed, KnobsFor); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Console.Error.WriteLine($"levelgen: cannot write the levels to '{outDir}': {e.Message}");
            return CommandLineApp.BadArguments;
        }
    }

    if (report)
        Console.Write(LevelReport.Table(levels));
    return 0;
}

static void WriteLevels(string outDir, List<Level> levels, int first, int last, int seed, Func<int, LevelKnobs> KnobsFor)
{
    {
        Directory.CreateDirectory(outDir);
        foreach (var level in levels)
            File.WriteAllText(Path.Combine(outDir, LevelFormat.MapDataName(level.Number)), LevelFormat.ToMapData(level));

        // Rewrite only the chosen levels' lines, so regenerating one level keeps the others' counts.
        string ballPath = Path.Combine(outDir, LevelFormat.BallStartingName);
        // Each line must hold one integer. Trim removes a carriage return, but a blank line makes
        // int.Parse throw.
        var counts = File.Exists(ballPath)
            ? File.ReadAllText(ballPath).Split('\n').Select(s => int.Parse(s.Trim(), CultureInfo.InvariantCulture)).ToList()
            : [];
        // Line N belongs to level N, so gaps must be filled before the chosen counts are stored by
        // index. With 3 lines on disk and --levels 6-7, this adds levels 4 to 7, and the next loop
        // then sets 6 and 7 from the generated levels. Lines after the last chosen level stay as
        // they were.
        for (int l = counts.Count + 1; l <= last; l++)
            counts.Add(LevelDesigner.StartingBalls(l, KnobsFor(l)));
        foreach (var level in levels)
            counts[level.Number - 1] = level.Balls;
        File.WriteAllText(ballPath, LevelFormat.ToBallStarting(counts));
        // Goes to standard error, which keeps standard output for the report alone.
        Console.Error.WriteLine($"Wrote levels {first}-{last} to {outDir} (seed {seed}); {LevelFormat.BallStartingName} holds {counts.Count} levels.");
    }
}
