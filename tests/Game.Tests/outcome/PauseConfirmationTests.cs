/*
 * Checks that leaving or restarting a level from the pause menu carries nothing of the old attempt
 * into the next. The first three tests share PauseAfterOneAdvance, which plays one volley so that
 * the board has moved down a row and there is something to undo, then pauses. The others set up a
 * raised ball speed, an open booster or a held aim, and restart through the confirmation panel.
 * What could leak is held in places that outlast an attempt: the board root, the time scale, the
 * static ball count and speed factor, and the back-key status.
 */
using System.Numerics;
using BrickVolley.Engine;
using BrickVolley.Game.Scenes;
using static BrickVolley.Game.Tests.Gameplay.TurnCycleTests;

namespace BrickVolley.Game.Tests.Outcome;

/// <summary>The pause menu's restart and back-to-menu confirmations.</summary>
public sealed class PauseConfirmationTests
{
    // Level 6: a strong brick in the middle of row 3, so a volley leaves it standing and the board advances.
    static Dictionary<string, string> Pack()
    {
        var keys = new[] { Z, Z, Z, At(4, 1), Z, Z, Z, Z, Z };
        var values = new[] { Z, Z, Z, At(4, 50), Z, Z, Z, Z, Z };
        return LevelBottomUp(6, 2, keys, values);
    }

    static SceneObject Pause(GameWorld w) => w.Gc.panelPause!;

    /// <summary>
    /// Leaves the world paused with the advance count at 1 and the board root below its starting
    /// height. The brick must survive the volley, since breaking it would win the level and there
    /// would be no advance.
    /// </summary>
    static void PauseAfterOneAdvance(GameWorld w)
    {
        var gc = w.Start(6);
        w.Aim(90f);
        Assert.True(w.RunTurn());
        Assert.Equal(1, gc.slMoveNext);
        // No score shows that the brick still stands, and the negative Y shows that the advance
        // moves the root which carries the board. Without that offset the later checks for a root
        // at zero would prove nothing.
        Assert.True(gc.score == 0 && gc.ObjectPooling!.Position.Y < 0f);
        // Z and W of the rectangle are its width and height, so half of each added to X and Y
        // gives the centre of the pause button.
        w.Host.Tap(new Vector2(Design.PauseRect.X + Design.PauseRect.Z / 2f, Design.PauseRect.Y + Design.PauseRect.W / 2f));
        Assert.True(Pause(w).ActiveSelf);
        Assert.Equal(0f, w.Runtime.Time.TimeScale);
    }

    /// <summary>
    /// Continue must put back the time scale and the back-key status while leaving the board alone.
    /// A second volley then takes the advance count from 1 to 2, which shows the level went on and
    /// was not started again.
    /// </summary>
    [Fact]
    public void Continue_closes_the_pause_menu_and_the_level_plays_on_where_it_was()
    {
        using var w = new GameWorld(Pack());
        PauseAfterOneAdvance(w);
        var gc = w.Gc;
        var root = gc.ObjectPooling!.Position;
        w.Host.Run(1f); // paused: nothing moves
        Assert.Equal(root, gc.ObjectPooling!.Position);
        w.Tap(Pause(w), "butContinue");
        Assert.False(Pause(w).ActiveSelf);
        Assert.Equal(1f, w.Runtime.Time.TimeScale);
        Assert.Equal(GameBackKey.Playing, BackDeviceGame.status);
        Assert.Equal(1, gc.slMoveNext);
        w.Aim(90f);
        Assert.True(w.RunTurn());
        Assert.Equal(2, gc.slMoveNext);
    }

