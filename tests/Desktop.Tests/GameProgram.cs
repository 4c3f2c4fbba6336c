using System.Diagnostics;

namespace BrickVolley.Desktop.Tests;

/// <summary>
/// The Desktop project's own build, started as a player starts it: its program (in a Release build the native
/// program, otherwise the launcher beside the game's assembly). Only when there is no program beside the
/// assembly does it fall back to <c>dotnet brickvolley.dll</c>.
/// </summary>
internal static class GameProgram
{
    static readonly Lazy<string> s_folder = new(FindFolder);

    /// <summary>The build output folder for the configuration these tests were built in.</summary>
    public static string Folder => s_folder.Value;

    /// <summary>A start of the game with <paramref name="args"/>, its output redirected.</summary>
    public static ProcessStartInfo StartInfo(params string[] args)
    {
        var program = Path.Combine(Folder, OperatingSystem.IsWindows() ? "brickvolley.exe" : "brickvolley");
        ProcessStartInfo psi;
        if (File.Exists(program))
        {
            psi = new ProcessStartInfo(program);
            // A launcher looks for the runtime here first: the one running these tests.
            var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (!string.IsNullOrEmpty(host) && Environment.GetEnvironmentVariable("DOTNET_ROOT") is null)
                psi.Environment["DOTNET_ROOT"] = Path.GetDirectoryName(host);
        }
        else
        {
            psi = new ProcessStartInfo("dotnet");
            psi.ArgumentList.Add(Path.Combine(Folder, "brickvolley.dll"));
        }
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    static string FindFolder()
    {
        var here = AppContext.BaseDirectory;
        var dir = new DirectoryInfo(here);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "BrickVolley.sln"))) dir = dir.Parent;
        string config = here.Contains($"{Path.DirectorySeparatorChar}Debug{Path.DirectorySeparatorChar}") ? "Debug" : "Release";
        var candidates = new List<string>();
        if (dir is not null) candidates.Add(Path.Combine(dir.FullName, "src", "Desktop", "bin", config, "net10.0"));
        candidates.Add(here);
        foreach (var c in candidates)
            if (File.Exists(Path.Combine(c, "brickvolley.dll"))) return c;
        throw new FileNotFoundException("brickvolley.dll not found next to the tests or in src/Desktop/bin; build the solution first.");
    }
}
