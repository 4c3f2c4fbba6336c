/*
 * Tests the undo history by comparing the whole draft after a step, not just the part the step
 * touched. State takes a snapshot and Same holds a draft against one; the long test keeps a
 * snapshot per step and walks the list back and forth. Steps reach the history in two ways: Apply
 * carries a step out on the draft and records it, while Record takes a paint stroke whose cells
 * Add has already changed.
 */
using BrickVolley.Game.Editor;

namespace BrickVolley.Game.Tests.Editor;

/// <summary>The editor's undo and redo: every kind of step undone and redone exactly, a long run of them, and the limits.</summary>
public sealed class EditHistoryTests
{
    /// <summary>
    /// Fills new arrays, so a snapshot keeps its values when the draft is edited later.
    /// </summary>
    static (int[] Kinds, int[] Numbers, int Balls, string Name, int Rows) State(LevelDraft d)
    {
        var kinds = new int[d.Cells];
        var numbers = new int[d.Cells];
        for (int i = 0; i < d.Cells; i++) (kinds[i], numbers[i]) = (d.KindAt(i), d.NumberAt(i));
        return (kinds, numbers, d.Balls, d.Name, d.Rows);
    }

    static void Same((int[] Kinds, int[] Numbers, int Balls, string Name, int Rows) a, LevelDraft d)
    {
        var b = State(d);
        Assert.Equal(a.Rows, b.Rows);
        Assert.Equal(a.Kinds, b.Kinds);
        Assert.Equal(a.Numbers, b.Numbers);
        Assert.Equal(a.Balls, b.Balls);
        Assert.Equal(a.Name, b.Name);
    }

    [Fact]
    public void A_hundred_and_fifty_mixed_steps_undo_back_to_the_start_and_redo_to_the_end()
    {
        var d = new LevelDraft();
        var h = new EditHistory();
        // The fixed seed repeats the same steps in each run, so a failure can be reproduced.
        var random = new Random(5);
        // The untouched draft goes in first, so states[i] is the draft after i steps.
        var states = new List<(int[], int[], int, string, int)> { State(d) };
        for (int i = 0; i < 150; i++)
        {
            switch (random.Next(5))
            {
                // At the starting height the guard fails and a 0 falls to the default case, so
                // that pass still records a step.
                case 0 when d.Rows > Grid.Rows: h.Apply(d, new EditHistory.RemoveRow()); break;
                case 1: h.Apply(d, new EditHistory.AddRow()); break;
                case 2: h.Apply(d, new EditHistory.Balls(d.Balls, random.Next(1, 500))); break;
                case 3: h.Apply(d, new EditHistory.Rename(d.Name, "n" + i)); break;
                default:
                {
                    // The stroke counts as one step, and a cell hit twice must return to what it
                    // held before the stroke, not to the first of its two paintings.
                    var paint = new EditHistory.Paint();
                    // A stroke over a few cells, some of them twice.
                    for (int k = 0; k < 3; k++) paint.Add(d, random.Next(d.Cells), KindCodes.Square + random.Next(10), random.Next(1, 99));
                    h.Record(paint);
                    break;
                }
            }
            states.Add(State(d));
        }
        int steps = h.UndoCount;
        // Needs Packs.UndoSteps to be at least 150; with a lower limit the oldest steps would be
        // dropped and the walk back could not reach the start.
        Assert.Equal(states.Count - 1, steps);
        for (int i = states.Count - 1; i > 0; i--)
        {
            Same(states[i], d);
            Assert.True(h.Undo(d));
        }
        Same(states[0], d);
        Assert.False(h.Undo(d));
        for (int i = 1; i < states.Count; i++)
        {
            Assert.True(h.Redo(d));
            Same(states[i], d);
        }
        Assert.False(h.Redo(d));
    }

    [Fact]
    public void A_row_taken_off_comes_back_with_its_bricks_on_undo()
    {
        var d = new LevelDraft();
        var h = new EditHistory();
        h.Apply(d, new EditHistory.AddRow());
        // Rows count from 0, so index Grid.Rows is the row just added.
        int top = Grid.Cell(Grid.Rows, 4);
        var paint = new EditHistory.Paint();
        paint.Add(d, top, KindCodes.BombArea, 7);
        h.Record(paint);
        h.Apply(d, new EditHistory.RemoveRow());
        Assert.Equal(Grid.Rows, d.Rows);
        h.Undo(d);
        Assert.Equal((KindCodes.BombArea, 7), (d.KindAt(top), d.NumberAt(top)));
    }

    [Fact]
    public void A_new_change_after_an_undo_drops_what_could_be_redone_and_the_oldest_steps_go_past_the_limit()
    {
        var d = new LevelDraft();
        var h = new EditHistory();
        h.Apply(d, new EditHistory.Balls(5, 6));
        h.Apply(d, new EditHistory.Balls(6, 7));
        h.Undo(d);
        // The undo put the balls back to 6, which is why this step starts from 6 and not 7.
        h.Apply(d, new EditHistory.Balls(6, 9));
        Assert.False(h.CanRedo);
        Assert.Equal(9, d.Balls);

        // With the two steps already kept, UndoSteps + 52 are made and the oldest 52 go: those two
        // and the first 50 here. Each of the 50 added a ball to 9, so undoing the rest stops at
        // 59.
        for (int i = 0; i < Packs.UndoSteps + 50; i++) h.Apply(d, new EditHistory.Balls(d.Balls, d.Balls + 1));
        Assert.Equal(Packs.UndoSteps, h.UndoCount);
        Assert.True(Packs.UndoSteps >= 100);
        while (h.Undo(d)) { }
        // The steps kept reach back to 50 steps after the last balls change above.
        Assert.Equal(9 + 50, d.Balls);
    }
}
