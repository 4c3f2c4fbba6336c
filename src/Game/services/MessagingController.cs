using System.Collections;
using BrickVolley.Engine;

namespace BrickVolley.Game.Services;

/// <summary>
/// Push messages of the app-services SDK: once its dependencies are verified, listens for messages and tokens,
/// subscribes to the topic of the system language and, <see cref="requestTime"/> seconds later, asks for permission
/// to show notifications. Messages are logged and their notification part is passed to the
/// <see cref="MessageReceived"/> listeners; the game shows and stores nothing of them. Every notice of the SDK is
/// handled on the main thread. Lives for the whole run; a copy placed later removes itself.
/// </summary>
public sealed class MessagingController : RunService
{
    public const string TopicTurkish = "Turkish";
    public const string TopicEnglish = "English";

    public static MessagingController? Instance;

    static Action<PushNotification> s_messageReceived = static _ => { };

    /// <summary>
    /// Told of every message with a notification part, in order of joining, on the main thread. Joining and leaving
    /// swap the whole list with a compare-and-swap, retried until it holds, so changes from several threads at once
    /// never lose each other.
    /// </summary>
    public static event Action<PushNotification> MessageReceived
    {
        add
        {
            Action<PushNotification> seen, now = s_messageReceived;
            do
            {
                seen = now;
                now = Interlocked.CompareExchange(ref s_messageReceived, (Action<PushNotification>)Delegate.Combine(seen, value), seen);
            } while (!ReferenceEquals(now, seen));
        }
        remove
        {
            Action<PushNotification> seen, now = s_messageReceived;
            do
            {
                seen = now;
                var without = (Action<PushNotification>?)Delegate.Remove(seen, value) ?? (static _ => { });
                now = Interlocked.CompareExchange(ref s_messageReceived, without, seen);
            } while (!ReferenceEquals(now, seen));
        }
    }

    /// <summary>Seconds from start to the dependency check request.</summary>
    public float initTime = 1f;

    /// <summary>Seconds from the end of the topic subscription to the permission request.</summary>
    public float requestTime = 10f;

    /// <summary>True once messaging is usable and the handlers are registered.</summary>
    public bool Initialized;

    /// <summary>True once the topic subscription has finished, well or not.</summary>
    public bool Subscribed;

    IMessaging? _sdk;
    EventHandler<PushMessage>? _messageHandler;
    EventHandler<string>? _tokenHandler;

    /// <summary>The topic for a system language: Turkish has its own, every other language (or none known) reads English.</summary>
    public static string TopicFor(string? systemLanguage) =>
        string.Equals(systemLanguage, "Turkish", StringComparison.Ordinal) ? TopicTurkish : TopicEnglish;

    protected override bool Claim() => Claim(ref Instance, this);

    protected override void OnStarted() => StartSequence(InitServices());

    IEnumerator InitServices() => InitializeAfter(initTime, OnServicesInitialized);

    void OnServicesInitialized(bool available)
    {
        if (!available || IsDestroyed) return;
        Initialized = true;
        Log.Info("Push messaging of the app services is ready.");
        _sdk = Runtime.Services.AppServices.Messaging;
        var queue = Runtime.MainThread;
        // The SDK may report from a thread of its own: every notice is handled on the main thread.
        _messageHandler = (sender, message) => queue.Post(() => OnMessageReceived(sender, message));
        _tokenHandler = (sender, token) => queue.Post(() => OnTokenReceived(sender, token));
        _sdk.MessageReceived += _messageHandler;
        _sdk.TokenReceived += _tokenHandler;
        Subscribe(TopicFor(Runtime.Services.Device.SystemLanguage));
    }

    /// <summary>Subscribes to <paramref name="topic"/>; when that has finished, on the main thread, asks for permission later.</summary>
    public void Subscribe(string topic)
    {
        var sdk = _sdk ?? Runtime.Services.AppServices.Messaging;
        Task request;
        try { request = sdk.SubscribeAsync(topic); }
        catch (Exception e) { request = Task.FromException(e); }
        Runtime.MainThread.ContinueWith(request, t =>
        {
            // A failed subscription counts as done: the permission is asked all the same.
            if (t.IsFaulted) Log.Warning($"Subscription to the message topic '{topic}' failed: {t.Exception?.GetBaseException().Message}");
            if (IsDestroyed) return;
            Subscribed = true;
            StartSequence(RequestPermissionCR());
        });
    }

    /// <summary>Asks at once for permission to show notifications.</summary>
    public void RequestPermission()
    {
        var sdk = _sdk ?? Runtime.Services.AppServices.Messaging;
        Task<bool> request;
        try { request = sdk.RequestPermissionAsync(); }
        catch (Exception e) { request = Task.FromException<bool>(e); }
        // The answer is the SDK's business; only a failure is worth a line.
        request.ContinueWith(static t => Log.Warning("The notification permission request failed: " + t.Exception?.GetBaseException().Message),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }

    /// <summary>Waits <see cref="requestTime"/> seconds, then asks for permission to show notifications.</summary>
    public IEnumerator RequestPermissionCR()
    {
        yield return new WaitSeconds(requestTime);
        RequestPermission();
    }

    public void OnMessageReceived(object? sender, PushMessage message)
    {
        Log.Info("Received a new message");
        if (message.Notification is { } notification)
        {
            Log.Info("title: " + notification.Title);
            Log.Info("body: " + notification.Body);
            var listeners = Volatile.Read(ref s_messageReceived);
            foreach (var d in listeners.GetInvocationList())
            {
                try { ((Action<PushNotification>)d)(notification); }
                catch (Exception e) { Log.Error("A message listener failed; the others are still told.", e); }
            }
        }
        if (!string.IsNullOrEmpty(message.From)) Log.Info("from: " + message.From);
        if (message.Link is { } link) Log.Info("link: " + link.OriginalString);
        if (message.Data.Count > 0)
        {
            Log.Info("data:");
            foreach (var (key, value) in message.Data) Log.Info("  " + key + ": " + value);
        }
    }

    public void OnTokenReceived(object? sender, string token)
    {
        // The token is a secret of this installation: its value stays out of the log.
        Log.Info("Received a registration token for push messages.");
    }

    protected override void Release()
    {
        if (!Release(ref Instance, this)) return;
        if (_sdk is not null)
        {
            if (_messageHandler is not null) _sdk.MessageReceived -= _messageHandler;
            if (_tokenHandler is not null) _sdk.TokenReceived -= _tokenHandler;
        }
    }

    internal static void ResetStatics()
    {
        Instance = null;
        s_messageReceived = static _ => { };
    }
}
