using BrickVolley.Engine;
using BrickVolley.Game.Rules;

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

    protected override void OnFrame()
    {
        if (gc is null) return;
        if (goal is not null)
        {
            // Before the first volley leaves, scores or moves the board (a retry shows it again).
            bool show = gc.score == 0 && gc.slMoveNext == 0 && !gc.shotBall;
            if (goal.ActiveSelf != show) goal.SetActive(show);
        }
        if (gc.maxScore == _shownFor) return;
        _shownFor = gc.maxScore;
        int[] need = [GameControll.OneStarScore, GameControll.TwoStarScore(gc.maxScore), gc.maxScore];
        for (int i = 0; i < targets.Length; i++)
            if (targets[i] is { } t) t.Text = Stages.Points(need[i]);
    }
}
