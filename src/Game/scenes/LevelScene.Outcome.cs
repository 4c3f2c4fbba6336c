/*
 * Fills the three outcome panels with widgets and connects their buttons to the controller
 * component placed on each panel. LevelScene.BuildCanvas calls Build as its last step, once the
 * panels and the score bar are set on GameControll; Build then handles the continue, level-end and
 * pause panels in turn. The small helpers at the bottom make cards, labels and buttons through
 * LevelScene.Widget, so rectangles are canvas positions and creation order decides what lies on
 * top. GameControll carries the shared references: the panels are read from it and the balance
 * label is added to its list.
 */
using System.Numerics;
using BrickVolley.Engine;

namespace BrickVolley.Game.Scenes;

/// <summary>
/// The level scene's outcome panels: the continue offer with its countdown, the level-end panel with its stars
/// and buttons, and the pause menu's two confirmations. The panels themselves are made with the canvas
/// (<see cref="LevelScene"/>); their contents and wiring are made here.
/// </summary>
public static class LevelSceneOutcome
{
    /// <summary>
    /// Needs the three panels already set on gc. The ! marks check nothing at run time, so a
    /// missing panel fails inside the builder that uses it; only the score bar may be absent.
    /// </summary>
    public static void Build(Runtime rt, GameControll gc, CheckGameEndFail failLine)
    {
        // The star bar fills from the left as the score rises.
        if (gc.imgRunStar is not null) gc.imgRunStar.FillMethod = FillMethod.Horizontal;
        BuildContinue(rt, gc, gc.panelContinue!);
        BuildEndgame(rt, gc, gc.panelEndgame!);
        BuildPauseConfirmations(rt, gc, gc.panelPause!);
        failLine.panelContinue = gc.panelContinue;
        failLine.panelEndgame = gc.panelEndgame;
    }

    static void BuildContinue(Runtime rt, GameControll gc, SceneObject panel)
    {
        // The panel is still inactive at this point, so the controller's references are filled in
        // before it can be shown.
        var cc = panel.AddComponent<ControlContinue>();
        cc.panelEndgame = gc.panelEndgame;
        cc.timeBuyRubyStart = Design.ContinueSeconds;
        Card(rt, panel, Design.ContinueCardRect);
        Text(rt, "title", panel, Design.ContinueTitleRect, "Continue?", 72f);

        // Both rings use the same circle and rectangle. The quiet one is made first and lies
        // underneath, so it shows wherever the yellow ring's radial fill is less than full.
        var ringBack = LevelScene.Widget<Image>(rt, "timeRing", panel, Design.ContinueRingRect);
        ringBack.Sprite = Sprite.Of(SpriteShape.Circle);
        ringBack.Color = Design.ButtonQuiet;
        var ring = LevelScene.Widget<Image>(rt, "imgTimeRun", panel, Design.ContinueRingRect);
        ring.Sprite = Sprite.Of(SpriteShape.Circle);
        ring.Color = Design.Yellow;
        ring.FillMethod = FillMethod.Radial;
        cc.imgTimeRun = ring;

        Text(rt, "hint", panel, Design.ContinueHintRect, "The bricks go back up four rows", 40f);
        // Starts empty. Joining gc.diamondsTexts puts it in the same list as the balance label on
        // the main canvas, so code that walks the list reaches both.
        var balance = Text(rt, "txtDiamonds", panel, Design.ContinueBalanceRect, "", 44f);
        gc.diamondsTexts.Add(balance);

        var pay = TextButton(rt, "butContinueDiamonds", panel, Design.ContinueDiamondsRect, "Continue for " + ControlContinue.Price + " diamonds", Design.ButtonGo);
        pay.onClick.Add(cc.ButtonContinueDiamonds);
        var video = TextButton(rt, "butWatchAds", panel, Design.ContinueVideoRect, "Continue with a video", Design.ButtonVideo);
        video.onClick.Add(cc.ButtonContinue);
        cc.butWatchAds = video;
        var close = TextButton(rt, "butClose", panel, Design.ContinueCloseRect, "No thanks", Design.ButtonQuiet);
        close.onClick.Add(cc.ButtonClose);
    }

