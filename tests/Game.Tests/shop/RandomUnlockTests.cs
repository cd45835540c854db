/*
 * Exercises the random unlock by calling a group controller's purchase callback directly, without
 * a real payment. The fixture starts the shop with chosen items already stored as unlocked, which
 * fixes how many candidates remain. With several candidates the controller stays in its Unlocking
 * state while the runner steps, then raises the static ItemWon event; with one or none it finishes
 * inside the call.
 */
using Tarvex.Manager.Shop;

namespace SmashHeat.Game.Tests.Shop;

/// <summary>The random unlock on the real shop pages: who can win, the flashing before the win, and groups with one or no locked item.</summary>
[Collection("Engine")]
public sealed class RandomUnlockTests
{
    /// <summary>
    /// Five of the group's nine items, which leaves four that can win.
    /// </summary>
    private static readonly string[] PreUnlocked = { "TwinBlue", "CentreGold", "SplitPink", "DotsWhite", "DotsYellow" };

    /// <summary>
    /// Builds the stored keys in the form category-group-item, for example Skins-Street-TwinBlue,
    /// with 1 meaning unlocked.
    /// </summary>
    private static (string, int)[] Unlocked(string category, string group, IEnumerable<string> items) =>
        items.Select(i => (category + "-" + group + "-" + i, 1)).ToArray();

    [Fact]
    public void Only_locked_items_win_and_every_locked_item_can_win()
    {
        using var shop = new ShopFixture(Unlocked("Skins", "Street", PreUnlocked));
        var g = ShopFixture.Group("Skins", "Street");
        var locked = g.Items.Where(i => !i.Unlocked).Select(i => i.Name).ToHashSet();
        Assert.Equal(4, locked.Count);
        var winners = new List<string>();
        // Fixed seeds make the draws repeatable, and 24 of them are enough for each of the four
        // locked items to win at least once.
        for (var seed = 1; seed <= 24; seed++)
        {
            Random.InitState(seed);
            ItemModel? won = null;
            void OnWon(ItemGroupModel _, ItemModel item) => won = item;
            ItemGroupController.ItemWon += OnWon;
            g.Controller!.OnPurchaseComplete(PurchaseResponse.OK);
            Assert.True(shop.Runner.RunUntil(() => !g.Controller.Unlocking, 400));
            // The event is static, so without this the handlers of earlier rounds would stay
            // attached.
            ItemGroupController.ItemWon -= OnWon;

            Assert.NotNull(won);
            Assert.Contains(won!.Name, locked);
            Assert.Equal(5 + 1, g.Items.Count(i => i.Unlocked));
            winners.Add(won.Name);
            // Locking the winner again gives the next seed the same four candidates and keeps the
            // expected count at 5 + 1.
            won.Unlocked = false;
        }

        Assert.Equal(locked, winners.ToHashSet());
    }

