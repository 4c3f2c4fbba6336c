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

    /// <summary>The rate prompt, which opens over whatever the menu shows: the back key closes it first, as "Later" does.</summary>
    public SceneObject? rateUs;

    internal static void ResetStatics() => status = MenuBackKey.Menu;

    protected override void OnCreate() => status = MenuBackKey.Menu;

    /// <summary>
    /// The topmost page open over the settings drawer: the keys' scope when it lies inside the settings panel and is
    /// neither that panel nor the drawer.
    /// </summary>
    SceneObject? OpenSettingsPage()
    {
        var drawer = settingMove?.SceneObject;
        var settings = settingMove?.panelSetting;
        var scope = Runtime.Focus.Scope;
        if (scope is null || settings is null || ReferenceEquals(scope, settings) || ReferenceEquals(scope, drawer)) return null;
        for (var o = scope.Parent; o is not null; o = o.Parent)
            if (ReferenceEquals(o, settings)) return scope;
        return null;
    }

    protected override void OnFrame()
    {
        if (!Runtime.Input.BackKeyDown) return;
        if (rateUs is { ActiveInHierarchy: true })
        {
            rateUs.SetActive(false);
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
                // A page open over the drawer (About, and what opens from it) closes first, topmost first.
                if (OpenSettingsPage() is { } page)
                {
                    page.SetActive(false);
                    break;
                }
                if (SettingsPage.CloseTopmost()) break; // a page over the drawer first
                // The card's arrival home gives the key back to the menu; until then a second Back does nothing.
                settingMove?.Move();
                break;
            case MenuBackKey.BallSkins:
                startGame?.panelBallSkin?.SetActive(false);
                status = MenuBackKey.Menu;
                break;
        }
    }
}
