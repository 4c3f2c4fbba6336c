using System.Diagnostics;
using System.Globalization;

namespace BrickVolley.Engine;

/// <summary>
/// Writes a whole file so a reader finds the old contents or the new, never half of either, even after a kill or a
/// power cut: the bytes go to a temporary file beside it named with the process id, are forced to disk, renamed over
/// the file, and then the folder's entry is forced to disk too.
/// </summary>
public static class AtomicFile
{
    // Paths whose stale temp files this process has already cleared.
    private static readonly HashSet<string> Cleared = new(StringComparer.Ordinal);

    /// <summary>
    /// The temporary name this process writes <paramref name="path"/> through: its own per process, since two
    /// writers on one name tear each other's files.
    /// </summary>
    public static string TempPathFor(string path) =>
        $"{path}.{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}.tmp";

    /// <summary>
    /// Writes <paramref name="bytes"/> as the whole of <paramref name="path"/>. A failed write leaves the old file as
    /// it was and removes its temporary file; the first write to a path also clears what writers that are gone left.
    /// </summary>
    /// <returns>0, or the system's error number when the folder could not be synced (the file is whole and in place
    /// either way; only a power cut right after may bring the old one back).</returns>
    /// <exception cref="IOException">The folder cannot be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder cannot be written.</exception>
    public static int Write(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        bool first;
        lock (Cleared) first = Cleared.Add(full);
        if (first) RemoveStaleTempFiles(full);
        var temp = TempPathFor(full);
        try
        {
            // A fresh file, never one found at the temp name: opening a FIFO left there for writing would wait forever.
            TryDelete(temp);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                // The data to the disk, not just the OS, before the rename makes it the real file.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        // And the rename itself, or a power cut may bring the old file back.
        return Posix.SyncFolder(Path.GetDirectoryName(full)!);
    }

    /// <summary>
    /// Deletes the temporary files left beside <paramref name="path"/> by writers that are gone (killed mid-write)
    /// and by this process; those of a live process are its own business. The old shared <c>.tmp</c> name, from before
    /// temp files carried a process id, goes too.
    /// </summary>
    public static void RemoveStaleTempFiles(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        var fileName = Path.GetFileName(full);
        string[] files;
        try { files = Directory.GetFiles(folder, fileName + ".*tmp"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        foreach (var file in files)
        {
            var middle = Path.GetFileName(file)[fileName.Length..];
            // ".tmp" from older builds, or ".<pid>.tmp".
            if (middle != ".tmp")
            {
                if (!middle.EndsWith(".tmp", StringComparison.Ordinal)) continue;
                var id = middle[1..^4];
                if (!int.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) continue;
                if (pid != Environment.ProcessId && ProcessAlive(pid)) continue;
            }
            TryDelete(file);
        }
    }

    private static bool ProcessAlive(int pid)
    {
        if (OperatingSystem.IsLinux()) return Directory.Exists("/proc/" + pid.ToString(CultureInfo.InvariantCulture));
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException) { return false; }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
