using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace BrickVolley.Engine;

/// <summary>
/// A small typed store of int, float and text values by key, kept in one JSON file in the data folder.
/// </summary>
/// <remarks>
/// <para>Reads never touch the disk: an absent key reads 0, 0f or the empty text (or the given default), and a
/// key holding another type reads as absent. Types stay distinct in the file (<c>ints</c>, <c>floats</c>,
/// <c>texts</c>).</para>
/// <para>Writing: a change marks the store dirty. <see cref="FlushIfDirty"/>, called by the runtime at the end
/// of each frame, snapshots the values on the calling thread (the store is small) and hands the snapshot to
/// one background writer thread, so the frame never waits on the disk. The writer always writes the newest
/// snapshot it has; an older one still waiting is dropped, since the newer one holds its values.
/// <see cref="Save"/> does the same and then waits for that write to finish, so it writes through at once.</para>
/// <para>Each write is atomic: the snapshot goes to a temporary file in the same folder, is flushed to disk,
/// then renamed over the old file. A process killed at any moment leaves a file holding either the old or the
/// new values. A file that cannot be read is renamed aside to <c>settings.json.corrupt-&lt;UTC time&gt;</c>,
/// logged, and the store starts with defaults.</para>
/// <para>Call <see cref="Dispose"/> (or <see cref="Save"/>) on quit; a normal process exit also writes
/// whatever is still dirty. Safe to use from several threads, though the game uses it from the main thread.</para>
/// </remarks>
public sealed class StoredSettings : IDisposable
{
    /// <summary>Name of the settings file in the data folder unless another is given.</summary>
    public const string DefaultFileName = "settings.json";

    private const string IntsSection = "ints";
    private const string FloatsSection = "floats";
    private const string TextsSection = "texts";

    private enum Kind : byte { Int, Float, Text }

    private readonly struct Value
    {
        public readonly Kind Kind;
        public readonly int Int;
        public readonly float Float;
        public readonly string? Text;
        /// <summary>A text set from characters rather than a string (<see cref="SetText(string, ReadOnlySpan{char})"/>).</summary>
        public readonly TextCell? Cell;

        public Value(int value) { Kind = Kind.Int; Int = value; Float = 0; Text = null; Cell = null; }
        public Value(float value) { Kind = Kind.Float; Int = 0; Float = value; Text = null; Cell = null; }
        public Value(string value) { Kind = Kind.Text; Int = 0; Float = 0; Text = value; Cell = null; }
        public Value(TextCell cell) { Kind = Kind.Text; Int = 0; Float = 0; Text = null; Cell = cell; }

        public ReadOnlySpan<char> TextSpan => Cell is not null ? Cell.Span : Text.AsSpan();

        public bool SameAs(in Value other) => Kind == other.Kind && other.Kind switch
        {
            Kind.Int => Int == other.Int,
            // Bitwise, so that NaN counts as unchanged and 0f to -0f as a change.
            Kind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
            _ => TextSpan.SequenceEqual(other.TextSpan),
        };
    }

    /// <summary>
    /// The characters of a text value kept for reuse: a value rewritten often (the saved board after every turn) is
    /// copied into it instead of becoming a new string each time; the string is made only when the text is read.
    /// </summary>
    private sealed class TextCell
    {
        private char[] _chars = new char[256];
        private int _length;
        private string? _text;

        public ReadOnlySpan<char> Span => _chars.AsSpan(0, _length);

        public void Set(ReadOnlySpan<char> value)
        {
            if (_chars.Length < value.Length) _chars = new char[Math.Max(value.Length, _chars.Length * 2)];
            value.CopyTo(_chars);
            _length = value.Length;
            _text = null;
        }

        public string Text => _text ??= new string(Span);
    }

    private readonly object _lock = new();
    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    private volatile bool _dirty;
    private long _snapshotVersion;
    private bool _disposed;

    // Hand-over to the writer thread. Taken after _lock when both are held; the writer never takes _lock.
    private readonly object _writeLock = new();
    private byte[]? _pendingBytes;
    private long _pendingVersion;
    private long _writtenVersion;
    private bool _lastWriteOk = true;
    private bool _stopping;
    private Thread? _writer;
    private readonly string _tempPath;

    /// <summary>Full path of the settings file.</summary>
    public string FilePath { get; }

    /// <summary>True when values changed since the last snapshot was taken for writing.</summary>
    public bool IsDirty => _dirty;

