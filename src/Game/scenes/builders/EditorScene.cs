/*
 * Builds the level editor's scene in code. Build first puts back the normal game state and sets up
 * the world side: camera, board root and the frame around it. It then makes the canvas and one
 * LevelEditor component, which is passed to the builders for the bar, board, palette, steppers and
 * actions. Each of these creates widgets, points their clicks at the editor's methods, and stores
 * in the editor's fields the widgets it has to reach later. No state is kept here, so once Build
 * returns, the editor holds what the scene needs to run.
 */
using System.Numerics;
using BrickVolley.Engine;
using BrickVolley.Game.Editor;

namespace BrickVolley.Game.Scenes;

/// <summary>
/// The editor scene (number 3), "Create" on the menu: the level scene's play area and board, drawn with the level
/// scene's own pooled bricks and pickups, under a bar with the name, save, undo and redo, the rows and the view;
/// the palette and the steppers below, with test play and the check. Every cell and control is a button, so the
/// mouse and the keyboard's focus (arrows move it across the board and the palette) both edit.
/// </summary>
public static class EditorScene
{
    public const int Number = 3;

    /// <summary>
    /// The test play's outcome is read before the pack and the endless run are left, and waits in a
    /// local because the editor that receives it does not exist yet. The editor must exist before
    /// the canvas builders run, since they bind clicks to its methods and fill its fields.
    /// </summary>
    public static void Build(Runtime rt)
    {
        // Back from a test play: the game's own levels and progress again.
        var tested = LevelEditor.TestPlayOutcome();
        GameScenes.LeavePack(rt);
        Endless.EndlessRun.Leave();
        LevelScene.SetLayers(rt.Physics);
        SoundPlayer.Place(rt);
        LevelScene.MainCamera(rt);
        var registry = LevelScene.BuildBoardRoot(rt, new PhysicsMaterial(1f));
        Frame(rt);

        var canvas = rt.CreateObject("Canvas");
        var c = canvas.AddComponent<Canvas>();
        c.FocusWithoutPanel = true;
        c.SpatialFocus = true;
        // The board is drawn in the world and its cells are buttons on the canvas: both keep the designed view.
        c.FitToScreen = false;

        // The registry, the outcome and the widget fields are set only after AddComponent returns,
        // so code that runs inside that call cannot count on them.
        var editor = rt.CreateObject("LevelEditor", canvas).AddComponent<LevelEditor>();
        editor.registry = registry;
        editor.testPlayed = tested;
        TopBar(rt, canvas, editor);
        Board(rt, canvas, editor);
        Palette(rt, canvas, editor);
        Steppers(rt, canvas, editor);
        Actions(rt, canvas, editor);
    }

    /// <summary>The level scene's field and walls around the board, ending under its bottom row where the palette begins.</summary>
    static void Frame(Runtime rt)
    {
        // World y grows upwards, while the frame's bottom is given as a canvas point and has to be
        // converted before the two can be subtracted.
        float top = Design.CeilingInnerY, bottom = EditorDesign.World(new Vector2(0f, EditorDesign.FrameBottom)).Y;
        float t = Design.WallThickness, mid = (top + bottom) * 0.5f, height = top - bottom;
        Sprite(rt, "field", new Vector2(0f, mid), new Vector2(2f * Design.WallInnerX, height), Style.Field, SortingLayers.Background);
        // Raising the centre by half a thickness and adding a whole one to the height keeps the
        // wall's foot at the bottom and lifts its head to the ceiling's outer edge. With top 4,
        // bottom -2 and t 0.5, the centre is 1.25 and the height 6.5, so the wall runs from -2 to
        // 4.5.
        Sprite(rt, "wallLeft", new Vector2(-Design.WallInnerX - t * 0.5f, mid + t * 0.5f), new Vector2(t, height + t), Design.Wall, 0);
        Sprite(rt, "wallRight", new Vector2(Design.WallInnerX + t * 0.5f, mid + t * 0.5f), new Vector2(t, height + t), Design.Wall, 0);
        Sprite(rt, "ceiling", new Vector2(0f, top + t * 0.5f), new Vector2(2f * Design.WallInnerX + 2f * t, t), Design.Wall, 0);
    }

