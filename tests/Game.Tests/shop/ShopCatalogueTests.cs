/*
 * Covers the shop from its JSON to the models and their stored state. Some tests load the game's
 * own catalogue and check rules that hold across it; the others parse small texts, so that names,
 * ids and faults are known exactly. Manager puts a parsed catalogue on a new ShopManager, and the
 * models keep their unlocked and selected flags in PlayerPrefs. PlatformFixture holds the captured
 * log and the stored values, and its Restart stands for closing and reopening the game.
 */
using SmashHeat.Game.Tests.Platform;
using Tarvex.Manager.Shop;

namespace SmashHeat.Game.Tests.Shop;

/// <summary>The catalogue as content and as models: its shape, its ids and keys, the stored flags and the one selection per category.</summary>
[Collection("Engine")]
public sealed class ShopCatalogueTests : IDisposable
{
    /// <summary>
    /// Names repeat on purpose: both categories have a Sport group with a Red item, so only the
    /// full path tells them apart. Wheels has two groups, which lets a selection move between items
    /// and be refused for a locked one.
    /// </summary>
    private const string Fixture = """
        { "Categories": [
          { "Name": "Wheels", "Type": "CarSkin", "Groups": [
            { "Name": "Sport", "Handler": "CoinHandler", "Cost": 100, "Items": [
              { "Name": "Red", "Data": { "Pattern": "Stripes", "Primary": "#FF0000" } },
              { "Name": "Blue", "Data": { "Pattern": "Dots", "Primary": "#0000FF" } } ] },
            { "Name": "Street", "Handler": "BonusHandler", "Cost": 2, "CanBeUnlockedWithAd": true, "Items": [
              { "Name": "Grey", "Data": { "Pattern": "Camo" } } ] } ] },
          { "Name": "Caps", "Type": "Helmet", "Groups": [
            { "Name": "Sport", "Handler": "AdHandler", "Items": [
              { "Name": "Red", "Data": { "Sprite": "helmet_red" } },
              { "Name": "Gold", "Data": { "Sprite": "helmet_yellow" } } ] } ] } ] }
        """;

    private readonly PlatformFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static ShopManager Manager(string json)
    {
        var go = new GameObject("Shop");
        var manager = go.AddComponent<ShopManager>();
        manager.Categories = ShopContent.Parse(json);
        return manager;
    }

    [Fact]
    public void The_content_has_at_least_three_categories_of_two_to_four_sellable_groups()
    {
        var catalogue = ShopContent.Load();

        // Parsing reports bad entries in the log instead of throwing, so a clean load means no
        // error entries. The messages are joined to show the cause when this fails.
        Assert.False(_f.Logs.Entries.Any(e => e.Severity == LogSeverity.Error), string.Join("\n", _f.Logs.Entries.Select(e => e.Message)));
        Assert.True(catalogue.Count >= 3);
        // The order counts as well: skins, helmets and flags must be the first three categories,
        // and further ones may follow.
        Assert.Equal(new[] { ShopCategoryType.CarSkin, ShopCategoryType.Helmet, ShopCategoryType.Flag }, catalogue.Select(c => c.Type).Take(3));
        var handlers = new HashSet<Type>();
        foreach (var category in catalogue)
        {
            Assert.InRange(category.Items.Count, 2, 4);
            foreach (var group in category.Items)
            {
                // A group must fit the page, which has a fixed number of cells, and must not be
                // empty.
                Assert.InRange(group.Items.Count, 1, ItemGroupController.Cells);
                Assert.NotNull(group.HandlerType);
                handlers.Add(group.HandlerType!);
                // Only groups unlocked by watching an ad may go without a price.
                Assert.True(group.Cost > 0 || group.HandlerType == typeof(AdHandler), $"{group.Name} has a price");
                Assert.All(group.Items, i => Assert.NotNull(i.Icon));
                Assert.All(group.Items, i => Assert.Equal(category.Type, i.CategoryType));
            }
        }

        // Set equality works both ways: each of the three handlers is used somewhere, and no other
        // type is.
        Assert.Equal(new HashSet<Type> { typeof(CoinHandler), typeof(BonusHandler), typeof(AdHandler) }, handlers);
        Assert.All(catalogue.First(c => c.Type == ShopCategoryType.CarSkin).Items.SelectMany(g => g.Items), i => Assert.True(SkinPattern.TryRead(i, out _), i.Name));
    }

