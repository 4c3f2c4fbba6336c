using System.Numerics;
using BrickVolley.Engine;

namespace BrickVolley.Game.Scenes;

// How the level scene looks: the background and the field, the aim line and the launch ball, and the HUD (top
// bar with stage, score, star bar and diamonds; pause and recall buttons; the aim slider). The objects and their
// wiring are made by the builders; this only dresses them and adds what is drawn behind them.
public static partial class LevelScene
{
    /// <summary>Where the three stars sit along the star bar: at the scores that light them (10, 70 % and all of the three-star score).</summary>
    static readonly float[] s_starAt = [0.05f, 0.7f, 1f];

    static void Dress(Runtime rt, GameControll gc)
    {
        DressWorld(rt, gc);
        var canvas = rt.Find("Canvas");
        if (canvas is not null) DressHud(rt, gc, canvas);
    }

    static void DressWorld(Runtime rt, GameControll gc)
    {
        // The field between the walls, a shade off the background so the play area reads.
        var field = rt.CreateObject("field");
        field.Position = new Vector2(0f, (Design.CeilingInnerY + Design.FloorTopY) * 0.5f);
        var f = field.AddComponent<SpriteRenderer>();
        f.Sprite = Sprite.Of(SpriteShape.Square);
        f.Color = Style.Field;
        f.Size = new Vector2(2f * Design.WallInnerX, Design.CeilingInnerY - Design.FloorTopY);
        f.SortingLayer = SortingLayers.Background;

        foreach (var line in new[] { gc.lineRenderer1, gc.lineRenderer2 })
        {
            if (line is null) continue;
            line.Width = 0.15f;
            line.DashLength = 0.15f;
            line.GapLength = 0.2f;
            line.RoundDashes = true;
            line.SortingLayer = SortingLayers.Effect;
        }
        if (gc.lineRenderer1 is not null) gc.lineRenderer1.Color = new Color(1f, 1f, 1f, 0.9f);
        if (gc.lineRenderer2 is not null) gc.lineRenderer2.Color = new Color(1f, 1f, 1f, 0.55f);
        if (gc.ballDim?.GetComponent<SpriteRenderer>() is { } ghost)
        {
            ghost.Sprite = Sprite.Of(SpriteShape.Ball);
            ghost.Color = new Color(1f, 1f, 1f, 0.45f);
            ghost.SortingLayer = SortingLayers.Effect;
        }
        foreach (var image in new[] { gc.ballImageStart, gc.ballImageEnd })
        {
            if (image?.GetComponent<SpriteRenderer>() is not { } s) continue;
            s.Sprite = Sprite.Of(SpriteShape.Ball);
            s.SortingLayer = SortingLayers.Ball;
            BallSkins.DressBall(rt, image, 2f * Design.BallRadius);
        }
        foreach (var text in new[] { gc.txtSllBallStart, gc.txtSllBallEnd })
        {
            if (text is null) continue;
            text.Size = 0.34f;
            text.SortingLayer = SortingLayers.Ball;
            text.SceneObject.LocalPosition = new Vector2(0f, -0.4f);
        }
        if (gc.x2?.GetComponent<Text3D>() is { } x2)
        {
            x2.Size = 0.9f;
            x2.Color = Style.Gold;
            x2.SortingLayer = SortingLayers.Effect;
        }
    }

