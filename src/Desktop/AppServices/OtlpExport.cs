using System.Globalization;
using System.Net.Http.Headers;
using System.Reflection;
using System.Text;
using System.Text.Json;
using BrickVolley.Engine;

namespace BrickVolley.Desktop;

/// <summary>
/// Ships the local event log to an OpenTelemetry collector as OTLP/HTTP log records (the protocol's JSON encoding):
/// each event one record whose body is the event's name and whose attributes are "event.name", "event.source",
/// "event.id" (the event's own id, so a collector can drop a copy sent twice) and the event's parameters.
/// <para>
/// Why from the log and not through the OpenTelemetry SDK's queue: the SDK's batch processor drops a batch whose
/// export failed and drops records outright when its in-memory queue is full; its retry to disk is experimental and
/// lives in an internal options class. The event log is on disk already, so the export keeps its place in it
/// instead: the last event the collector accepted is saved in <see cref="PositionFileName"/> after every batch,
/// and shipping goes on from there after an outage and after a restart. Every event reaches the collector at least
/// once; one whose batch was sent but not acknowledged (the game quit in between) may arrive twice, with one id.
/// </para>
/// <para>
/// A background thread reads and sends, so the frame loop never waits on the network; a failed batch is tried
/// again after 1 s doubling to 60 s. The only identifier sent is the game's random install id (as
/// service.instance.id), without host, process or user details. An outage costs one log line. With the player's
/// usage-data switch off (<see cref="Sending"/>) nothing is sent and the place moves past what is written meanwhile,
/// so those events are never sent later.
/// </para>
/// </summary>
internal sealed class OtlpExport : IDisposable
{
    public const string PositionFileName = "events.shipped";
    public const int MaxBatch = 256;
    const int MaxBatchBytes = 512 * 1024;
    const int RequestTimeoutMs = 5000;
    static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(1);
    static readonly TimeSpan LastRetry = TimeSpan.FromSeconds(60);

    readonly Uri _url;
    readonly EventLogAnalytics _log;
    readonly string _positionPath;
    readonly HttpClient _http;
    readonly byte[] _resource;
    readonly Thread _thread;
    readonly AutoResetEvent _wake = new(false);
    // Flush asks by number; the thread answers with the number current when it last found nothing more to send.
    long _asked, _answered;
    readonly object _answer = new();
    readonly CancellationTokenSource _stop = new();
    readonly object _lock = new();
    // The place: the file, the offset just past the last event the collector took, and that event's id.
    string _file;
    long _offset;
    string _lastId = "";
    // Files renamed by the log since the current batch was read, oldest first.
    readonly List<string> _renamedSinceRead = new();
    volatile bool _sending = true;
    int _down;
    long _sent, _batches, _failures;

    /// <param name="logsUrl">The collector's logs receiver (see <see cref="ServiceEndpoints.CollectorLogsUrl"/>).</param>
    /// <param name="installId">The game's random install id.</param>
    /// <param name="log">The event log to ship; its folder keeps the place.</param>
    /// <param name="headers">Request headers for a collector that wants a key, as <see cref="ServiceEndpoints.OtelHeaders"/> gives them.</param>
    public OtlpExport(Uri logsUrl, string installId, EventLogAnalytics log, string? headers = null)
    {
        _url = logsUrl;
        _log = log;
        _positionPath = Path.Combine(Path.GetDirectoryName(log.FilePath)!, PositionFileName);
        Where = logsUrl.GetLeftPart(UriPartial.Authority);
        var version = typeof(OtlpExport).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "";
        _resource = Resource(installId, version);
        _http = new HttpClient(new SocketsHttpHandler
        {
            ConnectTimeout = TimeSpan.FromSeconds(3),
            AllowAutoRedirect = false,
            UseProxy = false,
        })
        { Timeout = TimeSpan.FromMilliseconds(RequestTimeoutMs) };
        foreach (var (name, value) in Headers(headers)) _http.DefaultRequestHeaders.TryAddWithoutValidation(name, value);

        lock (_log.RotationLock)
        {
            _file = _log.FilePath;
            LoadPosition();
            _log.Rotated += OnRotated;
            _log.StillNeeded = path => _log.Order(path) >= _log.Order(CurrentFile);
        }
        _log.Written += Wake;
        _thread = new Thread(Run) { IsBackground = true, Name = "otlp-export" };
        _thread.Start();
        Log.Info($"Analytics are also exported to the collector at {Where}.");
    }

    /// <summary>Scheme, host and port of the collector (no path, no key).</summary>
    public string Where { get; }

