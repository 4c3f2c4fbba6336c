using System.Diagnostics;
using BrickVolley.Engine.Tests;

namespace BrickVolley.Desktop.Tests;

/// <summary>
/// Every file the game keeps in its data folder, replaced by something that is no file of ours: a FIFO (an open
/// waits for a writer that never comes), a folder, a link to /dev/zero (endless zeros) and a 3 GB sparse file. The
/// simulator and the window must start, play and quit on their own anyway, moving the strangers aside unread.
/// </summary>
public sealed class DataFolderHazardTests : IDisposable
{
    // Generous: a start takes a second or two; only a hang runs into it.
    const int TimeLimitMs = 90_000;

    static readonly string[] Files =
    [
        "settings.json", "folder.lock", "folder.owner", "notifications.json", "remote-settings.json",
        "events.jsonl", "brickvolley.log", "brickvolley.log.1", "device-id", ".app-services-probe",
        "events.1.jsonl", "events.shipped",
    ];

    // Read whole at start, so each of them is refused however it is made.
    static readonly string[] ReadAtStart = ["settings.json", "notifications.json", "remote-settings.json", "events.shipped"];

    // Opened for appending or locking: only what is not a regular file is moved.
    static readonly string[] OpenedAtStart = ["folder.lock", "events.jsonl", "brickvolley.log"];

    readonly VirtualScreen _screen = VirtualScreen.Open();
    readonly string _temp = Directory.CreateTempSubdirectory("bv-hazard").FullName;

    public void Dispose()
    {
        _screen.Dispose();
        try { Directory.Delete(_temp, true); } catch (IOException) { }
    }

    public static TheoryData<string> Kinds => new() { "fifo", "folder", "link to /dev/zero", "huge sparse file" };

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public void The_simulator_and_the_window_start_and_quit_with_every_file_of_the_data_folder_replaced_by(string kind)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "FIFOs and /dev/zero are Linux's");
        var simData = Hazards(kind, "sim");
        var sim = Run(Dotnet(Tool("tools", "Sim", "sim.dll"), "play", "--level", "1", "--aim", "80", "--max-turns", "2", "--data-dir", simData), display: null);
        Assert.True(sim.Exit == 0, $"the simulator exited {sim.Exit}: {sim.Err}");
        Assert.DoesNotContain("   at ", sim.Err);
        Assert.True(Directory.GetFileSystemEntries(simData, "settings.json.corrupt-*").Length == 1, "settings.json was not moved aside");

        Skip.If(_screen.Unavailable is not null, _screen.Unavailable);
        var data = Hazards(kind, "window");
        var source = Path.Combine(_temp, "source.json");
        File.WriteAllText(source, """{"ball_bonus": 0}""");
        var game = Run(GameProgram.StartInfo(
            "--windowed", "540x960", "--exit-after", "1.5", "--data-dir", data, "--remote-settings", source,
            "--otlp-endpoint", "http://127.0.0.1:" + LoopbackHttpServer.ClosedPort()), _screen.Display);
        Assert.True(game.Exit == 0, $"the game exited {game.Exit}: {game.Err}");
        Assert.DoesNotContain("   at ", game.Err + game.Out);
        var expected = kind == "huge sparse file" ? ReadAtStart : ReadAtStart.Concat(OpenedAtStart);
        foreach (var name in expected)
            Assert.True(Directory.GetFileSystemEntries(data, name + ".refused-*").Length + Directory.GetFileSystemEntries(data, name + ".corrupt-*").Length == 1,
                $"{name} ({kind}) was not moved aside; the folder holds {string.Join(", ", Directory.GetFileSystemEntries(data).Select(Path.GetFileName))}");
    }

    string Hazards(string kind, string name)
    {
        var dir = Directory.CreateDirectory(Path.Combine(_temp, name)).FullName;
        foreach (var file in Files)
        {
            var path = Path.Combine(dir, file);
            switch (kind)
            {
                case "fifo":
                    Skip.If(!MakeFifo(path), "mkfifo is not available");
                    break;
                case "folder":
                    Directory.CreateDirectory(path);
                    break;
                case "link to /dev/zero":
                    File.CreateSymbolicLink(path, "/dev/zero");
                    break;
                default:
                    using (var f = new FileStream(path, FileMode.CreateNew)) f.SetLength(3L << 30);
                    break;
            }
        }
        return dir;
    }

    static bool MakeFifo(string path)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    /// <summary>A program of the solution's own output, for the configuration these tests were built in.</summary>
    static string Tool(params string[] parts)
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "BrickVolley.sln"))) root = root.Parent;
        Assert.NotNull(root);
        var config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Debug{Path.DirectorySeparatorChar}") ? "Debug" : "Release";
        var dll = Path.Combine([root.FullName, .. parts[..^1], "bin", config, "net10.0", parts[^1]]);
        Assert.True(File.Exists(dll), $"{dll} was not built");
        return dll;
    }

    static ProcessStartInfo Dotnet(string dll, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    (int Exit, string Out, string Err) Run(ProcessStartInfo psi, string? display)
    {
        if (display is not null) psi.Environment["DISPLAY"] = display;
        psi.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        psi.Environment["XDG_RUNTIME_DIR"] = Directory.CreateDirectory(Path.Combine(_temp, "runtime")).FullName;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeLimitMs))
        {
            VirtualScreen.Kill(p);
            Assert.Fail($"{Path.GetFileName(psi.FileName)} {string.Join(' ', psi.ArgumentList)} hung: still running after {TimeLimitMs / 1000} s");
        }
        return (p.ExitCode, output.Result, error.Result);
    }
}
