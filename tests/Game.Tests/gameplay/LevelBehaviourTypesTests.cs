using BrickVolley.Engine;
using BrickVolley.Game.Scenes;

namespace BrickVolley.Game.Tests.Gameplay;

/// <summary>
/// The behaviour types a level's scene is made of are read ahead when the game starts (what the engine reads of each
/// by reflection), so the list of them has to hold every one a level uses, or that type's first load pays again.
/// </summary>
public sealed class LevelBehaviourTypesTests
{
    static void Collect(SceneObject o, HashSet<Type> into)
    {
        for (int i = 0; i < o.ComponentCount; i++)
            if (o.GetComponentAt(i) is Behaviour b) into.Add(b.GetType());
        for (int i = 0; i < o.ChildCount; i++) Collect(o.GetChild(i), into);
    }

    [Fact]
    public void Every_behaviour_a_level_is_made_of_or_spawns_in_its_first_volleys_is_read_ahead()
    {
        var found = new HashSet<Type>();
        using var w = new GameWorld();
        foreach (int level in (int[])[1, 8, 15, 50, 200])
        {
            w.Start(level);
            w.Host.Step(2);
            for (int v = 0; v < 2 && !w.Headless.Over; v++)
            {
                w.Aim(v == 0 ? 80f : 100f);
                w.RunTurn(600f);
            }
            foreach (var root in w.Runtime.Roots) Collect(root, found);
        }
        var listed = new HashSet<Type>(LevelScene.Behaviours);
        var missing = found.Where(t => !listed.Contains(t) && t.Assembly != typeof(LevelBehaviourTypesTests).Assembly)
            .Select(t => $"typeof({t.FullName!.Replace('+', '.')}),").Order().ToList();
        Assert.True(missing.Count == 0, "Add to LevelScene.Behaviours:\n" + string.Join("\n", missing));
    }
}
