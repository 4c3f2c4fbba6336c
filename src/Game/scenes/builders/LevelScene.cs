using System.Numerics;
using BrickVolley.Engine;

namespace BrickVolley.Game.Scenes;

/// <summary>
/// The level scene (number 1): camera, play area, board root with its pools, the controller with all its
/// references, the aiming controls and the panels. Every object of the scene is made here.
/// </summary>
public static partial class LevelScene
{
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
        ScreenFitting.Place(rt, camera);
        return camera;
    }

    public static void Build(Runtime rt)
    {
        PlayerOptions.EnsureLoaded(rt);
        SetLayers(rt.Physics);
        EnsureSound(rt);
        // Before the controller: the level start reads the remote bonus and weights.
        AdPlacements.Place(rt);
        // A game started straight in a level has not seen the menu, which would have placed them.
        RetentionServices.PlaceAtLevelStart(rt);

        MainCamera(rt);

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
        gc.layerWall = Layers.Mask(Layers.Aim);
        var checkBox = rt.CreateObject("boxCheckAll", gcObject);
        // Only its size is read; kept inactive so it never takes part in physics.
        checkBox.SetActive(false);
        var box = checkBox.AddComponent<BoxCollider>();
        box.Size = Design.CheckBoxSize;
        box.IsTrigger = true;
        gc.boxCheckAll = box;

        BuildWorldMarkers(rt, gc, registry);
        var failLine = BuildOutcome(rt, gc);
        BuildCanvas(rt, gc, failLine);
        BuildField(rt);
        BuildFeedback(rt, gc);
    }

    /// <summary>
    /// Who meets whom: balls hit the walls, the floor and the bricks and pass through pickups; every trigger meets
    /// only the layers it acts on.
    /// </summary>
    internal static void SetLayers(Physics physics)
    {
        int ball = Layers.Ball;
        physics.SetLayerCollision(ball, ball, false);
        physics.SetLayerCollision(ball, Layers.FailLine, false);
        physics.SetLayerCollision(ball, Layers.Danger, false);
        physics.SetLayerCollision(ball, Layers.Blast, false);
        physics.SetLayerCollision(ball, Layers.Removal, false);
        physics.SetLayerCollision(ball, Layers.Laser, false);
        physics.SetLayerCollision(ball, Layers.Destroyer, false);
        // The fail line and the danger band see bricks only.
        for (int layer = 0; layer < 32; layer++)
        {
            if (layer == Layers.Brick) continue;
            physics.SetLayerCollision(Layers.FailLine, layer, false);
            physics.SetLayerCollision(Layers.Danger, layer, false);
        }
        // Pickups are triggers among triggers: they meet the balls that use them and the removal boundary that
        // takes them off the board, and no beam, blast or other pickup.
        MeetOnly(physics, Layers.Pickup, Layers.Ball, Layers.Removal);
        MeetOnly(physics, Layers.Rotating, Layers.Ball, Layers.Removal);
        // Beams and blasts act on bricks alone; the removal boundary takes off bricks and pickups.
        MeetOnly(physics, Layers.Blast, Layers.Brick);
        MeetOnly(physics, Layers.Laser, Layers.Brick);
        MeetOnly(physics, Layers.Destroyer, Layers.Brick);
        MeetOnly(physics, Layers.Removal, Layers.Brick, Layers.Pickup, Layers.Rotating);
    }

    static void MeetOnly(Physics physics, int layer, params int[] others)
    {
        for (int other = 0; other < 32; other++) physics.SetLayerCollision(layer, other, others.Contains(other));
    }

    // Every scene places a player; the run's first one stays and this copy removes itself.
    static void EnsureSound(Runtime rt) => SoundPlayer.Place(rt);

    internal static ObjectPoolerManager BuildBoardRoot(Runtime rt, PhysicsMaterial ballMaterial)
    {
        // Entering the scene again: the first registry survived with its pools, and this one would discard itself.
        var root = rt.CreateObject("ObjectPooling");
        var templates = rt.CreateObject("templates", root);
        templates.SetActive(false);
        var m = root.AddComponent<ObjectPoolerManager>();
        Templates.Build(rt, templates, m, ballMaterial);
        return m;
    }

    static SceneObject Solid(Runtime rt, string name, Vector2 center, Vector2 size, string? tag = null)
    {
        var o = rt.CreateObject(name);
        o.Position = center;
        o.Layer = Layers.Aim;
        if (tag is not null) o.Tag = tag;
        o.AddComponent<BoxCollider>().Size = size;
        var s = o.AddComponent<SpriteRenderer>();
        s.Sprite = Sprite.Of(SpriteShape.Square);
        s.Color = Design.Wall;
        s.Size = size;
        return o;
    }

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

    internal static void BuildPlayArea(Runtime rt)
    {
        float t = Design.WallThickness;
        float height = Design.CeilingInnerY - Design.FloorTopY + 2f * t;
        float midY = (Design.CeilingInnerY + Design.FloorTopY) * 0.5f;
        Solid(rt, "wallLeft", new(-Design.WallInnerX - t * 0.5f, midY), new(t, height));
        Solid(rt, "wallRight", new(Design.WallInnerX + t * 0.5f, midY), new(t, height));
        Solid(rt, "ceiling", new(0f, Design.CeilingInnerY + t * 0.5f), new(2f * Design.WallInnerX + 2f * t, t));
        Solid(rt, "floor", new(0f, Design.FloorTopY - t * 0.5f), new(2f * Design.WallInnerX + 2f * t, t), tag: Tags.Bottom);
        Zone(rt, "removalBelow", Layers.Removal, Design.RemovalBelowCenter, Design.RemovalBelowSize);
        Zone(rt, "removalAbove", Layers.Removal, Design.RemovalAboveCenter, Design.RemovalAboveSize);
        ScreenFitting.AboveCeiling(rt);
    }

    static SceneObject WorldSprite(Runtime rt, string name, SpriteShape shape, Color color, float size, int sortingLayer)
    {
        var o = rt.CreateObject(name);
        var s = o.AddComponent<SpriteRenderer>();
        s.Sprite = Sprite.Of(shape);
        s.Color = color;
        s.Size = new Vector2(size);
        s.SortingLayer = sortingLayer;
        return o;
    }

    /// <summary>The ball count under a ball image ("x" and the number).</summary>
    static Text3D BallCount(Runtime rt, string name, SceneObject image)
    {
        var o = rt.CreateObject(name, image);
        o.LocalPosition = new Vector2(0f, -0.4f);
        var t = o.AddComponent<Text3D>();
        t.Text = "x";
        t.Size = 0.34f;
        t.SortingLayer = SortingLayers.Ball;
        return t;
    }

    /// <summary>A segment of the aim line: dashed, round dashes, over the board.</summary>
    static LineRenderer AimLine(Runtime rt, string name, Color color)
    {
        var line = rt.CreateObject(name).AddComponent<LineRenderer>();
        line.Enabled = false;
        line.Width = 0.15f;
        line.DashLength = 0.15f;
        line.GapLength = 0.2f;
        line.RoundDashes = true;
        line.SortingLayer = SortingLayers.Effect;
        line.Color = color;
        return line;
    }

    static void BuildWorldMarkers(Runtime rt, GameControll gc, ObjectPoolerManager registry)
    {
        // The aim ghost: where the first ball will hit.
        gc.ballDim = WorldSprite(rt, "ballDim", SpriteShape.Ball, new Color(1f, 1f, 1f, 0.45f), 2f * Design.BallRadius, SortingLayers.Effect);
        gc.ballDim.SetActive(false);

        gc.lineRenderer1 = AimLine(rt, "aimLine1", new Color(1f, 1f, 1f, 0.9f));
        gc.lineRenderer2 = AimLine(rt, "aimLine2", new Color(1f, 1f, 1f, 0.55f));

        var start = WorldSprite(rt, "ballImageStart", SpriteShape.Ball, Color.White, 2f * Design.BallRadius, SortingLayers.Ball);
        start.Position = new Vector2(0f, Design.BallYStart);
        gc.ballImageStart = start;
        gc.txtSllBallStart = BallCount(rt, "txtSllBallStart", start);
        var end = WorldSprite(rt, "ballImageEnd", SpriteShape.Ball, Color.White, 2f * Design.BallRadius, SortingLayers.Ball);
        end.Position = new Vector2(0f, Design.BallYStart);
        gc.ballImageEnd = end;
        gc.txtSllBallEnd = BallCount(rt, "txtSllBallEnd", end);
        end.SetActive(false);
        foreach (var image in new[] { start, end })
        {
            var b = image.AddComponent<Ball>();
            b.sprite = image.GetComponent<SpriteRenderer>();
            b.ballControll = registry.ballTemplate?.GetComponent<BallControll>();
            BallSkins.DressBall(rt, image, 2f * Design.BallRadius);
        }

        var x2 = rt.CreateObject("x2");
        x2.Position = new Vector2(0f, -4.6f);
        var x2Text = x2.AddComponent<Text3D>();
        // Reads as the balls' speed, not as a count (the boosters' badges count with "2x").
        x2Text.Text = "Speed \u00d72";
        x2Text.Size = 0.6f;
        x2Text.Color = Style.Gold;
        x2Text.SortingLayer = SortingLayers.Effect;
        // Nothing else hides the speed-up indicator, so it shows for a moment at each speed-up and then goes.
        var x2Off = x2.AddComponent<OffSceneObject>();
        x2Off.offTime = true;
        x2Off.timeOff = Design.SpeedUpIndicatorSeconds;
        x2.SetActive(false);
        gc.x2 = x2;
    }

    static CheckGameEndFail BuildOutcome(Runtime rt, GameControll gc)
    {
        var band = Zone(rt, "dangerZone", Layers.Danger, Design.DangerCenter, Design.DangerSize);
        var warning = rt.CreateObject("dangreous", band);
        // The warning marks the columns in danger, under their bricks; it has no look of its own.
        var marks = warning.AddComponent<DangerMarks>();
        marks.bandCenter = Design.DangerCenter;
        marks.bandSize = Design.DangerSize;
        marks.markY = Design.DangerMarkY;
        marks.column0X = Design.Xstart;
        marks.columnPitch = Design.ColumnPitch;
        for (int c = 0; c < Grid.Columns; c++)
        {
            var mark = rt.CreateObject("dangerMark", warning);
            var glow = mark.AddComponent<SpriteRenderer>();
            glow.Sprite = Sprite.Of(SpriteShape.Square);
            glow.Color = Style.DangerMark.WithAlpha(0.22f);
            glow.Size = Design.DangerGlowSize;
            glow.SortingLayer = SortingLayers.Board;
            var dot = WorldSprite(rt, "dot", SpriteShape.Ball, Style.DangerMark, Design.DangerMarkSize, SortingLayers.Effect);
            dot.SetParent(mark, false);
            dot.LocalPosition = Vector2.Zero;
            marks.dots[c] = dot.GetComponent<SpriteRenderer>();
            var bang = rt.CreateObject("text", mark).AddComponent<Text3D>();
            bang.Text = "!";
            bang.Size = Design.DangerMarkSize;
            bang.SortingLayer = SortingLayers.Effect;
            bang.OrderInLayer = 1;
            mark.SetActive(false);
            marks.marks[c] = mark;
        }
        warning.SetActive(false);
        band.AddComponent<Dangreous>().showAnim = warning;
        gc.dangreous = warning;

        var line = WorldSprite(rt, "failLineLook", SpriteShape.Square, Color.White, 1f, SortingLayers.Board);
        var bar = line.GetComponent<SpriteRenderer>()!;
        bar.Size = new Vector2(2f * Design.WallInnerX, Design.FailLineDrawHeight);
        line.Position = new Vector2(0f, Design.FailLineDrawY);
        var look = line.AddComponent<FailLineLook>();
        look.bar = bar;
        look.lineY = Design.FailLineDrawY;
        look.watchCenter = new Vector2(0f, Design.FailLineDrawY + 1.8f);
        look.watchSize = new Vector2(2f * Design.WallInnerX - 0.2f, 3.4f);
        look.teeth = new SpriteRenderer?[Grid.Columns];
        for (int c = 0; c < Grid.Columns; c++)
        {
            var tooth = WorldSprite(rt, "failLineMark", SpriteShape.Square, Color.White, 0.16f, SortingLayers.Board);
            tooth.SetParent(line, false);
            tooth.Position = new Vector2(Design.Xstart - c * Design.ColumnPitch, Design.FailLineDrawY);
            tooth.LocalRotation = 45f;
            tooth.SetActive(false);
            look.teeth[c] = tooth.GetComponent<SpriteRenderer>();
        }

        var fail = Zone(rt, "failLine", Layers.FailLine, Design.FailLineCenter, Design.FailLineSize);
        var check = fail.AddComponent<CheckGameEndFail>();
        // The fail line hides the band itself, so it stops sensing (and warning) until the continue shows it again.
        check.dangreous = band;
        return check;
    }

    static void BuildCanvas(Runtime rt, GameControll gc, CheckGameEndFail failLine)
    {
        var canvas = rt.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();

        var aim = Widgets.Widget<EventArea>(rt, "aimArea", canvas, Design.AimAreaRect);
        aim.onPointerDown.Add(_ => gc.PointerDown());
        aim.onDrag.Add(_ => gc.PointerDrag());
        aim.onPointerUp.Add(_ => gc.PointerUp());
        aim.onPointerExit.Add(_ => gc.PointerExit());

        BuildTopBar(rt, gc, canvas);

        var pause = Widgets.IconButton(rt, "buttonPause", canvas, Design.PauseRect, Style.Secondary, SpriteShape.Pause);
        pause.onClick.Add(gc.ButtonPause);
        pause.HoverLabel = "Pause";

        var shoot = rt.CreateObject("groupShootBall", canvas);
        gc.groupShootBall = shoot;
        var slider = Widgets.Widget<Slider>(rt, "sliderAim", shoot, Design.SliderRect);
        slider.Value = 0.5f;
        slider.HandleSize = new Vector2(80f, 80f);
        slider.TrackThickness = 0.24f;
        slider.TrackColor = new Color(1f, 1f, 1f, 0.14f);
        slider.FillColor = Color.FromHex("#5B7CFF");
        slider.HandleColor = Color.White;
        slider.onValueChanged.Add(_ => gc.ShootBallBySlider());
        slider.onPointerDown.Add(gc.OnPointerDown);
        slider.onPointerUp.Add(gc.OnPointerUp);
        gc.slider = slider;
        var keys = rt.CreateObject("KeyboardAim").AddComponent<KeyboardAim>();
        keys.gameControll = gc;
        keys.slider = slider;
        slider.HoverLabel = "Slide to aim, release to shoot";
        BuildBoosters(rt, gc, shoot, keys);
        gc.DestroyerLayer = Hidden(rt, "DestroyerLayer", canvas);
        gc.DestroyerButtons = Hidden(rt, "DestroyerButtons", canvas);
        BuildDestroyer(rt, gc);
        BuildReplayBar(rt, gc, canvas);

        var comeBack = rt.CreateObject("groupBallComeBack", canvas);
        var recall = Widgets.IconButton(rt, "buttonBallComeBack", comeBack, Design.RecallRect, Style.Secondary, SpriteShape.Arrow);
        // The arrow points down: every ball comes back.
        recall.SceneObject.FindChild("icon")!.Rotation = -90f;
        recall.onClick.Add(gc.ButtonBallComeBack);
        recall.HoverLabel = "Call the balls back";
        keys.recall = recall;
        comeBack.SetActive(false);
        gc.groupBallComeBack = comeBack;

        // Between the bottom row and the launch ball, where no brick stands while a level is played.
        var tutorial = Widgets.Centered<Label>(rt, "tutorial", canvas, Design.TutorialCenter, Design.TutorialSize);
        Style.Text(tutorial, 40f, Style.Gold);
        var hint = tutorial.SceneObject.AddComponent<HintText>();
        hint.label = tutorial;
        hint.keys = b => "Drag or slide the bar to aim, release to shoot\nKeys: " + HintText.Name(b, Key.Left) + " "
            + HintText.Name(b, Key.Right) + " aim, " + HintText.Name(b, Key.Space) + " shoots";
        hint.pad = "Lean the left stick to aim, the d-pad turns it a step\nA shoots, X / Y / RB boosters, Start pauses";
        tutorial.SceneObject.SetActive(false);
        gc.tutorial = tutorial.SceneObject;

        gc.panelPause = Panel(rt, "panelPause", canvas);
        gc.panelEndgame = Panel(rt, "panelEndgame", canvas);
        gc.panelEndgame.AddComponent<ControlEndgame>();
        gc.endPanelDiamondText = Widgets.Widget<Label>(rt, "txtReward", gc.panelEndgame, Design.EndRewardRect);
        gc.panelContinue = Panel(rt, "panelContinue", canvas);
        failLine.panelContinue = gc.panelContinue;
        failLine.panelEndgame = gc.panelEndgame;
        LevelSceneOutcome.Build(rt, gc, failLine);
        BuildSideAreas(rt, canvas);
    }

    static SceneObject Hidden(Runtime rt, string name, SceneObject parent)
    {
        var o = rt.CreateObject(name, parent);
        o.SetActive(false);
        return o;
    }

    static SceneObject Panel(Runtime rt, string name, SceneObject canvas)
    {
        var p = Widgets.Widget<Panel>(rt, name, canvas, Design.FullScreen);
        p.SceneObject.SetActive(false);
        return p.SceneObject;
    }
}
