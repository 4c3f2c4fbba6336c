using BrickVolley.Engine;
using BrickVolley.Game.Rules;
using BrickVolley.Game.Scenes;

/// <summary>
/// The menu's controller. Its start-up, each time the menu scene loads: the resolution request, the loading panel
/// hidden, the unlock state published to the level list, the first-run values, the diamond balance shown.
/// </summary>
public sealed class StartGame : Behaviour
{
    public SceneObject? panelOutGame;
    public SceneObject? panelLoading;
    public Label? diamondText;

    /// <summary>The stage the player is up to (the highest unlocked level, at least 1).</summary>
    public Label? stageText;

    /// <summary>The menu's own panels: the level list, the settings and the ball skins (the skin shop fills it).</summary>
    public SceneObject? panelLevels;
    public SceneObject? panelSetting;
    public SceneObject? panelBallSkin;

    /// <summary>Opens the cross-promotion panel.</summary>
    public TestMoreApp? moreApp;

    /// <summary>A short line over the menu when something could not be done (a link that did not open).</summary>
    public MenuNotice? notice;

    /// <summary>Number of shipped levels, counted when the menu starts.</summary>
    public int levelCount;

    Action<bool>? _linkFinished;

    protected override void OnCreate()
    {
        Runtime.Screen.RequestResolution((int)Design.Canvas.X, (int)Design.Canvas.Y, true);
        panelLoading?.SetActive(false);
        SelectLevel.levelUnlock = SelectLevel.StoredUnlock();
        WriteFirstRunValues();
        diamondText?.SetNumber(Prefs.GetInt(StoredKeys.DiamondAmount));
        if (stageText is not null) stageText.Text = Stages.StageText(PlayLevel());
    }

    /// <summary>
    /// The defaults of a fresh install, written once under <see cref="BrickVolley.Game.Rules.StoredKeys.IsTheFirstTime"/>; the menu and the level scene both
    /// call it, so whichever opens first writes them.
    /// </summary>
    public static void WriteFirstRunValues()
    {
        if (Prefs.GetInt(StoredKeys.IsTheFirstTime) != 0) return;
        Prefs.SetInt(StoredKeys.IsTheFirstTime, 1);
        Prefs.SetInt(StoredKeys.DiamondAmount, Prices.FirstRunDiamonds);
        Prefs.SetInt(StoredKeys.SkinOwned(0), 1);
        for (int booster = 1; booster <= Prices.Boosters; booster++) Prefs.SetInt(StoredKeys.Effect(booster), Prices.FirstRunBoosters);
    }

    /// <summary>The level Play starts: the highest unlocked one, level 1 on a fresh install, never past the last shipped level.</summary>
    public int PlayLevel()
    {
        int level = Math.Max(1, SelectLevel.levelUnlock);
        return levelCount > 0 ? Math.Min(level, levelCount) : level;
    }

    public void ButtonOutGame() => Open(panelOutGame, MenuBackKey.QuitDialog);

    /// <summary>The ball skins.</summary>
    public void ButtonBall() => Open(panelBallSkin, MenuBackKey.BallSkins);

    /// <summary>
    /// Play, behind the loading panel: the saved board when there is one, whichever level it is (a level replayed
    /// from the list and left mid-level), otherwise the highest unlocked level. Level 0 tells the level scene to
    /// resume the save.
    /// </summary>
    public void ButtonClassic()
    {
        ControlSound.instance?.PlaySoundButton();
        GameControll.levelPlaying = Prefs.GetInt(DataString.playing) != 0 ? 0 : PlayLevel();
        panelLoading?.SetActive(true);
    }

    /// <summary>The level editor, on the level it was working on.</summary>
    public void ButtonCreate()
    {
        ControlSound.instance?.PlaySoundButton();
        Runtime.Scenes.Load(EditorScene.Number);
    }

    /// <summary>The level list.</summary>
    public void ButtonLevels() => Open(panelLevels, MenuBackKey.LevelList);

    public void ButtonSetting() => Open(panelSetting, MenuBackKey.Settings);

    /// <summary>A panel over the menu: the click, the back key's new state, the panel shown.</summary>
    void Open(SceneObject? panel, int backKeyStatus)
    {
        ControlSound.instance?.PlaySoundButton();
        BackDeviceStart.status = backKeyStatus;
        panel?.SetActive(true);
    }

    /// <summary>
    /// More games: the cross-promotion panel when its feed has arrived, else the game's store page through the
    /// platform's link opener (a link that does not open says so briefly). Either way the back key then closes
    /// the cross-promotion panel first.
    /// </summary>
    public void ButtonMoreGame()
    {
        BackDeviceStart.status = MenuBackKey.CrossPromotion;
        if (moreApp is not null && MoreAppController.instance is { isLoaded: true })
        {
            moreApp.ShowMoreApp();
            return;
        }
        string url = StoreLink.For(Runtime.Settings);
        _linkFinished ??= LinkFinished;
        try
        {
            Runtime.Services.Links.Open(url, _linkFinished);
        }
        catch (Exception e)
        {
            // An opener's fault must not end the menu.
            Log.Warning("The link opener failed: " + e.Message);
            LinkFinished(false);
        }
    }

    void LinkFinished(bool opened)
    {
        if (opened || IsDestroyed) return;
        notice?.Show("The store page could not be opened");
    }
}
