/*
 * Checks that MainThreadQueue runs posted actions on the thread that calls Drain, in order and
 * once each. Post only stores an action; Drain runs the batch waiting at that moment and returns
 * its size, leaving actions posted meanwhile for the next call. The tests also cover a throwing
 * action, posts from several threads, and allocation after warm-up.
 */
namespace BrickVolley.Engine.Tests;

public class MainThreadQueueTests
{
    [Fact]
    public void Runs_in_order_and_an_action_posted_while_draining_waits_for_the_next_drain()
    {
        var queue = new MainThreadQueue();
        var ran = new List<string>();
        queue.Post(() =>
        {
            ran.Add("a");
            queue.Post(() => ran.Add("posted by a"));
        });
        queue.Post(() => ran.Add("b"));

        // "a" posts a third action while running, but this drain still reports 2 and leaves 1
        // waiting. An action that reposts itself therefore cannot keep one drain going forever.
        Assert.Equal(2, queue.Drain());
        Assert.Equal(["a", "b"], ran);
        Assert.Equal(1, queue.Count);

        Assert.Equal(1, queue.Drain());
        Assert.Equal(["a", "b", "posted by a"], ran);
        Assert.Equal(0, queue.Drain());
    }

    [Fact]
    public void A_failing_action_is_logged_and_the_rest_still_run()
    {
        using var log = new LogCapture();
        var queue = new MainThreadQueue();
        var ran = new List<int>();
        queue.Post(() => ran.Add(1));
        queue.Post(() => throw new InvalidOperationException("score callback broke"));
        queue.Post(() => ran.Add(3));

        // The count includes the action that threw, so it tells how many were taken from the
        // queue, not how many succeeded.
        Assert.Equal(3, queue.Drain());
        Assert.Equal([1, 3], ran);
        var text = log.Text;
        Assert.Contains("[Error] A main-thread action failed", text);
        Assert.Contains("score callback broke", text);
    }

    [Fact]
    public void Posts_from_many_threads_while_draining_each_run_once()
    {
        var queue = new MainThreadQueue();
        const int threads = 6, perThread = 2000;
        var counts = new int[threads * perThread];
        var posters = new Thread[threads];
        for (var t = 0; t < threads; t++)
        {
            // Copied per thread because the lambda would otherwise share the loop's t. Thread 2,
            // for example, owns slots 4000 to 5999.
            var baseIndex = t * perThread;
            posters[t] = new Thread(() =>
            {
                for (var i = 0; i < perThread; i++)
                {
                    var slot = baseIndex + i;
                    // The plain increment needs no lock, as actions run on the draining thread and
                    // not on the posters. The local slot keeps each action's own index.
                    queue.Post(() => counts[slot]++);
                }
            });
            posters[t].Start();
        }
        // Drain on this thread, as the main loop would, while the posters are still going.
        while (posters.Any(p => p.IsAlive)) queue.Drain();
        // A poster may add its last action after the loop's final drain and end before the next
        // IsAlive check, so one more drain is needed.
        queue.Drain();

        Assert.All(counts, c => Assert.Equal(1, c));
    }

    [Fact]
    public void Draining_allocates_nothing_once_warm()
    {
        var queue = new MainThreadQueue();
        var hits = 0;
        // One delegate is reused for every post, so the measurement sees the queue's own
        // allocations and not new closures.
        Action hit = () => hits++;
        // Two rounds: the queue swaps between two lists, and each must have grown once.
        for (var round = 0; round < 2; round++)
        {
            for (var i = 0; i < 32; i++) queue.Post(hit);
            queue.Drain();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 1000; frame++) queue.Drain();
        for (var i = 0; i < 32; i++) queue.Post(hit);
        queue.Drain();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Two warm-up rounds and the measured one, 3 × 32 = 96.
        Assert.Equal(96, hits);
    }
}
