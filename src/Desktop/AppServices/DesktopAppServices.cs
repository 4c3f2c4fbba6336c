using BrickVolley.Engine;

namespace BrickVolley.Desktop;

/// <summary>
/// The app-services SDK on the desktop. The dependency check asks this machine: the data folder must be writable
/// (the event log lives there) and a collector setting, when there is one, must be a well-formed URL. Its analytics,
/// once switched on, go to the same event log as the engine's, marked with <see cref="Source"/>, and to the collector
/// when one is set. Messaging is the broker's (<see cref="MqttMessaging"/>) or none (<see cref="NoBrokerMessaging"/>).
/// </summary>
internal sealed class DesktopAppServices : IAppServices, IAppAnalytics
{
    /// <summary>The event log's source of this SDK's events.</summary>
    public const string Source = "app-services";

    const string ProbeFileName = ".app-services-probe";

    readonly string _dataDir;
    readonly string? _collectorSetting;
    readonly EventLogAnalytics _eventLog;
    volatile bool _collecting;
    TimeSpan _sessionTimeout = TimeSpan.FromMinutes(30);

    /// <param name="collectorSetting">The collector URL as set (checked here); null or empty when none is set.</param>
    public DesktopAppServices(string dataDir, EventLogAnalytics eventLog, string? collectorSetting, IMessaging messaging)
    {
        _dataDir = dataDir;
        _eventLog = eventLog;
        _collectorSetting = collectorSetting;
        Messaging = messaging;
    }

    public IAppAnalytics Analytics => this;

    public IMessaging Messaging { get; }

    /// <summary>Whether events are collected now (off until the game switches it on).</summary>
    public bool Collecting => _collecting;

    public TimeSpan SessionTimeout => _sessionTimeout;

    // Analytics and messaging each ask at start: two checks at once would write one probe file over the other's
    // and report an unwritable folder.
    readonly object _checking = new();

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() =>
    {
        lock (_checking) return Check();
    });

    DependencyStatus Check()
    {
        if (!string.IsNullOrWhiteSpace(_collectorSetting) && ServiceEndpoints.CollectorLogsUrl(_collectorSetting, out var why) is null)
        {
            Log.Warning("The analytics collector setting is not usable: " + why);
            return DependencyStatus.UnavailableInvalid;
        }
        try
        {
            // Fix what can be fixed: a missing folder is made; then prove it takes a file.
            Directory.CreateDirectory(_dataDir);
            var probe = Path.Combine(_dataDir, ProbeFileName);
            DataFile.Write(probe, "ok"u8, "The app services' probe file");
            File.Delete(probe);
            return DependencyStatus.Available;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The data folder cannot be written, so the app services stay off: {e.Message}");
            return DependencyStatus.UnavailableMissing;
        }
    }

    public void SetAnalyticsCollectionEnabled(bool enabled) => _collecting = enabled;

    public void SetSessionTimeoutDuration(TimeSpan timeout) => _sessionTimeout = timeout;

    public void LogEvent(string name, string parameterName, double value) => Record(name, parameterName, value);

    public void LogEvent(string name, string parameterName, long value) => Record(name, parameterName, value);

    public void LogEvent(string name, string parameterName, string value) => Record(name, parameterName, value);

    void Record(string name, string parameterName, object value)
    {
        if (!_collecting) return;
        var parameters = new Dictionary<string, object?>(1) { [parameterName] = value };
        // The export ships the event log, so it gets this event from there.
        _eventLog.Write(Source, name, parameters);
    }
}

/// <summary>The engine's custom events on the desktop: into the event log and, when a collector is set, to it.</summary>
internal sealed class DesktopAnalytics(EventLogAnalytics eventLog) : IAnalytics
{
    public void CustomEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null) =>
        eventLog.Write(EventLogAnalytics.EngineSource, name, parameters);
}

/// <summary>The desktop's social SDK: no social service is configured, which it says once when started.</summary>
internal sealed class DesktopSocialSdk : ISocialSdk
{
    public bool IsInitialized { get; private set; }

    public void Init(Action? onInitComplete = null, Action<bool>? onHideGame = null, string? authResponse = null)
    {
        IsInitialized = true;
        Log.Info("No social service is configured on the desktop; the game runs without one.");
        onInitComplete?.Invoke();
    }
}
