/*
 * Checks the Linux release files by unpacking them and running what comes out. The shared Packages
 * fixture builds the release once for the collection; each test first calls AssertMade, directly
 * or through Unpacked, which skips when a tool is missing and fails when the build did. Every test
 * then works in its own temporary folder, where the Debian package becomes a scratch root and the
 * tarball a plain folder.
 */
using System.IO.Compression;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using BrickVolley.Desktop.Tests;
using StbImageSharp;

namespace BrickVolley.Release.Tests;

/// <summary>The Debian package and the tarball, unpacked as a player's system would and started from there.</summary>
[Collection(ReleaseCollection.Name)]
public sealed class LinuxPackageTests(Packages packages) : IDisposable
{
    readonly string _temp = Directory.CreateTempSubdirectory("bv-release").FullName;

    public void Dispose()
    {
        // A folder that cannot be deleted, for instance because a file is still in use, must not
        // turn a finished test into a failure.
        try { Directory.Delete(_temp, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>The package unpacked into a scratch root, as dpkg would lay it out under /.</summary>
    string Unpacked()
    {
        packages.AssertMade();
        var root = Path.Combine(_temp, "root");
        // With -x the files are only extracted: nothing is installed on this machine, no
        // maintainer scripts run and no root rights are needed.
        var run = Processes.Run("dpkg-deb", ["-x", packages.Deb, root]);
        Assert.True(run.ExitCode == 0, $"dpkg-deb -x failed: {run.Stderr}");
        return root;
    }

    [SkippableFact]
    public void The_package_holds_the_command_the_menu_entry_the_icons_the_metainfo_and_the_man_page_of_this_version()
    {
        var root = Unpacked();
        var control = Processes.Run("dpkg-deb", ["-f", packages.Deb, "Package", "Version", "Architecture", "Section"]).Stdout;
        Assert.Contains("Package: brickvolley", control);
        Assert.Contains($"Version: {packages.Version}", control);
        Assert.Contains("Architecture: amd64", control);

        var command = new FileInfo(Path.Combine(root, "usr", "bin", "brickvolley"));
        // LinkTarget is the text stored in the link. It has to be relative: from usr/bin it then
        // leads to usr/lib inside the scratch root, whereas an absolute link would point at the
        // machine's own /usr.
        Assert.Equal("../lib/brickvolley/brickvolley", command.LinkTarget);
        Assert.True(File.Exists(Path.Combine(root, "usr", "lib", "brickvolley", "data", "mapdata1")), "the levels are not beside the program");

        var entry = Assert.Single(Directory.GetFiles(Path.Combine(root, "usr", "share", "applications"), "*.desktop"));
        var lines = File.ReadAllLines(entry);
        Assert.Contains("Exec=brickvolley", lines);
        Assert.Contains("Icon=brickvolley", lines);
        Assert.Contains(lines, l => l.StartsWith("Categories=", StringComparison.Ordinal) && l.Split('=')[1].Split(';').Contains("Game"));

        var hicolor = Path.Combine(root, "usr", "share", "icons", "hicolor");
        foreach (int size in new[] { 64, 128, 256, 512 })
        {
            var png = Path.Combine(hicolor, $"{size}x{size}", "apps", "brickvolley.png");
            // Reads the image's size without decoding its pixels. An unrecognised file gives null,
            // which fails the pattern below with the same message as a wrong size.
            var info = ImageInfo.FromStream(File.OpenRead(png));
            Assert.True(info is { Width: var w, Height: var h } && w == size && h == size, $"{png} is not {size} × {size}");
        }
        Assert.Contains("<svg", File.ReadAllText(Path.Combine(hicolor, "scalable", "apps", "brickvolley.svg")));

        // The metainfo is named after the desktop entry and carries this version's release notes and screenshots.
        var id = Path.GetFileNameWithoutExtension(entry);
        var meta = XDocument.Load(Path.Combine(root, "usr", "share", "metainfo", $"{id}.metainfo.xml")).Root!;
        Assert.Equal(id, meta.Element("id")?.Value);
        Assert.Equal($"{id}.desktop", meta.Element("launchable")?.Value);
        // First takes the topmost release entry, so the current version must be listed before
        // older ones.
        var release = meta.Element("releases")!.Elements("release").First();
        Assert.Equal(packages.Version, release.Attribute("version")?.Value);
        Assert.NotEmpty(release.Element("description")!.Elements("p"));
        // Only the last segment of each image address is used, and a file of that name must exist
        // in dist/screenshots; nothing is downloaded.
        Assert.All(meta.Element("screenshots")!.Elements("screenshot").Select(s => s.Element("image")!.Value),
            url => Assert.True(File.Exists(Path.Combine(packages.Dist, "screenshots", url.Split('/').Last())), $"{url} is not among dist/screenshots"));

        // The man page lists the options the program takes.
        using var man = new GZipStream(File.OpenRead(Path.Combine(root, "usr", "share", "man", "man6", "brickvolley.6.gz")), CompressionMode.Decompress);
        var page = new StreamReader(man).ReadToEnd();
        Assert.StartsWith(".TH BRICKVOLLEY 6", page);
        // The version must stand in the first line, the .TH header; elsewhere in the page it would
        // not count.
        Assert.Contains(packages.Version, page.Split('\n')[0]);
        // Option names are looked up in single words, so --data-dir is found as "data" and "dir"
        // however the page writes its hyphens.
        foreach (var option in new[] { "data", "dir", "screenshot", "exit", "after", "level" })
            Assert.Contains(option, page);
    }

    [SkippableFact]
    public void The_installed_command_prints_the_version_and_opens_on_the_menu()
    {
        var root = Unpacked();
        var command = Path.Combine(root, "usr", "bin", "brickvolley");
        // Asked before a screen is opened, so the version is still checked on a machine where the
        // rest of the test is skipped.
        var version = Processes.Run(command, ["--version"]);
        Assert.Equal(0, version.ExitCode);
        Assert.Equal(packages.Version, version.Stdout.Trim());

        using var screen = VirtualScreen.Open();
        Skip.If(screen.Unavailable is not null, screen.Unavailable);
        var home = Directory.CreateDirectory(Path.Combine(_temp, "home")).FullName;
        var png = Path.Combine(_temp, "menu.png");
        // The window size is the one AssertIsTheMenu expects, since it compares colours at fixed
        // points of a 540 × 960 picture. The game closes itself after the screenshot, well within
        // the default limit of 60 s.
        var run = Processes.Run(command, ["--windowed", "540x960", "--screenshot", png, "--exit-after", "3"],
            Processes.GameEnvironment(screen.Display!, home));
        Assert.True(run.ExitCode == 0, $"the installed game exited {run.ExitCode}: {run.Stderr}");
        Processes.AssertIsTheMenu(png);
        // Without --data-dir it keeps its progress where the desktop keeps a user's data.
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "brickvolley", "settings.json")), "no settings.json in $XDG_DATA_HOME/brickvolley");
    }

