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
/// Analytics on the desktop: every event becomes one JSON line {"time", "source", "name", "parameters"} appended to
/// an event log in the data folder. "time" is UTC in ISO 8601 with a "Z" ("2026-12-24T06:30:00.0000000Z");
/// "source" says which analytics path sent it: <see cref="EngineSource"/> for the engine's custom events, another
/// name (the app-services SDK's) through <see cref="Write"/>. The line is formatted on the caller's thread and
/// written by a background writer, so the frame loop never waits on the disk.
/// </summary>
public sealed class EventLogAnalytics : IAnalytics, IDisposable
{
    readonly BlockingCollection<string> _lines = new(new ConcurrentQueue<string>(), 4096);
    readonly Thread _writer;
    readonly string _path;
    readonly Func<DateTimeOffset> _clock;

    public EventLogAnalytics(string path, Func<DateTimeOffset>? clock = null)
    {
        _path = path;
        _clock = clock ?? (() => DateTimeOffset.UtcNow);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "event-log" };
        _writer.Start();
    }

    /// <summary>The source of the engine's own custom events.</summary>
    public const string EngineSource = "engine";

    /// <summary>Path of the event log file.</summary>
    public string FilePath => _path;

    public void CustomEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null) => Write(EngineSource, name, parameters);

    /// <summary>Appends one event sent by <paramref name="source"/>; any thread.</summary>
    public void Write(string source, string name, IReadOnlyDictionary<string, object?>? parameters = null)
    {
        var line = Format(_clock(), source, name, parameters);
        // A full queue means the disk is stuck: drop the event rather than stall the game.
        if (!_lines.TryAdd(line)) Log.Warning($"Event log is backed up; event '{name}' dropped.");
    }

    /// <summary>One event as its JSON line.</summary>
    public static string Format(DateTimeOffset time, string source, string name, IReadOnlyDictionary<string, object?>? parameters)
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
        try
        {
            using var stream = DataFile.OpenAppend(_path, "The event log");
            using var writer = new StreamWriter(stream, new UTF8Encoding(false));
            foreach (var line in _lines.GetConsumingEnumerable())
            {
                if (line.Length > 0) writer.WriteLine(line);
                if (_lines.Count == 0 || line.Length == 0)
                {
                    writer.Flush();
                    while (_flushes.TryDequeue(out var f)) f.Set();
                }
            }
        }
        catch (Exception e)
        {
            Log.Error($"Event log '{_path}' cannot be written; events from now on are lost.", e);
            while (_flushes.TryDequeue(out var f)) f.Set();
        }
    }

    public void Dispose()
    {
        _lines.CompleteAdding();
        _writer.Join(TimeSpan.FromSeconds(5));
        while (_flushes.TryDequeue(out var f)) f.Set();
    }
}
