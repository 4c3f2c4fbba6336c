using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace BrickVolley.Engine;

/// <summary>
/// The few system calls the stores need that .NET does not offer: forcing a folder's entries to disk, and
/// opening a path without blocking (a FIFO left where a file belongs must not hang the game).
/// </summary>
internal static class Posix
{
    private const int ORdOnly = 0;

    // O_NONBLOCK and O_DIRECTORY differ between systems; only the two the desktop build runs on are known.
    private static int NonBlock => OperatingSystem.IsMacOS() ? 0x4 : 0x800;
    private static int DirectoryFlag => OperatingSystem.IsMacOS() ? 0x100000 : 0x10000;
    private static int CloseOnExec => OperatingSystem.IsMacOS() ? 0x1000000 : 0x80000;

    /// <summary>True where these calls are available.</summary>
    public static bool Available => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern unsafe int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buffer);

    [DllImport("libc", EntryPoint = "fstat", SetLastError = true)]
    private static extern unsafe int FstatArm(int fd, byte* buffer);

    [DllImport("libc", EntryPoint = "fstat$INODE64", SetLastError = true)]
    private static extern unsafe int FstatIntel(int fd, byte* buffer);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);

    /// <summary>
    /// Forces the folder's entries (a rename just made in it) to disk, as durable stores do after replacing a
    /// file. Does nothing where the call is not available (Windows, or no libc to load): the file's own flush to disk
    /// is then all the durability there is.
    /// </summary>
    /// <returns>0, or the system's error number (some file systems cannot sync a folder).</returns>
    public static int SyncFolder(string folder)
    {
        if (!Available) return 0;
        int fd;
        // A system without a loadable libc (a trimmed container) keeps the file's own flush, as elsewhere.
        try { fd = Open(folder, ORdOnly | DirectoryFlag | CloseOnExec); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return 0; }
        if (fd < 0) return Marshal.GetLastPInvokeError();
        try
        {
            return Fsync(fd) == 0 ? 0 : Marshal.GetLastPInvokeError();
        }
        finally
        {
            Close(fd);
        }
    }

    /// <summary>
    /// Whether the open file is a regular file (not a FIFO, a device such as /dev/zero, a socket or a folder), asked
    /// of the open handle itself so a link is judged by what it leads to. Null where the system cannot be asked
    /// (Windows, no libc): the caller then goes by <see cref="FileStream.CanSeek"/>.
    /// </summary>
    public static unsafe bool? IsRegularFile(SafeFileHandle handle)
    {
        if (!Available) return null;
        const int sIfMt = 0xF000, sIfReg = 0x8000;
        byte* buffer = stackalloc byte[256];
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            int fd = (int)handle.DangerousGetHandle();
            int mode;
            if (OperatingSystem.IsLinux())
            {
                // statx's layout is the same on every architecture, unlike struct stat's: the mode is at byte 28.
                const int atEmptyPath = 0x1000;
                const uint statxType = 0x1;
                if (Statx(fd, "", atEmptyPath, statxType, buffer) != 0) return null;
                mode = *(ushort*)(buffer + 28);
            }
            else
            {
                // The 64-bit-inode struct stat: the mode follows the 32-bit device number.
                int r = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? FstatArm(fd, buffer) : FstatIntel(fd, buffer);
                if (r != 0) return null;
                mode = *(ushort*)(buffer + 4);
            }
            return (mode & sIfMt) == sIfReg;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    /// <summary>
    /// Opens <paramref name="path"/> for reading without waiting for a writer, so that a FIFO answers at once;
    /// the caller tells a regular file by <see cref="FileStream.CanSeek"/>. Elsewhere an ordinary open.
    /// </summary>
    public static FileStream OpenReadNoWait(string path)
    {
        if (!Available) return OrdinaryOpen(path);
        int fd;
        // Without a loadable libc, an ordinary open: a FIFO there would wait for a writer, but nothing else changes.
        try { fd = Open(path, ORdOnly | NonBlock | CloseOnExec); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return OrdinaryOpen(path); }
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == 2) throw new FileNotFoundException($"'{path}' does not exist.", path);
            if (errno == 13) throw new UnauthorizedAccessException($"Access to '{path}' is denied.");
            throw new IOException($"'{path}' could not be opened (error {errno}).");
        }
        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, bufferSize: 0);
    }

    private static FileStream OrdinaryOpen(string path) =>
        new(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
}
