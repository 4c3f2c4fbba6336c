namespace BrickVolley.Engine;

/// <summary>
/// The game's one random source: a seeded <see cref="Random"/> that counts its draws, so a run restored from a
/// record of its state (the bot's look-ahead) goes on with exactly the numbers the original run would have drawn.
/// The numbers are those of <c>new Random(seed)</c>.
/// </summary>
public sealed class GameRandom : Random
{
    public GameRandom(int seed, long skip = 0) : base(seed)
    {
        Seed = seed;
        for (long i = 0; i < skip; i++) base.Next();
        Draws = skip;
    }

    public int Seed { get; }

    /// <summary>Numbers drawn so far; a <see cref="GameRandom"/> made with this seed and skip goes on alike.</summary>
    public long Draws { get; private set; }

    // Every draw of a seeded source is one step of its generator: Next() steps it directly, the others through Sample().
    protected override double Sample()
    {
        Draws++;
        return base.Sample();
    }

    public override int Next()
    {
        Draws++;
        return base.Next();
    }

    public override void NextBytes(byte[] buffer)
    {
        Draws += buffer.Length;
        base.NextBytes(buffer);
    }

    public override void NextBytes(Span<byte> buffer)
    {
        Draws += buffer.Length;
        base.NextBytes(buffer);
    }
}
