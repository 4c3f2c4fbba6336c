using BrickVolley.Engine;
using BrickVolley.Game.Rules;

/// <summary>
/// The ball-skin shop of the menu: skin 0 is owned from the first run; each of skins 1 to 8 is bought once for
/// 300 diamonds and can then be chosen freely. The chosen skin's number is stored under <see cref="BrickVolley.Game.Rules.StoredKeys.BallSkin"/>, which the balls
/// and the launch image read. Every choice is written through to permanent storage at once.
/// </summary>
public sealed class BallSkinShop : Behaviour
{
    public const string Free = "FREE";

    /// <summary>Every label here shows the diamond balance.</summary>
    public List<Label?> coinsTexts = new();
    /// <summary>Entry i is skin i's price label (entry 0 is the shop's own).</summary>
    public List<Label?> storeMoneyText = new();
    /// <summary>Entry i is the button that chooses skin i.</summary>
    public List<Button?> ballSkinButtons = new();
    /// <summary>Says "Not enough diamonds" for a press on a skin the balance cannot buy.</summary>
    public MenuNotice? notice;
    /// <summary>An unowned skin's price when the balance cannot pay it (dimmed), and otherwise; set by the shop's builder.</summary>
    public Color priceShortColor = new(1f, 1f, 1f, 0.4f);
    public Color priceColor = Color.White;

    /// <summary>The buttons' first state, when the shop first opens: the chosen skin's cannot be pressed.</summary>
    protected override void OnCreate() => ShowSelectedBallSkin();

    /// <summary>Each opening refreshes the balance and the owned skins' prices; the buttons change only with a choice.</summary>
    protected override void OnActivate()
    {
        SetCoinsText();
        ShowOwnedPrices();
    }

    /// <summary>A skin button's action: choose skin <paramref name="ID"/>, buying it first when it is not owned.</summary>
    public void buyBallSkin(int ID)
    {
        if (ID == 0)
        {
            Prefs.SetInt(StoredKeys.BallSkin, 0);
        }
        else if (ID >= 1 && ID < Prices.BallSkins)
        {
            if (Owned(ID))
            {
                Prefs.SetInt(StoredKeys.BallSkin, ID);
            }
            else
            {
                int balance = Prefs.GetInt(StoredKeys.DiamondAmount);
                if (balance >= Prices.BallSkin)
                {
                    Prefs.SetInt(StoredKeys.DiamondAmount, balance - Prices.BallSkin);
                    Prefs.SetInt(StoredKeys.BallSkin, ID);
                    Prefs.SetInt(StoredKeys.SkinOwned(ID), 1);
                    if (ID < storeMoneyText.Count && storeMoneyText[ID] is { } price) price.Text = Free;
                }
                else notice?.Show(ControlContinue.NotEnoughText);
            }
        }
        ShowOwnedPrices();
        SetCoinsText();
        ShowSelectedBallSkin();
        Prefs.Save();
    }

    /// <summary>Of the owned skins, every button but the chosen one's can be pressed; the others keep their state.</summary>
    public void ShowSelectedBallSkin()
    {
        int chosen = Prefs.GetInt(StoredKeys.BallSkin);
        for (int i = 0; i < ballSkinButtons.Count && i < Prices.BallSkins; i++)
        {
            if (ballSkinButtons[i] is not { } button || !Owned(i)) continue;
            button.Interactable = i != chosen;
        }
    }

    /// <summary>Every balance label shows the stored diamond balance.</summary>
    public void SetCoinsText()
    {
        int balance = Prefs.GetInt(StoredKeys.DiamondAmount);
        for (int i = 0; i < coinsTexts.Count; i++) coinsTexts[i]?.SetNumber(balance);
    }

    /// <summary>The price label of every owned skin from 1 on reads "FREE"; an unowned one the balance cannot pay is dimmed.</summary>
    void ShowOwnedPrices()
    {
        bool affordable = Prefs.GetInt(StoredKeys.DiamondAmount) >= Prices.BallSkin;
        for (int i = 1; i < storeMoneyText.Count && i < Prices.BallSkins; i++)
        {
            if (storeMoneyText[i] is not { } price) continue;
            bool owned = Owned(i);
            if (owned) price.Text = Free;
            price.Color = owned || affordable ? priceColor : priceShortColor;
        }
    }

    static bool Owned(int skin) => Prefs.GetInt(StoredKeys.SkinOwned(skin)) == 1;
}