    [SkippableFact]
    public void The_tarball_starts_through_its_launcher_even_from_a_link_elsewhere()
    {
        packages.AssertMade();
        var into = Directory.CreateDirectory(Path.Combine(_temp, "unpacked")).FullName;
        Assert.Equal(0, Processes.Run("tar", ["-xzf", packages.Tarball, "-C", into]).ExitCode);
        // The archive must hold a single top folder, so that unpacking it does not scatter files.
        var folder = Assert.Single(Directory.GetDirectories(into));
        Assert.Equal($"brickvolley-{packages.Version}-linux-x64", Path.GetFileName(folder));
        // A player's own ~/.local/bin/brickvolley pointing at the launcher.
        var bin = Directory.CreateDirectory(Path.Combine(_temp, "bin")).FullName;
        var link = Path.Combine(bin, "brickvolley");
        // Started this way, the launcher's own path is the link's, in a folder without the game;
        // it must follow the link to find the program.
        File.CreateSymbolicLink(link, Path.Combine(folder, "brickvolley"));
        var run = Processes.Run(link, ["--version"]);
        Assert.True(run.ExitCode == 0, $"the launcher exited {run.ExitCode}: {run.Stderr}");
        Assert.Equal(packages.Version, run.Stdout.Trim());
        // A bad option still gets the game's one-line message, so the launcher passes the arguments through whole.
        var bad = Processes.Run(link, ["--level", "a b"]);
        Assert.Equal(2, bad.ExitCode);
        Assert.Matches(new Regex("--level needs a level number.*'a b'"), bad.Stderr);
    }
}
