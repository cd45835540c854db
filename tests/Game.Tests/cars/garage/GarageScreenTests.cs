/*
 * Opens the garage with a chosen wallet and cohort, brings a car into a given state, and checks
 * what the pages show and what their buttons change. Tests reach a state either through clicks or
 * by writing to the car's config; after a direct write they call ApplySelected or select again, so
 * that the screen shows it. Expected prices and bar lengths are worked out from the config itself.
 * Purchases are also checked against the wallet, and in places against the save file or
 * PlayerPrefs.
 */
using SmashHeat.Engine.UI;
using Tarvex.Manager.Currency;

namespace SmashHeat.Game.Tests.Cars.Garage;

/// <summary>The garage screen's pages in the real game: what a car not owned, an owned one and one at its top level show.</summary>
[Collection("Engine")]
public sealed class GarageScreenTests
{
    /// <summary>
    /// Expected length of a stat bar: the share of the top value, raised to a power. With a scale
    /// of 4, half the top value fills 0.5^4 = 0.0625 of the bar, while the top value itself fills
    /// it whatever the scale.
    /// </summary>
    private static float Fill(float value, float top, float scale = CarStatUiElement.DefaultFakeScale) => MathF.Pow(value / top, scale);

    private static CarStatUiElement[] Bars(GarageGame game) =>
        game.Find("Sheet/CarPage/Stats").GetComponent<CarStatPanel>()!.Elements.ToArray();

    [Fact]
    public void A_car_not_owned_shows_its_price_locked_tuning_tabs_no_stars_and_its_base_values()
    {
        using var game = new GarageGame(0);
        game.Open();
        var beetle = game.ShowCar("Beetle");
        var set = beetle.Characteristics;

        Assert.True(game.Shown("Sheet/CarPage/Buy"));
        Assert.Equal(set.Price.ToString(), game.TextOf("Sheet/CarPage/Buy/Price/Cost"));
        Assert.True(game.Shown("Sheet/CarPage/Buy/Price/Coin"));
        Assert.False(game.Shown("Sheet/CarPage/Buy/Price/Video"));
        Assert.False(game.Shown("Sheet/CarPage/Choose"));
        Assert.False(game.Shown("Sheet/CarPage/Upgrade"));
        Assert.True(game.Shown("Tabs/TuningTab/Lock"));
        Assert.True(game.Shown("Tabs/PaintTab/Lock"));
        Assert.False(game.Shown("Tabs/CarTab/Lock"));
        Assert.All(game.Screen.Tabs!.Stars, star => Assert.False(star.activeSelf));
        Assert.Equal("NOT OWNED", game.TextOf("Title/Level"));

        // All three bars of a stat share one top value, the Y of its MinMax entry, so their
        // lengths can be compared. Without an owned level the current bar stands at the stat's
        // minimum, and the next bar must lie exactly on it.
        foreach (var bar in Bars(game))
        {
            var top = CarConfig.MinMax![bar.StatType].Y;
            Assert.Equal(Fill(set.GetMin(bar.StatType), top), bar.CurrentValueImage!.fillAmount, 4);
            Assert.Equal(bar.CurrentValueImage.fillAmount, bar.NextValueImage!.fillAmount, 4);
            Assert.Equal(Fill(set.GetMax(bar.StatType), top), bar.MaxValueImage!.fillAmount, 4);
        }

        // The tab can still be pressed while locked, so the test is that the press leaves the car
        // page in place.
        game.Click(game.Path("Tabs/TuningTab"));
        Assert.True(game.Shown("Sheet/CarPage"), "the tuning pages stay closed for a car not owned");
        Assert.False(game.Shown("Sheet/TuningPage"));
    }

