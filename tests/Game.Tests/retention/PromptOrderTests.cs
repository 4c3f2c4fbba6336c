/*
 * Drives a headless game world on a set clock and checks that the rate prompt and the notification
 * question never overlap, and that both hold back during play or over an open menu panel. Each
 * test opens a scene, asks for the permission through the runtime's services, runs frames and taps
 * buttons by position. The rate prompt is a child of the canvas whose active flag tells whether it
 * is open, while the question counts as open when its object can be found at all.
 */
using BrickVolley.Engine;
using BrickVolley.Game.Rules;
using BrickVolley.Game.Scenes;

namespace BrickVolley.Game.Tests.Retention;

/// <summary>One prompt at a time and never during play: the rate prompt and the notification question take turns on the plain menu.</summary>
public sealed class PromptOrderTests
{
    static readonly DateTime Morning = new(2026, 3, 10, 9, 0, 0);

    static SceneObject Rate(GameWorld w) => w.Runtime.Find("Canvas")!.FindChild("rateUs")!;

    static SceneObject? Question(GameWorld w) => w.Runtime.Find(PermissionQuestion.ObjectName);

    static void TapChild(GameWorld w, SceneObject panel, string path) =>
        w.Host.Tap(panel.FindChild(path)!.GetComponent<Button>()!.Rect.Center);

    [Fact]
    public void The_question_asked_while_the_rate_prompt_is_open_waits_until_it_is_closed_and_then_shows_alone()
    {
        using var w = new GameWorld();
        w.SetClock(Morning);
        Frontend.MenuSceneTests.OpenMenu(w);
        w.Host.Run(5.1f);
        Assert.True(Rate(w).ActiveSelf);

        // The task is kept, not awaited: it stays pending until the player answers, so awaiting it
        // here would stall the test before the tap that completes it.
        var answer = w.Runtime.Services.PermissionPrompt.AskNotificationPermissionAsync();
        w.Host.Run(3f);
        Assert.Null(Question(w));

        TapChild(w, Rate(w), "butLater");
        w.Host.Run(0.1f);
        var question = Question(w);
        Assert.NotNull(question);
        Assert.False(Rate(w).ActiveSelf);

        TapChild(w, question!, "backdrop/butLater");
        Assert.True(answer.IsCompletedSuccessfully);
        Assert.Equal(StoredKeys.MessagingPermissionNo, w.Settings.GetInt(StoredKeys.MessagingPermission));
    }

    [Fact]
    public void A_question_that_comes_due_during_play_waits_for_the_menu()
    {
        using var w = new GameWorld();
        // Rules the rate prompt out, so nothing but play itself can be holding the question back.
        w.Settings.SetInt(StoredKeys.RateDontShowAgain, 1);
        w.Start(1);
        w.Host.Run(0.5f);
        var answer = w.Runtime.Services.PermissionPrompt.AskNotificationPermissionAsync();
        w.Host.Run(12f);
        Assert.Null(Question(w));
        // Game time still runs at full speed, so twelve seconds really passed in play and no
        // question stopped them.
        Assert.Equal(1f, w.Runtime.Time.TimeScale);

        Frontend.MenuSceneTests.OpenMenu(w);
        w.Host.Run(0.1f);
        Assert.NotNull(Question(w));
        Assert.False(answer.IsCompleted);
    }

    [Theory]
    [InlineData("ButtonSetting", "PanelSetting")]
    [InlineData("ButtonLevels", "PanelLevels")]
    [InlineData("ButtonBall", "PanelBallSkin")]
    public void Over_an_open_menu_panel_neither_prompt_opens_until_the_panel_is_closed(string button, string panelName)
    {
        using var w = new GameWorld();
        w.SetClock(Morning);
        Frontend.MenuSceneTests.OpenMenu(w);
        var canvas = w.Runtime.Find("Canvas")!;
        TapChild(w, canvas, button);
        w.Host.Run(1f);
        var panel = canvas.FindChild(panelName)!;
        Assert.True(panel.ActiveSelf);
        w.Runtime.Services.PermissionPrompt.AskNotificationPermissionAsync();
        // With the second before it, nine seconds pass on the menu, well beyond the rate prompt's
        // five.
        w.Host.Run(8f);
        Assert.False(Rate(w).ActiveSelf);
        Assert.Null(Question(w));

        // The back key closes the panel; then one prompt shows, and the other only once it is answered.
        w.Runtime.Input.BackKey();
        w.Host.Run(1.5f);
        Assert.False(panel.ActiveSelf);
        // The type test binds tighter than the exclusive or, so this reads as rate open xor
        // question present: true with one of them, false with both or neither.
        Assert.True(Rate(w).ActiveSelf ^ Question(w) is not null, "exactly one prompt is open");
        // Which prompt comes first is left open; the test closes whichever it finds.
        if (Rate(w).ActiveSelf) TapChild(w, Rate(w), "butLater");
        else TapChild(w, Question(w)!, "backdrop/butLater");
        w.Host.Run(0.1f);
        Assert.True(Rate(w).ActiveSelf ^ Question(w) is not null, "the other prompt follows");
    }
}
