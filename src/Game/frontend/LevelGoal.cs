using BrickVolley.Engine;
using BrickVolley.Game.Rules;
using BrickVolley.Game.Scenes;

/// <summary>
/// Says on the level's first frame what wins it ("Break every brick"), until the first volley has done something,
/// and labels the star bar's three stars with the points that light them ("10 pts"). Reads the controller each
/// frame and writes a label only when what it shows changes, so it builds no text while the level runs.
/// </summary>
public sealed class LevelGoal : Behaviour
{
    public GameControll? gc;
    public SceneObject? goal;
    /// <summary>Under each star of the bar, the points it needs.</summary>
    public Label?[] targets = new Label?[3];

    int _shownFor = -1;
    bool _placed;

    /// <summary>The rows tried when the goal's own place covers a brick or pickup: nearer the fail line first, then up.</summary>
    static readonly int[] s_rowsToTry = [1, 0, 3, 4, 5, 6, 7, 8, 2];

    /// <summary>
    /// The goal's place is a row that no shipped level fills at its start; a level of the player's own may fill it.
    /// Then the goal moves to the middle of the first row that holds nothing under it, and stays where it is when
    /// every row does.
    /// </summary>
    void KeepOffTheBricks()
    {
        var pill = goal!.GetComponent<Widget>();
        var camera = Runtime.MainCamera;
        if (pill is null || camera is null || gc!.keys.Count < Grid.Cells) return;
        var at = pill.Rect;
        if (!Covers(camera, at.Top, at.Bottom, at.Left, at.Right)) return;
        foreach (int row in s_rowsToTry)
        {
            float y = RowCenter(camera, row), half = at.Height * 0.5f;
            if (!Covers(camera, y - half, y + half, at.Left, at.Right))
            {
                goal.Position = goal.Position with { Y = goal.Position.Y + (y - at.Center.Y) };
                return;
            }
        }
    }

    static float RowCenter(Camera camera, int row) => camera.WorldToCanvas(Design.CellWorld(row, 0)).Y;

    /// <summary>Where board cell <paramref name="cell"/> (a unit square) shows on the canvas.</summary>
    internal static Rect CellOnCanvas(Camera camera, int cell)
    {
        var center = Design.CellWorld(Grid.RowOf(cell), Grid.ColumnOf(cell));
        var a = camera.WorldToCanvas(center - new System.Numerics.Vector2(0.5f));
        var b = camera.WorldToCanvas(center + new System.Numerics.Vector2(0.5f));
        float left = MathF.Min(a.X, b.X), top = MathF.Min(a.Y, b.Y);
        return new Rect(left, top, MathF.Max(a.X, b.X) - left, MathF.Max(a.Y, b.Y) - top);
    }

    /// <summary>Whether a cell that holds something meets the canvas band from <paramref name="top"/> to <paramref name="bottom"/> and <paramref name="left"/> to <paramref name="right"/>.</summary>
    bool Covers(Camera camera, float top, float bottom, float left, float right)
    {
        for (int cell = 0; cell < Grid.Cells; cell++)
        {
            if (gc!.keys[cell] == KindCodes.Empty) continue;
            var r = CellOnCanvas(camera, cell);
            if (r.Top < bottom && r.Bottom > top && r.Left < right && r.Right > left) return true;
        }
        return false;
    }

    protected override void OnFrame()
    {
        if (gc is null) return;
        if (goal is not null)
        {
            // Before the first volley leaves, scores or moves the board (a retry shows it again).
            bool show = gc.score == 0 && gc.slMoveNext == 0 && !gc.shotBall;
            if (goal.ActiveSelf != show) goal.SetActive(show);
            // Placed once each time it shows: the level's first frame, and again after a retry.
            if (show && !_placed) KeepOffTheBricks();
            _placed = show;
        }
        if (gc.maxScore == _shownFor) return;
        _shownFor = gc.maxScore;
        int[] need = [GameControll.OneStarScore, GameControll.TwoStarScore(gc.maxScore), gc.maxScore];
        for (int i = 0; i < targets.Length; i++)
            if (targets[i] is { } t) t.Text = Stages.Points(need[i]);
    }
}
