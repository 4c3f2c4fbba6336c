/*
 * Checks the level generator through its results: most tests generate a Level and examine its
 * keys, values, balls and rows, while others compare the text LevelFormat makes with the stored
 * data or start the levelgen program itself. ShippedLevels.Generate needs only a level number,
 * whereas LevelDesigner.Generate takes the seed and knobs openly, so tests of those inputs call it
 * directly. Keys and values are parallel arrays counted from the bottom right cell, so index /
 * Level.Width is a cell's row and index % Level.Width its column. The tests share no state and
 * need no order.
 */
using BrickVolley.LevelGen;

namespace BrickVolley.Game.Tests.Levels;

public class LevelGeneratorTests
{
    [Fact]
    public void AnOutFolderThatCannotBeWrittenIsOneLineAndExit2NotACrash()
    {
        // GetTempFileName creates the file, so the path given as the output folder is already
        // taken by a file and no folder can be made there.
        var file = Path.GetTempFileName();
        try
        {
            // The levelgen program itself; its designer lives in the game.
            var main = System.Reflection.Assembly.Load("levelgen").EntryPoint!;
            // The outer array is Invoke's parameter list and the inner one the program's
            // arguments. An exception escaping the program would come out of Invoke and fail the
            // test, so getting a 2 back also shows the failure was handled.
            var exit = main.Invoke(null, [new[] { "--out", file, "--levels", "1" }]);
            Assert.Equal(2, exit);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void CommittedDataIsWhatTheGeneratorWrites()
    {
        // Collects every differing level before asserting, so one failure names the whole set to
        // regenerate.
        var stale = new List<int>();
        for (int level = 1; level <= ShippedLevels.Count; level++)
            if (LevelFormat.ToMapData(ShippedLevels.Generate(level)) != ShippedLevelFormatTests.Read(Stages.MapName(level)))
                stale.Add(level);
        Assert.True(stale.Count == 0,
            "data/ differs from the generator for levels " + string.Join(", ", stale) +
            "; regenerate with: dotnet run --project tools/LevelGen -- --out data");

        // The starting ball counts of all levels share one text, so they are compared once as a
        // whole, in level order.
        var balls = Enumerable.Range(1, ShippedLevels.Count).Select(l => ShippedLevels.Generate(l).Balls);
        Assert.Equal(LevelFormat.ToBallStarting(balls), ShippedLevelFormatTests.Read(Stages.BallStarting));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(13)]
    [InlineData(77)]
    [InlineData(200)]
    public void SameSeedSameLevelOtherSeedOtherLevel(int level)
    {
        string a = LevelFormat.ToMapData(LevelDesigner.Generate(level, 12345));
        Assert.Equal(a, LevelFormat.ToMapData(LevelDesigner.Generate(level, 12345)));
        Assert.NotEqual(a, LevelFormat.ToMapData(LevelDesigner.Generate(level, 54321)));
    }

    [Fact]
    public void EachKnobChangesOnlyWhatItSays()
    {
        // The bot's number knob: it must not redraw the figures it has just played.
        // From the untuned draw: the shipped level may itself carry a retune.
        var normal = LevelDesigner.Generate(120, ShippedLevels.Seed);
        // The keys must match cell for cell while the hit points fall to roughly the knob's share:
        // a normal total of 1000 may become 600 to 800. The cast keeps the fraction in the
        // division.
        var easier = LevelDesigner.Generate(120, ShippedLevels.Seed, new LevelKnobs(Difficulty: 0.7));
        Assert.Equal(normal.Keys, easier.Keys);
        Assert.InRange((double)easier.HitPoints / normal.HitPoints, 0.6, 0.8);

        var redrawn = LevelDesigner.Generate(120, ShippedLevels.Seed, new LevelKnobs(Variant: 1));
        Assert.NotEqual(normal.Keys, redrawn.Keys);
        // More balls must not raise the bricks' numbers to match, or the knob would not make the
        // level easier.
        var moreBalls = LevelDesigner.Generate(120, ShippedLevels.Seed, new LevelKnobs(ExtraBalls: 2));
        Assert.Equal(normal.Balls + 2, moreBalls.Balls);
        Assert.Equal(normal.Values, moreBalls.Values);
    }

    [Fact]
    public void TheFileListsCellsFromTheTopLeftToCellZeroLast()
    {
        // Cell 0 is the bottom row's rightmost cell; cell 17 is the next row's leftmost, the file's first entry.
        var keys = new int[18];
        var values = new int[18];
        keys[0] = 21; values[0] = 1;
        keys[8] = 3; values[8] = 4;
        keys[17] = 2; values[17] = 12;
        var level = new Level { Number = 1, Keys = keys, Values = values, Balls = 3, Patterns = [], NewKinds = [] };

        var halves = LevelFormat.ToMapData(level).Split('.');
        var fileKeys = halves[0].Split(',').Select(e => int.Parse(e.Trim())).ToArray();
        var fileValues = halves[1].Split(',').Select(e => int.Parse(e.Trim())).ToArray();
        // Cell i lands at file position 17 - i: cell 17 comes first, cell 8 (the bottom row's
        // leftmost) at position 9, and cell 0 last.
        Assert.Equal([2, 0, 0, 0, 0, 0, 0, 0, 0, 3, 0, 0, 0, 0, 0, 0, 0, 21], fileKeys);
        Assert.Equal([12, 0, 0, 0, 0, 0, 0, 0, 0, 4, 0, 0, 0, 0, 0, 0, 0, 1], fileValues);
        Assert.Equal(2, halves[0].Trim().Split('\n').Length);
    }

    [Fact]
    public void EachKindFirstAppearsOnItsIntroductionLevel()
    {
        // Levels are visited in rising order and TryAdd keeps the first entry, so each kind holds
        // its lowest level.
        var firstSeen = new Dictionary<int, int>();
        for (int level = 1; level <= ShippedLevels.Count; level++)
        {
            var l = ShippedLevels.Generate(level);
            foreach (int k in l.Keys.Distinct().Where(k => k != KindCodes.Empty))
                firstSeen.TryAdd(k, level);
            // Both sides are sorted because only the set matters: a kind announced but absent from
            // the board fails, and so does one introduced but not announced.
            Assert.Equal(l.NewKinds.Order(), l.Keys.Where(k => k != KindCodes.Empty && LevelDesigner.IntroductionLevel(k) == level).Distinct().Order());
        }
        int[] kinds = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 18, 19, 20, 21, 24];
        // A kind that never appeared reads as level 0 and shows up as a mismatch instead of a
        // missing key error.
        Assert.All(kinds, k => Assert.Equal(LevelDesigner.IntroductionLevel(k), firstSeen.GetValueOrDefault(k)));
    }

    [Fact]
    public void TheClimbsLevelsGrowLongerAndHarder()
    {
        // Short levels are filtered out, since their fixed length would blur the averages of the
        // growing ones.
        static bool Climb(int n) => LevelDesigner.ShapeOf(n) == LevelDesigner.Shape.Climb;
        var early = Enumerable.Range(1, 20).Where(Climb).Select(ShippedLevels.Generate).ToList();
        var late = Enumerable.Range(181, 20).Where(Climb).Select(ShippedLevels.Generate).ToList();
        Assert.All(early.Take(3), l => Assert.Equal(9, l.Rows));
        Assert.InRange(late.Average(l => l.Rows), 30, 40);
        // Numbers about the ball count early, a few times it late (about twice since the bot's retune).
        double earlyLoad = early.Average(l => (double)l.MaxNumber / l.Balls), lateLoad = late.Average(l => (double)l.MaxNumber / l.Balls);
        Assert.InRange(earlyLoad, 0.5, 2.0);
        Assert.InRange(lateLoad, 1.5, 6.0);
        // The two ranges alone would accept an early load of 2.0 and a late one of 1.5, which is a
        // fall; this ties them together, so an early 1.0 needs a late load above 1.5.
        Assert.True(lateLoad > 1.5 * earlyLoad, $"late levels' numbers per ball ({lateLoad:0.00}) should stand well above the early ones' ({earlyLoad:0.00})");
        // Extra balls are common enough that the volley grows through a level.
        Assert.All(late, l => Assert.True(l.Count(KindCodes.PlusBall) >= l.Rows / 4, $"level {l.Number}: {l.Count(KindCodes.PlusBall)} extra balls in {l.Rows} rows"));
    }

    [Fact]
    public void ShortLevelsComeInEveryTwentyFeaturingTheirFigureOnAboutOneScreen()
    {
        for (int first = 1; first <= ShippedLevels.Count; first += 20)
        {
            var block = Enumerable.Range(first, 20).Where(n => LevelDesigner.ShapeOf(n) != LevelDesigner.Shape.Climb).ToList();
            // Levels 1 to 13 introduce a kind each and keep their showcase; they are one screen long anyway.
            if (first > 1) Assert.True(block.Count >= 10, $"levels {first}-{first + 19}: {block.Count} short levels");
            foreach (int n in block)
            {
                var level = ShippedLevels.Generate(n);
                Assert.InRange(level.Rows, LevelDesigner.ScreenRows, LevelDesigner.ScreenRows + 2);
                // The theme depends on the variant, so it is asked for with the level's own
                // shipped knobs; a retuned level may carry another variant than the default.
                Assert.Equal(LevelDesigner.Theme(n, ShippedLevels.Seed, ShippedLevels.Knobs(n).Variant), level.Patterns[0]);
                Assert.Empty(level.NewKinds);
                if (LevelDesigner.ShapeOf(n) == LevelDesigner.Shape.Chain)
                    Assert.True(level.Count(KindCodes.BombRow) + level.Count(KindCodes.BombColumn) >= 2, $"level {n}: a chain needs bombs to chain");
            }
        }
    }

    [Fact]
    public void ChainBombsShareOneColumnSoOneBreakSetsOffTheRest()
    {
        // Searches levels 14 to 53; First throws when none is a chain, so the test cannot pass
        // without checking one.
        int n = Enumerable.Range(14, 40).First(l => LevelDesigner.ShapeOf(l) == LevelDesigner.Shape.Chain);
        var level = ShippedLevels.Generate(n);
        var bombColumns = Enumerable.Range(0, level.Keys.Length)
            .Where(i => level.Keys[i] is KindCodes.BombRow or KindCodes.BombColumn).Select(i => i % Level.Width).Distinct().ToList();
        // Single also fails on an empty list, so a chain level without bombs is caught here.
        Assert.Single(bombColumns);
        Assert.Equal(1, level.Count(KindCodes.BombColumn));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TheFirstLevelsAreGentle(int n)
    {
        var level = ShippedLevels.Generate(n);
        Assert.Equal(5, level.Balls);
        Assert.Equal(1, level.MaxNumber);
        // Nothing in the lower half of the starting board: many volleys before a brick nears the fail line.
        int lowest = Enumerable.Range(0, level.Keys.Length).Where(i => KindCodes.IsBrick(level.Keys[i])).Min() / Level.Width;
        // Indices grow upwards from the bottom row, so the smallest brick index gives the lowest
        // row.
        Assert.True(lowest >= LevelDesigner.EmptyBottomRows + 2, $"level {n}: a brick on row {lowest}");
        Assert.True(ShippedLevels.Generate(4).Balls <= level.Balls);
    }
}
