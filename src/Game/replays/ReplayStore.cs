using System.Globalization;
using BrickVolley.Engine;

namespace BrickVolley.Game.Replays;

/// <summary>
/// The replays in the data folder's <see cref="ReplayFiles.Folder"/>: each written whole and atomically, named by
/// its time, its source and its score ("20260102-193015-level12-s1840.json"), so the newest
/// <see cref="ReplayFiles.Kept"/> and the best of every source can be kept without opening a file.
/// </summary>
public static class ReplayStore
{
    /// <summary>The replay folder of the data folder that holds <paramref name="settings"/>.</summary>
    public static string? FolderOf(StoredSettings? settings) =>
        settings is null ? null : Path.Combine(Path.GetDirectoryName(settings.FilePath)!, ReplayFiles.Folder);

    public static string FileName(Replay r, DateTime utc) =>
        string.Create(CultureInfo.InvariantCulture, $"{utc:yyyyMMdd-HHmmss}-{r.SourceKey}-s{r.Score}{ReplayFiles.Extension}");

    /// <summary>Writes <paramref name="r"/> into <paramref name="folder"/>, then lets go of the replays beyond those kept. Returns its path, or null (logged) when it could not be written.</summary>
    public static string? Write(string folder, Replay r, DateTime utc)
    {
        try
        {
            Directory.CreateDirectory(folder);
            string path = Path.Combine(folder, FileName(r, utc));
            for (int n = 2; File.Exists(path); n++)
                path = Path.Combine(folder, Path.GetFileNameWithoutExtension(FileName(r, utc)) + "-" + n.ToString(CultureInfo.InvariantCulture) + ReplayFiles.Extension);
            DataFile.Write(path, r.ToJson(), "Replay");
            Prune(folder);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The replay could not be written to '{folder}': {e.Message}");
            return null;
        }
    }

    /// <summary>Deletes the replays that are neither among the newest <see cref="ReplayFiles.Kept"/> nor the best of their source.</summary>
    public static void Prune(string folder)
    {
        var files = new List<(string Path, string Name, string Key, long Score)>();
        foreach (var path in Directory.EnumerateFiles(folder, "*" + ReplayFiles.Extension))
        {
            string name = Path.GetFileNameWithoutExtension(path);
            if (TryParseName(name, out var key, out long score)) files.Add((path, name, key, score));
        }
        if (files.Count <= ReplayFiles.Kept) return;
        // Names start with their time, so the order of names is the order of play.
        files.Sort((a, b) => string.CompareOrdinal(b.Name, a.Name));
        var best = new Dictionary<string, (string Name, long Score)>(StringComparer.Ordinal);
        foreach (var f in files)
            if (!best.TryGetValue(f.Key, out var b) || f.Score > b.Score) best[f.Key] = (f.Name, f.Score);
        for (int i = ReplayFiles.Kept; i < files.Count; i++)
        {
            var f = files[i];
            if (best[f.Key].Name == f.Name) continue;
            try { File.Delete(f.Path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Old replay '{f.Path}' could not be deleted: {e.Message}"); }
        }
    }

    /// <summary>"TIME-TIME-KEY-sSCORE" with an optional "-N" after it; false for any other name (left alone).</summary>
    internal static bool TryParseName(string name, out string key, out long score)
    {
        key = "";
        score = 0;
        if (name.Length < 17 || name[8] != '-' || name[15] != '-') return false;
        string rest = name[16..];
        int s = rest.LastIndexOf("-s", StringComparison.Ordinal);
        if (s <= 0) return false;
        string tail = rest[(s + 2)..];
        int dash = tail.IndexOf('-');
        if (dash >= 0) tail = tail[..dash];
        if (!long.TryParse(tail, NumberStyles.None, CultureInfo.InvariantCulture, out score)) return false;
        key = rest[..s];
        return true;
    }

    /// <summary>Reads a replay file from anywhere (a dropped file, --replay): a regular file within the cap, checked field by field.</summary>
    public static Replay? Read(string path, out string? why)
    {
        switch (DataFile.TryRead(path, Replay.MaxFileBytes, out var bytes, out why))
        {
            case DataFileAnswer.Missing:
                why = "there is no such file";
                return null;
            case DataFileAnswer.Refused:
                return null;
        }
        return Replay.Parse(bytes, out why);
    }
}
