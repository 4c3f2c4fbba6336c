using System.Globalization;
using System.Text.Json;

namespace BrickVolley.Engine;

// The lenient reader: loads the file key by key, drops what the game cannot use, and moves a bad file aside.
public sealed partial class StoredSettings
{
    private void Load()
    {
        var name = Path.GetFileName(FilePath);
        // The data folder's one guarded read: no FIFO, device or folder is read, nothing over the cap.
        switch (DataFile.TryRead(FilePath, MaxFileBytes, out var bytes, out var why))
        {
            case DataFileAnswer.Missing:
                return;
            case DataFileAnswer.Refused:
                Refuse($"'{name}': {why}");
                return;
        }

        var dropped = new List<string>();
        string? fault = Parse(bytes, _values, _kindOf, dropped);
        if (fault is not null && _values.Count == 0)
        {
            Refuse($"'{name}' could not be read ({fault})");
            return;
        }
        if (fault is not null) dropped.Add($"everything after byte {fault}");
        if (dropped.Count == 0) return;

        DroppedOnLoad = dropped;
        var aside = AsideName();
        try
        {
            File.Copy(FilePath, aside);
            Log.Warning($"Stored settings '{FilePath}' held {dropped.Count} value(s) the game cannot use; they were reset. " +
                        $"The original is kept as '{Path.GetFileName(aside)}'.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Stored settings '{FilePath}' held {dropped.Count} value(s) the game cannot use; they were reset. " +
                        $"The original could not be copied aside ({ex.Message}).");
        }
        foreach (var line in dropped) Log.Warning($"Stored settings: dropped {line}.");
        PlayerNotices.Post("Settings were damaged; some were reset: " + DescribeDropped(dropped) + ".");
        // The cleaned values replace the damaged file at the first flush, so the next start reads it clean.
        _dirty = true;
    }

    private static string DescribeDropped(List<string> dropped)
    {
        const int shown = 4;
        var keys = new List<string>(shown + 1);
        for (var i = 0; i < dropped.Count && i < shown; i++)
        {
            var line = dropped[i];
            var eq = line.IndexOf(" = ", StringComparison.Ordinal);
            keys.Add(eq < 0 ? line : line[..eq]);
        }
        if (dropped.Count > shown) keys.Add($"and {dropped.Count - shown} more");
        return string.Join(", ", keys);
    }

