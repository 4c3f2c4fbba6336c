namespace BrickVolley.Game.Editor;

/// <summary>
/// The editor's undo and redo: every change to a <see cref="LevelDraft"/> is a step that knows how to do and undo
/// itself. A new change clears what could be redone; past <see cref="Packs.UndoSteps"/> steps the oldest goes.
/// </summary>
public sealed class EditHistory
{
    /// <summary>One change, done and undone on the draft.</summary>
    public abstract class Step
    {
        public abstract void Do(LevelDraft d);
        public abstract void Undo(LevelDraft d);
    }

    /// <summary>Cells painted in one go (a click, or a drag across several cells): each cell's kind and number before and after.</summary>
    public sealed class Paint : Step
    {
        readonly List<(int Cell, int OldKind, int OldNumber, int Kind, int Number)> _cells = new(4);

        public int Count => _cells.Count;

        /// <summary>Paints a cell; false when it already held that.</summary>
        public bool Add(LevelDraft d, int cell, int kind, int number)
        {
            int ok = d.KindAt(cell), on = d.NumberAt(cell);
            if (ok == kind && on == number) return false;
            _cells.Add((cell, ok, on, kind, number));
            d.Set(cell, kind, number);
            return true;
        }

        public override void Do(LevelDraft d)
        {
            foreach (var c in _cells) d.Set(c.Cell, c.Kind, c.Number);
        }

        public override void Undo(LevelDraft d)
        {
            for (int i = _cells.Count - 1; i >= 0; i--) d.Set(_cells[i].Cell, _cells[i].OldKind, _cells[i].OldNumber);
        }
    }

    /// <summary>A row added on top.</summary>
    public sealed class AddRow : Step
    {
        readonly int[] _kinds = new int[Grid.Columns], _numbers = new int[Grid.Columns];
        public override void Do(LevelDraft d) => d.AddRow();
        public override void Undo(LevelDraft d) => d.RemoveRow(_kinds, _numbers);
    }

    /// <summary>The top row taken off, kept to be put back.</summary>
    public sealed class RemoveRow : Step
    {
        readonly int[] _kinds = new int[Grid.Columns], _numbers = new int[Grid.Columns];
        public override void Do(LevelDraft d) => d.RemoveRow(_kinds, _numbers);
        public override void Undo(LevelDraft d) => d.RestoreRow(_kinds, _numbers);
    }

    /// <summary>The starting balls changed.</summary>
    public sealed class Balls(int from, int to) : Step
    {
        public override void Do(LevelDraft d) => d.Balls = to;
        public override void Undo(LevelDraft d) => d.Balls = from;
    }

    /// <summary>The name changed.</summary>
    public sealed class Rename(string from, string to) : Step
    {
        public override void Do(LevelDraft d) => d.Name = to;
        public override void Undo(LevelDraft d) => d.Name = from;
    }

    readonly LinkedList<Step> _done = new();
    readonly Stack<Step> _undone = new();

    public bool CanUndo => _done.Count > 0;
    public bool CanRedo => _undone.Count > 0;

    /// <summary>Steps that can be undone.</summary>
    public int UndoCount => _done.Count;

    /// <summary>Does <paramref name="step"/> on the draft and keeps it for undo.</summary>
    public void Apply(LevelDraft d, Step step)
    {
        step.Do(d);
        Record(step);
    }

    /// <summary>Keeps a step that is already done (a paint stroke paints as it goes).</summary>
    public void Record(Step step)
    {
        _done.AddLast(step);
        _undone.Clear();
        while (_done.Count > Packs.UndoSteps) _done.RemoveFirst();
    }

    public bool Undo(LevelDraft d)
    {
        if (_done.Last is not { } last) return false;
        _done.RemoveLast();
        last.Value.Undo(d);
        _undone.Push(last.Value);
        return true;
    }

    public bool Redo(LevelDraft d)
    {
        if (!_undone.TryPop(out var step)) return false;
        step.Do(d);
        _done.AddLast(step);
        return true;
    }

    public void Clear()
    {
        _done.Clear();
        _undone.Clear();
    }
}
