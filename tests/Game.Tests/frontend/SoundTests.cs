/*
 * Plays a level with RecordingSound as the audio output and checks which clips start, how loud
 * they are, and how the mute switch acts on them. The constructor installs the recorder before it
 * starts level 1, and most tests then call Quiet to let the opening sounds run out and empty the
 * record. Source and Call reach the player's fields and methods by name through reflection, so one
 * test body can serve many sounds. ControlSound.instance is static and the same player lives on
 * across scenes, which the last test checks.
 */
using BrickVolley.Engine;
using BrickVolley.Game.Scenes;
using BrickVolley.Game.Tests.Outcome;

namespace BrickVolley.Game.Tests.Frontend;

/// <summary>An audio output that keeps what it was asked to play, at which volume, and every later volume change.</summary>
internal sealed class RecordingSound : ISoundDevice
{
    /// <summary>
    /// Keeps the volume each voice started with, while Volumes holds its latest one. A click that
    /// is muted after it starts therefore shows above 0 here and 0 there.
    /// </summary>
    public readonly List<(int Voice, string Clip, float Volume)> Plays = new();
    public readonly Dictionary<int, float> Volumes = new();
    public int Stops;
    int _next;

    public bool IsAvailable => true;

    public int Play(SoundClip clip, float volume, bool loop)
    {
        // The voice number is raised inside this call, so the first voice is 1 and the lines below
        // use the same number. The loop flag is not recorded.
        Plays.Add((++_next, clip.Name, volume));
        Volumes[_next] = volume;
        return _next;
    }

    /// <summary>
    /// Only counted: the voice keeps its entries in Plays and Volumes.
    /// </summary>
    public void Stop(int voice) => Stops++;
    public void SetVolume(int voice, float volume) => Volumes[voice] = volume;
    /// <summary>
    /// No voice is ever reported as finished, so in these tests the end of a clip has to be noticed
    /// without the device.
    /// </summary>
    public bool IsPlaying(int voice) => true;

    public string[] Clips => Plays.Select(p => p.Clip).ToArray();
}

public sealed class SoundTests : IDisposable
{
    readonly GameWorld _w = new();
    readonly RecordingSound _sound = new();

    public SoundTests()
    {
        // Must come before Start, or the sounds of the level start would not reach the recorder.
        _w.Runtime.Audio = _sound;
        _w.Start(1);
    }

    public void Dispose() => _w.Dispose();

    static ControlSound Player => ControlSound.instance!;

    /// <summary>
    /// These are field names for GetField. Renaming a field of ControlSound without changing its
    /// entry here still compiles, but throws when the test runs.
    /// </summary>
    static readonly string[] SourceOrder =
    [
        "soundStart", "soundTouchItem", "soundEndGameFail", "soundWarning", "soundButton",
        "soundWin", "soundTouchBottom", "soundBoom", "soundPlusBall", "soundLazer",
    ];

    static SoundSource Source(string field) => (SoundSource)typeof(ControlSound).GetField(field)!.GetValue(Player)!;

    static void Call(string method) => typeof(ControlSound).GetMethod(method)!.Invoke(Player, null);

    /// <summary>
    /// The run comes before the clearing, because a sound started in those two seconds would be
    /// recorded as well. Voice numbers go on counting, so a later voice never shares a number with
    /// an earlier one.
    /// </summary>
    void Quiet()
    {
        // Past the longest clip, so nothing of the level start is still playing.
        _w.Host.Run(2f);
        _sound.Plays.Clear();
        _sound.Stops = 0;
        Player.ClearCounts();
    }

    [Theory]
    [InlineData(nameof(ControlSound.PlaySoundStart), "soundStart")]
    [InlineData(nameof(ControlSound.PlaySoundTouchItem), "soundTouchItem")]
    [InlineData(nameof(ControlSound.PlaySoundEndGameFail), "soundEndGameFail")]
    [InlineData(nameof(ControlSound.PlaySoundWarning), "soundWarning")]
    [InlineData(nameof(ControlSound.PlaySoundButton), "soundButton")]
    [InlineData(nameof(ControlSound.PlaySoundWin), "soundWin")]
    [InlineData(nameof(ControlSound.PlaySoundTouchBottom), "soundTouchBottom")]
    [InlineData(nameof(ControlSound.PlaySoundBoom), "soundBoom")]
    [InlineData(nameof(ControlSound.PlaySoundPlusBall), "soundPlusBall")]
    [InlineData(nameof(ControlSound.PlaySoundLazer), "soundLazer")]
    public void Each_sound_starts_its_own_source_and_no_other(string method, string field)
    {
        Quiet();
        Call(method);
        // Comparing the whole list also proves that only one play was made.
        Assert.Equal(new[] { Source(field).Clip!.Name }, _sound.Clips);
        foreach (var other in SourceOrder) Assert.Equal(other == field, Source(other).IsPlaying);
        // The player's own count goes by method name, so it is checked apart from what reached the
        // device.
        Assert.Equal(1, Player.Count(method));
    }

