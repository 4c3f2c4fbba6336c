using System.Numerics;
using BrickVolley.Engine;
using BrickVolley.Game.Rules;

namespace BrickVolley.Game.Scenes;

/// <summary>
/// The menu scene (number 2), the game's home screen: the title over a row of bricks, the stage the player is up
/// to, Play and the level list, the diamond balance, the settings, ball skins, more games and quit buttons, and
/// the panels they open. One method per panel; a new panel is one more method and one line in <see cref="Build"/>.
/// </summary>
public static class MenuScene
{
    public const int Number = 2;

    public static void Build(Runtime rt)
    {
        // Back from a pack's level: the game's own levels and progress again.
        GameScenes.LeavePack(rt);
        Daily.DailyRun.Leave();
        Endless.EndlessRun.Leave();
        PlayerOptions.EnsureLoaded(rt);
        SoundPlayer.Place(rt);
        AdPlacements.Place(rt);
        RetentionServices.Place(rt);
        LevelScene.MainCamera(rt);
        BrickRow(rt);

        var canvas = rt.CreateObject("Canvas");
        // The menu's own buttons take the arrow keys and Enter while no panel is open over them.
        canvas.AddComponent<Canvas>().FocusWithoutPanel = true;
        var menu = rt.CreateObject("StartGame", canvas);
        var start = menu.AddComponent<StartGame>();
        start.levelCount = LevelList.CountLevels(rt.Assets);

        BuildHome(rt, canvas, start);
        start.panelLevels = BuildLevelList(rt, canvas, start);
        start.panelSetting = BuildSettings(rt, canvas);
        start.panelBallSkin = SkinShopPanel.Build(rt, canvas);
        // The menu's own balance follows the shop's.
        start.panelBallSkin.GetComponent<BallSkinShop>()!.coinsTexts.Add(start.diamondText);
        start.panelOutGame = BuildQuitDialog(rt, canvas);
        start.moreApp = BuildMoreApp(rt, canvas);
        var rate = RatePanel.Build(rt, canvas);
        start.panelLoading = BuildLoading(rt, canvas);
        start.notice = BuildNotice(rt, canvas);
        var daily = DailyLink(rt, canvas, start);
        EndlessLink(rt, canvas, start);
        // The loading panel and the notice stay over every card.
        start.panelLoading.SetAsLastSibling();
        start.notice.SceneObject.SetAsLastSibling();
        start.panelBallSkin.GetComponent<BallSkinShop>()!.notice = start.notice;
        var myLevels = MyLevelsLink(rt, canvas, start);

        var back = rt.CreateObject("BackDeviceStart").AddComponent<BackDeviceStart>();
        back.startGame = start;
        back.outGame = start.panelOutGame.GetComponent<OutGame>();
        back.levelList = start.panelLevels.GetComponent<LevelList>();
        back.settingMove = start.panelSetting.FindChild(MenuDesign.SettingMoveName)?.GetComponent<PanelSettingMove>();
        back.settingPages = start.panelSetting.GetComponent<SettingPages>();
        back.rateUs = rate.rateUs;
        back.myLevels = myLevels;
        back.dailyPanel = daily.SceneObject;
    }

    /// <summary>The level list's way to My levels (the player's packs), a card over it; a dropped pack is imported there.</summary>
    static MyLevelsList MyLevelsLink(Runtime rt, SceneObject canvas, StartGame start)
    {
        var list = MyLevelsPanel.Build(rt, canvas);
        list.panelLoading = start.panelLoading;
        var button = Widgets.TextButton(rt, "ButtonMyLevels", start.panelLevels!, new Vector4(64f, 200f, 236f, 80f), "My levels", Style.OfferButton);
        button.SceneObject.GetChild(0).GetComponent<Label>()!.FontSize = Style.SmallSize;
        button.onClick.Add(() => list.SceneObject.SetActive(true));
        start.panelLevels!.GetComponent<LevelList>()!.headerButton = button;
        canvas.AddComponent<PackDrop>().myLevels = list;
        return list;
    }