    [Fact]
    public void A_car_bought_by_video_says_so_on_its_button()
    {
        // This cohort is what puts the Mustang on sale for a video.
        using var game = new GarageGame(0, cohort: "StartCarMustang");
        game.Open();
        game.ShowCar("Mustang");

        Assert.Equal(" [WATCH AD]", game.TextOf("Sheet/CarPage/Buy/Price/Cost"));
        Assert.True(game.Shown("Sheet/CarPage/Buy/Price/Video"));
        Assert.False(game.Shown("Sheet/CarPage/Buy/Price/Coin"));
        Assert.True(game.Fixture.LogLines.Contains("Buy type: RW (1)"));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void An_owned_car_shows_a_star_per_level_and_the_price_of_its_next_level(int level)
    {
        using var game = new GarageGame(0);
        game.Open();
        var mini = game.Menu.SelectedCar!;
        // Written in memory only; ApplySelected and a step carry the level to the screen.
        mini.Characteristics.Level = level;
        game.Menu.ApplySelected();
        game.Runner.Step();

        var stars = game.Screen.Tabs!.Stars;
        Assert.Equal(level, stars.Count(s => s.activeSelf));
        // The cost list starts with the step from level 1 to 2, so level 2 shows UpgradeCost[1]
        // and level 3 shows UpgradeCost[2]. A car therefore has one level more than it has costs,
        // which is the total in the title.
        Assert.Equal(mini.Characteristics.UpgradeCost[level - 1].ToString(), game.TextOf("Sheet/CarPage/Upgrade/Price/Cost"));
        Assert.True(game.Shown("Sheet/CarPage/Upgrade/Price/Coin"), "the Mini's levels after the first upgrade cost money");
        Assert.False(game.Shown("Sheet/CarPage/Upgrade/UpgradeLock"));
        Assert.Equal($"LEVEL {level}/{mini.Characteristics.UpgradeCost.Count + 1}", game.TextOf("Title/Level"));
        Assert.Equal("ACTIVE", game.TextOf("Sheet/CarPage/Choose"));
        Assert.True(game.Shown("Title/Racing"));
    }

    [Fact]
    public void The_first_upgrade_of_the_starting_car_is_offered_for_a_video()
    {
        using var game = new GarageGame(0);
        game.Open();

        Assert.True(game.Shown("Sheet/CarPage/Upgrade/Price/Video"));
        Assert.False(game.Shown("Sheet/CarPage/Upgrade/Price/Coin"));
    }

    [Fact]
    public void A_car_at_its_top_level_shows_the_lock_keeps_the_next_bar_on_the_current_one_and_sells_nothing_more()
    {
        // Plenty of money, so that only the top level can be the reason why nothing is sold.
        using var game = new GarageGame(100_000);
        game.Open();
        var mini = game.Menu.SelectedCar!;
        var set = mini.Characteristics;
        // Each cost leads one level up from level 1, so the last level is the number of costs plus
        // one.
        set.Level = set.UpgradeCost.Count + 1;
        game.Menu.ApplySelected();
        game.Runner.Step();

        Assert.True(game.Shown("Sheet/CarPage/Upgrade/UpgradeLock"));
        // Together the two checks put the current, next and maximum bars at one length: nothing is
        // left to gain.
        Assert.All(Bars(game), bar => Assert.Equal(bar.CurrentValueImage!.fillAmount, bar.NextValueImage!.fillAmount, 4));
        Assert.All(Bars(game), bar => Assert.Equal(bar.MaxValueImage!.fillAmount, bar.CurrentValueImage!.fillAmount, 4));

        game.Click(game.Path("Sheet/CarPage/Upgrade"));
        Assert.Equal(100_000, CurrencyManager.Money);
        Assert.Equal(set.UpgradeCost.Count + 1, set.Level);
        Assert.False(game.Shown("Reveal"));
    }

    [Fact]
    public void The_casual_upgrade_cohort_sees_the_widget_instead_of_the_upgrade_button_and_full_bars()
    {
        using var game = new GarageGame(5000, sdkCohort: CasualUpgradeWrapper.CohortName);
        game.Open();

        Assert.False(game.Shown("Sheet/CarPage/Upgrade"));
        Assert.True(game.Shown("Sheet/CarPage/CasualUpgrade"));
        // The scale is shared by all the bars, so it has to be switched before their lengths mean
        // anything. The expected lengths below use the power 4 for the same reason.
        Assert.Equal(CarStatUiElement.CasualUpgradeFakeScale, CarStatUiElement.FakeScale);
        var set = game.Menu.SelectedCar!.Characteristics;
        // In this cohort the current bar shows the stat's maximum although the car is not at its
        // top level.
        Assert.All(Bars(game), bar => Assert.Equal(Fill(set.GetMax(bar.StatType), CarConfig.MinMax![bar.StatType].Y, 4f), bar.CurrentValueImage!.fillAmount, 4));
        Assert.Equal("2000", game.TextOf("Sheet/CarPage/CasualUpgrade/Speed/Button/Price/Cost"));

        game.Click(game.Path("Sheet/CarPage/CasualUpgrade/Speed/Button"));

        // The first step costs 2,000 of the 5,000, leaving 3,000. The price then doubles to 4,000,
        // and the text's shadow has to follow it.
        Assert.Equal("4000", game.TextOf("Sheet/CarPage/CasualUpgrade/Speed/Button/Price/Cost"));
        Assert.Equal("4000", game.TextOf("Sheet/CarPage/CasualUpgrade/Speed/Button/Price/Cost/CostShadow"));
        Assert.Equal(3000, CurrencyManager.Money);
        Assert.Equal(2, PlayerPrefs.GetInt("CasualUpgradeWrapper:Speed"));

        Assert.True(game.Shown("Sheet/CarPage/CasualUpgrade/RVButton"));
        game.Click(game.Path("Sheet/CarPage/CasualUpgrade/RVButton"));
        // Waits for both the end of the ad and the button's disappearance, since the reward may
        // land after the ad is gone. The video then raises Drag, not Speed, and leaves the 3,000
        // untouched.
        Assert.True(game.Runner.RunUntil(() => Saffrix.CurrentAd is null && !game.Find("Sheet/CarPage/CasualUpgrade/RVButton").activeSelf, 900));
        Assert.Equal(2, PlayerPrefs.GetInt("CasualUpgradeWrapper:Drag"));
        Assert.Equal(3000, CurrencyManager.Money);
    }

    [Fact]
    public void The_paint_page_sells_a_locked_paint_and_labels_the_paint_in_force()
    {
        using var game = new GarageGame(0);
        game.Open();
        game.Click(game.Path("Tabs/PaintTab"));

        Assert.Equal("ACTIVE", game.TextOf("Sheet/PaintPage/Paint/Choose"));
        Assert.True(game.Shown("Sheet/PaintPage/Swatches/Swatch0/Check"));
        game.Click(game.Path("Sheet/PaintPage/Swatches/Swatch1"));
        Assert.True(game.Shown("Sheet/PaintPage/Paint/Buy"));
        Assert.Equal(game.Menu.SelectedCar!.ColoringCost.ToString(), game.TextOf("Sheet/PaintPage/Paint/Buy/Price/Cost"));
        Assert.True(game.Shown("Sheet/PaintPage/Swatches/Swatch1/Lock"));
        Assert.True(game.Shown("Sheet/PaintPage/Swatches/Swatch1/Ring"));
        // Selecting a locked paint already previews it on the car, so the sample is compared with
        // the config's current main colour.
        Assert.Equal(game.Menu.SelectedCar.ColorConfig.MainColor, game.Find("Sheet/PaintPage/Paint/Sample").GetComponent<Image>()!.color);

        // A paint owned but not in force offers to choose it.
        game.Menu.SelectedCar.ColorConfig.ColorSchemes.ForEach(s => s.Variants[1].Unlocked = true);
        // Going to another swatch and back selects paint 1 afresh, so the page reads the unlocked
        // flag that was just written.
        game.Click(game.Path("Sheet/PaintPage/Swatches/Swatch0"));
        game.Click(game.Path("Sheet/PaintPage/Swatches/Swatch1"));
        Assert.Equal("CHOOSE", game.TextOf("Sheet/PaintPage/Paint/Choose"));
        game.Click(game.Path("Sheet/PaintPage/Paint/Choose"));
        Assert.Equal("ACTIVE", game.TextOf("Sheet/PaintPage/Paint/Choose"));
        // Choosing must reach the save file and not only the config in memory.
        Assert.Equal(1, game.SaveFile("MiniCooper").GetProperty("ColorConfig").GetProperty("ActiveIndex").GetInt32());
    }

    [Fact]
    public void The_tuning_page_sells_a_locked_part_and_a_previewed_part_is_undone_on_leaving()
    {
        using var game = new GarageGame(0);
        game.Open();
        game.Click(game.Path("Tabs/TuningTab"));
        // The category and its fitted part are kept by reference, so a preview and its undoing
        // show up as a change in which object is active.
        var wheels = game.Menu.SelectedTuningCategory!;
        var fitted = wheels.Active;

        Assert.Equal("ACTIVE", game.TextOf("Sheet/TuningPage/Choose"));
        Assert.Contains("FITTED", game.TextOf("Sheet/TuningPage/Part/Status"));
        game.Click(game.Path("Sheet/TuningPage/Part/Next"));
        // Browsing fits the next wheel at once, even though it is locked and unpaid.
        Assert.NotSame(fitted, wheels.Active);
        Assert.True(game.Shown("Sheet/TuningPage/Buy"));
        Assert.True(game.Shown("Sheet/TuningPage/Part/Lock"));
        Assert.Equal(game.Menu.SelectedCar!.TuningElementCost.ToString(), game.TextOf("Sheet/TuningPage/Buy/Price/Cost"));
        Assert.StartsWith("2/", game.TextOf("Sheet/TuningPage/Part/Status"));

        // Leaving the category without buying must put the original wheel back.
        game.Click(game.Path("Sheet/TuningPage/Categories/Spoiler"));
        Assert.Same(fitted, wheels.Active);
        Assert.True(game.Shown("Sheet/TuningPage/Categories/Spoiler/Highlighter"));
        Assert.False(game.Shown("Sheet/TuningPage/Categories/Wheel/Highlighter"));
        Assert.Equal((int)TuningCategory.Type.Spoiler, game.Menu.SelectedCategoryIndex);
    }

    [Fact]
    public void A_second_press_while_a_purchase_is_celebrated_charges_nothing_more()
    {
        using var game = new GarageGame(10_000);
        game.Open();
        var beetle = game.ShowCar("Beetle");
        var price = beetle.Characteristics.Price;

        game.Click(game.Path("Sheet/CarPage/Buy"));
        // Tries two ways to buy again during the celebration: a press on the upgrade button, and a
        // direct call that does not go through the pointer. The level staying at 1 shows that both
        // are refused.
        game.Click(game.Path("Sheet/CarPage/Upgrade"));
        game.Screen.BuyCar();

        Assert.Equal(1, beetle.Characteristics.Level);
        Assert.Equal(10_000 - price, CurrencyManager.Money);
        game.WaitForReveal();
        // The same press works once the celebration is over, so it was the celebration that held
        // it back. The Beetle's first upgrade costs money, and the wallet ends at 10,000 less both
        // prices.
        game.Click(game.Path("Sheet/CarPage/Upgrade"));
        Assert.Equal(2, beetle.Characteristics.Level);
        Assert.Equal(10_000 - price - beetle.Characteristics.UpgradeCost[0], CurrencyManager.Money);
    }

    [Fact]
    public void A_car_file_that_cannot_be_written_cancels_the_purchase_and_tells_the_player()
    {
        using var game = new GarageGame(5000);
        game.Open();
        game.ShowCar("Beetle");
        var file = Path.Combine(game.Fixture.Directory, "Beetle.json");
        // A folder in place of the car's file makes the write fail. The file has to go first,
        // because a directory cannot be created under a name that a file holds.
        File.Delete(file);
        Directory.CreateDirectory(file);

        game.Click(game.Path("Sheet/CarPage/Buy"));

        // The purchase must be undone as a whole: level back at 0, the wallet and its stored copy
        // at 5,000, and the earlier car still chosen.
        Assert.Equal(0, game.Menu.SelectedCar!.Characteristics.Level);
        Assert.Equal(5000, CurrencyManager.Money);
        Assert.Equal(5000, GarageGame.StoredMoney);
        Assert.True(game.Shown("Toast"));
        Assert.Equal("Could not save, nothing was charged", game.TextOf("Toast/Message"));
        Assert.Equal("MiniCooper", GarageMenu.ChosenCarName);
    }

    [Fact]
    public void Escape_closes_the_garage_but_not_while_the_nickname_is_typed()
    {
        using var game = new GarageGame(0);
        game.Open();
        game.Click(game.Path("TopBar/Nick/NickBox"));
        Assert.True(game.Screen.NickBox!.Input!.isFocused);

        // The first Escape goes to the focused text field; only the second may close the menu and
        // switch off its 3D scene.
        UiScriptPlayer.Play("key Escape", "test").RunToEnd(game.Runner, 60);
        game.Runner.Step();
        Assert.True(game.Menu.gameObject.activeSelf, "Escape first leaves the nickname field");

        UiScriptPlayer.Play("key Escape", "test").RunToEnd(game.Runner, 60);
        game.Runner.Step();
        Assert.False(game.Menu.gameObject.activeSelf);
        Assert.False(game.Menu.GarageScene!.activeSelf);
    }

    [Fact]
    public void A_nickname_typed_in_the_garage_is_stored_at_once_and_the_players_car_wears_it_after_the_garage()
    {
        using var game = new GarageGame(0);
        game.Open();
        Assert.Equal("Player", game.TextOf("TopBar/Nick/NickBox"));

        game.Click(game.Path("TopBar/Nick/NickBox"));
        // End puts the caret after the last letter, and six backspaces remove the six letters of
        // "Player" before the new name is typed.
        var typing = UiScriptPlayer.Play("key End\nkey Backspace\nkey Backspace\nkey Backspace\nkey Backspace\nkey Backspace\nkey Backspace\ntype Ace", "test");
        Assert.True(typing.RunToEnd(game.Runner, 120));
        // Read while the garage is still open, so the name must have been stored by typing alone.
        Assert.Equal("Ace", PlayerPrefs.GetString(UINickBox.NickPref_Key, ""));
        Assert.Equal("Ace", UINickBox.Nick);

        game.Click(game.Path("TopBar/Close"));
        // A few frames let the player's car take over the name once the garage has closed.
        game.Runner.Step(3);
        Assert.Equal("Ace", game.Fixture.PlayerSmash!.NicknameText!.text);
    }
}
