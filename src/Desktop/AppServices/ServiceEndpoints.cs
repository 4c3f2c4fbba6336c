using System.Globalization;

namespace BrickVolley.Desktop;

/// <summary>Reads the two service addresses a player may set: the analytics collector and the message broker.</summary>
internal static class ServiceEndpoints
{
    public const int DefaultMqttPort = 1883;
    public const int DefaultMqttsPort = 8883;

    /// <summary>The broker's user name and password from the environment; they win over the stored settings.</summary>
    public const string MqttUserVariable = "BRICKVOLLEY_MQTT_USER";
    public const string MqttPasswordVariable = "BRICKVOLLEY_MQTT_PASSWORD";

    /// <summary>The OpenTelemetry exporters' standard variable for the collector's base URL.</summary>
    public const string OtelEndpointVariable = "OTEL_EXPORTER_OTLP_ENDPOINT";

    /// <summary>The OpenTelemetry exporters' standard variable for request headers (an API key), "k1=v1,k2=v2".</summary>
    public const string OtelHeadersVariable = "OTEL_EXPORTER_OTLP_HEADERS";

    /// <summary>
    /// The headers of <see cref="OtelHeadersVariable"/>, in its format (comma-separated key=value, values
    /// percent-encoded) checked and normalised for the exporter; null when none are set or they are malformed, the
    /// reason then in <paramref name="error"/> (which never holds a value: they are secrets).
    /// </summary>
    public static string? OtelHeaders(string? text, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(text)) return null;
        var pairs = new List<string>();
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = part.IndexOf('=');
            var key = eq > 0 ? part[..eq].Trim() : "";
            string value;
            try { value = eq > 0 ? Uri.UnescapeDataString(part[(eq + 1)..].Trim()) : ""; }
            catch (UriFormatException) { value = ""; }
            // A header name is a token; a value must not break the request line.
            if (key.Length == 0 || !key.All(c => char.IsAsciiLetterOrDigit(c) || "!#$%&'*+-.^_`|~".Contains(c))
                || value.Length == 0 || value.Any(c => c is '\r' or '\n' or '\0'))
            {
                error = $"it must be comma-separated NAME=VALUE pairs, e.g. api-key=SECRET (entry {pairs.Count + 1} is not)";
                return null;
            }
            pairs.Add(key + "=" + Uri.EscapeDataString(value));
        }
        return pairs.Count == 0 ? null : string.Join(",", pairs);
    }

    /// <summary>The path of the OTLP/HTTP logs receiver under a collector's base URL.</summary>
    public const string LogsPath = "/v1/logs";

    /// <summary>
    /// The collector's logs URL for a base URL such as "http://127.0.0.1:4318" ("/v1/logs" is added unless the URL
    /// already ends with it); null and a reason when it is not an http or https URL with a host and no user part.
    /// </summary>
    public static Uri? CollectorLogsUrl(string? text, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(text) || text.Length > 2048 || !Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri)
            || uri.Scheme is not ("http" or "https") || string.IsNullOrEmpty(uri.Host))
        {
            error = $"'{Shorten(text)}' is not an http or https URL, e.g. http://127.0.0.1:4318";
            return null;
        }
        if (!string.IsNullOrEmpty(uri.UserInfo) || !string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment))
        {
            error = "the collector URL takes no user name, query or fragment, e.g. http://127.0.0.1:4318";
            return null;
        }
        var path = uri.AbsolutePath.TrimEnd('/');
        if (!path.EndsWith(LogsPath, StringComparison.Ordinal)) path += LogsPath;
        return new UriBuilder(uri) { Path = path }.Uri;
    }

    /// <summary>
    /// mqtts://HOST[:PORT] (TLS, port 8883 when none is given), or mqtt://HOST[:PORT] and plain HOST[:PORT]
    /// ([ADDRESS]:PORT for IPv6; no TLS, port 1883).
    /// </summary>
    public static (string Host, int Port, bool Tls)? Broker(string? text, out string? error)
    {
        error = null;
        var t = text?.Trim() ?? "";
        bool tls = false;
        if (t.StartsWith("mqtts://", StringComparison.OrdinalIgnoreCase))
        {
            tls = true;
            t = t["mqtts://".Length..];
        }
        else if (t.StartsWith("mqtt://", StringComparison.OrdinalIgnoreCase)) t = t["mqtt://".Length..];
        // A user part would be a password in the log and in the settings file: the password has its own setting.
        if (t.Contains('@') || t.Contains('/'))
        {
            error = $"'{Shorten(text)}' is not [mqtts://]HOST[:PORT]; the user name and password are settings of their own";
            return null;
        }
        string host = t;
        string? portText = null;
        if (t.StartsWith('['))
        {
            int close = t.IndexOf(']');
            if (close > 0 && (close == t.Length - 1 || t[close + 1] == ':'))
            {
                host = t[1..close];
                if (close < t.Length - 1) portText = t[(close + 2)..];
            }
            else host = "";
        }
        else if (t.IndexOf(':') is int colon and >= 0 && colon == t.LastIndexOf(':'))
        {
            host = t[..colon];
            portText = t[(colon + 1)..];
        }
        int port = tls ? DefaultMqttsPort : DefaultMqttPort;
        if (portText is not null && (!int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port is < 1 or > 65535))
        {
            error = $"'{Shorten(text)}' has no port from 1 to 65535 after the colon, e.g. 127.0.0.1:1883";
            return null;
        }
        if (host.Length is 0 or > 253 || Uri.CheckHostName(host) == UriHostNameType.Unknown)
        {
            error = $"'{Shorten(text)}' is not HOST or HOST:PORT, e.g. 127.0.0.1:1883 or mqtts://push.example.com";
            return null;
        }
        return (host, port, tls);
    }

    static string Shorten(string? text) => text is null ? "" : text.Length <= 80 ? text : text[..80] + "…";
}
