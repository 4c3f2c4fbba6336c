using System.Numerics;
using BrickVolley.Engine;
using BrickVolley.Game.Rules;

namespace BrickVolley.Game.Scenes;

/// <summary>How a skin's trail is drawn behind a flying ball.</summary>
public enum TrailStyle
{
    /// <summary>A soft fading ribbon.</summary>
    Ribbon,
    /// <summary>A row of shrinking dots.</summary>
    Dots,
    /// <summary>Small sparks in the mark's colour.</summary>
    Sparks,
}

/// <summary>
/// One ball skin's look: the ball's colour, a small mark drawn over it (none on the plain ball) and its trail.
/// <see cref="TrailWidth"/> is a fraction of the ball's diameter.
/// </summary>
public readonly record struct BallSkinLook(
    string Name, Color Color, Sprite? Mark, Color MarkColor, float MarkScale,
    Color TrailColor, float TrailWidth, TrailStyle Trail);

/// <summary>
/// The nine ball skins, by the stored <see cref="BrickVolley.Game.Rules.StoredKeys.BallSkin"/>: every look of a skin lives here (the ball, the launch image,
/// the shop and the tutorial read it), so a skin is restyled in one line.
/// </summary>
public static class BallSkins
{
    public static readonly BallSkinLook[] Looks =
    [
        new("Classic", Color.White, null, Color.Clear, 0f, Color.White.WithAlpha(0.35f), 0.7f, TrailStyle.Ribbon),
        new("Sunny", Color.FromHex("#FFD166"), Sprite.Of(SpriteShape.Star), Color.FromHex("#FF8A00"), 0.62f, Color.FromHex("#FFD166").WithAlpha(0.5f), 0.8f, TrailStyle.Sparks),
        new("Mint", Color.FromHex("#06D6A0"), Sprite.Of(SpriteShape.Ring), Color.FromHex("#E9FFF7"), 0.72f, Color.FromHex("#06D6A0").WithAlpha(0.45f), 0.7f, TrailStyle.Ribbon),
        new("Ruby", Color.FromHex("#EF476F"), Sprite.Of(SpriteShape.Heart), Color.White, 0.56f, Color.FromHex("#EF476F").WithAlpha(0.5f), 0.6f, TrailStyle.Dots),
        new("Ocean", Color.FromHex("#118AB2"), GameSprites.Diamond, Color.FromHex("#9BE7FF"), 0.6f, Color.FromHex("#4FD8FF").WithAlpha(0.45f), 0.8f, TrailStyle.Ribbon),
        new("Coral", Color.FromHex("#F78C6B"), Sprite.Of(SpriteShape.Plus), Color.White, 0.56f, Color.FromHex("#F78C6B").WithAlpha(0.5f), 0.6f, TrailStyle.Dots),
        new("Lilac", Color.FromHex("#B388EB"), Sprite.Of(SpriteShape.StarOutline), Color.White, 0.66f, Color.FromHex("#D7B8FF").WithAlpha(0.5f), 0.7f, TrailStyle.Sparks),
        new("Lime", Color.FromHex("#9BE564"), Sprite.Of(SpriteShape.Lightning), Color.FromHex("#24501A"), 0.62f, Color.FromHex("#9BE564").WithAlpha(0.45f), 0.7f, TrailStyle.Ribbon),
        new("Blaze", Color.FromHex("#FF9F1C"), Sprite.Of(SpriteShape.Circle), Color.FromHex("#FFF1C2"), 0.38f, Color.FromHex("#FF5F1C").WithAlpha(0.55f), 0.9f, TrailStyle.Sparks),
    ];

    /// <summary>The ball colours in skin order (the ball template's colour list).</summary>
    public static readonly Color[] Colors = BuildColors();

    /// <summary>Skin <paramref name="skin"/>'s look; a number outside 0 to 8 shows the plain ball.</summary>
    public static BallSkinLook Of(int skin) => Looks[(uint)skin < (uint)Looks.Length ? skin : 0];

    /// <summary>
    /// Gives a ball (or a ball image) of the level scene the chosen skin's mark: a renderer over its face that
    /// <see cref="BallSkinMark"/> dresses each time the ball is shown. Copies of a dressed template inherit it.
    /// </summary>
    public static void DressBall(Runtime rt, SceneObject? ball, float diameter)
    {
        if (ball is null) return;
        var o = rt.CreateObject("skinMark", ball);
        var mark = o.AddComponent<SpriteRenderer>();
        mark.SortingLayer = SortingLayers.Ball;
        mark.OrderInLayer = 1;
        mark.Visible = false;
        var skin = ball.AddComponent<BallSkinMark>();
        skin.mark = mark;
        skin.diameter = diameter;
        // A ball image already shown when it is dressed takes its mark now, as it would when next shown.
        if (ball.ActiveInHierarchy) DressMark(mark, Prefs.GetInt(StoredKeys.BallSkin), diameter);
    }

    /// <summary>Shows skin <paramref name="skin"/>'s mark on a ball's mark renderer (hidden for the plain ball).</summary>
    public static void DressMark(SpriteRenderer mark, int skin, float ballDiameter)
    {
        var look = Of(skin);
        mark.Visible = look.Mark is not null;
        if (look.Mark is not { } sprite) return;
        mark.Sprite = sprite;
        mark.Color = look.MarkColor;
        mark.Size = new Vector2(ballDiameter * look.MarkScale);
    }

    /// <summary>
    /// A skin's ball drawn on the canvas: the shaded ball in its colour with its mark, centred on
    /// <paramref name="center"/>; the ball image is returned (its mark is its child "mark").
    /// </summary>
    public static Image Draw(Runtime rt, SceneObject parent, string name, Vector2 center, float size, int skin)
    {
        var look = Of(skin);
        var ball = rt.CreateObject(name, parent).AddComponent<Image>();
        ball.BlocksPointer = false;
        Style.Icon(ball, SpriteShape.Ball, look.Color, center, size);
        if (look.Mark is { } sprite)
        {
            var mark = rt.CreateObject("mark", ball.SceneObject).AddComponent<Image>();
            mark.BlocksPointer = false;
            Style.Icon(mark, sprite, look.MarkColor, center, size * look.MarkScale);
        }
        return ball;
    }

    static Color[] BuildColors()
    {
        var colors = new Color[Looks.Length];
        for (int i = 0; i < colors.Length; i++) colors[i] = Looks[i].Color;
        return colors;
    }
}
