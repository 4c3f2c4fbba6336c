/*
 * Exercises ServicesInitializer against a fake SDK whose dependency checks stay pending until a
 * test completes them by hand. Each test registers callbacks, finishes an entry of `_sdk.Checks`
 * with a status or an exception, then steps the headless host until the answer arrives on the main
 * thread. Assertions made with no step in between prove that an answer came synchronously. Static
 * state is reset around each test, because ServicesInitializer is reached through static members.
 */
using BrickVolley.Engine;
using BrickVolley.Game.Services;

namespace BrickVolley.Game.Tests.Services;

/// <summary>The one dependency check of the app services, as every service waiting on it sees it.</summary>
public sealed class ServicesInitializerTests : IDisposable
{
    /// <summary>
    /// `Checks` gains one entry per check started, so its count shows whether a call began a new
    /// check or reused a known result.
    /// </summary>
    readonly FakeAppServices _sdk = new();
    readonly Runtime _rt;
    readonly HeadlessHost _host;
    readonly LogLines _log = new();

    public ServicesInitializerTests()
    {
        GameStatics.ResetAll();
        _rt = new Runtime();
        _rt.Services.AppServices = _sdk;
        _host = new HeadlessHost(_rt);
    }

    public void Dispose()
    {
        _rt.Dispose();
        GameStatics.ResetAll();
        _log.Dispose();
    }

    /// <summary>Steps frames until the condition holds; completions arrive from other threads, so real time passes too.</summary>
    internal static void StepUntil(HeadlessHost host, Func<bool> condition, double seconds = 5)
    {
        // The limit is wall-clock time, not frames. The condition is tested before the first step,
        // so one that already holds costs no frame.
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, "timed out waiting for the main thread to be told");
            host.Step();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void Two_services_asking_before_the_check_completes_start_two_checks_and_the_first_to_complete_answers_both_once_in_call_order()
    {
        var told = new List<string>();
        ServicesInitializer.Initialize(ok => told.Add("analytics " + ok));
        ServicesInitializer.Initialize(ok => told.Add("messaging " + ok));
        Assert.Equal(2, _sdk.Checks.Count);
        // Three frames with both checks pending: stepping alone must not produce an answer.
        _host.Step(3);
        Assert.Empty(told);

        // The later check finishes first: it answers the whole queue.
        _sdk.Checks[1].SetResult(DependencyStatus.Available);
        StepUntil(_host, () => told.Count > 0);
        Assert.Equal(["analytics True", "messaging True"], told);

        // The slower check now completes with nobody left to tell. The extra frames below give a
        // stray second answer time to show, and the count must stay at 2.
        _sdk.Checks[0].SetResult(DependencyStatus.Available);
        StepUntil(_host, () => _rt.MainThread.Count == 0 && _sdk.Checks[0].Task.IsCompleted);
        _host.Step(3);
        Assert.Equal(2, told.Count);
        Assert.True(ServicesInitializer.IsInitialized);
    }

    [Fact]
    public void A_service_asking_after_the_check_completed_is_answered_inside_its_call_without_a_check()
    {
        ServicesInitializer.Initialize(_ => { });
        _sdk.Checks[0].SetResult(DependencyStatus.Available);
        StepUntil(_host, () => ServicesInitializer.IsInitialized);

        bool? answer = null;
        ServicesInitializer.Initialize(ok => answer = ok);
        // No frame ran since the call, so a deferred answer would still be null here and fail.
        Assert.True(answer);
        Assert.Single(_sdk.Checks);
    }

    [Theory]
    [InlineData(DependencyStatus.UnavailableMissing)]
    [InlineData(DependencyStatus.UnavailableInvalid)]
    [InlineData(DependencyStatus.UnavailableUpdateRequired)]
    public void A_failing_check_logs_one_error_line_with_the_status_name_and_answers_no_now_and_later(DependencyStatus status)
    {
        var told = new List<bool>();
        ServicesInitializer.Initialize(told.Add);
        _sdk.Checks[0].SetResult(status);
        StepUntil(_host, () => told.Count > 0);
        // Nothing completes a second check, so the second false can only come from the remembered
        // failure.
        ServicesInitializer.Initialize(told.Add);
        Assert.Equal([false, false], told);
        var errors = _log.Messages.FindAll(l => l.Contains("app-services dependencies", StringComparison.Ordinal));
        // Two answers were given but the list must hold exactly one line: the later call does not
        // log again.
        Assert.Equal([$"Could not resolve all app-services dependencies: {status}"], errors);
    }

    [Fact]
    public void A_check_that_throws_counts_as_unavailable()
    {
        bool? answer = null;
        ServicesInitializer.Initialize(ok => answer = ok);
        _sdk.Checks[0].SetException(new InvalidOperationException("the SDK broke"));
        StepUntil(_host, () => answer is not null);
        Assert.False(answer);
        Assert.Equal(DependencyStatus.UnavailableOther, ServicesInitializer.Status);
    }

    [Fact]
    public void A_check_finishing_on_another_thread_answers_on_the_main_thread()
    {
        int main = Environment.CurrentManagedThreadId;
        // Zero means not answered yet; managed thread ids are above zero.
        int answeredOn = 0;
        ServicesInitializer.Initialize(_ => answeredOn = Environment.CurrentManagedThreadId);
        var other = new Thread(() => _sdk.Checks[0].SetResult(DependencyStatus.Available));
        other.Start();
        // Joining first ensures the result was set on the other thread before the main thread
        // steps.
        other.Join();
        StepUntil(_host, () => answeredOn != 0);
        Assert.Equal(main, answeredOn);
    }

    [Fact]
    public void A_service_that_asks_again_from_inside_its_answer_is_answered_at_once_under_the_same_lock()
    {
        var told = new List<string>();
        // The inner request is made while the queue is being answered. Had it joined the end of
        // the queue, the order would be first, second, inner.
        ServicesInitializer.Initialize(ok =>
        {
            told.Add("first " + ok);
            ServicesInitializer.Initialize(again => told.Add("inner " + again));
        });
        ServicesInitializer.Initialize(ok => told.Add("second " + ok));
        _sdk.Checks[0].SetResult(DependencyStatus.Available);
        StepUntil(_host, () => told.Count == 3);
        Assert.Equal(["first True", "inner True", "second True"], told);
    }

    [Fact]
    public void InitializeAsync_runs_one_check_and_answers_the_waiting_services()
    {
        bool? answer = null;
        ServicesInitializer.Initialize(ok => answer = ok);
        var task = ServicesInitializer.InitializeAsync();
        // The async form starts its own check even though one is pending, so index 1 belongs to
        // it.
        Assert.Equal(2, _sdk.Checks.Count);
        _sdk.Checks[1].SetResult(DependencyStatus.Available);
        // Waits on the task, not the answer, so the callback must have been told by the time the
        // task completes.
        StepUntil(_host, () => task.IsCompleted);
        Assert.True(answer);
    }
}
