/*
 * Fills the level scene's outcome and pause panels with widgets and connects them to the
 * components that run them. The level canvas makes the panels and stores them on the game
 * controller before calling Build, which dresses them, fills them one after another and then gives
 * the back-button handler its references. Each builder puts a behaviour component on its panel,
 * hands it the labels and images it will change, and adds its methods to the buttons' click lists.
 * Nothing is decided here: the code runs once as the scene is made, and the handlers run later on
 * a press.
 */
using System.Numerics;
using BrickVolley.Engine;

namespace BrickVolley.Game.Scenes;

/// <summary>
/// The level scene's outcome panels: the continue offer with its countdown, the level-end panel with its stars
/// and buttons, and the pause menu's two confirmations. The panels themselves are made with the canvas
/// (<see cref="LevelScene"/>); their contents and wiring are made here, dressed in the shared <see cref="Style"/>.
/// </summary>
public static class LevelSceneOutcome
{
    /// <summary>
    /// Needs panelContinue, panelEndgame and panelPause already set on the controller, each with a
    /// Panel component; the null-forgiving marks rest on that. The level canvas meets it by calling
    /// this after it has made the panels.
    /// </summary>
    public static void Build(Runtime rt, GameControll gc, CheckGameEndFail failLine)
    {
        // Only these two backdrops are laid here; the pause panel gets its own in BuildPause.
        Style.Backdrop(gc.panelContinue!.GetComponent<Panel>()!);
        Style.Backdrop(gc.panelEndgame!.GetComponent<Panel>()!);
        BuildContinue(rt, gc, gc.panelContinue!);
        BuildEndgame(rt, gc, gc.panelEndgame!);
        BuildPause(rt, gc, gc.panelPause!);

        // Comes after the three builders because it looks up what they add: ControlContinue,
        // SettingPause and the pause menu's child panels do not exist earlier, and the lookups
        // would give null.
        var back = rt.CreateObject("BackDeviceGame").AddComponent<BackDeviceGame>();
        back.gameControll = gc;
        back.settingPause = gc.panelPause!.GetComponent<SettingPause>();
        back.controlEndgame = gc.panelEndgame!.GetComponent<ControlEndgame>();
        back.controlContinue = gc.panelContinue!.GetComponent<ControlContinue>();
        // Found by name, so "panelRetry" here and "panelMenu" below must match the names
        // BuildPause gives to Confirmation. After a rename on one side only, the null-conditional
        // call would leave the reference null without an error.
        back.backToRetry = gc.panelPause.FindChild("panelRetry")?.GetComponent<BackToRetry>();
        back.backToMenu = gc.panelPause.FindChild("panelMenu")?.GetComponent<BackToMenu>();
        back.howToPlay = gc.panelPause.FindChild(TutorialPanel.Name)?.GetComponent<HowtoPlay>();
    }

