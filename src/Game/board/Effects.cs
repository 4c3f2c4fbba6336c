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
    WaitSeconds? _wait;

    protected override void OnActivate()
    {
        if (offTime) StartSequence(OffLater());
    }

    System.Collections.IEnumerator OffLater()
    {
        _wait ??= new WaitSeconds(timeOff);
        _wait.Seconds = timeOff;
        yield return _wait;
        Off();
    }

    public void Off() => SceneObject.SetActive(false);
}
