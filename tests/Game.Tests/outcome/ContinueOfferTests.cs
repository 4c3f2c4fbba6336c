/*
 * Plays a level to the point where bricks reach the fail line, then checks the ways out of the
 * continue offer: paying, watching a video, declining or waiting. OpenOffer brings most cases to
 * the open panel, and the tests press its buttons through GameWorld and let game time run. A
 * continue lifts the board four rows, so slMoveNext goes from 1 after the failing advance to -3,
 * which is the sign the tests wait for. Since the board may still be gliding when the panel opens,
 * several cases check what a tap does at that moment.
 */
using BrickVolley.Engine;
using BrickVolley.Game.Scenes;
using static BrickVolley.Game.Tests.Gameplay.TurnCycleTests;

namespace BrickVolley.Game.Tests.Outcome;

/// <summary>The fail line and the continue offer: pay, watch, decline or let the countdown run out.</summary>
public sealed class ContinueOfferTests
{
    /// <summary>Level 6 of the hand-made pack: its bottom row of 99s reaches the fail line at the first advance.</summary>
    static GameControll OpenOffer(GameWorld w)
    {
        var gc = w.Start(6);
        // Starting a level draws the placement by chance. Fixing it after Start, before the
        // volley, keeps the timing of the panels the same from run to run.
        gc.placementIntersAds = GameControll.PlacementIntersAds.AFTER;
        w.Aim(90f);
        // Returns as soon as the panel is active, which can be before the failing advance has
        // finished gliding.
        Assert.True(w.Host.RunUntil(() => w.Continue().ActiveSelf, 30f));
        return gc;
    }

    /// <summary>
    /// The price is 100, so 99 and 100 test both sides of the limit, and 100 must leave a balance
    /// of exactly 0.
    /// </summary>
    [Theory]
    [InlineData(99, false)]
    [InlineData(100, true)]
    [InlineData(101, true)]
    [InlineData(250, true)]
    public void The_diamond_button_continues_for_100_diamonds_and_without_them_shows_disabled_and_says_so(int diamonds, bool continues)
    {
        using var w = new GameWorld();
        var gc = OpenOffer(w);
        w.Settings.SetInt(StoredKeys.DiamondAmount, diamonds);
        w.Host.Step(); // the offer shows the new balance before the press
        var pay = Panels.Button(w.Continue(), "butContinueDiamonds");
        var price = pay.SceneObject.GetChild(0).GetComponent<Label>()!;
        Assert.Equal(continues, pay.Interactable);
        Assert.Equal(continues ? Color.White : Design.Red, price.Color);
        // Forgets the sounds of the volley, so the count below covers this one press. The button
        // sounds even when the diamonds do not suffice.
        ControlSound.instance!.ClearCounts();
        w.Tap(w.Continue(), "butContinueDiamonds");
        Assert.Equal(1, ControlSound.instance.Count(nameof(ControlSound.PlaySoundButton)));
        w.Host.Run(0.2f);
        var notice = Panels.Child(w.Continue(), "notice");
        if (continues)
        {
            Assert.False(w.Continue().ActiveSelf);
            Assert.Equal(diamonds - 100, w.Settings.GetInt(StoredKeys.DiamondAmount));
            // Checked before the labels themselves, because Assert.All passes on an empty list.
            Assert.True(gc.diamondsTexts.Count >= 2);
            Assert.All(gc.diamondsTexts, t => Assert.Equal((diamonds - 100).ToString(), t.Text));
            Assert.True(CheckGameEndFail.checkWatchedVideos);
            Assert.False(w.Endgame().ActiveSelf);
            // Input stays blocked while the board travels back; the offer's own state is already
            // over.
            Assert.Equal(GameBackKey.Busy, BackDeviceGame.status);
            // One failing advance less four rows gives -3.
            Assert.True(w.Host.RunUntil(() => !gc.boardMoving && gc.slMoveNext == -3, 10f));
            Assert.Equal(1, w.Settings.GetInt(DataString.playing));
        }
        else
        {
            // Nothing is taken and the offer stays, with a short word why; the countdown still runs out to a loss.
            Assert.True(w.Continue().ActiveSelf);
            Assert.True(notice.ActiveSelf);
            Assert.Equal(ControlContinue.NotEnoughText, Panels.Child(notice, "text").GetComponent<Label>()!.Text);
            // The case with 99 diamonds is the one that comes here, so the untouched balance can
            // be written out.
            Assert.Equal(99, w.Settings.GetInt(StoredKeys.DiamondAmount));
            Assert.False(w.Endgame().ActiveSelf);
            Assert.True(w.Host.RunUntil(() => w.Endgame().ActiveSelf, 10f));
            Assert.False(ControlEndgame.win);
            Assert.Equal(99, w.Settings.GetInt(StoredKeys.DiamondAmount));
            Assert.False(CheckGameEndFail.checkWatchedVideos);
            Assert.Equal(0, w.Settings.GetInt(DataString.playing));
        }
    }