    /// <summary>
    /// Two components share the panel: ControlContinue takes the button presses and the ring, while
    /// ContinueCountdown takes the seconds and the bar and reads the offer through its link to the
    /// first.
    /// </summary>
    static void BuildContinue(Runtime rt, GameControll gc, SceneObject panel)
    {
        var cc = panel.AddComponent<ControlContinue>();
        cc.panelEndgame = gc.panelEndgame;
        cc.timeBuyRubyStart = Design.ContinueSeconds;
        Widgets.Card(rt, panel, Design.ContinueCardRect);
        Style.Title(Widgets.Text(rt, "title", panel, Design.ContinueTitleRect, "Continue?"));

        // The time left: a ring that drains around the seconds, and a bar along the card's top edge.
        var ringBack = Widgets.Widget<Image>(rt, "timeRing", panel, Design.ContinueRingRect);
        // The ring is two images on one rectangle. This dark one stays whole and shows where the
        // gold one, made after it and so drawn over it, has drained away.
        ringBack.Sprite = Sprite.RingOf(Design.ContinueRingThickness);
        ringBack.Color = Style.Well;
        var ring = Widgets.Widget<Image>(rt, "imgTimeRun", panel, Design.ContinueRingRect);
        ring.Sprite = Sprite.RingOf(Design.ContinueRingThickness);
        ring.Color = Style.Gold;
        ring.FillMethod = FillMethod.Radial;
        cc.imgTimeRun = ring;
        var countdown = panel.AddComponent<ContinueCountdown>();
        countdown.offer = cc;
        countdown.seconds = Style.Text(Widgets.Text(rt, "txtTimeLeft", panel, Design.ContinueRingRect, ""), 88f, Style.Gold);
        var track = Widgets.Widget<Image>(rt, "timeBarBack", panel, Design.ContinueBarRect);
        track.Color = Style.Well;
        // W is the rectangle's height, so half of it rounds the ends fully: a bar 20 high gets a
        // radius of 10. The moving bar below uses the same radius to cover its track exactly.
        track.CornerRadius = Design.ContinueBarRect.W * 0.5f;
        var timeBar = Widgets.Widget<Image>(rt, "timeBar", panel, Design.ContinueBarRect);
        timeBar.CornerRadius = Design.ContinueBarRect.W * 0.5f;
        timeBar.FillMethod = FillMethod.Horizontal;
        countdown.bar = timeBar;
        // The bar gets no colour of its own here; the countdown holds both the calm and the
        // hurried one.
        countdown.calm = Style.Gold;
        countdown.hurry = Style.DangerMark;

        Style.Body(Widgets.Text(rt, "hint", panel, Design.ContinueHintRect, "The bricks go back up four rows"));
        // The balance the diamond button pays from, with its caption.
        var b = Design.ContinueBalanceRect;
        // Caption and number share one rectangle, split 60 to 40, with a gap of 16 taken from the
        // number's part. With a width of 500 the caption takes 300, and the number starts at 316
        // and is 184 wide, ending at 500 again. Right and left alignment bring the two texts
        // together at the gap.
        var balanceCaption = Style.Body(Widgets.Text(rt, "balanceCaption", panel, new Vector4(b.X, b.Y, b.Z * 0.6f, b.W), "Your diamonds:"));
        balanceCaption.Align = TextAlign.Right;
        var balance = Style.Text(Widgets.Text(rt, "txtDiamonds", panel, new Vector4(b.X + b.Z * 0.6f + 16f, b.Y, b.Z * 0.4f - 16f, b.W), ""), Style.BodySize, Style.Gem);
        balance.Align = TextAlign.Left;
        // The label starts empty and joins the controller's list of diamond texts, the same list
        // by which the controller reaches its balance labels.
        gc.diamondsTexts.Add(balance);

        // The price is written into the caption once, when the scene is built.
        var pay = Widgets.TextButton(rt, "butContinueDiamonds", panel, Design.ContinueDiamondsRect, "Continue for " + Prices.Continue + " diamonds", Style.OfferButton);
        pay.onClick.Add(cc.ButtonContinueDiamonds);
        // Without the price the button shows disabled, its price in red, and a press says why.
        pay.onRefusedClick.Add(cc.NotEnoughDiamonds);
        cc.butContinueDiamonds = pay;
        // Relies on TextButton making its label the button's first child; another child placed
        // before it would leave the price without its label.
        cc.priceText = pay.SceneObject.GetChild(0).GetComponent<Label>();
        cc.priceShortColor = Design.Red;
        cc.notice = Widgets.Notice(rt, panel, "notice", Design.ContinueNoticeRect);
        var video = Widgets.TextButton(rt, "butWatchAds", panel, Design.ContinueVideoRect, "Continue with a video", Style.OfferButton);
        video.onClick.Add(cc.ButtonContinue);
        cc.butWatchAds = video;
        var close = Widgets.TextButton(rt, "butClose", panel, Design.ContinueCloseRect, "No thanks", Style.SecondaryButton);
        close.onClick.Add(cc.ButtonClose);
    }

