using System.Numerics;
using BrickVolley.Engine;

// The board's feedback effects. Each pooled effect hands itself back to its pool by deactivating itself. The
// timed parts count down in frame handlers against a deadline in game time rather than in a timed sequence per
// use: every brick hit shows a flash, and a sequence would cost an allocation each time. They keep a sequence's
// timing: nothing resumes in the frame the effect was shown, and nothing moves while game time is stopped.

/// <summary>A star of the score bar or of the level-end panel: lit by <see cref="Win"/>, dimmed by <see cref="Reset"/> and whenever it is shown.</summary>
public sealed class EffectStar : Behaviour
{
    public Image? img;
    // The star is one picture; lit and unlit are its two tints.
    public Color starOn = new(1f, 0.85f, 0.2f);
    public Color starOff = new(0.35f, 0.35f, 0.4f);
    public bool lit;

    protected override void OnActivate() => Reset();

    public void Reset()
    {
        lit = false;
        if (img is not null) img.Color = starOff;
    }

    public void Win()
    {
        lit = true;
        if (img is not null) img.Color = starOn;
    }
}

/// <summary>The flash where a brick is hit: it holds for a tenth of a second, then grows to 1.7 times its size and fades out.</summary>
public sealed class EffectTouch : Behaviour
{
    public SpriteRenderer? spriteRenderer;
    public float colora;
    public float scale;
    public float timeDuration = 1f;

    public const float HoldSeconds = 0.1f;
    public const float GrowTo = 1.7f;

    enum Phase : byte { Holding, Growing }

    Phase _phase;
    GameDeadline _grow;
    float _t;

    protected override void OnActivate()
    {
        if (spriteRenderer is not null) spriteRenderer.Color = Color.White;
        SceneObject.LocalScale = Vector2.One;
        colora = 1f;
        scale = 1f;
        _phase = Phase.Holding;
        _grow = GameDeadline.After(Time, HoldSeconds);
    }

    protected override void OnFrame()
    {
        if (_phase == Phase.Holding)
        {
            if (!_grow.Passed(Time)) return;
            _t = 0f;
            colora = 0.9f;
            _phase = Phase.Growing;
        }
        // While game time stands still the flash holds (each step eases by the elapsed share, so a step of
        // no time would still move it).
        if (Time.FrameDuration <= 0f) return;
        // The last step lands on exactly 1.7 and 0; the flash goes back to its pool a frame later.
        if (_t >= timeDuration)
        {
            SceneObject.SetActive(false);
            return;
        }
        _t += Time.FrameDuration;
        // Each frame eases from where the last one left off, so the flash slows towards its end.
        float k = Math.Clamp(_t / timeDuration, 0f, 1f);
        scale += (GrowTo - scale) * k;
        colora += (0f - colora) * k;
        if (spriteRenderer is not null) spriteRenderer.Color = Color.White.WithAlpha(colora);
        SceneObject.LocalScale = new Vector2(scale, scale);
    }
}

/// <summary>The start-of-level effect: plays its animation once and leaves after 2 s.</summary>
public sealed class EffectStart : Behaviour
{
    public AnimationPlayer? skeletonAnimation;
    public string anim = "";

    public const float Seconds = 2f;

    GameDeadline _off;

    protected override void OnActivate()
    {
        _off = GameDeadline.After(Time, Seconds);
        skeletonAnimation?.Play(anim, 0, loop: false);
    }

    protected override void OnFrame()
    {
        if (_off.Passed(Time)) SceneObject.SetActive(false);
    }
}

/// <summary>The pieces of a broken brick: back in their pool 1 s after they were shown.</summary>
public sealed class BrokenControl : Behaviour
{
    public const float Seconds = 1f;

    GameDeadline _off;

    protected override void OnActivate()
    {
        _off = GameDeadline.After(Time, Seconds);
    }

    protected override void OnFrame()
    {
        if (_off.Passed(Time)) SceneObject.SetActive(false);
    }
}

/// <summary>
/// A short-lived effect with no behaviour of its own (blasts, beams, the extra-ball burst): it switches itself off
/// after <see cref="timeOff"/> seconds when <see cref="offTime"/> is set, and a laser beam plays its own sound.
/// </summary>
public sealed class OffSceneObject : Behaviour
{
    public bool lazer;
    /// <summary>The beam's own sound, outside the sound player: heard only with the sound switch on.</summary>
    public SoundSource? audioLazer;
    public bool offTime = true;
    public float timeOff = 0.3f;

    GameDeadline _off;
    bool _counting;

    protected override void OnActivate()
    {
        _counting = offTime;
        _off = GameDeadline.After(Time, timeOff);
        // The source must come before this behaviour on the object, so it is already active here.
        if (lazer && SettingPause.sound) audioLazer?.Play();
    }

    protected override void OnFrame()
    {
        if (_counting && _off.Passed(Time)) Off();
    }

    /// <summary>Switches the effect off; its pool hands it out again.</summary>
    public void Off() => SceneObject.SetActive(false);
}

/// <summary>Puts a renderer into a named sorting layer at an order, once, when the object is created.</summary>
public sealed class SortLayer : Behaviour
{
    public string nameSortLayer = "Default";
    public int orderInLayer;
    /// <summary>The renderer to set; when empty, the object's own text renderer (the one drawn as a mesh).</summary>
    public Renderable? rendererSort;

    protected override void OnCreate()
    {
        rendererSort ??= GetComponent<Text3D>();
        if (rendererSort is null) return;
        rendererSort.SortingLayerName = nameSortLayer;
        rendererSort.OrderInLayer = orderInLayer;
    }
}