    /// <summary>
    /// Group ids need to be unique only within their category and item ids only within their group,
    /// so an item is identified by all three ids together.
    /// </summary>
    [Fact]
    public void Ids_are_unique_within_their_parents_and_the_stored_parent_ids_point_back()
    {
        var catalogue = ShopContent.Load();

        Assert.Equal(catalogue.Count, catalogue.Select(c => c.Id).Distinct().Count());
        Assert.All(catalogue, c => Assert.True(c.Id > 0));
        foreach (var category in catalogue)
        {
            Assert.Equal(category.Items.Count, category.Items.Select(g => g.Id).Distinct().Count());
            foreach (var group in category.Items)
            {
                Assert.Equal(category.Id, group.CategoryId);
                Assert.Equal(group.Items.Count, group.Items.Select(i => i.Id).Distinct().Count());
                Assert.All(group.Items, i => Assert.Equal((category.Id, group.Id), (i.CategoryId, i.GroupId)));
            }
        }
    }

    [Theory]
    [InlineData("Wheels", "Sport", "Red", "Wheels-Sport-Red")]
    [InlineData("Wheels", "Street", "Grey", "Wheels-Street-Grey")]
    [InlineData("Caps", "Sport", "Red", "Caps-Sport-Red")]
    public void Keys_join_category_group_and_item_names(string category, string group, string item, string key)
    {
        var manager = Manager(Fixture);
        var model = manager.Categories.First(c => c.Name == category).Items.First(g => g.Name == group).Items.First(i => i.Name == item);

        Assert.Equal(key, model.PrefName);
        Assert.Equal(key + "Selected", model.SelectedPrefName);
        // Reading the flag has a side effect: the key is missing before the first read, and the
        // read stores it as 0.
        Assert.False(PlayerPrefs.HasKey(key));
        Assert.False(model.Unlocked);
        Assert.True(PlayerPrefs.HasKey(key));
        // The fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, PlayerPrefs.GetInt(key, -1));
        Assert.False(model.Selected);
        Assert.Equal(0, PlayerPrefs.GetInt(key + "Selected", -1));

        // Setting the flag writes the stored value at once, with no separate save call.
        model.Unlocked = true;
        Assert.Equal(1, PlayerPrefs.GetInt(key, -1));
    }

    [Fact]
    public void Selection_is_one_unlocked_item_per_category_and_survives_a_restart()
    {
        var manager = Manager(Fixture);
        var wheels = manager.Categories.First(c => c.Name == "Wheels");
        var caps = manager.Categories.First(c => c.Name == "Caps");
        var red = wheels.Items[0].Items[0];
        var blue = wheels.Items[0].Items[1];
        var grey = wheels.Items[1].Items[0];
        var cap = caps.Items[0].Items[1];
        // Grey is left out and stays locked for the refusal below.
        foreach (var item in new[] { red, blue, cap })
        {
            item.Unlocked = true;
        }

        Assert.True(wheels.Select(red));
        Assert.True(caps.Select(cap));
        // Choosing blue must also clear red, as a category holds one selection.
        Assert.True(wheels.Select(blue));
        Assert.False(wheels.Select(grey), "a locked item cannot be chosen");
        // The cap is unlocked, so only its category can be the reason for the refusal.
        Assert.False(wheels.Select(cap), "an item of another category cannot be chosen here");

        Assert.Same(blue, wheels.SelectedItem);
        Assert.Same(cap, caps.SelectedItem);
        Assert.Equal(new[] { false, true, false }, new[] { red.Selected, blue.Selected, grey.Selected });

        _f.Restart();
        // The models are built anew, so the selection can come only from the stored values.
        manager = Manager(Fixture);
        Assert.Equal("Blue", manager.Categories.First(c => c.Name == "Wheels").SelectedItem?.Name);
        Assert.Equal("Gold", manager.Categories.First(c => c.Name == "Caps").SelectedItem?.Name);
    }