    static void BuildEndgame(Runtime rt, GameControll gc, SceneObject panel)
    {
        // The level canvas has already put a ControlEndgame on this panel, so that one is reused.
        // A second one would split the wiring, since the back-button handler finds its reference
        // by a lookup on the panel.
        var ce = panel.GetComponent<ControlEndgame>() ?? panel.AddComponent<ControlEndgame>();
        // The card goes under whatever the canvas already put on the panel (the reward line).
        ce.card = Widgets.Card(rt, panel, Design.EndCardRect);
        ce.card.SceneObject.SetSiblingIndex(0);

        var complete = Style.Text(Widgets.Text(rt, "imgComplete", panel, Design.EndTitleRect, "LEVEL COMPLETE"), Style.TitleSize, Style.Gold);
        var fail = Style.Text(Widgets.Text(rt, "imgFail", panel, Design.EndTitleRect, "LEVEL FAILED"), Style.TitleSize, Design.Red);
        // Both titles lie on the same rectangle, so only one of them may be active at a time; the
        // component holds both objects to switch between them.
        ce.imgComplete = complete.SceneObject;
        ce.imgFail = fail.SceneObject;
        ce.txtStage = Style.Heading(Widgets.Text(rt, "txtStage", panel, Design.EndStageRect, Stages.StagePrefix));

        ce.effectStar = new EffectStar?[3];
        for (int i = 0; i < 3; i++)
        {
            var r = Design.EndStarRect;
            // Stars step right by a fixed pitch: with a pitch of 200 they start at X, X + 200 and
            // X + 400. Names count from 1, the array from 0.
            var img = Widgets.Widget<Image>(rt, $"star{i + 1}", panel, new Vector4(r.X + i * Design.EndStarPitch, r.Y, r.Z, r.W));
            img.Sprite = Sprite.Of(SpriteShape.Star);
            var star = img.SceneObject.AddComponent<EffectStar>();
            star.img = img;
            star.starOn = Style.Gold;
            star.starOff = Style.StarOff;
            ce.effectStar[i] = star;
        }

        var details = panel.AddComponent<ResultDetails>();
        for (int i = 0; i < 3; i++)
        {
            var r = Design.EndTargetRect;
            // Uses the stars' pitch, not one of its own, so that each target stays in line with
            // its star when the spacing changes.
            var target = Style.Text(Widgets.Text(rt, $"target{i + 1}", panel, new Vector4(r.X + i * Design.EndStarPitch, r.Y, r.Z, r.W), ""), Style.SmallSize);
            target.ShadowColor = Color.Clear;
            // The array is not made here: ResultDetails must bring it with room for three labels.
            details.txtTargets[i] = target;
        }
        details.reached = Style.Gold;
        details.notReached = Style.StarOff.WithAlpha(0.5f);
        details.txtScore = Style.Text(Widgets.Text(rt, "txtResultScore", panel, Design.EndScoreRect, ""), Style.BodySize);
        details.txtReason = Style.Text(Widgets.Text(rt, "txtReason", panel, Design.EndReasonRect, ResultDetails.LostReason), Style.BodySize, Style.TextSoft);

        var caption = Style.Body(Widgets.Text(rt, "rewardLine", panel, Design.EndRewardCaptionRect, "Diamonds earned"));
        // The number's label comes from the canvas and is only restyled here; without one this
        // step is skipped and the caption is still made.
        if (gc.endPanelDiamondText is { } reward) Style.Text(reward, Style.HeadingSize, Style.Gem);
        ce.rewardLine = caption.SceneObject;

        var menu = Widgets.TextButton(rt, "butMenu", panel, Design.EndMenuRect, "Menu", Style.SecondaryButton);
        menu.onClick.Add(ce.ButtonClose);
        ce.butMenu = menu.SceneObject;
        var next = Widgets.TextButton(rt, "butNext", panel, Design.EndNextRect, "Next", Style.PrimaryButton);
        next.onClick.Add(ce.ButtonNext);
        ce.butNext = next.SceneObject;
        // The keyboard's focus starts on the way on: Next after a win, Retry after a loss (one of them shows).
        next.FirstFocus = true;
        // Shares Next's rectangle, so the two must not be active together.
        var replay = Widgets.TextButton(rt, "butReplay", panel, Design.EndNextRect, ControlEndgame.RetryText, Style.PrimaryButton);
        replay.onClick.Add(ce.ButtonRetry);
        ce.butReplay = replay.SceneObject;
        replay.FirstFocus = true;
        var watch = Widgets.TextButton(rt, "butWatchAds", panel, Design.EndWatchRect, "Watch a video: +" + Prices.VideoDiamonds + " diamonds", Style.OfferButton);
        watch.onClick.Add(ce.ButtonWatch);
        ce.butWatchAds = watch;
        var watchReplay = Widgets.TextButton(rt, "butWatchReplay", panel, Design.EndWatchReplayRect, "Watch the replay", Style.SecondaryButton);
        watchReplay.onClick.Add(ce.ButtonWatchReplay);
        ce.butWatchReplay = watchReplay.SceneObject;
    }

