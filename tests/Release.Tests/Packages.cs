using System.Diagnostics;
using System.Xml.Linq;
using StbImageSharp;

namespace BrickVolley.Release.Tests;

/// <summary>
/// Runs tools/package once for all the release tests and says where its files are.
/// <see cref="Unavailable"/> says why it could not run (then the tests skip).
/// </summary>
public sealed class Packages
{
    public string Root { get; }
    public string Dist => Path.Combine(Root, "dist");
    /// <summary>The project's version, read where it is kept.</summary>
    public string Version { get; }
    public string? Unavailable { get; }
    /// <summary>What tools/package printed, for a failure's message.</summary>
    public string Output { get; } = "";
    public int ExitCode { get; }

    public string Deb => Path.Combine(Dist, $"brickvolley_{Version}_amd64.deb");
    public string Tarball => Path.Combine(Dist, $"brickvolley-{Version}-linux-x64.tar.gz");
    public string WindowsZip => Path.Combine(Dist, $"brickvolley-{Version}-win-x64.zip");

    public Packages()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "BrickVolley.sln"))) dir = dir.Parent;
        Root = dir?.FullName ?? throw new DirectoryNotFoundException("the repository (BrickVolley.sln) is not above the tests' folder");
        Version = XDocument.Load(Path.Combine(Root, "Directory.Build.props")).Descendants("Version").Single().Value.Trim();

        foreach (var (tool, package) in new[] { ("dpkg-deb", "dpkg"), ("tar", "tar"), ("dotnet", "the .NET SDK") })
            if (Processes.FindOnPath(tool) is null) { Unavailable = $"{tool} is not installed ({package}), so nothing can be packaged"; return; }
        var run = Processes.Run("bash", [Path.Combine(Root, "tools", "package")], timeoutSeconds: 900);
        ExitCode = run.ExitCode;
        Output = run.Stdout + run.Stderr;
    }

    /// <summary>Fails the calling test with tools/package's output when it did not make the release.</summary>
    public void AssertMade()
    {
        Skip.If(Unavailable is not null, Unavailable);
        Assert.True(ExitCode == 0, $"tools/package exited {ExitCode}:\n{Output}");
    }
}

[CollectionDefinition(Name)]
public sealed class ReleaseCollection : ICollectionFixture<Packages>
{
    public const string Name = "release";
}

/// <summary>Starting programs, and reading what the game drew.</summary>
internal static class Processes
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static string? FindOnPath(string name) => BrickVolley.Desktop.Tests.VirtualScreen.FindOnPath(name);

    /// <summary>Runs a program to its end (killed after <paramref name="timeoutSeconds"/>, which fails the test).</summary>
    public static Result Run(string file, IEnumerable<string> args, IDictionary<string, string?>? env = null, int timeoutSeconds = 60, string? workingDirectory = null)
    {
        using var p = Start(file, args, env, workingDirectory);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            BrickVolley.Desktop.Tests.VirtualScreen.Kill(p);
            Assert.Fail($"{Path.GetFileName(file)} {string.Join(' ', args)} did not end within {timeoutSeconds} s");
        }
        p.WaitForExit();
        // A helper it left behind (Wine's server) may hold the pipes open: what was written so far is enough.
        Task.WaitAll([stdout, stderr], TimeSpan.FromSeconds(10));
        return new Result(p.ExitCode, stdout.IsCompleted ? stdout.Result : "", stderr.IsCompleted ? stderr.Result : "");
    }

    public static Process Start(string file, IEnumerable<string> args, IDictionary<string, string?>? env = null, string? workingDirectory = null)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        if (workingDirectory is not null) psi.WorkingDirectory = workingDirectory;
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env ?? new Dictionary<string, string?>())
        {
            if (v is null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        var p = Process.Start(psi)!;
        p.StandardInput.Close();
        return p;
    }

    /// <summary>
    /// The game's surroundings for a test run: the display, and a home of its own so that it keeps its data and
    /// reminders in the test's folder and never reaches this login's session bus.
    /// </summary>
    public static Dictionary<string, string?> GameEnvironment(string display, string home) => new()
    {
        ["DISPLAY"] = display,
        ["HOME"] = home,
        ["XDG_DATA_HOME"] = Path.Combine(home, ".local", "share"),
        ["XDG_CONFIG_HOME"] = Path.Combine(home, ".config"),
        ["XDG_RUNTIME_DIR"] = Directory.CreateDirectory(Path.Combine(home, "runtime")).FullName,
        ["DBUS_SESSION_BUS_ADDRESS"] = null,
        ["WAYLAND_DISPLAY"] = null,
    };

    /// <summary>
    /// Asserts that a 540 × 960 screenshot is the menu: the green Play button, the indigo Levels button below it (left of Daily) and
    /// the night-blue background, each where the menu draws them; a blank or black window has none of them.
    /// </summary>
    public static void AssertIsTheMenu(string png)
    {
        Assert.True(File.Exists(png), $"no screenshot was written to {png}");
        var img = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
        Assert.Equal((540, 960), (img.Width, img.Height));
        (int R, int G, int B) At(int x, int y) { int i = (y * img.Width + x) * 3; return (img.Data[i], img.Data[i + 1], img.Data[i + 2]); }
        void Near(string what, int x, int y, (int R, int G, int B) expected)
        {
            var got = At(x, y);
            Assert.True(Math.Abs(got.R - expected.R) + Math.Abs(got.G - expected.G) + Math.Abs(got.B - expected.B) < 60,
                $"expected {what} at ({x}, {y}) near {expected}, got {got}");
        }
        Near("the Play button's green", 160, 610, (61, 220, 132));
        // Levels shares its row with Daily: its middle is left of the screen's.
        Near("the Levels button's indigo", 175, 700, (58, 65, 148));
        Near("the background's night blue", 270, 240, (24, 29, 68));
        var colours = new HashSet<int>();
        for (int y = 0; y < img.Height; y += 4)
            for (int x = 0; x < img.Width; x += 4) { var c = At(x, y); colours.Add(c.R << 16 | c.G << 8 | c.B); }
        Assert.True(colours.Count >= 50, $"only {colours.Count} distinct colours on the menu");
    }
}
