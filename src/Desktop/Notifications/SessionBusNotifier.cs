using BrickVolley.Engine;
using Tmds.DBus.Protocol;

namespace BrickVolley.Desktop;

/// <summary>Shows a notification on the desktop; null from <see cref="ShowAsync"/> means nobody showed it.</summary>
internal interface INotifier
{
    /// <returns>The identifier the service gave the notification, or null when no service answered.</returns>
    Task<uint?> ShowAsync(string title, string body, bool sound, CancellationToken cancel = default);
}

/// <summary>
/// The freedesktop notification service (org.freedesktop.Notifications) on the session bus, over
/// Tmds.DBus.Protocol. Connects on first use and again after a failure; a bus or service that does not answer
/// within the timeout counts as absent. Thread-safe; never called on the frame loop.
/// </summary>
internal sealed class SessionBusNotifier : INotifier, IDisposable
{
    public const string Service = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    public const string AppName = "Brick Volley";

    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(3);

    readonly string? _address;
    readonly string _noBus = "no session bus (DBUS_SESSION_BUS_ADDRESS is not set)";
    readonly SemaphoreSlim _gate = new(1, 1);
    DBusConnection? _connection;
    bool _warned;

    /// <param name="address">The bus address; null for the session bus of this login (DBUS_SESSION_BUS_ADDRESS).</param>
    public SessionBusNotifier(string? address = null)
    {
        _address = string.IsNullOrWhiteSpace(address) ? DBusAddress.Session : address;
    }

    SessionBusNotifier(string? address, string noBus)
    {
        _address = address;
        _noBus = noBus;
    }

    /// <summary>The notifier of a system without the freedesktop session bus: every reminder shows in the game.</summary>
    public static SessionBusNotifier NoBus() => new(null, "this system has no freedesktop session bus");

    /// <summary>True when there is a session bus address to try at all.</summary>
    public bool HasBus => !string.IsNullOrEmpty(_address);

    public async Task<uint?> ShowAsync(string title, string body, bool sound, CancellationToken cancel = default)
    {
        if (!HasBus) return Absent(_noBus);
        await _gate.WaitAsync(cancel).ConfigureAwait(false);
        DBusConnection? connection = null;
        try
        {
            connection = _connection;
            if (connection is null)
            {
                connection = new DBusConnection(_address!);
                await connection.ConnectAsync().AsTask().WaitAsync(Timeout, cancel).ConfigureAwait(false);
                _connection = connection;
            }
            var id = await connection.CallMethodAsync(NotifyMessage(connection, title, body, sound),
                    static (Message m, object? _) => m.GetBodyReader().ReadUInt32())
                .WaitAsync(Timeout, cancel).ConfigureAwait(false);
            _warned = false;
            return id;
        }
        catch (Exception e) when (e is not OperationCanceledException || !cancel.IsCancellationRequested)
        {
            // Whatever the bus library throws (a bus address it cannot use, a disposed connection …) means the same
            // to the player: no notification service, so the reminder shows in the game instead.
            // A connection that never got connected is not ours to keep either.
            if (!ReferenceEquals(connection, _connection)) connection?.Dispose();
            Drop();
            return Absent(e is DBusErrorReplyException reply ? $"{reply.ErrorName}: {reply.ErrorMessage}" : e.Message);
        }
        finally
        {
            _gate.Release();
        }
    }

    static MessageBuffer NotifyMessage(DBusConnection connection, string title, string body, bool sound)
    {
        using var w = connection.GetMessageWriter();
        w.WriteMethodCallHeader(Service, ObjectPath, Service, "Notify", "susssasa{sv}i", MessageFlags.None);
        w.WriteString(AppName);
        w.WriteUInt32(0);          // replaces no earlier notification
        w.WriteString("");         // the service's default icon
        w.WriteString(title);
        w.WriteString(EscapeMarkup(body));
        w.WriteArray(Array.Empty<string>()); // no actions
        var hints = w.WriteDictionaryStart();
        w.WriteDictionaryEntryStart();
        w.WriteString("suppress-sound");
        w.WriteVariantBool(!sound);
        w.WriteDictionaryEntryStart();
        w.WriteString("category");
        w.WriteVariantString("x-brickvolley.reminder");
        w.WriteDictionaryEnd(hints);
        w.WriteInt32(-1);          // the service decides how long it stays
        return w.CreateMessage();
    }

    // Services may read the body as simple markup; the game's texts are plain.
    internal static string EscapeMarkup(string text) =>
        text.Replace("&", "&amp;", StringComparison.Ordinal).Replace("<", "&lt;", StringComparison.Ordinal).Replace(">", "&gt;", StringComparison.Ordinal);

    uint? Absent(string why)
    {
        if (!_warned) Log.Warning($"Desktop notifications: no notification service answered ({why}); reminders show inside the game.");
        _warned = true;
        return null;
    }

    void Drop()
    {
        try { _connection?.Dispose(); }
        catch (Exception) { }
        _connection = null;
    }

    public void Dispose()
    {
        Drop();
        _gate.Dispose();
    }
}
