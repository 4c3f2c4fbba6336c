/*
 * Checks the board's short-lived effects: how long each stays on, how it grows, moves and fades,
 * what sound it makes, and that its pool gets it back for reuse. The constructor gives each test a
 * started level 1 with the pooled objects switched off and a sound output that records. Most tests
 * take an effect through Show, which places and activates it, then advance the host by frames and
 * read the object's state. SecondsUntilOff measures a lifetime by counting the frames until the
 * effect switches itself off. The sort layer test builds its own object instead.
 */
using System.Numerics;
using BrickVolley.Engine;
using BrickVolley.Game.Scenes;
using BrickVolley.Game.Tests.Frontend;

namespace BrickVolley.Game.Tests.Board;

public sealed class EffectTests : IDisposable
{
    /// <summary>
    /// The game time of one host step in seconds, so frame counts turn into time: 60 steps make one
    /// second.
    /// </summary>
    const float Frame = 1f / 60f;
    readonly GameWorld _w = new();
    readonly RecordingSound _sound = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so no effect carries over. The recorder goes
    /// in before the level starts and is emptied last, which keeps the sounds of starting and
    /// clearing out of the tests' results.
    /// </summary>
    public EffectTests()
    {
        _w.Runtime.Audio = _sound;
        _w.Start(1);
        // An empty board: only what a test shows is active.
        _w.Pools.OffAllObject();
        _w.Host.Step();
        _sound.Plays.Clear();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The position is set before activation, because an effect starts its work when it is switched
    /// on.
    /// </summary>
    SceneObject Show(ObjectPooler pool, Vector2 at = default)
    {
        var o = pool.GetPooledObject();
        o.Position = at;
        o.SetActive(true);
        return o;
    }

    /// <summary>Game seconds until the object is back in its pool, in whole frames.</summary>
    float SecondsUntilOff(SceneObject o, float max = 5f)
    {
        int frames = 0;
        // The state is read before each step, so an effect that is already off gives 0. The limit
        // keeps an effect that never ends from hanging the run; the assertion below then names it.
        while (o.ActiveSelf && frames * Frame < max)
        {
            _w.Host.Step();
            frames++;
        }
        Assert.False(o.ActiveSelf, $"{o.Name} still shown after {max} s");
        return frames * Frame;
    }

    [Fact]
    public void A_hit_flash_holds_for_a_tenth_then_grows_to_1_7_and_fades_out_and_is_back_in_its_pool_after_about_1_1_s()
    {
        var o = Show(_w.Pools.effectTouchSquarePooler!, new Vector2(1f, 2f));
        var flash = o.GetComponent<EffectTouch>()!;
        var face = flash.spriteRenderer!;
        // Five frames are about 0.083 s, still inside the tenth of a second in which the flash
        // holds its size and colour.
        _w.Host.Step(5);
        Assert.Equal(Vector2.One, o.LocalScale);
        Assert.Equal(Color.White, face.Color);

        float lastScale = 1f, lastAlpha = 1f;
        int frames = 5;
        while (o.ActiveSelf)
        {
            // It only ever grows and fades, never back.
            Assert.True(o.LocalScale.X >= lastScale && face.Color.A <= lastAlpha);
            // Both values are taken before the step, so after the loop they hold what the last
            // visible frame showed. That proves the flash reached 1.7 and full transparency while
            // still on, not through a reset afterwards.
            lastScale = o.LocalScale.X;
            lastAlpha = face.Color.A;
            _w.Host.Step();
            frames++;
            Assert.True(frames < 200);
        }
        // The count began at 5 for the frames already run, so the range allows about 66 to 69
        // frames in all.
        Assert.InRange(frames * Frame, 1.1f, 1.15f);
        Assert.Equal(1.7f, lastScale, 4);
        Assert.Equal(0f, lastAlpha, 4);
        Assert.Equal(EffectTouch.GrowTo, flash.scale, 4);

        // Shown again, it starts over from full size and white.
        var again = Show(_w.Pools.effectTouchSquarePooler!);
        // The same object must come back, otherwise the checks on size and colour would look at a
        // fresh copy and prove nothing about the reset.
        Assert.Same(o, again);
        Assert.Equal(Vector2.One, again.LocalScale);
        Assert.Equal(1f, face.Color.A);
    }

    [Fact]
    public void Effects_hold_while_game_time_is_stopped()
    {
        var flash = Show(_w.Pools.effectTouchTgblPlooer!);
        var pieces = Show(_w.Pools.brokenPooler!);
        _w.Host.Step(20);
        var scale = flash.LocalScale;
        // Three seconds of host time outlast both effects, so either would be gone if it ran on
        // anything but scaled game time.
        _w.Runtime.Time.TimeScale = 0f;
        _w.Host.Run(3f);
        Assert.True(flash.ActiveSelf && pieces.ActiveSelf);
        Assert.Equal(scale, flash.LocalScale);
        _w.Runtime.Time.TimeScale = 1f;
        // The pieces live 1 s and had used 20 frames before the stop, so about 40 remain; the
        // range allows 39 to 41.
        Assert.InRange(SecondsUntilOff(pieces), 1f - 21 * Frame, 1f - 19 * Frame);
    }

    /// <summary>
    /// Pools are given by field name because this data is static, while the pools belong to the
    /// world each test instance creates. The test looks the field up by reflection, which finds
    /// public fields only, and nameof makes a renamed field a compile error.
    /// </summary>
    public static TheoryData<string, float> Lifetimes => new()
    {
        { nameof(ObjectPoolerManager.brokenPooler), 1f },
        { nameof(ObjectPoolerManager.effectStartPooler), 2f },
        { nameof(ObjectPoolerManager.effectLazerHorizontalPooler), Design.BeamSeconds },
        { nameof(ObjectPoolerManager.effectLazerVerticalPooler), Design.BeamSeconds },
        { nameof(ObjectPoolerManager.effectBoomSquarePooler), Design.BlastSeconds },
        { nameof(ObjectPoolerManager.effectPlusBallPooler), Design.PlusBallBurstSeconds },
    };

    /// <summary>
    /// The upper bound leaves one and a half frames: for a life of 1 s, 61 frames pass and 62 fail.
    /// The last check shows that the finished object is handed out again instead of a new one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lifetimes))]
    public void Short_lived_effects_are_back_in_their_pools_after_their_time(string pool, float seconds)
    {
        var p = (ObjectPooler)typeof(ObjectPoolerManager).GetField(pool)!.GetValue(_w.Pools)!;
        var o = Show(p);
        // Never in the frame it was shown, and within a frame of its time.
        Assert.InRange(SecondsUntilOff(o), seconds, seconds + 1.5f * Frame);
        Assert.Same(o, p.GetPooledObject());
    }

    [Fact]
    public void The_start_effect_plays_its_burst_once_and_ends_faded()
    {
        var o = Show(_w.Pools.effectStartPooler!);
        var player = o.GetComponent<AnimationPlayer>()!;
        Assert.Equal(Design.StartAnimation, player.Playing());
        _w.Host.Run(Design.StartAnimationSeconds * 0.3f);
        var ring = o.FindChild("ring")!;
        Assert.True(ring.LocalScale.X > 1f);
        Assert.True(ring.GetComponent<SpriteRenderer>()!.Color.A > 0.3f);
        // Together the two runs cover 1.05 times the animation's length, so it has just ended. The
        // object is still on because its own timer of 2 s, not the animation, switches it off.
        _w.Host.Run(Design.StartAnimationSeconds * 0.75f);
        Assert.False(player.IsPlaying());
        Assert.True(o.ActiveSelf);
        for (int i = 0; i < o.ChildCount; i++) Assert.Equal(0f, o.GetChild(i).GetComponent<SpriteRenderer>()!.Color.A, 3);
    }

    [Fact]
    public void Breaking_pieces_fly_apart_fall_and_fade()
    {
        var o = Show(_w.Pools.brokenPooler!, new Vector2(0.55f, 1.2f));
        var pieces = o.GetComponent<BrokenPieces>()!.pieces;
        _w.Host.Run(0.2f);
        // ToArray takes the positions now; a lazy query would read them again later, when the
        // pieces have moved, and the comparison with the fall would mean nothing.
        var early = pieces.Select(p => p.LocalPosition).ToArray();
        Assert.All(early, p => Assert.True(p.Length() > 0.3f));
        // Spread all round: some to each side.
        Assert.Contains(early, p => p.X < -0.2f);
        Assert.Contains(early, p => p.X > 0.2f);
        var earlyAlpha = pieces.Select(p => p.GetComponent<SpriteRenderer>()!.Color.A).ToArray();
        // Bright through most of the flight, so the brick's colour reads; faint at the very end.
        Assert.All(earlyAlpha, a => Assert.True(a > 0.8f));
        _w.Host.Run(0.6f);
        for (int i = 0; i < pieces.Length; i++)
        {
            Assert.True(pieces[i].LocalPosition.Y < early[i].Y, "pieces fall");
            Assert.True(pieces[i].GetComponent<SpriteRenderer>()!.Color.A < earlyAlpha[i]);
        }
        // This brings the flight to 0.95 s, just short of the 1 s at which the pieces go back to
        // their pool.
        _w.Host.Run(0.15f);
        Assert.All(pieces, p => Assert.True(p.GetComponent<SpriteRenderer>()!.Color.A < 0.2f));
    }

    [Fact]
    public void An_effect_with_its_timer_off_stays_until_something_else_switches_it_off()
    {
        var pool = _w.Pools.effectBoomHorizontalPooler!;
        // Taken from the pool by hand, since Show would activate the object before its timer could
        // be turned off.
        var o = pool.GetPooledObject();
        var off = o.GetComponent<OffSceneObject>()!;
        off.offTime = false;
        o.SetActive(true);
        _w.Host.Run(5f);
        Assert.True(o.ActiveSelf);
        off.Off();
        Assert.False(o.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_laser_beam_plays_its_own_sound_only_with_the_sound_switch_on(bool soundOn)
    {
        // Set before the beam is shown, because the beam decides on its sound as it is switched
        // on.
        SettingPause.sound = soundOn;
        var beam = Show(_w.Pools.effectLazerVerticalPooler!);
        Assert.Equal(soundOn ? new[] { Sounds.Beam.Name } : [], _sound.Clips);
        Assert.Equal(soundOn, beam.GetComponent<OffSceneObject>()!.audioLazer!.IsPlaying);
        // Not through the sound player.
        Assert.Equal(0, ControlSound.instance!.Count(nameof(ControlSound.PlaySoundLazer)));
    }

    /// <summary>
    /// The first loop runs 150 frames, longer than the 2 s of the longest effect here, so objects
    /// are already being reused when measuring begins. The counter covers this thread only, so
    /// tests running on others don't disturb it.
    /// </summary>
    [Fact]
    public void Effects_running_on_warm_pools_allocate_nothing_per_frame()
    {
        // The recording output keeps a list; the game's own part is what is measured.
        _w.Runtime.Audio = SilentSoundDevice.Instance;
        var m = _w.Pools;
        void ShowAll(int k)
        {
            // Spreads the effects over x from -4 to 4 and y from -3 to 3; k = 10 gives (-3, 0).
            var at = new Vector2(k % 9 - 4f, k % 7 - 3f);
            Show(m.effectTouchSquarePooler!, at);
            Show(m.effectTouchTgtrPooler!, at);
            Show(m.brokenPooler!, at);
            Show(m.effectLazerHorizontalPooler!, at);
            Show(m.effectBoomSquarePooler!, at);
            Show(m.effectPlusBallPooler!, at);
            if (k % 60 == 0) Show(m.effectStartPooler!);
        }
        // Warm: every pool has grown to what two seconds of this need.
        for (int k = 0; k < 150; k++)
        {
            ShowAll(k);
            _w.Host.Step();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int k = 0; k < 120; k++)
        {
            ShowAll(k);
            _w.Host.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// The cases are a renderer given by hand, none given but a text on the object, and neither. In
    /// the last the sprite is present yet not picked up, so only a text is found without being
    /// assigned.
    /// </summary>
    [Theory]
    [InlineData(true, false, "Effect", 7)]
    [InlineData(false, true, "Effect", 7)]
    [InlineData(false, false, null, 0)]
    public void A_sort_layer_sets_its_renderer_or_the_objects_own_text(bool withRenderer, bool withText, string? layer, int order)
    {
        var o = _w.Runtime.CreateObject("sorted");
        // Kept off while the components are added and filled in, so the sort layer sees its final
        // fields when it is switched on.
        o.SetActive(false);
        var sprite = o.AddComponent<SpriteRenderer>();
        var text = withText ? o.AddComponent<Text3D>() : null;
        var sort = o.AddComponent<SortLayer>();
        sort.nameSortLayer = "Effect";
        sort.orderInLayer = 7;
        if (withRenderer) sort.rendererSort = sprite;
        o.SetActive(true);

        Renderable? target = withRenderer ? sprite : text;
        Assert.Same(target, sort.rendererSort);
        if (target is not null)
        {
            Assert.Equal(SortingLayers.ByName(layer!), target.SortingLayer);
            Assert.Equal(order, target.OrderInLayer);
        }
        // What it was not pointed at keeps its own order.
        Renderable? other = withRenderer ? text : sprite;
        // Where the object has no text, the fallback makes this compare Default with itself; in
        // the other cases it checks the untouched sprite.
        Assert.Equal(SortingLayers.Default, other?.SortingLayer ?? SortingLayers.Default);
    }
}
