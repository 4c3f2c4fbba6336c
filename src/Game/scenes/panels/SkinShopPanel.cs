using System.Numerics;
using BrickVolley.Engine;
using BrickVolley.Game.Rules;

namespace BrickVolley.Game.Scenes;

/// <summary>
/// The ball-skin shop of the menu (<see cref="BallSkinShop"/>): a card with the diamond balance and a 3 × 3 grid
/// of skins, each a button showing the ball in its look, its name and its price ("FREE" once owned). The chosen
/// skin's button is the one that cannot be pressed, drawn highlighted.
/// </summary>
public static class SkinShopPanel
{
    public const string Name = "PanelBallSkin";

    static readonly Vector4 CardRect = new(90f, 250f, 900f, 1440f);
    static readonly Vector4 TitleRect = new(90f, 285f, 900f, 100f);
    static readonly Vector4 SubtitleRect = new(90f, 385f, 900f, 50f);
    static readonly Vector4 BalanceRect = new(400f, 455f, 280f, 84f);
    static readonly Vector4 CloseRect = new(340f, 1565f, 400f, 110f);
    /// <summary>The first cell of the grid; the others follow at <see cref="CellPitch"/>.</summary>
    static readonly Vector4 FirstCellRect = new(140f, 575f, 250f, 300f);
    static readonly Vector2 CellPitch = new(275f, 325f);
    const float BallSize = 130f;
    /// <summary>The chosen skin's button: it cannot be pressed again, and shows so.</summary>
    static readonly Color Chosen = Style.Gold.WithAlpha(0.42f);

    /// <summary>Builds the hidden shop under <paramref name="canvas"/>; returns its object.</summary>
    public static SceneObject Build(Runtime rt, SceneObject canvas)
    {
        var panel = CardPanel.Build(rt, Name, canvas, CardRect);
        // Built hidden: opening it is what refreshes its labels.
        panel.SetActive(false);
        var shop = panel.AddComponent<BallSkinShop>();
        CardPanel.Title(rt, panel, TitleRect, "Ball Skins");
        Style.Body(Widgets.Text(rt, "subtitle", panel, SubtitleRect,
            "Each new skin costs " + NumberText.Of(Prices.BallSkin) + " diamonds"));

        var pill = Style.Pill(Widgets.Widget<Panel>(rt, "balance", panel, BalanceRect));
        var gem = rt.CreateObject("diamond", pill.SceneObject).AddComponent<Image>();
        Style.Icon(gem, GameSprites.Diamond, Style.Gem, new Vector2(BalanceRect.X + 52f, BalanceRect.Y + BalanceRect.W * 0.5f), 50f);
        var balance = Style.Text(Widgets.Text(rt, "coinsText", pill.SceneObject,
            new Vector4(BalanceRect.X + 80f, BalanceRect.Y, BalanceRect.Z - 100f, BalanceRect.W), ""), Style.HeadingSize);
        shop.coinsTexts.Add(balance);

        for (int i = 0; i < Prices.BallSkins; i++)
        {
            var (button, price) = Cell(rt, panel, i);
            int skin = i;
            button.onClick.Add(() =>
            {
                ControlSound.instance?.PlaySoundButton();
                shop.buyBallSkin(skin);
            });
            shop.ballSkinButtons.Add(button);
            shop.storeMoneyText.Add(price);
            shop.priceColor = price.Color;
            shop.priceShortColor = price.Color with { A = 0.4f };
        }
        // Skin 0 is owned from the first run; its price label is the shop's own.
        shop.storeMoneyText[0]!.Text = BallSkinShop.Free;

        var close = Widgets.TextButton(rt, "ButClose", panel, CloseRect, "Close", Style.PrimaryButton);
        close.onClick.Add(() =>
        {
            ControlSound.instance?.PlaySoundButton();
            BackDeviceStart.status = MenuBackKey.Menu;
            panel.SetActive(false);
        });
        return panel;
    }

    /// <summary>One skin's cell: the button with the ball, the skin's name and the price pill.</summary>
    static (Button Button, Label Price) Cell(Runtime rt, SceneObject panel, int skin)
    {
        var look = BallSkins.Of(skin);
        var r = FirstCellRect;
        var rect = new Vector4(r.X + skin % 3 * CellPitch.X, r.Y + skin / 3 * CellPitch.Y, r.Z, r.W);
        var button = Style.SecondaryButton(Widgets.Widget<Button>(rt, "skin" + NumberText.Of(skin), panel, rect));
        button.CornerRadius = 40f;
        button.DisabledColor = Chosen;
        var o = button.SceneObject;
        float cx = rect.X + rect.Z * 0.5f;
        BallSkins.Draw(rt, o, "ball", new Vector2(cx, rect.Y + 105f), BallSize, skin);
        Style.Text(Widgets.Text(rt, "name", o, new Vector4(rect.X, rect.Y + 180f, rect.Z, 44f), look.Name), Style.SmallSize);
        var pill = Style.Pill(Widgets.Widget<Panel>(rt, "pricePill", o, new Vector4(cx - 85f, rect.Y + 232f, 170f, 50f)));
        var price = Style.Text(Widgets.Text(rt, "price", pill.SceneObject, new Vector4(cx - 85f, rect.Y + 232f, 170f, 50f),
            NumberText.Of(Prices.BallSkin)), Style.SmallSize, Style.Gold);
        return (button, price);
    }
}
