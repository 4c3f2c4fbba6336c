using System.Globalization;

namespace BrickVolley.Game.Editor;

/// <summary>
/// A level as the editor holds it: its rows of nine cells (row 0 the bottom row of the starting board; rows 9 and up
/// enter the board later, at the top), each cell a kind code and a number, the balls it starts with and its name.
/// Column 0 is the rightmost, as on the board. It reads and writes the shipped level text.
/// </summary>
public sealed class LevelDraft
{
    readonly List<int> _kinds = new(Grid.Cells), _numbers = new(Grid.Cells);

    public LevelDraft(int rows = Grid.Rows)
    {
        for (int i = 0; i < rows * Grid.Columns; i++)
        {
            _kinds.Add(KindCodes.Empty);
            _numbers.Add(0);
        }
    }

    /// <summary>Rows of the level, the starting board's and those that enter later.</summary>
    public int Rows => _kinds.Count / Grid.Columns;

    /// <summary>Balls the level starts with (1 to <see cref="Stages.MaxStartingBalls"/>).</summary>
    public int Balls { get; set; } = 5;

    /// <summary>The level's name, shown in My levels.</summary>
    public string Name { get; set; } = "";

    public int Cells => _kinds.Count;

    public int KindAt(int cell) => _kinds[cell];

    public int NumberAt(int cell) => _numbers[cell];

    public void Set(int cell, int kind, int number)
    {
        _kinds[cell] = kind;
        _numbers[cell] = number;
    }

    /// <summary>A row of empty cells on top.</summary>
    public void AddRow()
    {
        for (int c = 0; c < Grid.Columns; c++)
        {
            _kinds.Add(KindCodes.Empty);
            _numbers.Add(0);
        }
    }

    /// <summary>Takes the top row off (its cells handed back through <paramref name="kinds"/> and <paramref name="numbers"/> for an undo).</summary>
    public void RemoveRow(int[] kinds, int[] numbers)
    {
        int at = _kinds.Count - Grid.Columns;
        for (int c = 0; c < Grid.Columns; c++)
        {
            kinds[c] = _kinds[at + c];
            numbers[c] = _numbers[at + c];
        }
        _kinds.RemoveRange(at, Grid.Columns);
        _numbers.RemoveRange(at, Grid.Columns);
    }

    /// <summary>Puts back a row taken off the top.</summary>
    public void RestoreRow(int[] kinds, int[] numbers)
    {
        for (int c = 0; c < Grid.Columns; c++)
        {
            _kinds.Add(kinds[c]);
            _numbers.Add(numbers[c]);
        }
    }

    /// <summary>Bricks in the level (the cells the board-clear test waits for).</summary>
    public int Bricks
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _kinds.Count; i++) if (KindCodes.IsBrick(_kinds[i])) n++;
            return n;
        }
    }

    /// <summary>The level file: every row, the top one first, nine cells a line.</summary>
    public string ToMapData() => LevelText.MapData(_kinds, _numbers);

    /// <summary>A copy, to test play or check while the editing goes on.</summary>
    public LevelDraft Copy()
    {
        var d = new LevelDraft(0) { Balls = Balls, Name = Name };
        d._kinds.AddRange(_kinds);
        d._numbers.AddRange(_numbers);
        return d;
    }

    /// <summary>
    /// A level file read back for editing, as the game reads it (entries that are not numbers skipped, a missing
    /// number read as 0). A short top row is filled on its left; codes the game places nothing for stay as they are.
    /// </summary>
    public static LevelDraft FromMapData(string text, int balls, string name)
    {
        int dot = text.IndexOf('.');
        var kinds = new List<int>();
        var numbers = new List<int>();
        GameControll.ParseHalf(dot < 0 ? text : text[..dot], kinds);
        if (dot >= 0) GameControll.ParseHalf(text[(dot + 1)..], numbers);
        int rows = Math.Clamp((kinds.Count + Grid.Columns - 1) / Grid.Columns, 1, Packs.MaxRows);
        var d = new LevelDraft(rows) { Balls = Math.Clamp(balls, 1, Stages.MaxStartingBalls), Name = name };
        for (int i = 0; i < Math.Min(kinds.Count, d.Cells); i++) d.Set(i, kinds[i], i < numbers.Count ? numbers[i] : 0);
        return d;
    }

    /// <summary>
    /// Why the level cannot be saved or played, or null: it needs a brick, every brick 1 or more hit points (at most
    /// <see cref="Packs.MaxNumber"/>) and 1 to <see cref="Stages.MaxStartingBalls"/> balls. Codes that place
    /// nothing (a read pack may hold them) are left as they are.
    /// </summary>
    public string? Problem()
    {
        if (Balls < 1 || Balls > Stages.MaxStartingBalls)
            return $"A level starts with 1 to {Stages.MaxStartingBalls} balls, not {Balls.ToString(CultureInfo.InvariantCulture)}.";
        bool brick = false;
        for (int i = 0; i < _kinds.Count; i++)
        {
            int k = _kinds[i];
            if (!KindCodes.IsBrick(k)) continue;
            brick = true;
            int n = _numbers[i];
            if (n < 1 || n > Packs.MaxNumber)
                return $"A brick in row {Grid.RowOf(i) + 1} has number {n.ToString(CultureInfo.InvariantCulture)}; a brick takes 1 to {Packs.MaxNumber.ToString(CultureInfo.InvariantCulture)} hits.";
        }
        return brick ? null : "The level has no brick: put at least one on the board.";
    }
}
