/*
 * Gives the notification tests a real D-Bus session bus apart from the desktop's own.
 * PrivateSessionBus starts the daemon and learns its address; StandInNotificationService connects
 * there, claims the notification name and puts each Notify call into Received for the test to
 * take. The bus has to be started first, because both the service and the notifier under test need
 * its Address, and it should be disposed last.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Tmds.DBus.Protocol;

namespace BrickVolley.Desktop.Tests;

/// <summary>A notification as the stand-in notification service received it.</summary>
internal sealed record ReceivedNotification(string App, string Icon, string Summary, string Body, string[] Actions,
    Dictionary<string, VariantValue> Hints, int Timeout);

/// <summary>
/// A session bus of the test's own: dbus-daemon started with a socket in a temp folder, stopped on dispose.
/// <see cref="Start"/> says why it could not start (no dbus-daemon installed), for the test to skip.
/// </summary>
internal sealed class PrivateSessionBus : IDisposable
{
    readonly Process _daemon;
    readonly string _dir;

    PrivateSessionBus(Process daemon, string dir, string address)
    {
        _daemon = daemon;
        _dir = dir;
        Address = address;
    }

    public string Address { get; }

    public static (PrivateSessionBus? Bus, string? WhyNot) Start()
    {
        // The first path that exists is used. With neither present the caller gets a reason
        // instead of an exception, so the test can be skipped.
        var exe = new[] { "/usr/bin/dbus-daemon", "/bin/dbus-daemon" }.FirstOrDefault(File.Exists);
        if (exe is null) return (null, "dbus-daemon is not installed (apt-get install dbus-daemon; .ci/run does)");
        var dir = Directory.CreateTempSubdirectory("bv-bus").FullName;
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // --nofork keeps the daemon in the started process, so killing that process stops the bus.
        // --print-address=1 writes the address to standard output, which is read below.
        foreach (var a in new[] { "--session", "--nofork", "--nopidfile", "--print-address=1", "--address=unix:path=" + Path.Combine(dir, "bus") })
            psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        // The printed address is also the sign that the daemon is up. No line within 10 seconds,
        // or an empty one, counts as a failed start.
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(10)) || string.IsNullOrWhiteSpace(line.Result))
        {
            try { p.Kill(); } catch (InvalidOperationException) { }
            // Reading to the end returns only when the error stream closes, so the process has to
            // be stopped before this.
            return (null, "dbus-daemon did not start: " + p.StandardError.ReadToEnd());
        }
        return (new PrivateSessionBus(p, dir, line.Result.Trim()), null);
    }

    public void Dispose()
    {
        // Waits up to 5 seconds for the daemon to end, since its socket lies in the folder deleted
        // below.
        try { _daemon.Kill(); _daemon.WaitForExit(5000); }
        catch (InvalidOperationException) { }
        _daemon.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}

/// <summary>The desktop's notification service as the test plays it: owns the name and records every Notify.</summary>
internal sealed class StandInNotificationService : IPathMethodHandler, IDisposable
{
    readonly DBusConnection _connection;
    uint _next;

    /// <summary>
    /// Calls arrive on the connection's side while the test waits on its own thread; a blocking
    /// collection lets it wait with a time limit.
    /// </summary>
    public BlockingCollection<ReceivedNotification> Received { get; } = new();

    StandInNotificationService(DBusConnection connection) { _connection = connection; }

    public static async Task<StandInNotificationService> Start(string address)
    {
        var c = new DBusConnection(address);
        await c.ConnectAsync();
        var s = new StandInNotificationService(c);
        // The handler is added before the name is claimed, so a client that finds the name also
        // finds something to answer it.
        c.AddMethodHandler(s);
        await c.RequestNameAsync("org.freedesktop.Notifications", RequestNameOptions.Default);
        return s;
    }

    public string Path => "/org/freedesktop/Notifications";

    public bool HandlesChildPaths => false;

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        // Only Notify is played. Other calls get an error reply, so the caller is not left
        // waiting.
        if (request.InterfaceAsString != "org.freedesktop.Notifications" || request.MemberAsString != "Notify")
        {
            context.ReplyUnknownMethodError();
            return default;
        }
        // The body has no field names, so the reads must follow the order of the signature
        // susssasa{sv}i. The number after the app name is the id of a notification to replace; it
        // is read only to move past it.
        var r = request.GetBodyReader();
        var app = r.ReadString();
        r.ReadUInt32();
        var icon = r.ReadString();
        var summary = r.ReadString();
        var body = r.ReadString();
        var actions = r.ReadArrayOfString();
        var hints = r.ReadDictionaryOfStringToVariantValue();
        var timeout = r.ReadInt32();
        Received.Add(new ReceivedNotification(app, icon, summary, body, actions, hints, timeout));
        using var w = context.CreateReplyWriter("u");
        // The reply is a single unsigned number, the notification's id. Counting up before the
        // write makes the first one 1.
        w.WriteUInt32(++_next);
        context.Reply(w.CreateMessage());
        return default;
    }

    public void Dispose() => _connection.Dispose();
}
