/*
 * Runs the tuning lootbox against the cars of a launched garage, checking what a draw may contain
 * and what a claim changes. Each test launches the menu through the fixture, decides which cars
 * still have locked items, and only then creates a box or lists the items. The locked flags are
 * counted twice, on the live car and in its save file, so that a claim which changes one without
 * the other shows up as unequal totals.
 */
namespace SmashHeat.Game.Tests.Cars.Garage;

/// <summary>The tuning lootbox over the real cars: what it may hold, and a claim that runs once.</summary>
[Collection("Engine")]
public sealed class LootboxTests : IDisposable
{
    private readonly GarageFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Sets the flags on the live car and calls no save, so tests use it to shape what a draw can
    /// find, not what the file holds.
    /// </summary>
    private static void UnlockEverything(CarConfig car)
    {
        car.TuningCategories.ForEach(c => c.ElementGroups.ForEach(g => g.Unlocked = true));
        car.ColorConfig.ColorSchemes.ForEach(s => s.Variants.ForEach(v => v.Unlocked = true));
    }

    [Fact]
    public void Only_owned_cars_complete_gives_the_empty_lootbox_unless_every_car_may_be_drawn()
    {
        var menu = _f.Launch();
        var owned = menu.AllCarConfigs.Where(c => c.Characteristics.Level > 0).ToList();
        Assert.Single(owned);
        // With the one owned car complete, a draw limited to owned cars has no candidate left,
        // while the cars at level 0 still have locked items.
        owned.ForEach(UnlockEverything);

        var fromOwned = TuningLootboxFactory.Create(fromUnlockedCars: true);
        Assert.Same(Lootbox.Empty, fromOwned);
        fromOwned.Claim();
        Assert.True(_f.Logs.Contains("EMPTY LOOTBOX"));

        var any = TuningLootboxFactory.Create(fromUnlockedCars: false);
        Assert.NotSame(Lootbox.Empty, any);
        // The draw may land on any car with something locked, so the count runs over all cars: a
        // drop of exactly one means one item was unlocked somewhere.
        var before = menu.AllCarConfigs.Sum(c => TuningLootboxFactory.LockedItems(c).Count);
        any.Claim();
        Assert.Equal(before - 1, menu.AllCarConfigs.Sum(c => TuningLootboxFactory.LockedItems(c).Count));
        Assert.All(owned, c => Assert.Empty(TuningLootboxFactory.LockedItems(c)));
    }

    [Fact]
    public void A_claim_unlocks_and_saves_once_and_a_second_claim_only_warns()
    {
        var menu = _f.Launch();
        // Leaves the Golf as the only car with locked items, so the draw below must land on it and
        // the counts can be exact.
        foreach (var car in menu.AllCarConfigs.Where(c => c.Name != "Golf"))
        {
            UnlockEverything(car);
        }

        var golf = menu.AllCarConfigs.Single(c => c.Name == "Golf");
        var locked = TuningLootboxFactory.LockedItems(golf).Count;
        var box = TuningLootboxFactory.Create(fromUnlockedCars: false);
        // Memory and file have to agree before the claim, otherwise their agreement afterwards
        // would not show that the claim saved.
        Assert.Equal(LockedFlags(golf), LockedFlagsInFile(golf));

        box.Claim();
        // Taken between the two claims, so a second claim that changed the saved content would
        // differ from this text.
        var afterClaim = File.ReadAllText(golf.FileName);
        box.Claim();

        Assert.Equal(locked - 1, TuningLootboxFactory.LockedItems(golf).Count);
        Assert.Equal(LockedFlags(golf), LockedFlagsInFile(golf));
        Assert.Equal(afterClaim, File.ReadAllText(golf.FileName));
        Assert.True(_f.Logs.Contains("Lootbox [] has been claimed!"));
        Assert.True(_f.Logs.Contains("Lootbox [] has been claimed already!", LogSeverity.Warning));
        Assert.Contains(_f.Logs.Entries, e => e.Message.StartsWith("Element [Golf]:[", StringComparison.Ordinal) && e.Message.EndsWith("] unlocked!", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_locked_item_of_the_chosen_car_is_offered_tuning_groups_first_then_paints_once_per_scheme()
    {
        var menu = _f.Launch();
        var golf = menu.AllCarConfigs.Single(c => c.Name == "Golf");
        var items = TuningLootboxFactory.LockedItems(golf);

        // The number of locked groups marks where the list changes kind: with 5 locked groups and
        // 3 locked variants, items 0 to 4 must carry an Element and items 5 to 7 a Scheme.
        var groups = golf.TuningCategories.Sum(c => c.ElementGroups.Count(g => !g.Unlocked));
        var paints = golf.ColorConfig.ColorSchemes.Sum(s => s.Variants.Count(v => !v.Unlocked));
        Assert.Equal(groups + paints, items.Count);
        Assert.All(items.Take(groups), i => Assert.NotNull(i.Element));
        Assert.All(items.Skip(groups), i => Assert.NotNull(i.Scheme));
        Assert.Equal(golf.TuningCategories.Where(c => !c.EverythingUnlocked), TuningLootboxFactory.GetCategoriesWithLockedElements(golf));
        // A scheme with several locked variants counts once here, unlike in the item list, where
        // each variant is an item of its own.
        Assert.Equal(golf.ColorConfig.ColorSchemes.Count, TuningLootboxFactory.GetSchemesWithLockedElements(golf).Count);
    }

    // Locked tuning groups and paint variants, as the car has them and as its save file has them.
    private static int LockedFlags(CarConfig car) =>
        car.TuningCategories.Sum(c => c.ElementGroups.Count(g => !g.Unlocked)) + car.ColorConfig.ColorSchemes.Sum(s => s.Variants.Count(v => !v.Unlocked));

    /// <summary>
    /// Reads the file anew on each call, so it sees the latest save. A file that does not parse
    /// into data fails the test here.
    /// </summary>
    private static int LockedFlagsInFile(CarConfig car)
    {
        var saved = CarSaveReader.Read(File.ReadAllText(car.FileName)).Data!;
        return saved.Tuning.Sum(c => c.ElementGroups.Count(g => !g.Unlocked)) + saved.ColorConfig!.ColorSchemes.Sum(s => s.Variants.Count(v => !v.Unlocked));
    }
}
