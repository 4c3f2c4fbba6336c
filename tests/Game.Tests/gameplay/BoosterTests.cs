/*
 * Plays the boosters on a small fixed board and checks their effect, their cost and what is
 * stored. Board builds the world and hands back its controller; a test then taps the real button
 * or calls UseSkill directly. The number of uses left lives both in the controller's fields and in
 * the settings, so tests look at both or set both. Skills count from 0, while buttons and stored
 * keys count from 1.
 */
using System.Numerics;
using BrickVolley.Engine;
using static BrickVolley.Game.Tests.Gameplay.TurnCycleTests;

namespace BrickVolley.Game.Tests.Gameplay;

/// <summary>The three boosters through their buttons, their counts and diamond price, and the level-end reward.</summary>
public sealed class BoosterTests
{
    // Row 3: bricks of 1, 2, 3 and 9; a brick of 40 three rows higher. Far enough from the fail line for a few turns.
    static readonly int[] RowKeys = [0, 0, 0, 0, 0, 1, 1, 1, 1];
    /// <summary>
    /// Pairs with RowKeys by position: a value matters where the key is 1, and the two arrays must
    /// stay the same length.
    /// </summary>
    static readonly int[] RowValues = [0, 0, 0, 0, 0, 9, 3, 2, 1];

    /// <summary>
    /// Rows are given bottom first, so RowKeys in fourth place is row 3 and the brick of 40 in
    /// seventh place is row 6. The caller disposes the returned world.
    /// </summary>
    static GameWorld Board(out GameControll gc)
    {
        var w = new GameWorld(LevelBottomUp(6, 3, [Z, Z, Z, RowKeys, Z, Z, At(4, 1)], [Z, Z, Z, RowValues, Z, Z, At(4, 40)]));
        gc = w.Start(6);
        return w;
    }

    /// <summary>
    /// Sends a pointer tap to the middle of the button, so the press takes the player's route
    /// instead of calling the action. An unknown name throws with that name in the message, not as
    /// a bare null reference.
    /// </summary>
    internal static void TapButton(GameWorld w, string name)
    {
        var button = w.Runtime.Find(name)?.GetComponent<Button>() ?? throw new InvalidOperationException($"No button '{name}'.");
        w.Host.Tap(button.Rect.Center);
    }

    /// <summary>
    /// Skill 0 belongs to buttonEffect1.
    /// </summary>
    static string Booster(int skill) => "buttonEffect" + (skill + 1);

    [Fact]
    public void A_first_run_uses_the_two_owned_boosters_then_buys_the_third_for_100_diamonds()
    {
        using var w = Board(out var gc);
        Assert.Equal("2x", gc.effect1_CountText!.Text);
        Assert.True(gc.effect1_CountText.SceneObject.ActiveSelf);
        Assert.False(gc.effect1_DiamondTextObject!.ActiveSelf);
        int balls = GameControll.totalBall;

        TapButton(w, Booster(0));
        Assert.Equal("1x", gc.effect1_CountText.Text);
        Assert.Equal(1, w.Settings.GetInt(StoredKeys.Effect(1)));
        TapButton(w, Booster(0));
        // With the last use gone, the count gives way to the price. No diamonds have been spent
        // yet: both uses were owned.
        Assert.False(gc.effect1_CountText.SceneObject.ActiveSelf);
        Assert.True(gc.effect1_DiamondTextObject.ActiveSelf);
        Assert.Equal(0, w.Settings.GetInt(StoredKeys.Effect(1)));
        Assert.Equal(300, w.Settings.GetInt(StoredKeys.DiamondAmount));

        // The third use is paid for and consumed at once: the diamonds drop from 300 to 200 and
        // the stored count stays at 0.
        TapButton(w, Booster(0));
        Assert.Equal(200, w.Settings.GetInt(StoredKeys.DiamondAmount));
        Assert.Equal(0, w.Settings.GetInt(StoredKeys.Effect(1)));
        Assert.True(gc.effect1_DiamondTextObject.ActiveSelf);
        Assert.Equal("200", gc.diamondsTexts[0].Text);
        // Three doublings before one volley; both ball labels follow.
        Assert.Equal(8 * balls, GameControll.totalBall);
        Assert.Equal("x" + 8 * balls, gc.txtSllBallStart!.Text);
        Assert.Equal("x" + 8 * balls, gc.txtSllBallEnd!.Text);
        // The other boosters keep their own counts.
        Assert.Equal(2, w.Settings.GetInt(StoredKeys.Effect(2)));
        Assert.Equal(2, w.Settings.GetInt(StoredKeys.Effect(3)));
    }

