using BrickVolley.Engine;
using BrickVolley.Game.Rules;
using BrickVolley.Game.Services;

namespace BrickVolley.Desktop;

/// <summary>
/// The desktop's outside services for one run, put into a runtime: the event log, the engine analytics and the
/// app-services SDK over it, the collector export and the broker when they are set, and the social stand-in.
/// A command-line address is used for this run; otherwise the stored setting's. Disposing stops them all.
/// </summary>
internal sealed class DesktopServiceSet : IDisposable
{
    public const string EventLogFileName = "events.jsonl";

    public EventLogAnalytics EventLog { get; }
    public OtlpExport? Export { get; }
    public MqttMessaging? Broker { get; }
    public DesktopAppServices AppServices { get; }

    DesktopServiceSet(EventLogAnalytics eventLog, OtlpExport? export, MqttMessaging? broker, DesktopAppServices appServices)
    {
        EventLog = eventLog;
        Export = export;
        Broker = broker;
        AppServices = appServices;
    }

    /// <param name="otlpEndpoint">--otlp-endpoint, or null to use the stored setting.</param>
    /// <param name="mqttBroker">--mqtt-broker, or null to use the stored setting.</param>
    /// <param name="environment">The process environment (tests give their own).</param>
    public static DesktopServiceSet Install(Runtime runtime, string dataDir, StoredSettings settings, string? otlpEndpoint, string? mqttBroker,
        Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var installId = InstallId.Get(settings);
        var eventLog = new EventLogAnalytics(Path.Combine(dataDir, EventLogFileName));

        // The command line for this run, then the OpenTelemetry ecosystem's own variable, then the stored setting.
        var collector = Setting(otlpEndpoint ?? NonEmpty(environment(ServiceEndpoints.OtelEndpointVariable)), settings, StoredKeys.OtlpEndpoint);
        if (CommandLine.IsNone(otlpEndpoint)) Log.Info("No analytics export this run (--otlp-endpoint none).");
        OtlpExport? export = null;
        if (collector is not null && ServiceEndpoints.CollectorLogsUrl(collector, out _) is { } logsUrl)
        {
            var headers = ServiceEndpoints.OtelHeaders(environment(ServiceEndpoints.OtelHeadersVariable), out var headersWhy);
            if (headersWhy is not null) Log.Warning($"{ServiceEndpoints.OtelHeadersVariable} is not used: {headersWhy}.");
            export = new OtlpExport(logsUrl, installId, eventLog, headers);
        }

        MqttMessaging? broker = null;
        var brokerText = Setting(mqttBroker, settings, StoredKeys.MqttBroker);
        if (brokerText is not null)
        {
            if (ServiceEndpoints.Broker(brokerText, out var why) is { } at)
            {
                // The environment's account wins over the stored one; neither is ever logged.
                var user = NonEmpty(environment(ServiceEndpoints.MqttUserVariable)) ?? NonEmpty(settings.GetText(StoredKeys.MqttUser));
                var password = environment(ServiceEndpoints.MqttPasswordVariable) ?? settings.GetText(StoredKeys.MqttPassword);
                var access = new BrokerAccess(at.Tls, NonEmpty(settings.GetText(StoredKeys.MqttCaFile)), user, password);
                if (!at.Tls && user is not null)
                    Log.Warning("The message broker is reached without TLS, so its password crosses the network readable; use mqtts://.");
                broker = new MqttMessaging(at.Host, at.Port, InstallId.For(installId, InstallId.MessagingService), new MainThreadPrompt(runtime),
                    access: access);
            }
            else
                Log.Warning("The message broker setting is not usable, so push messages are off: " + why);
        }

        var app = new DesktopAppServices(dataDir, eventLog, collector, broker ?? (IMessaging)new NoBrokerMessaging());
        runtime.Services.Analytics = new DesktopAnalytics(eventLog);
        runtime.Services.AppServices = app;
        runtime.Services.Social = new DesktopSocialSdk();
        var set = new DesktopServiceSet(eventLog, export, broker, app);
        set.ApplySwitches(settings, atStart: true);
        runtime.Services.SwitchesChanged = () => set.ApplySwitches(settings, atStart: false);
        return set;
    }

    /// <summary>The privacy switches: off, the broker is disconnected and nothing more goes to the collector.</summary>
    void ApplySwitches(StoredSettings settings, bool atStart)
    {
        bool push = PrivacySwitches.IsOn(settings, StoredKeys.PushMessagesOff);
        if (Broker is not null && (push == Broker.IsOff)) Broker.SetOn(push);
        bool usage = PrivacySwitches.IsOn(settings, StoredKeys.UsageDataOff);
        if (Export is not null && (atStart || Export.Sending != usage))
        {
            Export.Sending = usage;
            if (!usage) Log.Info("Sending usage data is switched off: events stay in the local event log only.");
        }
    }

    static string? NonEmpty(string? text) => string.IsNullOrWhiteSpace(text) ? null : text;

    static string? Setting(string? given, StoredSettings settings, string key)
    {
        if (CommandLine.IsNone(given)) return null;
        var text = given ?? settings.GetText(key);
        return string.IsNullOrWhiteSpace(text) ? null : text.Trim();
    }

    public void Dispose()
    {
        Broker?.Dispose();
        // The log first, so its last events are on disk; the export then ships what it can before it is stopped.
        EventLog.Flush();
        Export?.Dispose();
        EventLog.Dispose();
    }
}
