using System.Globalization;
using System.Text.Json;

namespace BrickVolley.Engine;

/// <summary>
/// Server-side key-value settings with typed queries. A query never fails: a key the service does not hold, or
/// holds with another type, answers the caller's fallback. <see cref="Updated"/> is raised on the main thread
/// each time a fresh set has arrived.
/// </summary>
public interface IRemoteSettings
{
    bool GetBool(string key, bool fallback);
    int GetInt(string key, int fallback);
    float GetFloat(string key, float fallback);
    string GetString(string key, string fallback);

    /// <summary>A fresh set of values has arrived (main thread).</summary>
    event Action? Updated;
}

/// <summary>No remote settings at all: every query answers its fallback and no update ever comes.</summary>
public sealed class NoRemoteSettings : IRemoteSettings
{
    public static readonly NoRemoteSettings Instance = new();
    public bool GetBool(string key, bool fallback) => fallback;
    public int GetInt(string key, int fallback) => fallback;
    public float GetFloat(string key, float fallback) => fallback;
    public string GetString(string key, string fallback) => fallback;
    public event Action? Updated { add { } remove { } }
}

/// <summary>
/// One set of remote values read from a JSON object document ({"ball_bonus": 3, "display_banner_ads": false, …}).
/// A document that is not a JSON object holds nothing; a value of the wrong type for its query counts as missing
/// and is logged once per key. Integers must be whole JSON numbers in range; floats any finite number; booleans
/// true or false; strings JSON strings. Immutable once read, so a reader on the main thread never sees half a set.
/// </summary>
public sealed class RemoteSettingsDocument
{
    /// <summary>The empty set: every query answers its fallback.</summary>
    public static readonly RemoteSettingsDocument Empty = new(new Dictionary<string, JsonElement>(StringComparer.Ordinal));

    readonly Dictionary<string, JsonElement> _values;
    readonly HashSet<string> _complained = new(StringComparer.Ordinal);

    RemoteSettingsDocument(Dictionary<string, JsonElement> values) { _values = values; }

    /// <summary>Number of keys the document holds.</summary>
    public int Count => _values.Count;

    /// <summary>Reads a document; null (with the reason) when the text is not JSON or not a JSON object.</summary>
    public static RemoteSettingsDocument? TryParse(string text, out string? problem)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 16 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = $"the document is a JSON {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object";
                return null;
            }
            var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject()) values[p.Name] = p.Value.Clone();
            problem = null;
            return new RemoteSettingsDocument(values);
        }
        catch (JsonException e)
        {
            problem = "the document is not JSON (" + e.Message + ")";
            return null;
        }
    }

    public bool GetBool(string key, bool fallback)
    {
        if (!_values.TryGetValue(key, out var v)) return fallback;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        return WrongType(key, "true or false", fallback);
    }

    public int GetInt(string key, int fallback)
    {
        if (!_values.TryGetValue(key, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) return i;
        return WrongType(key, "a whole number", fallback);
    }

    public float GetFloat(string key, float fallback)
    {
        if (!_values.TryGetValue(key, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && float.IsFinite((float)d)) return (float)d;
        return WrongType(key, "a number", fallback);
    }

    public string GetString(string key, string fallback)
    {
        if (!_values.TryGetValue(key, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.String) return v.GetString() ?? fallback;
        return WrongType(key, "a string", fallback);
    }

    T WrongType<T>(string key, string expected, T fallback)
    {
        bool first;
        lock (_complained) first = _complained.Add(key);
        if (first)
            Log.Warning(string.Create(CultureInfo.InvariantCulture,
                $"Remote setting '{key}' is ignored: expected {expected}, the document holds a JSON {_values[key].ValueKind.ToString().ToLowerInvariant()}."));
        return fallback;
    }
}