    /// <summary>Events the collector has acknowledged, batches sent, and failed attempts, in this run.</summary>
    public (long Events, long Batches, long Failures) Counts => (Interlocked.Read(ref _sent), Interlocked.Read(ref _batches), Interlocked.Read(ref _failures));

    /// <summary>The player's usage-data switch: while false nothing is sent, and what is written meanwhile never will be.</summary>
    public bool Sending
    {
        get => _sending;
        set
        {
            _sending = value;
            Wake();
        }
    }

    string CurrentFile
    {
        get { lock (_lock) return _file; }
    }

    /// <summary>Tries at once, cutting a pause after a failure short (new events, a switch, a test).</summary>
    public void Wake() => _wake.Set();

    /// <summary>Waits until everything written so far has been sent; false when it did not happen in time.</summary>
    public bool Flush(int timeoutMs)
    {
        _log.Flush();
        long mine = Interlocked.Increment(ref _asked);
        Wake();
        var until = Environment.TickCount64 + timeoutMs;
        lock (_answer)
        {
            while (_answered < mine)
            {
                long left = until - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(_answer, (int)left);
            }
        }
        return true;
    }

    // Under the log's rotation lock: the file in use may just have been renamed.
    void OnRotated(string renamedTo)
    {
        lock (_lock)
        {
            _renamedSinceRead.Add(renamedTo);
            if (string.Equals(_file, _log.FilePath, StringComparison.Ordinal)) _file = renamedTo;
        }
        SavePosition();
    }

