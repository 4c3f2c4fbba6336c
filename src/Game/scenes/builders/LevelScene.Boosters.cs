using System.Numerics;
using BrickVolley.Engine;

namespace BrickVolley.Game.Scenes;

// The boosters' part of the level scene: the three booster buttons with their count and price labels, the
// animations of boosters 1 and 2, and the destroyer's overlay, line buttons and beams.
public static partial class LevelScene
{
    static readonly string[] s_boosterNames = ["buttonEffect1", "buttonEffect2", "buttonEffect3"];
    static readonly string[] s_boosterLabels = ["Double balls", "Halve the bricks", "Clear a line"];

    /// <summary>A world point as a canvas point, for the scene's own camera (9:16, 100 canvas units per world unit).</summary>
    static Vector2 CanvasOf(Vector2 world)
    {
        float perUnit = Design.Canvas.Y / (2f * Design.CameraHalfHeight);
        return new Vector2(Design.Canvas.X * 0.5f + world.X * perUnit, Design.Canvas.Y * 0.5f - world.Y * perUnit);
    }

    /// <summary>The booster buttons, wired with 0, 1 and 2, each with its count badge and its price pill.</summary>
    static void BuildBoosters(Runtime rt, GameControll gc, SceneObject shoot, KeyboardAim keys)
    {
        for (int k = 1; k <= Prices.Boosters; k++)
        {
            int skill = k - 1;
            Vector2 c = Design.BoosterCenters[skill];
            var button = Widgets.Centered<Button>(rt, s_boosterNames[skill], shoot, c, new Vector2(Design.BoosterSize));
            Style.RoundButton(button, Style.Boosters[skill]);
            button.onClick.Add(() => gc.UseSkill(skill));
            button.HoverLabel = s_boosterLabels[skill];
            keys.boosters[skill] = button;
            BoosterIcon(rt, button.SceneObject, skill, c);

            // The count is a bubble at the button's corner, ringed in the button's colour and standing off the
            // icon, so "2x" reads as how many are left rather than as part of the picture. The bubble draws under
            // its text: the panel is the object's first widget.
            var countObject = rt.CreateObject($"effect{k}_CountText", shoot);
            var badge = countObject.AddComponent<Panel>();
            badge.Place(c + Design.BoosterBadgeOffset, Design.BoosterBadgeSize);
            badge.Color = Style.Badge;
            badge.OutlineWidth = Design.BoosterBadgeOutline;
            badge.OutlineColor = Style.Boosters[skill];
            badge.CornerRadius = Design.BoosterBadgeSize.Y * 0.5f;
            badge.ShadowColor = Style.Shadow;
            badge.ShadowOffset = Design.BoosterBadgeShadowOffset;
            badge.BlocksPointer = false;
            var count = countObject.AddComponent<Label>();
            count.Size = badge.Size;
            Style.Text(count, Design.BoosterBadgeTextSize, Style.BadgeText);
            count.ShadowColor = Color.Clear;

            var priceObject = rt.CreateObject($"effect{k}_DiamondText", shoot);
            var pill = Style.Pill(priceObject.AddComponent<Panel>());
            pill.Place(c + Design.BoosterPriceOffset, Design.BoosterPriceSize);
            var price = priceObject.AddComponent<Label>();
            // The number takes the pill's right part; the diamond sits on its left.
            price.Size = Design.BoosterPriceTextSize;
            price.Pivot = new Vector2(0.3f, 0.5f);
            Style.Text(price, Design.BoosterPriceFontSize);
            price.Text = Prices.Booster.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var gem = Widgets.Centered<Image>(rt, "diamond", priceObject, c + Design.BoosterPriceOffset + Design.BoosterPriceGemOffset, new Vector2(Design.BoosterPriceGemSize));
            Style.Icon(gem, GameSprites.Diamond, Style.Gem, gem.SceneObject.Position, Design.BoosterPriceGemSize);

            switch (k)
            {
                case 1: gc.effect1_CountText = count; gc.effect1_DiamondTextObject = priceObject; break;
                case 2: gc.effect2_CountText = count; gc.effect2_DiamondTextObject = priceObject; break;
                default: gc.effect3_CountText = count; gc.effect3_DiamondTextObject = priceObject; break;
            }
        }

        gc.effect1_Animation = BoosterAnimation(rt, "effect1_Animation", shoot, "x2", Style.Boosters[0]);
        gc.effect2_Animation = BoosterAnimation(rt, "effect2_Animation", shoot, "½", Style.Boosters[1]);
        // The destroyer shows its overlay instead of an animation.
        gc.effect3_Animation = Hidden(rt, "effect3_Animation", shoot);
    }