    [Fact]
    public void A_group_counts_as_all_unlocked_once_every_item_is_and_an_empty_group_always()
    {
        var manager = Manager(Fixture);
        var sport = manager.Categories[0].Items[0];
        Assert.False(sport.AllUnlocked);
        sport.Items[0].Unlocked = true;
        Assert.False(sport.AllUnlocked);
        sport.Items[1].Unlocked = true;
        Assert.True(sport.AllUnlocked);

        // A group with no items has nothing left to unlock, so it counts as complete. An added
        // group takes its category's id, and the first item added to it gets id 1.
        var empty = manager.Categories[0].AddItem();
        Assert.Equal("New Group", empty.Name);
        Assert.Equal(manager.Categories[0].Id, empty.CategoryId);
        Assert.True(empty.AllUnlocked);
        var added = empty.AddItem();
        Assert.Equal(("New Item", 1, empty.Id), (added.Name, added.Id, added.GroupId));
    }

    [Fact]
    public void Opening_a_skin_by_id_unlocks_the_first_item_with_that_id_only()
    {
        var manager = Manager(Fixture);
        var first = manager.Categories[0].Items[0].Items[0];
        var second = manager.Categories[0].Items[1].Items[0];
        // Item ids start over in each group, so Red in Sport and Grey in Street share one. This
        // confirms the clash the test depends on.
        Assert.Equal(first.Id, second.Id);

        // The search takes the first match in catalogue order and stops there.
        manager.OpenSkinWithId(first.Id);
        Assert.True(first.Unlocked);
        Assert.False(second.Unlocked);

        // No item has this id, so the call only logs an error.
        manager.OpenSkinWithId(77);
        Assert.True(_f.Logged("No shop element with ID[77] found", LogSeverity.Error));
    }

    /// <summary>
    /// The first three cases name types that cannot serve as a shop handler, including a framework
    /// class and a game class of another kind. The fourth repeats an item name, and the last has
    /// ten items where nine fit.
    /// </summary>
    [Theory]
    [InlineData("""{ "Name": "G", "Handler": "PurchaseHandler", "Items": [ { "Name": "A" } ] }""", "names no shop handler")]
    [InlineData("""{ "Name": "G", "Handler": "System.IO.File", "Items": [ { "Name": "A" } ] }""", "names no shop handler")]
    [InlineData("""{ "Name": "G", "Handler": "ShopManager", "Items": [ { "Name": "A" } ] }""", "names no shop handler")]
    [InlineData("""{ "Name": "G", "Handler": "CoinHandler", "Items": [ { "Name": "A" }, { "Name": "A" } ] }""", "a second item named")]
    [InlineData("""{ "Name": "G", "Handler": "CoinHandler", "Items": [ {"Name":"1"},{"Name":"2"},{"Name":"3"},{"Name":"4"},{"Name":"5"},{"Name":"6"},{"Name":"7"},{"Name":"8"},{"Name":"9"},{"Name":"10"} ] }""", "holds more than 9 items")]
    public void Entries_that_cannot_be_sold_or_shown_are_left_out_with_an_error(string group, string error)
    {
        // The faulty group comes before a good one, so finding Fine shows that parsing went on
        // after the error.
        var catalogue = ShopContent.Parse("{ \"Categories\": [ { \"Name\": \"C\", \"Groups\": [ " + group + ", { \"Name\": \"Fine\", \"Handler\": \"CoinHandler\", \"Cost\": 5, \"Items\": [ { \"Name\": \"X\" } ] } ] } ] }");

        Assert.Contains(_f.Logs.Entries, e => e.Severity == LogSeverity.Error && e.Message.Contains(error));
        var groups = catalogue.Single().Items;
        Assert.Contains(groups, g => g.Name == "Fine");
        // This holds whether the whole faulty group is dropped or only its surplus items.
        Assert.All(groups, g => Assert.InRange(g.Items.Count, 1, ItemGroupController.Cells));
        // Two items of one name in a group would share a storage key, so unlocking one would
        // unlock both.
        Assert.All(groups, g => Assert.Equal(g.Items.Count, g.Items.Select(i => i.Name).Distinct().Count()));
    }

    [Fact]
    public void A_catalogue_that_is_not_json_gives_an_empty_shop_and_an_error()
    {
        // The text breaks off in the middle of a value, which must yield an empty list and a
        // logged error, not an exception.
        var catalogue = ShopContent.Parse("{ \"Categories\": [ { \"Name\": ");
        Assert.Empty(catalogue);
        Assert.Contains(_f.Logs.Entries, e => e.Severity == LogSeverity.Error && e.Message.Contains("not a valid catalogue"));
    }
}
