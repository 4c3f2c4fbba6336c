using BrickVolley.Engine;

namespace BrickVolley.Game.Tests;

/// <summary>Points the engine log at a temporary folder (console off) for one test and reads back its messages.</summary>
public sealed class LogLines : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("bv-log").FullName;

    public LogLines() => Log.Configure(_folder, console: false);

    /// <summary>Every message so far, without its time and level, after waiting for the writer.</summary>
    public List<string> Messages
    {
        get
        {
            Assert.True(Log.Flush(), "the log writer did not catch up");
            var path = Path.Combine(_folder, Log.FileName);
            var lines = new List<string>();
            if (!File.Exists(path)) return lines;
            foreach (var line in File.ReadAllLines(path))
            {
                int close = line.IndexOf("] ", StringComparison.Ordinal);
                if (close > 0 && line.Length > 25 && line[25] == '[') lines.Add(line[(close + 2)..]);
            }
            return lines;
        }
    }

    /// <summary>The whole file, stack traces and all.</summary>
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
        try { Directory.Delete(_folder, true); }
        catch (IOException) { }
    }
}
