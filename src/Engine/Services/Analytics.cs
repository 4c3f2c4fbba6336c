using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace BrickVolley.Engine;

/// <summary>The engine's custom-event service: an event name with an optional map of parameters.</summary>
public interface IAnalytics
{
    void CustomEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null);
}

/// <summary>Analytics that go nowhere (no data folder, tools that do not record).</summary>
public sealed class NullAnalytics : IAnalytics
{
    public static readonly NullAnalytics Instance = new();
    public void CustomEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null) { }
}

/// <summary>Keeps events in memory, in order: the tests' double and the simulator's record.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    public List<(string Name, Dictionary<string, object?> Parameters)> Events { get; } = new();

    public void CustomEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null) =>
        Events.Add((name, parameters is null ? new() : new Dictionary<string, object?>(parameters)));

    public IEnumerable<string> Names => Events.Select(e => e.Name);
}

/// <summary>
/// Analytics on the desktop: every event becomes one JSON line {"time", "source", "name", "parameters", "id"}
/// appended to an event log in the data folder. "time" is UTC in ISO 8601 with a "Z" ("2026-12-24T06:30:00.0000000Z");
/// "source" says which analytics path sent it: <see cref="EngineSource"/> for the engine's custom events, another
/// name (the app-services SDK's) through <see cref="Write"/>; "id" is the event's own random id, the same however
/// often the event is sent on, so a collector can drop a copy. The line is formatted on the caller's thread and
/// written by a background writer, so the frame loop never waits on the disk.
/// <para>
/// Past <see cref="MaxFileBytes"/> the log is rotated like the game's log: the file becomes "events.N.jsonl" (N one
/// more than the newest such file) and a new one is started. Of the rotated files the newest is kept, and any
/// older one that <see cref="StillNeeded"/> claims (an export that has not shipped it yet), up to
/// <see cref="MaxRotatedFiles"/>.
/// </para>
/// </summary>
public sealed class EventLogAnalytics : IAnalytics, IDisposable
{
    public const long MaxFileBytes = 1024 * 1024;
    /// <summary>Rotated files kept at most, however much is unshipped: a collector away for weeks costs a bounded disk.</summary>
    public const int MaxRotatedFiles = 16;

    readonly BlockingCollection<string> _lines = new(new ConcurrentQueue<string>(), 4096);
    readonly Thread _writer;
    readonly string _path;
    readonly Func<DateTimeOffset> _clock;
    readonly long _maxFileBytes;