/// <summary>
/// The look of a short effect (a beam, a blast, a burst): from the moment it is shown, its renderers fade out
/// and <see cref="target"/> eases from one scale to another over <see cref="seconds"/>. Scale only a child
/// without colliders: a trigger's shape follows its object's scale.
/// </summary>
public sealed class EffectFade : Behaviour
{
    public SpriteRenderer[] renderers = [];
    public SceneObject? target;
    public float seconds = 0.3f;
    public Vector2 scaleFrom = Vector2.One, scaleTo = Vector2.One;

    float[] _alpha = [];
    float _t;

    protected override void OnCreate()
    {
        _alpha = new float[renderers.Length];
        for (int i = 0; i < renderers.Length; i++) _alpha[i] = renderers[i].Color.A;
    }

    protected override void OnActivate()
    {
        _t = 0f;
        Apply(0f);
    }

    protected override void OnFrame()
    {
        if (_t >= seconds) return;
        _t += Time.FrameDuration;
        Apply(seconds > 0f ? MathF.Min(1f, _t / seconds) : 1f);
    }

    void Apply(float k)
    {
        float ease = 1f - (1f - k) * (1f - k);
        if (target is not null) target.LocalScale = Vector2.Lerp(scaleFrom, scaleTo, ease);
        for (int i = 0; i < renderers.Length; i++)
        {
            var r = renderers[i];
            r.Color = r.Color.WithAlpha(_alpha[i] * (1f - k));
        }
    }
}

/// <summary>
/// The pieces of a broken brick flying apart: each leaves the brick's middle outwards and a little upwards,
/// falls, spins and fades out within <see cref="BrokenControl.Seconds"/>. The directions turn with the brick's
/// place, so neighbouring bricks do not burst alike; no random draw, so the game's random sequence is untouched.
/// </summary>
public sealed class BrokenPieces : Behaviour
{
    public SceneObject[] pieces = [];
    public float speed = 4f, lift = 2.5f, gravity = 12f, spin = 540f;

    SpriteRenderer?[] _renderers = [];
    float[] _alpha = [];
    Vector2[] _velocity = [];
    float _t;

    protected override void OnCreate()
    {
        int n = pieces.Length;
        _renderers = new SpriteRenderer?[n];
        _alpha = new float[n];
        _velocity = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            _renderers[i] = pieces[i].GetComponent<SpriteRenderer>();
            _alpha[i] = _renderers[i]?.Color.A ?? 1f;
        }
    }

    protected override void OnActivate()
    {
        _t = 0f;
        var p = SceneObject.Position;
        float turn = Fraction(p.X * 12.9898f + p.Y * 78.233f) * MathF.Tau / Math.Max(1, pieces.Length);
        for (int i = 0; i < pieces.Length; i++)
        {
            float a = turn + (i + 0.5f) * MathF.Tau / pieces.Length;
            // Alternate fast and slow pieces so the burst is not a perfect ring.
            float v = speed * (i % 2 == 0 ? 1.1f : 0.75f);
            _velocity[i] = new Vector2(MathF.Cos(a) * v, MathF.Sin(a) * v + lift);
        }
        Apply();
    }

    protected override void OnFrame()
    {
        _t += Time.FrameDuration;
        Apply();
    }

    void Apply()
    {
        float k = MathF.Min(1f, _t / BrokenControl.Seconds);
        // Bright for most of the flight, so the pieces read in their brick's colour, then gone.
        float fade = 1f - k * k * k;
        float size = 1f - 0.5f * k;
        for (int i = 0; i < pieces.Length; i++)
        {
            var v = _velocity[i];
            var o = pieces[i];
            o.LocalPosition = new Vector2(v.X * _t, v.Y * _t - 0.5f * gravity * _t * _t);
            o.LocalRotation = (i % 2 == 0 ? spin : -spin) * _t;
            o.LocalScale = new Vector2(size, size);
            var r = _renderers[i];
            if (r is not null) r.Color = r.Color.WithAlpha(_alpha[i] * fade);
        }
    }

    /// <summary>Colours every piece like the brick that broke, a little lighter, keeping each piece's own alpha.</summary>
    public void Tint(Color c)
    {
        var lighter = Color.Lerp(c, Color.White, 0.18f);
        for (int i = 0; i < _renderers.Length; i++)
            if (_renderers[i] is { } r) r.Color = lighter with { A = r.Color.A };
    }

    static float Fraction(float x)
    {
        float s = MathF.Sin(x) * 43758.547f;
        return s - MathF.Floor(s);
    }
}

/// <summary>Shows an animation's resting pose (its last frame) whenever the object is shown, so a pooled copy never comes back caught mid-animation.</summary>
public sealed class AnimationRestPose : Behaviour
{
    public AnimationClip? rest;

    protected override void OnActivate() => rest?.Apply(SceneObject, 1f);
}

/// <summary>
/// A moment some game seconds ahead, checked from a frame handler the way a timed wait resumes: never in the frame it
/// was set, and held while the game is paused. Effects use it instead of a timed sequence so showing one allocates nothing.
/// </summary>
public readonly struct GameDeadline
{
    readonly double _at;
    readonly long _setInFrame;

    GameDeadline(double at, long frame)
    {
        _at = at;
        _setInFrame = frame;
    }

    public static GameDeadline After(GameTime time, float seconds) => new(time.Time + seconds, time.FrameCount);

    public bool Passed(GameTime time) => time.FrameCount > _setInFrame && time.Time >= _at;
}
