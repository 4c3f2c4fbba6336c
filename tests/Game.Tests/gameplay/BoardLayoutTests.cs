/*
 * Checks which cells of a level text become bricks and where they land. A test writes the cells as
 * key and value tables, turns them into a level, starts it in its own world and reads the bricks
 * back through ActiveBricks. Tables list the top row first, while rows on the board count from the
 * bottom.
 */
using System.Numerics;
using BrickVolley.Engine;

namespace BrickVolley.Game.Tests.Gameplay;

public sealed class BoardLayoutTests
{
    static int[] Row(params int[] cells) => cells;
    /// <summary>
    /// One array stands for all empty rows, so nothing may write to it.
    /// </summary>
    static readonly int[] Empty = new int[9];

    static Dictionary<string, string> Levels(params (int Number, string Text)[] levels)
    {
        var d = levels.ToDictionary(l => Stages.MapName(l.Number), l => l.Text);
        d[Stages.BallStarting] = string.Join("\n", Enumerable.Repeat("3", 9));
        return d;
    }

    static string Rows(int rows, Func<int, int> kindOfRow, Func<int, int>? valueOfRow = null)
    {
        // Rows listed top first, as in a level file; row index counted from the bottom.
        var keys = Enumerable.Range(0, rows).Reverse().Select(r => Enumerable.Repeat(kindOfRow(r), 9).ToArray()).ToArray();
        // Without valueOfRow, each cell gets the value 1.
        var values = Enumerable.Range(0, rows).Reverse().Select(r => Enumerable.Repeat(valueOfRow?.Invoke(r) ?? 1, 9).ToArray()).ToArray();
        return GameWorld.Level(keys, values);
    }

    [Fact]
    public void A_level_of_45_cells_places_all_of_them_and_no_row_ever_enters()
    {
        using var w = new GameWorld(Levels((1, Rows(5, r => r == 4 ? 1 : 0))));
        var gc = w.Start(1);
        // Counts cells, not bricks: 5 rows of 9 make 45, though only the top row holds bricks.
        Assert.Equal(45, gc.loaded);
        Assert.Equal(9, ActiveBricks(w).Count);
        Assert.All(ActiveBricks(w), b => Assert.Equal(gc.Ystart + 1.1f * 4, b.SceneObject.Position.Y, 3));
    }

    [Fact]
    public void Cells_take_the_grid_column_zero_on_the_right_and_row_zero_at_the_bottom()
    {
        // Cells are numbered from the bottom right, leftwards and then up. In the last row the 12
        // is cell 0 and the 1 is cell 8; in the row above, the 3 is cell 9 and the 2 is cell 10.
        var keys = new[] { Empty, Empty, Empty, Empty, Empty, Empty, Empty, Row(0, 0, 0, 0, 0, 0, 0, 2, 3), Row(1, 0, 0, 0, 0, 0, 0, 0, 12) };
        var values = new[] { Empty, Empty, Empty, Empty, Empty, Empty, Empty, Row(0, 0, 0, 0, 0, 0, 0, 7, 4), Row(5, 0, 0, 0, 0, 0, 0, 0, 9) };
        using var w = new GameWorld(Levels((6, GameWorld.Level(keys, values))));
        var gc = w.Start(6);
        var bricks = ActiveBricks(w).OrderBy(b => b.stt).ToList();
        // Cell 0 (the file's last entry) is code 12: nothing placed, but it counts as occupied.
        Assert.Equal(new[] { 8, 9, 10 }, bricks.Select(b => b.stt));
        Assert.Equal(4, gc.totalBricks);
        Assert.Equal(new Vector2(gc.Xstart - 1.1f * 8, gc.Ystart), bricks[0].SceneObject.Position);
        Assert.Equal("5", bricks[0].text!.Text);
        // A doubled square shows twice its level number.
        Assert.Equal(new[] { "4", "14" }, bricks.Skip(1).Select(b => b.text!.Text));
        Assert.Equal(new Vector2(gc.Xstart, gc.Ystart + 1.1f), bricks[1].SceneObject.Position);
    }

    /// <summary>
    /// Callers that depend on cell order sort the result by stt.
    /// </summary>
    internal static List<Item> ActiveBricks(GameWorld w)
    {
        var all = new List<Item>();
        w.Runtime.Find("ObjectPooling")!.GetComponentsInChildren(all);
        return all;
    }
}
