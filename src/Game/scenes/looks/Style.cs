using System.Numerics;
using BrickVolley.Engine;

namespace BrickVolley.Game.Scenes;

/// <summary>
/// The look every panel and button of the game shares: colours, corner radii and text sizes, and small helpers
/// that dress an existing widget in them. Builders make the widgets (names and wiring are theirs); these only
/// set looks, so a panel can be restyled here without touching its builder.
/// </summary>
public static class Style
{
    // ---- the scene behind everything ----
    public static readonly Color BackgroundTop = Color.FromHex("#1D2250");
    public static readonly Color BackgroundBottom = Color.FromHex("#0B0D22");
    /// <summary>The field between the walls, a shade lighter than the background so the play area reads.</summary>
    public static readonly Color Field = Color.FromHex("#141838").WithAlpha(0.55f);
    public static readonly Color Wall = Color.FromHex("#2A3070");

    // ---- bars and panels ----
    public static readonly Color BarTop = Color.FromHex("#171B40").WithAlpha(0.96f);
    public static readonly Color BarBottom = Color.FromHex("#12153A").WithAlpha(0.96f);
    /// <summary>Laid over the game behind a modal panel.</summary>
    public static readonly Color Dim = new(0.02f, 0.02f, 0.08f, 0.72f);
    public static readonly Color CardTop = Color.FromHex("#2E3478");
    public static readonly Color CardBottom = Color.FromHex("#1E2257");
    public static readonly Color CardOutline = Color.FromHex("#4A52B0");
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.38f);
    /// <summary>A sunken strip inside a card or bar (counters, the diamond pill).</summary>
    public static readonly Color Well = Color.FromHex("#0D1030").WithAlpha(0.82f);
    public const float CardRadius = 48f;
    public const float ButtonRadius = 60f;
    public const float PillRadius = 38f;

    // ---- buttons ----
    /// <summary>The one action a panel wants the player to take (next, continue, resume).</summary>
    public static readonly Color Primary = Color.FromHex("#3DDC84");
    public static readonly Color PrimaryPressed = Color.FromHex("#2FB56C");
    /// <summary>Paying with diamonds or watching a video.</summary>
    public static readonly Color Offer = Color.FromHex("#FFB938");
    public static readonly Color OfferPressed = Color.FromHex("#E29A1E");
    /// <summary>Everything else (menu, retry, close).</summary>
    public static readonly Color Secondary = Color.FromHex("#3A4194");
    public static readonly Color SecondaryPressed = Color.FromHex("#4A52B0");
    public static readonly Color Disabled = new(0.55f, 0.57f, 0.68f, 0.45f);

    // ---- boosters: double balls, halve bricks, destroyer ----
    public static readonly Color[] Boosters = [Color.FromHex("#FFB938"), Color.FromHex("#27C3D3"), Color.FromHex("#FF4F8B")];
    /// <summary>A booster's count bubble (ringed in the booster's colour) and its number.</summary>
    public static readonly Color Badge = Color.FromHex("#12153A");
    public static readonly Color BadgeText = Color.White;
    public static readonly Color BoosterBackBall = Color.White.WithAlpha(0.7f);
    /// <summary>The board dimmed while the destroyer waits for its pick.</summary>
    public static readonly Color DestroyerDim = Dim.WithAlpha(0.5f);
    public static readonly Color DestroyerBeam = Color.FromHex("#FF6FA8");

    // ---- the level list's path: walked as far as the levels are open, then ahead ----
    public static readonly Color LevelPath = Color.FromHex("#FFD447").WithAlpha(0.85f);
    public static readonly Color LevelPathAhead = Color.FromHex("#4A52B0").WithAlpha(0.85f);

    // ---- text ----
    public static readonly Color TextColor = Color.White;
    public static readonly Color TextSoft = Color.FromHex("#9FA8FF");
    public static readonly Color TextShadow = new(0f, 0f, 0f, 0.35f);
    public static readonly Color Gold = Color.FromHex("#FFD447");
    public static readonly Color DangerMark = Color.FromHex("#FF4D5E");
    public static readonly Color StarOff = new(1f, 1f, 1f, 0.22f);
    public static readonly Color Gem = Color.FromHex("#4FD8FF");
    public const float TitleSize = 80f;
    public const float HeadingSize = 56f;
    public const float ButtonTextSize = 50f;
    public const float BodySize = 40f;
    public const float SmallSize = 32f;

    /// <summary>A full-screen dimmed backdrop: a modal panel's root (it takes every press behind it).</summary>
    public static Panel Backdrop(Panel p)
    {
        p.Color = Dim;
        p.BottomColor = null;
        p.CornerRadius = 0f;
        p.OutlineWidth = 0f;
        p.ShadowColor = Color.Clear;
        return p;
    }

    /// <summary>The rounded card a panel's content sits on.</summary>
    public static Panel Card(Panel p)
    {
        p.Color = CardTop;
        p.BottomColor = CardBottom;
        p.CornerRadius = CardRadius;
        p.OutlineWidth = 4f;
        p.OutlineColor = CardOutline;
        p.ShadowColor = Shadow;
        return p;
    }

    /// <summary>A sunken rounded strip (a counter, a price).</summary>
    public static Panel Pill(Panel p)
    {
        p.Color = Well;
        p.BottomColor = null;
        p.CornerRadius = PillRadius;
        p.OutlineWidth = 0f;
        p.ShadowColor = Color.Clear;
        p.BlocksPointer = false;
        return p;
    }

    public static Button PrimaryButton(Button b) => Dress(b, Primary, PrimaryPressed);

    public static Button OfferButton(Button b) => Dress(b, Offer, OfferPressed);

    public static Button SecondaryButton(Button b) => Dress(b, Secondary, SecondaryPressed);

    /// <summary>A round icon button (pause, recall, boosters) in <paramref name="color"/>.</summary>
    public static Button RoundButton(Button b, Color color)
    {
        Dress(b, color, Color.Lerp(color, Color.White, 0.25f));
        b.CornerRadius = MathF.Min(b.Size.X, b.Size.Y) * 0.5f;
        return b;
    }

    static Button Dress(Button b, Color normal, Color pressed)
    {
        b.NormalColor = normal;
        b.PressedColor = pressed;
        b.DisabledColor = Disabled;
        b.CornerRadius = MathF.Min(ButtonRadius, MathF.Min(b.Size.X, b.Size.Y) * 0.5f);
        b.ShadowColor = Shadow;
        return b;
    }

    public static Label Title(Label l) => Text(l, TitleSize);

    public static Label Heading(Label l) => Text(l, HeadingSize);

    public static Label ButtonText(Label l) => Text(l, ButtonTextSize);

    public static Label Body(Label l) => Text(l, BodySize, TextSoft);

    public static Label Text(Label l, float size, Color? color = null)
    {
        l.FontSize = size;
        l.Color = color ?? TextColor;
        l.Bold = true;
        l.ShadowColor = TextShadow;
        return l;
    }

    /// <summary>An icon image (star, diamond, arrow) in a square of <paramref name="size"/> centred on <paramref name="center"/>.</summary>
    public static Image Icon(Image im, SpriteShape shape, Color color, Vector2 center, float size) => Icon(im, Sprite.Of(shape), color, center, size);

    /// <summary>An icon image of a sprite of the game's own (see <see cref="GameSprites"/>).</summary>
    public static Image Icon(Image im, Sprite sprite, Color color, Vector2 center, float size)
    {
        im.Sprite = sprite;
        im.Color = color;
        im.Place(center, new Vector2(size));
        return im;
    }
}
