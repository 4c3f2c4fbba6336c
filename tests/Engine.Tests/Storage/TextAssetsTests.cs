/*
 * Exercises how TextAssets finds a text by name in a custom folder and then in a built-in one, and
 * how it refuses what it should not read. Folders builds both directories under one temporary
 * root, with files beside them that no lookup may return. Tests put files in place first, then
 * construct TextAssets and compare Load, which throws, with TryLoad, which returns false and an
 * empty text or a reason. Bad custom folders are expected to fail in the constructor, before any
 * lookup.
 */
namespace BrickVolley.Engine.Tests;

public class TextAssetsTests
{
    /// <summary>A custom pack folder, a built-in data/ folder, and a secret file beside them that no name may reach.</summary>
    private sealed class Folders : IDisposable
    {
        private readonly TempDataFolder _root = new();
        public string Custom { get; }
        public string BuiltIn { get; }

        public Folders()
        {
            Custom = Directory.CreateDirectory(_root.File("pack")).FullName;
            BuiltIn = Directory.CreateDirectory(_root.File("data")).FullName;
            // Two files are needed because a lookup accepts a bare name or one with .txt added, so
            // an escaping "../secret" could hit either.
            File.WriteAllText(_root.File("secret"), "outside");
            File.WriteAllText(_root.File("secret.txt"), "outside");
        }

        public void Put(string folder, string file, string text) => File.WriteAllText(Path.Combine(folder, file), text);
        public void Dispose() => _root.Dispose();
    }

    [Theory]
    [InlineData("mapdata3", "built-in plain", null, "built-in plain")]
    [InlineData("mapdata3.txt", "built-in txt", null, "built-in txt")]
    [InlineData("mapdata3", "built-in", "mapdata3", "custom")]       // the --assets folder wins
    [InlineData("mapdata3", "built-in", "mapdata3.txt", "custom")]   // even when only its .txt exists
    public void Loads_by_name_from_the_assets_folder_first_then_data(string builtInFile, string builtInText, string? customFile, string expected)
    {
        using var f = new Folders();
        f.Put(f.BuiltIn, builtInFile, builtInText);
        if (customFile is not null) f.Put(f.Custom, customFile, "custom");
        // In the last row the custom folder has only mapdata3.txt while the built-in one has the
        // exact name, and "custom" is still expected: folder order counts before the form of the
        // file name.
        var assets = new TextAssets(f.Custom, f.BuiltIn);

        Assert.Equal(expected, assets.Load("mapdata3"));
        Assert.True(assets.TryLoad("mapdata3", out var text));
        Assert.Equal(expected, text);
    }

    [Fact]
    public void A_missing_asset_names_itself_and_every_folder_searched()
    {
        using var f = new Folders();
        var assets = new TextAssets(f.Custom, f.BuiltIn);

        // The message must give enough to act on: the asset, both folders searched, and the option
        // that sets the custom one.
        var ex = Assert.Throws<FileNotFoundException>(() => assets.Load("mapdata12"));
        Assert.Contains("'mapdata12'", ex.Message);
        Assert.Contains(f.Custom, ex.Message);
        Assert.Contains(f.BuiltIn, ex.Message);
        Assert.Contains("--assets", ex.Message);
        Assert.False(assets.TryLoad("mapdata12", out var text));
        Assert.Equal("", text);
    }

    /// <summary>
    /// Covers parent steps with either slash, an absolute path, a drive prefix, a NUL character and
    /// blank names. Load reports these as a bad argument, not as a missing file, while TryLoad and
    /// Exists just answer false.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("..")]
    [InlineData("..\\secret")]
    [InlineData("pack/../../secret")]
    [InlineData("/etc/hostname")]
    [InlineData("C:secret")]
    [InlineData("map\0data")]
    [InlineData("")]
    [InlineData("   ")]
    public void Names_that_could_leave_the_folders_are_refused(string name)
    {
        using var f = new Folders();
        var assets = new TextAssets(f.Custom, f.BuiltIn);

        Assert.Throws<ArgumentException>(() => assets.Load(name));
        Assert.False(assets.TryLoad(name, out var text));
        Assert.NotEqual("outside", text);
        Assert.False(assets.Exists(name));
    }

    [Fact]
    public void A_missing_assets_folder_fails_at_start_with_its_path()
    {
        using var f = new Folders();
        var missing = Path.Combine(f.Custom, "nope");
        var ex = Assert.Throws<DirectoryNotFoundException>(() => new TextAssets(missing, f.BuiltIn));
        Assert.Contains(missing, ex.Message);
    }

    [Theory]
    [InlineData("file")]
    [InlineData("empty")]
    public void An_assets_folder_that_is_a_file_or_unnamed_fails_at_start_saying_so(string what)
    {
        using var f = new Folders();
        var file = Path.Combine(f.Custom, "mapdata1");
        File.WriteAllText(file, "1.1");
        // Both cases throw the same exception type, so the message is what tells a path to a file
        // from an empty name.
        var ex = Assert.Throws<DirectoryNotFoundException>(() => new TextAssets(what == "file" ? file : "", f.BuiltIn));
        Assert.Contains(what == "file" ? "is a file, not a folder" : "must be named", ex.Message);
    }

    [Fact]
    public void An_asset_past_the_size_limit_is_refused_naming_the_file_and_not_taken_from_the_next_folder()
    {
        using var log = new LogCapture();
        using var f = new Folders();
        // The character '1' takes one byte, so the string length equals the file size: one byte
        // over the limit here, and exactly on it for mapdata3.
        f.Put(f.Custom, "mapdata2", new string('1', TextAssets.MaxBytes + 1));
        f.Put(f.BuiltIn, "mapdata2", "1.1");
        f.Put(f.Custom, "mapdata3", new string('1', TextAssets.MaxBytes));
        var assets = new TextAssets(f.Custom, f.BuiltIn);

        // The built-in folder holds a usable mapdata2, but falling back to it would hide that the
        // custom file was rejected. The reason must match the text of the exception from Load.
        Assert.False(assets.TryLoad("mapdata2", out var text, out var problem));
        Assert.Equal("", text);
        Assert.Contains(Path.Combine(f.Custom, "mapdata2"), problem);
        Assert.Contains("KiB a text asset may be", problem);
        var ex = Assert.Throws<InvalidDataException>(() => assets.Load("mapdata2"));
        Assert.Equal(problem, ex.Message);
        // This overload hands no reason back to the caller, so the log has to carry it.
        Assert.False(assets.TryLoad("mapdata2", out _));
        Assert.Contains(problem!, log.Text);
        // Exactly at the limit is fine.
        Assert.Equal(TextAssets.MaxBytes, assets.Load("mapdata3").Length);
    }
}
