using System.Runtime.CompilerServices;
using BrickVolley.Game.Scenes;

namespace BrickVolley.Game.Tests.Scenes;

public sealed class LevelLoadTests
{
    // Only the pools and the services outlive a scene: a level left for the menu must be collectable, or every load
    // of a level keeps its whole scene and the game grows for as long as it is played.
    [Fact]
    public void A_level_left_for_the_menu_is_not_kept_by_the_loads_after_it()
    {
        using var w = new GameWorld();
        var first = PlayAndLeave(w, 5);
        for (int load = 0; load < 4; load++) PlayAndLeave(w, 5);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(first.Controller.IsAlive, "the first level's controller is still reachable after four more loads");
        Assert.False(first.Scene.IsAlive, "the first level's scene root is still reachable after four more loads");
    }

    // Not inlined, so no local of the test's own frame keeps the level reachable.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static (WeakReference Controller, WeakReference Scene) PlayAndLeave(GameWorld w, int level)
    {
        var gc = w.Start(level);
        w.Host.Step(60);
        var kept = (new WeakReference(gc), new WeakReference(gc.SceneObject.Root));
        w.Runtime.Scenes.Load(MenuScene.Number);
        w.Host.Step(10);
        return kept;
    }
}