    internal static void BoosterIcon(Runtime rt, SceneObject button, int skill, Vector2 c)
    {
        switch (skill)
        {
            case 0:
            {
                // Two balls, one behind the other.
                var back = Widgets.Centered<Image>(rt, "iconBack", button, c + Design.BoosterBackBallOffset, new Vector2(Design.BoosterBackBallSize));
                Style.Icon(back, SpriteShape.Ball, Style.BoosterBackBall, back.SceneObject.Position, Design.BoosterBackBallSize);
                var front = Widgets.Centered<Image>(rt, "icon", button, c + Design.BoosterFrontBallOffset, new Vector2(Design.BoosterFrontBallSize));
                Style.Icon(front, SpriteShape.Ball, Color.White, front.SceneObject.Position, Design.BoosterFrontBallSize);
                break;
            }
            case 1:
            {
                var half = Widgets.Centered<Label>(rt, "iconText", button, c + Design.BoosterHalfOffset, Design.BoosterHalfBox);
                Style.Text(half, Design.BoosterIconSize);
                half.Text = "½";
                break;
            }
            default:
            {
                var bomb = Widgets.Centered<Image>(rt, "icon", button, c, new Vector2(Design.BoosterIconSize));
                Style.Icon(bomb, GameSprites.Bomb, Color.White, c, Design.BoosterIconSize);
                break;
            }
        }
    }

