/*
 * Builds the level scene in one pass, with GameControll as the hub that receives references to
 * nearly everything made. Build first sets the collision rules, then makes the camera, the
 * template registry and the walls, and only then the controller, because the world markers need
 * both the controller and the registry's ball template. BuildOutcome returns the fail-line checker
 * before any panel exists; BuildCanvas later gives it the panels and hands over to
 * LevelSceneOutcome for their contents. The static helpers each make one kind of object and keep
 * no state, so the order of the calls is what matters.
 */
using System.Numerics;
using BrickVolley.Engine;

namespace BrickVolley.Game.Scenes;

/// <summary>
/// The level scene (number 1): camera, play area, board root with its pools, the controller with all its
/// references, the aiming controls and the panels. Every object of the scene is made here.
/// </summary>
public static partial class LevelScene
{
    /// <summary>
    /// MenuScene's play button loads the level by this number, so it has to stay different from
    /// MenuScene.Number.
    /// </summary>
    public const int Number = 1;

    /// <summary>
    /// The scenes' camera: the designed view of the 9:16 play area over the game's background; its aspect is the
    /// screen's, and a taller screen widens it (<see cref="ScreenFitting"/>).
    /// </summary>
    public static Camera MainCamera(Runtime rt)
    {
        var camera = rt.CreateObject("Main Camera").AddComponent<Camera>();
        camera.OrthographicSize = Design.CameraHalfHeight;
        camera.Background = Style.BackgroundTop;
        camera.BackgroundBottom = Style.BackgroundBottom;
        // Comes after the size and background are set, so the fitting step receives a camera that
        // already has its designed view.
        ScreenFitting.Place(rt, camera);
        return camera;
    }

    public static void Build(Runtime rt)
    {
        // The collision rules go in before this scene's colliders are made, so none of them meets
        // another under the default rules.
        SetLayers(rt.Physics);
        EnsureSound(rt);

        MainCamera(rt);

        // The same material goes to the template builder and to the controller, which keeps the
        // two in agreement about it.
        var ballMaterial = new PhysicsMaterial(1f);
        var registry = BuildBoardRoot(rt, ballMaterial);
        BuildPlayArea(rt);

        var gcObject = rt.CreateObject("GameControll");
        var gc = gcObject.AddComponent<GameControll>();
        gc.Xstart = Design.Xstart;
        gc.Xspace = Design.Xspace;
        gc.Ystart = Design.Ystart;
        gc.Yspace = Design.Yspace;
        gc.BallYStart = Design.BallYStart;
        gc.phyMaterial = ballMaterial;
        // This is a bit mask, not a layer number: layer 3, for example, would give 8. Solid puts
        // the walls, ceiling and floor on LayerAim, so the mask selects exactly that layer.
        gc.layerWall = 1 << Design.LayerAim;
        var checkBox = rt.CreateObject("boxCheckAll", gcObject);
        // Only its size is read; kept inactive so it never takes part in physics.
        checkBox.SetActive(false);
        var box = checkBox.AddComponent<BoxCollider>();
        box.Size = Design.CheckBoxSize;
        box.IsTrigger = true;
        gc.boxCheckAll = box;

        BuildWorldMarkers(rt, gc, registry);
        // Has to precede BuildCanvas, which takes the returned checker and gives it the continue
        // and level-end panels.
        var failLine = BuildOutcome(rt, gc);
        BuildCanvas(rt, gc, failLine);
        Dress(rt, gc);
        BuildExtras(rt, gc);
    }

    /// <summary>Balls hit the walls, the floor and the bricks, pass through pickups, and meet nothing else.</summary>
    static void SetLayers(Physics physics)
    {
        // Only the pairs that must not meet are switched off. Balls still hit walls and bricks
        // because those pairs are left as they were, so a new layer meets balls until it is listed
        // here.
        int ball = Design.LayerBall;
        physics.SetLayerCollision(ball, ball, false);
        physics.SetLayerCollision(ball, Design.LayerFailLine, false);
        physics.SetLayerCollision(ball, Design.LayerDanger, false);
        physics.SetLayerCollision(ball, Design.LayerBlast, false);
        physics.SetLayerCollision(ball, Design.LayerRemoval, false);
        physics.SetLayerCollision(ball, Design.LayerLaser, false);
        physics.SetLayerCollision(ball, Design.LayerDestroyer, false);
        // The fail line and the danger band see bricks only.
        for (int layer = 0; layer < 32; layer++)
        {
            if (layer == Design.LayerBrick) continue;
            physics.SetLayerCollision(Design.LayerFailLine, layer, false);
            physics.SetLayerCollision(Design.LayerDanger, layer, false);
        }
        // Pickups and rotating items share the board with bricks and must not react to them.
        physics.SetLayerCollision(Design.LayerPickup, Design.LayerBrick, false);
        physics.SetLayerCollision(Design.LayerRotating, Design.LayerBrick, false);
    }

