using System.Diagnostics;
using System.Globalization;

namespace BrickVolley.Engine;

/// <summary>
/// One owner per data folder: an advisory lock on <see cref="FileName"/> in the folder, held for the life of the
/// owner. Two games writing one settings file roll each other's progress back (each saves its own in-memory copy),
/// so a second one is refused instead. The lock is the system's own whole-file lock (what .NET takes for a file
/// opened without sharing), so it is let go when the process ends however it ends, and a lock file left behind by
/// a killed game never blocks the next start. Who holds it is written to <see cref="OwnerFileName"/> beside it.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The file the lock is held on.</summary>
    public const string FileName = "folder.lock";

    /// <summary>The owner's process id and name, written by the owner once it holds the lock.</summary>
    public const string OwnerFileName = "folder.owner";

    private const int MaxOwnerBytes = 4096;

    private FileStream? _stream;

    private DataFolderLock(string folder, FileStream stream)
    {
        Folder = folder;
        _stream = stream;
    }

    /// <summary>The folder this lock owns.</summary>
    public string Folder { get; }

    /// <summary>
    /// Takes the lock on <paramref name="folder"/> (which must exist) without waiting.
    /// </summary>
    /// <param name="folder">The data folder.</param>
    /// <param name="owned">The held lock when the answer is <see cref="LockAnswer.Owned"/>.</param>
    /// <param name="message">Otherwise one line for the player: the folder is in use and by which process, or
    /// why no lock file could be made.</param>
    public static LockAnswer TryAcquire(string folder, out DataFolderLock? owned, out string? message)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        folder = Path.GetFullPath(folder);
        var path = Path.Combine(folder, FileName);
        owned = null;
        FileStream stream;
        try
        {
            // A folder or FIFO where the lock file belongs would refuse or hang the open.
            DataFile.Prepare(path, "The data folder's lock file");
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (File.Exists(path) && !Directory.Exists(path))
        {
            message = $"The data folder '{folder}' is in use by {DescribeOwner(folder)}; close that game or choose another folder with --data-dir DIR.";
            return LockAnswer.InUse;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            message = $"The data folder '{folder}' cannot hold its lock file ({e.Message}).";
            return LockAnswer.NoLockFile;
        }

        owned = new DataFolderLock(folder, stream);
        message = null;
        owned.WriteOwner();
        return LockAnswer.Owned;
    }

    /// <summary>Lets the folder go.</summary>
    public void Dispose()
    {
        var stream = Interlocked.Exchange(ref _stream, null);
        if (stream is null) return;
        try { File.Delete(Path.Combine(Folder, OwnerFileName)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        stream.Dispose();
    }

    private void WriteOwner()
    {
        // The program's name from its path: asking the process table for it costs a start-up several milliseconds.
        var name = Path.GetFileNameWithoutExtension(Environment.ProcessPath) ?? "unknown";
        var text = string.Create(CultureInfo.InvariantCulture, $"{Environment.ProcessId} {name}\n");
        try
        {
            DataFile.Write(Path.Combine(Folder, OwnerFileName), System.Text.Encoding.UTF8.GetBytes(text), "The data folder's owner file");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The lock holds without it; only the message to a second game is poorer.
            Log.Warning($"Could not write '{OwnerFileName}' in the data folder ({e.Message}).");
        }
    }

    /// <summary>"process 1234 (name)" from the owner file, or "another process" when it cannot be read.</summary>
    internal static string DescribeOwner(string folder)
    {
        try
        {
            // The other game's file: read, never moved.
            var text = DataFile.ReadText(Path.Combine(folder, OwnerFileName), MaxOwnerBytes, "The data folder's owner file", moveAside: false);
            if (text is null) return "another process";
            // Only the first line, kept short: the file is ours, but the folder may not be.
            int end = text.IndexOfAny(['\n', '\r']);
            text = (end < 0 ? text : text[..end]).Trim();
            if (text.Length > 100) text = text[..100];
            int space = text.IndexOf(' ');
            var id = space < 0 ? text : text[..space];
            if (int.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out int pid))
                return space < 0 ? $"process {pid}" : $"process {pid} ({text[(space + 1)..]})";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return "another process";
    }
}

/// <summary>How <see cref="DataFolderLock.TryAcquire"/> went.</summary>
public enum LockAnswer
{
    /// <summary>This process owns the folder until it disposes the lock or ends.</summary>
    Owned,
    /// <summary>Another process owns the folder.</summary>
    InUse,
    /// <summary>No lock file could be made there (a read-only folder, say): nobody can own it, and nobody can
    /// save in it either, so a game may run on without saving.</summary>
    NoLockFile,
}
