namespace BrickVolley.Engine;

/// <summary>Outcome of the app-services SDK's dependency check.</summary>
public enum DependencyStatus
{
    /// <summary>Everything the SDK needs is there: its services may be used.</summary>
    Available,
    /// <summary>A service the SDK needs is switched off on this machine.</summary>
    UnavailableDisabled,
    /// <summary>The SDK's configuration is not valid (a malformed endpoint).</summary>
    UnavailableInvalid,
    /// <summary>Something the SDK needs is missing (no writable data folder).</summary>
    UnavailableMissing,
    /// <summary>The SDK is not allowed to use what it needs.</summary>
    UnavailablePermission,
    /// <summary>What the SDK needs must be updated first.</summary>
    UnavailableUpdateRequired,
    /// <summary>What the SDK needs is being updated.</summary>
    UnavailableUpdating,
    /// <summary>Any other failure (the check itself failed).</summary>
    UnavailableOther,
}

/// <summary>
/// The app-services SDK: a dependency check that must pass before its analytics and messaging are used.
/// Its tasks may complete on any thread; callers hand the outcome to the main thread themselves
/// (<see cref="MainThreadQueue.ContinueWith{T}"/>).
/// </summary>
public interface IAppServices
{
    /// <summary>Checks what the SDK needs, fixing what it can, and answers whether it is usable.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    IAppAnalytics Analytics { get; }

    IMessaging Messaging { get; }
}

/// <summary>The SDK's analytics: events with one typed parameter, collected once switched on.</summary>
public interface IAppAnalytics
{
    void SetAnalyticsCollectionEnabled(bool enabled);

    /// <summary>How long the app may stay idle before a new session begins.</summary>
    void SetSessionTimeoutDuration(TimeSpan timeout);

    void LogEvent(string name, string parameterName, double value);

    void LogEvent(string name, string parameterName, long value);

    void LogEvent(string name, string parameterName, string value);
}

/// <summary>The SDK's standard event and parameter names.</summary>
public static class AppAnalyticsNames
{
    /// <summary>The standard parameter that carries an event's value.</summary>
    public const string ParameterValue = "value";

    /// <summary>The standard event of sharing the app with others.</summary>
    public const string EventShare = "share";

    /// <summary>The standard parameter of how many.</summary>
    public const string ParameterQuantity = "quantity";
}

/// <summary>The notification part of a push message.</summary>
public sealed record PushNotification(string Title, string Body);

/// <summary>A push message as the SDK hands it over: texts are single-line and free of control characters.</summary>
public sealed class PushMessage
{
    public PushNotification? Notification { get; init; }

    /// <summary>Who sent it; empty when the message does not say.</summary>
    public string From { get; init; } = "";

    public Uri? Link { get; init; }

    /// <summary>The data map, in the order the message lists it.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Data { get; init; } = [];
}

/// <summary>
/// The SDK's push messaging. Its notices (<see cref="MessageReceived"/>, <see cref="TokenReceived"/>) may be raised
/// on threads of its own; the registration token passed to <see cref="TokenReceived"/> is a secret, never logged.
/// </summary>
public interface IMessaging
{
    event EventHandler<PushMessage>? MessageReceived;

    event EventHandler<string>? TokenReceived;

    /// <summary>Subscribes this installation to a topic; the task ends when the request has finished, well or not.</summary>
    Task SubscribeAsync(string topic);

    /// <summary>Asks the user whether notifications may be shown; the task ends with the answer, true for yes.</summary>
    Task<bool> RequestPermissionAsync();
}

/// <summary>
/// The question the player is asked before push notifications may be shown, drawn by the game. The answer is
/// asked once and kept; later calls answer from what was kept. Main thread only.
/// </summary>
public interface IPermissionPrompt
{
    Task<bool> AskNotificationPermissionAsync();
}

/// <summary>A host without a prompt: nothing is asked, and the answer is no.</summary>
public sealed class NoPermissionPrompt : IPermissionPrompt
{
    public static readonly NoPermissionPrompt Instance = new();
    public Task<bool> AskNotificationPermissionAsync() => Task.FromResult(false);
}

/// <summary>
/// App services of a headless run: the check passes, analytics record nothing and messaging never delivers,
/// subscribes at once and grants nothing.
/// </summary>
public sealed class NullAppServices : IAppServices, IAppAnalytics, IMessaging
{
    public static readonly NullAppServices Instance = new();

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus.Available);
    public IAppAnalytics Analytics => this;
    public IMessaging Messaging => this;

    public void SetAnalyticsCollectionEnabled(bool enabled) { }
    public void SetSessionTimeoutDuration(TimeSpan timeout) { }
    public void LogEvent(string name, string parameterName, double value) { }
    public void LogEvent(string name, string parameterName, long value) { }
    public void LogEvent(string name, string parameterName, string value) { }

    public event EventHandler<PushMessage>? MessageReceived { add { } remove { } }
    public event EventHandler<string>? TokenReceived { add { } remove { } }
    public Task SubscribeAsync(string topic) => Task.CompletedTask;
    public Task<bool> RequestPermissionAsync() => Task.FromResult(false);
}

/// <summary>The social network's SDK, started once per run and otherwise unused.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>Starts the SDK; every callback and the stored sign-in response may be absent.</summary>
    void Init(Action? onInitComplete = null, Action<bool>? onHideGame = null, string? authResponse = null);
}

/// <summary>A social SDK that starts without doing anything (headless runs).</summary>
public sealed class NullSocialSdk : ISocialSdk
{
    public bool IsInitialized { get; private set; }

    public void Init(Action? onInitComplete = null, Action<bool>? onHideGame = null, string? authResponse = null)
    {
        IsInitialized = true;
        onInitComplete?.Invoke();
    }
}