    [Fact]
    public void The_doubled_count_launches_the_next_volley()
    {
        using var w = Board(out var gc);
        // A known count, set before the tap, so the doubled volley must be exactly 6.
        GameControll.totalBall = 3;
        TapButton(w, Booster(0));
        w.Aim(60f);
        // Waits only until the last ball has left, not until the turn is over.
        Assert.True(w.Host.RunUntil(() => !gc.shotBall, 10f));
        Assert.Equal(6, gc.ballShooted);
    }

    [Fact]
    public void Halving_takes_half_of_every_brick_rounded_down_and_breaks_none()
    {
        using var w = Board(out var gc);
        var before = Bricks(w).ToDictionary(b => b.stt, b => b.value);
        TapButton(w, Booster(1));
        var after = Bricks(w).ToDictionary(b => b.stt, b => b.value);
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        // The amount taken is what gets rounded down: 9 loses 4 and keeps 5, 3 loses 1 and keeps
        // 2, and 1 loses nothing, so no brick can reach 0.
        Assert.Equal([(1, 1), (2, 1), (3, 2), (9, 5), (40, 20)], before.Keys.Select(k => (before[k], after[k])).Order());
        // The value is also kept in a static table indexed by cell number, and the two must agree.
        foreach (var b in Bricks(w)) Assert.Equal(b.value, GameControll.valuesDim[b.stt]);
        Assert.Equal(1, w.Settings.GetInt(StoredKeys.Effect(2)));
        Assert.True(gc.effect2_Animation!.ActiveSelf);
        // The animation hides itself when it is over.
        w.Host.Run(1.5f);
        Assert.False(gc.effect2_Animation.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 99, false)]
    [InlineData(1, 99, false)]
    [InlineData(2, 99, false)]
    [InlineData(0, 100, true)]
    [InlineData(1, 100, true)]
    [InlineData(2, 100, true)]
    [InlineData(0, 101, true)]
    [InlineData(1, 101, true)]
    [InlineData(2, 101, true)]
    public void A_booster_with_no_uses_left_costs_100_diamonds_and_is_refused_without_a_change_below_that(int skill, int diamonds, bool bought)
    {
        using var w = Board(out var gc);
        w.Settings.SetInt(StoredKeys.Effect(skill + 1), 0);
        w.Settings.SetInt(StoredKeys.DiamondAmount, diamonds);
        // The controller keeps its own counts, so zeroing the stored one alone would still leave
        // it uses to spend.
        gc.effect1Count = gc.effect2Count = gc.effect3Count = 0;
        int balls = GameControll.totalBall;
        var before = Bricks(w).Select(b => b.value).ToArray();
        // Drops the sounds counted while the level started, so the check below sees only those of
        // this use.
        ControlSound.instance!.ClearCounts();

        gc.UseSkill(skill);

        // The price is met at exactly 100: 99 is refused and stays 99, 100 leaves 0 and 101 leaves
        // 1.
        Assert.Equal(bought ? diamonds - 100 : diamonds, w.Settings.GetInt(StoredKeys.DiamondAmount));
        Assert.Equal(0, w.Settings.GetInt(StoredKeys.Effect(skill + 1)));
        Assert.Equal(bought ? 1 : 0, ControlSound.instance.Count(nameof(ControlSound.PlaySoundStart)));
        if (bought)
        {
            // Each booster's own effect: twice the balls, every brick halved, the destroyer open.
            if (skill == 0) Assert.Equal(2 * balls, GameControll.totalBall);
            if (skill == 1) Assert.NotEqual(before, Bricks(w).Select(b => b.value).ToArray());
            if (skill == 2) Assert.True(gc.DestroyerLayer!.ActiveSelf);
            return;
        }
        // A refusal must leave balls, bricks and destroyer alone, and must not leave usingSkill
        // set, since that would suggest a booster is still at work.
        Assert.Equal(balls, GameControll.totalBall);
        Assert.Equal(before, Bricks(w).Select(b => b.value).ToArray());
        Assert.False(gc.DestroyerLayer!.ActiveSelf);
        Assert.False(gc.usingSkill);
    }

