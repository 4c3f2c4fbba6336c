/*
 * Checks the brick colours by calculation and in running levels, then compares play with reduced
 * motion off and on. The contrast tests call BrickPalette directly and need no world. The others
 * build a GameWorld, load PlayerOptions from its runtime, set one option and only then start a
 * level, so the level comes up with the option in force. Play turns a run into a list of text
 * snapshots, which lets two runs be compared by plain list equality.
 */
using BrickVolley.Engine;
using BrickVolley.Game.Scenes;

namespace BrickVolley.Game.Tests.Scenes;

/// <summary>
/// The brick palettes read for everyone (every number at 4.5 : 1 or more on its face, the aim line on the board),
/// the friendly palette marks each colour family, and reduced motion changes looks only, never play.
/// </summary>
public sealed class PaletteAndMotionTests
{
    /// <summary>
    /// Walks the scene roots one by one with a shared list. With includeInactive left false,
    /// inactive objects are not asked for.
    /// </summary>
    static List<T> All<T>(Runtime rt, bool includeInactive = false) where T : class
    {
        var all = new List<T>();
        foreach (var root in rt.Roots) root.GetComponentsInChildren(all, includeInactive);
        return all;
    }

    public static TheoryData<bool, int> Faces()
    {
        // Two palettes times eight faces gives 16 cases, each reported on its own when it fails.
        var d = new TheoryData<bool, int>();
        foreach (var friendly in new[] { false, true })
            for (int f = 0; f < 8; f++) d.Add(friendly, f);
        return d;
    }

    [Theory]
    [MemberData(nameof(Faces))]
    public void Every_bricks_number_reads_on_its_face_at_4_5_to_1(bool friendly, int face)
    {
        var c = BrickPalette.Face(face, friendly);
        float ratio = BrickPalette.Contrast(BrickPalette.Ink(c), c);
        Assert.True(ratio >= 4.5f, $"{(friendly ? "friendly" : "usual")} face {face}: {ratio:F2} : 1");
    }

    [Fact]
    public void The_aim_line_stands_out_on_the_board_and_the_friendly_faces_differ_in_lightness()
    {
        // The board: the field over the background, top and bottom; the aim line's faint second leg over it.
        foreach (var bg in new[] { Style.BackgroundTop, Style.BackgroundBottom })
        {
            // Both layers are flattened to the colour actually seen before contrast is measured:
            // first the field on the background, then white at 0.55 alpha on that result.
            var board = BrickPalette.Over(Style.Field, bg);
            var line = BrickPalette.Over(new Color(1f, 1f, 1f, 0.55f), board);
            Assert.True(BrickPalette.Contrast(line, board) >= 4.5f, $"{BrickPalette.Contrast(line, board):F2}");
        }
        // One mark per colour family.
        Assert.Equal(8, BrickPalette.Marks.Distinct().Count());
    }

    [Fact]
    public void In_the_friendly_palette_bricks_take_its_faces_their_family_mark_and_the_shape_cues_show()
    {
        using var w = new GameWorld();
        PlayerOptions.EnsureLoaded(w.Runtime);
        PlayerOptions.SetColourBlind(w.Runtime, true);
        var gc = w.Start(1);
        w.Host.Step(3);
        // The level also holds other items, so only active ones flagged none are checked. The
        // NotEmpty below keeps the loop from passing on an empty list.
        var bricks = All<Item>(w.Runtime).Where(i => i.none && i.SceneObject.ActiveInHierarchy).ToList();
        Assert.NotEmpty(bricks);
        foreach (var b in bricks)
        {
            // The same colorValue indexes both the face and the mark, so the two tables must stay
            // in the same order.
            Assert.Equal(BrickPalette.Friendly[b.colorValue], b.sprite!.Color);
            Assert.True(b.familyMark!.SceneObject.ActiveInHierarchy);
            Assert.Equal(Sprite.Of(BrickPalette.Marks[b.colorValue]), b.familyMark.Sprite);
            Assert.Equal(BrickPalette.Ink(b.sprite.Color), b.text!.Color);
        }
        // Single throws unless exactly one active FailLineLook is found.
        var look = All<FailLineLook>(w.Runtime).Single();
        Assert.All(look.teeth, t => Assert.True(t!.SceneObject.ActiveInHierarchy));
    }

    /// <summary>A few volleys at fixed aims; the board, score and balls after each, as text.</summary>
    static List<string> Play(bool reduceMotion)
    {
        // The fixed seed gives both runs the same random sequence, leaving the option as the only
        // difference between them.
        using var w = new GameWorld(seed: 3);
        PlayerOptions.EnsureLoaded(w.Runtime);
        PlayerOptions.SetReduceMotion(w.Runtime, reduceMotion);
        var gc = w.Start(5);
        w.Host.Run(0.5f);
        var states = new List<string>();
        foreach (var aim in new[] { 70f, 110f, 95f, 60f })
        {
            if (w.Over) break;
            w.Aim(aim);
            Assert.True(w.RunTurn());
            // The closing random draw exposes a run that used up more or fewer random numbers,
            // even where board, balls and score still agree.
            states.Add(string.Join(",", GameControll.keysDim) + "|" + string.Join(",", GameControll.valuesDim) + "|" + GameControll.totalBall + "|" + gc.score + "|" + w.Runtime.Random.Next(1000));
        }
        return states;
    }

    [Fact]
    public void Reduced_motion_plays_the_same_game_with_no_flash_and_half_the_pieces()
    {
        Assert.Equal(Play(reduceMotion: false), Play(reduceMotion: true));

        using var w = new GameWorld();
        PlayerOptions.EnsureLoaded(w.Runtime);
        PlayerOptions.SetReduceMotion(w.Runtime, true);
        w.Start(1);
        var flash = w.Pools.effectTouchSquarePooler!.Spawn(System.Numerics.Vector2.Zero).GetComponent<EffectTouch>()!;
        w.Host.Step(5);
        // The flash is still spawned under reduced motion; it must be fully transparent, not
        // absent.
        Assert.Equal(0f, flash.spriteRenderer!.Color.A);
        var pieces = w.Pools.brokenPooler!.Spawn(System.Numerics.Vector2.Zero).GetComponent<BrokenPieces>()!;
        w.Host.Step(2);
        int shown = pieces.pieces.Count(p => p.GetComponent<SpriteRenderer>()!.Color.A > 0f);
        // Adding one before halving rounds up: 7 pieces show 4, and 8 also show 4.
        Assert.Equal((pieces.pieces.Length + 1) / 2, shown);
    }
}
