namespace BrickVolley.Engine;

/// <summary>
/// A runtime's clocks between two frames (see <see cref="Runtime.CaptureClock"/>): game, real and physics time,
/// the game time up to which fixed physics steps have run, and the frame and step counts.
/// </summary>
public readonly record struct RuntimeClock(double Time, double RealTime, double PhysicsTime, double PhysicsClock,
    long FrameCount, long PhysicsStepCount);
