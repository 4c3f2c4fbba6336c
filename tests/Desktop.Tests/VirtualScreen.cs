using System.Diagnostics;

namespace BrickVolley.Desktop.Tests;

/// <summary>
/// A display for the smoke tests: the one in DISPLAY, else a private Xvfb on a free display number.
/// <see cref="Unavailable"/> says why there is none (then the tests skip).
/// </summary>
internal sealed class VirtualScreen : IDisposable
{
    Process? _xvfb;

    public string? Display { get; private set; }

    public string? Unavailable { get; private set; }

    public static VirtualScreen Open()
    {
        var s = new VirtualScreen();
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) { s.Display = existing; return s; }
        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            s.Unavailable = "no DISPLAY is set and Xvfb is not installed (apt-get install xvfb xauth)";
            return s;
        }
        for (int n = 90; n < 160; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x2000x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var until = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < until && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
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

    public void Dispose()
    {
        if (_xvfb is not null) Kill(_xvfb);
        _xvfb = null;
    }
}