    /// <summary>
    /// With no video loaded the tap must change nothing. With one loaded the level goes on at once,
    /// whatever becomes of the video.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_video_button_works_only_with_a_loaded_video_and_continues_at_once(bool loaded)
    {
        using var w = new GameWorld();
        var ads = loaded ? LoadedAds.Install(w) : new Ads.RecordingAds();
        var gc = OpenOffer(w);
        Assert.Equal(loaded, w.Offer().butWatchAds!.Interactable);
        w.Tap(w.Continue(), "butWatchAds");
        if (!loaded)
        {
            // Nothing happens; the offer and its countdown go on.
            Assert.True(w.Continue().ActiveSelf);
            Assert.Equal(0, AdsController.instance.rewardedAsked);
            // Still above zero and not above the full time, so the countdown was neither ended nor
            // extended by the tap.
            Assert.InRange(w.Offer().timeBuyRuby, 0.01f, w.Offer().timeBuyRubyStart);
            return;
        }
        // Granted without waiting for the video: no reward action, no diamonds taken.
        Assert.False(w.Continue().ActiveSelf);
        Assert.Equal(1, ads.Count("rewarded", "show"));
        // No callback is left waiting, so the end of the video cannot grant a second continue.
        Assert.Null(AdsController.instance.rewardCallback);
        Assert.True(CheckGameEndFail.checkWatchedVideos);
        // The 300 diamonds of a first run are untouched: the video takes the place of the payment.
        Assert.Equal(300, w.Settings.GetInt(StoredKeys.DiamondAmount));
        Assert.True(w.Host.RunUntil(() => !gc.boardMoving && gc.slMoveNext == -3, 10f));
        Assert.False(w.Over);
    }

    /// <summary>
    /// The second case opens the offer twice in one scene, which would reveal a countdown or an
    /// ended state left over from the first time.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void When_the_countdown_runs_out_the_level_is_lost_once(bool secondOfferAfterARetry)
    {
        using var w = new GameWorld();
        OpenOffer(w);
        var offer = w.Offer();
        if (secondOfferAfterARetry)
        {
            // The first offer runs out; the same panel opens again for the retried level with a full countdown.
            Assert.True(w.Host.RunUntil(() => w.Endgame().ActiveSelf, offer.timeBuyRubyStart + 1f));
            w.Tap(w.Endgame(), "butReplay");
            Assert.True(w.Host.RunUntil(() => !w.Endgame().ActiveSelf, 1f));
            // The first loss has already recorded a game_lose event; without clearing, the single
            // one expected at the end would be two.
            w.Analytics.Events.Clear();
            // Set again for the retried level, so the second offer does not depend on a placement
            // drawn in the meantime.
            w.Gc.placementIntersAds = GameControll.PlacementIntersAds.AFTER;
            w.Aim(90f);
            Assert.True(w.Host.RunUntil(() => w.Continue().ActiveSelf, 30f));
        }
        Assert.Equal(GameBackKey.ContinueOffer, BackDeviceGame.status);
        Assert.Equal(BrickVolley.Game.Scenes.Design.ContinueSeconds, offer.timeBuyRubyStart);
        // Half the time should leave the ring about half full; the tolerance allows for whole
        // steps.
        w.Host.Run(offer.timeBuyRubyStart / 2f);
        Assert.InRange(offer.imgTimeRun!.FillAmount, 0.45f, 0.55f);
        Assert.True(w.Continue().ActiveSelf);
        ControlSound.instance!.ClearCounts();
        // About half the countdown remains, so waiting for its full length again leaves ample
        // room.
        Assert.True(w.Host.RunUntil(() => !w.Continue().ActiveSelf, offer.timeBuyRubyStart));
        Assert.True(w.Lost);
        Assert.True(w.Endgame().ActiveSelf);
        Assert.Equal(0f, offer.imgTimeRun.FillAmount);
        Assert.Equal(300, w.Settings.GetInt(StoredKeys.DiamondAmount));
        Assert.Equal(0, w.Settings.GetInt(DataString.playing));
        // Counted since the clearing above: the loss sound must come once, although several steps
        // pass while the panels change.
        Assert.Equal(1, ControlSound.instance.Count(nameof(ControlSound.PlaySoundEndGameFail)));
        Assert.Single(w.Analytics.Names, n => n == "game_lose");
    }

