using BrickVolley.Engine;

namespace BrickVolley.Desktop;

/// <summary>
/// Which form each of the desktop's platform pieces takes on the system the game runs on, one choice per piece, so
/// that a test can ask what Windows, macOS or Linux would get. A piece a system lacks falls back to the game's own
/// way: reminders shown in the window, a random device identifier kept in the data folder, the built-in font.
/// </summary>
internal static class DesktopPlatform
{
    /// <summary>A program that opens a link given as its one argument.</summary>
    /// <param name="ExitCodeTells">Whether its exit code says that the link opened (Windows' explorer always exits 1).</param>
    public sealed record Opener(string Program, bool ExitCodeTells);

    /// <summary>
    /// The desktop's own opener: xdg-open on Linux and other Unix systems, open on macOS, explorer on Windows. Each
    /// is started with an argument list, never through a shell (so no cmd /c start, whose line cmd would parse).
    /// </summary>
    public static Opener LinkOpener(PlatformFacts p) => p.Os switch
    {
        OsKind.Windows => new Opener("explorer.exe", ExitCodeTells: false),
        OsKind.MacOS => new Opener("open", ExitCodeTells: true),
        _ => new Opener("xdg-open", ExitCodeTells: true),
    };

    /// <summary>Whether reminders are offered to the freedesktop notification service on the session bus.</summary>
    public static bool UsesSessionBus(PlatformFacts p) => p.Os is OsKind.Linux or OsKind.OtherUnix;

    /// <summary>Whether reminders are also timers of the systemd user manager: on Linux, where one runs.</summary>
    public static bool UsesUserTimers(PlatformFacts p) => p.Os == OsKind.Linux && UserTimers.UserManagerRunning(p.Environment);

    /// <summary>Where the system keeps the identifier of the machine.</summary>
    public enum MachineIdSource
    {
        /// <summary>/etc/machine-id, then the older D-Bus copy.</summary>
        Files,
        /// <summary>The MachineGuid value Windows sets at installation.</summary>
        WindowsRegistry,
        /// <summary>The platform UUID macOS reports through ioreg.</summary>
        PlatformUuid,
    }

    public static MachineIdSource MachineId(PlatformFacts p) => p.Os switch
    {
        OsKind.Windows => MachineIdSource.WindowsRegistry,
        OsKind.MacOS => MachineIdSource.PlatformUuid,
        _ => MachineIdSource.Files,
    };

    /// <summary>
    /// Font files tried before fontconfig, in order: Windows' Segoe UI and Arial in its fonts folder, macOS's Arial.
    /// Linux finds its fonts through fontconfig alone.
    /// </summary>
    public static IReadOnlyList<string> FontFiles(PlatformFacts p, bool bold)
    {
        switch (p.Os)
        {
            case OsKind.Windows:
                // (Read as Windows reads it, whatever system asks: a drive letter, a colon and a backslash.)
                var windows = p.Environment("WINDIR") is { Length: >= 3 } w && char.IsAsciiLetter(w[0]) && w[1] == ':' && w[2] is '\\' or '/'
                    ? w : @"C:\Windows";
                var fonts = windows.TrimEnd('\\', '/') + @"\Fonts\";
                return bold ? [fonts + "segoeuib.ttf", fonts + "arialbd.ttf"] : [fonts + "segoeui.ttf", fonts + "arial.ttf"];
            case OsKind.MacOS:
                return bold
                    ? ["/System/Library/Fonts/Supplemental/Arial Bold.ttf", "/Library/Fonts/Arial Bold.ttf"]
                    : ["/System/Library/Fonts/Supplemental/Arial.ttf", "/Library/Fonts/Arial.ttf"];
            default:
                return [];
        }
    }

    /// <summary>Whether fonts are also looked for through fontconfig (fc-match), which Windows has not.</summary>
    public static bool UsesFontconfig(PlatformFacts p) => p.Os != OsKind.Windows;

    /// <summary>What to install for better text, said when no font file was found.</summary>
    public static string FontAdvice(PlatformFacts p) => p.Os switch
    {
        OsKind.Windows => "no Segoe UI or Arial in the Windows fonts folder",
        OsKind.MacOS => "no Arial among the system's fonts, and fontconfig has none either",
        _ => "install fontconfig and fonts-dejavu-core",
    };

    /// <summary>The system's OpenGL library, which the window library draws through.</summary>
    public static string OpenGlLibrary(PlatformFacts p) => p.Os switch
    {
        OsKind.Windows => "opengl32.dll",
        OsKind.MacOS => "/System/Library/Frameworks/OpenGL.framework/OpenGL",
        _ => "libGL.so.1",
    };
}