    [Fact]
    public void The_ten_clips_are_distinct_short_sounds()
    {
        var clips = SourceOrder.Select(f => Source(f).Clip!).ToArray();
        Assert.Equal(10, clips.Select(c => c.Name).Distinct().Count());
        // The upper limit matters to other tests: Quiet waits 2 seconds and the restart test 1.6,
        // both longer than the 1.5 allowed here.
        Assert.All(clips, c => Assert.InRange(c.Duration, 0.02f, 1.5f));
        // A clip that never rises above the noise floor or that clips hard would be a broken recipe.
        Assert.All(clips, c =>
        {
            // The peak is the largest sample regardless of sign, so a mostly negative wave is
            // measured too.
            float peak = 0f;
            foreach (var s in c.Samples) peak = MathF.Max(peak, MathF.Abs(s));
            Assert.InRange(peak, 0.05f, 1f);
        });
    }

    [Theory]
    [InlineData(nameof(ControlSound.PlaySoundTouchItem), false)]
    [InlineData(nameof(ControlSound.PlaySoundLazer), false)]
    [InlineData(nameof(ControlSound.PlaySoundBoom), true)]
    [InlineData(nameof(ControlSound.PlaySoundButton), true)]
    public void Touch_and_laser_sounds_are_not_restarted_while_they_play_the_others_are(string method, bool restarts)
    {
        Quiet();
        Call(method);
        _w.Host.Step();
        Call(method);
        // A restart is a stop followed by a new play, giving 2 plays and 1 stop. A sound that is
        // left to run gives 1 play and no stop, yet Count is 2 either way because it counts what
        // was asked for.
        Assert.Equal(restarts ? 2 : 1, _sound.Plays.Count);
        Assert.Equal(restarts ? 1 : 0, _sound.Stops);
        Assert.Equal(2, Player.Count(method));
        // Once the clip is over, the next ask plays it again.
        _w.Host.Run(1.6f);
        Call(method);
        Assert.Equal(restarts ? 3 : 2, _sound.Plays.Count);
    }

    [Fact]
    public void Many_brick_hits_in_one_frame_give_one_touch_sound()
    {
        Quiet();
        // No frame passes between the 30 calls, so the first one must already mark the source as
        // playing for the rest to be dropped.
        for (int i = 0; i < 30; i++) Player.PlaySoundTouchItem();
        _w.Host.Step();
        Assert.Single(_sound.Plays);
    }

    [Fact]
    public void The_pause_menus_switch_mutes_every_source_after_its_own_click_and_unmutes_them()
    {
        var pause = _w.Gc.panelPause!;
        _w.Gc.ButtonPause();
        _w.Host.Step();
        // Called after the pause menu is open, so the click that opened it is not in the record
        // and the switch's own click is the only play.
        Quiet();
        _w.Tap(pause, "butSound");

        Assert.False(SettingPause.sound);
        Assert.All(SourceOrder, f => Assert.True(Source(f).Mute, f));
        Assert.Equal("Sound Off", Panels.Child(pause, "butSound").GetChild(0).GetComponent<Label>()!.Text);
        Assert.Same(Sprite.Of(SpriteShape.SoundOff), Panels.Child(pause, "imgSound").GetComponent<Image>()!.Sprite);
        // The click started before the mute, then went silent with the rest.
        var click = Assert.Single(_sound.Plays);
        Assert.Equal(Sounds.Button.Name, click.Clip);
        Assert.True(click.Volume > 0f);
        Assert.Equal(0f, _sound.Volumes[click.Voice]);
        // With the switch off every source, the click included, starts silent.
        Player.PlaySoundBoom();
        Player.PlaySoundButton();
        // The first play is the switch's click, which began audibly, so only the two started after
        // the mute are checked.
        Assert.All(_sound.Plays.Skip(1), p => Assert.Equal(0f, p.Volume));

        _w.Tap(pause, "butSound");
        Assert.True(SettingPause.sound);
        Assert.All(SourceOrder, f => Assert.False(Source(f).Mute, f));
        Assert.Equal("Sound On", Panels.Child(pause, "butSound").GetChild(0).GetComponent<Label>()!.Text);
        // That click started muted and is heard from the unmute on.
        Assert.True(_sound.Volumes[_sound.Plays[^1].Voice] > 0f);
    }

    [Fact]
    public void Scenes_entered_again_keep_the_one_player_and_its_mute_state()
    {
        var first = Player;
        _w.Gc.ButtonPause();
        _w.Host.Step();
        _w.Tap(_w.Gc.panelPause!, "butSound");
        // The level is left without pressing Continue, so the time scale is set back by hand
        // before the next scenes run.
        _w.Runtime.Time.TimeScale = 1f;

        _w.Runtime.Scenes.Load(MenuScene.Number);
        _w.Host.Step(2);
        Assert.Same(first, ControlSound.instance);
        // A scene entered again must not leave a second player among the roots beside the first.
        Assert.Single(_w.Runtime.Roots, o => o.Name == "ControlSound");
        Assert.True(first.soundWin!.Mute);

        // Emptied so that the start sound found below can only come from the level loaded next.
        _sound.Plays.Clear();
        _w.Runtime.Scenes.Load(LevelScene.Number);
        _w.Host.Step(2);
        Assert.Same(first, ControlSound.instance);
        Assert.Single(_w.Runtime.Roots, o => o.Name == "ControlSound");
        Assert.All(SourceOrder, f => Assert.True(Source(f).Mute, f));
        // The level start is still asked for, and plays silently.
        var start = Assert.Single(_sound.Plays, p => p.Clip == Sounds.Start.Name);
        Assert.Equal(0f, start.Volume);
    }
}
