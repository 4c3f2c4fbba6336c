using System.Globalization;

/// <summary>Decimal texts of small numbers without an allocation per hit (brick numbers, ball counts).</summary>
public static class NumberText
{
    static readonly string[] s_cache = Build();

    static string[] Build()
    {
        var a = new string[2048];
        for (int i = 0; i < a.Length; i++) a[i] = i.ToString(CultureInfo.InvariantCulture);
        return a;
    }

    public static string Of(int n) => (uint)n < (uint)s_cache.Length ? s_cache[n] : n.ToString(CultureInfo.InvariantCulture);
}
