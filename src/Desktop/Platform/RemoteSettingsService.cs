using System.Text;
using BrickVolley.Engine;

namespace BrickVolley.Desktop;

/// <summary>
/// Remote settings on the desktop: a JSON object document fetched from an http(s) URL (through the engine's HTTP
/// service, with a time and size limit) or read from a local file, off the frame loop. The last good document is
/// kept in the data folder, so the next start begins with it before the first fetch ends. A fetch starts with the
/// game and again whenever the window regains focus; fresh values take effect, and the update notice is raised, on
/// the main thread. Without a source every query answers its fallback.
/// </summary>
internal sealed class RemoteSettingsService : IRemoteSettings
{
    public const string CacheFileName = "remote-settings.json";
    public const int MaxBytes = 64 * 1024;
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    readonly string _source;
    readonly string _cachePath;
    readonly HttpService? _http;
    readonly MainThreadQueue _main;
    volatile RemoteSettingsDocument _current = RemoteSettingsDocument.Empty;
    int _fetching;
    string? _lastProblem;

    public event Action? Updated;

    /// <param name="source">An http(s) URL, a file: URL or a path; empty for none.</param>
    public RemoteSettingsService(string source, string dataDir, HttpService? http, MainThreadQueue main)
    {
        _source = source.Trim();
        _cachePath = Path.Combine(dataDir, CacheFileName);
        _http = http;
        _main = main;
        if (_source.Length > 0) LoadCache();
    }

    /// <summary>The values in use now.</summary>
    public RemoteSettingsDocument Current => _current;

    public bool GetBool(string key, bool fallback) => _current.GetBool(key, fallback);
    public int GetInt(string key, int fallback) => _current.GetInt(key, fallback);
    public float GetFloat(string key, float fallback) => _current.GetFloat(key, fallback);
    public string GetString(string key, string fallback) => _current.GetString(key, fallback);

    /// <summary>Starts a fetch unless one is running or there is no source; the task ends when it has (values posted to the main thread).</summary>
    public Task Refresh()
    {
        if (_source.Length == 0 || Interlocked.Exchange(ref _fetching, 1) == 1) return Task.CompletedTask;
        return Task.Run(async () =>
        {
            try { await Fetch().ConfigureAwait(false); }
            catch (Exception e) { Log.Warning("Remote settings not refreshed: " + e.Message); }
            finally { Volatile.Write(ref _fetching, 0); }
        });
    }

    async Task Fetch()
    {
        var (text, problem) = await ReadSource().ConfigureAwait(false);
        RemoteSettingsDocument? doc = null;
        if (text is not null) doc = RemoteSettingsDocument.TryParse(text, out problem);
        if (doc is null)
        {
            Complain($"Remote settings not refreshed from {Describe()}: {problem}; the last good values stay.");
            return;
        }
        _lastProblem = null;
        try
        {
            DataFile.Write(_cachePath, Encoding.UTF8.GetBytes(text!), "The kept remote settings");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Remote settings could not be kept in '{_cachePath}': {e.Message}");
        }
        _main.Post(() =>
        {
            _current = doc;
            Updated?.Invoke();
        });
    }

    async Task<(string? Text, string? Problem)> ReadSource()
    {
        if (IsHttp(_source))
        {
            if (_http is null) return (null, "no HTTP service");
            var r = await _http.GetAsync(_source, Timeout, MaxBytes).ConfigureAwait(false);
            return r.Ok ? (r.Text, null) : (null, r.Error);
        }
        var path = LocalPath(_source);
        if (path is null) return (null, "the source must be an http or https URL or a local file");
        // Another file of the player's: read with the same guards, never moved.
        return DataFile.TryRead(path, MaxBytes, out var bytes, out var why) switch
        {
            DataFileAnswer.Read => (Encoding.UTF8.GetString(bytes), null),
            DataFileAnswer.Missing => (null, "the file does not exist"),
            _ => (null, why),
        };
    }

    /// <summary>Removes the kept copy (the player said the game has no remote settings any more).</summary>
    public static void Forget(string dataDir)
    {
        var path = Path.Combine(dataDir, CacheFileName);
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The kept remote settings in '{path}' could not be removed: {e.Message}");
        }
    }

    void LoadCache()
    {
        // Never more than a fetch may bring.
        var text = DataFile.ReadText(_cachePath, MaxBytes, "The kept remote settings");
        if (text is null) return;
        var doc = RemoteSettingsDocument.TryParse(text, out var problem);
        if (doc is null) Log.Warning($"The kept remote settings in '{_cachePath}' are unreadable ({problem}); starting without them.");
        else _current = doc;
    }

    // One line per kind of trouble, not one per focus change.
    void Complain(string line)
    {
        if (line == _lastProblem) return;
        _lastProblem = line;
        Log.Warning(line);
    }

    static bool IsHttp(string s) =>
        s.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || s.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    static string? LocalPath(string s)
    {
        if (Uri.TryCreate(s, UriKind.Absolute, out var u) && !u.IsFile) return null;
        return u is { IsFile: true } ? u.LocalPath : Path.GetFullPath(s);
    }

    // Host and path only: a query may carry a key.
    string Describe() => Uri.TryCreate(_source, UriKind.Absolute, out var u) && !u.IsFile ? u.GetLeftPart(UriPartial.Path) : "the local file";
}
