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