    void Run()
    {
        var pause = FirstRetry;
        while (!_stop.IsCancellationRequested)
        {
            long asked = Interlocked.Read(ref _asked);
            Batch batch;
            try { batch = ReadBatch(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The event log cannot be read for the export: {e.Message}");
                if (!WaitFor(LastRetry)) break;
                continue;
            }
            if (batch.Lines.Count == 0 && !batch.Moved)
            {
                lock (_answer)
                {
                    _answered = Math.Max(_answered, asked);
                    Monitor.PulseAll(_answer);
                }
                // New lines wake it; the timeout catches a wake-up lost to a race.
                if (!WaitFor(TimeSpan.FromSeconds(5))) break;
                continue;
            }
            bool done = batch.Lines.Count == 0 || !_sending || Send(batch);
            if (done)
            {
                Commit(batch);
                pause = FirstRetry;
                continue;
            }
            Interlocked.Increment(ref _failures);
            if (!WaitFor(pause)) break;
            pause = pause * 2 > LastRetry ? LastRetry : pause * 2;
        }
    }

    bool WaitFor(TimeSpan pause) => WaitHandle.WaitAny([_wake, _stop.Token.WaitHandle], pause) != 1;

    sealed record Batch(string File, long End, string LastId, List<JsonElement> Lines, bool Moved);

    /// <summary>Up to <see cref="MaxBatch"/> whole lines after the place; at the end of a rotated file, the next file.</summary>
    Batch ReadBatch()
    {
        lock (_log.RotationLock)
        {
            string file;
            long offset;
            string lastId;
            lock (_lock)
            {
                file = _file;
                offset = _offset;
                lastId = _lastId;
                _renamedSinceRead.Clear();
            }
            var lines = new List<JsonElement>();
            long end = offset;
            using (var stream = DataFile.OpenShared(file))
            if (stream is not null)
            {
                if (offset > stream.Length) offset = end = 0; // not the file the place was taken in
                stream.Seek(offset, SeekOrigin.Begin);
                var buffer = new byte[(int)Math.Min(MaxBatchBytes, stream.Length - offset)];
                int read = stream.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
                int start = 0;
                for (int i = 0; i < read && lines.Count < MaxBatch; i++)
                {
                    if (buffer[i] != (byte)'\n') continue;
                    var line = buffer.AsSpan(start, i - start);
                    start = i + 1;
                    end = offset + start;
                    if (line.IsEmpty) continue;
                    try
                    {
                        using var doc = JsonDocument.Parse(line.ToArray());
                        var e = doc.RootElement.Clone();
                        lines.Add(e);
                        if (e.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.String) lastId = id.GetString() ?? lastId;
                    }
                    catch (JsonException) { } // a torn line from a crash: nothing to send
                }
                // A line longer than a whole batch can never be sent: step over it.
                if (lines.Count == 0 && read == buffer.Length && buffer.Length == MaxBatchBytes && start == 0) end = offset + read;
            }
            if (lines.Count > 0 || end != offset) return new Batch(file, end, lastId, lines, false);
            // At the end of a rotated file: on to the next one.
            var files = _log.Files();
            int at = files.FindIndex(f => string.Equals(f, file, StringComparison.Ordinal));
            if (at >= 0 && at < files.Count - 1) return new Batch(files[at + 1], 0, lastId, lines, true);
            if (at < 0 && files.Count > 0 && _log.Order(file) < _log.Order(files[0])) return new Batch(files[0], 0, lastId, lines, true);
            return new Batch(file, offset, lastId, lines, false);
        }
    }

    void Commit(Batch batch)
    {
        lock (_lock)
        {
            // The file read was renamed while the batch was on its way: the place moves with it.
            _file = string.Equals(batch.File, _log.FilePath, StringComparison.Ordinal) && _renamedSinceRead.Count > 0 ? _renamedSinceRead[0] : batch.File;
            _offset = batch.End;
            _lastId = batch.LastId;
        }
        SavePosition();
        // Past a rotated file: it may go now rather than at the next rotation.
        if (batch.Moved) _log.Prune();
    }

    bool Send(Batch batch)
    {
        try
        {
            using var content = new ByteArrayContent(Body(batch.Lines));
            content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            using var response = _http.PostAsync(_url, content, _stop.Token).GetAwaiter().GetResult();
            int status = (int)response.StatusCode;
            if (response.IsSuccessStatusCode)
            {
                if (Interlocked.Exchange(ref _down, 0) == 1) Log.Info($"Analytics export to the collector at {Where} works again.");
                Interlocked.Add(ref _sent, batch.Lines.Count);
                Interlocked.Increment(ref _batches);
                return true;
            }
            // The collector says these records will never do (malformed, too large): sending them again would stop
            // every later one.
            if (status is 400 or 413)
            {
                Log.Warning($"The collector at {Where} refused {batch.Lines.Count} events for good (HTTP {status}); they stay in the local event log only.");
                return true;
            }
            Failed("HTTP " + status);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
        {
            if (_stop.IsCancellationRequested) return false;
            Failed(e is OperationCanceledException ? "timed out" : e.GetBaseException().Message);
        }
        return false;
    }

    void Failed(string why)
    {
        if (Interlocked.Exchange(ref _down, 1) == 0)
            Log.Warning($"Analytics export to the collector at {Where} failed ({why}); events stay in the local event log and are sent when it is back.");
    }

    // ---- the saved place ----

    void SavePosition()
    {
        string file;
        long offset;
        string id;
        lock (_lock) (file, offset, id) = (_file, _offset, _lastId);
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("file", Path.GetFileName(file));
            w.WriteNumber("offset", offset);
            w.WriteString("id", id);
            w.WriteEndObject();
        }
        try { DataFile.Write(_positionPath, buffer.ToArray(), "The export's place in the event log"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The export's place in the event log could not be saved ({e.Message}); after a restart some events may be sent again.");
        }
    }

    /// <summary>
    /// The saved place, checked against the files: it must name a file that is there and end just after the event
    /// it names. Else that event is looked for in every file; not found, shipping starts at the oldest file (sending
    /// some events twice rather than none). Without any saved place (the first start with a collector), shipping
    /// starts at the end: what was played before stays on this computer.
    /// </summary>
    void LoadPosition()
    {
        var text = DataFile.ReadText(_positionPath, 4096, "The export's place in the event log");
        var files = _log.Files();
        if (text is null)
        {
            _file = files[^1];
            using (var stream = DataFile.OpenShared(_file)) _offset = stream?.Length ?? 0;
            _lastId = "";
            SavePosition();
            return;
        }
        string name = "", id = "";
        long offset = -1;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            name = root.GetProperty("file").GetString() ?? "";
            offset = root.GetProperty("offset").GetInt64();
            id = root.GetProperty("id").GetString() ?? "";
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException) { }
        var named = files.Find(f => Path.GetFileName(f) == name);
        if (named is not null && offset >= 0 && (id.Length == 0 ? offset == 0 : LastIdBefore(named, offset) == id))
        {
            (_file, _offset, _lastId) = (named, offset, id);
            return;
        }
        if (id.Length > 0)
            foreach (var f in files)
                if (Find(f, id) is long after)
                {
                    (_file, _offset, _lastId) = (f, after, id);
                    return;
                }
        (_file, _offset, _lastId) = (files[0], 0, "");
        if (name.Length > 0) Log.Warning("The export's place in the event log was not found; every event still on disk is sent again.");
    }

    static string? LastIdBefore(string file, long offset)
    {
        using var stream = DataFile.OpenShared(file);
        if (stream is null || offset > stream.Length || offset == 0) return null;
        int take = (int)Math.Min(offset, 64 * 1024);
        stream.Seek(offset - take, SeekOrigin.Begin);
        var buffer = new byte[take];
        stream.ReadExactly(buffer);
        if (buffer[^1] != (byte)'\n') return null;
        int start = Array.LastIndexOf(buffer, (byte)'\n', take - 2) + 1;
        return IdOf(buffer.AsSpan(start, take - 1 - start));
    }

    /// <summary>The offset just after the line of event <paramref name="id"/> in <paramref name="file"/>, or null.</summary>
    static long? Find(string file, string id)
    {
        using var stream = DataFile.OpenShared(file);
        if (stream is null) return null;
        using var reader = new StreamReader(stream, new UTF8Encoding(false));
        long at = 0;
        while (reader.ReadLine() is { } line)
        {
            at += Encoding.UTF8.GetByteCount(line) + 1;
            if (line.Contains(id, StringComparison.Ordinal) && IdOf(Encoding.UTF8.GetBytes(line)) == id) return at;
        }
        return null;
    }

    static string? IdOf(ReadOnlySpan<byte> line)
    {
        try
        {
            var reader = new Utf8JsonReader(line);
            using var doc = JsonDocument.ParseValue(ref reader);
            return doc.RootElement.TryGetProperty("id", out var id) ? id.GetString() : null;
        }
        catch (JsonException) { return null; }
    }

    // ---- the OTLP/HTTP JSON request ----

    static IEnumerable<(string, string)> Headers(string? normalised)
    {
        if (string.IsNullOrEmpty(normalised)) yield break;
        foreach (var pair in normalised.Split(','))
        {
            int eq = pair.IndexOf('=');
            yield return (pair[..eq], Uri.UnescapeDataString(pair[(eq + 1)..]));
        }
    }

    static byte[] Resource(string installId, string version)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteStartArray("attributes");
            Attribute(w, "service.name", "brickvolley");
            Attribute(w, "service.version", version);
            Attribute(w, "service.instance.id", installId);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    byte[] Body(List<JsonElement> events)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteStartArray("resourceLogs");
            w.WriteStartObject();
            w.WritePropertyName("resource");
            w.WriteRawValue(_resource, skipInputValidation: true);
            w.WriteStartArray("scopeLogs");
            w.WriteStartObject();
            w.WriteStartObject("scope");
            w.WriteString("name", "BrickVolley.Analytics");
            w.WriteEndObject();
            w.WriteStartArray("logRecords");
            foreach (var e in events) Record(w, e);
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    static void Record(Utf8JsonWriter w, JsonElement e)
    {
        string name = Text(e, "name"), source = Text(e, "source"), id = Text(e, "id");
        w.WriteStartObject();
        if (DateTimeOffset.TryParse(Text(e, "time"), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var time))
            w.WriteString("timeUnixNano", ((time.UtcTicks - DateTimeOffset.UnixEpoch.UtcTicks) * 100).ToString(CultureInfo.InvariantCulture));
        w.WriteNumber("severityNumber", 9);
        w.WriteString("severityText", "Information");
        w.WriteStartObject("body");
        w.WriteString("stringValue", name);
        w.WriteEndObject();
        w.WriteStartArray("attributes");
        Attribute(w, "event.name", name);
        Attribute(w, "event.source", source);
        if (id.Length > 0) Attribute(w, "event.id", id);
        if (e.TryGetProperty("parameters", out var parameters) && parameters.ValueKind == JsonValueKind.Object)
            foreach (var p in parameters.EnumerateObject()) Attribute(w, p.Name, p.Value);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    static string Text(JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    static void Attribute(Utf8JsonWriter w, string key, string value)
    {
        w.WriteStartObject();
        w.WriteString("key", key);
        w.WriteStartObject("value");
        w.WriteString("stringValue", value);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    // OTLP's JSON: 64-bit integers as strings, doubles as numbers.
    static void Attribute(Utf8JsonWriter w, string key, JsonElement value)
    {
        if (value.ValueKind is JsonValueKind.Null or JsonValueKind.Undefined) return;
        w.WriteStartObject();
        w.WriteString("key", key);
        w.WriteStartObject("value");
        switch (value.ValueKind)
        {
            case JsonValueKind.True or JsonValueKind.False: w.WriteBoolean("boolValue", value.GetBoolean()); break;
            case JsonValueKind.Number when value.TryGetInt64(out long l): w.WriteString("intValue", l.ToString(CultureInfo.InvariantCulture)); break;
            case JsonValueKind.Number: w.WriteNumber("doubleValue", value.GetDouble()); break;
            case JsonValueKind.String: w.WriteString("stringValue", value.GetString()); break;
            default: w.WriteString("stringValue", value.GetRawText()); break;
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }

    public void Dispose()
    {
        _log.Written -= Wake;
        _log.Rotated -= OnRotated;
        _stop.Cancel();
        _wake.Set();
        _thread.Join(TimeSpan.FromSeconds(2));
        _http.Dispose();
    }
}
