using BrickVolley.Engine;
using BrickVolley.Game.Rules;

/// <summary>
/// The back key in the level scene (Escape, the mouse's back button). Every panel sets <see cref="status"/> when it
/// opens; the key then does what that panel's way out does. Losing the window's focus, or the window being
/// minimised, pauses a level in play as the back key would.
/// </summary>
public sealed class BackDeviceGame : Behaviour
{
    /// <summary>What the back key acts on: one of <see cref="GameBackKey"/>'s states.</summary>
    public static int status;

    public GameControll? gameControll;
    public SettingPause? settingPause;
    public ControlEndgame? controlEndgame;
    public ControlContinue? controlContinue;
    public BackToRetry? backToRetry;
    public BackToMenu? backToMenu;
    public HowtoPlay? howToPlay;

    internal static void ResetStatics() => status = GameBackKey.Playing;

    protected override void OnCreate()
    {
        status = GameBackKey.Playing;
        Runtime.Input.PadPlugged += OnPadPlugged;
    }

    protected override void OnDestroyed() => Runtime.Input.PadPlugged -= OnPadPlugged;

    /// <summary>A controller unplugged mid-level pauses it, as losing the window's focus does.</summary>
    void OnPadPlugged(bool connected)
    {
        if (!connected) PauseInPlay();
    }

    protected override void OnFrame()
    {
        // The pause key (a pad's Start) pauses a level in play and resumes it, as the back key does there.
        if (Runtime.Input.WasPressed(Key.Pause) && status is GameBackKey.Playing or GameBackKey.Paused && !Runtime.Input.BackKeyDown)
        {
            if (status == GameBackKey.Playing) gameControll?.ButtonPause();
            else settingPause?.ButContinue();
            return;
        }
        if (!Runtime.Input.BackKeyDown) return;
        // A replay playing is left by the back key whatever shows.
        if (BrickVolley.Game.Replays.ReplayPlayer.Playing)
        {
            BrickVolley.Game.Replays.ReplayPlayer.instance!.ButtonClose();
            return;
        }
        switch (status)
        {
            case GameBackKey.Playing: gameControll?.ButtonPause(); break;
            case GameBackKey.Paused: settingPause?.ButContinue(); break;
            case GameBackKey.LevelEnd: controlEndgame?.ButtonClose(); break;
            case GameBackKey.ContinueOffer: controlContinue?.ButtonClose(); break;
            case GameBackKey.RetryConfirm: backToRetry?.ButNo(); break;
            case GameBackKey.MenuConfirm: backToMenu?.ButtonNo(); break;
            case GameBackKey.Tutorial: howToPlay?.ButClose(); break;
            // Busy: a level ending or a continue under way; anything else: nothing to close.
        }
    }

    protected override void OnAppFocus(bool focused)
    {
        if (!focused) PauseInPlay();
    }

    protected override void OnAppPause(bool paused)
    {
        if (paused) PauseInPlay();
    }

    /// <summary>Only a level in play with no panel open pauses; a panel already holds the game.</summary>
    void PauseInPlay()
    {
        if (status == GameBackKey.Playing && !BrickVolley.Game.Replays.ReplayPlayer.Playing && gameControll is not null && !gameControll.IsDestroyed) gameControll.ButtonPause();
    }
}
