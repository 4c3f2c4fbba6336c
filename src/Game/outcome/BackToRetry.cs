using BrickVolley.Engine;
using BrickVolley.Game.Scenes;

/// <summary>The pause menu's "restart this level?" confirmation.</summary>
public sealed class BackToRetry : Behaviour
{
    public SceneObject? panelPause;

    protected override void OnActivate() => BackDeviceGame.status = 5;

    public void ButNo()
    {
        BackDeviceGame.status = 2;
        SceneObject.SetActive(false);
    }

    public void ButYes()
    {
        // The game was paused.
        Time.TimeScale = 1f;
        ControlSound.instance?.PlaySoundButton();
        ControlEndgame.ClearBoard();
        int level = GameControll.levelPlaying;
        if (level >= 1 && level <= GameControll.startBalls.Count) GameControll.totalBall = GameControll.startBalls[level - 1];
        GameControll.instane?.StartPlay();
        BackDeviceGame.status = 0;
        panelPause?.SetActive(false);
        SceneObject.SetActive(false);
    }
}

/// <summary>The pause menu's "back to the menu?" confirmation.</summary>
public sealed class BackToMenu : Behaviour
{
    protected override void OnActivate() => BackDeviceGame.status = 6;

    public void ButtonNo()
    {
        ControlSound.instance?.PlaySoundButton();
        BackDeviceGame.status = 2;
        SceneObject.SetActive(false);
    }

    public void ButtonYes()
    {
        Time.TimeScale = 1f;
        ControlSound.instance?.PlaySoundButton();
        // The board root outlives the scene with its pools: left where the level had moved it, the next level
        // would be laid out that many rows lower, at or past the fail line.
        ControlEndgame.ClearBoard();
        Runtime.Scenes.Load(MenuScene.Number);
    }
}
