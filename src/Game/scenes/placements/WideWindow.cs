using System.Numerics;
using BrickVolley.Engine;

namespace BrickVolley.Game.Scenes;

/// <summary>The parts of a level's interface that a wide window shows in its side areas.</summary>
public enum WideSlot
{
    /// <summary>Stage, score and the star bar: at the top of the left side.</summary>
    Hud,
    /// <summary>The diamond balance, under the score.</summary>
    Diamonds,
    /// <summary>The pause button, at the top of the right side.</summary>
    Pause,
    /// <summary>The boosters, in a card at the bottom of the right side.</summary>
    Boosters,
    /// <summary>The aiming slider, under the boosters.</summary>
    Slider,
    /// <summary>The recall button, where the middle booster is (the boosters hide during a volley).</summary>
    Recall,
    /// <summary>The replay bar, over the boosters' card.</summary>
    Replay,
    /// <summary>The destroyer's hint, over the score.</summary>
    DestroyerHint,
}

/// <summary>
/// What a level shows in a window of a given shape. In a window wider than the canvas's 9:16 the top bar's items
/// and the boosters move out into the side areas, larger, and the window's height shows a band of the canvas from
/// just above the ceiling to just below the floor instead of the whole canvas, so the play area shows larger too.
/// The band is as short as lets the side areas hold the moved items at <see cref="Design.WideScale"/>, never
/// shorter than what holds every panel and never taller than the canvas; a window too narrow for them at
/// <see cref="Design.WideMinScale"/> keeps the 9:16 layout, unchanged. Only the window's shape counts. All in
/// canvas units (1080 across the play area; the left side area lies left of 0, the right one right of 1080).
/// </summary>
public readonly record struct WideWindow(bool Wide, float ViewTop, float ViewBottom, float Side, float Scale)
{
    static float CanvasWidth => Design.Canvas.X;
    static float CanvasHeight => Design.Canvas.Y;
    /// <summary>Room a side area keeps beside what it holds: the margin to the edges and the card's padding, both sides.</summary>
    const float Around = 2f * (Design.WideMargin + Design.WidePad);

    /// <summary>The 9:16 layout: the whole canvas, nothing moved.</summary>
    public static readonly WideWindow Narrow = new(false, 0f, Design.Canvas.Y, 0f, 1f);

    /// <summary>The layout for a window of <paramref name="width"/> × <paramref name="height"/> (pixels, or any unit: only the shape counts).</summary>
    public static WideWindow For(float width, float height)
    {
        if (!(width > 0f && height > 0f) || !float.IsFinite(width) || !float.IsFinite(height)) return Narrow;
        float aspect = width / height;
        if (aspect <= CanvasWidth / CanvasHeight) return Narrow;
        float minBand = Design.WideViewBottom - Design.WideViewTop;
        float wanted = CanvasWidth + 2f * SideFor(Design.WideScale);
        float band = Math.Clamp(wanted / aspect, minBand, CanvasHeight);
        float side = (aspect * band - CanvasWidth) * 0.5f;
        float scale = MathF.Min(Design.WideMaxScale, (side - Around) / Design.WideHudRect.Z);
        if (scale < Design.WideMinScale) return Narrow;
        // Centred on the band that holds every panel (and the play area's frame within it), inside the canvas.
        float middle = (Design.WideViewTop + Design.WideViewBottom) * 0.5f;
        float top = Math.Clamp(middle - band * 0.5f, 0f, CanvasHeight - band);
        return new WideWindow(true, top, top + band, side, scale);
    }

    /// <summary>The side area's width that holds the top bar's widest row at <paramref name="scale"/>.</summary>
    static float SideFor(float scale) => Design.WideHudRect.Z * scale + Around;

    /// <summary>Centre line of the left side area.</summary>
    public float LeftX => -Side * 0.5f;

    /// <summary>Centre line of the right side area.</summary>
    public float RightX => CanvasWidth + Side * 0.5f;

    /// <summary>Width a card's contents may take.</summary>
    float Room => Side - Around;

    /// <summary>Scale of something laid out <paramref name="width"/> wide: the side's scale, less if it would not fit.</summary>
    float Fit(float width) => MathF.Min(Scale, Room / width);

    /// <summary>
    /// Where a slot's items show: the layout point <c>From</c> shows at <c>To</c>, <c>Scale</c> times larger
    /// (see <see cref="CanvasMove"/>). Only for a wide window.
    /// </summary>
    public (Vector2 From, Vector2 To, float Scale) Place(WideSlot slot)
    {
        var (source, shown) = Shown(slot);
        return (new Vector2(source.X, source.Y), new Vector2(shown.X, shown.Y), shown.Width / source.Width);
    }

    /// <summary>The layout rectangle a slot moves, and where it shows.</summary>
    public (Rect Source, Rect Shown) Shown(WideSlot slot)
    {
        switch (slot)
        {
            case WideSlot.Hud:
            {
                var hud = Of(Design.WideHudRect);
                return (hud, Centred(hud, LeftX, Design.WideFieldTop + Design.WidePad, Scale));
            }
            case WideSlot.Diamonds:
            {
                var hud = Shown(WideSlot.Hud).Shown;
                var d = Of(Design.WideDiamondsRect);
                return (d, Centred(d, LeftX, hud.Bottom + Design.WideGap, Scale));
            }
            case WideSlot.Pause:
            {
                var p = Of(Design.PauseRect);
                float w = p.Width * Scale;
                return (p, new Rect(CanvasWidth + Side - Design.WideMargin - w, Design.WideFieldTop, w, p.Height * Scale));
            }
            case WideSlot.Slider:
            {
                var s = Of(Design.SliderRect);
                float k = Fit(s.Width);
                return (s, Centred(s, RightX, Design.WideFieldBottom - Design.WidePad - s.Height * k, k));
            }
            case WideSlot.Boosters:
            {
                var slider = Shown(WideSlot.Slider).Shown;
                var b = Of(Design.WideBoostersRect);
                float k = Fit(b.Width);
                return (b, Centred(b, RightX, slider.Top - Design.WideGap - b.Height * k, k));
            }
            case WideSlot.Recall:
            {
                // On the middle booster's place.
                var (b, shown) = Shown(WideSlot.Boosters);
                float k = shown.Width / b.Width;
                var middle = Design.BoosterCenters[1];
                var at = new Vector2(shown.X + (middle.X - b.X) * k, shown.Y + (middle.Y - b.Y) * k);
                var r = Of(Design.RecallRect);
                return (r, Rect.FromCenter(at, r.Size * k));
            }
            case WideSlot.Replay:
            {
                var r = Of(Design.ReplayBarRect);
                float k = MathF.Min(Scale, (Side - 2f * Design.WideMargin) / r.Width);
                return (r, Centred(r, RightX, Design.WideFieldBottom - r.Height * k, k));
            }
            default:
            {
                var card = Shown(WideSide.Left);
                var h = Rect.FromCenter(Design.DestroyerHintCenter, Design.DestroyerHintCardSize);
                float k = MathF.Min(Scale, (Side - 2f * Design.WideMargin) / h.Width);
                return (h, Rect.FromCenter(card.Center, h.Size * k));
            }
        }
    }

    /// <summary>The card behind a side's items: the top bar's on the left, the boosters' on the right.</summary>
    public Rect Shown(WideSide side)
    {
        if (side == WideSide.Left)
        {
            var d = Shown(WideSlot.Diamonds).Shown;
            return new Rect(-Side + Design.WideMargin, Design.WideFieldTop, Side - 2f * Design.WideMargin, d.Bottom + Design.WidePad - Design.WideFieldTop);
        }
        var top = Shown(WideSlot.Boosters).Shown.Top - Design.WidePad;
        return new Rect(CanvasWidth + Design.WideMargin, top, Side - 2f * Design.WideMargin, Design.WideFieldBottom - top);
    }

    static Rect Of(Vector4 r) => new(r.X, r.Y, r.Z, r.W);

    /// <summary><paramref name="r"/> at <paramref name="scale"/>, centred on <paramref name="x"/>, its top at <paramref name="top"/>.</summary>
    static Rect Centred(Rect r, float x, float top, float scale) =>
        new(x - r.Width * scale * 0.5f, top, r.Width * scale, r.Height * scale);
}

/// <summary>The two side areas of a wide window.</summary>
public enum WideSide { Left, Right }