    static void DressHud(Runtime rt, GameControll gc, SceneObject canvas)
    {
        // The top bar covers the ceiling and lets presses through to the aiming area below it.
        var bar = rt.CreateObject("topBar", canvas);
        bar.SetSiblingIndex(1);
        var barPanel = bar.AddComponent<Panel>();
        var r = Design.TopBarRect;
        barPanel.Place(new Vector2(r.X + r.Z * 0.5f, r.Y + r.W * 0.5f), new Vector2(r.Z, r.W));
        barPanel.Color = Style.BarTop;
        barPanel.BottomColor = Style.BarBottom;
        barPanel.ShadowColor = Style.Shadow;
        barPanel.BlocksPointer = false;

        if (gc.txtStage is { } stage)
        {
            Fit(stage, Design.StageRect);
            Style.Text(stage, 40f, Style.TextSoft);
        }
        if (gc.txtScore is { } score)
        {
            Fit(score, Design.ScoreRect);
            Style.Text(score, 92f);
        }

        if (gc.imgRunStar is { } run)
        {
            var (center, size) = (Mid(Design.StarBarRect), new Vector2(Design.StarBarRect.Z, Design.StarBarRect.W));
            var back = rt.CreateObject("starBarBack", canvas);
            back.SetSiblingIndex(run.SceneObject.SiblingIndex);
            var backImage = back.AddComponent<Image>();
            backImage.Place(center, size);
            backImage.Color = new Color(1f, 1f, 1f, 0.12f);
            backImage.CornerRadius = 13f;
            run.Place(center, size);
            run.Color = Style.Gold;
            run.CornerRadius = 13f;
            run.FillMethod = FillMethod.Horizontal;
            var stars = new[] { gc.effectStar1, gc.effectStar2, gc.effectStar3 };
            for (int i = 0; i < stars.Length; i++)
            {
                var star = stars[i];
                if (star?.img is null) continue;
                star.starOn = Style.Gold;
                star.starOff = Color.FromHex("#474E94");
                star.img.Color = star.starOff;
                var at = new Vector2(center.X - size.X * 0.5f + size.X * s_starAt[i], center.Y);
                Style.Icon(star.img, SpriteShape.Star, star.starOff, at, i == 2 ? 64f : 54f);
            }
        }

        if (gc.diamondsTexts.Count > 0)
        {
            var text = gc.diamondsTexts[0];
            var pill = rt.CreateObject("diamondPill", canvas);
            pill.SetSiblingIndex(text.SceneObject.SiblingIndex);
            Style.Pill(pill.AddComponent<Panel>()).Place(new Vector2(935f, 80f), new Vector2(230f, 78f));
            var gem = rt.CreateObject("diamondIcon", pill).AddComponent<Image>();
            Style.Icon(gem, SpriteShape.Diamond, Style.Gem, new Vector2(866f, 80f), 46f);
            Fit(text, Design.DiamondRect);
            Style.Text(text, 44f);
            text.Align = TextAlign.Left;
        }

        if (canvas.FindChild("buttonPause")?.GetComponent<Button>() is { } pause)
            IconButton(rt, pause, Design.PauseRect, Style.Secondary, SpriteShape.Pause);
        if (gc.groupBallComeBack?.FindChild("buttonBallComeBack")?.GetComponent<Button>() is { } recall)
            {
            // The arrow points down: every ball comes back.
            IconButton(rt, recall, Design.RecallRect, Style.Secondary, SpriteShape.Arrow);
            recall.SceneObject.FindChild("icon")!.Rotation = -90f;
        }

        if (gc.slider is { } slider)
        {
            slider.HandleSize = new Vector2(80f, 80f);
            slider.TrackThickness = 0.24f;
            slider.TrackColor = new Color(1f, 1f, 1f, 0.14f);
            slider.FillColor = Color.FromHex("#5B7CFF");
            slider.HandleColor = Color.White;
        }

        if (gc.tutorial?.GetComponent<Label>() is { } tutorial)
        {
            // Between the bottom row and the launch ball, where no brick stands while a level is played.
            tutorial.Place(new Vector2(540f, 1440f), new Vector2(900f, 70f));
            Style.Text(tutorial, 40f, Style.Gold);
        }
    }

    static Vector2 Mid(Vector4 rect) => new(rect.X + rect.Z * 0.5f, rect.Y + rect.W * 0.5f);

    /// <summary>Centres a widget on its designer rectangle (left, top, width, height).</summary>
    static void Fit(Widget w, Vector4 rect) => w.Place(Mid(rect), new Vector2(rect.Z, rect.W));

    /// <summary>A round button showing an icon (or a short text) in place of its label's text.</summary>
    internal static void IconButton(Runtime rt, Button b, Vector4 rect, Color color, SpriteShape icon, string? text = null)
    {
        var center = Mid(rect);
        float size = MathF.Min(rect.Z, rect.W);
        Fit(b, rect);
        Style.RoundButton(b, color);
        var label = b.SceneObject.FindChild("text")?.GetComponent<Label>();
        if (label is not null)
        {
            label.Place(center, new Vector2(size));
            Style.Text(label, size * 0.55f);
            if (text is not null)
            {
                label.Text = text;
                return;
            }
            label.Text = "";
        }
        var image = rt.CreateObject("icon", b.SceneObject).AddComponent<Image>();
        Style.Icon(image, icon, Color.White, center, size * 0.46f);
    }
}
