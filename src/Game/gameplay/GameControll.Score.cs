using BrickVolley.Engine;

// Score and stars: the k-th brick of a volley scores 10 × k; up to three stars from the level's three-star score.
public sealed partial class GameControll
{
    public void CalculateScore()
    {
        score += baseScore;
        baseScore += 10;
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

    /// <summary>
    /// Score for the second star: 70 % of <paramref name="maxScore"/>, as the single-precision product truncated.
    /// Rounded to single precision the product lands on the whole number for multiples of ten (30 gives 21);
    /// carried in double precision, 0.7f times 30 falls just short and would truncate to 20.
    /// </summary>
    public static int TwoStarScore(int maxScore) => (int)(float)(maxScore * 0.7f);

    public void SetStar()
    {
        Log.Info("setstar worked!");
        // No three-star score (a level number below 1) would divide by zero; the bar then stays empty.
        ratioScore = maxScore == 0 ? 0f : (float)score / maxScore;
        if (txtScore is not null) txtScore.Text = NumberText.Of(score);
        if (score == 0)
        {
            effectStar1?.Reset();
            effectStar2?.Reset();
            effectStar3?.Reset();
            setFillAmountOneStar = 0f;
        }
        if (score >= 10 && star <= 0)
        {
            effectStar1?.Win();
            setFillAmountOneStar = 0.05f;
            if (imgRunStar is not null) imgRunStar.FillAmount = 0.05f;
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

    void StartStarBar()
    {
        if (SceneObject.ActiveInHierarchy) StartSequence(RunLineStar());
    }

    /// <summary>Eases the star bar towards the score ratio, closing a share of the gap equal to the frame time.</summary>
    System.Collections.IEnumerator RunLineStar()
    {
        if (imgRunStar is null || !(ratioScore > setFillAmountOneStar)) yield break;
        while (true)
        {
            float target = Math.Clamp(ratioScore, 0f, 1f);
            if (imgRunStar.FillAmount == target) yield break;
            float t = MathF.Min(Time.FrameDuration, 1f);
            imgRunStar.FillAmount = Math.Clamp(imgRunStar.FillAmount + (ratioScore - imgRunStar.FillAmount) * t, 0f, 1f);
            yield return null;
        }
    }
}
