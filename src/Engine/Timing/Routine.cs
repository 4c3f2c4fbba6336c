using System.Collections;

namespace BrickVolley.Engine;

/// <summary>
/// One step of a <see cref="Routine"/>: it does its work and returns what to wait for before the next step, as an
/// iterator would yield it (null: one frame), or <see cref="Routine.End"/> to finish. <paramref name="state"/> is 0
/// at every start; the step moves it on to say where the next call goes on.
/// </summary>
public delegate object? RoutineStep(ref int state);

/// <summary>
/// A timed sequence that starts again without allocating. An iterator method makes a new object at every call; a
/// sequence started at every volley or every broken brick would make garbage in the middle of play. A routine keeps
/// one object and one step method over a state number instead, and rewinds it at each <see cref="Start"/>.
/// </summary>
/// <remarks>A routine runs as one sequence at a time: starting it again stops the run still going. It stops with its
/// owner's other sequences (<see cref="Behaviour.StopAll"/>, deactivation), like any sequence.</remarks>
public sealed class Routine : IEnumerator
{
    /// <summary>Returned by a step to finish the routine.</summary>
    public static readonly object End = new();

    readonly RoutineStep _step;
    int _state;
    object? _current;
    SequenceHandle _run;

    public Routine(RoutineStep step) => _step = step ?? throw new ArgumentNullException(nameof(step));

    /// <summary>True while the routine's last start is still running.</summary>
    public bool IsRunning => _run.IsRunning;

    /// <summary>Starts the routine from its first step on <paramref name="owner"/>, stopping a run still going; the first step runs at once.</summary>
    public SequenceHandle Start(Behaviour owner)
    {
        if (_run.IsRunning) _run.Owner?.StopSequence(_run);
        _state = 0;
        _current = null;
        _run = owner.StartSequence(this);
        return _run;
    }

    object? IEnumerator.Current => _current;

    bool IEnumerator.MoveNext()
    {
        var wait = _step(ref _state);
        if (ReferenceEquals(wait, End)) return false;
        _current = wait;
        return true;
    }

    void IEnumerator.Reset()
    {
        _state = 0;
        _current = null;
    }
}
