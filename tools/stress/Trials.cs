using System.Diagnostics;
using System.Globalization;

namespace BrickVolley.Stress;

/// <summary>The trials. Each returns its outcomes; none throws for a finding, only for a broken set-up.</summary>
public static partial class Trials
{
    // ---------------------------------------------------------------- what more than one trial uses

    /// <summary>The settings writer (<see cref="Writer"/>) running as a child, and the last value it said was saved.</summary>
    sealed class RunningWriter : IDisposable
    {
        readonly Process _process;
        /// <summary>
        /// Written by the output callback on another thread and read by Kill, so both sides go
        /// through Interlocked.
        /// </summary>
        long _committed;

        RunningWriter(Process process) => _process = process;

        /// <summary>Starts the writer on <paramref name="folder"/> and waits until its first save has landed.</summary>
        public static RunningWriter Start(Suite s, string folder, params string[] options)
        {
            // The child is this same assembly run with the writer command, so the trial needs no
            // separate program.
            var p = Process.Start(s.Info(typeof(Trials).Assembly.Location, ["writer", folder, .. options]))!;
            var w = new RunningWriter(p);
            p.StandardInput.Close();
            // Handlers are attached before reading begins, so the ready line cannot slip past
            // unseen.
            var ready = new TaskCompletionSource();
            p.OutputDataReceived += (_, e) =>
            {
                // Data is null at the end of the stream, which both tests let through without
                // effect. "committed " is 10 characters long, so "committed 12" parses from offset
                // 10 as 12.
                if (e.Data == "ready") ready.TrySetResult();
                else if (e.Data?.StartsWith("committed ", StringComparison.Ordinal) == true)
                    Interlocked.Exchange(ref w._committed, long.Parse(e.Data.AsSpan(10), CultureInfo.InvariantCulture));
            };
            p.BeginOutputReadLine();
            // Errors are read and dropped; left unread, a full pipe could block the writer.
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            // A writer that does not start is a broken set-up and not a finding, so this throws
            // instead of counting.
            if (!ready.Task.Wait(30_000)) throw new InvalidOperationException("The settings writer never became ready.");
            return w;
        }

        /// <summary>Kills it (SIGKILL) and returns the last value it confirmed as saved.</summary>
        public long Kill()
        {
            _process.Kill();
            // Without a time limit, WaitForExit also waits for the output handlers to finish.
            // Lines sent just before the kill are therefore counted, and reading the field earlier
            // could miss a loss.
            _process.WaitForExit();
            return Interlocked.Read(ref _committed);
        }

        /// <summary>
        /// Releases the handle only and does not end the child, so callers call Kill first.
        /// </summary>
        public void Dispose() => _process.Dispose();
    }

    static string FirstLine(string text)
    {
        var t = text.Trim();
        int nl = t.IndexOf('\n');
        return nl < 0 ? t : t[..nl];
    }

    static bool WaitFor(Func<bool> condition, double seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (condition()) return true;
            Thread.Sleep(20);
        }
        // One last look after the deadline catches a condition that came true during the final
        // sleep.
        return condition();
    }
}
