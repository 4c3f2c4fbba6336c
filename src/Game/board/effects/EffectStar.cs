using BrickVolley.Engine;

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
