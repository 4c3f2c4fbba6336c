using System.Diagnostics;
using BrickVolley.Engine.Tests;
using System.Net;
using System.Net.Sockets;

namespace BrickVolley.Desktop.Tests;

/// <summary>
/// A private mosquitto broker on a free loopback port, anonymous, without persistence; <see cref="Unavailable"/> says
/// why when it cannot be started (not installed: apt-get install mosquitto).
/// </summary>
internal sealed class LocalBroker : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("bv-broker").FullName;
    readonly string? _exe;
    Process? _process;

    public LocalBroker()
    {
        _exe = Find();
        if (_exe is null)
        {
            Unavailable = "mosquitto is not installed (apt-get install mosquitto)";
            return;
        }
        Port = LoopbackHttpServer.ClosedPort();
        File.WriteAllText(Path.Combine(_dir, "mosquitto.conf"), $"listener {Port} 127.0.0.1\nallow_anonymous true\npersistence false\nlog_dest none\n");
        Start();
    }

    public int Port { get; }

    public string? Unavailable { get; private set; }

    /// <summary>Starts the broker (again, on the same port) and waits until it takes connections.</summary>
    public void Start()
    {
        Unavailable = LocalServer.Start("mosquitto", Port, out _process, _exe!, "-c", Path.Combine(_dir, "mosquitto.conf"));
    }

    public void Stop()
    {
        if (_process is null) return;
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill();
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
        _process = null;
    }

    /// <summary>The broker on PATH, else where packages put it outside a user's PATH.</summary>
    static string? Find() =>
        VirtualScreen.FindOnPath("mosquitto") ?? new[] { "/usr/sbin/mosquitto", "/usr/local/sbin/mosquitto" }.FirstOrDefault(File.Exists);

    public void Dispose()
    {
        Stop();
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }
}

/// <summary>Starting a local server the tests talk to over loopback.</summary>
internal static class LocalServer
{
    /// <summary>
    /// Starts <paramref name="exe"/> and waits until it takes connections on <paramref name="port"/>; null, or why
    /// it did not (named <paramref name="name"/>).
    /// </summary>
    public static string? Start(string name, int port, out Process? process, string exe, params string[] args)
    {
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try { process = Process.Start(psi); }
        catch (System.ComponentModel.Win32Exception e)
        {
            process = null;
            return name + " could not be started: " + e.Message;
        }
        var until = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < until)
        {
            if (process is null || process.HasExited) return name + " exited at once: " + process?.StandardError.ReadToEnd().Trim();
            try
            {
                using var c = new TcpClient();
                c.Connect(IPAddress.Loopback, port);
                return null;
            }
            catch (SocketException) { Thread.Sleep(50); }
        }
        return $"{name} did not open its port within 10 s";
    }
}
