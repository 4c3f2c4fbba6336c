namespace BrickVolley.Engine;

/// <summary>
/// Finds the folder for stored settings, logs and the event log: an explicit path (from <c>--data-dir DIR</c>),
/// else the system's place for a user's application data, in a folder APP named by the host:
/// <c>%APPDATA%\APP</c> on Windows, <c>~/Library/Application Support/APP</c> on macOS, and elsewhere
/// <c>$XDG_DATA_HOME/APP</c>, else <c>~/.local/share/APP</c>. The folder is created.
/// </summary>
public static class DataFolder
{
    /// <summary>The command-line option that names the data folder.</summary>
    public const string Option = "--data-dir";

    /// <summary>
    /// Resolves and creates the data folder: <paramref name="explicitPath"/> when given, else the default for
    /// <paramref name="appFolder"/> (the application's folder name under the user's data home).
    /// </summary>
    /// <returns>The full path of the folder.</returns>
    public static string Resolve(string appFolder, string? explicitPath = null) =>
        Resolve(appFolder, explicitPath, PlatformFacts.Current);

    internal static string Resolve(string appFolder, string? explicitPath, PlatformFacts platform)
    {
        if (string.IsNullOrWhiteSpace(appFolder) || appFolder.IndexOfAny(['/', '\\']) >= 0 || appFolder is "." or "..")
            throw new ArgumentException($"'{appFolder}' is not a folder name; the host names its data folder with a plain name.", nameof(appFolder));
        string folder;
        if (!string.IsNullOrWhiteSpace(explicitPath))
        {
            folder = Path.GetFullPath(explicitPath);
        }
        else
        {
            folder = Path.Combine(UserDataHome(platform), appFolder);
        }
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>The system's folder for a user's application data, under which each application has its own.</summary>
    static string UserDataHome(PlatformFacts platform)
    {
        string home = platform.Home;
        switch (platform.Os)
        {
            case OsKind.Windows:
                var roaming = platform.RoamingAppData ?? platform.Environment("APPDATA");
                if (!string.IsNullOrEmpty(roaming) && Path.IsPathFullyQualified(roaming)) return roaming;
                if (!string.IsNullOrEmpty(home)) return Path.Combine(home, "AppData", "Roaming");
                throw new InvalidOperationException($"Cannot find a data folder: neither APPDATA nor a home folder is set. Pass {Option} DIR.");
            case OsKind.MacOS:
                if (!string.IsNullOrEmpty(home)) return Path.Combine(home, "Library", "Application Support");
                throw new InvalidOperationException($"Cannot find a data folder: no home folder is set. Pass {Option} DIR.");
            default:
                // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
                var xdg = platform.Environment("XDG_DATA_HOME");
                if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) return xdg;
                if (!string.IsNullOrEmpty(home)) return Path.Combine(home, ".local", "share");
                throw new InvalidOperationException(
                    $"Cannot find a data folder: neither XDG_DATA_HOME nor a home folder is set. Pass {Option} DIR.");
        }
    }
}
