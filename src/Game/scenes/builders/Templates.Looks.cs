using System.Numerics;
using BrickVolley.Engine;

namespace BrickVolley.Game.Scenes;

// How the templates look: soft shadows and a bevel on the bricks, marks on the bomb bricks, glows and icons on
// the pickups. The template builders call these once; every copy a pool makes inherits them.
public static partial class Templates
{
    /// <summary>Draw order within the default layer: every shadow under every face, every number over them.</summary>
    const int ShadowOrder = -2, FaceOrder = 0, MarkOrder = 1, NumberOrder = 3;

    static readonly Sprite s_brickFace = Sprite.Rounded(0.2f, "BrickFace");
    static readonly Sprite s_shine = Sprite.Rounded(0.45f, "BrickShine");
    static readonly Sprite s_pickupRing = Sprite.RingOf(0.24f, "PickupRing");
    static readonly Sprite s_bombRing = Sprite.RingOf(0.16f, "BombRing");

    static SpriteRenderer Child(Runtime rt, SceneObject parent, string name, Sprite sprite, Color color, Vector2 size, Vector2 local, int order)
    {
        var o = rt.CreateObject(name, parent);
        o.LocalPosition = local;
        var s = o.AddComponent<SpriteRenderer>();
        s.Sprite = sprite;
        s.Color = color;
        s.Size = size;
        s.OrderInLayer = order;
        return s;
    }

    /// <summary>A brick's shadow, the bevel of a square one and a bomb's marks.</summary>
    static void BrickLooks(Runtime rt, SceneObject o, Sprite face, bool square, Sprite[] marks)
    {
        var size = new Vector2(Design.BrickSize);
        Child(rt, o, "shadow", face, new Color(0f, 0f, 0.05f, 0.42f), size, new Vector2(0.035f, -0.07f), ShadowOrder);
        // A lighter band on the upper half reads as a soft bevel.
        if (square)
            Child(rt, o, "shine", s_shine, new Color(1f, 1f, 1f, 0.1f), new Vector2(0.82f, 0.36f) * Design.BrickSize, new Vector2(0f, 0.22f * Design.BrickSize), MarkOrder);
        for (int i = 0; i < marks.Length; i++)
        {
            var sprite = marks[i];
            var markSize = (sprite == GameSprites.LaserHorizontal ? new Vector2(1f, 0.5f)
                : sprite == GameSprites.LaserVertical ? new Vector2(0.5f, 1f)
                : new Vector2(0.8f)) * Design.BrickSize;
            Child(rt, o, "mark", sprite, Design.BombMark, markSize, Vector2.Zero, MarkOrder);
        }
    }

    /// <summary>A pickup's glow under its ring and its icons over it.</summary>
    static void PickupLooks(Runtime rt, SceneObject o, Color color, Sprite[] icons)
    {
        Child(rt, o, "glow", Sprite.Of(SpriteShape.Circle), color.WithAlpha(0.18f), new Vector2(Design.PickupSize + 0.25f), Vector2.Zero, ShadowOrder);
        for (int i = 0; i < icons.Length; i++)
            Child(rt, o, "icon", icons[i], Color.White, new Vector2(Design.PickupSize * 0.62f), Vector2.Zero, MarkOrder);
    }
}