    static void Sprite(Runtime rt, string name, Vector2 at, Vector2 size, Color color, int layer)
    {
        var o = rt.CreateObject(name);
        o.Position = at;
        var s = o.AddComponent<SpriteRenderer>();
        // The type needs its namespace here, because inside this class the bare name Sprite means
        // this method.
        s.Sprite = Engine.Sprite.Of(SpriteShape.Square);
        s.Color = color;
        s.Size = size;
        s.SortingLayer = layer;
    }

    static Button Text(Runtime rt, SceneObject canvas, string name, Vector4 rect, string text, Func<Button, Button> dress, string? hover, Action click)
    {
        var b = Widgets.TextButton(rt, name, canvas, rect, text, dress);
        b.HoverLabel = hover;
        b.onClick.Add(click);
        return b;
    }

    /// <summary>
    /// A default argument must be a constant, so null stands for Style.Secondary.
    /// </summary>
    static Button Icon(Runtime rt, SceneObject canvas, string name, Vector4 rect, SpriteShape shape, string hover, Action click, Color? color = null)
    {
        var b = Widgets.IconButton(rt, name, canvas, rect, color ?? Style.Secondary, shape);
        b.HoverLabel = hover;
        b.onClick.Add(click);
        return b;
    }

    static void TopBar(Runtime rt, SceneObject canvas, LevelEditor e)
    {
        var bar = rt.CreateObject("topBar", canvas).AddComponent<Panel>();
        // Place takes the middle and the size: 540 and 196, with half of 1080 and 392 to each
        // side, cover x 0 to 1080 and y 0 to 392.
        bar.Place(new Vector2(540f, 196f), new Vector2(1080f, 392f));
        bar.Color = Style.BarTop;
        bar.BottomColor = Style.BarBottom;
        bar.ShadowColor = Style.Shadow;
        bar.BlocksPointer = false;

        Icon(rt, canvas, "ButtonBack", EditorDesign.BackRect, SpriteShape.Home, "Back to the menu (the level stays here)", e.ButtonBack);
        var name = Text(rt, canvas, "ButtonName", EditorDesign.NameRect, "", Style.SecondaryButton, "Name the level: click, type, Enter", e.ButtonName);
        // Relies on the label being the first child of a text button; another child put before it
        // would break this lookup.
        e.nameText = name.SceneObject.GetChild(0).GetComponent<Label>();
        Text(rt, canvas, "ButtonSave", EditorDesign.SaveRect, "Save", Style.PrimaryButton, "Save into My levels", e.ButtonSave);

        e.undo = Text(rt, canvas, "ButtonUndo", EditorDesign.UndoRect, "Undo", Style.SecondaryButton, "Undo (Ctrl+Z)", e.ButtonUndo);
        e.redo = Text(rt, canvas, "ButtonRedo", EditorDesign.RedoRect, "Redo", Style.SecondaryButton, "Redo (Ctrl+Y)", e.ButtonRedo);
        Icon(rt, canvas, "ButtonRowRemove", EditorDesign.RowRemoveRect, SpriteShape.Minus, "Take the top row off", e.ButtonRowRemove);
        e.rowsText = Style.Text(Widgets.Widget<Label>(rt, "rowsText", canvas, EditorDesign.RowsTextRect), 36f, Style.TextSoft);
        Icon(rt, canvas, "ButtonRowAdd", EditorDesign.RowAddRect, SpriteShape.Plus, "Add a row on top (it enters the board later)", e.ButtonRowAdd);
        var down = Icon(rt, canvas, "ButtonViewDown", EditorDesign.ViewDownRect, SpriteShape.Arrow, "Show lower rows (Page Down)", e.ButtonViewDown);
        // Only the icon turns, not the button. A quarter turn down here and up below means the
        // arrow shape points right when unturned. The lookup needs the child to be named "icon",
        // or the scene fails to build.
        down.SceneObject.FindChild("icon")!.Rotation = -90f;
        var up = Icon(rt, canvas, "ButtonViewUp", EditorDesign.ViewUpRect, SpriteShape.Arrow, "Show higher rows (Page Up)", e.ButtonViewUp);
        up.SceneObject.FindChild("icon")!.Rotation = 90f;

        e.statusText = Style.Text(Widgets.Widget<Label>(rt, "statusText", canvas, EditorDesign.StatusRect), 30f, Style.TextSoft);
        var track = Widgets.Widget<Image>(rt, "progressBack", canvas, EditorDesign.ProgressRect);
        track.Color = new Color(1f, 1f, 1f, 0.12f);
        track.CornerRadius = 11f;
        // Same rectangle as the track and created after it, so the fill lies over it. It is the
        // track's sibling, not its child: switching progressBack off does not hide the fill.
        var fill = Widgets.Widget<Image>(rt, "progress", canvas, EditorDesign.ProgressRect);
        fill.Color = Style.Gold;
        fill.CornerRadius = 11f;
        fill.FillMethod = FillMethod.Horizontal;
        e.progress = fill;
        e.progressBack = track.SceneObject;
    }

