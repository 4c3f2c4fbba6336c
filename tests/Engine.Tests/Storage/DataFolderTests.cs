/*
 * Checks which data folder is chosen from an explicit path, XDG_DATA_HOME and the home folder, and
 * which application names are refused. The environment is passed in as a function, so the
 * process's real variables are neither read nor changed.
 */
namespace BrickVolley.Engine.Tests;

public class DataFolderTests
{
    // Paths are relative to a temp root; "" stands for unset. Expected null means it must throw.
    [Theory]
    [InlineData("chosen", "xdg", "home", "chosen")]
    [InlineData(null, "xdg", "home", "xdg/somegame")]
    [InlineData(null, "", "home", "home/.local/share/somegame")]
    [InlineData(null, "RELATIVE", "home", "home/.local/share/somegame")] // a relative XDG_DATA_HOME is ignored
    [InlineData(null, "", "", null)]
    public void Picks_the_explicit_folder_then_XDG_then_home_and_creates_it(string? explicitPath, string xdg, string home, string? expected)
    {
        using var root = new TempDataFolder();
        // Keeps "" as it is, turns RELATIVE into a path with no root, and places other names under
        // the temp root.
        string? Under(string p) => p.Length == 0 ? "" : p == "RELATIVE" ? "relative/data" : root.File(p);
        string? Env(string name) => name == "XDG_DATA_HOME" ? Under(xdg) : null;

        if (expected is null)
        {
            // With no folder to choose from, the error must point the user to the option that sets
            // one.
            var ex = Assert.Throws<InvalidOperationException>(() => DataFolder.Resolve("somegame", explicitPath, Env, Under(home)!));
            Assert.Contains("--data-dir", ex.Message);
            return;
        }

        var folder = DataFolder.Resolve("somegame", explicitPath is null ? null : root.File(explicitPath), Env, Under(home)!);
        Assert.Equal(root.File(expected), folder);
        Assert.True(Directory.Exists(folder));
    }

    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("a/b")]
    public void Refuses_an_application_folder_that_is_not_a_plain_name(string appFolder)
    {
        using var root = new TempDataFolder();
        // The home folder is usable, so the name alone can cause the refusal.
        Assert.Throws<ArgumentException>(() => DataFolder.Resolve(appFolder, null, _ => null, root.File("home")));
    }
}
