/*
 * Tests the upgrade levels of CasualUpgradeManager: loading from PlayerPrefs, prices, and the
 * purchase rules. Build creates the currency and upgrade managers, and the fixture's Launch then
 * creates the garage cars, whose completed registry triggers the loading. Stored levels therefore
 * have to be written to PlayerPrefs before Launch, while money is set after it.
 */
using Tarvex.Manager.Currency;

namespace SmashHeat.Game.Tests.Cars.Garage;

[Collection("Engine")]
public sealed class CasualUpgradeTests : IDisposable
{
    private readonly GarageFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static CasualUpgradeManager Build()
    {
        new GameObject("Currencies").AddComponent<CurrencyManager>();
        return new GameObject("CasualUpgradeManager").AddComponent<CasualUpgradeManager>();
    }

    [Fact]
    public void A_new_player_has_level_one_on_every_track_once_the_car_registry_is_complete()
    {
        var upgrades = Build();
        // A frame alone is not enough: with no cars made yet, the manager must stay uninitialized.
        _f.Runner.Step();
        Assert.False(CasualUpgradeManager.Initialized);

        _f.Launch();

        Assert.True(CasualUpgradeManager.Initialized);
        foreach (var type in Enum.GetValues<CasualUpgradeType>())
        {
            Assert.Equal(1, upgrades.GetUpgradeLevel(type));
            Assert.Equal(2000, upgrades.GetUpgradeCost(type));
            // The normalized level is the level divided by the maximum of 50, so level 1 gives
            // 0.02.
            Assert.Equal(0.02f, upgrades.GetUpgradeLevel01(type), 5);
        }

        Assert.Equal("CasualUpgradeWrapper:Drag", CasualUpgradeManager.PrefKeys[CasualUpgradeType.Drag]);
    }

    [Fact]
    public void Stored_levels_are_loaded_and_each_later_car_reloads_them_and_announces_again()
    {
        PlayerPrefs.SetInt("CasualUpgradeWrapper:Speed", 7);
        PlayerPrefs.SetInt("CasualUpgradeWrapper:Money", 3);
        var upgrades = Build();
        var ready = 0;
        // Subscribed before Launch, since the first announcement is raised during it.
        CasualUpgradeManager.OnInitialized += () => ready++;
        var menu = _f.Launch();

        Assert.Equal(7, upgrades.GetUpgradeLevel(CasualUpgradeType.Speed));
        // Level 3 times 2000 gives 6000. Drag has no stored value and so starts at 1.
        Assert.Equal(6000, upgrades.GetUpgradeCost(CasualUpgradeType.Money));
        Assert.Equal(1, upgrades.GetUpgradeLevel(CasualUpgradeType.Drag));
        Assert.Equal(1, ready);

        // A race car made after the registry is complete raises the registry's event again.
        PlayerPrefs.SetInt("CasualUpgradeWrapper:Drag", 4);
        menu.ChosenCarTemplate!.Build();

        Assert.Equal(2, ready);
        Assert.Equal(4, upgrades.GetUpgradeLevel(CasualUpgradeType.Drag));
    }

    /// <summary>
    /// A level 1 upgrade takes 2000 from 5000; 1999 is one short and changes nothing. From 49 the
    /// price is 49 × 2000 = 98000, which leaves 0. At 50 both paid and free upgrades are refused
    /// and the money stays.
    /// </summary>
    [Theory]
    [InlineData(1, 5000, false, 2, 3000)]
    [InlineData(1, 1999, false, 1, 1999)]
    [InlineData(1, 0, true, 2, 0)]
    [InlineData(49, 98000, false, 50, 0)]
    [InlineData(50, 200000, false, 50, 200000)]
    [InlineData(50, 0, true, 50, 0)]
    public void One_upgrade_costs_the_level_times_2000_up_to_level_50(int level, int money, bool free, int levelAfter, int moneyAfter)
    {
        PlayerPrefs.SetInt("CasualUpgradeWrapper:Speed", level);
        var upgrades = Build();
        _f.Launch();
        CurrencyManager.Money = money;

        upgrades.TryUpgrade(CasualUpgradeType.Speed, free);

        Assert.Equal(levelAfter, upgrades.GetUpgradeLevel(CasualUpgradeType.Speed));
        Assert.Equal(moneyAfter, CurrencyManager.Money);
        // The new level must already be in the store, with no further frame run after the
        // purchase.
        Assert.Equal(levelAfter, PlayerPrefs.GetInt("CasualUpgradeWrapper:Speed", 1));
        // The other tracks are independent: buying Speed leaves Money at its starting level.
        Assert.Equal(1, upgrades.GetUpgradeLevel(CasualUpgradeType.Money));
    }
}
