using System.Globalization;

namespace BrickVolley.Engine;

/// <summary>How <see cref="DataFile.TryRead"/> went.</summary>
public enum DataFileAnswer
{
    /// <summary>Nothing is there.</summary>
    Missing,
    /// <summary>A regular file within its cap, read whole.</summary>
    Read,
    /// <summary>Something the game must not read: a FIFO, a device, a folder, a socket, a file over its cap, or one
    /// that cannot be read; the reason says which.</summary>
    Refused,
}

/// <summary>
/// The one way the game reads and writes the files of its data folder. The folder is the player's: a FIFO, a link to
/// /dev/zero or a 3 GB sparse file may stand where a file of ours belongs, and a plain open-and-read would hang the
/// game or fill its memory. So every file is opened without waiting (a FIFO answers at once), asked whether it is a
/// regular file (a link is judged by what it leads to), and read only up to its own cap; anything else is moved
/// aside unread to <c>NAME.refused-&lt;UTC time&gt;</c> and logged, and the game goes on as if the file were missing.
/// Whole files are written with <see cref="AtomicFile"/>; appended ones (logs) are checked before they are opened.
/// </summary>
public static class DataFile
{
    /// <summary>
    /// Reads <paramref name="path"/> whole when it is a regular file of at most <paramref name="maxBytes"/>; touches
    /// nothing. On <see cref="DataFileAnswer.Refused"/>, <paramref name="why"/> says why in a few words.
    /// </summary>
    public static DataFileAnswer TryRead(string path, long maxBytes, out byte[] bytes, out string? why)
    {
        bytes = [];
        why = null;
        if (Directory.Exists(path))
        {
            why = "it is a folder, not a file";
            return DataFileAnswer.Refused;
        }
        try
        {
            using var stream = Posix.OpenReadNoWait(path);
            if (!(Posix.IsRegularFile(stream.SafeFileHandle) ?? stream.CanSeek))
            {
                why = "it is not a regular file";
                return DataFileAnswer.Refused;
            }
            var length = stream.Length;
            if (length > maxBytes)
            {
                why = $"it is {Size(length)}, more than the {Size(maxBytes)} it may be";
                return DataFileAnswer.Refused;
            }
            // The length as it was when asked; a file still growing is read up to it.
            bytes = new byte[length];
            int got = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
            if (got < bytes.Length) bytes = bytes[..got];
            return DataFileAnswer.Read;
        }
        catch (FileNotFoundException) { return DataFileAnswer.Missing; }
        catch (DirectoryNotFoundException) { return DataFileAnswer.Missing; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = $"it cannot be read ({e.Message})";
            return DataFileAnswer.Refused;
        }
    }

    /// <summary>
    /// The bytes of <paramref name="path"/>, or null when it is missing or refused; a refused one is moved aside
    /// (unless <paramref name="moveAside"/> is false: a file another process owns) and logged as <paramref name="what"/>.
    /// </summary>
    public static byte[]? Read(string path, long maxBytes, string what, bool moveAside = true)
    {
        switch (TryRead(path, maxBytes, out var bytes, out var why))
        {
            case DataFileAnswer.Read: return bytes;
            case DataFileAnswer.Missing: return null;
        }
        if (moveAside) MoveAside(path, what, why!);
        else Log.Warning($"{what} '{path}' was not read: {why}.");
        return null;
    }

    /// <summary><see cref="Read"/> as UTF-8 text (a byte-order mark is dropped).</summary>
    public static string? ReadText(string path, long maxBytes, string what, bool moveAside = true)
    {
        var bytes = Read(path, maxBytes, what, moveAside);
        if (bytes is null) return null;
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return System.Text.Encoding.UTF8.GetString(span);
    }

    /// <summary>
    /// Before a file is written or opened for appending: whatever stands at <paramref name="path"/> that is not a
    /// regular file is moved aside (logged through <paramref name="report"/>, else the log). False when such a thing
    /// is there and could not be moved.
    /// </summary>
    public static bool Prepare(string path, string what, Action<string>? report = null)
    {
        string? why = null;
        if (Directory.Exists(path)) why = "it is a folder, not a file";
        else if (File.Exists(path))
        {
            try
            {
                using var stream = Posix.OpenReadNoWait(path);
                if (!(Posix.IsRegularFile(stream.SafeFileHandle) ?? stream.CanSeek)) why = "it is not a regular file";
            }
            catch (FileNotFoundException) { }
            catch (UnauthorizedAccessException) { }
            // A socket, or a FIFO on a system that refuses it: either way not ours.
            catch (IOException e) { why = $"it cannot be opened ({e.Message})"; }
        }
        return why is null || MoveAside(path, what, why, report) is not null;
    }

    /// <summary>Writes <paramref name="bytes"/> as the whole of <paramref name="path"/> (see <see cref="AtomicFile"/>),
    /// first moving aside a folder or other non-file standing in its place.</summary>
    /// <returns>As <see cref="AtomicFile.Write"/>.</returns>
    /// <exception cref="IOException">The folder cannot be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder cannot be written.</exception>
    public static int Write(string path, ReadOnlySpan<byte> bytes, string what)
    {
        Prepare(path, what);
        return AtomicFile.Write(path, bytes);
    }

    /// <summary>
    /// Opens a regular file for reading while another thread appends to it, renames or removes it, without waiting
    /// on a FIFO; null when it is missing or not a regular file (left where it is).
    /// </summary>
    /// <exception cref="IOException">It cannot be opened.</exception>
    /// <exception cref="UnauthorizedAccessException">It cannot be opened.</exception>
    public static FileStream? OpenShared(string path)
    {
        FileStream stream;
        try { stream = Posix.OpenReadNoWait(path); }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
        if (Posix.IsRegularFile(stream.SafeFileHandle) ?? stream.CanSeek) return stream;
        stream.Dispose();
        return null;
    }

    /// <summary>Opens <paramref name="path"/> for appending, after <see cref="Prepare"/>; made when missing.</summary>
    /// <exception cref="IOException">It cannot be opened.</exception>
    /// <exception cref="UnauthorizedAccessException">It cannot be opened.</exception>
    public static FileStream OpenAppend(string path, string what, Action<string>? report = null)
    {
        if (!Prepare(path, what, report)) throw new IOException($"'{Path.GetFileName(path)}' is not a regular file and cannot be moved aside.");
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
    }

    /// <summary>Renames what stands at <paramref name="path"/> out of the way, unread; null when it could not be.</summary>
    public static string? MoveAside(string path, string what, string why, Action<string>? report = null)
    {
        report ??= line => Log.Warning(line);
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        var aside = $"{path}.refused-{stamp}";
        for (var n = 2; Exists(aside); n++) aside = $"{path}.refused-{stamp}-{n}";
        try
        {
            // A link is renamed itself, never followed.
            if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget is null) Directory.Move(path, aside);
            else File.Move(path, aside);
            report($"{what} '{path}' was not used: {why}. It was moved aside unread to '{Path.GetFileName(aside)}'.");
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            report($"{what} '{path}' was not used: {why}; nor could it be moved aside ({e.Message}).");
            return null;
        }
    }

    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null;

    private static string Size(long bytes) => bytes >= 1024 * 1024
        ? string.Create(CultureInfo.InvariantCulture, $"{bytes / (1024 * 1024)} MiB")
        : string.Create(CultureInfo.InvariantCulture, $"{bytes / 1024} KiB");
}
