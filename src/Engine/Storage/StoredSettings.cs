using System.Buffers;
using System.Diagnostics;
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
/// <para>Each write is atomic and durable: the snapshot goes to a temporary file in the same folder named with the
/// process id, is forced to disk, renamed over the old file, and then the folder's entry is forced to disk too. A
/// process killed (or a power cut) at any moment leaves a file holding either the old or the new values. A write
/// that fails (a read-only or full disk) is logged, the player is told once through <see cref="PlayerNotices"/>,
/// and the writer tries again every few seconds until it succeeds.</para>
/// <para>Reading is lenient, one key at a time: a byte-order mark, comments and trailing commas are accepted, and
/// a value of the wrong kind (a fraction where an int belongs, a number out of range, a kind the game does not keep
/// under that key) drops only that key, logged with its value. When anything was dropped the original is copied
/// aside to <c>settings.json.corrupt-&lt;UTC time&gt;</c> and the player is told. A file that cannot be read at all,
/// is not a regular file (a FIFO, a folder) or is larger than <see cref="MaxFileBytes"/> is moved aside unread and
/// the store starts with defaults.</para>
/// <para>Call <see cref="Dispose"/> (or <see cref="Save"/>) on quit; a normal process exit also writes
/// whatever is still dirty. Safe to use from several threads, though the game uses it from the main thread.</para>
/// </remarks>
public sealed class StoredSettings : IDisposable
{
    /// <summary>Name of the settings file in the data folder unless another is given.</summary>
    public const string DefaultFileName = "settings.json";

    /// <summary>Largest settings file read; a bigger one is not ours and is moved aside unread.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>Seconds between tries after a write failed.</summary>
    internal static double RetrySeconds = 2;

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
        public readonly CharBuffer? Cell;

        public Value(int value) { Kind = Kind.Int; Int = value; Float = 0; Text = null; Cell = null; }
        public Value(float value) { Kind = Kind.Float; Int = 0; Float = value; Text = null; Cell = null; }
        public Value(string value) { Kind = Kind.Text; Int = 0; Float = 0; Text = value; Cell = null; }
        public Value(CharBuffer cell) { Kind = Kind.Text; Int = 0; Float = 0; Text = null; Cell = cell; }

        public ReadOnlySpan<char> TextSpan => Cell is not null ? Cell.Span : Text.AsSpan();

        public bool SameAs(in Value other) => Kind == other.Kind && other.Kind switch
        {
            Kind.Int => Int == other.Int,
            // Bitwise, so that NaN counts as unchanged and 0f to -0f as a change.
            Kind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
            _ => TextSpan.SequenceEqual(other.TextSpan),
        };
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
    private readonly string _folder;
    private readonly Func<string, StoredKind?>? _kindOf;
    private long _writes;
    private long _writeTicks;
    private long _maxWriteTicks;
    private bool _folderSyncWarned;
    private long _failedWrites;

    /// <summary>Full path of the settings file.</summary>
    public string FilePath { get; }

    /// <summary>True when values changed since the last snapshot was taken for writing.</summary>
    public bool IsDirty => _dirty;

    /// <summary>Keys dropped while loading, each as <c>key = value (why)</c>; empty when the file was sound.</summary>
    public IReadOnlyList<string> DroppedOnLoad { get; private set; } = [];

    /// <summary>Writes that failed so far (each retry counts); the values stayed in memory.</summary>
    public long FailedWrites => Interlocked.Read(ref _failedWrites);

    /// <summary>Finished writes so far, their total and their longest duration (with both syncs to disk).</summary>
    public (long Writes, TimeSpan Total, TimeSpan Longest) WriteTimes
    {
        get
        {
            lock (_writeLock) return (_writes, TimeSpan.FromTicks(_writeTicks), TimeSpan.FromTicks(_maxWriteTicks));
        }
    }

    /// <summary>
    /// Opens the store kept in <paramref name="folder"/> (created if needed) and loads it. A missing file
    /// means an empty store; what cannot be read is dropped, logged and kept aside (see the remarks).
    /// </summary>
    /// <param name="folder">The data folder.</param>
    /// <param name="fileName">The settings file's name in it.</param>
    /// <param name="kindOf">The kind a key must hold, or null for a key of any kind: a value of another kind in
    /// the file is dropped on load rather than left to read as absent.</param>
    public StoredSettings(string folder, string fileName = DefaultFileName, Func<string, StoredKind?>? kindOf = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        if (Path.GetFileName(fileName) != fileName)
            throw new ArgumentException($"Settings file name '{fileName}' must be a plain file name.", nameof(fileName));
        Directory.CreateDirectory(folder);
        _folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(_folder, fileName);
        _kindOf = kindOf;
        AtomicFile.RemoveStaleTempFiles(FilePath);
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
        lock (_lock) return v.Cell.ToString();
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
            var cell = found && old.Cell is not null ? old.Cell : new CharBuffer();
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
        return WaitForWrite(version, SaveWaitLimit);
    }

    /// <summary>
    /// As <see cref="Save"/>, but waits for the disk however long it takes: for tools that must know the values are
    /// written before they go on (never the frame loop).
    /// </summary>
    public bool SaveAndWait()
    {
        long version;
        lock (_lock)
        {
            ThrowIfDisposed();
            version = Submit();
        }
        return WaitForWrite(version);
    }

