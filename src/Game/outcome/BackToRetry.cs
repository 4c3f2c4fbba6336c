using BrickVolley.Engine;
using BrickVolley.Game.Scenes;

/// <summary>The pause menu's "restart this level?" confirmation.</summary>
public sealed class BackToRetry : Behaviour
{
    public SceneObject? panelPause;

    protected override void OnActivate() => BackDeviceGame.status = GameBackKey.RetryConfirm;

    public void ButNo()
    {
        BackDeviceGame.status = GameBackKey.Paused;
        SceneObject.SetActive(false);
    }

    public void ButYes()
    {
        // The game was paused.
        Time.TimeScale = 1f;
        ControlSound.instance?.PlaySoundButton();
        ControlEndgame.ClearBoard();
        ControlEndgame.SetStartBalls();
        GameControll.instane?.StartPlay();
        BackDeviceGame.status = GameBackKey.Playing;
        panelPause?.SetActive(false);
        SceneObject.SetActive(false);
    }
}

/// <summary>The pause menu's "back to the menu?" confirmation.</summary>
public sealed class BackToMenu : Behaviour
{
    protected override void OnActivate() => BackDeviceGame.status = GameBackKey.MenuConfirm;

    public void ButtonNo()
    {
        ControlSound.instance?.PlaySoundButton();
        BackDeviceGame.status = GameBackKey.Paused;
        SceneObject.SetActive(false);
    }

    public void ButtonYes()
    {
        Time.TimeScale = 1f;
        ControlSound.instance?.PlaySoundButton();
        // The board root outlives the scene with its pools: left where the level had moved it, the next level
        // would be laid out that many rows lower, at or past the fail line.
        ControlEndgame.ClearBoard();
        Runtime.Scenes.Load(GameScenes.HomeScene);
    }
}
