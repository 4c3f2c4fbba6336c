using System.Diagnostics;
using BrickVolley.Engine;

namespace BrickVolley.Engine.Tests.Services;

/// <summary>
/// Background jobs in a child process: progress read from its lines, its last line the result, a failure said
/// when it ends without one, and a cancel that ends it at once. The child is a POSIX shell (skipped without one).
/// </summary>
public sealed class BackgroundJobTests
{
    static BackgroundJob? Shell(string script) =>
        File.Exists("/bin/sh") ? new ChildProcessJobs("/bin/sh", "-c").Start([script]) : null;

    static void WaitDone(BackgroundJob job)
    {
        var clock = Stopwatch.StartNew();
        while (!job.Done)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "the job did not end");
            Thread.Yield();
        }
    }

    [Fact]
    public void A_job_reports_its_progress_and_its_last_line_and_one_without_a_result_says_why()
    {
        var job = Shell("echo 'progress 0.25'; echo 'progress 0.75'; echo first; echo '{\"done\":true}'");
        if (job is null) return;
        WaitDone(job);
        Assert.Equal(0.75f, job.Progress);
        Assert.Equal("{\"done\":true}", job.Result);
        Assert.Null(job.Failure);

        var silent = Shell("echo 'progress 2.5'; echo 'it broke' >&2; exit 3")!;
        WaitDone(silent);
        Assert.Equal(1f, silent.Progress);
        Assert.Null(silent.Result);
        Assert.Contains("exit 3", silent.Failure);
        Assert.Contains("it broke", silent.Failure);
    }

    [Fact]
    public void A_cancelled_job_ends_without_a_result_and_a_program_that_is_not_there_fails_at_once()
    {
        var job = Shell("echo 'progress 0.1'; exec sleep 30");
        if (job is null) return;
        job.Cancel();
        WaitDone(job);
        Assert.True(job.Cancelled);
        Assert.Equal("cancelled", job.Failure);

        var missing = new ChildProcessJobs("/no/such/program-of-the-game").Start(["x"])!;
        Assert.True(missing.Done);
        Assert.Contains("could not start", missing.Failure);
    }
}
