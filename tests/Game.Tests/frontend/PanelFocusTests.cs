using BrickVolley.Engine;

namespace BrickVolley.Game.Tests.Frontend;

/// <summary>On every panel of the level, the arrow keys walk the panel's buttons in reading order and Enter presses one.</summary>
public sealed class PanelFocusTests
{
    static void Tap(GameWorld w, Key key)
    {
        w.Host.PressKey(key);
        w.Host.Step();
    }

    static void Open(GameWorld w, GameControll gc, string panel)
    {
        switch (panel)
        {
            case "pause": gc.ButtonPause(); break;
            case "restart question":
                gc.ButtonPause();
                w.Host.Step();
                gc.panelPause!.FindChild("panelRetry")!.SetActive(true);
                break;
            case "continue offer": gc.panelContinue!.SetActive(true); break;
            case "level end":
                ControlEndgame.win = true;
                gc.panelEndgame!.SetActive(true);
                break;
            case "level end after a loss":
                ControlEndgame.win = false;
                gc.panelEndgame!.SetActive(true);
                break;
        }
        w.Host.Step(3);
    }

    [Theory]
    [InlineData("pause", "butContinue,butRetry,butHowtoPlay,butSound,butMenu,butTrails")]
    [InlineData("restart question", "butYes,butNo")]
    // The video button waits for a loaded video, so the keys skip it.
    [InlineData("continue offer", "butContinueDiamonds,butClose")]
    // The focus starts on the main action: Next after a win.
    [InlineData("level end", "butNext,butMenu")]
    [InlineData("level end after a loss", "butReplay,butMenu")]
    public void Arrows_walk_the_topmost_panels_buttons_in_reading_order_and_wrap(string panel, string expected)
    {
        using var w = new GameWorld();
        var gc = w.Start(1);
        w.Host.Run(0.5f);
        Assert.Null(w.Runtime.Focus.Scope); // in play the arrows are the aim's
        Open(w, gc, panel);
        var focus = w.Runtime.Focus;
        Assert.NotNull(focus.Scope);
        Assert.Null(focus.Focused); // no focus shows until a key asks for it

        var seen = new List<string>();
        for (int i = 0; i < focus.Order.Count; i++)
        {
            Tap(w, Key.Down);
            seen.Add(focus.Focused!.SceneObject.Name);
        }
        Tap(w, Key.Down);
        Assert.Equal(seen[0], focus.Focused!.SceneObject.Name); // wraps round
        Tap(w, Key.Up);
        Assert.Equal(seen[^1], focus.Focused!.SceneObject.Name);
        Assert.Equal(seen.Count, seen.Distinct().Count());
        var tops = focus.Order.Select(b => b.Rect.Y).ToList();
        for (int i = 1; i < tops.Count; i++) Assert.True(tops[i] >= tops[i - 1] - focus.Order[i].Rect.Height, string.Join(",", seen));
        Assert.Equal(expected, string.Join(",", seen));
    }

    [Fact]
    public void On_the_menu_Enter_plays_from_the_keyboard()
    {
        using var w = new GameWorld();
        w.Settings.SetInt(DataString.levelUnlock, 2);
        w.Runtime.Scenes.Load(BrickVolley.Game.Scenes.MenuScene.Number);
        w.Host.Step(2);
        Assert.Contains(w.Runtime.Focus.Order, b => b.SceneObject.Name == "ButtonClassic");
        while (w.Runtime.Focus.Focused?.SceneObject.Name != "ButtonClassic") Tap(w, Key.Down);
        Tap(w, Key.Enter);
        Assert.True(w.Host.RunUntil(() => GameControll.instane is not null && GameControll.levelPlaying == 2, 3f));
    }

    [Fact]
    public void Enter_presses_the_focused_button_and_the_pause_menu_resumes_from_the_keyboard()
    {
        using var w = new GameWorld();
        var gc = w.Start(1);
        w.Host.Run(0.5f);
        Open(w, gc, "pause");
        Assert.True(gc.panelPause!.ActiveSelf);
        Tap(w, Key.Enter); // shows the focus on the first button
        Assert.Equal("butContinue", w.Runtime.Focus.Focused!.SceneObject.Name);
        Assert.True(gc.panelPause.ActiveSelf);
        Tap(w, Key.Space);
        Assert.True(w.Host.RunUntil(() => !gc.panelPause.ActiveSelf, 2f));
        w.Host.Step();
        Assert.Null(w.Runtime.Focus.Scope);
        // Back in play the arrows aim again.
        Tap(w, Key.Left);
        Assert.True(gc.shootBySlider);
    }
}

/// <summary>A whole level played from the keyboard: aimed and shot with the keys, won, and the next level opened from the end panel.</summary>
public sealed class KeyboardOnlyPlayTests
{
    [Fact]
    public void A_level_is_won_and_the_next_one_opened_with_the_keyboard_alone()
    {
        // A column of five weak bricks right above the launch ball, five balls: one straight volley wins.
        var keys = new int[9][];
        var values = new int[9][];
        for (int r = 0; r < 9; r++) (keys[r], values[r]) = (new int[9], new int[9]);
        for (int r = 0; r < 5; r++) (keys[r][4], values[r][4]) = (1, 1);
        using var w = new GameWorld(Gameplay.TurnCycleTests.LevelBottomUp(3, 5, keys, values));
        var gc = w.Start(3);
        w.Host.Run(0.5f);

        void Tap(Key key)
        {
            w.Host.PressKey(key);
            w.Host.Step();
        }

        // A turn of the aim and back, then the shot.
        Tap(Key.Left);
        Tap(Key.Right);
        Assert.Equal(90f, KeyboardAim.AngleOf(gc.slider!.Value), 1);
        Tap(Key.Space);
        Assert.True(w.Host.RunUntil(() => w.Won, 30f));
        w.Host.Run(1f);

        // On the end panel: the focus to "Next", and Enter.
        var focus = w.Runtime.Focus;
        for (int i = 0; i < 4 && focus.Focused?.SceneObject.Name != "butNext"; i++) Tap(Key.Right);
        Assert.Equal("butNext", focus.Focused!.SceneObject.Name);
        Tap(Key.Enter);
        Assert.True(w.Host.RunUntil(() => GameControll.levelPlaying == 4 && gc.endTurn && !gc.panelEndgame!.ActiveSelf, 5f));
    }
}
