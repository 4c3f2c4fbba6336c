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
        var psi = new ProcessStartInfo(_exe!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add(Path.Combine(_dir, "mosquitto.conf"));
        try { _process = Process.Start(psi); }
        catch (System.ComponentModel.Win32Exception e)
        {
            Unavailable = "mosquitto could not be started: " + e.Message;
            return;
        }
        var until = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < until)
        {
            if (_process is null || _process.HasExited)
            {
                Unavailable = "mosquitto exited at once: " + _process?.StandardError.ReadToEnd().Trim();
                return;
            }
            try
            {
                using var c = new TcpClient();
                c.Connect(IPAddress.Loopback, Port);
                return;
            }
            catch (SocketException) { Thread.Sleep(50); }
        }
        Unavailable = "mosquitto did not open its port within 10 s";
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
