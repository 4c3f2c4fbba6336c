using System.Numerics;
using BrickVolley.Engine;

namespace BrickVolley.Game.Tests.Frontend;

/// <summary>
/// A game controller, scripted through the input router: the stick aims, the d-pad walks the panels and the level
/// list through the keyboard focus, A shoots and presses, B goes back, Start pauses, and unplugging is noticed.
/// </summary>
public sealed class GamepadTests
{
    static void Press(GameWorld w, PadButton b)
    {
        w.Host.PressPad(b);
        w.Host.Step();
    }

    static void Lean(GameWorld w, Vector2 stick)
    {
        w.Host.Input.PadStick(stick);
        w.Host.Step();
    }

    /// <summary>Moves the focus with the d-pad until <paramref name="name"/> has it (at most a lap of the buttons).</summary>
    static void FocusOn(GameWorld w, string name, PadButton step = PadButton.DpadDown)
    {
        for (int i = 0; i <= w.Runtime.Focus.Order.Count && w.Runtime.Focus.Focused?.SceneObject.Name != name; i++) Press(w, step);
        Assert.Equal(name, w.Runtime.Focus.Focused?.SceneObject.Name);
    }

    [Fact]
    public void A_level_is_started_won_and_the_next_one_opened_with_the_pad_alone()
    {
        // A column of five weak bricks a little left of the launch ball: the stick has to aim.
        var keys = new int[9][];
        var values = new int[9][];
        for (int r = 0; r < 9; r++) (keys[r], values[r]) = (new int[9], new int[9]);
        for (int r = 0; r < 5; r++) (keys[r][4], values[r][4]) = (1, 1);
        using var w = new GameWorld(Gameplay.TurnCycleTests.LevelBottomUp(3, 5, keys, values));
        w.Settings.SetInt(DataString.levelUnlock, 3);
        w.Host.Input.PadPlug(true);
        w.Runtime.Scenes.Load(BrickVolley.Game.Scenes.MenuScene.Number);
        w.Host.Step(2);

        FocusOn(w, "ButtonClassic");
        Press(w, PadButton.A);
        Assert.True(w.Host.RunUntil(() => GameControll.instane is { } g && GameControll.levelPlaying == 3 && g.endTurn, 5f));
        var gc = w.Gc;
        w.Host.Run(0.5f);

        // The stick sets the angle where it points: off to the side, then straight up, then let go.
        Lean(w, new Vector2(-0.7f, 0.7f));
        Assert.Equal(135f, KeyboardAim.AngleOf(gc.slider!.Value), 0);
        Lean(w, new Vector2(0f, 1f));
        Assert.Equal(90f, KeyboardAim.AngleOf(gc.slider.Value), 1);
        Lean(w, Vector2.Zero);
        Assert.Equal(90f, KeyboardAim.AngleOf(gc.slider.Value), 1); // a stick let go keeps the aim
        Press(w, PadButton.A);
        Assert.False(gc.endTurn);
        Assert.True(w.Host.RunUntil(() => w.Won, 30f));
        w.Host.Run(1f);

        FocusOn(w, "butNext", PadButton.DpadRight);
        Press(w, PadButton.A);
        Assert.True(w.Host.RunUntil(() => GameControll.levelPlaying == 4 && gc.endTurn && !gc.panelEndgame!.ActiveSelf, 5f));
    }

    [Theory]
    [InlineData(1f, 0f, 1f)]       // flat right: the lowest aim on the right
    [InlineData(-1f, -0.5f, 0f)]   // down and left: the lowest aim on the left
    public void A_stick_leaning_sideways_or_down_aims_along_the_lowest_aim_on_its_side(float x, float y, float sliderEnd)
    {
        using var w = new GameWorld();
        var gc = w.Start(1);
        w.Host.Run(0.5f);
        Lean(w, new Vector2(x, y));
        Assert.Equal(KeyboardAim.AngleOf(sliderEnd), KeyboardAim.AngleOf(gc.slider!.Value), 0);
        Assert.True(gc.endTurn); // aiming only; nothing left
    }

    [Fact]
    public void Start_pauses_and_resumes_B_closes_the_pause_and_unplugging_pauses_a_level_in_play()
    {
        using var w = new GameWorld();
        var gc = w.Start(1);
        w.Host.Input.PadPlug(true);
        w.Host.Run(0.5f);
        Press(w, PadButton.Start);
        Assert.True(gc.panelPause!.ActiveSelf);
        Press(w, PadButton.Start);
        Assert.True(w.Host.RunUntil(() => !gc.panelPause.ActiveSelf, 2f));
        Press(w, PadButton.Start);
        Assert.True(gc.panelPause.ActiveSelf);
        Press(w, PadButton.B);
        Assert.True(w.Host.RunUntil(() => !gc.panelPause.ActiveSelf, 2f));
        w.Host.Step();

        // The d-pad held, then the pad pulled out: the aim stops turning and the level pauses.
        w.Host.Input.PadButtonDown(PadButton.DpadLeft);
        w.Host.Step(10);
        w.Host.Input.PadPlug(false);
        w.Host.Step(2);
        Assert.False(w.Runtime.Input.IsHeld(Key.Left));
        Assert.True(gc.panelPause.ActiveSelf);
    }

