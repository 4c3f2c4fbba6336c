using BrickVolley.Engine;

// Diamonds: the balance displays and the level-end reward. The boosters themselves come later.
public sealed partial class GameControll
{
    public const int LevelEndDiamonds = 10;

    public void SetDiamondsTexts()
    {
        string amount = NumberText.Of(Prefs.GetInt("DiamondAmount"));
        for (int i = 0; i < diamondsTexts.Count; i++) diamondsTexts[i].Text = amount;
    }

    /// <summary>The level-end reward, paid for a lost level closed by <see cref="SkipAds"/> too, and the interstitial alternation.</summary>
    public void SetDiamonds()
    {
        Prefs.SetInt("DiamondAmount", Prefs.GetInt("DiamondAmount") + LevelEndDiamonds);
        if (endPanelDiamondText is not null) endPanelDiamondText.Text = "10";
        SetDiamondsTexts();
        if (Prefs.GetInt("AdCounter") == 1)
        {
            AdsController.instance.showAds();
            Prefs.SetInt("AdCounter", 0);
        }
        else Prefs.SetInt("AdCounter", 1);
        Prefs.Save();
    }
}
