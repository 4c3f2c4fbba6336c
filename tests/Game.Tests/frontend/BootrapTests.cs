/*
 * Checks that an object with a Bootrap component lives on through menu, level and menu again,
 * while an ordinary menu object is destroyed.
 */
using BrickVolley.Game.Scenes;

namespace BrickVolley.Game.Tests.Frontend;

public sealed class BootrapTests
{
    [Fact]
    public void An_object_carrying_Bootrap_outlives_scene_loads_and_the_menus_objects_do_not()
    {
        using var w = new GameWorld();
        MenuSceneTests.OpenMenu(w);
        var kept = w.Runtime.CreateObject("services");
        kept.AddComponent<Bootrap>();
        w.Host.Step();
        // Taken before the level loads, because the reopened menu has its own StartGame and only
        // this old reference can show the destruction.
        var menu = w.Runtime.Find("StartGame")!;
        w.Start(1);
        MenuSceneTests.OpenMenu(w);
        Assert.False(kept.IsDestroyed);
        Assert.True(menu.IsDestroyed);
        Assert.Same(kept, w.Runtime.Find("services"));
        Assert.Equal(MenuScene.Number, w.Runtime.Scenes.ActiveSceneNumber);
    }
}
