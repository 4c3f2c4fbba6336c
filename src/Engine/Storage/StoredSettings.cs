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
public sealed partial class StoredSettings : IDisposable
{
    /// <summary>Name of the settings file in the data folder unless another is given.</summary>
    public const string DefaultFileName = "settings.json";

    /// <summary>Suffix of the copy of the last file written whole, from which a start recovers when the file itself
    /// cannot be read at all.</summary>
    public const string LastGoodSuffix = ".last-good";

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

    private readonly string _folder;
    private readonly Func<string, StoredKind?>? _kindOf;

    /// <summary>Full path of the settings file.</summary>
    public string FilePath { get; }

    /// <summary>Full path of the copy of the last good save.</summary>
    public string LastGoodPath => FilePath + LastGoodSuffix;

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
}

/// <summary>The kinds of value a <see cref="StoredSettings"/> keeps.</summary>
public enum StoredKind
{
    Int,
    Float,
    Text,
}
