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

/// <summary>
/// The decimal text of a number on one display, for numbers past the shared cache (a score that keeps growing):
/// the digits are written into strings this display owns, one per digit count, made up front, so showing a new
/// number allocates nothing. The text handed out is rewritten in place by the next call with as many digits: give it
/// to the one display that draws it, never keep or compare it later.
/// </summary>
public sealed class NumberDisplay
{
    // int.MinValue has 11 characters with its sign.
    const int Longest = 11;
    readonly string[] _byLength = new string[Longest + 1];

    public NumberDisplay()
    {
        // Fresh strings (never interned literals), so writing into them touches nothing else.
        for (int n = 1; n <= Longest; n++) _byLength[n] = new string('0', n);
    }

    /// <summary>The decimal text of <paramref name="value"/>: the shared cached text for 0 to 4095, this display's own otherwise.</summary>
    public string Of(int value)
    {
        if ((uint)value < 4096u) return NumberText.Of(value);
        Span<char> digits = stackalloc char[Longest];
        value.TryFormat(digits, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
        string s = _byLength[n];
        var chars = System.Runtime.InteropServices.MemoryMarshal.CreateSpan(
            ref System.Runtime.InteropServices.MemoryMarshal.GetReference(s.AsSpan()), n);
        digits[..n].CopyTo(chars);
        return s;
    }
}
