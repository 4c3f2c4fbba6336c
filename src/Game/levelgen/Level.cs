namespace BrickVolley.LevelGen;

/// <summary>
/// One level as the game reads it: cell 0 is the bottom row's rightmost cell, which is the
/// last entry of the level file; cell <see cref="Grid.Cell"/>(row, column), column 0 on the right.
/// </summary>
public sealed class Level
{
    public const int Width = Grid.Columns;

    public required int Number { get; init; }
    public required int[] Keys { get; init; }
    public required int[] Values { get; init; }
    public required int Balls { get; init; }

    /// <summary>Pattern names in the order their rows enter the board.</summary>
    public required IReadOnlyList<string> Patterns { get; init; }

    /// <summary>Kind codes this level shows for the first time.</summary>
    public required IReadOnlyList<int> NewKinds { get; init; }

    public int Rows => Keys.Length / Width;

    public int Bricks => Keys.Count(KindCodes.IsBrick);

    public int Count(int kind) => Keys.Count(k => k == kind);

    /// <summary>The largest number a brick shows at the start.</summary>
    public int MaxNumber => Enumerable.Range(0, Keys.Length).Where(i => KindCodes.IsBrick(Keys[i]))
        .Select(i => Keys[i] == KindCodes.Doubled ? 2 * Values[i] : Values[i]).DefaultIfEmpty(0).Max();

    /// <summary>Hits needed to clear every brick: a doubled square shows twice its value.</summary>
    public int HitPoints
    {
        get
        {
            int sum = 0;
            for (int i = 0; i < Keys.Length; i++)
                if (KindCodes.IsBrick(Keys[i]))
                    sum += Keys[i] == KindCodes.Doubled ? 2 * Values[i] : Values[i];
            return sum;
        }
    }
}

/// <summary>
/// Knobs for retuning one level without touching the others.
/// </summary>
/// <param name="Difficulty">Multiplies every brick number (1 = as designed; 0.8 = a fifth easier).</param>
/// <param name="Variant">Redraws the layout from a different random stream; 0 = the first draw.</param>
/// <param name="ExtraBalls">Added to the starting ball count.</param>
public sealed record LevelKnobs(double Difficulty = 1.0, int Variant = 0, int ExtraBalls = 0)
{
    public static readonly LevelKnobs Default = new();
}