    /// <summary>
    /// The pause menu: a card with continue, restart, the tutorial, the sound switch and the menu, and the panels
    /// they open drawn over it (the two confirmations and the tutorial).
    /// </summary>
    static void BuildPause(Runtime rt, GameControll gc, SceneObject pause)
    {
        Style.Backdrop(pause.GetComponent<Panel>()!);
        var settings = pause.AddComponent<SettingPause>();
        Widgets.Card(rt, pause, Design.PauseCardRect);
        Style.Text(Widgets.Text(rt, "title", pause, Design.PauseTitleRect, "PAUSED"), Style.TitleSize, Style.Gold);
        var resume = Widgets.TextButton(rt, "butContinue", pause, Design.PauseContinueRect, "Continue", Style.PrimaryButton);
        // Handlers can be added before the confirmation panels exist, because the settings
        // component's panel fields, filled at the end of this method, are needed only when a
        // button is pressed.
        resume.onClick.Add(settings.ButContinue);
        Widgets.TextButton(rt, "butRetry", pause, Design.PauseRetryRect, "Restart", Style.SecondaryButton).onClick.Add(settings.ButRetry);
        Widgets.TextButton(rt, "butHowtoPlay", pause, Design.PauseHowtoRect, "How to play", Style.SecondaryButton).onClick.Add(settings.ButHowtoPlay);
        SoundSwitch(rt, settings, pause);
        Widgets.TextButton(rt, "butMenu", pause, Design.PauseMenuRect, "Menu", Style.SecondaryButton).onClick.Add(settings.ButtonMenu);

        // The confirmations and the tutorial are made after the menu's own widgets because later
        // children draw over earlier ones.
        var retryPanel = Confirmation(rt, "panelRetry", pause, "Restart this level?", out var retryYes, out var retryNo);
        var retry = retryPanel.AddComponent<BackToRetry>();
        retry.panelPause = pause;
        retryYes.onClick.Add(retry.ButYes);
        retryNo.onClick.Add(retry.ButNo);
        settings.panelBackToRetry = retryPanel;

        var menuPanel = Confirmation(rt, "panelMenu", pause, "Back to the menu?", out var menuYes, out var menuNo);
        var menu = menuPanel.AddComponent<BackToMenu>();
        menuYes.onClick.Add(menu.ButtonYes);
        menuNo.onClick.Add(menu.ButtonNo);
        settings.panelBackToMenu = menuPanel;

        settings.panelHowtoPlay = TutorialPanel.Build(rt, pause);
    }

    /// <summary>
    /// The button's caption and icon are handed to SettingPause together with both sound shapes;
    /// the icon gets no sprite here.
    /// </summary>
    static void SoundSwitch(Runtime rt, SettingPause settings, SceneObject pause)
    {
        var r = Design.PauseSoundRect;
        var button = Widgets.TextButton(rt, "butSound", pause, r, "Sound On", Style.SecondaryButton);
        // The icon sits at the button's left end, the words stay centred.
        var icon = Widgets.Widget<Image>(rt, "imgSound", button.SceneObject, new Vector4(r.X + 24f, r.Y + (r.W - 64f) * 0.5f, 64f, 64f));
        icon.Color = Style.TextColor;
        settings.soundOn = Sprite.Of(SpriteShape.SoundOn);
        settings.soundOff = Sprite.Of(SpriteShape.SoundOff);
        // The icon was added after the caption, so the caption is still the first child.
        settings.textSound = button.SceneObject.GetChild(0).GetComponent<Label>();
        settings.imgSound = icon;
        button.onClick.Add(settings.ButSound);
    }

    /// <summary>
    /// A yes/no question over a dimmed screen. With <paramref name="staying"/> "No" is the main action (the quit
    /// dialog: staying is what the game offers, leaving is the quiet choice).
    /// </summary>
    internal static SceneObject Confirmation(Runtime rt, string name, SceneObject parent, string question, out Button yes, out Button no, bool staying = false)
    {
        // The full-screen panel is the root that gets returned, so switching it on or off takes
        // the dimming, card and buttons with it.
        var dim = Style.Backdrop(Widgets.Widget<Panel>(rt, name, parent, Design.FullScreen));
        var o = dim.SceneObject;
        Widgets.Card(rt, o, Design.ConfirmCardRect);
        var q = Style.Heading(Widgets.Text(rt, "question", o, Design.ConfirmTextRect, question));
        q.Wrap = true;
        yes = Widgets.TextButton(rt, "butYes", o, Design.ConfirmYesRect, "Yes", staying ? Style.SecondaryButton : Style.PrimaryButton);
        no = Widgets.TextButton(rt, "butNo", o, Design.ConfirmNoRect, "No", staying ? Style.PrimaryButton : Style.SecondaryButton);
        // Starts hidden, and the buttons come back without handlers: the caller must wire both and
        // keep the returned object so that it can be shown.
        o.SetActive(false);
        return o;
    }
}
