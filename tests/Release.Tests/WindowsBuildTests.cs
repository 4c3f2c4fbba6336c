using System.IO.Compression;
using BrickVolley.Desktop.Tests;

namespace BrickVolley.Release.Tests;

/// <summary>
/// The Windows zip, unzipped and started under Wine in a virtual screen with a Wine folder of its own (Wine draws
/// the game's OpenGL through the machine's Mesa, as the Linux build does).
/// </summary>
[Collection(ReleaseCollection.Name)]
public sealed class WindowsBuildTests(Packages packages) : IDisposable
{
    readonly string _temp = Directory.CreateTempSubdirectory("bv-wine").FullName;
    string Prefix => Path.Combine(_temp, "wine");

    public void Dispose()
    {
        // Wine's server for our own prefix, and only that one, is told to stop.
        if (Processes.FindOnPath("wineserver") is string server)
            Processes.Run(server, ["-k"], new Dictionary<string, string?> { ["WINEPREFIX"] = Prefix }, timeoutSeconds: 30);
        try { Directory.Delete(_temp, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>The unzipped build's folder.</summary>
    string Unzipped()
    {
        packages.AssertMade();
        Assert.True(File.Exists(packages.WindowsZip), $"tools/package made no {Path.GetFileName(packages.WindowsZip)}");
        var into = Path.Combine(_temp, "unzipped");
        ZipFile.ExtractToDirectory(packages.WindowsZip, into);
        return Path.Combine(into, $"brickvolley-{packages.Version}-win-x64");
    }

    [SkippableFact]
    public void The_zip_holds_brickvolley_exe_with_the_games_icon_and_its_levels()
    {
        var folder = Unzipped();
        var exe = File.ReadAllBytes(Path.Combine(folder, "brickvolley.exe"));
        Assert.Equal((byte)'M', exe[0]);
        Assert.Equal((byte)'Z', exe[1]);
        // The .ico keeps its 256-pixel picture as PNG, so the executable's icon resource holds those very bytes.
        var icon = File.ReadAllBytes(Path.Combine(packages.Root, "tools", "packaging", "icons", "brickvolley-256.png"));
        Assert.True(exe.AsSpan().IndexOf(icon) >= 0, "brickvolley.exe does not carry the game's icon");
        Assert.True(File.Exists(Path.Combine(folder, "raylib.dll")), "the window library is missing");
        Assert.True(File.Exists(Path.Combine(folder, "data", "mapdata1")), "the levels are missing");
    }

    /// <summary>Wine's command, or a skip saying it is not installed.</summary>
    static string Wine()
    {
        var wine = Processes.FindOnPath("wine") ?? Processes.FindOnPath("wine64") ?? (File.Exists("/usr/lib/wine/wine64") ? "/usr/lib/wine/wine64" : null);
        Skip.If(wine is null, "Wine is not installed (apt-get install wine wine64)");
        return wine!;
    }

    Dictionary<string, string?> WineEnvironment(string display)
    {
        var env = Processes.GameEnvironment(display, Directory.CreateDirectory(Path.Combine(_temp, "home")).FullName);
        env["WINEPREFIX"] = Prefix;
        env["WINEDEBUG"] = "-all";
        // No browser stand-in to offer, no menu entries made in the test's home, and a crash ends the process
        // instead of waiting in Wine's debugger. (Wine's mscoree stays: its loader needs it for .NET's DLLs.)
        env["WINEDLLOVERRIDES"] = "mshtml=d;winemenubuilder.exe=d;winedbg.exe=d";
        return env;
    }

    /// <summary>A Linux path as the Windows program sees it: Wine's drive Z: is the root.</summary>
    static string OnZ(string path) => "Z:" + path.Replace('/', '\\');

    [SkippableFact]
    public void Under_Wine_the_game_prints_its_version_opens_its_window_on_the_menu_and_keeps_settings_in_APPDATA()
    {
        var folder = Unzipped();
        var wine = Wine();
        using var screen = VirtualScreen.Open();
        Skip.If(screen.Unavailable is not null, screen.Unavailable);
        var env = WineEnvironment(screen.Display!);
        var exe = Path.Combine(folder, "brickvolley.exe");

        // The first start also makes the Wine folder, which takes a while.
        var version = Processes.Run(wine, [exe, "--version"], env, timeoutSeconds: 180, workingDirectory: folder);
        Assert.True(version.ExitCode == 0, $"wine brickvolley.exe --version exited {version.ExitCode}: {version.Stderr}");
        Assert.Equal(packages.Version, version.Stdout.Trim());

        var png = Path.Combine(_temp, "menu.png");
        var data = Path.Combine(_temp, "data");
        using (var game = Processes.Start(wine, [exe, "--windowed", "540x960", "--data-dir", OnZ(data), "--screenshot", OnZ(png), "--exit-after", "3"], env, folder))
        {
            var stderr = game.StandardError.ReadToEndAsync();
            _ = game.StandardOutput.ReadToEndAsync();
            int exit;
            try
            {
                if (Processes.FindOnPath("xdotool") is string xdotool)
                {
                    var found = Processes.Run(xdotool, ["search", "--sync", "--onlyvisible", "--name", "Brick Volley"],
                        new Dictionary<string, string?> { ["DISPLAY"] = screen.Display }, timeoutSeconds: 60);
                    Assert.True(found.ExitCode == 0 && found.Stdout.Trim().Length > 0, "the game's window never showed under Wine");
                }
                Assert.True(game.WaitForExit(90_000), "the game did not exit under Wine within 90 s");
                game.WaitForExit();
                exit = game.ExitCode;
            }
            finally { VirtualScreen.Kill(game); }
            var log = Path.Combine(data, "brickvolley.log");
            var logText = File.Exists(log) ? File.ReadAllText(log) : "";
            // Wine without a working OpenGL is this machine's shortcoming, not the build's: say so and skip.
            Skip.If(exit == 1 && logText.Contains("OpenGL", StringComparison.Ordinal),
                $"Wine cannot draw with OpenGL here: {logText.Split('\n').LastOrDefault(l => l.Contains("OpenGL", StringComparison.Ordinal))}");
            Assert.True(exit == 0, $"the game exited {exit} under Wine: {(stderr.IsCompleted ? stderr.Result : "")}\n{logText}");
        }
        Processes.AssertIsTheMenu(png);

        // Without --data-dir a level's progress lands in %APPDATA%\brickvolley of the Wine user.
        var run = Processes.Run(wine, [exe, "--windowed", "540x960", "--level", "1", "--exit-after", "4"], env, timeoutSeconds: 90, workingDirectory: folder);
        Assert.True(run.ExitCode == 0, $"the level run exited {run.ExitCode} under Wine: {run.Stderr}");
        var users = Path.Combine(Prefix, "drive_c", "users");
        var settings = Directory.GetFiles(users, "settings.json", SearchOption.AllDirectories);
        var saved = Assert.Single(settings);
        Assert.EndsWith(Path.Combine("AppData", "Roaming", "brickvolley", "settings.json"), saved);
        Assert.Contains("\"ints\"", File.ReadAllText(saved));
    }
}
