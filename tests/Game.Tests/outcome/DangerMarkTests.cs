using System.Numerics;
using BrickVolley.Game.Scenes;
using static BrickVolley.Game.Tests.Gameplay.TurnCycleTests;

namespace BrickVolley.Game.Tests.Outcome;

/// <summary>The danger warning marks the columns whose bricks are about to fail, and the fail line brightens as they come.</summary>
public sealed class DangerMarkTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(7)]
    public void The_mark_stands_under_the_endangered_column_and_clear_of_every_number(int column)
    {
        var keys = new int[9][];
        var values = new int[9][];
        for (int r = 0; r < 9; r++) (keys[r], values[r]) = (new int[9], new int[9]);
        // The endangered brick one row up, a safe one higher, both too strong to break in one volley.
        keys[1][8 - column] = 1;
        values[1][8 - column] = 300;
        keys[4][8 - (8 - column)] = 1;
        values[4][8 - (8 - column)] = 300;
        using var w = new GameWorld(LevelBottomUp(3, 1, keys, values));
        var gc = w.Start(3);
        var look = w.Runtime.Find("failLineLook")!.GetComponent<FailLineLook>()!;
        w.Host.Run(1f);
        float calm = look.Level;
        Assert.False(gc.dangreous!.ActiveSelf);

        // Aimed at the far wall, away from both bricks.
        w.Aim(column < 4 ? 150f : 30f);
        Assert.True(w.RunTurn());
        w.Host.Run(1f);
        Assert.True(gc.dangreous.ActiveInHierarchy);
        var marks = gc.dangreous.GetComponent<DangerMarks>()!.marks;
        for (int c = 0; c < 9; c++) Assert.Equal(c == column, marks[c]!.ActiveSelf);
        var mark = marks[column]!;
        Assert.Equal(Design.Xstart - 1.1f * column, mark.Position.X, 3);
        // Under the bottom row's bricks: their numbers are never covered.
        Assert.True(mark.Position.Y + Design.DangerMarkSize / 2 < Design.Ystart - Design.BrickSize / 2);
        Assert.True(look.Level > 0.7f && look.Level > calm + 0.2f, $"the fail line stayed at {look.Level} (calm {calm})");
    }
}
