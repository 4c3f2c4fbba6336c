/*
 * Builds one prototype object for each pool and stores it in the registry. Build calls a builder
 * per kind (brick, ball, laser, pickup, blast, beam, flash); each creates a child of the holder,
 * adds its components and collider, draws it and returns the object. Bricks and pickups finish by
 * calling BrickLooks or PickupLooks, which add child renderers using the shared order constants,
 * so shadows, faces, marks and numbers stack the same way throughout. The registry's template
 * fields are filled only once Build has run, so it must come before anything clones from them.
 */
using System.Numerics;
using BrickVolley.Engine;

namespace BrickVolley.Game.Scenes;

/// <summary>
/// The 28 pooled templates, built inactive under the board root so they live as long as the pools that clone
/// them. Each template is a scene object with its components, in the order of the registry's pool fields.
/// </summary>
public static partial class Templates
{
    /// <summary>Builds every template under <paramref name="holder"/> and hands them to the registry.</summary>
    public static void Build(Runtime rt, SceneObject holder, ObjectPoolerManager m, PhysicsMaterial ballMaterial)
    {
        // Setting none marks a plain brick: Brick reads it to choose the blue starting face and to
        // add a family mark. The empty Square outline asks for a box collider.
        m.squareTemplate = Brick(rt, holder, "square", s_brickFace, Square, b => { b.none = true; b.effectSquare = true; });
        m.ballTemplate = BallTemplate(rt, holder, ballMaterial);
        // Corners are relative to the brick's centre, in brick sizes, and run counter-clockwise in
        // all four triangles. The sprite and the outline are passed separately, so they must
        // describe the same corner or the ball would bounce off a shape that is not the one drawn.
        m.triangleBottomLeftTemplate = Brick(rt, holder, "triangleBottomLeft", Sprite.Of(SpriteShape.TriangleBottomLeft),
            [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(-0.5f, 0.5f)], b => { b.none = true; b.effectTgbl = true; });
        m.triagleBottomRightTemplate = Brick(rt, holder, "triangleBottomRight", Sprite.Of(SpriteShape.TriangleBottomRight),
            [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f)], b => { b.none = true; b.effectTgbr = true; });
        m.triagleTopLeftTemplate = Brick(rt, holder, "triangleTopLeft", Sprite.Of(SpriteShape.TriangleTopLeft),
            [new(-0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)], b => { b.none = true; b.effectTgtl = true; });
        m.triagleTopRightTemplate = Brick(rt, holder, "triangleTopRight", Sprite.Of(SpriteShape.TriangleTopRight),
            [new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)], b => { b.none = true; b.effectTgtr = true; });
        // Bomb bricks keep a fixed face so the player can tell them from plain ones, and show their blast's mark.
        m.squareHorizontalBomTemplate = Brick(rt, holder, "squareHorizontalBom", s_brickFace, Square, b => { b.horizontal = true; b.effectSquare = true; },
            GameSprites.LaserHorizontal);
        m.squareVerticalBomTemplate = Brick(rt, holder, "squareVerticalBom", s_brickFace, Square, b => { b.vertical = true; b.effectSquare = true; },
            GameSprites.LaserVertical);
        m.squareCrossBomTemplate = Brick(rt, holder, "squareCrossBom", s_brickFace, Square, b => { b.cross = true; b.effectSquare = true; },
            GameSprites.LaserHorizontal, GameSprites.LaserVertical);
        m.squareSquareBomTemplate = Brick(rt, holder, "squareSquareBom", s_brickFace, Square, b => { b.square = true; b.effectSquare = true; },
            s_bombRing);

        m.laserHorizontalTemplate = Laser(rt, holder, "laserHorizontal", l => l.horizontal = true, GameSprites.LaserHorizontal);
        m.laserVerticalTemplate = Laser(rt, holder, "laserVertical", l => l.vertical = true, GameSprites.LaserVertical);
        m.laserCrossTemplate = Laser(rt, holder, "laserCross", l => l.cross = true, GameSprites.LaserHorizontal, GameSprites.LaserVertical);
        m.plusBallTemplate = Pickup<ItemPlusBall>(rt, holder, "plusBall", Layers.Pickup, Design.Green, null, Sprite.Of(SpriteShape.Plus));
        // The arrow sits on a child object with its own InsideItemXoay, apart from the pickup's
        // ring and collider. No icons are passed, because the arrow takes their place at the same
        // draw order.
        m.xoayTemplate = Pickup<ItemXoay>(rt, holder, "xoay", Layers.Rotating, Design.Orange, static (rt, o) =>
        {
            var spin = rt.CreateObject("inside", o);
            spin.AddComponent<InsideItemXoay>();
            Face(spin, SpriteShape.Arrow, Color.White, new Vector2(0.36f)).OrderInLayer = MarkOrder;
        });

        m.effectBoomHorizontalTemplate = Blast(rt, holder, "effectBoomHorizontal", Design.RowBlastSize, GameSprites.LaserHorizontal, row: true);
        m.effectBoomVerticalTemplate = Blast(rt, holder, "effectBoomVertical", Design.ColumnBlastSize, GameSprites.LaserVertical, row: false);
        // An area of 2.6 reaches 1.3 from its centre. With a pitch of 1.1 and bricks 1 wide, a
        // neighbour's near edge is at 0.6 and the next brick's at 1.7, so only the adjacent cells
        // are touched.
        m.effectBoomSquareTemplate = Blast(rt, holder, "effectBoomSquare", Design.AreaBlastSize, null, row: false);
        m.effectLazerHorizontalTemplate = Beam(rt, holder, "effectLazerHorizontal", Design.RowBlastSize, row: true);
        m.effectLazerVerticalTemplate = Beam(rt, holder, "effectLazerVertical", Design.ColumnBlastSize, row: false);
        m.brokenTemplate = Broken(rt, holder);
        m.effectPlusBallTemplate = PlusBallBurst(rt, holder);
        m.effectStartTemplate = StartBurst(rt, holder);
        m.effectTouchSquareTemplate = FlashSquare(rt, holder);
        m.effectTouchTgblTemplate = FlashTriangle(rt, holder, "effectTouchTgbl", SpriteShape.TriangleBottomLeft);
        m.effectTouchTgbrTemplate = FlashTriangle(rt, holder, "effectTouchTgbr", SpriteShape.TriangleBottomRight);
        m.effectTouchTgtlTemplate = FlashTriangle(rt, holder, "effectTouchTgtl", SpriteShape.TriangleTopLeft);
        m.effectTouchTgtrTemplate = FlashTriangle(rt, holder, "effectTouchTgtr", SpriteShape.TriangleTopRight);
    }

    /// <summary>
    /// Empty on purpose: Brick takes a length of zero to mean a square, which selects the box
    /// collider, the shine and the larger number.
    /// </summary>
    static readonly Vector2[] Square = [];

    static SpriteRenderer Face(SceneObject o, SpriteShape shape, Color color, Vector2 size) => Face(o, Sprite.Of(shape), color, size);

    /// <summary>
    /// Puts the renderer on the object itself, where Child makes a new object for it. Layer and
    /// order are left for the caller to set.
    /// </summary>
    static SpriteRenderer Face(SceneObject o, Sprite sprite, Color color, Vector2 size)
    {
        var s = o.AddComponent<SpriteRenderer>();
        s.Sprite = sprite;
        s.Color = color;
        s.Size = size;
        return s;
    }

    /// <summary>
    /// An outline is either empty (square) or three corners. Any other length would get a polygon
    /// collider, but its number would not be moved to the centroid. Plain bricks pass no marks,
    /// which arrives here as an empty array.
    /// </summary>
    static SceneObject Brick(Runtime rt, SceneObject holder, string name, Sprite face, Vector2[] triangle, Action<Item> flags, params Sprite[] marks)
    {
        var o = rt.CreateObject(name, holder);
        o.Layer = Layers.Brick;
        o.Tag = Tags.BrickItem;
        var item = o.AddComponent<Item>();
        // Must run before the face and the family mark are made, since both depend on item.none.
        flags(item);
        item.red = Design.BrickRed;
        item.blue = Design.BrickBlue;
        item.green = Design.BrickGreen;
        item.purple = Design.BrickPurple;
        item.orange = Design.BrickOrange;
        item.pink = Design.BrickPink;
        item.lightYellow = Design.BrickLightYellow;
        item.yellow = Design.BrickYellow;
        if (triangle.Length == 0) o.AddComponent<BoxCollider>().Size = new Vector2(Design.BrickSize);
        else
        {
            var poly = o.AddComponent<PolygonCollider>();
            var pts = new Vector2[triangle.Length];
            for (int i = 0; i < pts.Length; i++) pts[i] = triangle[i] * Design.BrickSize;
            poly.Points = pts;
        }
        item.sprite = Face(o, face, item.none ? Design.Blue : Design.BombFace, new Vector2(Design.BrickSize));
        item.sprite.OrderInLayer = FaceOrder;
        var number = rt.CreateObject("number", o);
        // The number sits towards the right angle of a triangle, where the face is widest.
        if (triangle.Length == 3)
        {
            // The centroid: for the bottom-left triangle the corners add up to (-0.5, -0.5), so
            // the number sits at about (-0.17, -0.17).
            Vector2 c = (triangle[0] + triangle[1] + triangle[2]) / 3f;
            number.LocalPosition = c * Design.BrickSize;
        }
        item.text = number.AddComponent<Text3D>();
        item.text.Size = triangle.Length == 0 ? 0.44f : 0.32f;
        item.text.OrderInLayer = NumberOrder;
        item.text.Color = Color.White;
        BrickLooks(rt, o, face, square: triangle.Length == 0, marks);
        if (item.none)
        {
            // The colour family's mark: in the top-left corner of a square, under the number of a triangle.
            var at = triangle.Length == 0 ? new Vector2(-0.31f, 0.31f) : number.LocalPosition + new Vector2(0f, -0.24f);
            item.familyMark = Child(rt, o, "familyMark", Sprite.Of(SpriteShape.Circle), Color.White, new Vector2(triangle.Length == 0 ? 0.2f : 0.14f) * Design.BrickSize, at * Design.BrickSize, NumberOrder);
            // Starts switched off, so a copy shows no mark until other code turns it on through
            // item.familyMark.
            item.familyMark.SceneObject.SetActive(false);
        }
        // The number keeps its place over the face, whatever else shares the layer.
        var sort = number.AddComponent<SortLayer>();
        sort.nameSortLayer = "Default";
        // The same order as the text was given above; change the two together.
        sort.orderInLayer = NumberOrder;
        return o;
    }

    static SceneObject BallTemplate(Runtime rt, SceneObject holder, PhysicsMaterial material)
    {
        var o = rt.CreateObject("ball", holder);
        o.Layer = Layers.Ball;
        var body = o.AddComponent<Body>();
        body.Kind = BodyKind.Dynamic;
        body.Material = material;
        var circle = o.AddComponent<CircleCollider>();
        circle.Radius = Design.BallRadius;
        var ball = o.AddComponent<BallControll>();
        ball.rgb = body;
        ball.circleBox = circle;
        ball.force = Design.BallForce;
        // Design.BallColors is the very array BallSkins.Colors holds, so the template takes its
        // own copy and a change to its list cannot reach the shared one.
        ball.colorList = (Color[])Design.BallColors.Clone();
        ball.sprite = Face(o, SpriteShape.Ball, Color.White, new Vector2(2f * Design.BallRadius));
        ball.sprite.SortingLayer = SortingLayers.Ball;
        // The trail: dots under the ball, drawn as the chosen skin's look says (its colour, width and style).
        var trail = o.AddComponent<BallTrail>();
        trail.ball = ball.sprite;
        trail.dots = new SpriteRenderer?[Design.TrailDots];
        for (int i = 0; i < trail.dots.Length; i++)
        {
            var dot = Face(rt.CreateObject("trail", o), SpriteShape.Ball, Color.White, new Vector2(2f * Design.BallRadius));
            dot.SortingLayer = SortingLayers.Ball;
            // Orders run from -1 for the first dot to -6 for the sixth, so each dot is drawn over
            // the ones after it.
            dot.OrderInLayer = -1 - i;
            dot.Visible = false;
            trail.dots[i] = dot;
        }
        // Adds the skin's mark at order 1, above the dots. The diameter of 0.3 scales it: a mark
        // scale of 0.62 gives 0.186.
        BallSkins.DressBall(rt, o, 2f * Design.BallRadius);
        return o;
    }

    static SceneObject Laser(Runtime rt, SceneObject holder, string name, Action<ItemLaser> flags, params Sprite[] icons)
    {
        var o = Pickup<ItemLaser>(rt, holder, name, Layers.Pickup, Design.Pink, null, icons);
        // Never null here, because Pickup has just added the component. The flags are set before
        // FireRing receives the laser.
        var laser = o.GetComponent<ItemLaser>()!;
        flags(laser);
        FireRing(rt, o, laser);
        return o;
    }

    /// <summary>A pickup: a trigger circle drawn as a ring in its colour over a soft glow, with its inner part and its icons.</summary>
    static SceneObject Pickup<T>(Runtime rt, SceneObject holder, string name, int layer, Color color, Action<Runtime, SceneObject>? inner,
        params Sprite[] icons) where T : Behaviour, new()
    {
        var o = rt.CreateObject(name, holder);
        o.Layer = layer;
        o.AddComponent<T>();
        var c = o.AddComponent<CircleCollider>();
        // A radius of 0.3, while the ring is drawn 0.7 across, so the picture extends 0.05 past
        // the trigger all round.
        c.Radius = Design.PickupSize * 0.5f;
        c.IsTrigger = true;
        Face(o, s_pickupRing, color, new Vector2(Design.PickupSize + 0.1f)).OrderInLayer = FaceOrder;
        inner?.Invoke(rt, o);
        PickupLooks(rt, o, color, icons);
        return o;
    }
}
