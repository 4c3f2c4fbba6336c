namespace BrickVolley.Engine;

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
