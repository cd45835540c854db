using SmashHeat.Engine.UI;
using SmashHeat.Game.Tests.EndToEnd;
using SmashHeat.Game.Tests.Platform;
using Tarvex.Manager.Currency;
using Tarvex.Manager.Gui;
using Tarvex.Manager.Shop;

namespace SmashHeat.Game.Tests.Shop;

/// <summary>
/// The real game scene with its shop built, on a fresh install or on the stored values of an
/// earlier run: helpers to open the shop, turn to a group and press its purchase buttons with
/// the real pointer, and to wait until a payment and its random unlock are over.
/// </summary>
public sealed class ShopFixture : IDisposable
{
    public ShopFixture(params (string Key, int Value)[] stored)
    {
        Game = new GameFixture(stored);
        Assert.True(Game.Runner.RunUntil(() => Shop.ShopGui is not null && Game.Director.PlayerCar is not null, 600), "the shop and the player's car are built");
    }

    public GameFixture Game { get; }

    public HeadlessRunner Runner => Game.Runner;

    public static ShopManager Shop => ShopManager.Instance;

    public static int Money => CurrencyManager.Money;

    public static int Gems => CurrencyManager.Instance.Elements[CurrencyManager.BonusCurrencyIndex].Value;

    public static string MoneyKey => CurrencyContent.Load().Items[CurrencyManager.MoneyIndex].PrefKey;

    public static string GemsKey => CurrencyContent.Load().Items[CurrencyManager.BonusCurrencyIndex].PrefKey;

    public static ItemCategoryModel Category(string name) => Shop.Categories.First(c => c.Name == name);

    public static ItemGroupModel Group(string category, string group) => Category(category).Items.First(g => g.Name == group);

    public static ItemModel Item(string category, string group, string item) => Group(category, group).Items.First(i => i.Name == item);

    public void Dispose() => Game.Dispose();

    /// <summary>Opens the shop with the menu's button.</summary>
    public void Open()
    {
        Click(Game.Parts.Menu.transform.Find("ShopButton")!.gameObject);
        Assert.True(Shop.ShopGui!.gameObject.activeInHierarchy, "the shop is open");
    }

    /// <summary>Chooses the group's tab and turns its pager to the group's page.</summary>
    public void TurnTo(ItemGroupModel group)
    {
        var category = group.Parent;
        var tabs = Shop.ShopGui!.CategoryTabSpawner!;
        var index = Shop.Categories.Items.ToList().IndexOf(category);
        Click(tabs.GetChild(index).GetComponentInChildren<Button>()!.gameObject);
        var snap = category.Controller!.View!.ScrollSnap!;
        var page = category.Items.ToList().IndexOf(group);
        for (var i = 0; i < 4 && snap.targetPageIndex != page; i++)
        {
            Runner.Step();
            Input.AddScroll(snap.targetPageIndex < page ? -1f : 1f);
            Runner.Step(40);
        }

        Runner.Step(40);
        Assert.Equal(page, snap.currentPage);
    }

    /// <summary>The purchase panel of a handler class.</summary>
    public static PurchaserView Panel<T>()
        where T : PurchaseHandler => PurchaserView.GetView(typeof(T));

    /// <summary>Presses and releases the real pointer over <paramref name="target"/>.</summary>
    public void Click(GameObject target) => PlatformFixture.Click(Runner, target);

    /// <summary>Runs until no payment or random unlock is running and the input lock is gone.</summary>
    public void Settle()
    {
        Runner.Step(3);
        Assert.True(Runner.RunUntil(() => !Shop.IsBusy && !Saffrix.IsShowingAd && !LockShown(), 60 * 20), "the purchase ends");
        Runner.Step(3);
    }

    public static bool LockShown() =>
        GuiManager.Instance.Factory!.CachedObjects.TryGetValue(typeof(GuiLocker), out var locker) && locker.activeInHierarchy;
}
