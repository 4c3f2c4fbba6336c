using System.Numerics;
using BrickVolley.Engine;

// Short effects that switch themselves off: the level-start burst, blasts, beams and their fade. Each pooled
// effect hands itself back to its pool by deactivating itself, timed by a GameDeadline (see there why not a timed sequence).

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