    /// <summary>The home screen's Daily, beside Levels, and the daily level's card it opens.</summary>
    static DailyPanel DailyLink(Runtime rt, SceneObject canvas, StartGame start)
    {
        var daily = DailyCard.Build(rt, canvas, start.panelLoading);
        var button = Widgets.TextButton(rt, "ButtonDaily", canvas, MenuDesign.DailyRect, "Daily", Style.OfferButton);
        // With the home screen's buttons, under every card.
        button.SceneObject.SetSiblingIndex(canvas.FindChild("ButtonLevels")!.SiblingIndex + 1);
        button.onClick.Add(() =>
        {
            ControlSound.instance?.PlaySoundButton();
            daily.SceneObject.SetActive(true);
        });
        return daily;
    }

    /// <summary>The home screen's Endless, under the small buttons, with the install's best run beneath it.</summary>
    static void EndlessLink(Runtime rt, SceneObject canvas, StartGame start)
    {
        var button = Widgets.TextButton(rt, "ButtonEndless", canvas, MenuDesign.EndlessRect, "Endless", Style.SecondaryButton);
        button.SceneObject.SetSiblingIndex(canvas.FindChild("ButtonDaily")!.SiblingIndex + 1);
        var best = Style.Body(Widgets.Widget<Label>(rt, "endlessBest", canvas, MenuDesign.EndlessBestRect));
        best.FontSize = Style.SmallSize;
        best.Text = Endless.EndlessRun.BestText(rt.Settings);
        best.SceneObject.SetSiblingIndex(button.SceneObject.SiblingIndex + 1);
        button.onClick.Add(() =>
        {
            ControlSound.instance?.PlaySoundButton();
            Endless.EndlessRun.Enter(rt);
            start.panelLoading?.SetActive(true);
        });
    }

    /// <summary>The home screen itself: top bar, title, stage, Play, Levels and the row of small buttons.</summary>
    static void BuildHome(Runtime rt, SceneObject canvas, StartGame start)
    {
        var settings = Widgets.IconButton(rt, "ButtonSetting", canvas, MenuDesign.SettingRect, Style.Secondary, SpriteShape.Gear);
        settings.onClick.Add(start.ButtonSetting);

        var pill = Style.Pill(Widgets.Widget<Panel>(rt, "diamondPill", canvas, MenuDesign.DiamondPillRect));
        var gem = rt.CreateObject("diamondIcon", pill.SceneObject).AddComponent<Image>();
        Style.Icon(gem, GameSprites.Diamond, Style.Gem, MenuDesign.DiamondIconCenter, 46f);
        var diamonds = Style.Text(Widgets.Widget<Label>(rt, "diamondText", pill.SceneObject, MenuDesign.DiamondTextRect), 44f);
        diamonds.Align = TextAlign.Left;
        start.diamondText = diamonds;

        Style.Text(Widgets.Widget<Label>(rt, "title", canvas, MenuDesign.TitleRect), 150f).Text = "BRICK";
        Style.Text(Widgets.Widget<Label>(rt, "title2", canvas, MenuDesign.Title2Rect), 150f, Style.Gold).Text = "VOLLEY";
        Style.Body(Widgets.Widget<Label>(rt, "subtitle", canvas, MenuDesign.SubtitleRect)).Text = "Aim, release, break every brick";

        var stage = Style.Heading(Widgets.Widget<Label>(rt, "stage", canvas, MenuDesign.StageRect));
        stage.Color = Style.TextSoft;
        start.stageText = stage;

        var play = Widgets.TextButton(rt, "ButtonClassic", canvas, MenuDesign.PlayRect, "PLAY", Style.PrimaryButton);
        play.SceneObject.GetChild(0).GetComponent<Label>()!.FontSize = 76f;
        play.onClick.Add(start.ButtonClassic);
        play.FirstFocus = true;
        var levels = Widgets.TextButton(rt, "ButtonLevels", canvas, MenuDesign.LevelsRect, "Levels", Style.SecondaryButton);
        levels.onClick.Add(start.ButtonLevels);

        SmallButton(rt, canvas, "ButtonBall", 0, SpriteShape.Ball, "Skins", Style.Offer).onClick.Add(start.ButtonBall);
        SmallButton(rt, canvas, "ButtonMoreGame", 1, SpriteShape.Menu, "More games", Design.Purple).onClick.Add(start.ButtonMoreGame);
        SmallButton(rt, canvas, "ButtonOutGame", 2, SpriteShape.Close, "Quit", Style.Secondary).onClick.Add(start.ButtonOutGame);
        SmallButton(rt, canvas, "ButtonCreate", 3, SpriteShape.Plus, "Create", Style.Primary).onClick.Add(start.ButtonCreate);
    }

