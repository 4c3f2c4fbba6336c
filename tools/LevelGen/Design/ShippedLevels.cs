namespace BrickVolley.LevelGen;

/// <summary>
/// The levels the game ships: the seed and the per-level retunes that produced data/.
/// Regenerate with <c>dotnet run --project tools/LevelGen -- --out data</c>.
/// </summary>
public static class ShippedLevels
{
    /// <summary>
    /// Goes into the generation of each level, next to the level number and its knobs. The knobs
    /// below belong to this seed: with another one the same Difficulty and Variant would be applied
    /// to different random draws, so the tables would need to be checked again by play. The tool
    /// uses it as the default of --seed.
    /// </summary>
    public const int Seed = 20251223;
    /// <summary>
    /// Sets the tool's default range, 1 to 200, and appears in its help text. It is not an upper
    /// bound: neither Knobs nor Generate compares a level with it, and the tool accepts a range
    /// that goes past it. Raising it adds no tuning, so a new level gets the default knobs until it
    /// has an entry in the table for its shape.
    /// </summary>
    public const int Count = 200;

    /// <summary>
    /// Levels retuned after play (by hand or by the bot): an easier or harder number scale,
    /// another layout draw, a ball or two more. Levels not listed use <see cref="LevelKnobs.Default"/>.
    /// </summary>
    public static readonly IReadOnlyDictionary<int, LevelKnobs> Tuning = new Dictionary<int, LevelKnobs>
    {
    };

    public static LevelKnobs Knobs(int level) => Tuning.GetValueOrDefault(level) ?? LevelKnobs.Default;

    /// <summary>
    /// Passes the same level, seed and knobs as the command-line tool does when no option overrides
    /// them, so code that needs a shipped level can build it without reading the data directory.
    /// Use LevelDesigner.Generate directly to try another seed or other knobs; changing Knobs for
    /// an experiment would also change the tool's output.
    /// </summary>
    public static Level Generate(int level) => LevelDesigner.Generate(level, Seed, Knobs(level));
}
