using System.Globalization;

/// <summary>Ball count labels, "x" followed by the number, made once per number so a volley's labels allocate nothing.</summary>
public static class CountText
{
    static readonly string[] s_cache = new string[4096];

    public static string Of(int n)
    {
        if ((uint)n >= (uint)s_cache.Length) return "x" + n.ToString(CultureInfo.InvariantCulture);
        return s_cache[n] ??= "x" + n.ToString(CultureInfo.InvariantCulture);
    }
}
