namespace BrickVolley.Engine.Tests;

/// <summary>Points <see cref="Log"/> at a temp folder (console off) for one test and reads back what it wrote.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly TempDataFolder _folder = new();

    public LogCapture() => Log.Configure(_folder.Path, console: false);

    public string FolderPath => _folder.Path;

    /// <summary>Everything written so far, after waiting for the writer.</summary>
    public string Text
    {
        get
        {
            Assert.True(Log.Flush(), "the log writer did not catch up");
            var path = Path.Combine(_folder.Path, Log.FileName);
            return File.Exists(path) ? File.ReadAllText(path) : string.Empty;
        }
    }

    public void Dispose()
    {
        Log.Configure(null);
        _folder.Dispose();
    }
}
