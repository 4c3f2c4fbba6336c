using System.Diagnostics;
using System.Runtime.InteropServices;
using BrickVolley.Engine;

namespace BrickVolley.Desktop;

/// <summary>
/// Opens web and store links with the desktop's opener (xdg-open, open on macOS, explorer on Windows: see
/// <see cref="DesktopPlatform.LinkOpener"/>), started with an argument list and never through a shell. Only http,
/// https and market: links pass; anything else is refused and logged.
/// </summary>
internal sealed class LinkOpener : ILinkOpener
{
    readonly Func<ProcessStartInfo, bool> _start;
    readonly MainThreadQueue? _mainThread;

    /// <summary>The desktop's opener; the tests put a program of known exit code here.</summary>
    internal string Program;

    /// <summary>Whether the opener's exit code says the link opened; when not, a started opener counts as opened.</summary>
    internal bool ExitCodeTells;

    /// <param name="platform">The system whose opener is used; this one when null.</param>
    public LinkOpener(Func<ProcessStartInfo, bool>? start = null, MainThreadQueue? mainThread = null, PlatformFacts? platform = null)
    {
        _start = start ?? StartDetached;
        _mainThread = mainThread;
        var opener = DesktopPlatform.LinkOpener(platform ?? PlatformFacts.Current);
        Program = opener.Program;
        ExitCodeTells = opener.ExitCodeTells;
    }

    /// <summary>The link as a URI when it is one the game may open; null otherwise.</summary>
    internal static Uri? Allowed(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048) return null;
        foreach (char ch in url)
            if (char.IsControl(ch) || char.IsWhiteSpace(ch)) return null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return null;
        return uri.Scheme switch
        {
            "http" or "https" when !string.IsNullOrEmpty(uri.Host) && string.IsNullOrEmpty(uri.UserInfo) => uri,
            "market" when uri.AbsoluteUri.StartsWith("market://", StringComparison.Ordinal) => uri,
            _ => null,
        };
    }

    public bool Open(string url) => Start(url, null);

    /// <summary>
    /// Opens the link and reports on the main thread whether it opened: false at once when refused or when
    /// xdg-open cannot start, false later when xdg-open exits with an error (no application for the link).
    /// </summary>
    public void Open(string url, Action<bool> finished)
    {
        if (!Start(url, finished)) finished(false);
    }

    /// <summary>
    /// Shows an existing folder (a full path, such as the data folder) with the desktop's opener, passed as one
    /// argument; anything that is not an existing folder is refused.
    /// </summary>
    public bool OpenFolder(string folder)
    {
        if (!Path.IsPathFullyQualified(folder) || !Directory.Exists(folder))
        {
            Log.Warning("Folder refused: only an existing folder is opened.");
            return false;
        }
        var psi = new ProcessStartInfo(Program) { UseShellExecute = false };
        psi.ArgumentList.Add(new Uri(Path.GetFullPath(folder)).AbsoluteUri);
        try { return _start(psi); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not start {Program} to open a folder: " + e.Message);
            return false;
        }
    }

    bool Start(string url, Action<bool>? finished)
    {
        var uri = Allowed(url);
        if (uri is null)
        {
            Log.Warning("Link refused: only http, https and market: links are opened.");
            return false;
        }
        var psi = new ProcessStartInfo(Program) { UseShellExecute = false };
        psi.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            if (finished is null || _mainThread is null) return _start(psi);
            if (!ExitCodeTells)
            {
                bool started = _start(psi);
                _mainThread.Post(() => finished(started));
                return true;
            }
            return StartWatched(psi, uri.Scheme, finished, _mainThread);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not start {Program} to open a link: " + e.Message);
            return false;
        }
    }

    static bool StartWatched(ProcessStartInfo psi, string scheme, Action<bool> finished, MainThreadQueue mainThread)
    {
        var p = Process.Start(psi);
        if (p is null) return false;
        string program = psi.FileName;
        p.Exited += (_, _) =>
        {
            int code;
            try { code = p.ExitCode; }
            catch (InvalidOperationException) { code = -1; }
            p.Dispose();
            // The link itself is not logged: a store link is harmless, but a feed's links are not ours.
            if (code != 0) Log.Warning($"{program} could not open a {scheme}: link (exit code {code}); is an application set for it?");
            mainThread.Post(() => finished(code == 0));
        };
        // Raised at once when it already exited.
        p.EnableRaisingEvents = true;
        return true;
    }

    static bool StartDetached(ProcessStartInfo psi)
    {
        var p = Process.Start(psi);
        if (p is null) return false;
        // Reap it in the background so no zombie is left.
        p.EnableRaisingEvents = true;
        p.Exited += (_, _) => p.Dispose();
        return true;
    }
}

