/*
 * Exercises the static log by writing through it and reading back the files in a temporary folder.
 * Most tests use LogCapture, which configures the log, flushes before each read and resets it on
 * disposal; the console test does that by hand because it needs console output on. The log's
 * settings and the error stream are shared by the whole process, so each test puts back what it
 * changed. Between them the tests cover line format, console output, concurrent writers and
 * rotation.
 */
namespace BrickVolley.Engine.Tests;

public class LogTests
{
    [Fact]
    public void Each_level_reaches_the_file_with_its_message_and_exception()
    {
        using var log = new LogCapture();
        Log.Info("level 3 loaded");
        Log.Warning("remote settings missing, using defaults");
        Log.Error("save failed", new InvalidOperationException("disk gone"));

        var lines = log.Text.Split('\n');
        // EndsWith leaves the start of the line open, so only the level and the message are fixed
        // here.
        Assert.Contains(lines, l => l.EndsWith("[Info] level 3 loaded"));
        Assert.Contains(lines, l => l.EndsWith("[Warning] remote settings missing, using defaults"));
        Assert.Contains(lines, l => l.EndsWith("[Error] save failed"));
        Assert.Contains(lines, l => l.Contains("System.InvalidOperationException: disk gone"));
    }

    [Fact]
    public void The_console_gets_an_exceptions_reason_and_only_the_file_gets_its_stack_trace()
    {
        using var folder = new TempDataFolder();
        var stderr = new StringWriter();
        // The error stream belongs to the whole process and must be restored even when an
        // assertion fails.
        var original = Console.Error;
        Console.SetError(stderr);
        try
        {
            Log.Configure(folder.Path, console: true);
            // The exception has to be thrown, not just created: without a throw it has no stack
            // trace, and the file check for " at " would fail.
            try { throw new IOException("read-only file system"); }
            catch (IOException e) { Log.Error("Event log cannot be written.", e); }
            Assert.True(Log.Flush());
        }
        finally
        {
            // The log is reset before the old error stream returns, and both happen before the
            // captured text is read.
            Log.Configure(null);
            Console.SetError(original);
        }

        var console = stderr.ToString();
        Assert.Contains("Event log cannot be written.", console);
        Assert.Contains("(IOException: read-only file system)", console);
        Assert.DoesNotContain(" at ", console);
        var file = File.ReadAllText(Path.Combine(folder.Path, Log.FileName));
        Assert.Contains("System.IO.IOException: read-only file system", file);
        Assert.Contains(" at ", file);
    }

    [Fact]
    public void Lines_from_many_threads_each_arrive_once()
    {
        using var log = new LogCapture();
        const int threads = 8, perThread = 250;
        var workers = new Thread[threads];
        for (var t = 0; t < threads; t++)
        {
            // Each thread needs its own copy, since a lambda capturing t would see the loop's
            // later values.
            var id = t;
            workers[t] = new Thread(() =>
            {
                for (var i = 0; i < perThread; i++) Log.Info($"thread {id} line {i};");
            });
            workers[t].Start();
        }
        // All writers must finish before the text is read, or late lines would be missing.
        foreach (var w in workers) w.Join();

        var lines = log.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // 8 threads times 250 lines is 2000. The total catches lost or extra lines, and the
        // distinct count catches one line replacing another.
        Assert.Equal(threads * perThread, lines.Length);
        Assert.Equal(threads * perThread, lines.Distinct().Count());
        for (var t = 0; t < threads; t++)
            Assert.Contains(lines, l => l.EndsWith($"thread {t} line {perThread - 1};"));
    }

    [Fact]
    public void A_full_file_is_rotated_keeping_one_previous_file()
    {
        var oldMax = Log.MaxFileBytes;
        // A small limit makes rotation happen quickly. It is static, so the finally block restores
        // it, after the capture has already been disposed at the end of the try block.
        Log.MaxFileBytes = 4096;
        try
        {
            using var log = new LogCapture();
            var current = Path.Combine(log.FolderPath, Log.FileName);
            var previous = current + Log.PreviousSuffix;
            // Each message is 50 characters, so 400 of them come to at least 20000, several times
            // the 4096 limit. That forces more than one rotation and shows that older files are
            // dropped.
            for (var i = 0; i < 400; i++)
            {
                Log.Info($"line {i:D4} " + new string('.', 40));
                // Flush now and then so the writer sees the size grow across batches.
                if (i % 20 == 19) Log.Flush();
            }
            var newest = log.Text;

            Assert.True(File.Exists(previous));
            // Exactly two files may remain. The current name is a prefix of the previous one, so
            // sorting puts it first.
            Assert.Equal([current, previous], Directory.GetFiles(log.FolderPath).Order());
            Assert.Contains("line 0399", newest);
            Assert.DoesNotContain("line 0000", newest);
            // Rotation happens between batches, so a file may pass the limit by up to one batch.
            Assert.True(new FileInfo(current).Length < 2 * Log.MaxFileBytes);
            Assert.True(new FileInfo(previous).Length < 2 * Log.MaxFileBytes);
        }
        finally
        {
            Log.MaxFileBytes = oldMax;
        }
    }
}
