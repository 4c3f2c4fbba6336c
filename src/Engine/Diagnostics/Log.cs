using System.Text;

namespace BrickVolley.Engine;

/// <summary>Severity of a <see cref="Log"/> line.</summary>
public enum LogLevel
{
    /// <summary>Normal progress worth knowing when reading a log.</summary>
    Info,
    /// <summary>Something went wrong but the game carries on (defaults used, a request failed).</summary>
    Warning,
    /// <summary>A fault: a bug or a failure the player will notice.</summary>
    Error,
}

/// <summary>
/// The engine's debug log: lines go to the console and, once <see cref="Configure"/> has named a folder,
/// to <see cref="FileName"/> in it. Callers never wait on the console or the disk: lines are queued and a
/// single background thread writes them. The queue is bounded; when it is full, new lines are dropped and
/// counted, and the writer says how many were lost. When the file grows past about 1 MiB it is renamed to
/// <c>brickvolley.log.1</c> (replacing the older one) and a new file is started. Queued lines are flushed
/// on a normal process exit; call <see cref="Flush"/> before a deliberate shutdown anyway. Thread-safe.
/// Do not log secrets: log the fact that a value was set, not the value.
/// </summary>
public static class Log
{
    /// <summary>Name of the log file inside the configured folder.</summary>
    public const string FileName = "brickvolley.log";

    /// <summary>Suffix of the one previous log file kept after rotation.</summary>
    public const string PreviousSuffix = ".1";

    private const int QueueCapacity = 4096;
    private static readonly TimeSpan FlushTimeout = TimeSpan.FromSeconds(5);

    /// <summary>Size past which the file is rotated; tests lower it.</summary>
    internal static long MaxFileBytes = 1024 * 1024;

    private readonly struct Entry(DateTime utc, LogLevel level, string message, Exception? exception)
    {
        public readonly DateTime Utc = utc;
        public readonly LogLevel Level = level;
        public readonly string Message = message;
        public readonly Exception? Exception = exception;
    }

    private static readonly object QueueLock = new();
    // Full size from the start: a burst of lines (a debug line per broken brick) must not grow it in the middle of play.
    private static readonly Queue<Entry> Pending = new(QueueCapacity);
    private static long _queued;   // lines accepted so far
    private static long _written;  // lines the writer has finished with
    private static long _dropped;  // lines refused since the writer last reported
    private static Thread? _writer;

    // Owned by the writer thread, but Configure swaps them, so both hold IoLock.
    private static readonly object IoLock = new();
    private static string? _filePath;
    private static bool _console = true;
    private static LogLevel _consoleFrom = LogLevel.Info;
    private static StreamWriter? _file;
    private static long _fileLength;

    // A normal exit still gets the last lines out; a crash may lose those still queued.
    static Log() => AppDomain.CurrentDomain.ProcessExit += (_, _) => Flush();

    /// <summary>Path of the current log file, or null when logging to the console only.</summary>
    public static string? FilePath
    {
        get { lock (IoLock) return _filePath; }
    }

    /// <summary>
    /// Sets where lines go from now on: a folder for <see cref="FileName"/> (null for none), whether to echo to the
    /// console, and from which level on (a program whose standard output is its result echoes only warnings and
    /// errors, which go to standard error). Lines already queued are written to the previous destination first.
    /// </summary>
    public static void Configure(string? folder, bool console = true, LogLevel consoleFrom = LogLevel.Info)
    {
        Flush();
        lock (IoLock)
        {
            CloseFile();
            _filePath = folder is null ? null : Path.Combine(Path.GetFullPath(folder), FileName);
            _console = console;
            _consoleFrom = consoleFrom;
        }
    }

    /// <summary>Logs normal progress.</summary>
    public static void Info(string message) => Enqueue(LogLevel.Info, message, null);

    /// <summary>Logs a recoverable problem, optionally with the exception behind it.</summary>
    public static void Warning(string message, Exception? exception = null) => Enqueue(LogLevel.Warning, message, exception);

    /// <summary>Logs a fault, optionally with the exception behind it.</summary>
    public static void Error(string message, Exception? exception = null) => Enqueue(LogLevel.Error, message, exception);

