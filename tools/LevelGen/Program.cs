using System.Globalization;
using BrickVolley.LevelGen;

// levelgen: writes data/mapdata1..N and data/ball_starting, and prints a per-level summary.
const string Usage = """
    Usage: levelgen [--out DIR] [--seed S] [--levels A-B] [--report]
                    [--difficulty X] [--variant N] [--extra-balls N]
      --out DIR        write mapdataN for the chosen levels and update ball_starting in DIR
      --seed S         random seed (default: the shipped seed)
      --levels A-B     levels to generate, e.g. 1-200 or 37 (default 1-200)
      --report         print rows, bricks, hit points, balls, new kinds and patterns per level
      --difficulty X   number scale for the chosen levels, overriding the shipped tuning (1 = as designed)
      --variant N      layout draw for the chosen levels, overriding the shipped tuning
      --extra-balls N  starting balls added for the chosen levels, overriding the shipped tuning
    """;

string? outDir = null;
int seed = ShippedLevels.Seed;
int first = 1, last = ShippedLevels.Count;
bool report = false;
double? difficulty = null;
int? variant = null, extraBalls = null;

try
{
    for (int i = 0; i < args.Length; i++)
    {
        string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
        switch (args[i])
        {
            case "--out": outDir = Next(); break;
            case "--seed": seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
            case "--levels":
                var range = Next().Split('-');
                first = int.Parse(range[0], CultureInfo.InvariantCulture);
                last = range.Length > 1 ? int.Parse(range[1], CultureInfo.InvariantCulture) : first;
                if (first < 1 || last < first) throw new ArgumentException("--levels wants A-B with 1 <= A <= B.");
                break;
            case "--report": report = true; break;
            case "--difficulty": difficulty = double.Parse(Next(), CultureInfo.InvariantCulture); break;
            case "--variant": variant = int.Parse(Next(), CultureInfo.InvariantCulture); break;
            case "--extra-balls": extraBalls = int.Parse(Next(), CultureInfo.InvariantCulture); break;
            case "-h" or "--help": Console.WriteLine(Usage); return 0;
            default: throw new ArgumentException($"Unknown option '{args[i]}'.");
        }
    }
    if (outDir == null && !report) throw new ArgumentException("Nothing to do: give --out DIR, --report or both.");
}
catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(Usage);
    return 2;
}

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

var levels = Enumerable.Range(first, last - first + 1)
    .Select(l => LevelDesigner.Generate(l, seed, KnobsFor(l)))
    .ToList();

if (outDir != null)
{
    Directory.CreateDirectory(outDir);
    foreach (var level in levels)
        File.WriteAllText(Path.Combine(outDir, LevelFormat.MapDataName(level.Number)), LevelFormat.ToMapData(level));

    // Rewrite only the chosen levels' lines, so regenerating one level keeps the others' counts.
    string ballPath = Path.Combine(outDir, LevelFormat.BallStartingName);
    var counts = File.Exists(ballPath)
        ? File.ReadAllText(ballPath).Split('\n').Select(s => int.Parse(s.Trim(), CultureInfo.InvariantCulture)).ToList()
        : [];
    for (int l = counts.Count + 1; l <= last; l++)
        counts.Add(LevelDesigner.StartingBalls(l, KnobsFor(l)));
    foreach (var level in levels)
        counts[level.Number - 1] = level.Balls;
    File.WriteAllText(ballPath, LevelFormat.ToBallStarting(counts));
    Console.Error.WriteLine($"Wrote levels {first}-{last} to {outDir} (seed {seed}); {LevelFormat.BallStartingName} holds {counts.Count} levels.");
}

if (report)
    Console.Write(LevelReport.Table(levels));
return 0;
