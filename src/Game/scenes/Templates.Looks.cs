/*
 * Gives the pooled templates their final look by changing their renderers and adding child
 * sprites. Dress takes the templates from the registry and sends bricks to DressBrick and pickups
 * to DressPickup, which both add layers through Child; the ball and the rotating pickup's inner
 * sprite are handled in Dress itself. The templates must already have their components, and
 * dressing has to come before copies are made, since a copy shows only what its template had by
 * then. Missing templates are skipped by the brick and pickup steps.
 */
using System.Numerics;
using BrickVolley.Engine;

namespace BrickVolley.Game.Scenes;

// How the templates look: soft shadows and a bevel on the bricks, marks on the bomb bricks, rings and icons on
// the pickups, shaded balls. Only renderers are added or changed here; every copy a pool makes inherits them.
public static partial class Templates
{
    /// <summary>Draw order within the default layer: every shadow under every face, every number over them.</summary>
    const int ShadowOrder = -2, FaceOrder = 0, MarkOrder = 1, NumberOrder = 3;

    /// <summary>
    /// Made once and shared by the templates that use them, so changing one of these sprites
    /// changes every brick or pickup drawn with it.
    /// </summary>
    static readonly Sprite s_brickFace = Sprite.Rounded(0.2f, "BrickFace");
    static readonly Sprite s_shine = Sprite.Rounded(0.45f, "BrickShine");
    static readonly Sprite s_pickupRing = Sprite.RingOf(0.24f, "PickupRing");
    static readonly Sprite s_bombRing = Sprite.RingOf(0.16f, "BombRing");

    static void Dress(Runtime rt, ObjectPoolerManager m)
    {
        DressBrick(rt, m.squareTemplate, square: true);
        DressBrick(rt, m.triangleBottomLeftTemplate, square: false);
        DressBrick(rt, m.triagleBottomRightTemplate, square: false);
        DressBrick(rt, m.triagleTopLeftTemplate, square: false);
        DressBrick(rt, m.triagleTopRightTemplate, square: false);
        DressBrick(rt, m.squareHorizontalBomTemplate, square: true, SpriteShape.LaserHorizontal);
        DressBrick(rt, m.squareVerticalBomTemplate, square: true, SpriteShape.LaserVertical);
        DressBrick(rt, m.squareCrossBomTemplate, square: true, SpriteShape.LaserHorizontal, SpriteShape.LaserVertical);
        DressBrick(rt, m.squareSquareBomTemplate, square: true, SpriteShape.Ring);

        DressPickup(rt, m.plusBallTemplate, Design.Green, SpriteShape.Plus);
        DressPickup(rt, m.laserHorizontalTemplate, Design.Pink, SpriteShape.LaserHorizontal);
        DressPickup(rt, m.laserVerticalTemplate, Design.Pink, SpriteShape.LaserVertical);
        DressPickup(rt, m.laserCrossTemplate, Design.Pink, SpriteShape.LaserHorizontal, SpriteShape.LaserVertical);
        // Gets no icon here, because its existing child named inside becomes the arrow just below.
        // If that child or its renderer is missing, the arrow is skipped.
        DressPickup(rt, m.xoayTemplate, Design.Orange);
        if (m.xoayTemplate?.FindChild("inside")?.GetComponent<SpriteRenderer>() is { } spin)
        {
            spin.Sprite = Sprite.Of(SpriteShape.Arrow);
            spin.Size = new Vector2(0.36f);
            spin.Color = Color.White;
            spin.OrderInLayer = MarkOrder;
        }

        if (m.ballTemplate?.GetComponent<SpriteRenderer>() is { } ball)
        {
            ball.Sprite = Sprite.Of(SpriteShape.Ball);
            ball.SortingLayer = SortingLayers.Ball;
        }
        // Comes after the plain ball sprite and sorting layer are set, so whatever it changes is
        // not overwritten. The size passed is the ball's diameter.
        BallSkins.DressBall(rt, m.ballTemplate, 2f * Design.BallRadius);
    }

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

    static void DressBrick(Runtime rt, SceneObject? o, bool square, params SpriteShape[] marks)
    {
        var item = o?.GetComponent<Item>();
        // A brick without an Item, or whose Item has no sprite, is left undressed rather than
        // failing.
        if (o is null || item?.sprite is null) return;
        var face = item.sprite;
        if (square) face.Sprite = s_brickFace;
        face.OrderInLayer = FaceOrder;
        var size = new Vector2(Design.BrickSize);
        // Copies the face's sprite, so it must follow the assignment above: squares get a rounded
        // shadow, while triangles keep their own sprite and cast a matching one.
        Child(rt, o, "shadow", face.Sprite!, new Color(0f, 0f, 0.05f, 0.42f), size, new Vector2(0.035f, -0.07f), ShadowOrder);
        // A lighter band on the upper half reads as a soft bevel.
        if (square)
            Child(rt, o, "shine", s_shine, new Color(1f, 1f, 1f, 0.1f), new Vector2(0.82f, 0.36f) * Design.BrickSize, new Vector2(0f, 0.22f * Design.BrickSize), MarkOrder);
        for (int i = 0; i < marks.Length; i++)
        {
            var sprite = marks[i] == SpriteShape.Ring ? s_bombRing : Sprite.Of(marks[i]);
            // Sizes are fractions of a brick. A cross brick gets one bar of 1 by 0.5 and one of
            // 0.5 by 1, both centred, which together form the cross; a ring takes 0.8 each way.
            var markSize = marks[i] switch
            {
                SpriteShape.LaserHorizontal => new Vector2(1f, 0.5f),
                SpriteShape.LaserVertical => new Vector2(0.5f, 1f),
                _ => new Vector2(0.8f),
            } * Design.BrickSize;
            Child(rt, o, "mark", sprite, Design.BombMark, markSize, Vector2.Zero, MarkOrder);
        }
        if (item.text is not null)
        {
            // Triangles get a smaller number because they have about half a square's area to hold
            // it. NumberOrder keeps it above the marks.
            item.text.Size = square ? 0.44f : 0.32f;
            item.text.OrderInLayer = NumberOrder;
            item.text.Color = Color.White;
        }
    }

    static void DressPickup(Runtime rt, SceneObject? o, Color color, params SpriteShape[] icons)
    {
        var ring = o?.GetComponent<SpriteRenderer>();
        if (o is null || ring is null) return;
        ring.Sprite = s_pickupRing;
        ring.Color = color;
        // The ring is 0.1 wider than the pickup and the glow 0.25 wider, so the glow shows 0.075
        // beyond the ring on each side. These are drawn sizes only; no collider is touched.
        ring.Size = new Vector2(Design.PickupSize + 0.1f);
        ring.OrderInLayer = FaceOrder;
        Child(rt, o, "glow", Sprite.Of(SpriteShape.Circle), color.WithAlpha(0.18f), new Vector2(Design.PickupSize + 0.25f), Vector2.Zero, ShadowOrder);
        for (int i = 0; i < icons.Length; i++)
            Child(rt, o, "icon", Sprite.Of(icons[i]), Color.White, new Vector2(Design.PickupSize * 0.62f), Vector2.Zero, MarkOrder);
    }
}