    static void BuildEndgame(Runtime rt, GameControll gc, SceneObject panel)
    {
        // BuildCanvas has already put a ControlEndgame on this panel, so the lookup normally finds
        // it. Adding a second one would leave the wiring below on a different component from the
        // first.
        var ce = panel.GetComponent<ControlEndgame>() ?? panel.AddComponent<ControlEndgame>();
        // The card goes under whatever the canvas already put on the panel (the reward line).
        Card(rt, panel, Design.EndCardRect).SceneObject.SetSiblingIndex(0);

        var complete = Text(rt, "imgComplete", panel, Design.EndTitleRect, "LEVEL COMPLETE", 80f);
        complete.Color = Design.Yellow;
        // Both titles share one rectangle and neither is hidden here, so just one may be active
        // when the panel is seen, or the words overprint.
        var fail = Text(rt, "imgFail", panel, Design.EndTitleRect, "LEVEL FAILED", 80f);
        fail.Color = Design.Red;
        ce.imgComplete = complete.SceneObject;
        ce.imgFail = fail.SceneObject;
        ce.txtStage = Text(rt, "txtStage", panel, Design.EndStageRect, "Stage - ", 52f);

        ce.effectStar = new EffectStar?[3];
        for (int i = 0; i < 3; i++)
        {
            var r = Design.EndStarRect;
            // Left edges are X, X + pitch and X + 2 * pitch for i = 0, 1 and 2. Names count from
            // 1, so star1 is effectStar[0].
            var img = LevelScene.Widget<Image>(rt, $"star{i + 1}", panel, new Vector4(r.X + i * Design.EndStarPitch, r.Y, r.Z, r.W));
            img.Sprite = Sprite.Of(SpriteShape.Star);
            var star = img.SceneObject.AddComponent<EffectStar>();
            star.img = img;
            ce.effectStar[i] = star;
        }

        var caption = Text(rt, "rewardLine", panel, Design.EndRewardCaptionRect, "Diamonds earned", 36f);
        ce.rewardLine = caption.SceneObject;

        var menu = TextButton(rt, "butMenu", panel, Design.EndMenuRect, "Menu", Design.ButtonQuiet);
        menu.onClick.Add(ce.ButtonClose);
        var next = TextButton(rt, "butNext", panel, Design.EndNextRect, "Next", Design.ButtonGo);
        next.onClick.Add(ce.ButtonNext);
        ce.butNext = next.SceneObject;
        // Takes the same rectangle as Next and, being made later, would cover it and take its
        // clicks. The controller holds both objects so that one can be hidden.
        var replay = TextButton(rt, "butReplay", panel, Design.EndNextRect, "Retry", Design.ButtonGo);
        replay.onClick.Add(ce.ButtonRetry);
        ce.butReplay = replay.SceneObject;
        var watch = TextButton(rt, "butWatchAds", panel, Design.EndWatchRect, "Watch a video: +" + ControlEndgame.VideoDiamonds + " diamonds", Design.ButtonVideo);
        watch.onClick.Add(ce.ButtonWatch);
        ce.butWatchAds = watch;
    }

    /// <summary>
    /// Each confirmation is a hidden child of the pause panel: a pause button activates it, and its
    /// own component answers Yes and No.
    /// </summary>
    static void BuildPauseConfirmations(Runtime rt, GameControll gc, SceneObject pause)
    {
        var retryPanel = Confirmation(rt, "panelRetry", pause, "Restart this level?", out var retryYes, out var retryNo);
        var retry = retryPanel.AddComponent<BackToRetry>();
        retry.panelPause = pause;
        retryYes.onClick.Add(retry.ButYes);
        retryNo.onClick.Add(retry.ButNo);

        var menuPanel = Confirmation(rt, "panelMenu", pause, "Back to the menu?", out var menuYes, out var menuNo);
        var menu = menuPanel.AddComponent<BackToMenu>();
        menuYes.onClick.Add(menu.ButtonYes);
        menuNo.onClick.Add(menu.ButtonNo);

        // The pause menu's ways out; built before the confirmations would be drawn, so they open over them.
        var openRetry = TextButton(rt, "butRetry", pause, Design.PauseRetryRect, "Restart", Design.ButtonQuiet);
        openRetry.onClick.Add(() => retryPanel.SetActive(true));
        var openMenu = TextButton(rt, "butMenu", pause, Design.PauseMenuRect, "Menu", Design.ButtonQuiet);
        openMenu.onClick.Add(() => menuPanel.SetActive(true));
        // The two buttons were made after the confirmations and would draw over them. Moving them
        // to 0 and 1 gives the order butRetry, butMenu, panelRetry, panelMenu, so an open question
        // covers both buttons.
        openRetry.SceneObject.SetSiblingIndex(0);
        openMenu.SceneObject.SetSiblingIndex(1);
    }

    /// <summary>
    /// The dimming panel fills the screen, so while it is active it lies over the pause menu and
    /// takes the pointer first. It is returned inactive, with the buttons handed out for the caller
    /// to wire.
    /// </summary>
    static SceneObject Confirmation(Runtime rt, string name, SceneObject pause, string question, out Button yes, out Button no)
    {
        var dim = LevelScene.Widget<Panel>(rt, name, pause, Design.FullScreen);
        dim.Color = new Color(0f, 0f, 0f, 0.4f);
        var o = dim.SceneObject;
        Card(rt, o, Design.ConfirmCardRect);
        var q = Text(rt, "question", o, Design.ConfirmTextRect, question, 56f);
        q.Wrap = true;
        yes = TextButton(rt, "butYes", o, Design.ConfirmYesRect, "Yes", Design.ButtonGo);
        no = TextButton(rt, "butNo", o, Design.ConfirmNoRect, "No", Design.ButtonQuiet);
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// Must be made before the other contents of a panel, or be moved to the front of the sibling
    /// order as BuildEndgame does, because it would otherwise cover them.
    /// </summary>
    static Panel Card(Runtime rt, SceneObject parent, Vector4 rect)
    {
        var card = LevelScene.Widget<Panel>(rt, "card", parent, rect);
        card.Color = Design.PanelCard;
        card.CornerRadius = Design.PanelCorner;
        card.OutlineWidth = 4f;
        card.OutlineColor = Design.PanelOutline;
        return card;
    }

    static Label Text(Runtime rt, string name, SceneObject parent, Vector4 rect, string text, float size)
    {
        var l = LevelScene.Widget<Label>(rt, name, parent, rect);
        l.Text = text;
        l.FontSize = size;
        return l;
    }

    static Button TextButton(Runtime rt, string name, SceneObject parent, Vector4 rect, string text, Color color)
    {
        var b = LevelScene.ButtonWithText(rt, name, parent, rect, text);
        b.NormalColor = color;
        // Relies on LevelScene.ButtonWithText making the label the button's first child; another
        // child placed before it would break this lookup.
        var label = b.SceneObject.GetChild(0).GetComponent<Label>()!;
        label.FontSize = 44f;
        return b;
    }
}
