namespace BrickVolley.Engine;

/// <summary>
/// The named sorting layers of world drawing, back to front. A renderer's layer is an int, so the game may use
/// numbers between or beyond these; the names are the fixed order everyone agrees on.
/// </summary>
public static class SortingLayers
{
    public const int Background = 0;
    public const int Default = 10;
    public const int Board = 20;
    public const int Ball = 30;
    public const int Effect = 40;
    public const int UI = 50;

    static readonly string[] s_names = { "Background", "Default", "Board", "Ball", "Effect", "UI" };
    static readonly int[] s_values = { Background, Default, Board, Ball, Effect, UI };

    /// <summary>The layer value of a name (case-insensitive).</summary>
    public static int ByName(string name)
    {
        for (int i = 0; i < s_names.Length; i++)
            if (string.Equals(s_names[i], name, StringComparison.OrdinalIgnoreCase)) return s_values[i];
        throw new ArgumentException($"Unknown sorting layer '{name}'; use one of {string.Join(", ", s_names)}.", nameof(name));
    }
}