    /// <summary>A round icon button of the bottom row with its caption under it.</summary>
    static Button SmallButton(Runtime rt, SceneObject canvas, string name, int slot, SpriteShape icon, string caption, Color color)
    {
        var c = MenuDesign.SmallButtonCenters[slot];
        float s = MenuDesign.SmallButtonSize;
        var rect = new Vector4(c.X - s * 0.5f, c.Y - s * 0.5f, s, s);
        var b = Widgets.IconButton(rt, name, canvas, rect, color, icon);
        var label = Style.Text(Widgets.Widget<Label>(rt, "caption", b.SceneObject, new Vector4(c.X - 130f, c.Y + s * 0.5f + 12f, 260f, 50f)), Style.SmallSize, Style.TextSoft);
        label.Text = caption;
        return b;
    }

    /// <summary>The level list: a card over the menu with the recycling list of rows of five cells.</summary>
    static SceneObject BuildLevelList(Runtime rt, SceneObject canvas, StartGame start)
    {
        var panel = CardPanel.Build(rt, "PanelLevels", canvas, MenuDesign.LevelCardRect);
        CardPanel.Title(rt, panel, MenuDesign.LevelTitleRect, "Select Level");
        var controller = panel.AddComponent<LevelList>();
        controller.levelCount = start.levelCount;
        var close = Widgets.IconButton(rt, "ButClose", panel, MenuDesign.LevelCloseRect, Style.Secondary, SpriteShape.Close);
        close.onClick.Add(controller.ButtonClose);

        var list = Widgets.Widget<ScrollList>(rt, "levelList", panel, MenuDesign.LevelListRect);
        list.ItemSize = MenuDesign.LevelRowHeight;
        var template = rt.CreateObject("rowTemplate", panel);
        // The list keeps each row object at its row's centre: the cells are laid out around the first row's.
        var l = MenuDesign.LevelListRect;
        template.Position = new Vector2(l.X + l.Z * 0.5f, l.Y + MenuDesign.LevelRowHeight * 0.5f);
        template.SetActive(false);
        LevelRowTemplate(rt, template, start);
        list.Template = template;
        controller.list = list;
        panel.SetActive(false);
        return panel;
    }

    static Panel PathPiece(Runtime rt, SceneObject row, string name, Vector4 rect)
    {
        var piece = Widgets.Widget<Panel>(rt, name, row, rect);
        piece.CornerRadius = MathF.Min(rect.Z, rect.W) * 0.5f;
        piece.BlocksPointer = false;
        return piece;
    }

