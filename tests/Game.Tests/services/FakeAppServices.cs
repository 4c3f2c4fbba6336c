using BrickVolley.Engine;

namespace BrickVolley.Game.Tests.Services;

/// <summary>
/// An app-services SDK whose dependency checks finish when the test says, which records what the game asks of it
/// and delivers messages and tokens from whatever thread the test uses.
/// </summary>
public sealed class FakeAppServices : IAppServices, IAppAnalytics, IMessaging
{
    readonly object _lock = new();

    /// <summary>Every check started, in order; the test completes them.</summary>
    public readonly List<TaskCompletionSource<DependencyStatus>> Checks = new();

    /// <summary>When set, every check completes at once with this status.</summary>
    public DependencyStatus? Answer;

    public readonly List<string> Calls = new();
    public readonly List<string> Topics = new();
    public int PermissionRequests;
    public bool Collecting;
    public TimeSpan SessionTimeout;

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var check = new TaskCompletionSource<DependencyStatus>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_lock) Checks.Add(check);
        if (Answer is { } a) check.SetResult(a);
        return check.Task;
    }

    public IAppAnalytics Analytics => this;
    public IMessaging Messaging => this;

    public void SetAnalyticsCollectionEnabled(bool enabled) => Collecting = enabled;
    public void SetSessionTimeoutDuration(TimeSpan timeout) => SessionTimeout = timeout;
    public void LogEvent(string name, string parameterName, double value) => Calls.Add($"{name} {parameterName}={value} (double)");
    public void LogEvent(string name, string parameterName, long value) => Calls.Add($"{name} {parameterName}={value} (long)");
    public void LogEvent(string name, string parameterName, string value) => Calls.Add($"{name} {parameterName}={value} (string)");

    public event EventHandler<PushMessage>? MessageReceived;
    public event EventHandler<string>? TokenReceived;

    public int MessageHandlers => MessageReceived?.GetInvocationList().Length ?? 0;

    public void Deliver(PushMessage message) => MessageReceived?.Invoke(this, message);
    public void DeliverToken(string token) => TokenReceived?.Invoke(this, token);

    public Task SubscribeAsync(string topic)
    {
        Topics.Add(topic);
        return Task.CompletedTask;
    }

    public Task<bool> RequestPermissionAsync()
    {
        PermissionRequests++;
        return Task.FromResult(true);
    }
}

/// <summary>A device that reports a chosen system language.</summary>
public sealed class LanguageDevice(string language) : PlainDeviceInfo
{
    public override string SystemLanguage => language;
}
