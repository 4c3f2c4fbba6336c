using System.Globalization;
using System.Text;
using BrickVolley.Engine;

namespace BrickVolley.Game.Editor;

/// <summary>
/// What a level pack from outside must be before the game takes it: a <c>ball_starting</c> of 1 to
/// <see cref="Packs.MaxLevels"/> lines, each a whole number of balls from 1 to <see cref="Stages.MaxStartingBalls"/>;
/// a level file for every line, each a key half, a full stop and a value half of whole numbers only, as many numbers
/// as kind codes, a brick in it and every brick with 1 or more hit points; optionally <c>level_names</c>. Files may
/// end in <c>.txt</c>; other files are left behind. Any fault refuses the pack with one line naming the file.
/// </summary>
public static class PackRules
{
    /// <summary>The limits a pack's files and zip keep.</summary>
    public static readonly PackLimits Limits = new(Packs.MaxLevels + 8, Packs.MaxFileBytes, Packs.MaxZipBytes, Packs.MaxExpandedBytes);

    static readonly UTF8Encoding Strict = new(false, true);

    /// <summary>The pack's files under their plain names, ready to be written, or why it is refused.</summary>
    public static (Dictionary<string, byte[]>? Files, int Levels, string? Problem) Check(IReadOnlyDictionary<string, byte[]> files)
    {
        var plain = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var (name, bytes) in files)
        {
            var n = name.EndsWith(".txt", StringComparison.OrdinalIgnoreCase) ? name[..^4] : name;
            if (n != Stages.BallStarting && n != Packs.LevelNames && MapNumber(n) <= 0) continue;
            if (plain.ContainsKey(n)) return (null, 0, $"The pack holds '{n}' twice (with and without .txt).");
            plain[n] = bytes;
        }
        if (!plain.TryGetValue(Stages.BallStarting, out var ballBytes))
            return (null, 0, $"The pack has no '{Stages.BallStarting}' (one line of starting balls per level).");
        if (Text(ballBytes) is not { } balls) return (null, 0, $"'{Stages.BallStarting}' is not UTF-8 text.");
        var lines = balls.Split('\n');
        int count = lines.Length;
        if (count > 0 && string.IsNullOrWhiteSpace(lines[^1])) count--;
        if (count < 1) return (null, 0, $"'{Stages.BallStarting}' lists no level.");
        if (count > Packs.MaxLevels) return (null, 0, $"The pack has {count} levels, more than the {Packs.MaxLevels} a pack may have.");
        for (int i = 0; i < count; i++)
        {
            if (!int.TryParse(lines[i].Trim(' ', '\t', '\r'), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int b)
                || b < 1 || b > Stages.MaxStartingBalls)
                return (null, 0, $"'{Stages.BallStarting}' line {i + 1} ('{Shorten(lines[i].Trim())}') is not a number of balls from 1 to {Stages.MaxStartingBalls}.");
        }
        var kinds = new List<int>();
        var numbers = new List<int>();
        for (int level = 1; level <= count; level++)
        {
            var name = Stages.MapName(level);
            if (!plain.TryGetValue(name, out var bytes)) return (null, 0, $"The pack has {count} levels in '{Stages.BallStarting}' but no '{name}'.");
            if (Text(bytes) is not { } text) return (null, 0, $"'{name}' is not UTF-8 text.");
            if (LevelProblem(text, kinds, numbers) is { } problem) return (null, 0, $"'{name}': {problem}");
        }
        if (plain.TryGetValue(Packs.LevelNames, out var names) && Text(names) is null)
            return (null, 0, $"'{Packs.LevelNames}' is not UTF-8 text.");
        // Level files past the last line of ball_starting are no levels of the pack.
        foreach (var n in plain.Keys.ToList())
            if (MapNumber(n) > count) plain.Remove(n);
        return (plain, count, null);
    }

    /// <summary>Why a level text cannot be played, or null.</summary>
    public static string? LevelProblem(string text, List<int> kinds, List<int> numbers)
    {
        int dot = text.IndexOf('.');
        if (dot < 0) return "no full stop between the kind codes and the numbers.";
        kinds.Clear();
        numbers.Clear();
        GameControll.ParseHalf(text[..dot], kinds, out int strays, null);
        if (strays > 0) return $"{strays} kind code entries are not whole numbers.";
        int second = text.IndexOf('.', dot + 1);
        GameControll.ParseHalf(second < 0 ? text[(dot + 1)..] : text[(dot + 1)..second], numbers, out strays, null);
        if (strays > 0) return $"{strays} number entries are not whole numbers.";
        if (kinds.Count != numbers.Count) return $"{kinds.Count} kind codes but {numbers.Count} numbers.";
        bool brick = false;
        for (int i = 0; i < kinds.Count; i++)
        {
            if (!KindCodes.IsBrick(kinds[i])) continue;
            brick = true;
            int v = numbers[i];
            if (v < 1 || (kinds[i] == KindCodes.Doubled && v > int.MaxValue / 2))
                return $"the brick of row {Grid.RowOf(i) + 1} has number {v.ToString(CultureInfo.InvariantCulture)}; a brick needs 1 or more hit points.";
        }
        return brick ? null : "no brick in the level.";
    }

    /// <summary>N of a level file's name "mapdataN" (1 to <see cref="Packs.MaxLevels"/>), else 0.</summary>
    public static int MapNumber(string name)
    {
        if (!name.StartsWith(Stages.MapPrefix, StringComparison.Ordinal)) return 0;
        var digits = name.AsSpan(Stages.MapPrefix.Length);
        if (digits.Length is 0 or > 4 || digits[0] == '0') return 0;
        foreach (var c in digits) if (!char.IsAsciiDigit(c)) return 0;
        int n = int.Parse(digits, CultureInfo.InvariantCulture);
        return n <= Packs.MaxLevels ? n : 0;
    }

    /// <summary>A name the player gave, cleaned for a line of <c>level_names</c> or a pack folder: printable, one line, at most <see cref="Packs.MaxNameLength"/> characters.</summary>
    public static string CleanName(string name)
    {
        var sb = new StringBuilder(Math.Min(name.Length, Packs.MaxNameLength));
        foreach (var c in name)
        {
            if (sb.Length >= Packs.MaxNameLength) break;
            if (char.IsControl(c) || char.IsSurrogate(c)) continue;
            sb.Append(c);
        }
        return sb.ToString().Trim();
    }

    /// <summary>Why <paramref name="name"/> cannot name a pack folder, or null: letters, digits, spaces, '-' and '_', 1 to <see cref="Packs.MaxNameLength"/>.</summary>
    public static string? PackNameProblem(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) return "A pack needs a name.";
        if (name.Length > Packs.MaxNameLength) return $"A pack's name has at most {Packs.MaxNameLength} characters.";
        if (name != name.Trim()) return "A pack's name does not start or end with a space.";
        foreach (var c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is ' ' or '-' or '_'))
                return $"A pack's name takes letters, digits, spaces, '-' and '_', not '{c}'.";
        return null;
    }

    /// <summary>A pack name made from an outside name (a zip's): the characters a pack name takes, else a plain default.</summary>
    public static string PackNameFrom(string name)
    {
        var sb = new StringBuilder();
        foreach (var c in name)
            if (sb.Length < Packs.MaxNameLength && (char.IsAsciiLetterOrDigit(c) || c is ' ' or '-' or '_')) sb.Append(c);
        var s = sb.ToString().Trim();
        return s.Length == 0 ? "Imported" : s;
    }

    static string? Text(byte[] bytes)
    {
        try
        {
            int skip = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
            return Strict.GetString(bytes, skip, bytes.Length - skip);
        }
        catch (DecoderFallbackException) { return null; }
    }

    static string Shorten(string s) => s.Length <= 30 ? s : s[..30] + "…";
}
