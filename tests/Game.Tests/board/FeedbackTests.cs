/*
 * Checks what the player sees on the board as bricks break and balls fly: rising score texts,
 * coloured pieces and ball trails. Each test of a break or a flight fills an empty nine by nine
 * grid from Empty with the few cells it needs, builds a level 3 world from it with World and
 * starts it. Bricks are then broken directly with TakeDamage, or a ball is sent off with Aim, and
 * the active texts, pieces or dots are read. The last test uses the default world and follows the
 * trail switch through the stored settings.
 */
using System.Numerics;
using BrickVolley.Engine;
using BrickVolley.Game.Rules;
using BrickVolley.Game.Tests.Gameplay;
using static BrickVolley.Game.Tests.Gameplay.TurnCycleTests;

namespace BrickVolley.Game.Tests.Board;

/// <summary>What the board shows as things happen: each broken brick's points rising, the extra ball's "+1", pieces in the brick's colour, the balls' trails.</summary>
public sealed class FeedbackTests
{
    static GameWorld World(int[][] keys, int[][] values, int balls = 1) => new(LevelBottomUp(3, balls, keys, values));

    /// <summary>
    /// Each row gets its own arrays, so setting one cell can't change another row. A zero key means
    /// an empty cell.
    /// </summary>
    static (int[][] Keys, int[][] Values) Empty()
    {
        var k = new int[9][];
        var v = new int[9][];
        for (int r = 0; r < 9; r++) (k[r], v[r]) = (new int[9], new int[9]);
        return (k, v);
    }

    /// <summary>
    /// Gives the texts now showing as a list of its own, so a test can go on reading the same texts
    /// after they have moved.
    /// </summary>
    static List<Text3D> Rising(GameControll gc) =>
        gc.floatingTexts!.texts.Where(t => t!.SceneObject.ActiveSelf).Select(t => t!).ToList();

    [Fact]
    public void Each_broken_brick_shows_the_points_it_scored_rising_from_it()
    {
        var (k, v) = Empty();
        // A row array runs against the column numbers, so columns 2 to 4 sit at indexes 6 to 4.
        // With a value of 1, each brick breaks at a single hit.
        for (int c = 2; c <= 4; c++) (k[3][8 - c], v[3][8 - c]) = (KindCodes.Square, 1);
        using var w = World(k, v);
        var gc = w.Start(3);
        gc.baseScore = 10; // a volley's first brick
        var bricks = BoardLayoutTests.ActiveBricks(w).OrderBy(b => b.SceneObject.Position.X).ToList();
        Assert.Equal(3, bricks.Count);
        // The places are noted before the hits and in order of x, the order in which the bricks
        // break, so text i belongs to brick i.
        var at = bricks.Select(b => b.SceneObject.Position).ToList();
        foreach (var b in bricks) b.TakeDamage(1);

        var shown = Rising(gc).OrderBy(t => t.SceneObject.Position.X).ToList();
        Assert.Equal(["+10", "+20", "+30"], shown.Select(t => t.Text));
        for (int i = 0; i < 3; i++) Assert.True(Vector2.Distance(at[i], shown[i].SceneObject.Position) < 0.01f);
        // Each break raises the points for the next by 10, so the three give 10 + 20 + 30 = 60.
        Assert.Equal(60, gc.score);

        // They rise, fade, and are gone within the moment.
        w.Host.Run(0.4f);
        Assert.All(shown, (t, i) => Assert.True(t.SceneObject.Position.Y > at[i].Y + 0.3f));
        // One second has now passed since the bricks broke, and every text must be off.
        w.Host.Run(0.6f);
        Assert.Empty(Rising(gc));
    }

