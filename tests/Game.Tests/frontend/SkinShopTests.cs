/*
 * Drives the ball-skin shop through a headless game world and checks three things after each
 * press: the stored settings, what the panel shows, and the balls of the next level. A test first
 * seeds the settings, then calls OpenShop, which loads the menu and taps its way to the panel; the
 * small readers below take their answers from that panel or from the settings. Seeding has to come
 * first, because the shop shows prices and owned skins as soon as it opens. The test runner builds
 * a new instance per test, so balances and owned skins don't carry over.
 */
using BrickVolley.Engine;
using BrickVolley.Game.Rules;
using BrickVolley.Game.Scenes;
using BrickVolley.Game.Tests.Outcome;

namespace BrickVolley.Game.Tests.Frontend;

/// <summary>The menu's ball-skin shop, used with taps as a player would, and the chosen skin on the level's balls.</summary>
public sealed class SkinShopTests : IDisposable
{
    readonly GameWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>What the menu's first run leaves: 300 diamonds and skin 0 owned.</summary>
    void FirstRun(int diamonds = Prices.FirstRunDiamonds)
    {
        // Marks the first run as done, so the menu keeps the balance seeded here. Without this key
        // it does its own first run, as the fresh install test relies on.
        _w.Settings.SetInt(StoredKeys.IsTheFirstTime, 1);
        _w.Settings.SetInt(StoredKeys.DiamondAmount, diamonds);
        _w.Settings.SetInt(StoredKeys.SkinOwned(0), 1);
    }

    /// <summary>
    /// Returns the panel after proving it is shown. Callers keep this reference, since a search by
    /// name finds only shown objects and would miss the panel once it closes.
    /// </summary>
    SceneObject OpenShop()
    {
        _w.Runtime.Scenes.Load(MenuScene.Number);
        _w.Host.Step();
        _w.Host.Tap(_w.Runtime.Find("ButtonBall")!.GetComponent<Button>()!.Rect.Center);
        var shop = _w.Runtime.Find(SkinShopPanel.Name)!;
        Assert.True(shop.ActiveSelf);
        return shop;
    }

    static BallSkinShop Shop(SceneObject panel) => panel.GetComponent<BallSkinShop>()!;
    static string Price(SceneObject panel, int skin) => Shop(panel).storeMoneyText[skin]!.Text;
    /// <summary>
    /// False marks the chosen skin: its button can't be pressed, while those of other skins stay
    /// pressable, whether owned or for sale.
    /// </summary>
    static bool Clickable(SceneObject panel, int skin) => Shop(panel).ballSkinButtons[skin]!.Interactable;
    static string Balance(SceneObject panel) => Shop(panel).coinsTexts[0]!.Text;
    /// <summary>
    /// A key that was never written reads as 0, so an unset BallSkin means skin 0 and an unset
    /// SkinOwned means not owned.
    /// </summary>
    int Stored(string key) => _w.Settings.GetInt(key);

    /// <summary>The settings file as a restarted game would read it.</summary>
    string OnDisk => File.ReadAllText(Path.Combine(_w.DataDir, "settings.json"));

    [Fact]
    public void With_300_diamonds_skin_3_is_bought_chosen_marked_free_and_the_only_owned_button_that_cannot_be_pressed()
    {
        FirstRun(300);
        // A second owned skin that isn't chosen, to show that owning alone doesn't disable a
        // button.
        _w.Settings.SetInt(StoredKeys.SkinOwned(5), 1);
        var shop = OpenShop();
        _w.Tap(shop, "skin3");

        Assert.Equal(0, Stored(StoredKeys.DiamondAmount));
        Assert.Equal(1, Stored(StoredKeys.SkinOwned(3)));
        Assert.Equal(3, Stored(StoredKeys.BallSkin));
        Assert.Equal(BallSkinShop.Free, Price(shop, 3));
        Assert.Equal("0", Balance(shop));
        Assert.Equal("0", _w.Runtime.Find("StartGame")!.GetComponent<StartGame>()!.diamondText!.Text); // the menu's too
        Assert.False(Clickable(shop, 3));
        Assert.True(Clickable(shop, 0));
        Assert.True(Clickable(shop, 5));
        // Read while the world is still alive, so the purchase must reach the disk by itself and
        // not only on Dispose. Spaces are stripped to keep the check independent of the file's
        // formatting.
        Assert.Contains("\"BALLskin\":3", OnDisk.Replace(" ", ""));
    }