    /// <summary>
    /// Opens the store kept in <paramref name="folder"/> (created if needed) and loads it. A missing file
    /// means an empty store; an unreadable one is kept aside and logged.
    /// </summary>
    public StoredSettings(string folder, string fileName = DefaultFileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        if (Path.GetFileName(fileName) != fileName)
            throw new ArgumentException($"Settings file name '{fileName}' must be a plain file name.", nameof(fileName));
        Directory.CreateDirectory(folder);
        FilePath = Path.Combine(Path.GetFullPath(folder), fileName);
        _tempPath = FilePath + ".tmp";
        Load();
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    /// <summary>The int stored under <paramref name="key"/>, or 0.</summary>
    public int GetInt(string key) => GetInt(key, 0);

    /// <summary>The int stored under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public int GetInt(string key, int defaultValue) =>
        TryGet(key, Kind.Int, out var v) ? v.Int : defaultValue;

    /// <summary>The float stored under <paramref name="key"/>, or 0.</summary>
    public float GetFloat(string key) => GetFloat(key, 0f);

    /// <summary>The float stored under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public float GetFloat(string key, float defaultValue) =>
        TryGet(key, Kind.Float, out var v) ? v.Float : defaultValue;

    /// <summary>The text stored under <paramref name="key"/>, or the empty text.</summary>
    public string GetText(string key) => GetText(key, string.Empty);

    /// <summary>The text stored under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public string GetText(string key, string defaultValue)
    {
        if (!TryGet(key, Kind.Text, out var v)) return defaultValue;
        if (v.Cell is null) return v.Text!;
        lock (_lock) return v.Cell.Text;
    }

    /// <summary>Stores an int under <paramref name="key"/>, replacing any value of any type.</summary>
    public void SetInt(string key, int value) => Set(key, new Value(value));

    /// <summary>Stores a float under <paramref name="key"/>, replacing any value of any type.</summary>
    public void SetFloat(string key, float value) => Set(key, new Value(value));

    /// <summary>Stores a text under <paramref name="key"/>, replacing any value of any type.</summary>
    public void SetText(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Value(value));
    }