    /// <summary>
    /// Waits until every line queued before this call is written and the file is flushed to the OS.
    /// For shutdown and tests; never call it from the frame loop. Gives up after a few seconds rather than hang.
    /// </summary>
    /// <returns>False when the writer did not catch up in time.</returns>
    public static bool Flush()
    {
        var deadline = DateTime.UtcNow + FlushTimeout;
        lock (QueueLock)
        {
            var target = _queued;
            while (_written < target)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(QueueLock, left);
            }
        }
        return true;
    }

    private static void Enqueue(LogLevel level, string message, Exception? exception)
    {
        var entry = new Entry(DateTime.UtcNow, level, message ?? string.Empty, exception);
        lock (QueueLock)
        {
            if (Pending.Count >= QueueCapacity)
            {
                _dropped++;
                return;
            }
            Pending.Enqueue(entry);
            _queued++;
            if (_writer is null)
            {
                _writer = new Thread(WriterLoop) { IsBackground = true, Name = "Log writer" };
                _writer.Start();
            }
            Monitor.PulseAll(QueueLock);
        }
    }

    private static void WriterLoop()
    {
        var batch = new List<Entry>(64);
        var text = new StringBuilder(1024);
        var outText = new StringBuilder(1024);
        var errText = new StringBuilder(256);
        while (true)
        {
            long dropped;
            lock (QueueLock)
            {
                while (Pending.Count == 0 && _dropped == 0) Monitor.Wait(QueueLock);
                while (Pending.Count > 0) batch.Add(Pending.Dequeue());
                dropped = _dropped;
                _dropped = 0;
            }

            text.Clear();
            outText.Clear();
            errText.Clear();
            if (dropped > 0)
            {
                var note = new Entry(DateTime.UtcNow, LogLevel.Warning, $"{dropped} log line(s) were dropped: the log queue was full.", null);
                Format(text, note, withStack: true);
                Format(errText, note, withStack: false);
            }
            for (var i = 0; i < batch.Count; i++)
            {
                Format(text, batch[i], withStack: true);
                // Info to stdout, warnings and errors to stderr, so a host can tell them apart. The console gets the
                // exception's one-line reason; its stack trace is for the log file only, never for a player.
                if (batch[i].Level >= _consoleFrom) Format(batch[i].Level == LogLevel.Info ? outText : errText, batch[i], withStack: false);
            }

            lock (IoLock)
            {
                if (_console) WriteConsole(outText, errText);
                WriteFile(text);
            }

            lock (QueueLock)
            {
                _written += batch.Count;
                Monitor.PulseAll(QueueLock);
            }
            batch.Clear();
        }
    }

    private static void Format(StringBuilder sb, in Entry e, bool withStack)
    {
        sb.Append(e.Utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture))
            .Append(" [").Append(e.Level switch { LogLevel.Info => "Info", LogLevel.Warning => "Warning", _ => "Error" }).Append("] ")
            .Append(e.Message).Append('\n');
        if (e.Exception is null) return;
        if (withStack) sb.Append(e.Exception).Append('\n');
        else sb.Append("  (").Append(e.Exception.GetType().Name).Append(": ").Append(e.Exception.Message).Append(")\n");
    }

    private static void WriteConsole(StringBuilder stdout, StringBuilder stderr)
    {
        try
        {
            if (stdout.Length > 0)
            {
                Console.Out.Write(stdout);
                Console.Out.Flush();
            }
            if (stderr.Length > 0)
            {
                Console.Error.Write(stderr);
                Console.Error.Flush();
            }
        }
        catch (IOException)
        {
            // A closed console must not stop the file log.
        }
    }

    private static void WriteFile(StringBuilder text)
    {
        if (_filePath is null || text.Length == 0) return;
        try
        {
            if (_file is not null && _fileLength > MaxFileBytes) Rotate();
            if (_file is null) OpenFile();
            _file!.Write(text);
            _file.Flush();
            _fileLength = _file.BaseStream.Length;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Stop writing the file rather than retry every line; Configure starts over.
            var path = _filePath;
            CloseFile();
            _filePath = null;
            try { Console.Error.WriteLine($"Log file '{path}' could not be written, logging to the console only: {ex.Message}"); }
            catch (IOException) { }
        }
    }

    private static void OpenFile()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_filePath!)!);
        var stream = DataFile.OpenAppend(_filePath!, "The log file", Report);
        _file = new StreamWriter(stream, new UTF8Encoding(false));
        _fileLength = stream.Length;
        if (_fileLength > MaxFileBytes) Rotate();
    }

    private static void Rotate()
    {
        CloseFile();
        DataFile.Prepare(_filePath + PreviousSuffix, "The previous log file", Report);
        File.Move(_filePath!, _filePath + PreviousSuffix, overwrite: true);
        var stream = DataFile.OpenAppend(_filePath!, "The log file", Report);
        _file = new StreamWriter(stream, new UTF8Encoding(false));
        _fileLength = 0;
    }

    // From the writer thread: queued like any line, written right after.
    private static void Report(string line) => Enqueue(LogLevel.Warning, line, null);

    private static void CloseFile()
    {
        try { _file?.Dispose(); }
        catch (IOException) { }
        _file = null;
        _fileLength = 0;
    }
}