    [Fact]
    public void With_299_diamonds_an_unowned_skin_changes_nothing()
    {
        // One diamond short of the price of 300, the largest balance that must still be refused.
        FirstRun(299);
        var shop = OpenShop();
        _w.Tap(shop, "skin6");

        Assert.Equal(299, Stored(StoredKeys.DiamondAmount));
        Assert.Equal(0, Stored(StoredKeys.SkinOwned(6)));
        Assert.Equal(0, Stored(StoredKeys.BallSkin));
        Assert.Equal("300", Price(shop, 6));
        Assert.Equal("299", Balance(shop));
        // The button stays pressable although the skin is too dear, because the press is what
        // brings up the notice.
        Assert.True(Clickable(shop, 6));
    }

    /// <summary>
    /// Both sides of the price limit: 299 dims the price to 0.4 alpha and the press opens the
    /// notice, while 300 shows it at full alpha and the press buys.
    /// </summary>
    [Theory]
    [InlineData(299, true)]
    [InlineData(300, false)]
    public void A_skin_the_balance_cannot_buy_shows_a_dimmed_price_and_a_press_says_so(int diamonds, bool short_)
    {
        FirstRun(diamonds);
        var shop = OpenShop();
        var price = Shop(shop).storeMoneyText[6]!;
        Assert.Equal(short_ ? 0.4f : 1f, price.Color.A, 3);
        _w.Tap(shop, "skin6");
        var notice = MenuSceneTests.Panel(_w, "notice");
        Assert.Equal(short_, notice.ActiveSelf);
        if (short_) Assert.Equal(ControlContinue.NotEnoughText, Panels.Child(notice, "text").GetComponent<Label>()!.Text);
        else Assert.Equal(1, Stored(StoredKeys.SkinOwned(6)));
    }

    /// <summary>
    /// With 0 diamonds a price check on owned skins would block the choice; with 1000 a wrong
    /// charge would show up as 700.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1000)]
    public void An_owned_skin_is_chosen_for_nothing_whatever_the_balance(int diamonds)
    {
        FirstRun(diamonds);
        _w.Settings.SetInt(StoredKeys.SkinOwned(7), 1);
        var shop = OpenShop();
        Assert.Equal(BallSkinShop.Free, Price(shop, 7)); // shown as soon as the shop opens

        _w.Tap(shop, "skin7");
        Assert.Equal(7, Stored(StoredKeys.BallSkin));
        Assert.Equal(diamonds, Stored(StoredKeys.DiamondAmount));
        Assert.False(Clickable(shop, 7));
        Assert.True(Clickable(shop, 0));
    }

    [Fact]
    public void Skin_0_can_always_be_chosen_also_with_0_diamonds()
    {
        FirstRun(0);
        _w.Settings.SetInt(StoredKeys.SkinOwned(2), 1);
        // Starts with skin 2 chosen, so that the tap on skin 0 is a real change and not the
        // default.
        _w.Settings.SetInt(StoredKeys.BallSkin, 2);
        var shop = OpenShop();
        _w.Tap(shop, "skin0");
        Assert.Equal(0, Stored(StoredKeys.BallSkin));
        Assert.False(Clickable(shop, 0));
        Assert.True(Clickable(shop, 2));
        Assert.Equal(0, Stored(StoredKeys.DiamondAmount));
    }

    [Fact]
    public void A_fresh_install_has_skin_0_chosen_and_owned_and_every_other_skin_for_sale()
    {
        // The menu's own first run, on an empty data folder.
        var shop = OpenShop();
        Assert.Equal(1, Stored(StoredKeys.SkinOwned(0)));
        // The first run stores ownership of skin 0 but no choice; the shop still treats skin 0 as
        // chosen because the missing key reads as 0.
        Assert.False(_w.Settings.HasKey(StoredKeys.BallSkin));
        Assert.False(Clickable(shop, 0));
        Assert.Equal(BallSkinShop.Free, Price(shop, 0));
        for (int skin = 1; skin < Prices.BallSkins; skin++)
        {
            Assert.Equal("300", Price(shop, skin));
            Assert.True(Clickable(shop, skin));
        }
        Assert.Equal("300", Balance(shop));
    }

