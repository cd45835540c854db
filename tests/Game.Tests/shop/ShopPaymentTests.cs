/*
 * Pays for shop groups by clicking the purchase panels in the real game scene, then compares the
 * balances, the unlocked items and the stored values with what is expected. The theory covers each
 * handler with enough and too little currency and with the different ends of a video. Two further
 * tests look at timing: a second press during a payment, and the order in which money and winner
 * are stored. The ad switches are static, so they are set for the case at hand before any button
 * is pressed.
 */
using Tarvex.Manager.Gui;
using Tarvex.Manager.Shop;

namespace SmashHeat.Game.Tests.Shop;

/// <summary>Every way of paying in the shop, pressed on the real purchase panels: what is charged, what is unlocked, what is stored.</summary>
[Collection("Engine")]
public sealed class ShopPaymentTests
{
    /// <summary>
    /// Which of the panel's two buttons the test presses.
    /// </summary>
    public enum Pay
    {
        Price,
        Video,
    }

    public enum Video
    {
        Watched,
        ClosedEarly,
        Unavailable,
    }

    /// <summary>
    /// With 300 money the Street price leaves 0 and unlocks one item, while 299 is refused and
    /// stays 299. Wild takes 5 gems and leaves the money alone. The price button of Bright plays a
    /// video, so its 2 gems remain in all three cases.
    /// </summary>
    [Theory]
    [InlineData("Skins", "Street", Pay.Price, 300, 0, Video.Watched, true, 0, 0)]
    [InlineData("Skins", "Street", Pay.Price, 299, 0, Video.Watched, false, 299, 0)]
    [InlineData("Skins", "Street", Pay.Price, 1000, 0, Video.Watched, true, 700, 0)]
    [InlineData("Skins", "Wild", Pay.Price, 50, 5, Video.Watched, true, 50, 0)]
    [InlineData("Skins", "Wild", Pay.Price, 50, 4, Video.Watched, false, 50, 4)]
    [InlineData("Skins", "Street", Pay.Video, 10, 0, Video.Watched, true, 10, 0)]
    [InlineData("Skins", "Street", Pay.Video, 10, 0, Video.ClosedEarly, false, 10, 0)]
    [InlineData("Skins", "Street", Pay.Video, 10, 0, Video.Unavailable, false, 10, 0)]
    [InlineData("Helmets", "Bright", Pay.Price, 10, 2, Video.Watched, true, 10, 2)]
    [InlineData("Helmets", "Bright", Pay.Price, 10, 2, Video.ClosedEarly, false, 10, 2)]
    [InlineData("Helmets", "Bright", Pay.Price, 10, 2, Video.Unavailable, false, 10, 2)]
    public void A_payment_charges_once_and_unlocks_one_item_or_nothing(
        string category, string group, Pay pay, int money, int gems, Video video, bool unlocks, int moneyAfter, int gemsAfter)
    {
        using var shop = new ShopFixture((ShopFixture.MoneyKey, money), (ShopFixture.GemsKey, gems));
        Saffrix.AutoCloseAds = video == Video.Watched;
        Saffrix.AdsAvailable = video != Video.Unavailable;
        var g = ShopFixture.Group(category, group);
        shop.Open();
        shop.TurnTo(g);
        var panel = PurchaserView.GetView(g.HandlerType!);
        Assert.Same(g, panel.ActiveModel);

        shop.Click(pay == Pay.Price ? panel.CurrencyButton!.gameObject : panel.AdButton!.gameObject);
        // An ad has to be closed by hand only where one was started: by the video button, or by
        // the price button of a group whose handler is AdHandler.
        if (video == Video.ClosedEarly && (pay == Pay.Video || g.HandlerType == typeof(AdHandler)))
        {
            shop.Runner.Step(30);
            Assert.True(Saffrix.IsShowingAd);
            Saffrix.CurrentAd!.Close();
        }

        shop.Settle();

        Assert.Equal(moneyAfter, ShopFixture.Money);
        Assert.Equal(gemsAfter, ShopFixture.Gems);
        // The default of -1 tells a missing key from a stored balance of 0.
        Assert.Equal(moneyAfter, PlayerPrefs.GetInt(ShopFixture.MoneyKey, -1));
        Assert.Equal(gemsAfter, PlayerPrefs.GetInt(ShopFixture.GemsKey, -1));
        var unlocked = g.Items.Where(i => i.Unlocked).ToList();
        Assert.Equal(unlocks ? 1 : 0, unlocked.Count);
        // Locked items must have a stored 0 as well, because a missing key would read as -1.
        Assert.All(g.Items, i => Assert.Equal(i.Unlocked ? 1 : 0, PlayerPrefs.GetInt(i.PrefName, -1)));
        Assert.All(ShopFixture.Shop.Categories.SelectMany(c => c.Items).Where(o => o != g).SelectMany(o => o.Items), i => Assert.False(i.Unlocked));
        Assert.False(ShopFixture.LockShown());
    }

    [Fact]
    public void A_double_click_on_the_price_charges_once()
    {
        using var shop = new ShopFixture((ShopFixture.MoneyKey, 1000));
        var g = ShopFixture.Group("Skins", "Street");
        shop.Open();
        shop.TurnTo(g);
        var panel = ShopFixture.Panel<CoinHandler>();

        // The second press lands on the input lock; a second call past it is refused by the handler.
        shop.Click(panel.CurrencyButton!.gameObject);
        shop.Runner.Step();
        // The pointer has not moved since the click, so this raw press lands on the same spot.
        Input.SetMouseButton(0, true);
        shop.Runner.Step();
        Input.SetMouseButton(0, false);
        panel.OnClick();
        shop.Settle();

        // One charge of 300 leaves 700; a second would leave 400.
        Assert.Equal(700, ShopFixture.Money);
        Assert.Single(g.Items, i => i.Unlocked);
    }

    [Fact]
    public void Money_is_stored_before_the_flashing_and_the_winner_before_the_card_shows()
    {
        using var shop = new ShopFixture((ShopFixture.MoneyKey, 300));
        var g = ShopFixture.Group("Skins", "Street");
        shop.Open();
        shop.TurnTo(g);
        // Stays at -1 if the win event is never raised, which fails the check for 0 below.
        var storedAtWin = -1;
        var winnerStored = false;
        ItemGroupController.ItemWon += (_, item) =>
        {
            storedAtWin = PlayerPrefs.GetInt(ShopFixture.MoneyKey, -1);
            winnerStored = PlayerPrefs.GetInt(item.PrefName, 0) == 1;
        };

        shop.Click(ShopFixture.Panel<CoinHandler>().CurrencyButton!.gameObject);
        // Stops as soon as the flashing starts, so the stored 0 read next was written before any
        // winner is known.
        Assert.True(shop.Runner.RunUntil(() => g.Controller!.Unlocking, 400));
        Assert.Equal(0, PlayerPrefs.GetInt(ShopFixture.MoneyKey, -1));
        Assert.True(ShopFixture.Shop.ShopGui!.BusyBlocker!.activeSelf, "the shop takes no presses while it flashes");
        shop.Settle();

        Assert.Equal(0, storedAtWin);
        Assert.True(winnerStored);
        Assert.NotNull(ShopFixture.Shop.ShopGui.GetComponent<ShopReveal>()!.Card);
    }
}
