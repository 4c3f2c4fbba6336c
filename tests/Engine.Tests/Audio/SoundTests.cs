/*
 * Plays sounds through a fresh runtime and a fake device that writes down each call, so the tests
 * compare both what a source reports and what the device was told to do. A headless host advances
 * game time, and the playing state is read after chosen spans of it. The tone, sweep and mixing
 * tests need no runtime: they measure the generated samples directly by counting zero crossings
 * and finding peaks. The last test checks how a culture becomes a plain language name.
 */
using System.Globalization;
using BrickVolley.Engine;

namespace BrickVolley.Engine.Tests.Audio;

public sealed class SoundTests : IDisposable
{
    sealed class RecordingDevice : ISoundDevice
    {
        public readonly List<string> Calls = new();
        int _next;
        public bool IsAvailable => true;
        /// <summary>
        /// Voice numbers start at 1 and rise with each play, which is why a second play is later
        /// stopped as voice 2.
        /// </summary>
        public int Play(SoundClip clip, float volume, bool loop) { Calls.Add($"play {clip.Name} {volume} {loop}"); return ++_next; }
        public void Stop(int voice) => Calls.Add($"stop {voice}");
        public void SetVolume(int voice, float volume) => Calls.Add($"volume {voice} {volume}");
        public bool IsPlaying(int voice) => true;
    }

    readonly Runtime _rt = new();
    readonly HeadlessHost _host;
    readonly RecordingDevice _device = new();

    public SoundTests()
    {
        _host = new HeadlessHost(_rt);
        // Set before a test creates a source, so the sources reach the recorder.
        _rt.Audio = _device;
    }

    public void Dispose() => _rt.Dispose();

    SoundSource Source(float seconds, bool loop = false)
    {
        var s = _rt.CreateObject("sound").AddComponent<SoundSource>();
        s.Clip = Synth.Tone("beep", 440, seconds);
        s.Loop = loop;
        return s;
    }

    [Fact]
    public void A_source_plays_for_its_clip_length_and_muting_keeps_it_playing()
    {
        var s = Source(0.5f);
        s.Play();
        s.Mute = true;
        // The clip lasts 0.5 s: at 0.4 s it must still play although muted, and at 0.6 s it must
        // have ended.
        _host.Run(0.4f);
        Assert.True(s.IsPlaying);
        _host.Run(0.2f);
        Assert.False(s.IsPlaying);
        // Muting shows up as a volume of 0 on voice 1, and running out of clip sends no stop.
        Assert.Equal(new[] { "play beep 1 False", "volume 1 0" }, _device.Calls);
    }

    [Fact]
    public void A_looping_source_plays_until_stopped_or_its_object_is_deactivated()
    {
        var s = Source(0.1f, loop: true);
        s.Volume = 0.5f;
        s.Play();
        _host.Run(1f);
        Assert.True(s.IsPlaying);
        // Deactivating the object must stop the voice on the device too, hence "stop 1" below
        // without a call to Stop.
        s.SceneObject.SetActive(false);
        Assert.False(s.IsPlaying);
        s.SceneObject.SetActive(true);
        s.Play();
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(new[] { "play beep 0.5 True", "stop 1", "play beep 0.5 True", "stop 2" }, _device.Calls);
    }

    [Fact]
    public void Without_a_device_the_game_sees_the_same_playing_state()
    {
        _rt.Audio = SilentSoundDevice.Instance;
        var s = Source(0.3f);
        s.Play();
        _host.Run(0.2f);
        Assert.True(s.IsPlaying);
        _host.Run(0.2f);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void A_tone_has_its_length_pitch_and_envelope()
    {
        var clip = Synth.Tone("a", 440, 0.5f, Wave.Sine, new Envelope(0.01f, 0f, 1f, 0.1f), volume: 0.8f);
        var s = clip.Samples;
        // Half a second at 44100 samples per second.
        Assert.Equal(22050, s.Length);
        int rising = 0;
        // A wave rises through zero once per cycle, so counting these steps gives the pitch. The
        // range allows one cycle either way for the cut at the ends.
        for (int i = 1; i < s.Length; i++) if (s[i - 1] < 0 && s[i] >= 0) rising++;
        Assert.InRange(rising, 219, 221);                          // 440 Hz over half a second
        // Samples 4410 to 8820 cover 0.1 s to 0.2 s, after the 0.01 s attack and before the 0.1 s
        // release at the end.
        Assert.Equal(0.8f, MaxAbs(s[4410..8820]), 2);               // held at full volume in the middle
        Assert.True(MaxAbs(s[^20..]) < 0.01f, "faded out at the end");
        Assert.True(MaxAbs(s[..20]) < 0.1f, "rises from silence");
    }

    [Fact]
    public void A_sweep_ends_at_its_target_pitch_and_mixing_clamps()
    {
        var sweep = Synth.Sweep("up", 200, 800, 1f, Wave.Sine, new Envelope(0, 0, 1, 0));
        var last = sweep.Samples[^4410..]; // the last tenth of a second is near 800 Hz
        int crossings = 0;
        for (int i = 1; i < last.Length; i++) if (last[i - 1] < 0 && last[i] >= 0) crossings++;
        // If the pitch climbs evenly, it goes from 740 to 800 Hz in this stretch, averaging 770 Hz
        // or about 77 crossings.
        Assert.InRange(crossings, 74, 81);

        var loud = Synth.Tone("loud", 100, 0.1f, Wave.Square, new Envelope(0, 0, 1, 0), 1f);
        // Two full-volume square waves add up to 2, so the peak check only passes if the mix
        // clamps. The shorter noise must not shorten the result.
        var mix = Synth.Mix("both", loud, loud, Synth.Noise("n", 0.05f));
        Assert.Equal(loud.SampleCount, mix.SampleCount);
        Assert.True(MaxAbs(mix.Samples) <= 1f);
        Assert.Equal(loud.SampleCount * 2, Synth.Sequence("twice", loud, loud).SampleCount);
    }

    static float MaxAbs(ReadOnlySpan<float> s)
    {
        float m = 0;
        foreach (var v in s) m = MathF.Max(m, MathF.Abs(v));
        return m;
    }

    [Theory]
    [InlineData("en-GB", "English")]
    [InlineData("tr-TR", "Turkish")]
    [InlineData("pt-BR", "Portuguese")]
    [InlineData("", "Unknown")]
    public void The_system_language_is_the_english_name_of_the_language_alone(string culture, string expected) =>
        Assert.Equal(expected, PlainDeviceInfo.LanguageName(CultureInfo.GetCultureInfo(culture)));
}
