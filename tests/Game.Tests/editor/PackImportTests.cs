/*
 * Imports packs into a MyLevels store under a temporary folder and checks both the answer and what
 * is left on disk. Zip and Entry build archives by hand, so a test can give an entry a name or
 * mode an ordinary zip tool would not write, while WriteFile puts down raw bytes. The hostile
 * theory picks an archive by its case name and expects a fragment of the refusal. The remaining
 * facts cover the size limit, linked folders, a sound import, and a round trip through export,
 * rename and delete.
 */
using System.IO.Compression;
using System.Text;
using BrickVolley.Engine;
using BrickVolley.Game.Editor;

namespace BrickVolley.Game.Tests.Editor;

/// <summary>
/// A pack from outside is untrusted: each hostile zip or folder is refused with its own message, and nothing is
/// written — no pack folder, no stray file. A sound one arrives whole, in the shipped text format.
/// </summary>
public sealed class PackImportTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("bv-import-").FullName;
    readonly MyLevels _store;

    /// <summary>
    /// The store's folder is only named here, not created, which lets tests prove that a refused
    /// import did not even make the root.
    /// </summary>
    public PackImportTests() { _store = new MyLevels(Path.Combine(_dir, "data")); }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    const string GoodLevel = "0,0,0,0,1,0,0,0,0\n.\n0,0,0,0,3,0,0,0,0";

    static void Entry(ZipArchive zip, string name, byte[] bytes, int? unixMode = null)
    {
        var e = zip.CreateEntry(name, CompressionLevel.Optimal);
        // A zip entry keeps its Unix mode in the upper 16 bits of the external attributes. The
        // link case passes 0xA1FF, a symbolic link with full permissions, so its text is meant as
        // the link's target.
        if (unixMode is int mode) e.ExternalAttributes = mode << 16;
        using var s = e.Open();
        s.Write(bytes);
    }

    static byte[] Text(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// The archive is disposed before the file, which writes the zip's directory at its end, and
    /// both are closed before the caller gets the path to import.
    /// </summary>
    string Zip(string name, Action<ZipArchive> fill)
    {
        var path = Path.Combine(_dir, name);
        using var file = File.Create(path);
        using var zip = new ZipArchive(file, ZipArchiveMode.Create);
        fill(zip);
        return path;
    }

    /// <summary>
    /// A sound pack of one level. Cases that start from it add a bad entry on top, so the refusal
    /// must come from that entry and not from a missing map or balls file.
    /// </summary>
    static void Good(ZipArchive z)
    {
        Entry(z, "ball_starting", Text("5"));
        Entry(z, "mapdata1", Text(GoodLevel));
    }

    /// <summary>
    /// The first string must match an arm of the switch in the test below, because a name that
    /// matches none falls through to the plain text file that is not a zip. The second is a
    /// fragment that the message must contain.
    /// </summary>
    public static TheoryData<string, string> Hostile => new()
    {
        { "traversal", "reaches outside the pack" },
        { "absolute", "absolute path" },
        { "backslash", "backslash" },
        { "link", "is a link" },
        { "nested", "nested deeper" },
        { "big file", "more than the 1 MiB" },
        { "zip bomb", "expands past 64 MiB" },
        { "too many levels", "more than the 1000" },
        { "no full stop", "no full stop" },
        { "zero brick", "needs 1 or more hit points" },
        { "stray entry", "not whole numbers" },
        { "halves differ", "kind codes but" },
        { "missing level", "no 'mapdata2'" },
        { "bad balls", "ball_starting' line 1" },
        { "no balls file", "has no 'ball_starting'" },
        { "not utf8", "not UTF-8" },
        { "not a zip", "not a zip" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_pack_is_refused_with_its_message_and_nothing_is_written(string kind, string message)
    {
        // Exactly the limit for one file, so the zip bomb's fillers each pass that check and only
        // their sum is over. The big file case is one byte longer.
        var zero = new byte[Packs.MaxFileBytes];
        // Some cases break more than one rule, and the expected message fixes which is reported.
        // Too many levels lists one ball count over the limit but holds a single map, so the count
        // has to be refused before the absent maps are. Missing level has two ball lines and one
        // map, and zero brick pairs the kinds 1,1 with the values 3,0, leaving its second brick
        // without hit points.
        string path = kind switch
        {
            "traversal" => Zip("t.zip", z => { Good(z); Entry(z, "../evil", Text("x")); }),
            "absolute" => Zip("a.zip", z => { Good(z); Entry(z, "/tmp/evil", Text("x")); }),
            "backslash" => Zip("b.zip", z => { Good(z); Entry(z, "..\\evil", Text("x")); }),
            "link" => Zip("l.zip", z => { Good(z); Entry(z, "mapdata2", Text("/etc/passwd"), unixMode: 0xA1FF); }),
            "nested" => Zip("n.zip", z => { Entry(z, "pack/ball_starting", Text("5")); Entry(z, "pack/deep/mapdata1", Text(GoodLevel)); }),
            "big file" => Zip("f.zip", z => { Good(z); Entry(z, "mapdata2", new byte[Packs.MaxFileBytes + 1]); }),
            // Seventy files of a mebibyte of zeros: a few hundred kilobytes of zip that expand to 70 MiB.
            "zip bomb" => Zip("z.zip", z => { Good(z); for (int i = 0; i < 70; i++) Entry(z, "filler" + i, zero); }),
            "too many levels" => Zip("m.zip", z => { Entry(z, "ball_starting", Text(string.Join("\n", Enumerable.Repeat("3", Packs.MaxLevels + 1)))); Entry(z, "mapdata1", Text(GoodLevel)); }),
            "no full stop" => Zip("s.zip", z => { Entry(z, "ball_starting", Text("5")); Entry(z, "mapdata1", Text("1,1,1")); }),
            "zero brick" => Zip("0.zip", z => { Entry(z, "ball_starting", Text("5")); Entry(z, "mapdata1", Text("1,1\n.\n3,0")); }),
            "stray entry" => Zip("x.zip", z => { Entry(z, "ball_starting", Text("5")); Entry(z, "mapdata1", Text("1,x,1\n.\n3,3,3")); }),
            "halves differ" => Zip("h.zip", z => { Entry(z, "ball_starting", Text("5")); Entry(z, "mapdata1", Text("1,1,1\n.\n3,3")); }),
            "missing level" => Zip("g.zip", z => { Entry(z, "ball_starting", Text("5\n5")); Entry(z, "mapdata1", Text(GoodLevel)); }),
            "bad balls" => Zip("k.zip", z => { Entry(z, "ball_starting", Text("0")); Entry(z, "mapdata1", Text(GoodLevel)); }),
            "no balls file" => Zip("o.zip", z => Entry(z, "mapdata1", Text(GoodLevel))),
            "not utf8" => Zip("u.zip", z => { Entry(z, "ball_starting", Text("5")); Entry(z, "mapdata1", [0x31, 0x2E, 0xFF, 0xFE]); }),
            _ => WriteFile("p.zip", Text("this is not a zip at all")),
        };
        var (pack, _, problem) = _store.Import(path);
        Assert.Null(pack);
        Assert.NotNull(problem);
        Assert.StartsWith("Not imported: ", problem);
        Assert.Contains(message, problem);
        // The problem has to fit on one line, even where it quotes something from the pack.
        Assert.DoesNotContain('\n', problem);
        // Nothing at all: not the packs folder's contents, nor a file beside the zip.
        Assert.True(!Directory.Exists(_store.Root) || Directory.GetFileSystemEntries(_store.Root).Length == 0);
        Assert.False(File.Exists(Path.Combine(_dir, "evil")));
        // Where the absolute case would land if its entry name were used as a path.
        Assert.False(File.Exists("/tmp/evil"));
    }

    [Fact]
    public void A_zip_over_16_MiB_is_refused_before_it_is_read()
    {
        // One byte over the limit, and all zeros, which is no zip either. The message about size
        // shows that the length is checked before the contents are opened.
        var path = WriteFile("huge.zip", new byte[(int)Packs.MaxZipBytes + 1]);
        var (_, _, problem) = _store.Import(path);
        Assert.Contains("more than the 16 MiB", problem);
        Assert.False(Directory.Exists(_store.Root));
    }

    [Fact]
    public void A_folder_with_a_link_in_it_is_refused()
    {
        var folder = Path.Combine(_dir, "linked");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "ball_starting"), "5");
        // The link bears a proper map name, so nothing but its being a link can have it refused.
        // This is the folder counterpart of the zip case that sets mode bits.
        File.CreateSymbolicLink(Path.Combine(folder, "mapdata1"), "/etc/hostname");
        var (_, _, problem) = _store.Import(folder);
        Assert.Contains("is a link", problem);
        Assert.False(Directory.Exists(_store.Root));
    }

    [Fact]
    public void A_sound_zip_of_a_zipped_folder_arrives_whole_under_a_free_name_and_plays_as_a_pack()
    {
        // The entries share one top folder, as when a whole folder is zipped, and only some end in
        // .txt. The import has to drop the folder and the ending and pass over files that are not
        // part of a pack.
        var path = Zip("Weekend pack.zip", z =>
        {
            Entry(z, "Weekend pack/ball_starting.txt", Text("5\n8"));
            Entry(z, "Weekend pack/mapdata1.txt", Text(GoodLevel));
            Entry(z, "Weekend pack/mapdata2", Text(GoodLevel));
            Entry(z, "Weekend pack/level_names", Text("First\nSecond"));
            Entry(z, "Weekend pack/README.md", Text("left behind"));
        });
        Assert.Equal(("Weekend pack", 2, (string?)null), _store.Import(path));
        // The same zip again: the name is taken, so the new pack gets a number and the first one
        // is not overwritten.
        Assert.Equal(("Weekend pack 2", 2, (string?)null), _store.Import(path));
        var folder = _store.FolderOf("Weekend pack");
        // Directory.GetFiles promises no order, so the names are sorted before they are compared.
        Assert.Equal(["ball_starting", "level_names", "mapdata1", "mapdata2"], Directory.GetFiles(folder).Select(f => Path.GetFileName(f)!).Order().ToArray());
        var levels = _store.Levels("Weekend pack");
        // Names and ball counts are matched to maps by line: the second map takes Second and 8.
        Assert.Equal([("First", 5), ("Second", 8)], levels.Select(l => (l.Name, l.Balls)).ToArray());
        // No temporary folder is left beside the packs.
        Assert.Equal(2, Directory.GetDirectories(_store.Root).Length);
    }

    [Fact]
    public void An_exported_pack_imports_back_the_same_and_rename_and_delete_keep_to_the_pack()
    {
        var d = new LevelDraft { Balls = 4, Name = "Mine" };
        d.Set(Grid.Cell(8, 4), KindCodes.Square, 2);
        // Index 0 adds a level and does not replace one: the first save answers 1, and the same
        // draft saved again answers 2, which gives the pack two levels to export.
        Assert.Equal((1, (string?)null), _store.Save(Packs.DefaultPack, 0, d));
        Assert.Equal((2, (string?)null), _store.Save(Packs.DefaultPack, 0, d));
        var zip = _store.ExportPath(Packs.DefaultPack);
        Assert.Null(_store.Export(Packs.DefaultPack, zip));

        // A second store with its own folder. In the first one the pack's name is already taken,
        // so an import there could not come back under the same name.
        var other = new MyLevels(Path.Combine(_dir, "fresh"));
        var (pack, count, problem) = other.Import(zip);
        Assert.Null(problem);
        Assert.Equal((Packs.DefaultPack, 2), (pack, count));
        Assert.Equal(_store.Levels(Packs.DefaultPack), other.Levels(Packs.DefaultPack));

        // A name shaped like a path is refused with a reason. The rename after it still finds the
        // pack under its old name, so the refusal changed nothing.
        Assert.Contains("takes letters", _store.Rename(Packs.DefaultPack, "../up"));
        Assert.Null(_store.Rename(Packs.DefaultPack, "Renamed"));
        Assert.Equal(["Renamed"], _store.PackNames());
        Assert.Null(_store.Delete("Renamed"));
        Assert.Empty(_store.PackNames());
    }

    string WriteFile(string name, byte[] bytes)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }
}