    [Fact]
    public void The_flashing_shows_seven_candidates_a_quarter_second_each_and_ends_on_the_winner()
    {
        // Seven of nine items are unlocked, so exactly two candidates flash.
        using var shop = new ShopFixture(Unlocked("Skins", "Street", PreUnlocked.Concat(new[] { "TwinRed", "TwinWhite" })));
        var g = ShopFixture.Group("Skins", "Street");
        var candidates = g.Items.Where(i => !i.Unlocked).ToList();
        Assert.Equal(2, candidates.Count);
        var flashes = new List<(string Name, float At)>();
        string? lit = null;
        ItemModel? won = null;
        ItemGroupController.ItemWon += (_, item) => won = item;
        var start = Time.unscaledTime;

        g.Controller!.OnPurchaseComplete(PurchaseResponse.OK);
        while (g.Controller.Unlocking)
        {
            var now = candidates.Where(c => c.Controller!.View!.Highlighted).Select(c => c.Name).ToList();
            Assert.True(now.Count <= 1, "one candidate lit at a time");
            // Only a change of the lit candidate is recorded, so one that stays lit over many
            // steps counts as one flash.
            if (now.Count == 1 && now[0] != lit)
            {
                flashes.Add((now[0], Time.unscaledTime - start));
            }

            lit = now.Count == 1 ? now[0] : null;
            shop.Runner.Step();
        }

        var took = Time.unscaledTime - start;
        Assert.NotNull(won);
        // The slack allows for whole simulation steps: at a quarter second per flash the range is
        // 1.73 to 1.85 s.
        Assert.InRange(took, 7 * ItemGroupController.FlashSeconds - 0.02f, 7 * ItemGroupController.FlashSeconds + 0.1f);
        Assert.All(candidates, c => Assert.False(c.Controller!.View!.Highlighted));
        Assert.True(won!.Unlocked);

        // Two candidates alternate, so every step shows the other one: seven flashes, the last the winner
        // (unless the sixth already was the winner, then the seventh step keeps it lit).
        Assert.InRange(flashes.Count, 6, 7);
        for (var i = 1; i < flashes.Count; i++)
        {
            Assert.NotEqual(flashes[i - 1].Name, flashes[i].Name);
        }

        Assert.Equal(won.Name, flashes[^1].Name);
    }

    [Theory]
    [InlineData(2, 0, 1)]
    [InlineData(2, 1, 2)]
    [InlineData(3, 2, 3)]
    [InlineData(9, 4, 4)]
    [InlineData(9, 8, 5)]
    public void The_flash_order_never_repeats_a_candidate_before_the_winner(int candidates, int winner, int seed)
    {
        Random.InitState(seed);
        var sequence = ItemGroupController.FlashSequence(candidates, winner);

        Assert.Equal(ItemGroupController.Flashes + 1, sequence.Length);
        Assert.Equal(winner, sequence[^1]);
        Assert.All(sequence, i => Assert.InRange(i, 0, candidates - 1));
        // The loop stops before the last pair, because the closing entry is the winner and may
        // equal the one before it.
        for (var i = 1; i < ItemGroupController.Flashes; i++)
        {
            Assert.NotEqual(sequence[i - 1], sequence[i]);
        }
    }

    [Fact]
    public void The_last_locked_item_unlocks_at_once_and_a_full_group_unlocks_nothing()
    {
        // The names are read from the catalogue first, because the fixture needs the stored keys
        // when it is created. Storing the first three leaves all[3] as the only locked item.
        var all = ShopFixture_Items("Helmets", "Classic");
        using var shop = new ShopFixture(Unlocked("Helmets", "Classic", all.Take(3)));
        var g = ShopFixture.Group("Helmets", "Classic");

        g.Controller!.OnPurchaseComplete(PurchaseResponse.OK);
        // No step has run since the purchase, so the unlock happened within the call and without
        // flashing.
        Assert.False(g.Controller.Unlocking);
        Assert.True(g.AllUnlocked);
        Assert.True(shop.Game.LogLines.Contains("Model [" + all[3] + "] unlocked!"));

        g.Controller.OnPurchaseComplete(PurchaseResponse.OK);
        Assert.False(g.Controller.Unlocking);
        Assert.False(ShopFixture.LockShown());
    }

    [Fact]
    public void A_failed_payment_unlocks_nothing_and_logs_why()
    {
        using var shop = new ShopFixture();
        var g = ShopFixture.Group("Flags", "Europe");

        g.Controller!.OnPurchaseComplete(PurchaseResponse.NotEnoughMoney);
        // A few steps give a delayed unlock the chance to show itself.
        shop.Runner.Step(5);

        Assert.All(g.Items, i => Assert.False(i.Unlocked));
        Assert.True(shop.Game.LogLines.Contains("Not enough money", LogSeverity.Error));
        Assert.False(ShopFixture.LockShown());
    }

    private static List<string> ShopFixture_Items(string category, string group)
    {
        var catalogue = ShopContent.Load();
        return catalogue.First(c => c.Name == category).Items.First(g => g.Name == group).Items.Select(i => i.Name).ToList();
    }
}