    /// <summary>
    /// One row of five cells: the path between them, and per cell a highlight ring, the cell's button with its
    /// number, a lock and three stars.
    /// </summary>
    static void LevelRowTemplate(Runtime rt, SceneObject row, StartGame start)
    {
        var levelRow = row.AddComponent<LevelRow>();
        var l = MenuDesign.LevelListRect;
        float size = MenuDesign.LevelCellSize;
        float top = l.Y + (MenuDesign.LevelRowHeight - size) * 0.5f;
        float pitch = l.Z / LevelRow.Cells;
        float gap = MenuDesign.LevelRowHeight - size;
        float t = MenuDesign.LevelPathWidth, tuck = MenuDesign.LevelPathTuck;
        // The path the levels follow, made first so it runs under the cells: a bridge between neighbours of the
        // row, and at either end a bridge up to the row above (the row's parity says which one shows).
        levelRow.path = Style.LevelPath;
        levelRow.pathAhead = Style.LevelPathAhead;
        for (int i = 0; i < LevelRow.Cells - 1; i++)
        {
            float right = l.X + pitch * (i + 0.5f) + size * 0.5f;
            levelRow.links[i] = PathPiece(rt, row, "link" + i, new Vector4(right - tuck, top + (size - t) * 0.5f, pitch - size + 2f * tuck, t));
        }
        levelRow.upRight = PathPiece(rt, row, "upRight", new Vector4(l.X + pitch * (LevelRow.Cells - 0.5f) - t * 0.5f, top - gap, t, gap + tuck));
        levelRow.upLeft = PathPiece(rt, row, "upLeft", new Vector4(l.X + pitch * 0.5f - t * 0.5f, top - gap, t, gap + tuck));
        for (int i = 0; i < LevelRow.Cells; i++)
        {
            float cx = l.X + l.Z * (i + 0.5f) / LevelRow.Cells;
            var cellObject = rt.CreateObject("cell" + i, row);
            cellObject.Position = new Vector2(cx, top + size * 0.5f);
            var cell = cellObject.AddComponent<SelectLevel>();
            cell.panelLoading = null; // set when the loading panel exists
            // On the cells' brick faces: white stars earned, dark ones to come.
            cell.starOn = Color.White;
            cell.starOff = new Color(0f, 0f, 0f, 0.28f);
            cell.faceColors = Design.BrickRamp;

            var glow = Widgets.Widget<Panel>(rt, "effect", cellObject, new Vector4(cx - size * 0.5f - 10f, top - 10f, size + 20f, size + 20f));
            glow.Color = Style.Gold.WithAlpha(0.22f);
            glow.CornerRadius = 40f;
            glow.OutlineWidth = 6f;
            glow.OutlineColor = Style.Gold;
            glow.BlocksPointer = false;
            cell.effect = glow.SceneObject;

            var button = Widgets.Widget<Button>(rt, "button", cellObject, new Vector4(cx - size * 0.5f, top, size, size));
            button.CornerRadius = 34f;
            button.DisabledColor = Style.Well;
            button.ShadowColor = Style.Shadow;
            button.onClick.Add(cell.Level);
            cell.button = button;

            var number = Style.Text(Widgets.Widget<Label>(rt, "txtLevel", cellObject, new Vector4(cx - size * 0.5f, top + 8f, size, size * 0.62f)), 60f);
            cell.txtLevel = number;
            var lockIcon = Widgets.Widget<Image>(rt, "imgLock", cellObject, new Vector4(cx - 22f, top + size - 58f, 44f, 44f));
            Style.Icon(lockIcon, SpriteShape.Lock, Style.TextSoft, new Vector2(cx, top + size - 36f), 40f);
            cell.imgLock = lockIcon;
            for (int s = 0; s < cell.stars.Length; s++)
            {
                var star = Widgets.Widget<Image>(rt, "star" + s, cellObject, default);
                Style.Icon(star, SpriteShape.Star, Style.StarOff, new Vector2(cx + (s - 1) * 38f, top + size - 34f), s == 1 ? 36f : 32f);
                cell.stars[s] = star;
            }
            levelRow.selectLevel[i] = cell;
        }
    }

