using System.Buffers;
using System.Text.Json;

namespace BrickVolley.Engine;

// The snapshot buffers: the values as the file's bytes, made on the caller's thread without allocating once warm.
public sealed partial class StoredSettings
{
    // The snapshot's making reuses its parts: the sorted keys (made again when the keys change), one JSON writer over
    // one growing buffer, and three snapshot arrays taken in turn, none of them one the writer may still hold.
    private string[] _sortedKeys = [];
    private readonly ArrayBufferWriter<byte> _json = new(4096);
    private Utf8JsonWriter? _jsonWriter;
    private readonly byte[]?[] _snapshots = new byte[3][];
    private int _lastSnapshot = -1, _writerSnapshot = -1;

    /// <summary>
    /// The values as the file's bytes, in a reused array: the writer writes the whole array, so a snapshot shorter
    /// than its array is followed by spaces, which JSON ignores. Caller holds <see cref="_lock"/>.
    /// </summary>
    private byte[] Snapshot()
    {
        lock (_writeLock)
        {
            // Nothing pending: the writer took the last snapshot, and may still be writing it (or keep it to retry).
            if (_pendingBytes is null && _lastSnapshot >= 0) _writerSnapshot = _lastSnapshot;
        }
        // Neither the one the writer holds nor the one pending, which it may take at any moment.
        int target = 0;
        while (target == _writerSnapshot || target == _lastSnapshot) target++;
        var json = Serialize();
        var bytes = _snapshots[target];
        if (bytes is null || bytes.Length < json.Length)
        {
            // All three grow together, so none is made later at a first use; the writer keeps any old one it holds.
            for (int i = 0; i < _snapshots.Length; i++) _snapshots[i] = new byte[json.Length + json.Length / 4 + 64];
            bytes = _snapshots[target]!;
        }
        json.CopyTo(bytes);
        bytes.AsSpan(json.Length).Fill((byte)' ');
        _lastSnapshot = target;
        return bytes;
    }

    private ReadOnlySpan<byte> Serialize()
    {
        var keys = SortedKeys();
        _json.ResetWrittenCount();
        if (_jsonWriter is null) _jsonWriter = new Utf8JsonWriter(_json, new JsonWriterOptions { Indented = true });
        else _jsonWriter.Reset(_json);
        var json = _jsonWriter;
        json.WriteStartObject();
        json.WriteStartObject(IntsSection);
        for (int i = 0; i < keys.Length; i++)
            if (_values[keys[i]] is { Kind: Kind.Int } v) json.WriteNumber(keys[i], v.Int);
        json.WriteEndObject();
        json.WriteStartObject(FloatsSection);
        for (int i = 0; i < keys.Length; i++)
        {
            if (_values[keys[i]] is not { Kind: Kind.Float } v) continue;
            // JSON has no NaN or infinities; store them by name as .NET spells them.
            if (float.IsFinite(v.Float)) json.WriteNumber(keys[i], v.Float);
            else json.WriteString(keys[i], float.IsNaN(v.Float) ? "NaN" : v.Float > 0 ? "Infinity" : "-Infinity");
        }
        json.WriteEndObject();
        json.WriteStartObject(TextsSection);
        for (int i = 0; i < keys.Length; i++)
            if (_values[keys[i]] is { Kind: Kind.Text } v) json.WriteString(keys[i], v.TextSpan);
        json.WriteEndObject();
        json.WriteEndObject();
        json.Flush();
        return _json.WrittenSpan;
    }

    /// <summary>The keys in ordinal order; sorted again only when a key came or went since the last time.</summary>
    private string[] SortedKeys()
    {
        bool same = _sortedKeys.Length == _values.Count;
        for (int i = 0; same && i < _sortedKeys.Length; i++) same = _values.ContainsKey(_sortedKeys[i]);
        if (same) return _sortedKeys;
        var keys = new string[_values.Count];
        _values.Keys.CopyTo(keys, 0);
        Array.Sort(keys, StringComparer.Ordinal);
        return _sortedKeys = keys;
    }
}