    [Fact]
    public void The_pieces_of_a_broken_brick_take_its_colour()
    {
        var (k, v) = Empty();
        (k[3][4], v[3][4]) = (KindCodes.Square, 1);
        using var w = World(k, v);
        w.Start(3);
        var brick = Assert.Single(BoardLayoutTests.ActiveBricks(w));
        // Read before the hit, while the brick is still on the board with its own colour.
        var face = brick.sprite!.Color;
        brick.TakeDamage(1);
        var broken = w.Pools.brokenPooler!.PooledObjects.Single(o => o.ActiveSelf);
        var pieces = new List<SpriteRenderer>();
        broken.GetComponentsInChildren(pieces);
        // Without this, an empty list would let the loop below pass with nothing checked. The loop
        // allows each channel to differ by less than 0.2, so pieces may vary a little in shade.
        Assert.NotEmpty(pieces);
        foreach (var piece in pieces)
        {
            var c = piece.Color;
            Assert.True(MathF.Abs(c.R - face.R) < 0.2f && MathF.Abs(c.G - face.G) < 0.2f && MathF.Abs(c.B - face.B) < 0.2f, $"a piece is {c}, the brick {face}");
        }
    }

    [Fact]
    public void The_extra_ball_pickup_shows_plus_one_and_a_flying_ball_leaves_a_trail()
    {
        // Index 4 is the middle column whichever way the row is read, so a shot at 90 degrees
        // meets the pickup.
        var (k, v) = Empty();
        (k[2][4], v[2][4]) = (KindCodes.PlusBall, 0);
        using var w = World(k, v);
        var gc = w.Start(3);
        w.Aim(90f);
        Assert.True(w.Host.RunUntil(() => Rising(gc).Count > 0, 3f));
        Assert.Equal("+1", Assert.Single(Rising(gc)).Text);

        var ball = w.Pools.ballPooler!.PooledObjects.First(o => o.ActiveSelf);
        var trail = ball.GetComponent<BallTrail>()!;
        Assert.Contains(trail.dots, d => d!.Visible);
        // The plain skin's trail: its own colour, a ribbon of every dot.
        var look = BrickVolley.Game.Scenes.BallSkins.Of(0);
        var shown = trail.dots.First(d => d!.Visible)!;
        Assert.Equal(look.TrailColor.R, shown.Color.R, 3);
        Assert.Equal(look.TrailColor.B, shown.Color.B, 3);
        // The switch is static and acts on trails already drawn: one step later no dot is visible.
        BallTrail.On = false;
        w.Host.Step();
        Assert.DoesNotContain(trail.dots, d => d!.Visible);
    }

    [Fact]
    public void A_skin_with_a_dotted_trail_draws_fewer_dots_in_its_own_trail_colour()
    {
        var (k, v) = Empty();
        (k[5][4], v[5][4]) = (KindCodes.Square, 50);
        using var w = World(k, v);
        // Looked up by style, so the test doesn't depend on the order of the skins. With no dotted
        // skin the index would be -1, and reading Looks below would throw.
        int skin = Array.FindIndex(BrickVolley.Game.Scenes.BallSkins.Looks, l => l.Trail == BrickVolley.Game.Scenes.TrailStyle.Dots);
        w.Settings.SetInt(StoredKeys.BallSkin, skin);
        w.Start(3);
        w.Aim(80f);
        // A third of a second of flight, enough for the trail to form, while the brick of 50 can't
        // be broken by the single ball in that time.
        w.Host.Step(20);
        var trail = w.Pools.ballPooler!.PooledObjects.First(o => o.ActiveSelf).GetComponent<BallTrail>()!;
        var shown = trail.dots.Where(d => d!.Visible).ToList();
        Assert.InRange(shown.Count, 1, 4);
        var c = BrickVolley.Game.Scenes.BallSkins.Looks[skin].TrailColor;
        Assert.All(shown, d => Assert.Equal(c.G, d!.Color.G, 3));
    }

    [Fact]
    public void The_trail_switch_is_stored_and_read_at_the_next_level_start()
    {
        using var w = new GameWorld();
        w.Start(1);
        Assert.True(BallTrail.On);
        var sw = w.Runtime.Find("trailSetting")!.GetComponent<TrailSwitch>()!;
        sw.ButTrails();
        Assert.False(BallTrail.On);
        // The stored value records that trails are off, so 1 goes with On being false.
        Assert.Equal(1, w.Settings.GetInt(StoredKeys.BallTrailsOff));
        BallTrail.On = true; // a new run starts with the default
        // Starts the level again in the same world, so the settings stay; only they can turn On
        // back to false.
        w.Headless.Start(1);
        w.Host.Step();
        Assert.False(BallTrail.On);
    }
}
