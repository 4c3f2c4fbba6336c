using BrickVolley.Engine;
using BrickVolley.Game.Rules;

/// <summary>
/// The back key in the level scene (Escape, the mouse's back button). Every panel sets <see cref="status"/> when it
/// opens; the key then does what that panel's way out does.
/// </summary>
public sealed class BackDeviceGame : Behaviour
{
    /// <summary>0 playing, 2 paused, 3 level-end panel, 4 continue offer, 5 / 6 the pause menu's confirmations, 7 the tutorial, 10 level over.</summary>
    public static int status;

    public GameControll? gameControll;
    public SettingPause? settingPause;
    public ControlEndgame? controlEndgame;
    public ControlContinue? controlContinue;
    public BackToRetry? backToRetry;
    public BackToMenu? backToMenu;
    public HowtoPlay? howToPlay;

    internal static void ResetStatics() => status = 0;

    protected override void OnCreate() => status = 0;

    protected override void OnFrame()
    {
        if (!Runtime.Input.BackKeyDown) return;
        switch (status)
        {
            case 0: gameControll?.ButtonPause(); break;
            case 2: settingPause?.ButContinue(); break;
            case 3: controlEndgame?.ButtonClose(); break;
            case 4: controlContinue?.ButtonClose(); break;
            case 5: backToRetry?.ButNo(); break;
            case 6: backToMenu?.ButtonNo(); break;
            case GameBackKey.Tutorial: howToPlay?.ButClose(); break;
            // 10: a level ending or a continue under way; anything else: nothing to close.
        }
    }
}
