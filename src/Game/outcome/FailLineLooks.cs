using System.Numerics;
using BrickVolley.Engine;
using BrickVolley.Game.Rules;

/// <summary>
/// The fail line drawn across the board: a thin bar that is faint while the low rows are empty and brightens, then
/// pulses red, as the lowest brick comes down towards it. Reads where the bricks stand through one box query a
/// frame, with a reused result list.
/// </summary>
public sealed class FailLineLook : Behaviour
{
    public SpriteRenderer? bar;
    /// <summary>The rows the look watches: a box from the fail line up over the lowest rows (world centre and size).</summary>
    public Vector2 watchCenter, watchSize;
    /// <summary>Height of the line itself; a brick's bottom at this height has reached it.</summary>
    public float lineY;
    /// <summary>How far above the line a brick starts to brighten it.</summary>
    public float reach = 3.3f;
    public Color calm = new(1f, 1f, 1f, 0.16f);
    public Color danger = new(1f, 0.3f, 0.35f, 0.95f);

    /// <summary>The line's shape cue in the colour-blind friendly palette: small diamonds along it, in its colour.</summary>
    public SpriteRenderer?[] teeth = [];

    readonly List<Collider> _found = new(32);
    float _level;

    protected override void OnActivate()
    {
        for (int i = 0; i < teeth.Length; i++) teeth[i]?.SceneObject.SetActive(PlayerOptions.colourBlind);
    }

    /// <summary>How close the nearest brick is, 0 (far or none) to 1 (one step away), as drawn now.</summary>
    public float Level => _level;

    protected override void OnFrame()
    {
        if (bar is null) return;
        float nearest = float.PositiveInfinity;
        int n = Runtime.Physics.OverlapBox(watchCenter, watchSize, 0f, Layers.Mask(Layers.Brick), _found);
        for (int i = 0; i < n; i++)
        {
            float y = _found[i].SceneObject.Position.Y;
            if (y < nearest) nearest = y;
        }
        float target = float.IsPositiveInfinity(nearest) ? 0f : Math.Clamp(1f - (nearest - lineY - 0.5f) / reach, 0f, 1f);
        // Eases towards the new closeness, so the line glides brighter as the board steps down.
        _level += (target - _level) * MathF.Min(1f, Time.UnscaledFrameDuration * 6f);
        var c = Color.Lerp(calm, danger, _level);
        if (_level > 0.7f && !PlayerOptions.reduceMotion)
        {
            float pulse = 0.75f + 0.25f * MathF.Sin((float)Time.RealTime * 6f);
            c = c with { A = c.A * pulse };
        }
        bar.Color = c;
        if (PlayerOptions.colourBlind)
            for (int i = 0; i < teeth.Length; i++)
                if (teeth[i] is { } t) t.Color = c with { A = MathF.Min(1f, c.A + 0.2f) };
    }
}

/// <summary>
/// The danger warning: while it shows, a red mark stands under every brick in the danger band, between that brick
/// and the fail line, so the player sees which columns are about to fail and no mark covers a brick's number.
/// </summary>
public sealed class DangerMarks : Behaviour
{
    /// <summary>One mark per column, hidden while its column is safe.</summary>
    public SceneObject?[] marks = new SceneObject?[Grid.Columns];
    /// <summary>The danger band's box (world centre and size) and the height the marks stand at.</summary>
    public Vector2 bandCenter, bandSize;
    public float markY;
    /// <summary>Grid geometry: column 0's x and the column pitch (column 0 is the rightmost).</summary>
    public float column0X, columnPitch = 1.1f;

    readonly List<Collider> _found = new(16);

    /// <summary>Each mark's round dot, by column (the builder sets them: nothing is looked up in play).</summary>
    public SpriteRenderer?[] dots = new SpriteRenderer?[Grid.Columns];

    protected override void OnActivate()
    {
        // In the colour-blind friendly palette the round marks stand as diamonds, so the shape says danger too.
        var shape = Sprite.Of(PlayerOptions.colourBlind ? SpriteShape.Square : SpriteShape.Ball);
        for (int c = 0; c < dots.Length; c++)
            if (dots[c] is { } s)
            {
                s.Sprite = shape;
                s.SceneObject.LocalRotation = PlayerOptions.colourBlind ? 45f : 0f;
            }
        Refresh();
    }

    protected override void OnFrame() => Refresh();

    /// <summary>Shows the marks of the columns that have a brick in the band now.</summary>
    public void Refresh()
    {
        for (int c = 0; c < marks.Length; c++) marks[c]?.SetActive(false);
        int n = Runtime.Physics.OverlapBox(bandCenter, bandSize, 0f, Layers.Mask(Layers.Brick), _found);
        for (int i = 0; i < n; i++)
        {
            float x = _found[i].SceneObject.Position.X;
            int c = (int)MathF.Round((column0X - x) / columnPitch);
            if ((uint)c >= (uint)marks.Length || marks[c] is not { } mark) continue;
            mark.Position = new Vector2(column0X - c * columnPitch, markY);
            mark.SetActive(true);
        }
    }
}
