/*
 * Checks the pools that lend out reusable bricks, balls and effects: their names, sizes, growth
 * and life across scenes. ObjectPoolerManager keeps one ObjectPooler per name under a root that
 * outlives the scene, and a level's start enlarges the pools to fit its board. A copy counts as
 * free while it is inactive, so a caller must activate what GetPooledObject returns before asking
 * again.
 */
using BrickVolley.Engine;

namespace BrickVolley.Game.Tests.Gameplay;

public sealed class PoolTests
{
    [Fact]
    public void The_registry_makes_28_named_pools_of_10_inactive_copies_under_the_board_root()
    {
        using var w = new GameWorld();
        w.Start();
        var root = w.Runtime.Find("ObjectPooling")!;
        var pools = Enumerable.Range(0, root.ChildCount).Select(root.GetChild).Where(c => c.GetComponent<ObjectPooler>() is not null).ToList();
        Assert.Equal(28, pools.Count);
        Assert.Equal(ObjectPoolerManager.PoolNames.Order(), pools.Select(p => p.Name).Order());
        Assert.Contains("effectTouchTgbtPooler", pools.Select(p => p.Name));
        // The pool's object name and the field that holds it differ by one letter; code that looks
        // it up by name needs the spelling of the object.
        Assert.Same(w.Pools.effectTouchTgbrPooler, root.FindChild("effectTouchTgbtPooler")!.GetComponent<ObjectPooler>());
        Assert.All(pools, p => Assert.True(p.GetComponent<ObjectPooler>()!.PooledObjects.Count >= 10));
        Assert.True(root.IsKeptAlive);
    }

    [Fact]
    public void A_pool_hands_out_its_lowest_free_copy_and_grows_by_one_when_all_are_in_use()
    {
        using var w = new GameWorld();
        w.Start();
        w.Pools.OffAllObject();
        var pool = w.Pools.effectTouchSquarePooler!;
        // Sized from the level at its start; past that it grows one copy at a time.
        int size = pool.PooledObjects.Count;
        var taken = new List<SceneObject>();
        // Each copy is activated at once, otherwise the pool would hand out the same one again.
        // The last two requests find none free and add one copy each.
        for (int i = 0; i < size + 2; i++)
        {
            var o = pool.GetPooledObject();
            o.SetActive(true);
            taken.Add(o);
        }
        Assert.Equal(size + 2, pool.PooledObjects.Count);
        Assert.Equal(taken, pool.PooledObjects);
        taken[3].SetActive(false);
        taken[7].SetActive(false);
        // Copies 3 and 7 are both free, and the lower index wins.
        Assert.Same(taken[3], pool.GetPooledObject());
        w.Pools.OffAllObject();
        Assert.Equal(size + 2, pool.PooledObjects.Count);
        Assert.Same(pool.PooledObjects[0], pool.GetPooledObject());
        Assert.False(w.Pools.ballPooler!.CheckPoolerObjectActive());
    }

    [Fact]
    public void The_pools_are_sized_from_the_level_at_its_start_and_again_when_the_balls_double()
    {
        // 25 balls, two extra-ball pickups, 12 squares, 3 area bombs.
        var keys = new[] { TurnCycleTests.Fill(1), [0, 0, 0, 1, 1, 1, 0, 0, 0], [21, 0, 10, 0, 10, 0, 10, 0, 21] };
        var values = new[] { TurnCycleTests.Fill(5), [0, 0, 0, 5, 5, 5, 0, 0, 0], [0, 0, 5, 0, 5, 0, 5, 0, 0] };
        using var w = new GameWorld(TurnCycleTests.LevelBottomUp(6, 25, keys, values));
        var gc = w.Start(6);
        var m = w.Pools;
        // 25 balls + 2 pickups = 27. The effect pool below holds three per ball, 81, and the
        // broken pool 12 squares + 3 bombs = 15.
        Assert.Equal(27, m.ballPooler!.PooledObjects.Count);
        Assert.Equal(3 * 27, m.effectTouchSquarePooler!.PooledObjects.Count);
        Assert.Equal(15, m.brokenPooler!.PooledObjects.Count);
        Assert.Equal(12, m.squarePooler!.PooledObjects.Count);
        // Pools never shrink, and a pool the level does not need keeps its first ten.
        Assert.Equal(10, m.effectBoomSquarePooler!.PooledObjects.Count);
        Assert.Equal(10, m.effectTouchTgblPlooer!.PooledObjects.Count);
        Assert.All(m.ballPooler.PooledObjects, o => Assert.False(o.ActiveSelf));
        gc.DoubleTotalBall();
        // Only the starting balls double: 2 x 25 + 2 pickups = 52.
        Assert.Equal(52, m.ballPooler.PooledObjects.Count);
    }

    [Fact]
    public void Entering_the_level_scene_again_keeps_the_first_registry_and_its_copies()
    {
        using var w = new GameWorld();
        w.Start();
        var first = w.Pools;
        var copy = first.squarePooler!.PooledObjects[0];
        w.Pools.OffAllObject();
        w.Runtime.Scenes.Load(2);
        w.Host.Step();
        w.Start();
        // The registry and its copies are kept alive, so loading the scene again must neither
        // replace them nor leave a second root.
        Assert.Same(first, ObjectPoolerManager.Instance);
        Assert.Same(copy, w.Pools.squarePooler!.PooledObjects[0]);
        Assert.Single(w.Runtime.Roots, r => r.Name == "ObjectPooling");
    }
}