    [Fact]
    public void Boosters_are_ignored_during_a_volley_and_while_the_destroyer_is_open()
    {
        using var w = Board(out var gc);
        w.Aim(60f);
        Assert.False(gc.endTurn);
        int balls = GameControll.totalBall;
        // Each booster still has two uses here, so it is the running volley that turns them away,
        // not a lack of stock.
        for (int skill = 0; skill < 3; skill++) gc.UseSkill(skill);
        Assert.Equal(balls, GameControll.totalBall);
        Assert.Equal((2, 2, 2), (gc.effect1Count, gc.effect2Count, gc.effect3Count));
        Assert.False(gc.DestroyerLayer!.ActiveSelf);

        // The turn has to finish before the destroyer can open; opening it takes one use, 2 to 1.
        Assert.True(w.RunTurn());
        TapButton(w, Booster(2));
        Assert.True(gc.DestroyerLayer.ActiveSelf);
        Assert.True(gc.usingSkill);
        // Neither the same booster nor another may be spent while the destroyer is open, so the
        // counts stay at 2, 2 and 1.
        gc.UseSkill(2);
        gc.UseSkill(0);
        Assert.Equal((2, 2, 1), (gc.effect1Count, gc.effect2Count, gc.effect3Count));
        Assert.Equal(1, w.Settings.GetInt(StoredKeys.Effect(3)));
    }

    [Fact]
    public void Level_ends_pay_10_diamonds_and_ask_for_an_interstitial_every_second_time()
    {
        using var w = Board(out var gc);
        Assert.Equal(0, w.Settings.GetInt(StoredKeys.AdCounter));
        gc.SkipAds();
        // The level-end panel that SkipAds opens asks for one interstitial of its own; the alternation asks none yet.
        Assert.Equal((310, 1, 1), (w.Settings.GetInt(StoredKeys.DiamondAmount), w.Settings.GetInt(StoredKeys.AdCounter), AdsController.instance.interstitialsAsked));
        Assert.Equal("10", gc.endPanelDiamondText!.Text);
        Assert.Equal("310", gc.diamondsTexts[0].Text);
        gc.SetDiamonds();
        // The counter goes 0, 1, 0, 1 over the three level ends. The return to 0 is the one that
        // asks for an interstitial, taking the total from 1 to 2; the next level end adds diamonds
        // but no request.
        Assert.Equal((320, 0, 2), (w.Settings.GetInt(StoredKeys.DiamondAmount), w.Settings.GetInt(StoredKeys.AdCounter), AdsController.instance.interstitialsAsked));
        gc.SetDiamonds();
        Assert.Equal((330, 1, 2), (w.Settings.GetInt(StoredKeys.DiamondAmount), w.Settings.GetInt(StoredKeys.AdCounter), AdsController.instance.interstitialsAsked));
    }

    [Fact]
    public void A_booster_use_is_on_disk_at_once()
    {
        using var w = Board(out var gc);
        // No frame runs, so no end-of-frame flush: only the booster's own write can have put it there.
        gc.UseSkill(1);
        // A second store on the same folder reads what is on disk.
        using var onDisk = new StoredSettings(w.DataDir);
        // The first world is still open, so its disposal can't have written the value either. Two
        // owned uses less one leaves 1.
        Assert.Equal(1, onDisk.GetInt(StoredKeys.Effect(2)));
    }
}
