/*
 * Drives a started level through the test host and checks how one back press changes it. A press
 * is queued with BackKey and shows its effect once frames run, so each test steps or runs the host
 * before reading panels, time scale or the static BackDeviceGame.status. The status has to agree
 * with the panel on show, since both are checked together.
 */
using BrickVolley.Engine;
using BrickVolley.Game.Tests.Outcome;

namespace BrickVolley.Game.Tests.Frontend;

/// <summary>The back key acts on whatever the level shows: pause, resume, a confirmation, the continue offer.</summary>
public sealed class BackKeyTests
{
    [Fact]
    public void Back_pauses_the_level_closes_a_confirmation_and_resumes_from_the_pause_menu()
    {
        using var w = new GameWorld();
        var gc = w.Start(1);
        w.Host.Run(0.5f);
        var pause = gc.panelPause!;

        w.Host.BackKey();
        w.Host.Step();
        Assert.True(pause.ActiveSelf);
        Assert.Equal(0f, w.Runtime.Time.TimeScale);
        Assert.Equal(GameBackKey.Paused, BackDeviceGame.status);

        w.Tap(pause, "butRetry");
        var confirm = Panels.Child(pause, "panelRetry");
        Assert.True(confirm.ActiveSelf);
        w.Host.BackKey();
        w.Host.Step();
        Assert.False(confirm.ActiveSelf); // back closes the question, not the pause menu
        Assert.True(pause.ActiveSelf);

        w.Host.BackKey();
        w.Host.Step();
        Assert.False(pause.ActiveSelf);
        Assert.Equal(1f, w.Runtime.Time.TimeScale);
        Assert.Equal(GameBackKey.Playing, BackDeviceGame.status);
    }

    [Fact]
    public void Back_on_the_continue_offer_declines_it()
    {
        using var w = new GameWorld();
        var gc = w.Start(6);
        gc.placementIntersAds = GameControll.PlacementIntersAds.AFTER;
        w.Aim(90f);
        // The offer appears only after the volley has played out, so the test polls for up to 30
        // seconds.
        Assert.True(w.Host.RunUntil(() => w.Continue().ActiveSelf, 30f));
        Assert.Equal(GameBackKey.ContinueOffer, BackDeviceGame.status);
        w.Host.BackKey();
        w.Host.Step();
        w.Host.Run(0.3f);
        Assert.True(w.Lost);
        Assert.False(w.Continue().ActiveSelf);
        // 300 is the balance a fresh install starts with, so declining must cost nothing.
        Assert.Equal(300, w.Settings.GetInt(StoredKeys.DiamondAmount));
    }

    [Fact]
    public void Back_on_the_level_end_panel_leaves_for_the_menu()
    {
        using var w = new GameWorld();
        var gc = w.Start(1);
        w.Host.Run(0.5f);
        // The panel is switched on directly, without playing the level out, so status 3 has to
        // follow from the panel being shown.
        gc.panelEndgame!.SetActive(true);
        w.Host.Step();
        Assert.Equal(3, BackDeviceGame.status);
        w.Host.BackKey();
        Assert.True(w.Host.RunUntil(() => w.Runtime.Scenes.ActiveSceneNumber == BrickVolley.Game.Scenes.MenuScene.Number, 3f));
    }
}
