/*
 * Plays levels to a win, a loss or a continue and compares everything the game reported with the
 * exact expected sequence. Each test drives a GameWorld to its outcome and then calls
 * AssertEvents, which reads the events recorded since the world was built. The list is cumulative,
 * so a later check repeats the earlier names and adds the new ones.
 */
using static BrickVolley.Game.Tests.Gameplay.TurnCycleTests;

namespace BrickVolley.Game.Tests.Outcome;

/// <summary>The level scene's analytics events, in the order they are sent, each "_level" event with its level number.</summary>
public sealed class AnalyticsOrderTests
{
    static void AssertEvents(GameWorld w, int level, params string[] names)
    {
        // Compares the whole list, so an extra, missing or repeated event fails as surely as a
        // wrong order.
        Assert.Equal(names, w.Analytics.Names);
        foreach (var (name, parameters) in w.Analytics.Events)
        {
            if (name.EndsWith("_level", StringComparison.Ordinal)) Assert.Equal(new Dictionary<string, object?> { ["level_number"] = level }, parameters);
            else Assert.Empty(parameters);
        }
    }

    [Fact]
    public void A_won_level_sends_play_then_win()
    {
        // The same array serves as keys and values, since the only brick has type 1 and strength
        // 1.
        var keys = new[] { Z, Z, Z, At(4, 1), Z, Z, Z, Z, Z };
        using var w = new GameWorld(LevelBottomUp(12, 1, keys, keys));
        w.Start(12);
        w.Aim(90f);
        Assert.True(w.Host.RunUntil(() => w.Won, 30f));
        AssertEvents(w, 12, "game_play", "game_play_level", "game_win", "game_win_level");
    }

    [Theory]
    [InlineData("butClose")]
    [InlineData("countdown")]
    public void A_lost_level_sends_play_then_out_of_move_when_the_offer_opens_then_lose(string how)
    {
        using var w = new GameWorld();
        w.Start(6);
        w.Aim(90f);
        Assert.True(w.Host.RunUntil(() => w.Continue().ActiveSelf, 30f));
        // Checked while the offer is still open, which proves that no loss is sent before the
        // player has decided or the time is up.
        AssertEvents(w, 6, "game_play", "game_play_level", "game_out_of_move", "game_out_of_move_level");
        if (how == "countdown") w.Host.Run(w.Offer().timeBuyRubyStart + 0.2f);
        else w.Tap(w.Continue(), how);
        Assert.True(w.Host.RunUntil(() => w.Endgame().ActiveSelf, 1f));
        AssertEvents(w, 6, "game_play", "game_play_level", "game_out_of_move", "game_out_of_move_level", "game_lose", "game_lose_level");
    }

    [Fact]
    public void A_level_lost_after_its_continue_sends_the_offer_once_and_the_loss_once()
    {
        using var w = new GameWorld();
        var gc = w.Start(6);
        w.Aim(90f);
        Assert.True(w.Host.RunUntil(() => w.Continue().ActiveSelf, 30f));
        w.Tap(w.Continue(), "butContinueDiamonds");
        // The failing advance made the count 1 and the continue takes back four rows, so the board
        // rests at -3.
        Assert.True(w.Host.RunUntil(() => !gc.boardMoving && gc.slMoveNext == -3, 10f));
        // Four more advances bring the row of 99s back to the fail line.
        for (int i = 0; i < 4 && !w.Over; i++)
        {
            w.Aim(90f);
            Assert.True(w.RunTurn());
        }
        Assert.True(w.Host.RunUntil(() => w.Endgame().ActiveSelf, 2f));
        Assert.False(w.Continue().ActiveSelf);
        // 300 at the start less the 100 paid; the second failure offers nothing and costs nothing.
        Assert.Equal(200, w.Settings.GetInt(StoredKeys.DiamondAmount));
        AssertEvents(w, 6, "game_play", "game_play_level", "game_out_of_move", "game_out_of_move_level", "game_lose", "game_lose_level");
    }
}
