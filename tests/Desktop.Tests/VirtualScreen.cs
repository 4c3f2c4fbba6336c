using System.Diagnostics;
using System.Runtime.InteropServices;

namespace BrickVolley.Desktop.Tests;

/// <summary>
/// A display for the smoke tests: a private Xvfb on a free display number, else the one in DISPLAY. Smoke tests run
/// beside each other and find the game's window by its name, so each wants a screen of its own where it can have one.
/// <see cref="Unavailable"/> says why there is none (then the tests skip).
/// </summary>
internal sealed class VirtualScreen : IDisposable
{
    Process? _xvfb;

    public string? Display { get; private set; }

    public string? Unavailable { get; private set; }

    /// <param name="serverOptions">Options for a private Xvfb (one is started even when DISPLAY is set), e.g. to leave out an extension.</param>
    public static VirtualScreen Open(params string[] serverOptions)
    {
        var s = new VirtualScreen();
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null && !string.IsNullOrEmpty(existing) && serverOptions.Length == 0) { s.Display = existing; return s; }
        if (xvfb is null)
        {
            s.Unavailable = "no DISPLAY is set and Xvfb is not installed (apt-get install xvfb xauth)";
            return s;
        }
        for (int n = 90; n < 160; n++)
        {
            if (InUse(n)) continue;
            var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x2000x24", "-nolisten", "tcp" }.Concat(serverOptions)) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var until = DateTime.UtcNow.AddSeconds(10);
            // Ours once its socket is there and the lock names it: another test's server may have taken the number first.
            bool Up() => File.Exists($"/tmp/.X11-unix/X{n}") && LockHolder(n) == p.Id;
            while (DateTime.UtcNow < until && !p.HasExited && !Up()) Thread.Sleep(50);
            if (!p.HasExited && Up())
            {
                s._xvfb = p;
                s.Display = $":{n}";
                return s;
            }
            Kill(p);
        }
        s.Unavailable = "Xvfb could not be started on any display from :90 to :159";
        return s;
    }

    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var f = Path.Combine(dir, name);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    public static void Kill(Process p)
    {
        try { if (!p.HasExited) p.Kill(entireProcessTree: true); p.WaitForExit(5000); }
        catch (InvalidOperationException) { }
        p.Dispose();
    }

    /// <summary>
    /// A display is taken while the server named in its lock file runs. A lock left by a server that was killed
    /// outright is stale: Xvfb replaces it itself, so such a display is free again (otherwise every killed run
    /// would use up a display number for good).
    /// </summary>
    static bool InUse(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile)) return File.Exists($"/tmp/.X11-unix/X{n}") && !TryRemoveStaleSocket(n);
        try
        {
            if (!int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid)) return true;
            return Alive(pid);
        }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return true; }
    }

    static int? LockHolder(int n)
    {
        try { return int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), out int pid) ? pid : null; }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    static bool TryRemoveStaleSocket(int n)
    {
        try { File.Delete($"/tmp/.X11-unix/X{n}"); return true; }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    static bool Alive(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);

    /// <summary>Stops our Xvfb politely first, so it removes its own lock and socket, and outright only if it hangs.</summary>
    public void Dispose()
    {
        if (_xvfb is { } p)
        {
            try
            {
                if (!p.HasExited && kill(p.Id, 15) == 0) p.WaitForExit(3000);
            }
            catch (InvalidOperationException) { }
            Kill(p);
        }
        _xvfb = null;
    }
}
