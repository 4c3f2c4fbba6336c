namespace BrickVolley.Engine;

/// <summary>The kinds of system the game tells apart.</summary>
public enum OsKind
{
    Linux,
    Windows,
    MacOS,
    /// <summary>Another Unix (a BSD, say): treated as Linux is, without the pieces only Linux has.</summary>
    OtherUnix,
}

/// <summary>
/// What the game's platform pieces ask of the system they run on, read in one place: each piece (the data folder,
/// the link opener, reminders, the machine id, fonts) picks its form from these facts, and a test hands in another
/// system's facts to see what that system would get.
/// </summary>
/// <param name="Os">Which kind of system.</param>
/// <param name="Environment">Reads an environment variable (null when unset).</param>
/// <param name="Home">The user's home folder; empty when the system reports none.</param>
/// <param name="RoamingAppData">Windows' folder for a user's application data (%APPDATA%); null elsewhere.</param>
public sealed record PlatformFacts(OsKind Os, Func<string, string?> Environment, string Home, string? RoamingAppData = null)
{
    /// <summary>The facts of the system this process runs on.</summary>
    public static PlatformFacts Current { get; } = Detect();

    static PlatformFacts Detect()
    {
        var os = OperatingSystem.IsWindows() ? OsKind.Windows
            : OperatingSystem.IsMacOS() ? OsKind.MacOS
            : OperatingSystem.IsLinux() ? OsKind.Linux
            : OsKind.OtherUnix;
        // (On Unix .NET answers ApplicationData with ~/.config, which is not where a game's data belongs.)
        var roaming = os == OsKind.Windows ? System.Environment.GetFolderPath(System.Environment.SpecialFolder.ApplicationData) : null;
        return new PlatformFacts(os, System.Environment.GetEnvironmentVariable,
            System.Environment.GetFolderPath(System.Environment.SpecialFolder.UserProfile), string.IsNullOrEmpty(roaming) ? null : roaming);
    }
}