    static void Board(Runtime rt, SceneObject canvas, LevelEditor e)
    {
        var marks = rt.CreateObject("doubledMarks");
        for (int row = 0; row < Grid.Rows; row++)
            for (int col = 0; col < Grid.Columns; col++)
            {
                var center = EditorDesign.CellCenter(row, col);
                var b = Widgets.Centered<Button>(rt, $"cell{row}_{col}", canvas, center, new Vector2(EditorDesign.SwatchSize + 8f));
                b.NormalColor = EditorDesign.GridLine;
                b.PressedColor = EditorDesign.CellHover;
                b.HoverColor = EditorDesign.CellHover;
                b.CornerRadius = 18f;
                b.PressedScale = 1f;
                // Declared inside the loop so that each click keeps its own cell; capturing row
                // and col instead would give every button their final values.
                int cell = Grid.Cell(row, col);
                b.onClick.Add(() => e.ButtonCell(cell));
                // The cells and doubledMarks arrays are not created here, so the editor must
                // already have them with a slot for every cell. Both use the Grid.Cell index.
                e.cells[cell] = b;

                // The doubled square looks like a plain one with twice the number: a small mark tells them apart.
                var m = rt.CreateObject("x2", marks);
                // Canvas y grows downwards, so -34 moves the mark up: it sits in the cell's upper
                // right. The mark is a world object outside the canvas, hence the conversion.
                m.Position = EditorDesign.World(center + new Vector2(30f, -34f));
                var t = m.AddComponent<Text3D>();
                t.Text = "\u00d72";
                t.Size = 0.24f;
                t.Color = Style.Gold;
                t.SortingLayer = SortingLayers.Effect;
                m.SetActive(false);
                e.doubledMarks[cell] = m;
            }
    }

    static void Palette(Runtime rt, SceneObject canvas, LevelEditor e)
    {
        var palette = EditorDesign.Palette;
        // Swatches are indexed by their place in the palette, while a click passes the kind's
        // code; the two numbers need not match.
        e.swatches = new Button[palette.Length];
        for (int i = 0; i < palette.Length; i++)
        {
            int kind = palette[i];
            var b = Widgets.Centered<Button>(rt, "kind" + kind, canvas, EditorDesign.SwatchCenter(i), new Vector2(EditorDesign.SwatchSize + 8f));
            // Clear at rest, so the button itself shows only while hovered or pressed.
            b.NormalColor = Color.Clear;
            b.PressedColor = EditorDesign.CellHover;
            b.HoverColor = EditorDesign.CellHover;
            b.CornerRadius = 18f;
            b.HoverLabel = EditorDesign.KindName(kind);
            b.onClick.Add(() => e.ButtonKind(kind));
            e.swatches[i] = b;
            if (kind == KindCodes.Empty)
            {
                var x = rt.CreateObject("eraseIcon", b.SceneObject).AddComponent<Image>();
                Style.Icon(x, SpriteShape.Close, Style.TextSoft, EditorDesign.SwatchCenter(i), 56f);
            }
        }
        // Starts on the first swatch whatever kind is selected; the editor gets it as selectRing
        // to place it. It reaches 4 units past the swatch's button on each side (16 against 8 in
        // all).
        var ring = Widgets.Centered<Panel>(rt, "selected", canvas, EditorDesign.SwatchCenter(0), new Vector2(EditorDesign.SwatchSize + 16f));
        ring.Color = EditorDesign.SelectRing.WithAlpha(0.14f);
        ring.CornerRadius = 22f;
        ring.OutlineWidth = 6f;
        ring.OutlineColor = EditorDesign.SelectRing;
        // The ring lies over a swatch, which must still receive the click.
        ring.BlocksPointer = false;
        e.selectRing = ring;
    }