    /// <summary>
    /// The panel stays on screen for a moment after the tap to close, with its other buttons in
    /// reach. Once the decline is accepted, the second tap must neither take diamonds nor lift the
    /// board.
    /// </summary>
    [Fact]
    public void Declining_in_the_moment_before_the_loss_panel_opens_cannot_also_continue()
    {
        using var w = new GameWorld();
        var gc = OpenOffer(w);
        w.Tap(w.Continue(), "butClose");
        // The loss panel opens 0.1 s after the tap; a second tap lands before it.
        Assert.True(w.Continue().ActiveSelf);
        w.Tap(w.Continue(), "butContinueDiamonds");
        w.Host.Run(0.2f);
        Assert.True(w.Lost);
        Assert.Equal(300, w.Settings.GetInt(StoredKeys.DiamondAmount));
        Assert.False(CheckGameEndFail.checkWatchedVideos);
        Assert.False(gc.boardMoving);
    }

    /// <summary>
    /// Paying during the glide is the harder case: the return starts from a height between two rows
    /// and must still end on a whole one.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_paid_continue_brings_the_board_back_four_whole_rows_before_the_next_aim(bool payWhileTheBoardStillGlides)
    {
        using var w = new GameWorld();
        var gc = w.Start(6);
        w.Aim(90f);
        Assert.True(w.Host.RunUntil(() => w.Continue().ActiveSelf, 30f));
        if (!payWhileTheBoardStillGlides) Assert.True(w.Host.RunUntil(() => !gc.boardMoving, 5f));
        else Assert.True(gc.boardMoving);
        w.Tap(w.Continue(), "butContinueDiamonds");
        // An aim at once would be a volley whose turn end stops the board on its way back.
        w.Aim(90f);
        // Gives the refused aim time to launch something, so finding no active ball means it was
        // really ignored.
        w.Host.Step(5);
        Assert.DoesNotContain(w.Pools.ballPooler!.PooledObjects, o => o.ActiveSelf);
        Assert.True(w.Host.RunUntil(() => !gc.boardMoving && gc.slMoveNext == -3, 10f));
        Assert.True(gc.endTurn);
        // The board's height is slMoveNext times -vectorUnit.Y, so -3 puts it three row heights
        // above its origin. A glide stopped early would miss this to four decimals.
        Assert.Equal(-3 * -gc.vectorUnit.Y, gc.ObjectPooling!.Position.Y, 4);
        w.Aim(90f);
        // The same aim that was refused during the return must now launch, so the block has been
        // lifted again.
        Assert.True(w.Host.RunUntil(() => w.Pools.ballPooler.PooledObjects.Any(o => o.ActiveSelf), 1f));
        Assert.True(w.RunTurn());
        // The turn end moves the board down one row as usual, from -3 to -2.
        Assert.Equal(-2, gc.slMoveNext);
        Assert.Equal(-2 * -gc.vectorUnit.Y, gc.ObjectPooling.Position.Y, 4);
        Assert.False(w.Over);
    }

    /// <summary>Three bricks of one row reach the fail line in the same physics step, after a continue was used.</summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(1, 0, 2)]
    public void Three_bricks_on_a_final_fail_alternate_the_interstitial_counter_three_times_and_open_the_panel_once(
        int counterBefore, int counterAfter, int interstitials)
    {
        // The bricks fill the lowest row and eight empty rows lie above, so the first advance
        // takes three bricks over the line together.
        var keys = new[] { Row3(1), Z, Z, Z, Z, Z, Z, Z, Z };
        var values = new[] { Row3(99), Z, Z, Z, Z, Z, Z, Z, Z };
        using var w = new GameWorld(LevelBottomUp(6, 1, keys, values));
        var gc = w.Start(6);
        gc.placementIntersAds = GameControll.PlacementIntersAds.BEFORE;
        // Marks the continue as used, which makes this fail final: no offer opens and the level is
        // lost directly.
        CheckGameEndFail.checkWatchedVideos = true;
        w.Settings.SetInt(StoredKeys.AdCounter, counterBefore);
        ControlSound.instance!.ClearCounts();
        w.Aim(60f);
        // Stops at the first step with a sound, so the count of three below shows that the bricks
        // touched in the same step.
        Assert.True(w.Host.RunUntil(() => ControlSound.instance.Count(nameof(ControlSound.PlaySoundTouchBottom)) > 0, 30f));
        Assert.Equal(3, ControlSound.instance.Count(nameof(ControlSound.PlaySoundTouchBottom)));
        // Each brick flips the counter, and a flip from 1 to 0 asks for an interstitial. From 0 it
        // goes 1, 0, 1 with one request; from 1 it goes 0, 1, 0 with two.
        Assert.Equal(counterAfter, w.Settings.GetInt(StoredKeys.AdCounter));
        Assert.Equal(interstitials, AdsController.instance.interstitialsAsked);
        Assert.Equal(GameBackKey.Busy, BackDeviceGame.status);
        Assert.False(w.Continue().ActiveSelf);
        // Placement BEFORE: the panel opens 0.3 s later, once, and asks for one more interstitial itself.
        w.Host.Run(0.28f);
        Assert.False(w.Endgame().ActiveSelf);
        // The two waits of 0.28 s and 0.05 s lie on either side of the 0.3 s delay.
        w.Host.Run(0.05f);
        Assert.True(w.Lost);
        Assert.Equal(1, ControlSound.instance.Count(nameof(ControlSound.PlaySoundEndGameFail)));
        // Three bricks asked for the panel, yet the number of interstitials rises by one, so it
        // opened once.
        Assert.Equal(interstitials + 1, AdsController.instance.interstitialsAsked);
        Assert.DoesNotContain("game_out_of_move", w.Analytics.Names);
        Assert.Single(w.Analytics.Names, n => n == "game_lose");
    }

