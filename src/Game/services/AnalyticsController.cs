using System.Collections;
using BrickVolley.Engine;

namespace BrickVolley.Game.Services;

/// <summary>
/// Starts the app-services SDK's analytics once its dependencies are verified, and logs events to it. Lives for the
/// whole run; a copy placed later removes itself. The logging operations pass straight to the SDK, ready or not.
/// </summary>
public sealed class AnalyticsController : RunService
{
    public static AnalyticsController? Instance;

    /// <summary>How long a player may leave the game before the SDK counts a new session.</summary>
    public static readonly TimeSpan SessionTimeout = TimeSpan.FromMinutes(120);

    /// <summary>Seconds from start to the dependency check request.</summary>
    public float initTime = 1f;

    /// <summary>True once the SDK's analytics is usable.</summary>
    public bool Initialized;

    static IAppAnalytics Sdk => (Runtime.CurrentOrNull?.Services.AppServices ?? NullAppServices.Instance).Analytics;

    protected override bool Claim() => Claim(ref Instance, this);

    protected override void Release() => Release(ref Instance, this);

    protected override void OnStarted() => StartSequence(InitServices());

    IEnumerator InitServices() => InitializeAfter(initTime, OnServicesInitialized);

    void OnServicesInitialized(bool available)
    {
        if (!available) return;
        Initialized = true;
        Log.Info("Analytics of the app services is ready.");
        var sdk = Sdk;
        sdk.SetAnalyticsCollectionEnabled(true);
        sdk.SetSessionTimeoutDuration(SessionTimeout);
    }

    public void AnalyticsAny(string eventName, double parameterValue) => Sdk.LogEvent(eventName, AppAnalyticsNames.ParameterValue, parameterValue);

    public void AnalyticsAny(string eventName, int parameterValue) => Sdk.LogEvent(eventName, AppAnalyticsNames.ParameterValue, (long)parameterValue);

    public void AnalyticsAny(string eventName, string parameterValue) => Sdk.LogEvent(eventName, AppAnalyticsNames.ParameterValue, parameterValue);

    public void AnalyticsAny(string eventName, string paramaterName, double parameterValue) => Sdk.LogEvent(eventName, paramaterName, parameterValue);

    public void AnalyticsAny(string eventName, string paramaterName, int parameterValue) => Sdk.LogEvent(eventName, paramaterName, (long)parameterValue);

    public void AnalyticsAny(string eventName, string paramaterName, string parameterValue) => Sdk.LogEvent(eventName, paramaterName, parameterValue);

    public void AnalyticsInvite(int inviteCount) => Sdk.LogEvent(AppAnalyticsNames.EventShare, AppAnalyticsNames.ParameterQuantity, (long)inviteCount);

    internal static void ResetStatics() => Instance = null;
}
