namespace BrickVolley.Engine;

/// <summary>Cached decimal strings of small numbers, so counters shown every frame do not allocate.</summary>
public static class NumberText
{
    const int CacheSize = 4096;
    static readonly string?[] s_cache = new string?[CacheSize];

    /// <summary>The decimal text of <paramref name="value"/>; cached for 0 to 4095.</summary>
    public static string Of(int value)
    {
        if ((uint)value >= CacheSize) return value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return s_cache[value] ??= value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
