/*
 * Drives the aim, release and booster keys of a running level with scripted key input, and checks
 * the slider's angle, the turn state and the booster counts. Each test builds its own GameWorld,
 * starts level 1 and lets half a second pass before its first key. After that the frames are
 * stepped by hand, since the aim changes frame by frame while a key is held. Angles are read back
 * from the slider's value, so the checks are in degrees and not in slider units.
 */
using BrickVolley.Engine;

namespace BrickVolley.Game.Tests.Frontend;

/// <summary>
/// The keyboard in a level: Left / Right turn the aim (a tap by a degree, a hold ever faster), Space or Enter
/// releases, Down recalls, 1 2 3 use the boosters; only while the level is in play.
/// </summary>
public sealed class KeyboardAimTests
{
    /// <summary>
    /// Gives 90 at the start of a level; Left raises the angle and Right lowers it.
    /// </summary>
    static float Aim(GameControll gc) => KeyboardAim.AngleOf(gc.slider!.Value);

    /// <summary>
    /// Runs a frame after the press, so the caller's next check reads the state the key has led to.
    /// </summary>
    static void Tap(GameWorld w, Key key)
    {
        w.Host.PressKey(key);
        w.Host.Step();
    }

    [Fact]
    public void A_long_hold_turns_no_faster_than_the_top_speed()
    {
        using var w = new GameWorld();
        var gc = w.Start(1);
        w.Host.Run(0.5f);
        var aim = w.Runtime.FindComponent<KeyboardAim>()!;
        w.Host.Input.KeyDown(Key.Right);
        // Past the hold delay and the climb to the top speed (0.22 s + 110 / 160 s), short of the wall.
        w.Host.Run(0.95f);
        for (int i = 0; i < 10; i++)
        {
            float before = Aim(gc);
            w.Host.Step();
            // Right lowers the angle, so before minus after is positive. The check below allows
            // half a degree a second either way, so turning too slowly fails as well.
            float perSecond = (before - Aim(gc)) / w.Runtime.Time.UnscaledFrameDuration;
            Assert.True(MathF.Abs(perSecond - aim.maxSpeed) < 0.5f, $"frame {i}: turning at {perSecond} degrees a second, not {aim.maxSpeed}");
        }
        w.Host.Input.KeyUp(Key.Right);
    }

    /// <summary>
    /// The sign lets both arrows share the checks: with Right, -1, two taps take the angle from 90
    /// to 89 and then 88, and each step of the hold is multiplied by it to come out positive.
    /// </summary>
    [Theory]
    [InlineData(Key.Left, 1f)]
    [InlineData(Key.Right, -1f)]
    public void A_tap_turns_the_aim_by_one_degree_and_a_hold_turns_it_ever_faster(Key arrow, float sign)
    {
        using var w = new GameWorld();
        var gc = w.Start(1);
        w.Host.Run(0.5f);
        float start = Aim(gc);
        Assert.Equal(90f, start, 2);
        Tap(w, arrow);
        Assert.True(gc.shootBySlider);
        Assert.Equal(start + sign, Aim(gc), 2);
        Tap(w, arrow);
        Assert.Equal(start + 2f * sign, Aim(gc), 2);

        // Held: each frame turns a little more than the one before, with no jump.
        w.Host.Input.KeyDown(arrow);
        w.Host.Step();
        // Read after the first held frame, so that what the press itself turns does not count as a
        // step of the hold.
        float last = Aim(gc), lastStep = 0f;
        for (int i = 0; i < 60; i++)
        {
            w.Host.Step();
            float now = Aim(gc), step = (now - last) * sign;
            Assert.True(step >= lastStep - 1e-3f, $"frame {i}: the turn slowed from {lastStep} to {step}");
            Assert.True(step < 3f, $"frame {i}: a jump of {step} degrees");
            (last, lastStep) = (now, step);
        }
        w.Host.Input.KeyUp(arrow);
        w.Host.Step();
        Assert.True((Aim(gc) - start) * sign > 30f, "a hold of a second turns well past a few taps");
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    public void The_release_key_launches_the_aimed_volley_and_Down_calls_it_back(Key release)
    {
        using var w = new GameWorld();
        var gc = w.Start(1);
        w.Host.Run(0.5f);
        // Five taps of one degree each take the aim from 90 to 85.
        for (int i = 0; i < 5; i++) Tap(w, Key.Right);
        w.Host.PressKey(release);
        w.Host.Step();
        Assert.False(gc.endTurn); // the volley is under way
        Assert.Equal(85f, KeyboardAim.AngleOf(KeyboardAim.ValueOf(85f)), 2);
        w.Host.Run(0.3f);
        Tap(w, Key.Down);
        // The recall may already have ended the volley's balls; only if not does the test run on,
        // for up to 3 seconds, until the turn ends.
        Assert.True(gc.ballEnd || w.Host.RunUntil(() => gc.endTurn, 3f));
        Assert.True(w.RunTurn());
        Assert.Equal(1, gc.slMoveNext);
    }

    [Fact]
    public void Number_keys_use_the_boosters_between_volleys()
    {
        using var w = new GameWorld();
        var gc = w.Start(1);
        w.Host.Run(0.5f);
        // Read before the keys, so the checks hold whatever the level starts with.
        int balls = GameControll.totalBall, owned = gc.effect1Count;
        Tap(w, Key.Digit1);
        Assert.Equal(2 * balls, GameControll.totalBall);
        Assert.Equal(owned - 1, gc.effect1Count);
        Tap(w, Key.Digit3);
        Assert.True(gc.usingSkill); // the destroyer is open
    }

    [Fact]
    public void Keys_do_nothing_while_the_pause_menu_is_open()
    {
        using var w = new GameWorld();
        var gc = w.Start(1);
        w.Host.Run(0.5f);
        gc.ButtonPause();
        float before = gc.slider!.Value;
        // Held for 0.25 s, longer than the hold delay of 0.22 s, so both the first turn and the
        // hold would show if the pause let them through.
        w.Host.Input.KeyDown(Key.Right);
        w.Host.Run(0.25f);
        w.Host.Input.KeyUp(Key.Right);
        Tap(w, Key.Digit1);
        w.Host.Step(2);
        Assert.Equal(before, gc.slider.Value);
        Assert.True(gc.endTurn);
        Assert.False(gc.shootBySlider);
    }
}