    /// <summary>A big mark over the board that pops up and fades, then hides itself.</summary>
    static SceneObject BoosterAnimation(Runtime rt, string name, SceneObject parent, string text, Color color)
    {
        var label = Widgets.Centered<Label>(rt, name, parent, Design.BoosterAnimationCenter, Design.BoosterAnimationSize);
        Style.Text(label, 0f, color);
        label.Text = text;
        label.BlocksPointer = false;
        var o = label.SceneObject;
        var player = o.AddComponent<AnimationPlayer>();
        player.Add(new AnimationClip(GameControll.BoosterAnimation, Design.BoosterAnimationSeconds, (obj, t) =>
        {
            var l = obj.GetComponent<Label>();
            if (l is null) return;
            // Out fast past full size, settle, then fade while drifting up.
            float grow = t < 0.35f ? t / 0.35f : 1f;
            float size = Design.BoosterAnimationFontSize * (1f - (1f - grow) * (1f - grow)) * (t < 0.35f ? 1f : 1f - 0.15f * MathF.Min(1f, (t - 0.35f) / 0.2f));
            l.FontSize = size;
            l.Color = l.Color.WithAlpha(t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f);
            obj.Position = Design.BoosterAnimationCenter + new Vector2(0f, -Design.BoosterAnimationRise * t);
        }));
        player.Completed += _ => o.SetActive(false);
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// The destroyer: the controller on the main camera, a dimming overlay, a button at the left end of every row
    /// and under every column, and one beam per button in the same order (every row from the bottom, then every column from the right).
    /// </summary>
    static void BuildDestroyer(Runtime rt, GameControll gc)
    {
        var cameraObject = rt.Find("Main Camera")!;
        var db = cameraObject.AddComponent<DestroyButtonsController>();
        gc.destroyButtons = db;
        var layer = gc.DestroyerLayer!;
        var buttons = gc.DestroyerButtons!;
        db.destroyLayer = layer;
        db.destroyButton = buttons;

        var dim = layer.AddComponent<Panel>();
        dim.Pivot = Vector2.Zero;
        dim.Size = Design.Canvas;
        layer.Position = Vector2.Zero;
        dim.Color = Style.DestroyerDim;
        // Over the score, on a card of its own, so it reads above the dimmed bar.
        var card = Style.Card(Widgets.Centered<Panel>(rt, "hintCard", layer, Design.DestroyerHintCenter, Design.DestroyerHintCardSize));
        card.BlocksPointer = false;
        var hint = Widgets.Centered<Label>(rt, "hint", card.SceneObject, Design.DestroyerHintCenter, Design.DestroyerHintSize);
        Style.Text(hint, Style.ButtonTextSize, Style.Gold);
        hint.Text = "Tap a row or a column to clear it";

        var beams = rt.CreateObject("destroyerLazers");
        for (int r = 0; r < Grid.Rows; r++)
        {
            var at = new Vector2(0f, Design.Ystart + Design.RowPitch * r);
            db.destroyButtonList.Add(LineButton(rt, buttons, $"destroyRow{r}", new Vector2(Design.DestroyerRowButtonX, CanvasOf(at).Y), GameSprites.LaserHorizontal,
                Design.DestroyerRowButtonWidth));
            db.destroyerLazers.Add(Beam(rt, beams, $"destroyerLazerRow{r}", at, Design.DestroyerRowBeamSize, GameSprites.LaserHorizontal));
        }
        for (int c = 0; c < Grid.Columns; c++)
        {
            var at = new Vector2(Design.Xstart - Design.ColumnPitch * c, Item.ColumnBlastY);
            db.destroyButtonList.Add(LineButton(rt, buttons, $"destroyColumn{c}", new Vector2(CanvasOf(at).X, Design.DestroyerColumnButtonY), GameSprites.LaserVertical));
            db.destroyerLazers.Add(Beam(rt, beams, $"destroyerLazerColumn{c}", at, Design.DestroyerColumnBeamSize, GameSprites.LaserVertical));
        }
    }

    /// <summary>A line's button: a face <paramref name="width"/> wide (a round one by default) over a square tap area, which may reach over the board without hiding it.</summary>
    static SceneObject LineButton(Runtime rt, SceneObject parent, string name, Vector2 center, Sprite icon, float width = Design.DestroyerButtonSize)
    {
        var face = Widgets.Centered<Image>(rt, name, parent, center, new Vector2(width, Design.DestroyerButtonSize));
        face.Sprite = Sprite.Of(SpriteShape.Circle);
        face.Color = Style.Boosters[2];
        var o = face.SceneObject;
        o.AddComponent<EventArea>().Place(center, new Vector2(Design.DestroyerButtonSize));
        o.AddComponent<DestroyButton>();
        float mark = MathF.Min(width, Design.DestroyerButtonSize) * Design.IconShare;
        var image = Widgets.Centered<Image>(rt, "icon", o, center, new Vector2(mark));
        Style.Icon(image, icon, Color.White, center, mark);
        return o;
    }

    /// <summary>A destroyer beam: a trigger on the destroyer layer over one line, switching itself off.</summary>
    static SceneObject Beam(Runtime rt, SceneObject parent, string name, Vector2 at, Vector2 size, Sprite look)
    {
        var o = rt.CreateObject(name, parent);
        o.Position = at;
        o.Layer = Layers.Destroyer;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        o.AddComponent<OffSceneObject>().timeOff = Design.DestroyerBeamSeconds;
        var s = o.AddComponent<SpriteRenderer>();
        s.Sprite = look;
        s.Color = Style.DestroyerBeam;
        // Drawn a little wider than the trigger, so it reads as a beam over the bricks.
        float wide = Design.DestroyerBeamLookWidth;
        s.Size = look == GameSprites.LaserHorizontal ? new Vector2(size.X, wide) : new Vector2(wide, size.Y);
        s.SortingLayer = SortingLayers.Effect;
        o.SetActive(false);
        return o;
    }
}