    [Fact]
    public void Restart_asks_first_and_then_starts_the_level_afresh_and_unpauses()
    {
        using var w = new GameWorld(Pack());
        PauseAfterOneAdvance(w);
        var gc = w.Gc;
        // The lookup finds children whether shown or not, so the confirmation can be fetched
        // before it opens.
        var confirm = Panels.Child(Pause(w), "panelRetry");
        // Clears earlier sounds so that the single button sound counted next belongs to this tap.
        ControlSound.instance!.ClearCounts();
        w.Tap(Pause(w), "butRetry");
        Assert.Equal(1, ControlSound.instance.Count(nameof(ControlSound.PlaySoundButton)));
        Assert.True(confirm.ActiveSelf);
        Assert.Equal(GameBackKey.RetryConfirm, BackDeviceGame.status);
        // No closes only the confirmation. The pause menu stays open and the status returns to
        // Paused, so the back key again acts for the pause menu.
        w.Tap(confirm, "butNo");
        Assert.False(confirm.ActiveSelf);
        Assert.True(Pause(w).ActiveSelf);
        Assert.Equal(GameBackKey.Paused, BackDeviceGame.status);

        w.Tap(Pause(w), "butRetry");
        w.Tap(confirm, "butYes");
        Assert.False(confirm.ActiveSelf);
        Assert.False(Pause(w).ActiveSelf);
        Assert.Equal(1f, w.Runtime.Time.TimeScale);
        Assert.Equal(GameBackKey.Playing, BackDeviceGame.status);
        // A fresh start is checked piece by piece: no advance counted, the root at zero, the two
        // balls of the level, and one brick at its full 50 standing on its own start slot.
        Assert.Equal(0, gc.slMoveNext);
        Assert.Equal(Vector2.Zero, gc.ObjectPooling!.Position);
        Assert.Equal(2, GameControll.totalBall);
        var brick = Assert.Single(Bricks(w));
        Assert.Equal(50, brick.value);
        Assert.Equal(gc.posSpawnItem[brick.stt], brick.SceneObject.Position);
    }

    /// <summary>
    /// This route reloads the scene, unlike a restart, which rebuilds the board in place. An offset
    /// left on the board root would show in the new level as bricks standing a row too low.
    /// </summary>
    [Fact]
    public void Back_to_the_menu_and_into_the_level_again_lays_the_board_out_where_it_belongs()
    {
        using var w = new GameWorld(Pack());
        PauseAfterOneAdvance(w);
        var confirm = Panels.Child(Pause(w), "panelMenu");
        w.Tap(Pause(w), "butMenu");
        Assert.Equal(GameBackKey.MenuConfirm, BackDeviceGame.status);
        ControlSound.instance!.ClearCounts();
        w.Tap(confirm, "butNo");
        Assert.Equal(1, ControlSound.instance.Count(nameof(ControlSound.PlaySoundButton)));
        Assert.Equal(GameBackKey.Paused, BackDeviceGame.status);
        Assert.False(confirm.ActiveSelf);

        w.Tap(Pause(w), "butMenu");
        w.Tap(confirm, "butYes");
        Assert.Equal(MenuScene.Number, w.Runtime.Scenes.ActiveSceneNumber);
        Assert.Equal(1f, w.Runtime.Time.TimeScale);

        // The board root outlives the scene; the level entered again must not start rows lower. Play starts the
        // highest unlocked level: make it this one (the test opened level 6 straight away).
        w.Settings.SetInt(DataString.levelUnlock, 6);
        // The menu is loaded again after the unlock is stored, so it starts with level 6 already
        // the highest.
        w.Runtime.Scenes.Load(MenuScene.Number);
        w.Host.Step();
        var play = w.Runtime.Find("Canvas/ButtonClassic")!.GetComponent<Button>()!;
        w.Host.Tap(play.Rect.Center);
        // The scene number alone is not enough: the static reference may be null or still hold the
        // destroyed controller of the earlier level. The pattern rejects both before the
        // controller is used.
        Assert.True(w.Host.RunUntil(() => w.Runtime.Scenes.ActiveSceneNumber == LevelScene.Number && GameControll.instane is { IsDestroyed: false }, 5f));
        w.Host.Step(2);
        // The controller is fetched afresh, as the one used before the menu went away with its
        // scene.
        var gc = w.Gc;
        Assert.Equal(Vector2.Zero, gc.ObjectPooling!.Position);
        var brick = Assert.Single(Bricks(w));
        Assert.Equal(gc.posSpawnItem[brick.stt], brick.SceneObject.Position);
        Assert.False(w.Over);
    }

    /// <summary>
    /// The speed factor is static, so a restart has to set it back to 1 itself; otherwise the first
    /// volley of the new attempt would leave at the doubled speed.
    /// </summary>
    [Fact]
    public void A_restart_from_the_pause_menu_after_a_speed_up_launches_the_new_level_at_base_speed()
    {
        using var w = new GameWorld(Pack());
        var gc = w.Start(6);
        // Three hundred balls take six seconds to leave: the first speed-up comes while they still do.
        GameControll.totalBall = 300;
        w.Aim(90f);
        Assert.True(w.Host.RunUntil(() => BallControll.duplicate == 2, 8f));
        // Called directly while balls are still leaving, so that the pause falls in the middle of
        // the sped-up volley.
        gc.ButtonPause();
        w.Tap(Pause(w), "butRetry");
        w.Tap(Panels.Child(Pause(w), "panelRetry"), "butYes");
        Assert.Equal(1, BallControll.duplicate);
        w.Aim(90f);
        w.Host.Step(2);
        var ball = w.Pools.ballPooler!.PooledObjects.First(o => o.ActiveSelf).GetComponent<BallControll>()!;
        // With the factor at 1 the launch speed must equal the ball's own force, to two decimals.
        // This checks the speed really used, not just the reset number.
        Assert.Equal(ball.force, ball.rgb!.Velocity.Length(), 2);
    }

