using System.Numerics;
using BrickVolley.Engine;
using BrickVolley.Game.Scenes;
using static BrickVolley.Game.Tests.Gameplay.TurnCycleTests;

namespace BrickVolley.Game.Tests.Gameplay;

/// <summary>The aim line stops at the first brick, so it shows where the first ball first bounces.</summary>
public sealed class AimLineTests
{
    const int Number = 3;

    /// <summary>A board of bricks of 5 (kind 1) in the given rows, bottom first; a row is its columns with a brick.</summary>
    static GameWorld Board(params int[][] columnsPerRow)
    {
        var keys = new int[9][];
        var values = new int[9][];
        for (int r = 0; r < 9; r++)
        {
            keys[r] = new int[9];
            values[r] = new int[9];
            if (r >= columnsPerRow.Length) continue;
            foreach (int c in columnsPerRow[r])
            {
                keys[r][8 - c] = 1;
                values[r][8 - c] = 5;
            }
        }
        return new GameWorld(LevelBottomUp(Number, 1, keys, values));
    }

    static Vector2 Dir(float degrees) => new(MathF.Cos(degrees * MathF.PI / 180f), MathF.Sin(degrees * MathF.PI / 180f));

    static Vector2 Cell(int row, int column) =>
        new(Design.Xstart - (Design.Xspace + 1f) * column, Design.Ystart + (Design.Yspace + 1f) * row);

    static void Hold(GameWorld w, GameControll gc, Vector2 towards)
    {
        w.Press(HeadlessGame.AimPoint(gc.posBallFirst, Vector2.Normalize(towards - gc.posBallFirst)));
        w.Host.Step();
    }

    // Each: what stands on the board (bottom row first), where the finger points, where the line must end, and the
    // surface's normal there (zero at a corner, where either face may take it).
    public static TheoryData<string, int[][], Vector2, Vector2, Vector2> Aims()
    {
        float half = Design.BrickSize / 2f;
        var ahead = Cell(2, 4);
        var corner = Cell(1, 2);
        return new()
        {
            // Straight up into the bottom face of the brick in row 2, bouncing straight back down.
            { "a brick straight ahead", [[], [], [4]], ahead, ahead - new Vector2(0f, half), new Vector2(0f, -1f) },
            // Row 3 has a gap two cells wide (columns 3 and 4): straight up goes through it to the brick in row 5.
            { "a gap two cells wide", [[], [], [], [0, 1, 2, 5, 6, 7, 8], [], [3, 4]], Cell(5, 4), Cell(5, 4) - new Vector2(0f, half), new Vector2(0f, -1f) },
            // Aimed at a brick's lower left corner: the line ends on that corner.
            { "a corner", [[], [2]], corner + new Vector2(-half, -half), corner + new Vector2(-half, -half), Vector2.Zero },
            // Nothing on the board: the right wall.
            { "nothing but the wall", [], new Vector2(Design.WallInnerX, 0f), new Vector2(Design.WallInnerX, 0f), new Vector2(-1f, 0f) },
        };
    }

    [Theory]
    [MemberData(nameof(Aims))]
    public void The_aim_line_ends_on_the_first_thing_the_balls_would_hit(string what, int[][] rows, Vector2 towards, Vector2 hit, Vector2 normal)
    {
        using var w = Board(rows);
        var gc = w.Start(Number);
        Hold(w, gc, towards);
        Assert.True(gc.TryGetAimLine(out var launch, out var first, out var bounce), what);
        Assert.Equal(gc.posBallFirst, launch);
        Assert.True(Vector2.Distance(hit, first) < 0.03f, $"{what}: the line ends at {first}, not {hit}");
        Assert.Equal(first, gc.lineRenderer1!.GetPoint(1));
        Assert.True(gc.ballDim!.ActiveSelf);
        // The short segment is the bounce off that surface.
        Assert.Equal(GameControll.DragReflectLength, Vector2.Distance(bounce, first), 2);
        if (normal != Vector2.Zero)
        {
            var expected = Vector2.Reflect(Vector2.Normalize(first - launch), normal);
            Assert.True(Vector2.Dot(Vector2.Normalize(bounce - first), expected) > 0.999f, $"{what}: the bounce goes to {bounce}");
        }
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(70f)]
    [InlineData(115f)]
    public void The_first_ball_first_bounces_where_the_line_ends(float degrees)
    {
        using var w = Board([], [], [], [0, 1, 2, 3, 4, 5, 6, 7, 8]);
        var gc = w.Start(Number);
        var towards = gc.posBallFirst + 6f * Dir(degrees);
        Hold(w, gc, towards);
        Assert.True(gc.TryGetAimLine(out _, out var first, out _));
        w.Release(HeadlessGame.AimPoint(gc.posBallFirst, Dir(degrees)));
        w.Host.Step();

        BallControll? ball = null;
        Vector2 start = default;
        for (int i = 0; i < 400; i++)
        {
            w.Runtime.Tick(GameTime.PhysicsStep);
            ball ??= w.Pools.ballPooler!.PooledObjects.FirstOrDefault(o => o.ActiveSelf)?.GetComponent<BallControll>();
            if (ball is null) continue;
            if (start == default) start = Vector2.Normalize(ball.rgb!.Velocity);
            // The first bounce turns the velocity away from the aim.
            if (Vector2.Dot(Vector2.Normalize(ball.rgb!.Velocity), start) < 0.999f) break;
        }
        Assert.NotNull(ball);
        // The ball's centre bounces a radius short of the surface the thin line touches.
        float off = Vector2.Distance(ball!.SceneObject.Position, first);
        Assert.True(off < Design.BallRadius * 2f + 0.35f, $"the first bounce was {off:0.00} from the line's end {first}");
    }
}
