using BrickVolley.Engine;

namespace BrickVolley.Game.Tests;

/// <summary>Points the engine's log at a temp folder (console off) for one test and reads back what it wrote.</summary>
public sealed class LogFile : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "bv-log-" + Guid.NewGuid().ToString("N"));

    public LogFile() => Log.Configure(_folder, console: false);

    public string Text
    {
        get
        {
            Assert.True(Log.Flush(), "the log writer did not catch up");
            var path = Path.Combine(_folder, Log.FileName);
            return File.Exists(path) ? File.ReadAllText(path) : string.Empty;
        }
    }

    /// <summary>How often <paramref name="text"/> appears in the log.</summary>
    public int Count(string text)
    {
        var all = Text;
        int n = 0;
        for (int i = all.IndexOf(text, StringComparison.Ordinal); i >= 0; i = all.IndexOf(text, i + text.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    public void Dispose()
    {
        Log.Configure(null);
        try { Directory.Delete(_folder, true); }
        catch (IOException) { }
    }
}