    [Fact]
    public void The_back_key_and_close_leave_the_shop_for_the_menu()
    {
        FirstRun();
        var shop = OpenShop();
        Assert.Equal(MenuBackKey.BallSkins, BackDeviceStart.status);
        _w.Host.BackKey();
        _w.Host.Step();
        Assert.False(shop.ActiveSelf);
        Assert.Equal(MenuBackKey.Menu, BackDeviceStart.status);

        // Taps the menu button directly instead of calling OpenShop, which would load the scene
        // again and leave the held panel reference behind.
        _w.Host.Tap(_w.Runtime.Find("ButtonBall")!.GetComponent<Button>()!.Rect.Center);
        _w.Tap(shop, "ButClose");
        Assert.False(shop.ActiveSelf);
        Assert.Equal(MenuBackKey.Menu, BackDeviceStart.status);
    }

    [Fact]
    public void A_skin_id_outside_0_to_8_changes_nothing()
    {
        // 900 would pay for three skins, so a refusal can't come from the balance. The ids 9 and
        // -1 lie just outside the range and have no button, hence the direct calls.
        FirstRun(900);
        var shop = OpenShop();
        Shop(shop).buyBallSkin(9);
        Shop(shop).buyBallSkin(-1);
        Assert.Equal(900, Stored(StoredKeys.DiamondAmount));
        Assert.Equal(0, Stored(StoredKeys.BallSkin));
    }

    [Fact]
    public void A_skin_bought_in_the_shop_is_on_every_ball_and_the_launch_image_of_the_next_level()
    {
        // 700 covers the price, and the level then starts in the same world, so the choice travels
        // through the settings.
        FirstRun(700);
        var shop = OpenShop();
        _w.Tap(shop, "skin4");
        Assert.Equal(4, Stored(StoredKeys.BallSkin));

        var gc = _w.Start(1);
        var look = BallSkins.Of(4);
        AssertSkin(gc.ballImageStart!, look);
        _w.Aim(80f);
        var balls = _w.Pools.ballPooler!.PooledObjects;
        // Waits for two balls in play, so the check covers more than the first one launched and
        // the loop below can't pass on an empty list.
        Assert.True(_w.Host.RunUntil(() => balls.Count(b => b.ActiveSelf) >= 2, 2f));
        foreach (var ball in balls.Where(b => b.ActiveSelf)) AssertSkin(ball, look);
    }

    [Fact]
    public void The_nine_skins_each_have_a_colour_and_a_look_of_their_own_and_the_ball_template_uses_them()
    {
        Assert.Equal(Prices.BallSkins, BallSkins.Looks.Length);
        Assert.Equal(Prices.BallSkins, BallSkins.Looks.Select(l => l.Color).Distinct().Count());
        Assert.Equal(Prices.BallSkins, BallSkins.Looks.Select(l => l.Name).Distinct().Count());
        Assert.Null(BallSkins.Looks[0].Mark); // the plain ball
        // Skin 0 has no mark, so the other eight must have eight different ones. A missing or
        // repeated mark would bring the count down to 7 or less.
        Assert.Equal(Prices.BallSkins - 1, BallSkins.Looks.Skip(1).Select(l => l.Mark).Distinct().Count(m => m is not null));
        Assert.Equal(BallSkins.Colors, Design.BallColors);
        // A stored number outside 0 to 8 shows the plain ball.
        Assert.Equal(BallSkins.Looks[0], BallSkins.Of(9));
        Assert.Equal(BallSkins.Looks[0], BallSkins.Of(-1));
    }

    /// <summary>
    /// Compares the ball's own colour, then the mark drawn on it as a child object. The sprite must
    /// be the very same instance as in the look, not merely an equal one.
    /// </summary>
    static void AssertSkin(SceneObject ball, BallSkinLook look)
    {
        Assert.Equal(look.Color, ball.GetComponent<SpriteRenderer>()!.Color);
        var mark = ball.FindChild("skinMark")!.GetComponent<SpriteRenderer>()!;
        Assert.True(mark.Visible);
        Assert.Same(look.Mark, mark.Sprite);
        Assert.Equal(look.MarkColor, mark.Color);
    }
}
