using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using BrickVolley.Engine.Tests;

namespace BrickVolley.Desktop.Tests;

/// <summary>
/// A private mosquitto on a loopback port with TLS and a password file, its certificate signed by an authority the
/// fixture makes (and a second, unrelated authority for the untrusted case); <see cref="Unavailable"/> says why
/// when it cannot start (mosquitto or mosquitto_passwd missing).
/// </summary>
internal sealed class TlsBroker : IDisposable
{
    public const string User = "game";
    public const string Password = "s3cret-pass";

    readonly string _dir = Directory.CreateTempSubdirectory("bv-tls-broker").FullName;
    Process? _process;

    public int Port { get; private set; }
    public string? Unavailable { get; private set; }
    /// <summary>The authority that signed the broker's certificate, and one that did not (PEM files).</summary>
    public string CaFile => Path.Combine(_dir, "ca.crt");
    public string OtherCaFile => Path.Combine(_dir, "other-ca.crt");

    public TlsBroker()
    {
        var exe = VirtualScreen.FindOnPath("mosquitto") ?? new[] { "/usr/sbin/mosquitto", "/usr/local/sbin/mosquitto" }.FirstOrDefault(File.Exists);
        var passwd = VirtualScreen.FindOnPath("mosquitto_passwd") ?? new[] { "/usr/bin/mosquitto_passwd" }.FirstOrDefault(File.Exists);
        if (!OperatingSystem.IsLinux() || exe is null || passwd is null)
        {
            Unavailable = OperatingSystem.IsLinux() ? "mosquitto or mosquitto_passwd is not installed (apt-get install mosquitto)" : "the TLS broker test runs on Linux";
            return;
        }
        Start();
    }

    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    void Start()
    {
        // The broker may drop to its own user: it must still read what is here.
        File.SetUnixFileMode(_dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupRead
            | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        MakeCertificates();
        var passwordFile = Path.Combine(_dir, "passwd");
        var passwd = VirtualScreen.FindOnPath("mosquitto_passwd") ?? "/usr/bin/mosquitto_passwd";
        var exe = VirtualScreen.FindOnPath("mosquitto") ?? new[] { "/usr/sbin/mosquitto", "/usr/local/sbin/mosquitto" }.First(File.Exists);
        if (Run(passwd, "-c", "-b", passwordFile, User, Password) is { } why)
        {
            Unavailable = "mosquitto_passwd failed: " + why;
            return;
        }
        Port = LoopbackHttpServer.ClosedPort();
        File.WriteAllText(Path.Combine(_dir, "mosquitto.conf"), $"""
            per_listener_settings true
            listener {Port} 127.0.0.1
            certfile {Path.Combine(_dir, "server.crt")}
            keyfile {Path.Combine(_dir, "server.key")}
            tls_version tlsv1.2
            allow_anonymous false
            password_file {passwordFile}
            persistence false
            log_dest none

            """);
        foreach (var f in Directory.GetFiles(_dir)) File.SetUnixFileMode(f, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        Unavailable = LocalServer.Start("mosquitto", Port, out _process, exe, "-c", Path.Combine(_dir, "mosquitto.conf"));
    }

    void MakeCertificates()
    {
        using var ca = Authority("Brick Volley test authority");
        using var other = Authority("Someone else's authority");
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        names.AddDnsName("localhost");
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        using var server = request.Create(ca, DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(2), [1, 2, 3, 4]);
        File.WriteAllText(CaFile, ca.ExportCertificatePem());
        File.WriteAllText(OtherCaFile, other.ExportCertificatePem());
        File.WriteAllText(Path.Combine(_dir, "server.crt"), server.ExportCertificatePem());
        File.WriteAllText(Path.Combine(_dir, "server.key"), key.ExportPkcs8PrivateKeyPem());
    }

    static X509Certificate2 Authority(string name)
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=" + name, key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign | X509KeyUsageFlags.CrlSign, true));
        return request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(30));
    }

    static string? Run(string exe, params string[] args)
    {
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0 ? null : err.Trim();
    }

    public void Dispose()
    {
        try
        {
            if (_process is { HasExited: false })
            {
                _process.Kill();
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        _process?.Dispose();
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }
}
