/*
 * Builds the game's sound effects in code and hands each out as a shared clip. Each effect is a
 * private lazy recipe that combines tones, sweeps and noise through the synthesizer, paired with a
 * public property that reads its value. The first read runs the recipe and later reads return the
 * same clip object, so a change made to one clip would reach every user of it. `SoundPlayer.Place`
 * reads all but the beam's clip, so the first placement pays for synthesizing those together.
 */
using BrickVolley.Engine;

namespace BrickVolley.Game.Scenes;

/// <summary>
/// The game's sounds, made by the game itself with the engine's synthesizer: short, soft effects that sit well
/// under many repeats (a volley hits dozens of bricks). Made once per process on first use; the clips are
/// immutable samples, not game state, so they outlive a new run.
/// </summary>
public static class Sounds
{
    // Notes of the little tunes (equal temperament, A4 = 440 Hz).
    const float C4 = 261.63f, E4 = 329.63f, G4 = 392.00f, B3 = 246.94f, C5 = 523.25f, E5 = 659.25f, G5 = 783.99f, C6 = 1046.5f;

    /// <summary>
    /// The four envelopes are shared across recipes, so retuning one changes several effects: this
    /// one shapes both the item touch and the button click.
    /// </summary>
    static readonly Envelope Tick = new(0.001f, 0.03f, 0.2f, 0.02f);
    /// <summary>
    /// Also used by `Chime`, so a change here reaches the start and win tunes as well as the fail,
    /// warning and extra-ball sounds.
    /// </summary>
    static readonly Envelope Note = new(0.004f, 0.05f, 0.6f, 0.04f);
    static readonly Envelope Ring = new(0.005f, 0.12f, 0.5f, 0.3f);
    /// <summary>
    /// Shared by the floor thud and the explosion, in their noise and sweep parts alike.
    /// </summary>
    static readonly Envelope Blast = new(0.002f, 0.15f, 0.4f, 0.35f);

    static readonly Lazy<SoundClip> s_start = new(() => Synth.Sequence("start",
        Chime("start1", C5, 0.08f), Chime("start2", E5, 0.08f), Chime("start3", G5, 0.2f)));

    static readonly Lazy<SoundClip> s_touchItem = new(() => Synth.Mix("touchItem",
        Synth.Sweep("touchItemTone", 1100f, 700f, 0.05f, Wave.Sine, Tick, 0.35f),
        Synth.Noise("touchItemClick", 0.015f, Tick, 0.08f, 0.5f)));

    /// <summary>
    /// Three falling notes of 0.18 s lead into a 0.45 s glide that continues down from B3 to 185
    /// Hz, for a nominal 0.99 s.
    /// </summary>
    static readonly Lazy<SoundClip> s_endGameFail = new(() => Synth.Sequence("endGameFail",
        Synth.Tone("fail1", G4, 0.18f, Wave.Triangle, Note, 0.45f),
        Synth.Tone("fail2", E4, 0.18f, Wave.Triangle, Note, 0.45f),
        Synth.Tone("fail3", C4, 0.18f, Wave.Triangle, Note, 0.45f),
        Synth.Sweep("fail4", B3, 185f, 0.45f, Wave.Triangle, Ring, 0.45f)));

    /// <summary>
    /// Two pitches alternate, with silence only between tones and none after the last: 4 × 0.09 s
    /// plus 3 × 0.03 s gives a nominal 0.45 s.
    /// </summary>
    static readonly Lazy<SoundClip> s_warning = new(() => Synth.Sequence("warning",
        Synth.Tone("warning1", 880f, 0.09f, Wave.Square, Note, 0.22f), Silence(0.03f),
        Synth.Tone("warning2", 660f, 0.09f, Wave.Square, Note, 0.22f), Silence(0.03f),
        Synth.Tone("warning3", 880f, 0.09f, Wave.Square, Note, 0.22f), Silence(0.03f),
        Synth.Tone("warning4", 660f, 0.09f, Wave.Square, Note, 0.22f)));

    static readonly Lazy<SoundClip> s_button = new(() => Synth.Mix("button",
        Synth.Tone("buttonTone", 1500f, 0.04f, Wave.Sine, Tick, 0.3f),
        Synth.Noise("buttonClick", 0.01f, Tick, 0.06f, 0.3f)));

