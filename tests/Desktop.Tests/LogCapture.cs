using BrickVolley.Engine;

namespace BrickVolley.Desktop.Tests;

/// <summary>Points the log at a temporary folder (console off) for one test and reads back what it wrote.</summary>
internal sealed class LogCapture : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("bv-log").FullName;

    public LogCapture() => Log.Configure(_folder, console: false);

    public string Text
    {
        get
        {
            Assert.True(Log.Flush(), "the log writer did not catch up");
            var path = Path.Combine(_folder, Log.FileName);
            if (!File.Exists(path)) return "";
            using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return new StreamReader(s).ReadToEnd();
        }
    }

    public void Dispose()
    {
        Log.Configure(null);
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
