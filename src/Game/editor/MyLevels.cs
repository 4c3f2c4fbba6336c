using System.Globalization;
using System.Text;
using BrickVolley.Engine;

namespace BrickVolley.Game.Editor;

/// <summary>One level of a pack as My levels lists it.</summary>
public sealed record PackLevel(int Number, string Name, int Balls, string MapData);

/// <summary>
/// The player's level packs, in the data folder's <c>packs/</c>: one folder per pack, in exactly the shipped text
/// format (<c>mapdata1</c> …, <c>ball_starting</c>), so <c>--assets</c> plays a pack as it stands, plus the levels'
/// names in <c>level_names</c>. Every file is written atomically; a level file before the line of
/// <c>ball_starting</c> that makes it a level, so a save cut short leaves the pack as it was. Imports are checked
/// whole (<see cref="PackRules"/>) and appear whole or not at all.
/// </summary>
public sealed class MyLevels
{
    public MyLevels(string dataFolder) { Root = Path.Combine(Path.GetFullPath(dataFolder), Packs.Folder); }

    /// <summary>The data folder's store of the current runtime's game.</summary>
    public static MyLevels OfRuntime(Runtime rt) =>
        new(Path.GetDirectoryName(rt.Settings?.FilePath) ?? throw new InvalidOperationException("No stored settings, so no data folder for packs."));

    /// <summary>The folder of every pack.</summary>
    public string Root { get; }

    public string FolderOf(string pack) => Path.Combine(Root, pack);

    /// <summary>The packs, by name.</summary>
    public List<string> PackNames()
    {
        var names = new List<string>();
        if (!Directory.Exists(Root)) return names;
        try
        {
            foreach (var d in new DirectoryInfo(Root).GetDirectories())
                if (d.LinkTarget is null && PackRules.PackNameProblem(d.Name) is null) names.Add(d.Name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"The packs in '{Root}' could not be listed: {e.Message}"); }
        names.Sort(StringComparer.OrdinalIgnoreCase);
        return names;
    }

    /// <summary>The levels of <paramref name="pack"/>, as the game would play them; an unreadable pack has none (logged).</summary>
    public List<PackLevel> Levels(string pack)
    {
        var levels = new List<PackLevel>();
        var folder = FolderOf(pack);
        if (!Directory.Exists(folder)) return levels;
        var assets = TextAssets.PackOnly(folder);
        if (!assets.TryLoad(Stages.BallStarting, out var ballText)) return levels;
        var balls = new List<int>();
        GameControll.ReadBallStarting(ballText, balls, Path.Combine(folder, Stages.BallStarting));
        var names = assets.TryLoad(Packs.LevelNames, out var namesText, out _) ? namesText.Split('\n') : [];
        for (int n = 1; n <= Math.Min(balls.Count, Packs.MaxLevels); n++)
        {
            if (!assets.TryLoad(Stages.MapName(n), out var map)) break;
            var name = n <= names.Length ? PackRules.CleanName(names[n - 1]) : "";
            levels.Add(new PackLevel(n, name, balls[n - 1], map));
        }
        return levels;
    }

