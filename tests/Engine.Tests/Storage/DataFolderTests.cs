/*
 * Checks which folder DataFolder.Resolve picks from an application name, an optional explicit path
 * and a PlatformFacts. The facts are built by hand, with a lambda in place of the process
 * environment, so each system's rules can be tried on whichever system runs the tests. The folders
 * are real ones under a TempDataFolder.
 */
namespace BrickVolley.Engine.Tests;

public class DataFolderTests
{
    // Paths are relative to a temp root; "" stands for unset. Expected null means it must throw.
    [Theory]
    [InlineData(OsKind.Linux, "chosen", "xdg", "", "home", "chosen")]
    [InlineData(OsKind.Linux, null, "xdg", "", "home", "xdg/somegame")]
    [InlineData(OsKind.Linux, null, "", "", "home", "home/.local/share/somegame")]
    [InlineData(OsKind.Linux, null, "RELATIVE", "", "home", "home/.local/share/somegame")] // a relative XDG_DATA_HOME is ignored
    [InlineData(OsKind.Linux, null, "", "roaming", "", null)] // Windows' folder means nothing on Linux
    [InlineData(OsKind.OtherUnix, null, "xdg", "", "home", "xdg/somegame")]
    [InlineData(OsKind.Windows, "chosen", "xdg", "roaming", "home", "chosen")]
    [InlineData(OsKind.Windows, null, "xdg", "roaming", "home", "roaming/somegame")] // XDG is not Windows' rule
    [InlineData(OsKind.Windows, null, "", "", "home", "home/AppData/Roaming/somegame")]
    [InlineData(OsKind.Windows, null, "", "", "", null)]
    [InlineData(OsKind.MacOS, null, "xdg", "", "home", "home/Library/Application Support/somegame")]
    [InlineData(OsKind.MacOS, null, "", "", "", null)]
    public void Picks_the_explicit_folder_then_the_systems_own_place_and_creates_it(OsKind os, string? explicitPath, string xdg, string roaming, string home, string? expected)
    {
        using var root = new TempDataFolder();
        // "" stays empty, RELATIVE becomes a path without a root, and other names land under the
        // temp root, so "xdg" turns into root/xdg.
        string? Under(string p) => p.Length == 0 ? "" : p == "RELATIVE" ? "relative/data" : root.File(p);
        string? Env(string name) => name == "XDG_DATA_HOME" ? Under(xdg) : null;
        // The roaming folder is handed over only for Windows. The Linux row that names one
        // therefore reaches Resolve with no roaming folder and no home, and must throw.
        var platform = new PlatformFacts(os, Env, Under(home)!, roaming.Length == 0 || os != OsKind.Windows ? null : Under(roaming));

        if (expected is null)
        {
            var ex = Assert.Throws<InvalidOperationException>(() => DataFolder.Resolve("somegame", explicitPath, platform));
            Assert.Contains("--data-dir", ex.Message);
            return;
        }

        var folder = DataFolder.Resolve("somegame", explicitPath is null ? null : root.File(explicitPath), platform);
        Assert.Equal(root.File(expected), folder);
        Assert.True(Directory.Exists(folder));
    }

    [Fact]
    public void On_Windows_without_a_known_folder_APPDATA_from_the_environment_is_used()
    {
        using var root = new TempDataFolder();
        var roaming = root.File("from-env");
        // The roaming folder is left out, so only APPDATA can give the expected path; falling back
        // to home would give another.
        var platform = new PlatformFacts(OsKind.Windows, name => name == "APPDATA" ? roaming : null, root.File("home"));
        Assert.Equal(Path.Combine(roaming, "somegame"), DataFolder.Resolve("somegame", null, platform));
    }

    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    public void Refuses_an_application_folder_that_is_not_a_plain_name(string appFolder)
    {
        using var root = new TempDataFolder();
        // The facts are Linux ones, so a backslash is refused even where it is legal in a file
        // name.
        Assert.Throws<ArgumentException>(() => DataFolder.Resolve(appFolder, null, new PlatformFacts(OsKind.Linux, _ => null, root.File("home"))));
    }
}
