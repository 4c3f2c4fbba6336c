using BrickVolley.Engine;
using BrickVolley.Game.Rules;

/// <summary>
/// The back key in the menu scene: it opens and closes the quit dialog, closes the cross-promotion panel after
/// the player came back from the store, and closes the menu's own panels (level list, settings, skins).
/// </summary>
public sealed class BackDeviceStart : Behaviour
{
    /// <summary>What the back key acts on; the values are <see cref="MenuBackKey"/>'s.</summary>
    public static int status;

    public StartGame? startGame;
    public OutGame? outGame;
    public LevelList? levelList;
    public PanelSettingMove? settingMove;
    /// <summary>The pages over the settings drawer: the topmost closes before the drawer slides out.</summary>
    public SettingPages? settingPages;
    public MyLevelsList? myLevels;

    /// <summary>The rate prompt, which opens over whatever the menu shows: the back key closes it first, as "Later" does.</summary>
    public SceneObject? rateUs;

    /// <summary>The daily level's card: the back key closes it.</summary>
    public SceneObject? dailyPanel;

    internal static void ResetStatics() => status = MenuBackKey.Menu;

    protected override void OnCreate() => status = MenuBackKey.Menu;

    protected override void OnFrame()
    {
        if (!Runtime.Input.BackKeyDown) return;
        if (rateUs is { ActiveInHierarchy: true })
        {
            rateUs.SetActive(false);
            return;
        }
        if (dailyPanel is { ActiveInHierarchy: true } && status == MenuBackKey.Menu)
        {
            dailyPanel.SetActive(false);
            return;
        }
        switch (status)
        {
            case MenuBackKey.Menu:
                startGame?.ButtonOutGame();
                status = MenuBackKey.QuitDialog;
                break;
            case MenuBackKey.QuitDialog:
                outGame?.ButtonNo();
                status = MenuBackKey.Menu;
                break;
            case MenuBackKey.CrossPromotion:
                MoreAppController.instance?.HideSmartMoreApp();
                status = outGame is not null && outGame.SceneObject.ActiveInHierarchy ? MenuBackKey.QuitDialog : MenuBackKey.Menu;
                break;
            case MenuBackKey.LevelList:
                levelList?.ButtonClose();
                break;
            case MenuBackKey.Settings:
                // A page open over the drawer (About, the device facts it opens, Controls …) closes first, topmost first.
                if (settingPages is not null && settingPages.CloseTopmost()) break;
                // The card's arrival home gives the key back to the menu; until then a second Back does nothing.
                settingMove?.Move();
                break;
            case MenuBackKey.MyLevels:
                myLevels?.ButtonBack();
                break;
            case MenuBackKey.BallSkins:
                startGame?.panelBallSkin?.SetActive(false);
                status = MenuBackKey.Menu;
                break;
        }
    }
}