    /// <summary>
    /// Stores the text <paramref name="value"/> under <paramref name="key"/>, replacing any value of any type. The
    /// characters are copied into a buffer the key keeps, so a text rewritten often allocates nothing.
    /// </summary>
    public void SetText(string key, ReadOnlySpan<char> value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            ThrowIfDisposed();
            bool found = _values.TryGetValue(key, out var old) && old.Kind == Kind.Text;
            if (found && old.TextSpan.SequenceEqual(value)) return;
            var cell = found && old.Cell is not null ? old.Cell : new TextCell();
            cell.Set(value);
            _values[key] = new Value(cell);
            _dirty = true;
        }
    }

    /// <summary>True when <paramref name="key"/> holds a value of any type.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock) return _values.ContainsKey(key);
    }

    /// <summary>Removes <paramref name="key"/> and its value, if present.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            ThrowIfDisposed();
            if (_values.Remove(key)) _dirty = true;
        }
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        lock (_lock)
        {
            ThrowIfDisposed();
            if (_values.Count == 0) return;
            _values.Clear();
            _dirty = true;
        }
    }

    /// <summary>
    /// When values changed, hands a snapshot to the background writer and returns without waiting.
    /// Called by the runtime at the end of each frame; does nothing and allocates nothing when clean.
    /// </summary>
    public void FlushIfDirty()
    {
        if (!_dirty) return;
        lock (_lock)
        {
            if (!_dirty || _disposed) return;
            Submit();
        }
    }

    /// <summary>Writes the current values to the file and waits until the write has finished.</summary>
    /// <returns>False when the write failed (the reason is logged); the values stay in memory.</returns>
    public bool Save()
    {
        long version;
        lock (_lock)
        {
            ThrowIfDisposed();
            version = Submit();
        }
        return WaitForWrite(version);
    }

    /// <summary>Writes whatever is still dirty, waits for it, and stops the writer thread.</summary>
    public void Dispose()
    {
        long version;
        lock (_lock)
        {
            if (_disposed) return;
            version = _dirty ? Submit() : _snapshotVersion;
            _disposed = true;
        }
        WaitForWrite(version);
        Thread? writer;
        lock (_writeLock)
        {
            _stopping = true;
            writer = _writer;
            Monitor.PulseAll(_writeLock);
        }
        writer?.Join();
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
    }

    private void OnProcessExit(object? sender, EventArgs e) => Dispose();

    private bool TryGet(string key, Kind kind, out Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            if (_values.TryGetValue(key, out value) && value.Kind == kind) return true;
        }
        value = default;
        return false;
    }

    private void Set(string key, in Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            ThrowIfDisposed();
            // Games often store the same value every frame; only a real change costs a write.
            if (_values.TryGetValue(key, out var old) && old.SameAs(value)) return;
            _values[key] = value;
            _dirty = true;
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    /// <summary>Snapshots the values and queues them for the writer. Caller holds <see cref="_lock"/>.</summary>
    private long Submit()
    {
        var bytes = Snapshot();
        _dirty = false;
        var version = ++_snapshotVersion;
        lock (_writeLock)
        {
            _pendingBytes = bytes;
            _pendingVersion = version;
            if (_writer is null)
            {
                _writer = new Thread(WriterLoop) { IsBackground = true, Name = "Settings writer" };
                _writer.Start();
            }
            Monitor.PulseAll(_writeLock);
        }
        return version;
    }

    private bool WaitForWrite(long version)
    {
        lock (_writeLock)
        {
            while (_writtenVersion < version) Monitor.Wait(_writeLock);
            return _lastWriteOk;
        }
    }

    private void WriterLoop()
    {
        while (true)
        {
            byte[] bytes;
            long version;
            lock (_writeLock)
            {
                while (_pendingBytes is null && !_stopping) Monitor.Wait(_writeLock);
                if (_pendingBytes is null) return;
                bytes = _pendingBytes;
                version = _pendingVersion;
                _pendingBytes = null;
            }

            var ok = WriteAtomically(bytes);

            lock (_writeLock)
            {
                _writtenVersion = version;
                _lastWriteOk = ok;
                Monitor.PulseAll(_writeLock);
            }
        }
    }

    private bool WriteAtomically(byte[] bytes)
    {
        try
        {
            using (var stream = new FileStream(_tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                // To the disk, not just the OS, before the rename makes it the real file.
                stream.Flush(flushToDisk: true);
            }
            File.Move(_tempPath, FilePath, overwrite: true);
            return true;
        }
        catch (Exception ex)
        {
            Log.Error($"Stored settings could not be written to '{FilePath}'; the values are kept in memory.", ex);
            return false;
        }
    }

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

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var bytes = File.ReadAllBytes(FilePath);
            Parse(bytes, _values);
        }
        catch (Exception ex)
        {
            // Whatever the reason, a file we cannot read must not stop the game starting.
            _values.Clear();
            KeepAside(ex);
        }
    }

    private void KeepAside(Exception reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        var aside = $"{FilePath}.corrupt-{stamp}";
        for (var n = 2; File.Exists(aside); n++) aside = $"{FilePath}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(FilePath, aside);
            Log.Warning($"Stored settings '{FilePath}' could not be read ({reason.Message}). " +
                        $"Kept it aside as '{Path.GetFileName(aside)}' and started with default settings.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Stored settings '{FilePath}' could not be read ({reason.Message}) nor moved aside ({ex.Message}). " +
                      "Started with default settings; the next save replaces the file.");
        }
    }

    private static void Parse(byte[] bytes, Dictionary<string, Value> into)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"expected a JSON object, found {root.ValueKind}");

        foreach (var section in root.EnumerateObject())
        {
            // Sections we do not know are ignored (and not written back).
            if (section.Name is not (IntsSection or FloatsSection or TextsSection)) continue;
            if (section.Value.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"'{section.Name}' is not a JSON object");
            foreach (var entry in section.Value.EnumerateObject())
                into[entry.Name] = section.Name switch
                {
                    IntsSection => new Value(ReadInt(entry)),
                    FloatsSection => new Value(ReadFloat(entry)),
                    _ => new Value(ReadText(entry)),
                };
        }
    }

    private static int ReadInt(JsonProperty p) =>
        p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v)
            ? v
            : throw new InvalidDataException($"int '{p.Name}' is not a whole number in int range");

    private static float ReadFloat(JsonProperty p)
    {
        if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out var v) && float.IsFinite(v)) return v;
        if (p.Value.ValueKind == JsonValueKind.String)
        {
            switch (p.Value.GetString())
            {
                case "NaN": return float.NaN;
                case "Infinity": return float.PositiveInfinity;
                case "-Infinity": return float.NegativeInfinity;
            }
        }
        throw new InvalidDataException($"float '{p.Name}' is not a number");
    }

    private static string ReadText(JsonProperty p) =>
        p.Value.ValueKind == JsonValueKind.String
            ? p.Value.GetString()!
            : throw new InvalidDataException($"text '{p.Name}' is not a string");
}