    /// <summary>
    /// The buttons pass only a step of -1 or 1; any limit on hits or balls has to be kept in
    /// StepNumber and StepBalls.
    /// </summary>
    static void Steppers(Runtime rt, SceneObject canvas, LevelEditor e)
    {
        Icon(rt, canvas, "ButtonNumberMinus", EditorDesign.NumberMinusRect, SpriteShape.Minus, "Fewer hits (\u2212, wheel)", () => e.StepNumber(-1));
        e.numberText = Style.Text(Widgets.Widget<Label>(rt, "numberText", canvas, EditorDesign.NumberTextRect), 60f);
        Style.Text(Widgets.Text(rt, "numberCaption", canvas, EditorDesign.NumberCaptionRect, "hits"), 30f, Style.TextSoft);
        Icon(rt, canvas, "ButtonNumberPlus", EditorDesign.NumberPlusRect, SpriteShape.Plus, "More hits (+, wheel, or type the number)", () => e.StepNumber(1));
        Icon(rt, canvas, "ButtonBallsMinus", EditorDesign.BallsMinusRect, SpriteShape.Minus, "One ball fewer", () => e.StepBalls(-1));
        e.ballsText = Style.Text(Widgets.Widget<Label>(rt, "ballsText", canvas, EditorDesign.BallsTextRect), 60f);
        Style.Text(Widgets.Text(rt, "ballsCaption", canvas, EditorDesign.BallsCaptionRect, "balls"), 30f, Style.TextSoft);
        Icon(rt, canvas, "ButtonBallsPlus", EditorDesign.BallsPlusRect, SpriteShape.Plus, "One ball more", () => e.StepBalls(1));
        var proof = Style.Pill(Widgets.Widget<Panel>(rt, "proof", canvas, EditorDesign.ProofRect));
        proof.BlocksPointer = false;
        // A child of the pill, yet placed with the same canvas rectangle: positions here are
        // canvas points, not offsets from the parent.
        e.proofText = Style.Text(Widgets.Widget<Label>(rt, "proofText", proof.SceneObject, EditorDesign.ProofRect), 30f);
        e.proofText.Wrap = true;
    }

    static void Actions(Runtime rt, SceneObject canvas, LevelEditor e)
    {
        Text(rt, canvas, "ButtonTestPlay", EditorDesign.TestPlayRect, "Test play", Style.OfferButton, "Play the level now, then come back here", e.ButtonTestPlay);
        e.check = Text(rt, canvas, "ButtonCheck", EditorDesign.CheckRect, "Check", Style.PrimaryButton,
            "Let the bot play it: is it winnable, in how many volleys?", e.ButtonCheck);
        // Shares the Check button's rectangle, so only one of the two should be active at a time.
        // The scene opens with Check showing, and the editor holds both in order to swap them.
        e.cancel = Text(rt, canvas, "ButtonCancelCheck", EditorDesign.CheckRect, "Cancel check", Style.SecondaryButton, null, e.ButtonCancelCheck);
        e.cancel.SceneObject.SetActive(false);
    }
}