    /// <summary>
    /// How long <see cref="Save"/> waits for the disk: the frame loop calls it, so a stalled disk must not freeze the
    /// game. Past it the write goes on in the background and <see cref="Save"/> answers false.
    /// </summary>
    public static readonly TimeSpan SaveWaitLimit = TimeSpan.FromSeconds(2);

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

    private bool WaitForWrite(long version, TimeSpan? limit = null)
    {
        long deadline = limit is { } l ? Environment.TickCount64 + (long)l.TotalMilliseconds : long.MaxValue;
        lock (_writeLock)
        {
            while (_writtenVersion < version)
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0)
                {
                    Log.Warning($"Settings: the disk has not taken the save after {limit!.Value.TotalSeconds:0} s; it goes on in the background.");
                    return false;
                }
                Monitor.Wait(_writeLock, (int)Math.Min(left, int.MaxValue));
            }
            return _lastWriteOk;
        }
    }

    private void WriterLoop()
    {
        byte[]? failed = null;
        long failedVersion = 0;
        while (true)
        {
            byte[] bytes;
            long version;
            lock (_writeLock)
            {
                while (_pendingBytes is null && !_stopping)
                {
                    // After a failure, try the same values again now and then: a freed disk resumes saving.
                    if (failed is null) Monitor.Wait(_writeLock);
                    else if (!Monitor.Wait(_writeLock, TimeSpan.FromSeconds(RetrySeconds))) break;
                }
                if (_pendingBytes is not null)
                {
                    bytes = _pendingBytes;
                    version = _pendingVersion;
                    _pendingBytes = null;
                }
                else if (failed is not null && !_stopping)
                {
                    bytes = failed;
                    version = failedVersion;
                }
                else return;
            }

            var started = Stopwatch.GetTimestamp();
            var problem = WriteAtomically(bytes);
            var took = Stopwatch.GetElapsedTime(started).Ticks;

            lock (_writeLock)
            {
                if (version > _writtenVersion) _writtenVersion = version;
                _lastWriteOk = problem is null;
                if (problem is null)
                {
                    _writes++;
                    _writeTicks += took;
                    if (took > _maxWriteTicks) _maxWriteTicks = took;
                }
                Monitor.PulseAll(_writeLock);
            }

            if (problem is null)
            {
                if (failed is not null) Log.Info($"Stored settings are saved to '{FilePath}' again.");
                failed = null;
            }
            else
            {
                Interlocked.Increment(ref _failedWrites);
                if (failed is null) PlayerNotices.Post($"Progress can't be saved: {problem}. The game keeps trying.");
                failed = bytes;
                failedVersion = version;
            }
        }
    }

    /// <summary>Writes <paramref name="bytes"/> as the file; null when it worked, else a short reason for the player.</summary>
    private string? WriteAtomically(byte[] bytes)
    {
        try
        {
            // The file is already whole and in place when the folder sync fails, so that is only worth one line in
            // the log.
            var error = AtomicFile.Write(FilePath, bytes);
            if (error != 0 && !_folderSyncWarned)
            {
                _folderSyncWarned = true;
                Log.Warning($"The data folder '{_folder}' cannot be synced to disk (error {error}); a power cut may lose the last save.");
            }
            return null;
        }
        catch (Exception ex)
        {
            // Said once per run of failures; the retries that follow fail the same way.
            if (_lastWriteOk)
                Log.Error($"Stored settings could not be written to '{FilePath}' ({ex.GetType().Name}: {ex.Message}); the values are kept in memory and tried again every {RetrySeconds:0.#} s.");
            return Reason(ex);
        }
    }

    /// <summary>What a player can act on, without a path or a stack.</summary>
    private string Reason(Exception ex) => ex switch
    {
        IOException { HResult: 28 } => "the disk is full",
        IOException { HResult: 30 } or UnauthorizedAccessException => "the data folder is read-only",
        _ when Directory.Exists(FilePath) => $"'{Path.GetFileName(FilePath)}' is a folder",
        _ => ex.Message,
    };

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
        var name = Path.GetFileName(FilePath);
        if (Directory.Exists(FilePath))
        {
            Refuse($"'{name}' is a folder, not a file");
            return;
        }
        if (!File.Exists(FilePath)) return;

        byte[] bytes;
        try
        {
            // Opened without waiting, so a FIFO left in its place answers at once instead of hanging the game.
            using var stream = Posix.OpenReadNoWait(FilePath);
            if (!stream.CanSeek)
            {
                stream.Dispose();
                Refuse($"'{name}' is not a regular file");
                return;
            }
            var length = stream.Length;
            if (length > MaxFileBytes)
            {
                stream.Dispose();
                Refuse($"'{name}' is {length / (1024 * 1024)} MiB, more than the {MaxFileBytes / (1024 * 1024)} MiB settings may take");
                return;
            }
            bytes = new byte[length];
            stream.ReadExactly(bytes);
        }
        catch (FileNotFoundException)
        {
            return;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Refuse($"'{name}' could not be read ({ex.Message})");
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
        PlayerNotices.Post($"Settings were damaged; all were reset: {reason}.");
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

/// <summary>The kinds of value a <see cref="StoredSettings"/> keeps.</summary>
public enum StoredKind
{
    Int,
    Float,
    Text,
}
