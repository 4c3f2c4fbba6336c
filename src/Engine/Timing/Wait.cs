using System.Collections;

namespace BrickVolley.Engine;

/// <summary>
/// What a timed sequence yields to wait. Yield <c>null</c> or <see cref="Frame"/> for one frame,
/// <see cref="PhysicsStep"/> for one physics step, <see cref="EndOfFrame"/> for the end of this frame,
/// a <see cref="WaitSeconds"/> (cache it in a field: it is read when yielded, so one instance serves
/// every wait), a <see cref="WaitUntil"/>, a <see cref="Task"/>, another <see cref="IEnumerator"/>
/// (runs nested) or a <see cref="SequenceHandle"/> (waits for that sequence to end).
/// </summary>
public abstract class Wait
{
    private protected Wait() { }

    /// <summary>Resume on the next frame (same as yielding null).</summary>
    public static readonly Wait Frame = new Marker();

    /// <summary>Resume after the next physics step.</summary>
    public static readonly Wait PhysicsStep = new Marker();

    /// <summary>Resume at the end of the current frame, after every frame handler.</summary>
    public static readonly Wait EndOfFrame = new Marker();

    /// <summary>A new wait until <paramref name="condition"/> holds, checked once per frame.</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition);

    sealed class Marker : Wait { }
}

/// <summary>Waits the given game seconds. The duration is read when yielded, so an instance may be reused.</summary>
public sealed class WaitSeconds : Wait
{
    public WaitSeconds(float seconds) { Seconds = seconds; }

    /// <summary>Game seconds to wait; 0 or less resumes on the next frame.</summary>
    public float Seconds { get; set; }
}

/// <summary>Waits until a condition holds; checked once per frame after the frame handlers.</summary>
public sealed class WaitUntil : Wait
{
    public WaitUntil(Func<bool> condition) { Condition = condition ?? throw new ArgumentNullException(nameof(condition)); }

    public Func<bool> Condition { get; }
}