    // Every scene places a player; the run's first one stays and this copy removes itself.
    static void EnsureSound(Runtime rt) => SoundPlayer.Place(rt);

    static ObjectPoolerManager BuildBoardRoot(Runtime rt, PhysicsMaterial ballMaterial)
    {
        // Entering the scene again: the first registry survived with its pools, and this one would discard itself.
        var root = rt.CreateObject("ObjectPooling");
        var templates = rt.CreateObject("templates", root);
        // The parent is made inactive before it is filled, so the templates below it are not live
        // objects in the scene while they are built or afterwards.
        templates.SetActive(false);
        var m = root.AddComponent<ObjectPoolerManager>();
        Templates.Build(rt, templates, m, ballMaterial);
        // Returned with its templates filled in, since BuildWorldMarkers reads ballTemplate from
        // it.
        return m;
    }

    /// <summary>
    /// Collider and sprite get the same size and centre, so what is seen is what the ball hits.
    /// WallControl is given the renderer to work on.
    /// </summary>
    static SceneObject Solid(Runtime rt, string name, Vector2 center, Vector2 size, string tag = "Untagged")
    {
        var o = rt.CreateObject(name);
        o.Position = center;
        o.Layer = Design.LayerAim;
        o.Tag = tag;
        o.AddComponent<BoxCollider>().Size = size;
        var s = o.AddComponent<SpriteRenderer>();
        s.Sprite = Sprite.Of(SpriteShape.Square);
        s.Color = Design.Wall;
        s.Size = size;
        o.AddComponent<WallControl>().anim = s;
        return o;
    }

    /// <summary>
    /// An area without a renderer that detects but does not block. Its layer, together with the
    /// rules in SetLayers, decides what it notices.
    /// </summary>
    static SceneObject Zone(Runtime rt, string name, int layer, Vector2 center, Vector2 size, SceneObject? parent = null)
    {
        var o = rt.CreateObject(name, parent);
        o.Position = center;
        o.Layer = layer;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return o;
    }

    static void BuildPlayArea(Runtime rt)
    {
        float t = Design.WallThickness;
        // Walls are pushed out by half their thickness so that their inner faces lie exactly on
        // the play area's edge. The extra 2 * t closes the corners: with t = 1, ceiling at 5 and
        // floor at -5, the height is 12 and a wall spans -6 to 6, matching the outer faces of
        // ceiling and floor.
        float height = Design.CeilingInnerY - Design.FloorTopY + 2f * t;
        float midY = (Design.CeilingInnerY + Design.FloorTopY) * 0.5f;
        Solid(rt, "wallLeft", new(-Design.WallInnerX - t * 0.5f, midY), new(t, height));
        Solid(rt, "wallRight", new(Design.WallInnerX + t * 0.5f, midY), new(t, height));
        Solid(rt, "ceiling", new(0f, Design.CeilingInnerY + t * 0.5f), new(2f * Design.WallInnerX + 2f * t, t));
        // The one solid with a tag of its own; it lets ball code tell the floor from the walls and
        // the ceiling.
        Solid(rt, "floor", new(0f, Design.FloorTopY - t * 0.5f), new(2f * Design.WallInnerX + 2f * t, t), tag: BallControll.TagBottom);
        Zone(rt, "removalBelow", Design.LayerRemoval, Design.RemovalBelowCenter, Design.RemovalBelowSize);
        Zone(rt, "removalAbove", Design.LayerRemoval, Design.RemovalAboveCenter, Design.RemovalAboveSize);
    }

    /// <summary>
    /// The size is a full width, not a radius, which is why callers pass twice the ball radius.
    /// </summary>
    static SceneObject WorldSprite(Runtime rt, string name, SpriteShape shape, Color color, float size, SceneObject? parent = null)
    {
        var o = rt.CreateObject(name, parent);
        var s = o.AddComponent<SpriteRenderer>();
        s.Sprite = Sprite.Of(shape);
        s.Color = color;
        s.Size = new Vector2(size);
        return o;
    }

    static Text3D WorldText(Runtime rt, string name, SceneObject parent, Vector2 local, string text)
    {
        var o = rt.CreateObject(name, parent);
        // Placed relative to the parent, so a count under a ball image moves and hides with that
        // image.
        o.LocalPosition = local;
        var t = o.AddComponent<Text3D>();
        t.Text = text;
        return t;
    }

