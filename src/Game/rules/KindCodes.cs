namespace BrickVolley.Game.Rules;

/// <summary>The kind code of a cell in a level file and in the live board record.</summary>
public static class KindCodes
{
    public const int Empty = 0, Square = 1, Doubled = 2;
    public const int TriBottomLeft = 3, TriBottomRight = 4, TriTopRight = 5, TriTopLeft = 6;
    public const int BombRow = 7, BombColumn = 8, BombCross = 9, BombArea = 10;
    public const int LaserRow = 18, LaserColumn = 19, LaserCross = 20, PlusBall = 21, Rotating = 24;

    public static bool IsBrick(int kind) => kind is >= Square and <= BombArea;

    public static bool IsPickup(int kind) => kind is >= LaserRow and <= PlusBall or Rotating;

    /// <summary>Every code a level may hold; 11–17, 22 and 23 place nothing in the game.</summary>
    public static bool IsKnown(int kind) => kind == Empty || IsBrick(kind) || IsPickup(kind);
}
