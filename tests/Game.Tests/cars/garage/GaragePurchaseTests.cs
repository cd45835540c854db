/*
 * Runs one purchase per combination of item and payment and checks its whole effect. Subject picks
 * the car and price, the wallet is set around that price, and Press walks the screen to the
 * matching buy button. The outcome is then compared in the wallet, the stored money, the save
 * file, the config in memory, the menu's events and the screen. A failed payment must leave all
 * the stored values as they were and report one reason.
 */
using System.Text.Json;

namespace SmashHeat.Game.Tests.Cars.Garage;

/// <summary>
/// Garage purchases in the real game through the screen's buttons: a car, a car level, a
/// tuning part and a paint, paid with money or a rewarded video; the wallet, the save file,
/// the garage events and the screen after each.
/// </summary>
[Collection("Engine")]
public sealed class GaragePurchaseTests
{
    public enum Item
    {
        Car,
        Upgrade,
        Part,
        Paint,
    }

    public enum Pay
    {
        Enough,
        Short,
        VideoWatched,
        VideoClosedEarly,
        VideoUnavailable,
    }

    /// <summary>
    /// Gives fourteen cases: four items paid with enough or too little money, and three video
    /// outcomes for the car and the upgrade. Parts and paints are tried with money only.
    /// </summary>
    public static TheoryData<Item, Pay> Cases()
    {
        var data = new TheoryData<Item, Pay>();
        foreach (var item in new[] { Item.Car, Item.Upgrade, Item.Part, Item.Paint })
        {
            data.Add(item, Pay.Enough);
            data.Add(item, Pay.Short);
        }

        foreach (var item in new[] { Item.Car, Item.Upgrade })
        {
            data.Add(item, Pay.VideoWatched);
            data.Add(item, Pay.VideoClosedEarly);
            data.Add(item, Pay.VideoUnavailable);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_purchase_charges_saves_announces_and_shows_exactly_what_it_bought(Item item, Pay pay)
    {
        var video = pay is Pay.VideoWatched or Pay.VideoClosedEarly or Pay.VideoUnavailable;
        // For an upgrade with money the price is UpgradeCost[1], the step from level 2 to 3, which
        // is why the level is raised to 2 below.
        var (car, price) = Subject(item, video);
        // One coin too few tests the edge of affordability, and 37 spare coins show that exactly
        // the price is taken. Video cases hold 500, which must still be there afterwards.
        var money = pay == Pay.Short ? price - 1 : pay == Pay.Enough ? price + 37 : 500;

        // The video car is the "StartCarMustang" cohort's Mustang, the first for a video; every other case is the control cohort's.
        using var game = new GarageGame(money, cohort: item == Item.Car && video ? "StartCarMustang" : "Control", autoCloseAds: pay == Pay.VideoWatched);
        // Set before the garage opens, so the screen is built with the availability the case
        // needs.
        Saffrix.AdsAvailable = pay != Pay.VideoUnavailable;
        game.Open();
        var config = game.ShowCar(car);
        if (item == Item.Upgrade && !video)
        {
            // The Mini's first upgrade is a video; the money case buys the one after it.
            config.Characteristics.Level = 2;
            // The file has to hold level 2 as well, because the purchase is later checked in the
            // saved file against the same starting level.
            Assert.True(config.SaveToFile());
            game.Menu.ApplySelected();
        }

        // Read after the level was raised: a new car is expected to go from 0 to 1, the upgrade
        // with money from 2 to 3.
        var levelBefore = config.Characteristics.Level;
        var purchases = 0;
        var selects = 0;
        var failures = new List<GaragePurchaseFailure>();
        // The handlers are added after the setup, so the counts cover only what Press and the
        // payment cause. Tab, arrow and swatch presses on the way must not raise OnSelect, or the
        // count would pass 1.
        GarageMenu.OnPurchase += () => purchases++;
        GarageMenu.OnSelect += () => selects++;
        GarageMenu.PurchaseFailed += failures.Add;

        Press(game, item);
        // A watched video closes by itself and is waited for; an early close happens one second
        // in, through the ad's own button. An unavailable video needs neither.
        if (pay == Pay.VideoWatched)
        {
            Assert.True(game.Runner.RunUntil(() => Saffrix.CurrentAd is null, 600), "the video plays to its end");
        }
        else if (pay == Pay.VideoClosedEarly)
        {
            game.Runner.RunSeconds(1f);
            game.Click("SaffrixRewardedVideo/Card/Close");
        }

        game.Runner.Step(2);
        var bought = pay is Pay.Enough or Pay.VideoWatched;
        // With enough money the wallet ends at 37, that is price + 37 - price. Too little money
        // and all the video cases expect no change.
        var charged = bought && !video ? price : 0;
        Assert.Equal(money - charged, GarageGame.Money);
        Assert.Equal(money - charged, GarageGame.StoredMoney);
        Assert.Equal(bought ? 1 : 0, purchases);
        Assert.Equal(bought ? 1 : 0, selects);
        // Both overloads must agree with the outcome: true after a purchase, false otherwise, so
        // neither the file nor the memory may run ahead of the other.
        Assert.Equal(bought, Owned(game.SaveFile(car), item, levelBefore));
        Assert.Equal(bought, Owned(config, item, levelBefore, game.Menu.SelectedColoringIndex, game.Menu.SelectedTuningElement));
        if (bought)
        {
            Assert.Empty(failures);
            Assert.Equal(car, GarageMenu.ChosenCarName);
            Assert.True(game.Shown("Reveal"), "a purchase is celebrated");
            Assert.Equal(RevealText(item), game.TextOf("Reveal/Centre/Card/Headline"));
            // The buttons under the celebration are checked once it has gone.
            game.WaitForReveal();
            AssertChooseShown(game, item);
        }
        else
        {
            // The default arm serves VideoUnavailable alone, since successful payments took the
            // other branch. Assert.Single also rejects a failure reported twice.
            Assert.Equal(
                pay switch
                {
                    Pay.Short => GaragePurchaseFailure.NotEnoughMoney,
                    Pay.VideoClosedEarly => GaragePurchaseFailure.VideoNotWatched,
                    _ => GaragePurchaseFailure.VideoUnavailable,
                },
                Assert.Single(failures));
            Assert.True(game.Shown("Toast"), "the player is told why nothing happened");
            Assert.False(game.Shown("Reveal"));
        }
    }

    // The car looked at and the price of each case, in the content's prices.
    private static (string Car, int Price) Subject(Item item, bool video) => item switch
    {
        Item.Car => video ? ("Mustang", 0) : ("Beetle", CarContent.Model("Beetle")!.CharacteristicsControl.Price),
        Item.Upgrade => ("MiniCooper", video ? 0 : CarContent.Model("MiniCooper")!.CharacteristicsControl.UpgradeCost[1]),
        Item.Part => ("MiniCooper", CarContent.Model("MiniCooper")!.PartPrice),
        _ => ("MiniCooper", CarContent.Model("MiniCooper")!.PaintPrice),
    };

    /// <summary>
    /// A part or paint has to be selected on its own tab before it can be bought. The asserts on
    /// the way make sure the buy press is aimed at a locked wheel, or at paint 2.
    /// </summary>
    private static void Press(GarageGame game, Item item)
    {
        switch (item)
        {
            case Item.Car:
                game.Click(game.Path("Sheet/CarPage/Buy"));
                break;
            case Item.Upgrade:
                game.Click(game.Path("Sheet/CarPage/Upgrade"));
                break;
            case Item.Part:
                game.Click(game.Path("Tabs/TuningTab"));
                game.Click(game.Path("Sheet/TuningPage/Part/Next"));
                Assert.False(game.Menu.SelectedTuningElement!.Unlocked, "the second wheel is for sale");
                game.Click(game.Path("Sheet/TuningPage/Buy"));
                break;
            default:
                game.Click(game.Path("Tabs/PaintTab"));
                game.Click(game.Path("Sheet/PaintPage/Swatches/Swatch2"));
                Assert.Equal(2, game.Menu.SelectedColoringIndex);
                game.Click(game.Path("Sheet/PaintPage/Paint/Buy"));
                break;
        }
    }

    /// <summary>
    /// The fixed indexes mirror Press: one step of Next leads to element group 1 of the first
    /// tuning category, and Swatch2 to variant 2. A paint counts as owned only when that variant is
    /// unlocked in all the colour schemes.
    /// </summary>
    private static bool Owned(JsonElement file, Item item, int levelBefore) => item switch
    {
        Item.Car or Item.Upgrade => file.GetProperty("Level").GetInt32() == levelBefore + 1,
        Item.Part => file.GetProperty("Tuning")[0].GetProperty("ElementGroups")[1].GetProperty("Unlocked").GetBoolean(),
        _ => file.GetProperty("ColorConfig").GetProperty("ColorSchemes").EnumerateArray()
            .All(s => s.GetProperty("Variants")[2].GetProperty("Unlocked").GetBoolean()),
    };

    /// <summary>
    /// Looks at the selection left after the purchase, so a part or paint that lost its selection
    /// would fail here. The part may be null for other items, as only the Part arm reads it.
    /// </summary>
    private static bool Owned(CarConfig car, Item item, int levelBefore, int paint, TuningElementGroup? part) => item switch
    {
        Item.Car or Item.Upgrade => car.Characteristics.Level == levelBefore + 1,
        Item.Part => part!.Unlocked,
        _ => car.ColorConfig.ColorSchemes.All(s => s.Variants[paint].Unlocked),
    };

    private static string RevealText(Item item) => item switch
    {
        Item.Car => "NEW CAR!",
        Item.Upgrade => "LEVEL UP!",
        Item.Part => "NEW PART!",
        _ => "NEW PAINT!",
    };

    /// <summary>
    /// The caption "ACTIVE" shows that the purchase was also put to use, not merely unlocked.
    /// </summary>
    private static void AssertChooseShown(GarageGame game, Item item)
    {
        var choose = item switch
        {
            Item.Part => "Sheet/TuningPage/Choose",
            Item.Paint => "Sheet/PaintPage/Paint/Choose",
            _ => "Sheet/CarPage/Choose",
        };
        Assert.True(game.Shown(choose), choose + " replaces the buy button");
        Assert.Equal("ACTIVE", game.TextOf(choose));
        if (item == Item.Car)
        {
            Assert.False(game.Shown("Sheet/CarPage/Buy"));
            Assert.False(game.Shown("Tabs/TuningTab/Lock"), "the tuning pages open for an owned car");
        }
    }
}
