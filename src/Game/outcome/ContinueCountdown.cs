using BrickVolley.Engine;

/// <summary>
/// The continue offer's time left, where it cannot be missed: the seconds in the middle of a draining ring, and a
/// bar along the card's top edge that drains with it, turning red for the last seconds. It only shows the
/// offer's own countdown (<see cref="ControlContinue.timeBuyRuby"/>), whose timing stays the offer's.
/// </summary>
public sealed class ContinueCountdown : Behaviour
{
    /// <summary>Seconds left from which the bar turns red.</summary>
    public const float HurrySeconds = 2f;

    public ControlContinue? offer;
    public Label? seconds;
    public Image? bar;
    public Color calm = Color.White, hurry = Color.White;

    int _shown = -1;

    protected override void OnActivate()
    {
        _shown = -1;
        Show();
    }

    protected override void OnFrame() => Show();

    void Show()
    {
        if (offer is null) return;
        float start = offer.timeBuyRubyStart, left = Math.Max(offer.timeBuyRuby, 0f);
        if (bar is not null)
        {
            bar.FillAmount = start > 0f ? left / start : 0f;
            bar.Color = left <= HurrySeconds ? hurry : calm;
        }
        int whole = (int)MathF.Ceiling(left);
        if (seconds is null || whole == _shown) return;
        _shown = whole;
        seconds.SetNumber(whole);
    }
}
