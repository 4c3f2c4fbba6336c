using System.Text;
using BrickVolley.Game.Replays;
using BrickVolley.Game.Editor;
using BrickVolley.LevelGen;

namespace BrickVolley.Game.Endless;

/// <summary>
/// The endless run's rows: a stream of its own, a pure function of the run's seed and the row's place in it, so a
/// run saved mid-way (or replayed) gets the very same next rows. The stream is made of the level generator's own
/// levels laid one above the other: the figures of a level built as a number that climbs with the rows already made,
/// with its pickups and bombs, bricks a little harder the further up, and an empty row between two figures.
/// </summary>
public static class EndlessRows
{
    /// <summary>The level the first figure is built as; one level more every <see cref="RowsPerLevel"/> rows made.</summary>
    public const int StartLevel = 12, RowsPerLevel = 1, LastLevel = 200;

    /// <summary>On top of the level's own numbers, this much harder per row made (0.01: a tenth harder every ten rows).</summary>
    public const double DifficultyPerRow = 0.04;

    /// <summary>Most rows taken from one level (a long climbing level gives its first ones).</summary>
    public const int MostRowsPerFigure = 12;

    /// <summary>Empty rows at the bottom of a run's first board, as a level's.</summary>
    public const int EmptyBottomRows = LevelDesigner.EmptyBottomRows;

    /// <summary>The first board's rows from the stream (over its empty ones).</summary>
    public const int FirstRows = Grid.Rows - EmptyBottomRows;

    /// <summary>Balls a run starts with: the first figure's level's.</summary>
    public static int StartBalls => LevelDesigner.StartingBalls(StartLevel);

    sealed class Stream
    {
        public readonly List<int[]> Keys = new(), Values = new();
        public int Figures;
    }

    // One stream per seed made so far; rows are only ever added to them.
    static readonly Dictionary<int, Stream> s_streams = new();

    /// <summary>Row <paramref name="row"/> (0 the first) of seed <paramref name="seed"/>'s stream into the spans, column 0 first.</summary>
    public static void Row(int seed, int row, Span<int> keys, Span<int> values)
    {
        if (row < 0) throw new ArgumentOutOfRangeException(nameof(row), row, "Rows of the stream count from 0.");
        lock (s_streams)
        {
            if (!s_streams.TryGetValue(seed, out var s)) s_streams[seed] = s = new Stream();
            while (s.Keys.Count <= row) AddFigure(seed, s);
            s.Keys[row].CopyTo(keys);
            s.Values[row].CopyTo(values);
        }
    }

    /// <summary>The level number and the difficulty the figure starting at row <paramref name="made"/> is built with.</summary>
    public static (int Level, double Difficulty) FigureRules(int made) =>
        (Math.Min(LastLevel, StartLevel + made / RowsPerLevel), 1.0 + DifficultyPerRow * made);

    static void AddFigure(int seed, Stream s)
    {
        int made = s.Keys.Count;
        var (number, difficulty) = FigureRules(made);
        var level = LevelDesigner.Generate(number, seed, new LevelKnobs(Difficulty: difficulty, Variant: s.Figures + 1));
        s.Figures++;
        int top = Math.Min(level.Rows, LevelDesigner.EmptyBottomRows + MostRowsPerFigure);
        bool any = false;
        for (int r = LevelDesigner.EmptyBottomRows; r < top; r++)
        {
            var k = new int[Grid.Columns];
            var v = new int[Grid.Columns];
            for (int c = 0; c < Grid.Columns; c++)
            {
                int cell = Grid.Cell(r, c);
                k[c] = level.Keys[cell];
                v[c] = level.Values[cell];
                any |= KindCodes.IsBrick(k[c]);
            }
            // The figure's own empty rows stay (its gaps); empty rows above its last brick do not.
            s.Keys.Add(k);
            s.Values.Add(v);
        }
        while (s.Keys.Count > made && Empty(s.Keys[^1]))
        {
            s.Keys.RemoveAt(s.Keys.Count - 1);
            s.Values.RemoveAt(s.Values.Count - 1);
        }
        if (!any) return;
        s.Keys.Add(new int[Grid.Columns]);
        s.Values.Add(new int[Grid.Columns]);
    }

    static bool Empty(int[] row)
    {
        foreach (var k in row) if (k != 0) return false;
        return true;
    }

    /// <summary>
    /// The run's first board as a level text: its empty bottom rows, then the stream's first <see cref="FirstRows"/>
    /// rows; the next row to enter is <see cref="FirstRows"/>.
    /// </summary>
    public static string StartText(int seed)
    {
        var keys = new int[Grid.Cells];
        var values = new int[Grid.Cells];
        for (int r = 0; r < FirstRows; r++)
            Row(seed, r, keys.AsSpan(Grid.Cell(EmptyBottomRows + r, 0), Grid.Columns), values.AsSpan(Grid.Cell(EmptyBottomRows + r, 0), Grid.Columns));
        return LevelText.MapData(keys, values);
    }

    /// <summary>
    /// What a replay of the run records as its level's hash: the first board and the next rows, so a game whose
    /// rules build the seed's rows otherwise refuses the replay.
    /// </summary>
    public static string Hash(int seed)
    {
        var text = new StringBuilder(StartText(seed));
        Span<int> k = stackalloc int[Grid.Columns], v = stackalloc int[Grid.Columns];
        for (int r = FirstRows; r < FirstRows + 3 * Grid.Rows; r++)
        {
            Row(seed, r, k, v);
            foreach (var x in k) text.Append(x).Append(',');
            foreach (var x in v) text.Append(x).Append(',');
        }
        return ReplayRecorder.LevelHash(text.ToString(), StartBalls);
    }

}