    /// <summary>
    /// Saves <paramref name="draft"/> as level <paramref name="level"/> of <paramref name="pack"/> (0: a new level at
    /// the end), making the pack when it is new; returns the level's number, or 0 with the problem.
    /// </summary>
    public (int Level, string? Problem) Save(string pack, int level, LevelDraft draft)
    {
        if (PackRules.PackNameProblem(pack) is { } bad) return (0, bad);
        if (draft.Problem() is { } problem) return (0, problem);
        try
        {
            var folder = FolderOf(pack);
            Directory.CreateDirectory(folder);
            var levels = Levels(pack);
            if (level <= 0 || level > levels.Count) level = levels.Count + 1;
            if (level > Packs.MaxLevels) return (0, $"A pack holds at most {Packs.MaxLevels} levels; save into another pack.");
            var name = PackRules.CleanName(draft.Name);
            var balls = levels.Select(l => l.Balls).ToList();
            var names = levels.Select(l => l.Name).ToList();
            if (level > balls.Count)
            {
                balls.Add(draft.Balls);
                names.Add(name);
            }
            else
            {
                balls[level - 1] = draft.Balls;
                names[level - 1] = name;
            }
            // The level file first: only the line of ball_starting makes it a level.
            Write(folder, Stages.MapName(level), draft.ToMapData());
            Write(folder, Packs.LevelNames, string.Join("\n", names));
            Write(folder, Stages.BallStarting, LevelText.BallStarting(balls));
            return (level, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (0, $"The level could not be saved ({e.Message}).");
        }
    }

    /// <summary>Renames a pack (its progress stays with its old name's keys; a renamed pack starts its stars afresh).</summary>
    public string? Rename(string from, string to)
    {
        if (PackRules.PackNameProblem(to) is { } bad) return bad;
        var src = FolderOf(from);
        var dst = FolderOf(to);
        if (!Directory.Exists(src)) return $"There is no pack '{from}'.";
        if (Directory.Exists(dst) && !string.Equals(from, to, StringComparison.OrdinalIgnoreCase)) return $"A pack named '{to}' exists already.";
        try
        {
            Directory.Move(src, dst);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"The pack could not be renamed ({e.Message})."; }
    }

    public string? Delete(string pack)
    {
        var folder = FolderOf(pack);
        if (!Directory.Exists(folder)) return $"There is no pack '{pack}'.";
        try
        {
            Directory.Delete(folder, true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"The pack could not be deleted ({e.Message})."; }
    }

    /// <summary>Writes <paramref name="pack"/> as one zip at <paramref name="zipPath"/>: the pack's own files, at the zip's top.</summary>
    public string? Export(string pack, string zipPath)
    {
        var folder = FolderOf(pack);
        var (files, problem) = PackFiles.ReadFolder(folder, PackRules.Limits);
        if (files is null) return problem;
        var (plain, _, bad) = PackRules.Check(files);
        if (plain is null) return bad;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(zipPath))!);
            PackFiles.WriteZip(zipPath, plain);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"The pack could not be exported ({e.Message})."; }
    }

    /// <summary>Where <see cref="Export"/> puts a pack by default: the data folder's <c>exports/</c>, named after the pack.</summary>
    public string ExportPath(string pack) => Path.Combine(Path.GetDirectoryName(Root)!, "exports", pack + ".zip");

    /// <summary>
    /// Reads a zip or a pack folder from outside, checks it whole and adds it as a new pack named after it (a number
    /// added when that name is taken). A refused import writes nothing.
    /// </summary>
    public (string? Pack, int Levels, string? Problem) Import(string path)
    {
        var full = Path.GetFullPath(path);
        var (files, problem) = Directory.Exists(full) ? PackFiles.ReadFolder(full, PackRules.Limits)
            : File.Exists(full) ? PackFiles.ReadZip(full, PackRules.Limits)
            : (null, $"'{Path.GetFileName(full)}' does not exist.");
        if (files is null) return (null, 0, "Not imported: " + problem);
        var (plain, count, bad) = PackRules.Check(files);
        if (plain is null) return (null, 0, "Not imported: " + bad);
        var baseName = PackRules.PackNameFrom(Directory.Exists(full) ? Path.GetFileName(Path.TrimEndingDirectorySeparator(full)) : Path.GetFileNameWithoutExtension(full));
        var taken = new HashSet<string>(PackNames(), StringComparer.OrdinalIgnoreCase);
        var name = baseName;
        for (int n = 2; taken.Contains(name) || Directory.Exists(FolderOf(name)); n++)
        {
            var suffix = " " + n.ToString(CultureInfo.InvariantCulture);
            name = baseName[..Math.Min(baseName.Length, Packs.MaxNameLength - suffix.Length)] + suffix;
        }
        try
        {
            Directory.CreateDirectory(Root);
            PackFiles.CreateFolder(FolderOf(name), plain);
            return (name, count, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, 0, $"Not imported: the pack could not be written ({e.Message}).");
        }
    }

    /// <summary>Best stars of a pack's level (0 when never won).</summary>
    public static int Stars(string pack, int level) => Runtime.Current.Settings?.GetInt(Packs.StarKey(pack, level)) ?? 0;

    static void Write(string folder, string name, string text) => AtomicFile.Write(Path.Combine(folder, name), Encoding.UTF8.GetBytes(text));
}
