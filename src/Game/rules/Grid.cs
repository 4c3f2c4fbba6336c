namespace BrickVolley.Game.Rules;

/// <summary>
/// The board grid: 9 columns by 9 rows, cell index 9 × row + column, row 0 at the bottom, column 0 on the right;
/// new rows enter at the top row.
/// </summary>
public static class Grid
{
    public const int Columns = 9;
    public const int Rows = 9;
    public const int Cells = Columns * Rows;
    /// <summary>The row a level's next row enters at.</summary>
    public const int TopRow = Rows - 1;

    public static int Cell(int row, int column) => Columns * row + column;
    public static int RowOf(int cell) => cell / Columns;
    public static int ColumnOf(int cell) => cell % Columns;
}
