using BrickVolley.Engine;
using BrickVolley.Game.Scenes;

namespace BrickVolley.Game.Tests.Frontend;

/// <summary>The menu placeholder: it shows the stage the player is up to and its play button starts that level.</summary>
public sealed class MenuSceneTests
{
    [Fact]
    public void Play_starts_the_highest_unlocked_level_behind_the_menu()
    {
        using var w = new GameWorld();
        w.Settings.SetInt(DataString.levelUnlock, 3);
        w.Runtime.Scenes.Load(MenuScene.Number);
        w.Host.Step();
        Assert.Equal("Stage - 3", w.Runtime.Find("stage")!.GetComponent<Label>()!.Text);

        var play = w.Runtime.Find("buttonPlay")!.GetComponent<Button>()!;
        w.Host.Tap(play.Rect.Center);
        Assert.True(w.Host.RunUntil(() => w.Runtime.Scenes.ActiveSceneNumber == LevelScene.Number && GameControll.instane is not null, 2f));
        w.Host.Step();
        Assert.Equal(3, GameControll.levelPlaying);
    }
}
