using System.IO.Compression;

namespace BrickVolley.Engine;

/// <summary>Limits a folder or zip of small files must keep to be read at all.</summary>
/// <param name="MaxFiles">Most files (entries) it may hold.</param>
/// <param name="MaxFileBytes">Largest file, expanded.</param>
/// <param name="MaxZipBytes">Largest zip file.</param>
/// <param name="MaxTotalBytes">Most bytes all files together may expand to.</param>
public readonly record struct PackLimits(int MaxFiles, int MaxFileBytes, long MaxZipBytes, long MaxTotalBytes);

/// <summary>
/// Reads and writes a pack: a flat folder of small files, or the same as one zip. What comes from outside is read
/// with care: an entry naming a place outside the pack (<c>..</c>, an absolute path, a drive), a link, a file or a
/// zip past the limits, or more data than a zip's header admits (a zip bomb) refuses the whole pack with one line
/// saying why, and nothing is written. A zip may hold the files at its top or in one folder (a zipped folder).
/// Writing goes through <see cref="AtomicFile"/>; a new folder is filled beside its place and then renamed into it.
/// </summary>
public static class PackFiles
{
    /// <summary>The files of a zip, by name, or the reason it is refused.</summary>
    public static (Dictionary<string, byte[]>? Files, string? Problem) ReadZip(string path, PackLimits limits)
    {
        var shown = Path.GetFileName(path);
        try
        {
            using var stream = Posix.OpenReadNoWait(path);
            if (!stream.CanSeek) return (null, $"'{shown}' is not a regular file.");
            if (stream.Length > limits.MaxZipBytes)
                return (null, $"'{shown}' is {Mib(stream.Length)}, more than the {Mib(limits.MaxZipBytes)} a pack's zip may be.");
            using var zip = new ZipArchive(stream, ZipArchiveMode.Read);
            if (zip.Entries.Count > limits.MaxFiles)
                return (null, $"'{shown}' holds {zip.Entries.Count} entries, more than the {limits.MaxFiles} a pack may have.");
            string? folder = null;
            var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
            long total = 0;
            foreach (var e in zip.Entries)
            {
                var name = e.FullName;
                if (EntryProblem(name) is { } bad) return (null, $"'{shown}': the entry '{Shorten(name)}' {bad}; the pack is refused.");
                // Unix modes ride in the high half of the external attributes: a link is refused, not followed.
                int mode = (e.ExternalAttributes >> 16) & 0xF000;
                if (mode == 0xA000) return (null, $"'{shown}': the entry '{Shorten(name)}' is a link; a pack holds plain files only.");
                if (name.EndsWith('/')) continue; // a folder entry
                int slash = name.IndexOf('/');
                string top = slash < 0 ? "" : name[..slash];
                string file = slash < 0 ? name : name[(slash + 1)..];
                if (file.Contains('/')) return (null, $"'{shown}': the entry '{Shorten(name)}' is nested deeper than one folder; a pack is flat.");
                if (folder is null) folder = top;
                else if (folder != top) return (null, $"'{shown}' holds files at its top and in a folder, or in two folders; a pack is one folder.");
                if (e.Length > limits.MaxFileBytes)
                    return (null, $"'{shown}': '{Shorten(file)}' expands to {Mib(e.Length)}, more than the {Mib(limits.MaxFileBytes)} a pack's file may be.");
                if (files.ContainsKey(file)) return (null, $"'{shown}' holds '{Shorten(file)}' twice.");
                var bytes = ReadCapped(e, limits.MaxFileBytes);
                if (bytes is null)
                    return (null, $"'{shown}': '{Shorten(file)}' expands past the {Mib(limits.MaxFileBytes)} a pack's file may be (its header says less).");
                total += bytes.Length;
                if (total > limits.MaxTotalBytes)
                    return (null, $"'{shown}' expands past {Mib(limits.MaxTotalBytes)} in all; the pack is refused.");
                files[file] = bytes;
            }
            return (files, null);
        }
        catch (InvalidDataException e) { return (null, $"'{shown}' is not a zip that can be read ({e.Message})."); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, $"'{shown}' could not be read ({e.Message}).");
        }
    }

    /// <summary>The plain files of a folder, by name, or the reason it is refused (a link, a subfolder with files, a file past the limits).</summary>
    public static (Dictionary<string, byte[]>? Files, string? Problem) ReadFolder(string folder, PackLimits limits)
    {
        var shown = Path.GetFileName(Path.TrimEndingDirectorySeparator(folder));
        try
        {
            var dir = new DirectoryInfo(folder);
            if (dir.LinkTarget is not null) return (null, $"'{shown}' is a link; a pack is a plain folder.");
            var entries = dir.GetFileSystemInfos();
            if (entries.Length > limits.MaxFiles)
                return (null, $"'{shown}' holds {entries.Length} entries, more than the {limits.MaxFiles} a pack may have.");
            var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
            long total = 0;
            foreach (var e in entries)
            {
                if (e.LinkTarget is not null || e.Attributes.HasFlag(FileAttributes.ReparsePoint))
                    return (null, $"'{shown}': '{Shorten(e.Name)}' is a link; a pack holds plain files only.");
                if (e is DirectoryInfo) return (null, $"'{shown}' holds the folder '{Shorten(e.Name)}'; a pack is flat.");
                using var stream = Posix.OpenReadNoWait(e.FullName);
                if (!stream.CanSeek) return (null, $"'{shown}': '{Shorten(e.Name)}' is not a regular file.");
                if (stream.Length > limits.MaxFileBytes)
                    return (null, $"'{shown}': '{Shorten(e.Name)}' is {Mib(stream.Length)}, more than the {Mib(limits.MaxFileBytes)} a pack's file may be.");
                total += stream.Length;
                if (total > limits.MaxTotalBytes) return (null, $"'{shown}' holds more than {Mib(limits.MaxTotalBytes)} in all.");
                var bytes = new byte[stream.Length];
                stream.ReadExactly(bytes);
                files[e.Name] = bytes;
            }
            return (files, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, $"'{shown}' could not be read ({e.Message}).");
        }
    }

    /// <summary>Writes <paramref name="files"/> as one zip at <paramref name="path"/>, whole or not at all.</summary>
    public static void WriteZip(string path, IEnumerable<KeyValuePair<string, byte[]>> files)
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in files.OrderBy(f => f.Key, StringComparer.Ordinal))
            {
                var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
                using var s = entry.Open();
                s.Write(bytes);
            }
        }
        AtomicFile.Write(path, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
    }

    /// <summary>
    /// Makes the folder <paramref name="folder"/>, which must not exist yet, holding <paramref name="files"/>: they are
    /// written into a temporary folder beside it, which is then renamed into place, so the folder appears whole or not at all.
    /// </summary>
    public static void CreateFolder(string folder, IEnumerable<KeyValuePair<string, byte[]>> files)
    {
        var full = Path.GetFullPath(folder);
        if (Directory.Exists(full) || File.Exists(full)) throw new IOException($"'{full}' exists already.");
        var temp = full + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".new";
        if (Directory.Exists(temp)) Directory.Delete(temp, true);
        Directory.CreateDirectory(temp);
        try
        {
            foreach (var (name, bytes) in files)
            {
                if (EntryProblem(name) is not null || name.Contains('/')) throw new IOException($"'{name}' is not a plain file name.");
                AtomicFile.Write(Path.Combine(temp, name), bytes);
            }
            Directory.Move(temp, full);
            Posix.SyncFolder(Path.GetDirectoryName(full)!);
        }
        catch
        {
            try { Directory.Delete(temp, true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>Why a zip entry's name would reach outside the pack, or null.</summary>
    static string? EntryProblem(string name)
    {
        if (name.Length == 0) return "has no name";
        if (name.Contains('\\')) return "uses a backslash";
        if (name.Contains('\0') || name.Contains(':')) return "is not a plain name";
        if (name.StartsWith('/') || Path.IsPathRooted(name)) return "is an absolute path";
        foreach (var part in name.Split('/'))
            if (part is ".." or ".") return "reaches outside the pack";
        return null;
    }

    /// <summary>An entry's bytes, reading at most one byte past <paramref name="cap"/>; null when it holds more.</summary>
    static byte[]? ReadCapped(ZipArchiveEntry e, int cap)
    {
        using var s = e.Open();
        using var into = new MemoryStream((int)Math.Min(e.Length, cap));
        var chunk = new byte[81920];
        long read = 0;
        int n;
        while ((n = s.Read(chunk, 0, chunk.Length)) > 0)
        {
            read += n;
            if (read > cap) return null;
            into.Write(chunk, 0, n);
        }
        return into.ToArray();
    }

    static string Mib(long bytes) => bytes >= 1024 * 1024
        ? (bytes / (1024.0 * 1024.0)).ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " MiB"
        : (bytes / 1024).ToString(System.Globalization.CultureInfo.InvariantCulture) + " KiB";

    static string Shorten(string s) => s.Length <= 60 ? s : s[..60] + "…";
}