    static void BuildWorldMarkers(Runtime rt, GameControll gc, ObjectPoolerManager registry)
    {
        gc.ballDim = WorldSprite(rt, "ballDim", SpriteShape.Circle, new Color(1f, 1f, 1f, 0.5f), 2f * Design.BallRadius);
        gc.ballDim.SetActive(false);

        var line1 = rt.CreateObject("aimLine1").AddComponent<LineRenderer>();
        var line2 = rt.CreateObject("aimLine2").AddComponent<LineRenderer>();
        // Only the renderers are switched off; the objects stay active, so enabling the component
        // is enough to show a line.
        line1.Enabled = false;
        line2.Enabled = false;
        gc.lineRenderer1 = line1;
        gc.lineRenderer2 = line2;

        var start = WorldSprite(rt, "ballImageStart", SpriteShape.Circle, Color.White, 2f * Design.BallRadius);
        start.Position = new Vector2(0f, Design.BallYStart);
        gc.ballImageStart = start;
        gc.txtSllBallStart = WorldText(rt, "txtSllBallStart", start, new Vector2(0f, -0.35f), "x");
        var end = WorldSprite(rt, "ballImageEnd", SpriteShape.Circle, Color.White, 2f * Design.BallRadius);
        end.Position = new Vector2(0f, Design.BallYStart);
        gc.ballImageEnd = end;
        gc.txtSllBallEnd = WorldText(rt, "txtSllBallEnd", end, new Vector2(0f, -0.35f), "x");
        end.SetActive(false);
        // Both images carry the Ball component with their own renderer and the template's
        // BallControll. That reference is null when the registry has no ball template, so this
        // step depends on BuildBoardRoot having run.
        foreach (var image in new[] { start, end })
        {
            var b = image.AddComponent<Ball>();
            b.sprite = image.GetComponent<SpriteRenderer>();
            b.ballControll = registry.ballTemplate?.GetComponent<BallControll>();
        }

        var x2 = rt.CreateObject("x2");
        x2.Position = new Vector2(0f, -4.6f);
        x2.AddComponent<Text3D>().Text = "x2";
        // Nothing else hides the speed-up indicator, so it shows for a moment at each speed-up and then goes.
        var x2Off = x2.AddComponent<OffSceneObject>();
        x2Off.offTime = true;
        x2Off.timeOff = Design.SpeedUpIndicatorSeconds;
        x2.SetActive(false);
        gc.x2 = x2;
    }

    static CheckGameEndFail BuildOutcome(Runtime rt, GameControll gc)
    {
        var band = Zone(rt, "dangerZone", Design.LayerDanger, Design.DangerCenter, Design.DangerSize);
        var warning = rt.CreateObject("dangreous", band);
        warning.AddComponent<Text3D>().Text = "!";
        // Only the mark is hidden, not the zone around it, so the zone goes on detecting bricks.
        // The zone, the controller and the fail-line checker all hold this same object, and a
        // change by one is seen by the others.
        warning.SetActive(false);
        band.AddComponent<Dangreous>().showAnim = warning;
        gc.dangreous = warning;

        var fail = Zone(rt, "failLine", Design.LayerFailLine, Design.FailLineCenter, Design.FailLineSize);
        var check = fail.AddComponent<CheckGameEndFail>();
        check.dangreous = warning;
        return check;
    }

    /// <summary>A widget on a canvas rectangle (left, top, width, height); later siblings draw and take the pointer above earlier ones.</summary>
    internal static T Widget<T>(Runtime rt, string name, SceneObject parent, Vector4 rect) where T : Widget, new()
    {
        var o = rt.CreateObject(name, parent);
        var w = o.AddComponent<T>();
        // With a zero pivot the position is the widget's top-left corner: (420, 240, 70, 70)
        // covers x 420 to 490 and y 240 to 310.
        w.Pivot = Vector2.Zero;
        w.Size = new Vector2(rect.Z, rect.W);
        // Sets Position, not LocalPosition, so a rectangle is given in canvas coordinates even
        // when the parent is itself a placed widget.
        o.Position = new Vector2(rect.X, rect.Y);
        return w;
    }

    internal static Button ButtonWithText(Runtime rt, string name, SceneObject parent, Vector4 rect, string text)
    {
        var b = Widget<Button>(rt, name, parent, rect);
        // The label repeats the button's rectangle because both are canvas positions. It must
        // remain child 0, where other code looks for it.
        var label = Widget<Label>(rt, "text", b.SceneObject, rect);
        label.Text = text;
        return b;
    }