    /// <param name="path">The event log file.</param>
    /// <param name="clock">The events' time; the system clock by default.</param>
    /// <param name="maxFileBytes">Size past which the file is rotated (tests give a small one).</param>
    public EventLogAnalytics(string path, Func<DateTimeOffset>? clock = null, long maxFileBytes = MaxFileBytes)
    {
        _path = Path.GetFullPath(path);
        _clock = clock ?? (() => DateTimeOffset.UtcNow);
        _maxFileBytes = maxFileBytes;
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "event-log" };
        _writer.Start();
    }

    /// <summary>Held while the log is rotated; a reader of the files takes it so no file is renamed under it.</summary>
    public object RotationLock { get; } = new();

    /// <summary>
    /// Whether a rotated file (by path) must still be kept; asked under <see cref="RotationLock"/>. Unset: only the
    /// newest rotated file is kept.
    /// </summary>
    public Func<string, bool>? StillNeeded { get; set; }

    /// <summary>Raised on the writer thread, under <see cref="RotationLock"/>, with the path the current file was renamed to.</summary>
    public event Action<string>? Rotated;

    /// <summary>Raised on the writer thread after new lines reached the disk.</summary>
    public event Action? Written;

    /// <summary>The rotated files, oldest first, then the current one: every event still on disk, in order.</summary>
    public List<string> Files()
    {
        var files = Rotations();
        files.Add(_path);
        return files;
    }

    List<string> Rotations()
    {
        var dir = Path.GetDirectoryName(_path)!;
        var stem = Path.GetFileNameWithoutExtension(_path);
        var ext = Path.GetExtension(_path);
        var found = new List<(long N, string Path)>();
        foreach (var f in Directory.EnumerateFiles(dir, stem + ".*" + ext))
        {
            var middle = Path.GetFileName(f)[(stem.Length + 1)..^ext.Length];
            if (middle.Length is > 0 and < 19 && middle.All(char.IsAsciiDigit)) found.Add((long.Parse(middle, CultureInfo.InvariantCulture), f));
        }
        found.Sort((a, b) => a.N.CompareTo(b.N));
        return found.ConvertAll(f => f.Path);
    }

    /// <summary>The number of a rotated file ("events.12.jsonl": 12); the current file counts as after every one.</summary>
    public long Order(string file)
    {
        if (string.Equals(Path.GetFullPath(file), _path, StringComparison.Ordinal)) return long.MaxValue;
        var name = Path.GetFileNameWithoutExtension(file);
        int dot = name.LastIndexOf('.');
        return dot > 0 && long.TryParse(name[(dot + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out long n) ? n : -1;
    }

    /// <summary>The source of the engine's own custom events.</summary>
    public const string EngineSource = "engine";

    /// <summary>Path of the event log file.</summary>
    public string FilePath => _path;

    public void CustomEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null) => Write(EngineSource, name, parameters);

    /// <summary>Appends one event sent by <paramref name="source"/>; any thread.</summary>
    public void Write(string source, string name, IReadOnlyDictionary<string, object?>? parameters = null)
    {
        var line = Format(_clock(), source, name, parameters, Guid.NewGuid().ToString("N"));
        // A full queue means the disk is stuck: drop the event rather than stall the game.
        if (!_lines.TryAdd(line)) Log.Warning($"Event log is backed up; event '{name}' dropped.");
    }

    /// <summary>One event as its JSON line.</summary>
    public static string Format(DateTimeOffset time, string source, string name, IReadOnlyDictionary<string, object?>? parameters, string? id = null)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            // UTC with "Z" also keeps the writer from escaping the "+" of an offset into "\u002B".
            w.WriteString("time", time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("source", source);
            w.WriteString("name", name);
            w.WriteStartObject("parameters");
            if (parameters is not null)
                foreach (var (key, value) in parameters)
                {
                    w.WritePropertyName(key);
                    WriteValue(w, value);
                }
            w.WriteEndObject();
            if (id is not null) w.WriteString("id", id);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            // JSON has no NaN or infinity: such a value (a 0 / 0 ratio, say) is written as null, never thrown at the caller.
            case float f when !float.IsFinite(f): w.WriteNullValue(); break;
            case double d when !double.IsFinite(d): w.WriteNullValue(); break;
            case float f: w.WriteNumberValue(f); break;
            case double d: w.WriteNumberValue(d); break;
            default: w.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }

    /// <summary>Waits until every event so far is on disk.</summary>
    public void Flush()
    {
        var done = new ManualResetEventSlim();
        _flushes.Enqueue(done);
        _lines.Add("");
        done.Wait(TimeSpan.FromSeconds(5));
    }

    readonly ConcurrentQueue<ManualResetEventSlim> _flushes = new();

    void WriteLoop()
    {
        FileStream? stream = null;
        StreamWriter? writer = null;
        try
        {
            stream = DataFile.OpenAppend(_path, "The event log");
            writer = new StreamWriter(stream, new UTF8Encoding(false));
            long size = stream.Length;
            foreach (var line in _lines.GetConsumingEnumerable())
            {
                if (line.Length > 0)
                {
                    long bytes = Encoding.UTF8.GetByteCount(line) + 1;
                    if (size > 0 && size + bytes > _maxFileBytes)
                    {
                        writer.Dispose();
                        Rotate();
                        stream = DataFile.OpenAppend(_path, "The event log");
                        writer = new StreamWriter(stream, new UTF8Encoding(false));
                        size = stream.Length;
                    }
                    // One "\n" on every system: readers split on it.
                    writer.Write(line);
                    writer.Write('\n');
                    size += bytes;
                }
                if (_lines.Count == 0 || line.Length == 0)
                {
                    writer.Flush();
                    Guarded(Written);
                    while (_flushes.TryDequeue(out var f)) f.Set();
                }
            }
        }
        catch (Exception e)
        {
            Log.Error($"Event log '{_path}' cannot be written; events from now on are lost.", e);
            while (_flushes.TryDequeue(out var f)) f.Set();
        }
        finally
        {
            try { writer?.Dispose(); }
            catch (IOException) { }
        }
    }

    void Rotate()
    {
        lock (RotationLock)
        {
            var rotated = Rotations();
            long next = rotated.Count == 0 ? 1 : Order(rotated[^1]) + 1;
            var target = Path.Combine(Path.GetDirectoryName(_path)!,
                Path.GetFileNameWithoutExtension(_path) + "." + next.ToString(CultureInfo.InvariantCulture) + Path.GetExtension(_path));
            DataFile.Prepare(target, "A rotated event log");
            File.Move(_path, target);
            try { Rotated?.Invoke(target); }
            catch (Exception e) { Log.Error("An event log rotation listener failed.", e); }
            Prune();
        }
    }

    /// <summary>
    /// Removes the rotated files no longer needed: the newest stays, like the game log's previous file; older ones
    /// while <see cref="StillNeeded"/> claims them, up to <see cref="MaxRotatedFiles"/>. Any thread.
    /// </summary>
    public void Prune()
    {
        lock (RotationLock)
        {
            var rotated = Rotations();
            int dropped = 0;
            for (int i = 0; i < rotated.Count - 1; i++)
            {
                bool needed = StillNeeded?.Invoke(rotated[i]) ?? false;
                if (needed && rotated.Count - i <= MaxRotatedFiles) continue;
                if (needed) dropped++;
                try { File.Delete(rotated[i]); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Old event log '{rotated[i]}' could not be removed: {e.Message}"); }
            }
            if (dropped > 0)
                Log.Warning($"The event log kept {MaxRotatedFiles} files the export has not shipped; the oldest {dropped} went unshipped.");
        }
    }

    static void Guarded(Action? handler)
    {
        try { handler?.Invoke(); }
        catch (Exception e) { Log.Error("An event log listener failed.", e); }
    }

    public void Dispose()
    {
        _lines.CompleteAdding();
        _writer.Join(TimeSpan.FromSeconds(5));
        while (_flushes.TryDequeue(out var f)) f.Set();
    }
}