/// <summary>This computer as the game's device: what it reports, model from the firmware, processor from /proc/cpuinfo, graphics from OpenGL.</summary>
internal sealed class DesktopDevice : PlainDeviceInfo
{
    readonly string _dataDir;
    readonly PlatformFacts _platform;
    readonly Func<string?> _machineId;
    string? _id;

    /// <param name="platform">The system; this one when null.</param>
    /// <param name="machineId">Reads the system's machine identifier (null when there is none); the platform's own way when null.</param>
    public DesktopDevice(string dataDir, PlatformFacts? platform = null, Func<string?>? machineId = null)
    {
        _dataDir = dataDir;
        _platform = platform ?? PlatformFacts.Current;
        _machineId = machineId ?? (() => ReadMachineId(DesktopPlatform.MachineId(_platform)));
    }

    /// <summary>Read from the OpenGL context once the window exists.</summary>
    public string Renderer { get; set; } = "Unknown";

    public string GlVersion { get; set; } = "";

    public override string DeviceModel => ReadFirstLine("/sys/devices/virtual/dmi/id/product_name") ?? "PC";
    public override string DeviceKind => "Desktop";
    public override string GraphicsDeviceName => Renderer;
    public override string GraphicsDeviceType => "OpenGLCore";
    public override string GraphicsDeviceVersion => GlVersion;