    private string AsideName()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        var aside = $"{FilePath}.corrupt-{stamp}";
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{FilePath}.corrupt-{stamp}-{n}";
        return aside;
    }

    /// <summary>Nothing of the file can be used: move it aside unread and start with defaults.</summary>
    private void Refuse(string reason)
    {
        _values.Clear();
        var aside = AsideName();
        try
        {
            if (Directory.Exists(FilePath)) Directory.Move(FilePath, aside);
            else File.Move(FilePath, aside);
            Log.Warning($"Stored settings '{FilePath}' could not be read: {reason}. " +
                        $"Kept it aside as '{Path.GetFileName(aside)}' and started with default settings.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Stored settings '{FilePath}' could not be read: {reason}; nor moved aside ({ex.Message}). " +
                      "Started with default settings.");
        }
        if (RestoreLastGood() is { } savedAt)
        {
            Log.Warning($"Stored settings were restored from '{Path.GetFileName(LastGoodPath)}', saved {savedAt}.");
            PlayerNotices.Post($"Settings could not be read ({reason}); restored the copy saved {savedAt}.");
            // Written back at the first flush, so the next start reads its own file again.
            _dirty = true;
            return;
        }
        PlayerNotices.Post($"Settings were damaged; all were reset: {reason}.");
    }

    /// <summary>The values of the last good copy when it reads cleanly; its save time (UTC) as text, else null.</summary>
    private string? RestoreLastGood()
    {
        if (DataFile.TryRead(LastGoodPath, MaxFileBytes, out var bytes, out _) != DataFileAnswer.Read) return null;
        var values = new Dictionary<string, Value>(StringComparer.Ordinal);
        if (Parse(bytes, values, _kindOf, new List<string>()) is not null || values.Count == 0) return null;
        foreach (var (key, value) in values) _values[key] = value;
        DateTime at;
        try { at = File.GetLastWriteTimeUtc(LastGoodPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "before"; }
        return at.ToString("yyyy-MM-dd HH:mm 'UTC'", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Reads the file key by key into <paramref name="into"/>; every value that cannot be used goes to
    /// <paramref name="dropped"/>. Returns null, or the byte offset where the text stops being JSON (what came
    /// before it is kept).
    /// </summary>
    private static string? Parse(byte[] bytes, Dictionary<string, Value> into, Func<string, StoredKind?>? kindOf, List<string> dropped)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        var reader = new Utf8JsonReader(span, new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                return span.Length == 0 ? "0 (the file is empty)" : "0 (not a JSON object)";
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var section = SafeString(ref reader);
                reader.Read();
                StoredKind? kind = section switch
                {
                    IntsSection => StoredKind.Int,
                    FloatsSection => StoredKind.Float,
                    TextsSection => StoredKind.Text,
                    _ => null,
                };
                if (kind is null || reader.TokenType != JsonTokenType.StartObject)
                {
                    // Sections we do not know are ignored (and not written back).
                    if (kind is not null) dropped.Add($"section '{section}' = {Shown(ref reader)} (not a JSON object)");
                    reader.Skip();
                    continue;
                }
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    var key = SafeString(ref reader);
                    reader.Read();
                    var why = ReadValue(ref reader, kind.Value, out var value);
                    if (why is null && key is null) why = "the key is not valid UTF-8";
                    if (why is null && kindOf?.Invoke(key!) is { } expected && expected != kind)
                        why = $"the game keeps {Article(expected)} there, not {Article(kind.Value)}";
                    if (why is null) into[key!] = value;
                    else dropped.Add($"'{key ?? "?"}' = {Shown(ref reader)} ({why})");
                    reader.Skip();
                }
            }
            return null;
        }
        catch (JsonException)
        {
            return reader.BytesConsumed.ToString(CultureInfo.InvariantCulture);
        }
    }

    private static string Article(StoredKind kind) => kind switch
    {
        StoredKind.Int => "a whole number",
        StoredKind.Float => "a number",
        _ => "a text",
    };

    private static string? SafeString(ref Utf8JsonReader reader)
    {
        try { return reader.GetString(); }
        catch (InvalidOperationException) { return null; }
    }

    /// <summary>The value as written in the file, short enough for a log line.</summary>
    private static string Shown(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject: return "{…}";
            case JsonTokenType.StartArray: return "[…]";
        }
        var raw = reader.HasValueSequence ? System.Buffers.BuffersExtensions.ToArray(reader.ValueSequence) : reader.ValueSpan.ToArray();
        var text = System.Text.Encoding.UTF8.GetString(raw, 0, Math.Min(raw.Length, 40));
        if (raw.Length > 40) text += "…";
        return reader.TokenType == JsonTokenType.String ? "\"" + text + "\"" : text;
    }

    /// <summary>Reads one value of <paramref name="kind"/>; null when it is usable, else why not.</summary>
    private static string? ReadValue(ref Utf8JsonReader reader, StoredKind kind, out Value value)
    {
        value = default;
        var token = reader.TokenType;
        switch (kind)
        {
            case StoredKind.Int:
                if (token == JsonTokenType.Number && reader.TryGetInt32(out var i))
                {
                    value = new Value(i);
                    return null;
                }
                return token == JsonTokenType.Number ? "not a whole number in int range" : "not a number";
            case StoredKind.Float:
                if (token == JsonTokenType.Number && reader.TryGetSingle(out var f) && float.IsFinite(f))
                {
                    value = new Value(f);
                    return null;
                }
                if (token == JsonTokenType.String)
                {
                    // JSON has no NaN or infinities; the store writes them by name.
                    switch (SafeString(ref reader))
                    {
                        case "NaN": value = new Value(float.NaN); return null;
                        case "Infinity": value = new Value(float.PositiveInfinity); return null;
                        case "-Infinity": value = new Value(float.NegativeInfinity); return null;
                    }
                }
                return token == JsonTokenType.Number ? "out of float range" : "not a number";
            default:
                if (token == JsonTokenType.String && SafeString(ref reader) is { } t)
                {
                    value = new Value(t);
                    return null;
                }
                return token == JsonTokenType.String ? "not valid UTF-8" : "not a text";
        }
    }
}
