using BrickVolley.Engine;

// Score and stars: the k-th brick of a volley scores 10 × k; up to three stars from the level's three-star score.
public sealed partial class GameControll
{
    // The score passes the shared number cache in long levels; its label has texts of its own.
    readonly NumberDisplay _scoreText = new();

    public void CalculateScore()
    {
        // Saturating: a long level (or a resumed score near the top) never wraps negative.
        score = (int)Math.Min((long)score + baseScore, int.MaxValue);
        baseScore = (int)Math.Min((long)baseScore + 10, int.MaxValue);
        if (BrickVolley.Game.Endless.EndlessRun.Active) score = BrickVolley.Game.Endless.EndlessRun.Score(endlessRows, ++endlessBroken);
        SetStar();
    }

    /// <summary>Fixed for the first five levels; later, the score of breaking K bricks in one volley.</summary>
    public void CalculateMaxScore()
    {
        switch (levelPlaying)
        {
            case 1: maxScore = 30; break;
            case 2: maxScore = 60; break;
            case 3: maxScore = 270; break;
            case 4: maxScore = 550; break;
            case 5: maxScore = 780; break;
            default:
                if (levelPlaying >= 6)
                {
                    int k = (int)MathF.Ceiling(totalBricks * 0.5f + 2f);
                    maxScore = 5 * k * (k + 1);
                }
                break;
        }
    }

    /// <summary>The score that lights the first star.</summary>
    public const int OneStarScore = 10;
    /// <summary>The star bar's fill once the first star is lit.</summary>
    public const float OneStarFill = 0.05f;
    /// <summary>The share of the three-star score that lights the second star.</summary>
    public const float TwoStarShare = 0.7f;

    /// <summary>
    /// Score for the second star: 70 % of <paramref name="maxScore"/>, as the single-precision product truncated.
    /// Rounded to single precision the product lands on the whole number for multiples of ten (30 gives 21);
    /// carried in double precision, 0.7f times 30 falls just short and would truncate to 20.
    /// </summary>
    public static int TwoStarScore(int maxScore) => (int)(float)(maxScore * TwoStarShare);

    public void SetStar()
    {
        Log.Info("setstar worked!");
        // No three-star score (a level number below 1) would divide by zero; the bar then stays empty.
        ratioScore = maxScore == 0 ? 0f : (float)score / maxScore;
        if (txtScore is not null) txtScore.Text = _scoreText.Of(score);
        if (score == 0)
        {
            effectStar1?.Reset();
            effectStar2?.Reset();
            effectStar3?.Reset();
            setFillAmountOneStar = 0f;
        }
        if (score >= OneStarScore && star <= 0)
        {
            effectStar1?.Win();
            setFillAmountOneStar = OneStarFill;
            if (imgRunStar is not null) imgRunStar.FillAmount = OneStarFill;
            star = 1;
        }
        if (score >= TwoStarScore(maxScore) && star <= 1)
        {
            effectStar2?.Win();
            star = 2;
            StartStarBar();
        }
        if (score >= maxScore && star <= 2)
        {
            effectStar3?.Win();
            star = 3;
        }
        StartStarBar();
    }

    // The star bar's easing runs as several sequences at once (one per broken brick, two when the second star comes),
    // all closing the same gap once a frame. They are counted and stepped by one routine rather than started as a
    // sequence each, so breaking bricks allocates nothing: those started in a frame take their next step in the next.
    Routine? _starBar;
    int _starBarRuns, _starBarFresh;
    long _starBarFreshFrame;

    /// <summary>Starts one more easing of the star bar: it moves the bar once now and once a frame until the bar is on the score's ratio.</summary>
    void StartStarBar()
    {
        if (!SceneObject.ActiveInHierarchy || imgRunStar is null || !(ratioScore > setFillAmountOneStar)) return;
        if (!(_starBar?.IsRunning ?? false)) _starBarRuns = _starBarFresh = 0;
        FoldFreshStarBars();
        if (!EaseStarBar()) return;
        _starBarFresh++;
        _starBarFreshFrame = Time.FrameCount;
        if (!_starBar!.IsRunning) _starBar.Start(this);
    }

    void FoldFreshStarBars()
    {
        if (_starBarFreshFrame >= Time.FrameCount) return;
        _starBarRuns += _starBarFresh;
        _starBarFresh = 0;
    }

    /// <summary>One easing step of the star bar; false when the bar is already on its target, which ends an easing.</summary>
    bool EaseStarBar()
    {
        var bar = imgRunStar!;
        float target = Math.Clamp(ratioScore, 0f, 1f);
        if (bar.FillAmount == target) return false;
        float t = MathF.Min(Time.FrameDuration, 1f);
        bar.FillAmount = Math.Clamp(bar.FillAmount + (ratioScore - bar.FillAmount) * t, 0f, 1f);
        return true;
    }

    /// <summary>The star bar's easings, one frame each (the <see cref="_starBar"/> routine): they end together when the bar reaches the ratio.</summary>
    object? RunLineStar(ref int state)
    {
        if (state == 0)
        {
            state = 1;
            return null;
        }
        FoldFreshStarBars();
        for (int i = 0; i < _starBarRuns; i++)
        {
            if (EaseStarBar()) continue;
            _starBarRuns = 0;
            break;
        }
        return _starBarRuns + _starBarFresh > 0 ? null : Routine.End;
    }
}
