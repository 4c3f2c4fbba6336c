namespace BrickVolley.Engine;

/// <summary>
/// Finds the folder for stored settings, logs and the event log: an explicit path (from <c>--data-dir DIR</c>),
/// else <c>$XDG_DATA_HOME/APP</c>, else <c>~/.local/share/APP</c>, where APP is the folder name the host gives.
/// The folder is created.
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
        Resolve(appFolder, explicitPath, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string Resolve(string appFolder, string? explicitPath, Func<string, string?> environment, string home)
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
            // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
            var xdg = environment("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
                folder = Path.Combine(xdg, appFolder);
            else if (!string.IsNullOrEmpty(home))
                folder = Path.Combine(home, ".local", "share", appFolder);
            else
                throw new InvalidOperationException(
                    $"Cannot find a data folder: neither XDG_DATA_HOME nor a home folder is set. Pass {Option} DIR.");
        }
        Directory.CreateDirectory(folder);
        return folder;
    }
}