    public override string ProcessorType
    {
        get
        {
            try
            {
                foreach (var line in File.ReadLines("/proc/cpuinfo"))
                    if (line.StartsWith("model name", StringComparison.Ordinal) && line.IndexOf(':') is int i and > 0)
                        return line[(i + 1)..].Trim();
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            return base.ProcessorType;
        }
    }

    /// <summary>Where the system keeps its machine identifier (systemd, then the older D-Bus copy).</summary>
    internal static readonly string[] MachineIdFiles = ["/etc/machine-id", "/var/lib/dbus/machine-id"];

    /// <summary>
    /// This game's identifier of the machine: a keyed hash of the system's machine id with the game's own name, so
    /// it is stable across starts and reinstalls but tells nothing of the machine id and matches no other program's.
    /// Without a machine id, a random identifier made on first start and kept in the data folder. It is shown on
    /// the diagnostics panel only: never logged, never sent.
    /// </summary>
    public override string DeviceUniqueIdentifier
    {
        get
        {
            if (_id is not null) return _id;
            string? machineId;
            // Whatever the system's way of telling fails with, the kept random identifier serves.
            try { machineId = _machineId(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException
                or System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
            {
                machineId = null;
            }
            return _id = machineId is not null && ForGame(machineId) is { } derived ? derived : KeptRandomId();
        }
    }

    /// <summary>The system's machine identifier as 32 hex digits, or null when it has none to give.</summary>
    static string? ReadMachineId(DesktopPlatform.MachineIdSource source)
    {
        switch (source)
        {
            case DesktopPlatform.MachineIdSource.WindowsRegistry:
                if (!System.OperatingSystem.IsWindows()) return null;
                using (var key = Microsoft.Win32.Registry.LocalMachine.OpenSubKey(@"SOFTWARE\Microsoft\Cryptography"))
                    return FromGuid(key?.GetValue("MachineGuid") as string);
            case DesktopPlatform.MachineIdSource.PlatformUuid:
                return FromGuid(PlatformUuid(RunForOutput("ioreg", "-rd1", "-c", "IOPlatformExpertDevice")));
            default:
                foreach (var file in MachineIdFiles)
                    if (ReadFirstLine(file) is { } machineId && ForGame(machineId) is not null) return machineId;
                return null;
        }
    }

    /// <summary>A GUID's 32 hex digits (Windows' and macOS's machine ids are GUIDs), or null when it is none.</summary>
    internal static string? FromGuid(string? text) =>
        Guid.TryParseExact(text?.Trim() ?? "", "D", out var g) || Guid.TryParseExact(text?.Trim() ?? "", "B", out g) ? g.ToString("N") : null;

    /// <summary>The value of "IOPlatformUUID" in ioreg's listing of the platform device, or null.</summary>
    internal static string? PlatformUuid(string? ioreg)
    {
        if (ioreg is null) return null;
        foreach (var line in ioreg.Split('\n'))
        {
            int key = line.IndexOf("\"IOPlatformUUID\"", StringComparison.Ordinal);
            if (key < 0) continue;
            var rest = line[(key + 16)..].Trim();
            if (!rest.StartsWith('=')) continue;
            return rest[1..].Trim().Trim('"');
        }
        return null;
    }

    /// <summary>What a program prints, or null when it cannot run or fails (within 5 s).</summary>
    static string? RunForOutput(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi);
        if (p is null) return null;
        var output = p.StandardOutput.ReadToEndAsync();
        p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(5000)) { p.Kill(); return null; }
        return p.ExitCode == 0 && output.Wait(1000) ? output.Result : null;
    }

    /// <summary>The game's identifier for a machine id (32 hex digits), or null when the text is no machine id.</summary>
    internal static string? ForGame(string machineId)
    {
        machineId = machineId.Trim();
        if (machineId.Length != 32) return null;
        foreach (char c in machineId)
            if (!Uri.IsHexDigit(c)) return null;
        var key = System.Text.Encoding.ASCII.GetBytes(machineId.ToLowerInvariant());
        var hash = System.Security.Cryptography.HMACSHA256.HashData(key, "brickvolley device id"u8);
        return Convert.ToHexStringLower(hash.AsSpan(0, 16));
    }

    string KeptRandomId()
    {
        var path = Path.Combine(_dataDir, "device-id");
        try
        {
            var existing = FirstLine(DataFile.ReadText(path, 4096, "The device id file"));
            if (existing is { Length: 32 }) return existing;
            var id = Guid.NewGuid().ToString("N");
            DataFile.Write(path, System.Text.Encoding.ASCII.GetBytes(id), "The device id file");
            return id;
        }
        catch (IOException) { return Guid.NewGuid().ToString("N"); }
        catch (UnauthorizedAccessException) { return Guid.NewGuid().ToString("N"); }
    }

    static string? FirstLine(string? text)
    {
        if (text is null) return null;
        int end = text.IndexOfAny(['\n', '\r']);
        var line = (end < 0 ? text : text[..end]).Trim();
        return line.Length == 0 ? null : line;
    }

    static string? ReadFirstLine(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            using var r = new StreamReader(path);
            var line = r.ReadLine()?.Trim();
            return string.IsNullOrEmpty(line) ? null : line;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>Asks the current OpenGL context for its renderer and version, through the system's OpenGL library.</summary>
    public unsafe void ReadGraphics()
    {
        if (NativeLibrary.TryLoad(DesktopPlatform.OpenGlLibrary(_platform), out var gl)
            && NativeLibrary.TryGetExport(gl, "glGetString", out var export))
        {
            var glGetString = (delegate* unmanaged<uint, IntPtr>)export;
            Renderer = Marshal.PtrToStringUTF8(glGetString(0x1F01)) ?? Renderer; // GL_RENDERER
            GlVersion = Marshal.PtrToStringUTF8(glGetString(0x1F02)) ?? ""; // GL_VERSION
            return;
        }
        Renderer = "OpenGL " + Raylib_cs.Rlgl.GetVersion();
    }
}
