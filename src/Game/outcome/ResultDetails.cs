using System.Globalization;
using BrickVolley.Engine;
using BrickVolley.Game.Rules;

/// <summary>
/// What the level-end panel explains besides the stars: the score and the level's best score, the score each star
/// needs (lit once reached), and on a loss why the level was lost. Filled when the panel opens; a win that beats
/// the best score stores it.
/// </summary>
public sealed class ResultDetails : Behaviour
{
    public Label? txtScore;
    /// <summary>Under each star, the score it needs.</summary>
    public Label?[] txtTargets = new Label?[3];
    public Label? txtReason;
    public Color reached = Color.White, notReached = new(1f, 1f, 1f, 0.4f);

    public const string LostReason = "A brick reached the line";

    protected override void OnActivate()
    {
        var gc = GameControll.instane;
        if (gc is null) return;
        int level = GameControll.levelPlaying;
        string key = StoredKeys.BestScore(level);
        // Through Prefs: a pack's best scores are its own.
        bool stored = Runtime.Settings is not null;
        int best = stored ? Prefs.GetInt(key) : 0;
        bool win = ControlEndgame.win;
        bool newBest = win && gc.score > best;
        if (newBest)
        {
            best = gc.score;
            if (stored) Prefs.SetInt(key, best);
        }
        if (txtScore is not null)
            txtScore.Text = "Score " + Num(gc.score)
                + (newBest ? "  \u00b7  New best!" : best > 0 ? "  \u00b7  Best " + Num(best) : "");

        int[] need = [GameControll.OneStarScore, GameControll.TwoStarScore(gc.maxScore), gc.maxScore];
        for (int i = 0; i < txtTargets.Length; i++)
        {
            var t = txtTargets[i];
            if (t is null) continue;
            t.SceneObject.SetActive(win);
            t.Text = Stages.Points(need[i]);
            t.Color = win && gc.star > i ? reached : notReached;
        }
        txtReason?.SceneObject.SetActive(!win);
        if (txtReason is not null) txtReason.Text = LostReason;
    }

    static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
