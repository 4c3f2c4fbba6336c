using BrickVolley.Engine;

/// <summary>A star of the score bar: lit by <see cref="Win"/>, dimmed by <see cref="Reset"/> and whenever it is shown.</summary>
public sealed class EffectStar : Behaviour
{
    public Image? img;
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

/// <summary>
/// A short-lived pooled effect (blasts, beams, hit flashes, breaking pieces, the level-start effect): it switches
/// itself off after <see cref="timeOff"/> seconds, which hands it back to its pool.
/// </summary>
public sealed class OffSceneObject : Behaviour
{
    public bool lazer;
    public bool offTime = true;
    public float timeOff = 0.3f;
    float _left;

    // A countdown in the frame handler instead of a timed sequence per use: every brick hit shows a flash, and
    // a sequence would cost an allocation each time.
    protected override void OnActivate() => _left = timeOff;

    protected override void OnFrame()
    {
        if (!offTime) return;
        _left -= Time.FrameDuration;
        if (_left <= 0f) Off();
    }

    public void Off() => SceneObject.SetActive(false);
}