    [Fact]
    public void The_hint_shows_the_pads_buttons_while_the_pad_is_in_use_and_the_keys_otherwise()
    {
        using var w = new GameWorld();
        var gc = w.Start(1);
        var hint = gc.tutorial!.GetComponent<HintText>()!;
        gc.tutorial.SetActive(true);
        w.Host.Step();
        Assert.Contains("Space shoots", hint.label!.Text);
        Assert.True(w.Runtime.Input.Bindings.TryBind(Key.Space, KeyCode.W, out _));
        w.Host.Input.PadPlug(true);
        Press(w, PadButton.DpadUp); // a button that does nothing in play (aiming would hide the hint)
        Assert.Contains("A shoots", hint.label.Text);
        w.Host.PressKeyCode(KeyCode.Up);
        w.Host.Step();
        Assert.Contains("W shoots", hint.label.Text); // the keys as bound now
    }

    /// <summary>Every panel the pad can reach: how to open it, and where.</summary>
    public static TheoryData<string> Panels => new()
    {
        "pause", "restart question", "tutorial", "continue offer", "level end",
        "menu", "settings", "level list", "skins", "quit dialog", "controls", "accessibility",
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void The_d_pad_walks_every_button_of_every_panel_and_A_presses_the_focused_one(string panel)
    {
        using var w = new GameWorld();
        w.Host.Input.PadPlug(true);
        Open(w, panel);
        var focus = w.Runtime.Focus;
        Assert.NotNull(focus.Scope);
        var order = focus.Order.Select(b => b.SceneObject.Name).ToList();
        Assert.NotEmpty(order);
        var seen = new HashSet<string>();
        // A list's scope keeps up and down for scrolling: right walks it there.
        var step = panel == "level list" ? PadButton.DpadRight : PadButton.DpadDown;
        for (int i = 0; i < order.Count; i++)
        {
            Press(w, step);
            seen.Add(focus.Focused!.SceneObject.Name);
        }
        var expected = order.ToHashSet();
        // The level list's own navigator walks its open cells; its close button is the back key's (B).
        if (panel == "level list") expected.Remove("ButClose");
        // Its My levels button is Up from the highest open row, and Down leads back to that row.
        if (panel == "level list")
        {
            expected.Remove("ButtonMyLevels");
            Press(w, PadButton.DpadUp);
            Assert.Equal("ButtonMyLevels", focus.Focused!.SceneObject.Name);
            Press(w, PadButton.DpadDown);
            Assert.Equal("button", focus.Focused!.SceneObject.Name);
        }
        Assert.Equal(expected, seen);
        // A on the focused button clicks it.
        int clicks = 0;
        focus.Focused!.onClick.Add(() => clicks++);
        Press(w, PadButton.A);
        Assert.Equal(1, clicks);
    }

    static void Open(GameWorld w, string panel)
    {
        bool menu = panel is "menu" or "settings" or "level list" or "skins" or "quit dialog" or "controls" or "accessibility";
        if (menu)
        {
            w.Runtime.Scenes.Load(BrickVolley.Game.Scenes.MenuScene.Number);
            w.Host.Step(2);
            var start = w.Runtime.Find("Canvas/StartGame")!.GetComponent<StartGame>()!;
            switch (panel)
            {
                case "settings": start.ButtonSetting(); break;
                case "level list": start.ButtonLevels(); break;
                case "skins": start.ButtonBall(); break;
                case "quit dialog": start.ButtonOutGame(); break;
                case "controls":
                case "accessibility":
                    start.ButtonSetting();
                    w.Host.Step(40);
                    FocusOn(w, panel == "controls" ? "ButtonControls" : "ButtonAccessibility");
                    Press(w, PadButton.A);
                    break;
            }
            w.Host.Step(40);
            return;
        }
        var gc = w.Start(1);
        w.Host.Run(0.5f);
        switch (panel)
        {
            case "pause": Press(w, PadButton.Start); break;
            case "restart question":
                Press(w, PadButton.Start);
                FocusOn(w, "butRetry");
                Press(w, PadButton.A);
                break;
            case "tutorial":
                Press(w, PadButton.Start);
                FocusOn(w, "butHowtoPlay");
                Press(w, PadButton.A);
                break;
            case "continue offer": gc.panelContinue!.SetActive(true); break;
            case "level end":
                ControlEndgame.win = true;
                gc.panelEndgame!.SetActive(true);
                break;
        }
        w.Host.Step(3);
    }
}
