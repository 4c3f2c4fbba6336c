/*
 * Checks how a brick reacts to damage, halving, blasts, beams and the removal boundary, and what
 * that does to the score, the sounds, the effects and the saved cells. Place sets up a single
 * brick on an emptied board: it fills in the item and the matching entries of the static lists
 * keysDim and valuesDim, then activates it. A test then calls the item or hands it a collider with
 * SendTriggerEnter, so no physics step is needed. The results are read from the item, its cell and
 * the pools of effects.
 */
using System.Numerics;
using BrickVolley.Engine;
using BrickVolley.Game.Scenes;

namespace BrickVolley.Game.Tests.Board;

public sealed class ItemTests : IDisposable
{
    readonly GameWorld _w = new();
    readonly GameControll _gc;

    /// <summary>
    /// Replaces the level's cells with 20 empty ones, so a test's stt must lie between 0 and 19.
    /// The score step starts at 10, and the sound counts are cleared after the start so that only
    /// the test's own sounds are counted.
    /// </summary>
    public ItemTests()
    {
        _gc = _w.Start();
        _w.Pools.OffAllObject();
        GameControll.keysDim = new List<int>(new int[20]);
        GameControll.valuesDim = new List<int>(new int[20]);
        _gc.baseScore = 10;
        ControlSound.instance!.ClearCounts();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The number and the cell must be set before activation, since the brick shows its face and
    /// text from them once it is on. The kind goes only into the cell; the pool decides which
    /// object it is, so the caller has to pass a pair that belongs together.
    /// </summary>
    Item Place(ObjectPooler pool, int kind, int value, int stt, Vector2 at)
    {
        var o = pool.GetPooledObject();
        o.Position = at;
        var item = o.GetComponent<Item>()!;
        item.value = value;
        item.stt = stt;
        GameControll.keysDim[stt] = kind;
        GameControll.valuesDim[stt] = value;
        o.SetActive(true);
        return item;
    }

    static int ActiveCount(ObjectPooler pool) => pool.PooledObjects.Count(o => o.ActiveSelf);

    /// <summary>
    /// The rows cover each remainder from 0 to 7: 8 and 16 both leave 0 and are red, 9 leaves 1 and
    /// is blue, 15 leaves 7 and is yellow.
    /// </summary>
    [Theory]
    [InlineData(8, "red", 345f, 15f)]
    [InlineData(16, "red", 345f, 15f)]
    [InlineData(9, "blue", 200f, 240f)]
    [InlineData(15, "yellow", 40f, 60f)]
    [InlineData(2, "green", 90f, 150f)]
    [InlineData(3, "purple", 255f, 290f)]
    [InlineData(4, "orange", 20f, 38f)]
    [InlineData(5, "pink", 300f, 340f)]
    [InlineData(6, "lightYellow", 40f, 60f)]
    public void A_plain_brick_takes_its_face_from_its_number_modulo_8_in_the_colour_its_name_says(int value, string face, float hueFrom, float hueTo)
    {
        var item = Place(_w.Pools.squarePooler!, 1, value, 0, Vector2.Zero);
        var expected = face switch
        {
            "red" => item.red, "blue" => item.blue, "yellow" => item.yellow, "green" => item.green, "purple" => item.purple,
            "orange" => item.orange, "pink" => item.pink, _ => item.lightYellow,
        };
        Assert.Equal(expected, item.sprite!.Color);
        Assert.Equal(value.ToString(), item.text!.Text);
        // The face is the colour it is named: its hue in range, bright and saturated; light yellow lighter than yellow.
        var (hue, saturation, lightness) = Hsl(item.sprite.Color);
        // Red lies across the end of the colour circle, so its range runs from 345 through 0 to
        // 15. A start above the end therefore means either side will do, where the other ranges
        // need both bounds to hold.
        Assert.True(hueFrom < hueTo ? hue >= hueFrom && hue <= hueTo : hue >= hueFrom || hue <= hueTo, $"{face} has hue {hue}");
        Assert.True(saturation > 0.6f, $"{face} has saturation {saturation}");
        if (face == "lightYellow") Assert.True(lightness > Hsl(item.yellow).L + 0.1f);
    }

    /// <summary>
    /// Expects channels from 0 to 1 and gives the hue in degrees, the other two from 0 to 1.
    /// </summary>
    static (float H, float S, float L) Hsl(Color c)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B)), d = max - min;
        float l = (max + min) / 2f;
        // Greys have no hue, and leaving here also avoids dividing by zero, both by d and, for
        // black and white, in the saturation.
        if (d == 0f) return (0f, 0f, l);
        float s = d / (1f - MathF.Abs(2f * l - 1f));
        // Adding 6 before the remainder keeps reds that lean to blue from going negative: (1, 0,
        // 0.2) gives -0.2 + 6 = 5.8, hence 348 degrees.
        float h = max == c.R ? 60f * (((c.G - c.B) / d + 6f) % 6f) : max == c.G ? 60f * ((c.B - c.R) / d + 2f) : 60f * ((c.R - c.G) / d + 4f);
        return (h, s, l);
    }

    /// <summary>
    /// Cell 4 goes in as kind 2 with 12 and must read kind 1 with 11 after one hit. Both lists have
    /// to change together with the item, as they describe the same brick.
    /// </summary>
    [Fact]
    public void A_hit_doubled_square_is_recorded_as_a_plain_one_with_its_current_number()
    {
        var item = Place(_w.Pools.squarePooler!, 2, 12, 4, Vector2.Zero);
        item.TakeDamage(1);
        Assert.Equal(11, item.value);
        Assert.Equal("11", item.text!.Text);
        Assert.Equal(1, GameControll.keysDim[4]);
        Assert.Equal(11, GameControll.valuesDim[4]);
        Assert.Equal(1, ActiveCount(_w.Pools.effectTouchSquarePooler!));
        Assert.Equal(1, ControlSound.instance!.Count(nameof(ControlSound.PlaySoundTouchItem)));
    }

    /// <summary>
    /// The part taken is what gets rounded down: 7 loses 3 and keeps 4, while 1 loses nothing and
    /// stays. The touch effect shows even then.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(7, 4)]
    [InlineData(10, 5)]
    public void Halving_takes_half_the_number_rounded_down_and_never_breaks_a_brick(int before, int after)
    {
        var item = Place(_w.Pools.triangleBottomLeftPooler!, 3, before, 1, Vector2.Zero);
        item.HalfDamage();
        Assert.Equal(after, item.value);
        Assert.True(item.SceneObject.ActiveSelf);
        Assert.Equal(1, ActiveCount(_w.Pools.effectTouchTgblPlooer!));
    }

    /// <summary>
    /// With 2 points and 5 damage, the cell's number is left at -3; it is the kind, set to 0, that
    /// marks the cell as empty. The score grows by the old step of 10, and the step then rises to
    /// 20.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(2, 5)]
    public void A_brick_breaks_at_zero_or_below_scores_clears_its_cell_and_leaves_pieces(int value, int damage)
    {
        var item = Place(_w.Pools.squarePooler!, 1, value, 2, new Vector2(1.1f, 0.5f));
        item.TakeDamage(damage);
        Assert.False(item.SceneObject.ActiveSelf);
        Assert.Equal(0, GameControll.keysDim[2]);
        Assert.Equal(value - damage, GameControll.valuesDim[2]);
        Assert.Equal(10, _gc.score);
        Assert.Equal(20, _gc.baseScore);
        var pieces = _w.Pools.brokenPooler!.PooledObjects.Single(o => o.ActiveSelf);
        Assert.Equal(new Vector2(1.1f, 0.5f), pieces.Position);
    }

    [Fact]
    public void A_cross_bomb_broken_by_damage_booms_once_and_releases_a_row_and_a_column_blast()
    {
        var item = Place(_w.Pools.squareCrossBomPooler!, 9, 1, 3, new Vector2(-2.2f, -1.61f));
        item.TakeDamage(1);
        Assert.Equal(1, ControlSound.instance!.Count(nameof(ControlSound.PlaySoundBoom)));
        // The row blast keeps the brick's height but is centred at x = 0, while the column blast
        // keeps the brick's x and takes a fixed height, so each spans the board from any cell.
        Assert.Equal(new Vector2(0f, -1.61f), _w.Pools.effectBoomHorizontalPooler!.PooledObjects.Single(o => o.ActiveSelf).Position);
        Assert.Equal(new Vector2(-2.2f, Item.ColumnBlastY), _w.Pools.effectBoomVerticalPooler!.PooledObjects.Single(o => o.ActiveSelf).Position);
    }

    [Fact]
    public void A_blast_breaks_a_bomb_brick_silently_whatever_its_number_and_it_releases_its_own_blast()
    {
        var item = Place(_w.Pools.squareVerticalBomPooler!, 8, 40, 5, new Vector2(3.3f, 2.79f));
        var blast = _w.Pools.effectBoomHorizontalPooler!.GetPooledObject();
        blast.SetActive(true);
        item.SceneObject.SendTriggerEnter(blast.GetComponent<BoxCollider>()!);
        Assert.False(item.SceneObject.ActiveSelf);
        Assert.Equal(0, GameControll.keysDim[5]);
        // The cell still says 40, which shows that the blast broke the brick outright instead of
        // counting its number down. The score is the same as for a brick broken by hits.
        Assert.Equal(40, GameControll.valuesDim[5]);
        Assert.Equal(0, ControlSound.instance!.Count(nameof(ControlSound.PlaySoundBoom)));
        Assert.Equal(0, ActiveCount(_w.Pools.effectTouchSquarePooler!));
        Assert.Equal(new Vector2(3.3f, Item.ColumnBlastY), _w.Pools.effectBoomVerticalPooler!.PooledObjects.Single(o => o.ActiveSelf).Position);
        Assert.Equal(10, _gc.score);
    }

    /// <summary>
    /// Unlike a break, this leaves the cell's kind in place, adds no points and throws no pieces.
    /// </summary>
    [Fact]
    public void The_removal_boundary_takes_a_brick_off_without_score_and_keeps_its_cell()
    {
        var item = Place(_w.Pools.squarePooler!, 1, 4, 6, Vector2.Zero);
        var boundary = _w.Runtime.Find("removalAbove")!.GetComponent<BoxCollider>()!;
        item.SceneObject.SendTriggerEnter(boundary);
        Assert.False(item.SceneObject.ActiveSelf);
        Assert.Equal(1, GameControll.keysDim[6]);
        Assert.Equal(0, _gc.score);
        Assert.Equal(0, ActiveCount(_w.Pools.brokenPooler!));
    }

    [Fact]
    public void A_laser_beam_takes_one_point_and_a_destroyer_beam_takes_them_all()
    {
        var a = Place(_w.Pools.squarePooler!, 1, 5, 7, Vector2.Zero);
        var laser = _w.Pools.effectLazerHorizontalPooler!.GetPooledObject();
        a.SceneObject.SendTriggerEnter(laser.GetComponent<BoxCollider>()!);
        Assert.Equal(4, a.value);
        // A bare object with only a layer and a collider, enough for the brick to treat it as a
        // destroyer beam. The laser came first, so 4 points remain for this one contact to take.
        var destroyer = _w.Runtime.CreateObject("destroyer");
        destroyer.Layer = Layers.Destroyer;
        a.SceneObject.SendTriggerEnter(destroyer.AddComponent<BoxCollider>());
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.Equal(0, GameControll.keysDim[7]);
    }
}
