using System.Buffers;
using System.Text;
using System.Text.Json;
using BrickVolley.Engine;

namespace BrickVolley.Desktop;

/// <summary>
/// Reads a push message from its JSON text, within limits:
/// <code>{"notification": {"title": "…", "body": "…"}, "from": "…", "link": "https://…", "data": {"key": "value", …}}</code>
/// Every member is optional and unknown members are ignored. Texts are limited in length and their control
/// characters (line breaks, tabs, escapes) become spaces, so a message cannot forge log lines. Anything else —
/// too large, too deep, not an object, a member of the wrong type, a link that is not http or https, a repeated
/// data key — makes the whole message malformed.
/// </summary>
internal static class PushMessageReader
{
    public const int MaxBytes = 16 * 1024;
    public const int MaxDepth = 3;
    public const int MaxDataEntries = 32;
    public const int MaxTextLength = 1024;
    public const int MaxKeyLength = 64;

    /// <summary>The message, or null with the reason it was refused.</summary>
    public static PushMessage? Read(ReadOnlySequence<byte> payload, out string? error)
    {
        error = null;
        if (payload.Length > MaxBytes)
        {
            error = $"{payload.Length} bytes, more than the {MaxBytes} a message may have";
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(payload, new JsonDocumentOptions { MaxDepth = MaxDepth });
            return Read(doc.RootElement, out error);
        }
        catch (JsonException e)
        {
            error = "not well-formed JSON within the nesting limit: " + Clean(e.Message, 200);
            return null;
        }
    }

    static PushMessage? Read(JsonElement root, out string? error)
    {
        error = null;
        if (root.ValueKind != JsonValueKind.Object) return Fail("not a JSON object", out error);
        PushNotification? notification = null;
        string from = "";
        Uri? link = null;
        var data = new List<KeyValuePair<string, string>>();
        foreach (var member in root.EnumerateObject())
        {
            switch (member.Name)
            {
                case "notification":
                    if (member.Value.ValueKind == JsonValueKind.Null) break;
                    if (member.Value.ValueKind != JsonValueKind.Object) return Fail("\"notification\" is not an object", out error);
                    string? title = "", body = "";
                    foreach (var part in member.Value.EnumerateObject())
                    {
                        if (part.Name == "title" && !Text(part.Value, out title)) return Fail("\"title\" is not a text", out error);
                        if (part.Name == "body" && !Text(part.Value, out body)) return Fail("\"body\" is not a text", out error);
                    }
                    notification = new PushNotification(title!, body!);
                    break;
                case "from":
                    if (!Text(member.Value, out var f)) return Fail("\"from\" is not a text", out error);
                    from = f!;
                    break;
                case "link":
                    if (member.Value.ValueKind == JsonValueKind.Null) break;
                    if (!Text(member.Value, out var l) || !Uri.TryCreate(l, UriKind.Absolute, out link) || link.Scheme is not ("http" or "https"))
                        return Fail("\"link\" is not an http or https URL", out error);
                    break;
                case "data":
                    if (member.Value.ValueKind == JsonValueKind.Null) break;
                    if (member.Value.ValueKind != JsonValueKind.Object) return Fail("\"data\" is not an object", out error);
                    foreach (var entry in member.Value.EnumerateObject())
                    {
                        if (data.Count == MaxDataEntries) return Fail($"\"data\" has more than {MaxDataEntries} entries", out error);
                        if (entry.Name.Length is 0 or > MaxKeyLength) return Fail($"a data key is empty or longer than {MaxKeyLength}", out error);
                        if (!Text(entry.Value, out var value)) return Fail("a data value is not a text", out error);
                        var key = Clean(entry.Name, MaxKeyLength);
                        foreach (var seen in data)
                            if (seen.Key == key) return Fail("a data key is repeated", out error);
                        data.Add(new(key, value!));
                    }
                    break;
            }
        }
        return new PushMessage { Notification = notification, From = from, Link = link, Data = data };
    }

    static PushMessage? Fail(string why, out string? error)
    {
        error = why;
        return null;
    }

    static bool Text(JsonElement e, out string? text)
    {
        text = e.ValueKind == JsonValueKind.String ? Clean(e.GetString()!, MaxTextLength) : null;
        return text is not null;
    }

    /// <summary>At most <paramref name="max"/> characters, each control character (and line or paragraph separator) a space.</summary>
    internal static string Clean(string s, int max)
    {
        if (s.Length > max) s = s[..max];
        StringBuilder? sb = null;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (!char.IsControl(c) && c != '\u2028' && c != '\u2029') continue;
            sb ??= new StringBuilder(s);
            sb[i] = ' ';
        }
        return sb?.ToString() ?? s;
    }
}
