using System.Numerics;
using BrickVolley.Engine;

namespace BrickVolley.Game.Scenes;

// The level scene's HUD and backdrop: the field behind the board, the top bar with stage, score, star bar and
// diamonds, and the round icon buttons (pause, recall).
public static partial class LevelScene
{
    /// <summary>Where the three stars sit along the star bar: at the scores that light them (10, 70 % and all of the three-star score).</summary>
    static readonly float[] s_starAt = [GameControll.OneStarFill, GameControll.TwoStarShare, 1f];

    /// <summary>The endless run's best score, where a level's star bar is.</summary>
    internal const string EndlessBestName = "txtEndlessBest";

    /// <summary>The field between the walls, a shade off the background so the play area reads.</summary>
    internal static void BuildField(Runtime rt)
    {
        var field = rt.CreateObject("field");
        field.Position = new Vector2(0f, (Design.CeilingInnerY + Design.FloorTopY) * 0.5f);
        var f = field.AddComponent<SpriteRenderer>();
        f.Sprite = Sprite.Of(SpriteShape.Square);
        f.Color = Style.Field;
        f.Size = new Vector2(2f * Design.WallInnerX, Design.CeilingInnerY - Design.FloorTopY);
        f.SortingLayer = SortingLayers.Background;
    }

    /// <summary>The top bar over the ceiling: stage, score, the star bar with its three stars, and the diamonds.</summary>
    static void BuildTopBar(Runtime rt, GameControll gc, SceneObject canvas)
    {
        // The bar lets presses through to the aiming area below it.
        var r = Design.TopBarRect;
        var bar = rt.CreateObject("topBar", canvas).AddComponent<Panel>();
        bar.Place(Widgets.Mid(r), new Vector2(r.Z, r.W));
        bar.Color = Style.BarTop;
        bar.BottomColor = Style.BarBottom;
        bar.ShadowColor = Style.Shadow;
        bar.BlocksPointer = false;

        gc.txtStage = Style.Text(Widgets.Fitted<Label>(rt, "txtStage", canvas, Design.StageRect), 40f, Style.TextSoft);
        gc.txtStage.Text = Stages.StagePrefix;
        gc.txtScore = Style.Text(Widgets.Fitted<Label>(rt, "txtScore", canvas, Design.ScoreRect), 92f);

        var (center, size) = (Widgets.Mid(Design.StarBarRect), new Vector2(Design.StarBarRect.Z, Design.StarBarRect.W));
        var back = Widgets.Fitted<Image>(rt, "starBarBack", canvas, Design.StarBarRect);
        back.Color = new Color(1f, 1f, 1f, 0.12f);
        back.CornerRadius = 13f;
        var run = Widgets.Fitted<Image>(rt, "imgRunStar", canvas, Design.StarBarRect);
        run.FillAmount = 0f;
        run.Color = Style.Gold;
        run.CornerRadius = 13f;
        // The star bar fills from the left as the score rises.
        run.FillMethod = FillMethod.Horizontal;
        gc.imgRunStar = run;
        var stars = new EffectStar[3];
        for (int i = 0; i < stars.Length; i++)
        {
            var img = rt.CreateObject($"effectStar{i + 1}", canvas).AddComponent<Image>();
            var star = img.SceneObject.AddComponent<EffectStar>();
            star.img = img;
            star.starOn = Style.Gold;
            star.starOff = Color.FromHex("#474E94");
            var at = new Vector2(center.X - size.X * 0.5f + size.X * s_starAt[i], center.Y);
            Style.Icon(img, SpriteShape.Star, star.starOff, at, i == 2 ? 64f : 54f);
            stars[i] = star;
        }
        (gc.effectStar1, gc.effectStar2, gc.effectStar3) = (stars[0], stars[1], stars[2]);

        // The points under each star of the bar, and what wins the level, said until the first volley counts.
        var goal = rt.CreateObject("levelGoal", canvas).AddComponent<LevelGoal>();
        goal.gc = gc;
        for (int i = 0; i < stars.Length; i++)
        {
            float x = center.X - size.X * 0.5f + size.X * s_starAt[i];
            var t = Style.Text(Widgets.Fitted<Label>(rt, $"starTarget{i + 1}", canvas, new Vector4(x - 80f, center.Y + 34f, 160f, 40f)), 28f, Style.TextSoft);
            t.BlocksPointer = false;
            goal.targets[i] = t;
        }
        var pill = Style.Pill(Widgets.Fitted<Panel>(rt, "goalPill", canvas, Design.GoalRect));
        pill.BlocksPointer = false;
        var words = Style.Text(Widgets.Fitted<Label>(rt, "goalText", pill.SceneObject, Design.GoalRect), 46f, Style.Gold);
        words.Text = Endless.EndlessRun.Active ? EndlessFiles.Goal : Stages.Goal;
        goal.goal = pill.SceneObject.GetComponent<Panel>()!.SceneObject;
        // An endless run has no stars to reach: its score is rows and bricks, and the bar's targets would say nothing.
        // In the bar's place it shows the best run to beat, written once as the run starts; a level hides it.
        var best = Style.Text(Widgets.Fitted<Label>(rt, EndlessBestName, canvas, Design.EndlessBestRect), 34f, Style.TextSoft);
        best.BlocksPointer = false;
        if (Endless.EndlessRun.Active)
        {
            foreach (var name in (string[])["starBarBack", "imgRunStar", "effectStar1", "effectStar2", "effectStar3", "starTarget1", "starTarget2", "starTarget3"])
                canvas.FindChild(name)?.SetActive(false);
            best.Text = Endless.EndlessRun.BestText(rt.Settings);
        }
        else best.SceneObject.SetActive(false);

        var diamondPill = rt.CreateObject("diamondPill", canvas);
        Style.Pill(diamondPill.AddComponent<Panel>()).Place(new Vector2(935f, 80f), new Vector2(230f, 78f));
        var gem = rt.CreateObject("diamondIcon", diamondPill).AddComponent<Image>();
        Style.Icon(gem, GameSprites.Diamond, Style.Gem, new Vector2(866f, 80f), 46f);
        var diamonds = Style.Text(Widgets.Fitted<Label>(rt, "txtDiamonds", canvas, Design.DiamondRect), 44f);
        diamonds.Align = TextAlign.Left;
        gc.diamondsTexts.Add(diamonds);
        var gain = Style.Text(Widgets.Fitted<Label>(rt, "txtDiamondGain", canvas, Design.DiamondGainRect), Style.HeadingSize, Style.Gem);
        gain.SceneObject.SetActive(false);
        gc.diamondGain = canvas.AddComponent<DiamondGain>();
        gc.diamondGain.label = gain;
        gc.diamondGain.color = Style.Gem;
        gc.diamondGain.seconds = Design.DiamondGainSeconds;
        gc.diamondGain.rise = Design.DiamondGainRise;
    }
}