    static void BuildCanvas(Runtime rt, GameControll gc, CheckGameEndFail failLine)
    {
        var canvas = rt.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();

        // Made first so that it lies below everything else on the canvas; a press on a button or
        // an open panel then reaches that and does not start aiming.
        var aim = Widget<EventArea>(rt, "aimArea", canvas, Design.AimAreaRect);
        aim.onPointerDown.Add(_ => gc.PointerDown());
        aim.onDrag.Add(_ => gc.PointerDrag());
        aim.onPointerUp.Add(_ => gc.PointerUp());
        aim.onPointerExit.Add(_ => gc.PointerExit());

        gc.txtStage = Widget<Label>(rt, "txtStage", canvas, Design.StageRect);
        gc.txtStage.Text = "Stage - ";
        gc.txtScore = Widget<Label>(rt, "txtScore", canvas, Design.ScoreRect);
        gc.imgRunStar = Widget<Image>(rt, "imgRunStar", canvas, Design.StarBarRect);
        gc.imgRunStar.FillAmount = 0f;
        gc.effectStar1 = Star(rt, canvas, 0);
        gc.effectStar2 = Star(rt, canvas, 1);
        gc.effectStar3 = Star(rt, canvas, 2);
        gc.diamondsTexts.Add(Widget<Label>(rt, "txtDiamonds", canvas, Design.DiamondRect));

        var pause = ButtonWithText(rt, "buttonPause", canvas, Design.PauseRect, "II");
        pause.onClick.Add(gc.ButtonPause);

        // A plain parent without a rectangle, so the shooting controls can be shown or hidden
        // together. groupBallComeBack does the same for the recall button and starts hidden.
        var shoot = rt.CreateObject("groupShootBall", canvas);
        gc.groupShootBall = shoot;
        var slider = Widget<Slider>(rt, "sliderAim", shoot, Design.SliderRect);
        // Set before the listener is added, so this starting value cannot be taken for a move by
        // the player.
        slider.Value = 0.5f;
        slider.onValueChanged.Add(_ => gc.ShootBallBySlider());
        slider.onPointerDown.Add(gc.OnPointerDown);
        slider.onPointerUp.Add(gc.OnPointerUp);
        gc.slider = slider;
        var keys = rt.CreateObject("KeyboardAim").AddComponent<KeyboardAim>();
        keys.gameControll = gc;
        keys.slider = slider;
        BuildBoosters(rt, gc, shoot);
        // Both holders must be on gc before BuildDestroyer runs, as gc is the only way it receives
        // them.
        gc.DestroyerLayer = Hidden(rt, "DestroyerLayer", canvas);
        gc.DestroyerButtons = Hidden(rt, "DestroyerButtons", canvas);
        BuildDestroyer(rt, gc);

        var comeBack = rt.CreateObject("groupBallComeBack", canvas);
        var recall = ButtonWithText(rt, "buttonBallComeBack", comeBack, Design.RecallRect, "↓");
        recall.onClick.Add(gc.ButtonBallComeBack);
        comeBack.SetActive(false);
        gc.groupBallComeBack = comeBack;

        var tutorial = Widget<Label>(rt, "tutorial", canvas, new Vector4(190f, 1000f, 700f, 100f));
        tutorial.Text = "Drag to aim, release to shoot";
        tutorial.SceneObject.SetActive(false);
        gc.tutorial = tutorial.SceneObject;

        // The panels follow the play controls in sibling order, so an open one covers them. Of the
        // three, the continue panel lies on top.
        gc.panelPause = Panel(rt, "panelPause", canvas);
        gc.panelEndgame = Panel(rt, "panelEndgame", canvas);
        gc.panelEndgame.AddComponent<ControlEndgame>();
        gc.endPanelDiamondText = Widget<Label>(rt, "txtReward", gc.panelEndgame, new Vector4(340f, 900f, 400f, 80f));
        gc.panelContinue = Panel(rt, "panelContinue", canvas);
        failLine.panelContinue = gc.panelContinue;
        failLine.panelEndgame = gc.panelEndgame;
        // Last because it reads the panels and the score bar from gc.
        LevelSceneOutcome.Build(rt, gc, failLine);
    }

    static SceneObject Hidden(Runtime rt, string name, SceneObject parent)
    {
        var o = rt.CreateObject(name, parent);
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// Index 0, 1 and 2 give left edges 420, 510 and 600, and the names effectStar1 to effectStar3.
    /// </summary>
    static EffectStar Star(Runtime rt, SceneObject canvas, int index)
    {
        var img = Widget<Image>(rt, $"effectStar{index + 1}", canvas, new Vector4(420f + index * 90f, 240f, 70f, 70f));
        var star = img.SceneObject.AddComponent<EffectStar>();
        star.img = img;
        return star;
    }

    /// <summary>
    /// Covers the whole screen and starts hidden; contents are added while it is inactive.
    /// </summary>
    static SceneObject Panel(Runtime rt, string name, SceneObject canvas)
    {
        var p = Widget<Panel>(rt, name, canvas, Design.FullScreen);
        p.SceneObject.SetActive(false);
        return p.SceneObject;
    }
}
