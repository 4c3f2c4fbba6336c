using BrickVolley.Engine;

namespace BrickVolley.Engine.Tests.Scenes;

/// <summary>
/// What a run needs to go on from a record of another run's state: the random source drawn as far, and the clocks
/// where they stood, so fixed steps and timed waits fall on the same frames.
/// </summary>
public class ResumeStateTests
{
    /// <summary>The game's draws: whole numbers in a range, fractions, and plain Next().</summary>
    static double[] Draw(Random r, int n) =>
        Enumerable.Range(0, n).Select(i => (i % 3) switch { 0 => r.Next(0, 5), 1 => r.NextDouble(), _ => (double)r.Next() }).ToArray();

    [Fact]
    public void TheRandomSourceDrawsWhatASeededRandomDraws()
    {
        Assert.Equal(Draw(new Random(42), 30), Draw(new GameRandom(42), 30));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(17)]
    public void ARandomSourceSkippedAheadGoesOnAsTheOneThatDrew(int drawn)
    {
        var original = new GameRandom(7);
        Draw(original, drawn);
        Assert.Equal(drawn, original.Draws);
        var resumed = new GameRandom(7, original.Draws);
        Assert.Equal(Draw(original, 12), Draw(resumed, 12));
        Assert.Equal(original.Draws, resumed.Draws);
    }

    [Fact]
    public void RestoredClocksStepPhysicsOnTheSameFramesAndEndWaitsAlike()
    {
        // 1/60 s frames over 0.02 s steps: which frames run a step depends on where the clocks stand.
        using var a = new Runtime(1);
        var host = new HeadlessHost(a);
        host.Step(1237);
        var clock = a.CaptureClock();
        var steps = new List<long>();
        for (int i = 0; i < 10; i++) { host.Step(); steps.Add(a.Time.PhysicsStepCount); }

        using var b = new Runtime(1);
        b.RestoreClock(clock);
        Assert.Equal(clock, b.CaptureClock());
        var other = new HeadlessHost(b);
        var again = new List<long>();
        for (int i = 0; i < 10; i++) { other.Step(); again.Add(b.Time.PhysicsStepCount); }
        Assert.Equal(steps, again);
        Assert.Equal(a.Time.Time, b.Time.Time);
    }
}
