using BrickVolley.Engine;
using BrickVolley.Game.Rules;

/// <summary>
/// The back key in the level scene (Escape, the mouse's back button). Every panel sets <see cref="status"/> when it
/// opens; the key then does what that panel's way out does.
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

    protected override void OnCreate() => status = GameBackKey.Playing;

    protected override void OnFrame()
    {
        if (!Runtime.Input.BackKeyDown) return;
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
}
