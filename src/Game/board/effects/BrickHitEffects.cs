using System.Numerics;
using BrickVolley.Engine;

// What a hit and a broken brick show: the flash and the flying pieces. Each pooled effect hands itself back to
// its pool by deactivating itself, timed by a GameDeadline (see there why not a timed sequence).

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
        // Reduced motion shows no flash; the flash still keeps its time, so the pools work as before.
        if (spriteRenderer is not null) spriteRenderer.Color = PlayerOptions.reduceMotion ? Color.Clear : Color.White;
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
        if (spriteRenderer is not null && !PlayerOptions.reduceMotion) spriteRenderer.Color = Color.White.WithAlpha(colora);
        SceneObject.LocalScale = new Vector2(scale, scale);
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
        // Reduced motion flies every other piece only.
        int every = PlayerOptions.reduceMotion ? 2 : 1;
        for (int i = 0; i < pieces.Length; i++)
        {
            var v = _velocity[i];
            var o = pieces[i];
            o.LocalPosition = new Vector2(v.X * _t, v.Y * _t - 0.5f * gravity * _t * _t);
            o.LocalRotation = (i % 2 == 0 ? spin : -spin) * _t;
            o.LocalScale = new Vector2(size, size);
            var r = _renderers[i];
            if (r is not null) r.Color = r.Color.WithAlpha(i % every == 0 ? _alpha[i] * fade : 0f);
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