    /// <summary>
    /// The settings: a card that slides in from the right over a dimmed menu, one column of what a player changes
    /// (the sound, the ads between levels), then a button per page (<see cref="SettingsPages"/>), then "Done".
    /// </summary>
    static SceneObject BuildSettings(Runtime rt, SceneObject canvas)
    {
        var panel = Style.Backdrop(Widgets.Widget<Panel>(rt, "PanelSetting", canvas, Design.FullScreen)).SceneObject;
        var settings = panel.AddComponent<SettingStart>();
        panel.AddComponent<SettingPages>();
        // A press beside the card closes the panel at once.
        var outside = Widgets.Widget<Button>(rt, "ButtonCloseOutside", panel, Design.FullScreen);
        outside.NormalColor = outside.PressedColor = Color.Clear;
        outside.CornerRadius = 0f;
        outside.PressedScale = 1f;
        // A tap beside the drawer, not a control of its own: the keyboard's focus passes it by.
        outside.Focusable = false;
        outside.onClick.Add(settings.ButtonClose);

        var r = MenuDesign.SettingCardRect;
        var drawer = Style.Card(Widgets.Widget<Panel>(rt, MenuDesign.SettingMoveName, panel, r));
        var move = drawer.SceneObject.AddComponent<PanelSettingMove>();
        move.panelSetting = panel;
        float x = r.X + 50f, w = PanelSettingMove.Distance - 100f;
        Style.Title(Widgets.Text(rt, "title", drawer.SceneObject, new Vector4(x, 170f, w, 100f), "Settings"));

        var soundRect = new Vector4(x, 330f, w, MenuDesign.SettingRowHeight);
        var sound = Widgets.TextButton(rt, "ButtonSound", drawer.SceneObject, soundRect, "Sound On", Style.SecondaryButton);
        var icon = Widgets.Widget<Image>(rt, "imgSound", sound.SceneObject, new Vector4(soundRect.X + 28f, soundRect.Y + 29f, 72f, 72f));
        icon.Color = Style.TextColor;
        settings.imgSound = icon;
        settings.textSound = sound.SceneObject.GetChild(0).GetComponent<Label>();
        // The words make room for the icon at the left end.
        settings.textSound!.SceneObject.Position += new Vector2(36f, 0f);
        settings.soundOn = Sprite.Of(SpriteShape.SoundOn);
        settings.soundOff = Sprite.Of(SpriteShape.SoundOff);
        sound.onClick.Add(settings.ButtonSound);

        var ads = Widgets.TextButton(rt, "ButtonAds", drawer.SceneObject, new Vector4(x, 330f + MenuDesign.SettingRowPitch, w, MenuDesign.SettingRowHeight), "Level ads Off", Style.SecondaryButton);
        var adsSwitch = ads.SceneObject.AddComponent<AdsSwitch>();
        adsSwitch.text = ads.SceneObject.GetChild(0).GetComponent<Label>();
        adsSwitch.text!.FontSize = Style.BodySize;
        ads.onClick.Add(adsSwitch.ButAds);

        // The pages, one button each in the list's order, then "Done" at the foot of the drawer.
        float y = MenuDesign.SettingPagesTop;
        foreach (var page in SettingsPages.All)
        {
            PageLink(rt, panel, drawer.SceneObject, new Vector4(x, y, w, MenuDesign.SettingRowHeight), page);
            y += MenuDesign.SettingRowPitch;
        }
        var close = Widgets.TextButton(rt, "ButtonClose", drawer.SceneObject, new Vector4(x, MenuDesign.SettingDoneTop, w, MenuDesign.SettingRowHeight), "Done", Style.PrimaryButton);
        close.onClick.Add(move.Move);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// A page's button on the drawer and the page itself, a card over the drawer inside the settings panel, so the
    /// settings' closing closes it too; the back key closes the topmost open page first.
    /// </summary>
    static void PageLink(Runtime rt, SceneObject settings, SceneObject drawer, Vector4 rect, SettingsPages.Page page)
    {
        var button = Widgets.TextButton(rt, page.ButtonName, drawer, rect, page.Caption, Style.SecondaryButton);
        var card = page.Build(rt, settings);
        var pages = settings.GetComponent<SettingPages>()!;
        button.onClick.Add(() =>
        {
            ControlSound.instance?.PlaySoundButton();
            pages.Open(card);
        });
    }

    /// <summary>The cross-promotion panel that "More games" opens when the feed has arrived; the menu's back key closes it.</summary>
    static TestMoreApp BuildMoreApp(Runtime rt, SceneObject canvas)
    {
        var moreApp = MoreAppPanel.Build(rt, canvas);
        moreApp.closeOnBackKey = false;
        return moreApp;
    }

    /// <summary>The quit dialog.</summary>
    static SceneObject BuildQuitDialog(Runtime rt, SceneObject canvas)
    {
        var panel = LevelSceneOutcome.Confirmation(rt, "PanelOutGame", canvas, "Leave the game?", out var yes, out var no, staying: true);
        var quit = panel.AddComponent<OutGame>();
        yes.onClick.Add(quit.ButtonYes);
        no.onClick.Add(quit.ButtonNo);
        return panel;
    }

    /// <summary>The loading panel: the game's colours, its name and a bar that follows the level scene's load.</summary>
    static SceneObject BuildLoading(Runtime rt, SceneObject canvas)
    {
        var back = Widgets.Widget<Panel>(rt, "PanelLoading", canvas, Design.FullScreen);
        back.Color = Style.BackgroundTop;
        back.BottomColor = Style.BackgroundBottom;
        var panel = back.SceneObject;
        var loading = panel.AddComponent<Loading>();
        loading.sceneNumber = LevelScene.Number;
        Style.Text(Widgets.Text(rt, "title", panel, MenuDesign.LoadingTitleRect, "BRICK VOLLEY"), 110f, Style.Gold);
        Style.Body(Widgets.Text(rt, "text", panel, MenuDesign.LoadingTextRect, "Loading"));
        var track = Widgets.Widget<Image>(rt, "barBack", panel, MenuDesign.LoadingBarRect);
        track.Color = new Color(1f, 1f, 1f, 0.12f);
        track.CornerRadius = 20f;
        var bar = Widgets.Widget<Image>(rt, "bar", panel, MenuDesign.LoadingBarRect);
        bar.Color = Style.Gold;
        bar.CornerRadius = 20f;
        bar.FillMethod = FillMethod.Horizontal;
        loading.progressBar = bar;
        panel.SetActive(false);

        // Every cell of the list leads here.
        var template = canvas.FindChild("PanelLevels/rowTemplate");
        if (template is not null)
            for (int i = 0; i < template.ChildCount; i++)
                if (template.GetChild(i).GetComponent<SelectLevel>() is { } cell) cell.panelLoading = panel;
        return panel;
    }

    static MenuNotice BuildNotice(Runtime rt, SceneObject canvas) => Widgets.Notice(rt, canvas, "notice", MenuDesign.NoticeRect);


    /// <summary>A row of numbered bricks along the brick colour ramp, the game's look at a glance.</summary>
    static void BrickRow(Runtime rt)
    {
        var row = rt.CreateObject("bricks");
        row.Position = MenuDesign.BrickRowCenter;
        for (int i = 0; i < 7; i++)
        {
            var brick = rt.CreateObject("brick" + i, row);
            brick.LocalPosition = new Vector2((i - 3) * 1.15f, (i % 2 == 0 ? 0.25f : -0.25f));
            var face = brick.AddComponent<SpriteRenderer>();
            face.Sprite = Sprite.Rounded(0.2f);
            face.Color = BrickPalette.Face(i % Design.BrickRamp.Length, PlayerOptions.colourBlind);
            face.Size = new Vector2(1f, 1f);
            face.SortingLayer = SortingLayers.Board;
            var number = brick.AddComponent<Text3D>();
            number.Text = (i * 3 + 2).ToString(System.Globalization.CultureInfo.InvariantCulture);
            number.Size = 0.45f;
            number.Color = BrickPalette.Ink(face.Color);
            number.SortingLayer = SortingLayers.Board;
            number.OrderInLayer = 1;
        }
        // A volley on its way up to them.
        for (int i = 0; i < 6; i++)
        {
            var ball = rt.CreateObject("ball" + i, row);
            ball.LocalPosition = MenuDesign.VolleyStart + MenuDesign.VolleyStep * i;
            var s = ball.AddComponent<SpriteRenderer>();
            s.Sprite = Sprite.Of(SpriteShape.Ball);
            s.Color = new Color(1f, 1f, 1f, 1f - i * 0.12f);
            s.Size = new Vector2(0.3f);
            s.SortingLayer = SortingLayers.Ball;
        }
    }
}
