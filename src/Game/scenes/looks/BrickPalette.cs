using BrickVolley.Engine;

namespace BrickVolley.Game.Scenes;

/// <summary>
/// The faces of a plain brick, by its number modulo 8, in the two palettes the player can choose, the ink of the
/// number on each face, and the small mark each colour family carries in the colour-blind friendly palette.
/// <para>
/// The friendly palette is Okabe and Ito's colour-universal-design set (vermillion, blue, bluish green, reddish
/// purple, orange, sky blue, yellow, and a light grey in place of its black, which would vanish on the dark board).
/// It was chosen because its eight colours stay apart for each of the three colour blindnesses, deuteranopia and
/// protanopia (red-green) and tritanopia (blue-yellow), by differing in lightness as well as hue; the mark on each
/// face (circle, diamond, star, heart, plus, bar, tick, bolt) then makes colour never the only cue.
/// </para>
/// The ink is whichever of white and a near-black reads better on the face; every face gives its number a contrast
/// of at least 4.5 : 1 (the tests check it).
/// </summary>
public static class BrickPalette
{
    public static readonly Color[] Friendly =
    [
        Color.FromHex("#D55E00"), Color.FromHex("#0072B2"), Color.FromHex("#009E73"), Color.FromHex("#CC79A7"),
        Color.FromHex("#E69F00"), Color.FromHex("#56B4E9"), Color.FromHex("#F0E442"), Color.FromHex("#DDDDDD"),
    ];

    /// <summary>The family marks of the friendly palette, by face.</summary>
    public static readonly SpriteShape[] Marks =
    [
        SpriteShape.Circle, SpriteShape.Square, SpriteShape.Star, SpriteShape.Heart,
        SpriteShape.Plus, SpriteShape.Minus, SpriteShape.Check, SpriteShape.Lightning,
    ];

    /// <summary>Turn of each mark: the square stands on its corner as a diamond.</summary>
    public static float MarkRotation(int face) => Marks[face] == SpriteShape.Square ? 45f : 0f;

    /// <summary>The dark ink, for light faces.</summary>
    public static readonly Color DarkInk = Color.FromHex("#0C0E1C");

    /// <summary>Face <paramref name="face"/> (0 to 7) of the palette in use.</summary>
    public static Color Face(int face, bool friendly) => friendly ? Friendly[face] : Design.BrickRamp[face];

    /// <summary>The number's colour on a face: white or <see cref="DarkInk"/>, whichever stands out more.</summary>
    public static Color Ink(Color face) => Contrast(face, Color.White) >= Contrast(face, DarkInk) ? Color.White : DarkInk;

    /// <summary>The contrast ratio of two opaque colours, 1 to 21, as the web's accessibility guideline defines it.</summary>
    public static float Contrast(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>Relative luminance of an sRGB colour.</summary>
    public static float Luminance(Color c) => 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);

    static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);

    /// <summary><paramref name="top"/> laid over <paramref name="under"/> by its alpha.</summary>
    public static Color Over(Color top, Color under) =>
        new(under.R + (top.R - under.R) * top.A, under.G + (top.G - under.G) * top.A, under.B + (top.B - under.B) * top.A, 1f);
}
