/*
 * Starts a level and checks that the scene has wired up its controller.
 */
using System.Reflection;
using BrickVolley.Engine;

namespace BrickVolley.Game.Tests.Scenes;

public sealed class LevelSceneTests
{
    [Fact]
    public void The_level_scene_gives_the_controller_every_scene_reference()
    {
        using var w = new GameWorld();
        var gc = w.Start();
        // Value types and strings are skipped; any other public instance field left null is
        // reported by name, so a newly added reference must be set by the scene too.
        var missing = typeof(GameControll).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => !f.FieldType.IsValueType && f.FieldType != typeof(string) && f.GetValue(gc) is null)
            .Select(f => f.Name);
        Assert.Empty(missing);
        Assert.Same(w.Runtime.Find("ObjectPooling"), gc.ObjectPooling);
        Assert.Equal(new System.Numerics.Vector2(0f, 1.09f), gc.vectorUnit);
    }
}
