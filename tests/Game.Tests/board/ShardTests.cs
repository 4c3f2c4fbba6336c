/*
 * Breaks bricks in a running game world and looks at the pieces that appear. One test breaks the
 * same brick in five ways and compares the shards' colour with the one it showed; the other reads
 * the clip rectangle of a shard set that no brick has used. Both find the shards in the world's
 * broken pool, which they read only after starting the world.
 */
using BrickVolley.Engine;
using BrickVolley.Game.Scenes;
using static BrickVolley.Game.Tests.Gameplay.TurnCycleTests;

namespace BrickVolley.Game.Tests.Board;

/// <summary>The pieces a broken brick bursts into: its colour, and only inside the play area.</summary>
public sealed class ShardTests
{
    [Theory]
    [InlineData("two ball hits in one step")]
    [InlineData("a destroyer beam")]
    [InlineData("a blast")]
    [InlineData("the halving booster and a hit")]
    public void A_broken_bricks_shards_take_the_colour_it_showed_whatever_breaks_it(string how)
    {
        // A plain brick of 2 shows green.
        var keys = new[] { Z, Z, Z, At(4, 1), Z, Z, Z, Z, Z };
        var values = new[] { Z, Z, Z, At(4, 2), Z, Z, Z, Z, Z };
        using var w = new GameWorld(LevelBottomUp(6, 3, keys, values));
        w.Start(6);
        w.Host.Step();
        var brick = Bricks(w).Single();
        Assert.Equal(Design.BrickGreen, brick.sprite!.Color);
        // Each way has to use up a value of 2: 1 + 1, 2 at once, or halved to 1 and then hit once.
        switch (how)
        {
            case "two ball hits in one step": brick.TakeDamage(1); brick.TakeDamage(1); break;
            case "a destroyer beam": brick.TakeDamage(brick.value); break;
            case "a blast": brick.Bom(); break;
            case "the halving booster and a hit": brick.HalfDamage(); brick.TakeDamage(1); break;
        }
        Assert.False(brick.SceneObject.ActiveSelf);
        // Single also fails if one break brings out two shard sets.
        var shards = w.Pools.brokenPooler!.PooledObjects.Single(o => o.ActiveSelf).GetComponent<BrokenPieces>()!;
        var expected = Color.Lerp(Design.BrickGreen, Color.White, 0.18f);
        foreach (var piece in shards.pieces)
        {
            var c = piece.GetComponent<SpriteRenderer>()!.Color;
            // Alpha is left out, so only the hue is held to the 18% step towards white.
            Assert.Equal((expected.R, expected.G, expected.B), (c.R, c.G, c.B));
        }
    }

    [Fact]
    public void Shards_are_drawn_inside_the_play_area_only()
    {
        using var w = new GameWorld();
        w.Start(1);
        var shards = w.Pools.brokenPooler!.PooledObjects[0].GetComponent<BrokenPieces>()!;
        foreach (var piece in shards.pieces)
        {
            var clip = piece.GetComponent<SpriteRenderer>()!.WorldClip;
            Assert.NotNull(clip);
            // The area is centred on x = 0, so its width is twice the wall's distance; Y is the
            // lower edge.
            Assert.Equal(-Design.WallInnerX, clip.Value.X, 3);
            Assert.Equal(2f * Design.WallInnerX, clip.Value.Width, 3);
            Assert.Equal(Design.FloorTopY, clip.Value.Y, 3);
            Assert.Equal(Design.CeilingInnerY, clip.Value.Y + clip.Value.Height, 3);
        }
    }
}
