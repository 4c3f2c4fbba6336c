using System.Globalization;

namespace BrickVolley.Game.Rules;

/// <summary>
/// The values each remote setting may take. A value outside its range is an operator's slip (or a hostile
/// document), never an instruction: the handler logs it once and keeps the fallback, so a ball bonus of two
/// billion cannot make every level unplayable, here or from the kept copy at the next start.
/// </summary>
public static class RemoteRanges
{
    /// <summary>Extra balls at every level start.</summary>
    public static readonly IntRange BallBonus = new(0, 100);
    /// <summary>The placement weights and the network mix ratios: shares out of a hundred.</summary>
    public static readonly IntRange Ratio = new(0, 100);
    /// <summary>Seconds between interstitials.</summary>
    public static readonly FloatRange DelayInterstitalTime = new(0f, 600f);
    /// <summary>Longest ad unit identifier taken from the server.</summary>
    public const int UnitIdMaxLength = 64;

    public readonly record struct IntRange(int Min, int Max)
    {
        public bool Holds(int v) => v >= Min && v <= Max;
        public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Min}..{Max}");
    }

    public readonly record struct FloatRange(float Min, float Max)
    {
        public bool Holds(float v) => float.IsFinite(v) && v >= Min && v <= Max;
        public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Min}..{Max}");
    }

    /// <summary>
    /// "/1234/5678": starts with a slash, no longer than <see cref="UnitIdMaxLength"/>, and only letters, digits,
    /// slashes, dots, dashes and underscores (the identifier goes to the ads SDK and into the log).
    /// </summary>
    public static bool IsUnitId(string s)
    {
        if (s.Length < 2 || s.Length > UnitIdMaxLength || s[0] != '/') return false;
        foreach (char c in s)
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('/' or '.' or '-' or '_')) return false;
        return true;
    }
}
