using System.Globalization;
using BrickVolley.Engine;
using BrickVolley.Game.Replays;

// Boosters and diamonds: the three boosters used between volleys from their counts or for diamonds, the
// balance displays, and the level-end reward with the interstitial alternation.
public sealed partial class GameControll
{
    static readonly string LevelEndDiamondsText = Prices.LevelEndDiamonds.ToString(CultureInfo.InvariantCulture);
    /// <summary>The clip the booster animation objects play from the start at every use.</summary>
    public const string BoosterAnimation = "use";

    /// <summary>
    /// A booster button (0: double balls, 1: halve bricks, 2: destroyer). Uses one of the owned count, or buys
    /// a use for <see cref="Prices.Booster"/> diamonds when none is left; refused silently when it cannot be paid.
    /// </summary>
    public void UseSkill(int skillID)
    {
        // Only between volleys, and never while the destroyer waits for its pick.
        if (!endTurn || (DestroyerLayer?.ActiveSelf ?? false) || ReplayPlayer.Playing) return;
        int diamonds = Prefs.GetInt(StoredKeys.DiamondAmount);
        switch (skillID)
        {
            case 0:
                if (!Spend(ref effect1Count, StoredKeys.Effect(1), diamonds, effect1_CountText, effect1_DiamondTextObject)) return;
                ControlSound.instance?.PlaySoundStart();
                PlayBoosterAnimation(effect1_Animation);
                ReplayRecorder.Booster(ReplayBooster.DoubleBalls);
                DoubleTotalBall();
                break;
            case 1:
                if (!Spend(ref effect2Count, StoredKeys.Effect(2), diamonds, effect2_CountText, effect2_DiamondTextObject)) return;
                ControlSound.instance?.PlaySoundStart();
                PlayBoosterAnimation(effect2_Animation);
                ReplayRecorder.Booster(ReplayBooster.HalveBricks);
                HalfBricks();
                break;
            case 2:
                if (!Spend(ref effect3Count, StoredKeys.Effect(3), diamonds, effect3_CountText, effect3_DiamondTextObject)) return;
                ControlSound.instance?.PlaySoundStart();
                OpenDestroyerButtons();
                // The aiming area ignores touches until the destroyer is done.
                usingSkill = true;
                break;
        }
        Prefs.Save();
    }

    /// <summary>Takes one use from the count, or the price from <paramref name="diamonds"/>; false when neither can pay.</summary>
    bool Spend(ref int count, string key, int diamonds, Label? countText, SceneObject? priceObject)
    {
        if (count <= 0)
        {
            if (diamonds < Prices.Booster) return false;
            Prefs.SetInt(StoredKeys.DiamondAmount, diamonds - Prices.Booster);
            SetDiamondsTexts();
            return true;
        }
        count--;
        if (count <= 0)
        {
            countText?.SceneObject.SetActive(false);
            priceObject?.SetActive(true);
        }
        else if (countText is not null) countText.Text = count.ToString(CultureInfo.InvariantCulture) + "x";
        Prefs.SetInt(key, count);
        return true;
    }

    static void PlayBoosterAnimation(SceneObject? o)
    {
        if (o is null) return;
        o.SetActive(true);
        o.GetComponent<AnimationPlayer>()?.Play(BoosterAnimation);
    }

    /// <summary>Double balls: the doubled count holds for the rest of the level, and extra-ball pickups add to it.</summary>
    public void DoubleTotalBall()
    {
        totalBall *= 2;
        SizePools();
        string text = CountText.Of(totalBall);
        if (txtSllBallStart is not null) txtSllBallStart.Text = text;
        if (txtSllBallEnd is not null) txtSllBallEnd.Text = text;
    }

    readonly List<SceneObject> _boosterBricks = new(Grid.Cells);

    /// <summary>Halves every brick on the board, rounding the damage down, so no brick breaks by halving alone.</summary>
    public void HalfBricks()
    {
        _boosterBricks.Clear();
        Runtime.FindAllWithTag(Tags.BrickItem, _boosterBricks);
        for (int i = 0; i < _boosterBricks.Count; i++) _boosterBricks[i].GetComponent<Item>()?.HalfDamage();
        _boosterBricks.Clear();
    }

    public void OpenDestroyerButtons()
    {
        DestroyerLayer?.SetActive(true);
        DestroyerButtons?.SetActive(true);
    }

    public void SetDiamondsTexts()
    {
        string amount = NumberText.Of(Prefs.GetInt(StoredKeys.DiamondAmount));
        for (int i = 0; i < diamondsTexts.Count; i++) diamondsTexts[i].Text = amount;
    }

    /// <summary>The level-end reward, paid for a lost level closed by <see cref="SkipAds"/> too, and the interstitial alternation.</summary>
    public void SetDiamonds()
    {
        Prefs.SetInt(StoredKeys.DiamondAmount, Prefs.GetInt(StoredKeys.DiamondAmount) + Prices.LevelEndDiamonds);
        if (endPanelDiamondText is not null) endPanelDiamondText.Text = LevelEndDiamondsText;
        SetDiamondsTexts();
        AdsController.EverySecondLevelEnd();
        Prefs.Save();
    }
}