    /// <summary>
    /// The closing chord is mixed into one clip first, so the sequence treats its three notes as a
    /// single last step: 3 × 0.1 s, then 0.5 s.
    /// </summary>
    static readonly Lazy<SoundClip> s_win = new(() => Synth.Sequence("win",
        Chime("win1", C5, 0.1f), Chime("win2", E5, 0.1f), Chime("win3", G5, 0.1f),
        Synth.Mix("winChord",
            Synth.Tone("winC6", C6, 0.5f, Wave.Triangle, Ring, 0.28f),
            Synth.Tone("winG5", G5, 0.5f, Wave.Sine, Ring, 0.22f),
            Synth.Tone("winE5", E5, 0.5f, Wave.Sine, Ring, 0.18f))));

    static readonly Lazy<SoundClip> s_touchBottom = new(() => Synth.Mix("touchBottom",
        Synth.Sweep("touchBottomThud", 200f, 55f, 0.35f, Wave.Sine, Blast, 0.6f),
        Synth.Noise("touchBottomRumble", 0.12f, Blast, 0.25f, 0.8f)));

    static readonly Lazy<SoundClip> s_boom = new(() => Synth.Mix("boom",
        Synth.Noise("boomNoise", 0.55f, Blast, 0.6f, 0.85f),
        Synth.Sweep("boomDrop", 140f, 40f, 0.5f, Wave.Sine, Blast, 0.5f)));

    /// <summary>
    /// The sweep climbs exactly one octave, 520 to 1040 Hz, before the higher bell at 1320 Hz.
    /// </summary>
    static readonly Lazy<SoundClip> s_plusBall = new(() => Synth.Sequence("plusBall",
        Synth.Sweep("plusBallRise", 520f, 1040f, 0.08f, Wave.Sine, Note, 0.35f),
        Synth.Tone("plusBallBell", 1320f, 0.14f, Wave.Triangle, Ring, 0.3f)));

    static readonly Lazy<SoundClip> s_lazer = new(() => Synth.Mix("lazer",
        Synth.Sweep("lazerZap", 1800f, 260f, 0.22f, Wave.Saw, Ring, 0.2f),
        Synth.Sweep("lazerSheen", 2400f, 600f, 0.22f, Wave.Sine, Ring, 0.15f)));

    /// <summary>
    /// Keep the 0.16 s below a beam's lifetime if either is changed.
    /// </summary>
    static readonly Lazy<SoundClip> s_beam = new(() =>
        Synth.Sweep("beam", 3000f, 4200f, 0.16f, Wave.Sine, Ring, 0.1f));

    public static SoundClip Start => s_start.Value;
    public static SoundClip TouchItem => s_touchItem.Value;
    public static SoundClip EndGameFail => s_endGameFail.Value;
    public static SoundClip Warning => s_warning.Value;
    public static SoundClip Button => s_button.Value;
    public static SoundClip Win => s_win.Value;
    public static SoundClip TouchBottom => s_touchBottom.Value;
    public static SoundClip Boom => s_boom.Value;
    public static SoundClip PlusBall => s_plusBall.Value;
    public static SoundClip Lazer => s_lazer.Value;

    /// <summary>The laser beam's own shimmer, played by each beam apart from the player; shorter than a beam lives.</summary>
    public static SoundClip Beam => s_beam.Value;

    /// <summary>A bell-like note: a triangle with a quiet sine an octave up.</summary>
    static SoundClip Chime(string name, float hz, float seconds) => Synth.Mix(name,
        Synth.Tone(name + "Body", hz, seconds, Wave.Triangle, Note, 0.3f),
        Synth.Tone(name + "Octave", 2f * hz, seconds, Wave.Sine, Note, 0.12f));

    /// <summary>
    /// A new float array is all zeros, which is silence. The cast drops any fraction of a sample,
    /// so a duration under one sample gives an empty clip, and a negative one of a sample or more
    /// throws when the array is created.
    /// </summary>
    static SoundClip Silence(float seconds) => new("silence", Synth.SampleRate, new float[(int)(seconds * Synth.SampleRate)]);
}