    // A row of nine strong bricks in row 3: a destroyer beam over it would clear the whole row.
    static Dictionary<string, string> RowPack() => LevelBottomUp(6, 2, [Z, Z, Z, Fill(1), Z, Z, Z, Z, Z], [Z, Z, Z, Fill(50), Z, Z, Z, Z, Z]);

    /// <summary>
    /// Each case leaves something different unfinished, then all go through the same pause, restart
    /// and confirmation and must meet the same clean state.
    /// </summary>
    [Theory]
    [InlineData("a destroyer beam just fired")]
    [InlineData("the destroyer open")]
    [InlineData("a held drag aim")]
    [InlineData("a held arrow-key aim")]
    public void A_restart_ends_what_the_last_attempt_left_running(string left)
    {
        using var w = new GameWorld(RowPack());
        var gc = w.Start(6);
        // Enough diamonds that the balance does not stand in the way of using the booster.
        w.Settings.SetInt(StoredKeys.DiamondAmount, 1000);
        Vector2 launch = gc.posBallFirst;
        switch (left)
        {
            case "a destroyer beam just fired":
                gc.UseSkill(2);
                var db = w.Runtime.MainCamera!.SceneObject.GetComponent<DestroyButtonsController>()!;
                // Fires over row 3, the row that holds the nine bricks. Only one frame follows, so
                // the restart comes while the beam's work may still be pending.
                db.destroyButtonList[3].GetComponent<DestroyButton>()!.Press();
                w.Host.Step(1);
                break;
            case "the destroyer open":
                gc.UseSkill(2);
                break;
            case "a held drag aim":
                // Pressed and dragged but not released: the finger is still down when the level
                // restarts, and the release comes only in the new attempt.
                w.Press(launch + new Vector2(0f, 3f));
                w.Drag(launch + new Vector2(-2f, 3f));
                w.Host.Step(2);
                break;
            case "a held arrow-key aim":
                // Forty frames of the left key turn the aim well away from vertical. An aim kept
                // over the restart would then show as sideways speed in the new balls.
                w.Host.Input.KeyDown(Key.Left);
                w.Host.Step(40);
                w.Host.Input.KeyUp(Key.Left);
                w.Host.Step();
                break;
        }
        // The pointer may still be held: the back key pauses, the keys press the buttons.
        w.Host.BackKey();
        w.Host.Step();
        Assert.True(Pause(w).ActiveSelf);
        Panels.Button(Pause(w), "butRetry").Click();
        Panels.Button(Panels.Child(Pause(w), "panelRetry"), "butYes").Click();
        w.Host.Step();

        // The new attempt starts clean: no booster open, no aim lines, nothing gone from its board.
        Assert.False(gc.usingSkill);
        Assert.False(gc.DestroyerLayer!.ActiveSelf);
        Assert.False(gc.DestroyerButtons!.ActiveSelf);
        Assert.False(gc.lineRenderer1!.Enabled);
        // The release belongs to a drag begun before the restart, so it must not launch anything;
        // the empty ball list below checks that.
        if (left == "a held drag aim") w.Release(launch + new Vector2(-2f, 3f));
        // Space fires without any new turning, so the balls must leave straight up, with no
        // sideways speed.
        if (left == "a held arrow-key aim") w.Host.PressKey(Key.Space);
        w.Host.Step(3);
        var balls = w.Pools.ballPooler!.PooledObjects.Where(o => o.ActiveSelf).ToList();
        if (left == "a held drag aim") Assert.Empty(balls);
        // A fresh key press aims from the middle again, straight up, not along the old attempt's aim.
        foreach (var b in balls) Assert.Equal(0f, b.GetComponent<BallControll>()!.rgb!.Velocity.X, 3);
        // Gives a beam left over from the old attempt a second to strike the new board. Nine
        // bricks and a score of zero show that nothing was hit late.
        w.Host.Run(1f);
        Assert.Equal(9, Bricks(w).Count);
        Assert.Equal(0, gc.score);
    }
}
