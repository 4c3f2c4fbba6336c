/*
 * Checks the choices DesktopPlatform, TextDrawer, DesktopDevice, LinkOpener and SessionBusNotifier
 * make for a system, without running on that system. The tests pass in a PlatformFacts holding a
 * kind of system, a lookup for environment variables and a home folder, so Windows and macOS
 * answers can be checked on another machine. Process starts, font lookups and machine-id reads are
 * likewise replaced by lambdas. What must really exist on disk lives in one temporary folder,
 * which serves as the runtime folder in some tests and the data folder in others.
 */
using System.Diagnostics;
using BrickVolley.Engine;

namespace BrickVolley.Desktop.Tests;

/// <summary>What each system gets for the desktop's platform pieces, asked with that system's facts.</summary>
public sealed class PlatformTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so no theory row sees a device-id or socket file
    /// left by another.
    /// </summary>
    readonly string _temp = Directory.CreateTempSubdirectory("bv-platform").FullName;

    public void Dispose()
    {
        // Only an IOException is swallowed, so a file still in use does not fail a test that has
        // passed; other errors still surface.
        try { Directory.Delete(_temp, true); } catch (IOException) { }
    }

    /// <summary>A system of the given kind whose runtime folder holds a running systemd user manager's socket.</summary>
    PlatformFacts WithUserManager(OsKind os)
    {
        Directory.CreateDirectory(Path.Combine(_temp, "systemd"));
        // An ordinary empty file takes the socket's place, so the Linux row's true rests on the
        // path being there, not on a connection being made.
        File.WriteAllText(Path.Combine(_temp, "systemd", "private"), "");
        // Variables other than XDG_RUNTIME_DIR read as unset, which keeps the login's real
        // environment out of the answers.
        return new PlatformFacts(os, name => name == "XDG_RUNTIME_DIR" ? _temp : null, "/home/player");
    }

    [Theory]
    [InlineData(OsKind.Linux, "xdg-open", true, true, true, "Files", true)]
    [InlineData(OsKind.OtherUnix, "xdg-open", true, true, false, "Files", true)]
    [InlineData(OsKind.MacOS, "open", true, false, false, "PlatformUuid", true)]
    [InlineData(OsKind.Windows, "explorer.exe", false, false, false, "WindowsRegistry", false)]
    public void Each_system_gets_its_own_opener_reminders_machine_id_and_fonts(OsKind os, string opener, bool exitCodeTells,
        bool sessionBus, bool userTimers, string machineId, bool fontconfig)
    {
        // Each row gets the same folder with the socket's name in it, so differing answers come
        // from the kind of system alone.
        var platform = WithUserManager(os);
        Assert.Equal(new DesktopPlatform.Opener(opener, exitCodeTells), DesktopPlatform.LinkOpener(platform));
        Assert.Equal(sessionBus, DesktopPlatform.UsesSessionBus(platform));
        // Only Linux has the systemd user manager, even where something left its socket's name behind.
        Assert.Equal(userTimers, DesktopPlatform.UsesUserTimers(platform));
        // Compared by its text, so renaming one of these values means changing the rows above too.
        Assert.Equal(machineId, DesktopPlatform.MachineId(platform).ToString());
        Assert.Equal(fontconfig, DesktopPlatform.UsesFontconfig(platform));
    }

    [Fact]
    public void Linux_without_a_running_user_manager_keeps_its_reminders_in_the_game()
    {
        Assert.False(DesktopPlatform.UsesUserTimers(new PlatformFacts(OsKind.Linux, _ => null, "/home/player")));
    }

    [Theory]
    [InlineData(OsKind.Windows, @"D:\Win", true, @"D:\Win\Fonts\segoeuib.ttf")]
    [InlineData(OsKind.Windows, null, false, @"C:\Windows\Fonts\segoeui.ttf")] // no WINDIR: the usual place
    [InlineData(OsKind.Windows, "relative", true, @"C:\Windows\Fonts\segoeuib.ttf")]
    [InlineData(OsKind.MacOS, null, true, "/System/Library/Fonts/Supplemental/Arial Bold.ttf")]
    public void The_systems_own_font_is_found_before_fontconfig_is_asked(OsKind os, string? windir, bool bold, string expected)
    {
        var platform = new PlatformFacts(os, name => name == "WINDIR" ? windir : null, "/home/player");
        // The predicate lets just the expected path exist, so this finds it wherever it stands in
        // the list; the next check pins it as the first choice. With WINDIR "relative" the path is
        // still under C:\Windows, as a folder that is not absolute is not used.
        Assert.Equal(expected, TextDrawer.FindFont(platform, bold, f => f == expected));
        Assert.Equal(expected, DesktopPlatform.FontFiles(platform, bold)[0]);
    }

    [Fact]
    public void Windows_without_its_fonts_gets_the_built_in_font_and_never_runs_fontconfig()
    {
        var platform = new PlatformFacts(OsKind.Windows, _ => null, @"C:\Users\player");
        // Were fc-match asked, this machine's fontconfig would answer with a file.
        Assert.Null(TextDrawer.FindFont(platform, bold: true, _ => false));
        // Linux has no fixed list of its own, which leaves its choice of font to fontconfig.
        Assert.Empty(DesktopPlatform.FontFiles(new PlatformFacts(OsKind.Linux, _ => null, "/home/player"), bold: true));
    }

    /// <summary>
    /// Braces, dashes and the line end are dropped and letters lowered, leaving 32 digits. The same
    /// digits without dashes give null, so the form is checked before anything is stripped.
    /// </summary>
    [Theory]
    [InlineData("0D3F6C1A-B2E5-4F7C-9A8B-7C6D5E4F3A2B", "0d3f6c1ab2e54f7c9a8b7c6d5e4f3a2b")]
    [InlineData("{0d3f6c1a-b2e5-4f7c-9a8b-7c6d5e4f3a2b}\r\n", "0d3f6c1ab2e54f7c9a8b7c6d5e4f3a2b")]
    [InlineData("0d3f6c1ab2e54f7c9a8b7c6d5e4f3a2b", null)] // not in a GUID's form
    [InlineData("", null)]
    [InlineData(null, null)]
    public void Windows_and_macOS_machine_ids_are_GUIDs_read_as_32_hex_digits(string? text, string? expected) =>
        Assert.Equal(expected, DesktopDevice.FromGuid(text));

    [Fact]
    public void The_macOS_platform_UUID_is_read_from_ioregs_listing()
    {
        // The serial number stands before the UUID, so a reader that took the first quoted value
        // would fail here. The UUID comes back with its dashes and capitals; FromGuid is what
        // normalises that form.
        const string ioreg = """
            +-o J314sAP  <class IOPlatformExpertDevice, id 0x100000202, registered, matched, active, busy 0 (172 ms), retain 38>
                {
                  "IOPlatformSerialNumber" = "C02XXXXXXX"
                  "IOPlatformUUID" = "0D3F6C1A-B2E5-4F7C-9A8B-7C6D5E4F3A2B"
                  "model" = <"MacBookPro18,3">
                }
            """;
        Assert.Equal("0D3F6C1A-B2E5-4F7C-9A8B-7C6D5E4F3A2B", DesktopDevice.PlatformUuid(ioreg));
        Assert.Null(DesktopDevice.PlatformUuid("\"IOPlatformSerialNumber\" = \"C02XXXXXXX\""));
        Assert.Null(DesktopDevice.PlatformUuid(null));
    }

    [Theory]
    [InlineData("0d3f6c1ab2e54f7c9a8b7c6d5e4f3a2b", true)]
    [InlineData(null, false)]          // the system has none
    [InlineData("THROWS", false)]      // its way of telling failed (no ioreg, a locked registry)
    public void The_device_id_comes_from_the_machine_id_or_else_a_kept_random_one(string? machineId, bool derived)
    {
        // "THROWS" is a marker within the rows, since an attribute cannot hold a delegate.
        // Win32Exception is what Process.Start throws when a program cannot be started.
        Func<string?> read = machineId == "THROWS" ? () => throw new System.ComponentModel.Win32Exception(2) : () => machineId;
        var platform = new PlatformFacts(OsKind.Windows, _ => null, _temp);
        var id = new DesktopDevice(_temp, platform, read).DeviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", id);
        // A derived id must equal ForGame of the machine id; otherwise it must match the device-id
        // file exactly, so even a trailing newline there would fail. The second DesktopDevice
        // below shares the folder, and so has to read the random id back rather than draw a new
        // one.
        if (derived) Assert.Equal(DesktopDevice.ForGame(machineId!), id);
        else Assert.Equal(File.ReadAllText(Path.Combine(_temp, "device-id")), id);
        // The same on the next start.
        Assert.Equal(id, new DesktopDevice(_temp, platform, read).DeviceUniqueIdentifier);
    }

    [Fact]
    public void An_opener_whose_exit_code_says_nothing_counts_a_started_link_as_opened()
    {
        // explorer.exe exits 1 even when the browser opened; "false" stands in for it.
        var queue = new MainThreadQueue();
        var started = new List<ProcessStartInfo>();
        // The starter records the request and reports success without running anything, so no
        // browser opens.
        var opener = new LinkOpener(psi => { started.Add(psi); return true; }, queue, new PlatformFacts(OsKind.Windows, _ => null, @"C:\Users\player"));
        var answers = new List<bool>();
        opener.Open("https://example.org/a?b=1&c=2", answers.Add);
        // Runs what the opener has queued for the main thread, so an answer handed over that way
        // is in the list before it is checked.
        queue.Drain();
        Assert.Equal(new[] { true }, answers);
        var psi = Assert.Single(started);
        Assert.Equal("explorer.exe", psi.FileName);
        Assert.False(psi.UseShellExecute);
        // The whole link is one argument: an & in it is no command separator, as it would be on a cmd line.
        Assert.Equal("https://example.org/a?b=1&c=2", Assert.Single(psi.ArgumentList));
    }

    [Fact]
    public async Task On_a_system_without_the_session_bus_a_reminder_is_shown_by_nobody_so_the_game_shows_it()
    {
        using var notifier = SessionBusNotifier.NoBus();
        Assert.False(notifier.HasBus);
        // Null, rather than an exception, is how a caller learns that no notification was shown.
        Assert.Null(await notifier.ShowAsync("title", "body", sound: false));
    }
}
