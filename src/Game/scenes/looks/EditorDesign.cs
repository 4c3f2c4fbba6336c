using System.Numerics;
using BrickVolley.Engine;

namespace BrickVolley.Game.Scenes;

/// <summary>The editor's layout on the 1080 × 1920 canvas: its bars above and below the board, which stands where the level scene's does.</summary>
public static class EditorDesign
{
    public static readonly Vector4 BackRect = new(34f, 34f, 112f, 112f);
    public static readonly Vector4 NameRect = new(170f, 40f, 560f, 100f);
    public static readonly Vector4 SaveRect = new(756f, 40f, 290f, 100f);

    // The second row: undo, redo, the rows of the level and the view over them.
    public static readonly Vector4 UndoRect = new(34f, 178f, 124f, 84f);
    public static readonly Vector4 RedoRect = new(168f, 178f, 124f, 84f);
    public static readonly Vector4 RowRemoveRect = new(310f, 170f, 100f, 100f);
    public static readonly Vector4 RowsTextRect = new(410f, 170f, 280f, 100f);
    public static readonly Vector4 RowAddRect = new(690f, 170f, 100f, 100f);
    public static readonly Vector4 ViewDownRect = new(830f, 170f, 100f, 100f);
    public static readonly Vector4 ViewUpRect = new(946f, 170f, 100f, 100f);

    // The status line with the check's progress bar.
    public static readonly Vector4 StatusRect = new(40f, 292f, 1000f, 56f);
    public static readonly Vector4 ProgressRect = new(140f, 356f, 800f, 22f);

    /// <summary>Where the field and walls end under the board's bottom row.</summary>
    public const float FrameBottom = 1408f;

    /// <summary>Centre of the palette's first swatch, on the board's columns: two rows of nine under the board.</summary>
    public const float PaletteTopY = 1470f;
    public const float PalettePitch = 110f;
    public const float SwatchSize = 100f;

    // The steppers and the actions.
    public static readonly Vector4 NumberMinusRect = new(40f, 1700f, 90f, 90f);
    public static readonly Vector4 NumberTextRect = new(130f, 1690f, 180f, 70f);
    public static readonly Vector4 NumberCaptionRect = new(130f, 1755f, 180f, 40f);
    public static readonly Vector4 NumberPlusRect = new(310f, 1700f, 90f, 90f);
    public static readonly Vector4 BallsMinusRect = new(440f, 1700f, 90f, 90f);
    public static readonly Vector4 BallsTextRect = new(530f, 1690f, 180f, 70f);
    public static readonly Vector4 BallsCaptionRect = new(530f, 1755f, 180f, 40f);
    public static readonly Vector4 BallsPlusRect = new(710f, 1700f, 90f, 90f);
    public static readonly Vector4 TestPlayRect = new(40f, 1812f, 490f, 96f);
    public static readonly Vector4 CheckRect = new(550f, 1812f, 490f, 96f);
    public static readonly Vector4 ProofRect = new(820f, 1690f, 226f, 110f);

    /// <summary>The palette's order: erase, the plain and doubled squares, the four triangles, the four bombs, the five pickups.</summary>
    public static readonly int[] Palette =
    [
        KindCodes.Empty, KindCodes.Square, KindCodes.Doubled,
        KindCodes.TriBottomLeft, KindCodes.TriBottomRight, KindCodes.TriTopRight, KindCodes.TriTopLeft,
        KindCodes.BombRow, KindCodes.BombColumn, KindCodes.BombCross, KindCodes.BombArea,
        KindCodes.LaserRow, KindCodes.LaserColumn, KindCodes.LaserCross, KindCodes.PlusBall, KindCodes.Rotating,
    ];

    /// <summary>What each palette kind is called on its hover label.</summary>
    public static string KindName(int kind) => kind switch
    {
        KindCodes.Empty => "Erase",
        KindCodes.Square => "Brick",
        KindCodes.Doubled => "Doubled brick (twice the hits)",
        KindCodes.TriBottomLeft => "Triangle, corner bottom left",
        KindCodes.TriBottomRight => "Triangle, corner bottom right",
        KindCodes.TriTopRight => "Triangle, corner top right",
        KindCodes.TriTopLeft => "Triangle, corner top left",
        KindCodes.BombRow => "Bomb: clears its row",
        KindCodes.BombColumn => "Bomb: clears its column",
        KindCodes.BombCross => "Bomb: clears its row and column",
        KindCodes.BombArea => "Bomb: clears around it",
        KindCodes.LaserRow => "Laser across its row",
        KindCodes.LaserColumn => "Laser down its column",
        KindCodes.LaserCross => "Laser across and down",
        KindCodes.PlusBall => "One more ball",
        KindCodes.Rotating => "Turns the balls",
        _ => "Nothing",
    };

    /// <summary>The canvas centre of palette swatch <paramref name="i"/>: rows of nine, left to right.</summary>
    public static Vector2 SwatchCenter(int i) =>
        new(540f - 4f * PalettePitch + (i % 9) * PalettePitch, PaletteTopY + (i / 9) * PalettePitch);

    /// <summary>The canvas centre of board cell (row, column), where the level scene places it (column 0 at the right).</summary>
    public static Vector2 CellCenter(int row, int column)
    {
        var w = Design.CellWorld(row, column);
        return new Vector2(Design.Canvas.X * 0.5f + w.X * PixelsPerUnit, Design.Canvas.Y * 0.5f - w.Y * PixelsPerUnit);
    }

    /// <summary>The world point under a canvas point (the camera's designed view).</summary>
    public static Vector2 World(Vector2 canvas) =>
        new((canvas.X - Design.Canvas.X * 0.5f) / PixelsPerUnit, (Design.Canvas.Y * 0.5f - canvas.Y) / PixelsPerUnit);

    public const float PixelsPerUnit = 1920f / (2f * Design.CameraHalfHeight);

    public static readonly Color SelectRing = Style.Gold;
    public static readonly Color CellHover = new(1f, 1f, 1f, 0.12f);
    public static readonly Color GridLine = new(1f, 1f, 1f, 0.05f);
}
