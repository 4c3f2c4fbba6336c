using BrickVolley.Engine;

namespace BrickVolley.Game.Tests;

/// <summary>Points the log at a temporary folder (console off) for one test and reads back what it wrote.</summary>
internal sealed class LogCapture : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "bv-log-" + Guid.NewGuid().ToString("N"));

    public LogCapture()
    {
        Directory.CreateDirectory(_folder);
        Log.Configure(_folder, console: false);
    }

    public string Text
    {
        get
        {
            Assert.True(Log.Flush(), "the log writer did not catch up");
            var path = Path.Combine(_folder, Log.FileName);
            return File.Exists(path) ? File.ReadAllText(path) : "";
        }
    }

    public void Dispose()
    {
        Log.Configure(null);
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
