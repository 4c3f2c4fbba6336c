using System.Collections;

namespace BrickVolley.Engine;

/// <summary>
/// A handle to a timed sequence. Sequence records are pooled, so the handle carries the version it was
/// issued for: once its sequence ends, the handle reads as not running even after the record is reused.
/// </summary>
public readonly struct SequenceHandle : IEquatable<SequenceHandle>
{
    internal readonly Sequence? Record;
    internal readonly int Version;

    internal SequenceHandle(Sequence record)
    {
        Record = record;
        Version = record.Version;
    }

    /// <summary>True while the sequence has not finished or been stopped.</summary>
    public bool IsRunning => Record is not null && Record.Version == Version && Record.Running;

    /// <summary>The behaviour that owns the sequence, while it runs.</summary>
    public Behaviour? Owner => IsRunning ? Record!.Owner : null;

    public bool Equals(SequenceHandle other) => ReferenceEquals(Record, other.Record) && Version == other.Version;
    public override bool Equals(object? obj) => obj is SequenceHandle h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(Record, Version);
    public static bool operator ==(SequenceHandle a, SequenceHandle b) => a.Equals(b);
    public static bool operator !=(SequenceHandle a, SequenceHandle b) => !a.Equals(b);
}

internal enum WaitKind : byte { None, Frame, Seconds, PhysicsStep, EndOfFrame, Until, Task, Sequence }

/// <summary>One running timed sequence: a stack of iterators and what the top one waits for.</summary>
internal sealed class Sequence
{
    internal int Version;
    internal bool Running;
    internal Behaviour? Owner;
    internal readonly Stack<IEnumerator> Stack = new(4);

    internal WaitKind Kind;
    internal double ResumeAt;
    internal long YieldFrame;
    internal long YieldStep;
    internal Func<bool>? Condition;
    internal Task? Task;
    internal SequenceHandle Awaited;

    internal void Reset()
    {
        Running = false;
        Owner = null;
        Stack.Clear();
        Kind = WaitKind.None;
        Condition = null;
        Task = null;
        Awaited = default;
        unchecked { Version++; }
    }
}