    /// <summary>
    /// A row of nine cells with the middle three filled. It reads the same from both ends, so the
    /// reversed order of level files does not matter.
    /// </summary>
    static int[] Row3(int v) => [0, 0, 0, v, v, v, 0, 0, 0];

    /// <summary>
    /// The warning light is a child of the band. Switching the band off while the offer is open
    /// keeps the light and its sound from reacting to bricks that glide past.
    /// </summary>
    [Fact]
    public void The_danger_band_rests_while_the_offer_is_open_and_comes_back_unlit_after_a_continue()
    {
        using var w = new GameWorld();
        var gc = OpenOffer(w);
        var band = gc.dangreous!.Parent!;
        Assert.False(band.ActiveSelf);
        ControlSound.instance!.ClearCounts();
        // The failing advance glides on under the offer: the bricks pass through where the band was.
        w.Host.Run(0.5f);
        // Asks for the state including the parents, since the hidden band hides the light whatever
        // the light's own flag says.
        Assert.False(gc.dangreous.ActiveInHierarchy);
        Assert.Equal(0, ControlSound.instance.Count(nameof(ControlSound.PlaySoundWarning)));
        w.Tap(w.Continue(), "butContinueDiamonds");
        Assert.True(w.Host.RunUntil(() => !gc.boardMoving && gc.slMoveNext == -3, 10f));
        Assert.True(band.ActiveSelf);
        w.Host.Run(0.5f);
        // With the band back, the light's own flag is what counts: the board now stands four rows
        // higher and must not set it off.
        Assert.False(gc.dangreous.ActiveSelf);
        Assert.Equal(0, ControlSound.instance.Count(nameof(ControlSound.PlaySoundWarning)));
    }

    /// <summary>
    /// Both ways of continuing must hand control back to the keyboard, not just to the pointer.
    /// </summary>
    [Theory]
    [InlineData("butContinueDiamonds")]
    [InlineData("butWatchAds")]
    public void The_keyboard_aims_again_once_a_continue_has_brought_the_board_back(string button)
    {
        using var w = new GameWorld();
        LoadedAds.Install(w);
        var gc = OpenOffer(w);
        w.Tap(w.Continue(), button);
        Assert.True(w.Host.RunUntil(() => !gc.boardMoving && gc.slMoveNext == -3, 10f));
        Assert.Equal(GameBackKey.Playing, BackDeviceGame.status);
        w.Host.Input.KeyDown(Key.Right);
        // Holding the key for a while turns the aim; Space then launches, and endTurn becomes
        // false while the volley is out.
        w.Host.Run(0.2f);
        w.Host.Input.KeyUp(Key.Right);
        w.Host.PressKey(Key.Space);
        w.Host.Step();
        Assert.False(gc.endTurn);
        Assert.True(w.RunTurn());
        Assert.Equal(-2, gc.slMoveNext);
    }

    /// <summary>
    /// The retry interrupts a glide that is still under way. Both the position and the movement
    /// must be reset, or the new level would begin off its rows.
    /// </summary>
    [Fact]
    public void A_retry_tapped_while_the_failing_advance_still_glides_starts_the_level_from_the_origin()
    {
        using var w = new GameWorld();
        var gc = OpenOffer(w);
        w.Tap(w.Continue(), "butClose");
        Assert.True(w.Host.RunUntil(() => w.Endgame().ActiveSelf, 1f));
        Assert.True(gc.boardMoving);
        w.Tap(w.Endgame(), "butReplay");
        Assert.True(w.Host.RunUntil(() => !w.Endgame().ActiveSelf, 1f));
        Assert.Equal(System.Numerics.Vector2.Zero, gc.ObjectPooling!.Position);
        Assert.False(gc.boardMoving);
        // Lets time pass and looks again, because a glide left running would move the board after
        // the reset.
        w.Host.Run(1f);
        Assert.Equal(System.Numerics.Vector2.Zero, gc.ObjectPooling.Position);
    }
}
