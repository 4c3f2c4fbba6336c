namespace BrickVolley.LevelGen;

/// <summary>
/// SplitMix64. Our own generator rather than System.Random so the shipped levels stay
/// byte-identical whatever runtime regenerates them.
/// </summary>
public sealed class Rng
{
    private ulong state;

    public Rng(ulong seed) => state = seed;

    /// <summary>A seed for one level: every input changes every bit of the result.</summary>
    public static ulong Mix(int seed, int level, int variant)
    {
        var r = new Rng((ulong)(uint)seed);
        ulong a = r.NextUInt64() ^ ((ulong)(uint)level << 20) ^ (uint)variant;
        return new Rng(a).NextUInt64();
    }

    public ulong NextUInt64()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>0 ≤ result &lt; max.</summary>
    public int Next(int max) => max <= 1 ? 0 : (int)(NextUInt64() % (ulong)max);

    /// <summary>lo ≤ result ≤ hi.</summary>
    public int Range(int lo, int hi) => lo + Next(hi - lo + 1);

    public double NextDouble() => (NextUInt64() >> 11) * (1.0 / (1UL << 53));

    public bool Chance(double p) => NextDouble() < p;

    public T Pick<T>(IReadOnlyList<T> items) => items[Next(items.Count)];

    public void Shuffle<T>(IList<T> items)
    {
        for (int i = items.Count - 1; i > 0; i--)
        {
            int j = Next(i + 1);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }
}
