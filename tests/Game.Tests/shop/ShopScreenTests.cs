/*
 * Drives the shop screen with keys, pointer and wheel, and checks which page is centred and which
 * purchase panel is offered for it. The tests of the first class use the whole game scene through
 * ShopFixture and let frames run after each input, because pages need time to snap into place. The
 * second class builds just the managers or the tab bar on a bare PlatformFixture, to test an empty
 * catalogue and tab switching without the game.
 */
using SmashHeat.Engine.UI;
using SmashHeat.Game.Tests.Platform;
using Tarvex.Manager.Currency;
using Tarvex.Manager.Gui;
using Tarvex.Manager.Shop;

namespace SmashHeat.Game.Tests.Shop;

/// <summary>The shop screen in the game: opening and closing, tabs, the pager and its input, and the purchase panel that follows the centred group.</summary>
[Collection("Engine")]
public sealed class ShopScreenTests
{
    /// <summary>
    /// Holds the key for one frame and releases it for another, so that a later press of the same
    /// key counts as a new one.
    /// </summary>
    private static void Key(ShopFixture shop, KeyCode key)
    {
        Input.SetKey(key, true);
        shop.Runner.Step();
        Input.SetKey(key, false);
        shop.Runner.Step();
    }

    [Fact]
    public void The_shop_opens_from_the_menu_and_closes_with_escape_or_its_back_button()
    {
        using var shop = new ShopFixture();
        var gui = ShopFixture.Shop.ShopGui!;
        Assert.False(gui.gameObject.activeSelf, "built hidden");

        shop.Open();
        Key(shop, KeyCode.Escape);
        Assert.False(gui.gameObject.activeSelf);

        shop.Open();
        shop.Click(gui.BackButton!.gameObject);
        Assert.False(gui.gameObject.activeSelf);
        // Closing must also bring the menu's button back, since it is the way into the shop.
        Assert.True(UiAutomation.IsShown(shop.Game.Parts.Menu.transform.Find("ShopButton")!.gameObject));
    }

    [Fact]
    public void After_start_up_the_panel_offers_the_first_categorys_centred_group_and_a_tab_switch_offers_the_next()
    {
        using var shop = new ShopFixture();
        var skins = ShopFixture.Category("Skins");
        var helmets = ShopFixture.Category("Helmets");
        var coin = ShopFixture.Panel<CoinHandler>();
        // Checked before the shop is opened: the panel already has its group while the screen is
        // still hidden.
        Assert.Same(skins.Items[0], coin.ActiveModel);
        Assert.True(coin.gameObject.activeSelf);
        Assert.False(ShopFixture.Panel<BonusHandler>().gameObject.activeSelf);
        Assert.False(ShopFixture.Panel<AdHandler>().gameObject.activeSelf);
        Assert.Equal(3, ShopFixture.Shop.ShopGui!.CategoryTabSpawner!.childCount);

        shop.Open();
        // Turns to the second group of another category, so both the tab and the pager have to
        // move the panel on.
        shop.TurnTo(helmets.Items[1]);

        Assert.True(helmets.Controller!.View!.gameObject.activeSelf);
        Assert.False(skins.Controller!.View!.gameObject.activeSelf);
        Assert.True(ShopFixture.Panel<AdHandler>().gameObject.activeSelf);
        Assert.Same(helmets.Items[1], ShopFixture.Panel<AdHandler>().ActiveModel);
        Assert.False(coin.gameObject.activeSelf);
        Assert.Equal("Bright", helmets.Controller.View.GroupText!.text);

        // Back on the skins tab, its own centred page is offered again.
        shop.Click(ShopFixture.Shop.ShopGui.CategoryTabSpawner.GetChild(0).GetComponentInChildren<Button>()!.gameObject);
        // The skins pager was never turned, so its page 0 is offered, not the index 1 that was
        // centred under helmets.
        Assert.Same(skins.Items[0], coin.ActiveModel);
        Assert.True(coin.gameObject.activeSelf);
        var tabs = ShopFixture.Shop.ShopGui.CategoryTabSpawner.GetComponent<ShopTabPanel>()!;
        Assert.Equal(new[] { true, false, false }, tabs.Tabs.Select(t => t.Panel!.gameObject.activeSelf));
    }

    [Fact]
    public void Pages_turn_by_drag_wheel_and_arrow_keys_and_the_panel_follows()
    {
        using var shop = new ShopFixture();
        var skins = ShopFixture.Category("Skins");
        var snap = skins.Controller!.View!.ScrollSnap!;
        shop.Open();

        var pager = snap.rectTransform.GetScreenRect();
        // The drag starts at 0.3 of the pager's width right of its centre and moves 0.1 left each
        // frame. After six frames it is at -0.3, a pull of 60% of the width, which turns one page.
        Input.SetPointerPosition(new Vector2(pager.center.X + pager.width * 0.3f, pager.center.Y));
        shop.Runner.Step();
        Input.SetMouseButton(0, true);
        shop.Runner.Step();
        for (var i = 1; i <= 6; i++)
        {
            Input.SetPointerPosition(new Vector2(pager.center.X + pager.width * (0.3f - 0.1f * i), pager.center.Y));
            shop.Runner.Step();
        }

        Input.SetMouseButton(0, false);
        // Gives the released pager 40 frames to come to rest before the page is read.
        shop.Runner.Step(40);
        Assert.Equal(1, snap.currentPage);
        Assert.True(ShopFixture.Panel<BonusHandler>().gameObject.activeSelf);
        Assert.False(ShopFixture.Panel<CoinHandler>().gameObject.activeSelf);
        Assert.Same(skins.Items[1], ShopFixture.Panel<BonusHandler>().ActiveModel);
        Assert.Equal("Wild", skins.Controller.View.GroupText!.text);

        Key(shop, KeyCode.RightArrow);
        shop.Runner.Step(40);
        Assert.Equal(2, snap.currentPage);
        // Racing is paid through the same handler class as the first group, so the same panel
        // comes back with another model.
        Assert.Same(skins.Items[2], ShopFixture.Panel<CoinHandler>().ActiveModel);
        Assert.Equal("Racing", skins.Controller.View.GroupText!.text);

        // A positive scroll turns back one page, the direction TurnTo uses as well. The pointer
        // still rests over the pager from the drag.
        Input.AddScroll(1f);
        shop.Runner.Step(40);
        Assert.Equal(1, snap.currentPage);
        Key(shop, KeyCode.LeftArrow);
        shop.Runner.Step(40);
        Assert.Equal(0, snap.currentPage);
        // Already on the first page, so another step left must stay at 0 and not wrap round to the
        // last.
        Key(shop, KeyCode.LeftArrow);
        shop.Runner.Step(40);
        Assert.Equal(0, snap.currentPage);
    }

    [Fact]
    public void A_fully_unlocked_group_offers_no_purchase()
    {
        // The item names are read from the content first, because the unlock keys must be stored
        // before the fixture builds the scene.
        var items = ShopContent.Load().First(c => c.Name == "Flags").Items.First(g => g.Name == "North").Items;
        using var shop = new ShopFixture(items.Select(i => ("Flags-North-" + i.Name, 1)).Append((ShopFixture.GemsKey, 50)).ToArray());
        var north = ShopFixture.Group("Flags", "North");
        shop.Open();
        shop.TurnTo(north);

        var panel = ShopFixture.Panel<BonusHandler>();
        // The 50 gems rule out an empty purse as the cause: the buttons are hidden because nothing
        // is left to unlock.
        Assert.True(panel.PanelAllBought!.activeSelf);
        Assert.False(panel.PanelButtons!.activeSelf);
        Assert.False(UiAutomation.IsShown(panel.CurrencyButton!.gameObject));
        Assert.Equal(50, ShopFixture.Gems);
    }

    [Fact]
    public void Escape_does_not_close_the_shop_while_a_payment_runs()
    {
        using var shop = new ShopFixture((ShopFixture.MoneyKey, 500));
        shop.Open();
        shop.Click(ShopFixture.Panel<CoinHandler>().CurrencyButton!.gameObject);
        // The payment counts as running directly after the click, so the Escape below falls inside
        // it.
        Assert.True(ShopFixture.Shop.IsBusy);

        Key(shop, KeyCode.Escape);
        Assert.True(ShopFixture.Shop.ShopGui!.gameObject.activeSelf);
        shop.Settle();
        // The ignored Escape does not cancel the payment: 500 less 300 leaves 200. Once it is
        // over, Escape closes the shop again.
        Assert.Equal(200, ShopFixture.Money);
        Key(shop, KeyCode.Escape);
        Assert.False(ShopFixture.Shop.ShopGui.gameObject.activeSelf);
    }

    /// <summary>
    /// The centre lies at one half screen. Each half screen away from it costs 0.25, down to a
    /// floor of 0.5: 2 and 0 are both one away and give 0.75, while 9 is eight away and still gives
    /// 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 0.75f)]
    [InlineData(0f, 0.75f)]
    [InlineData(3f, 0.5f)]
    [InlineData(-1f, 0.5f)]
    [InlineData(9f, 0.5f)]
    public void A_page_shrinks_with_its_distance_from_the_centre(float halfScreens, float scale)
    {
        Assert.Equal(scale, ItemGroupView.ScaleAt(halfScreens * 270f, 270f), 4);
    }
}

/// <summary>The shop's build outside the game scene: an empty catalogue, and a tab panel on its own.</summary>
[Collection("Engine")]
public sealed class ShopBuildTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each one gets its own platform and disposes
    /// it afterwards.
    /// </summary>
    private readonly PlatformFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void An_empty_catalogue_builds_a_closed_screen_without_views_or_tabs()
    {
        new GameObject("Currencies").AddComponent<CurrencyManager>();
        var gui = new GameObject("Gui").AddComponent<GuiManager>();
        // Types and templates go into two parallel lists, so each type is added together with its
        // template and in the same order.
        gui.GuiTypes.Add(new SerializableType(typeof(GuiLocker)));
        gui.GuiTemplates.Add(GuiLocker.CreateTemplate());
        gui.GuiTypes.Add(new SerializableType(typeof(ShopGUI)));
        gui.GuiTemplates.Add(ShopScreen.Template());
        var shop = new GameObject("Shop").AddComponent<ShopManager>();
        shop.Categories = new ItemCategoryModelList();
        ShopScreen.Configure(shop);
        // The shop's screen is looked at only after a few frames, which give the new components
        // time to start.
        _f.Runner.Step(3);

        Assert.NotNull(shop.ShopGui);
        Assert.False(shop.ShopGui!.gameObject.activeSelf);
        Assert.Equal(0, shop.ShopGui.CategorySpawner!.childCount);
        Assert.Equal(0, shop.ShopGui.CategoryTabSpawner!.childCount);
        // The three purchase panels exist even without a category, so they do not depend on the
        // catalogue.
        Assert.Equal(3, shop.ShopGui.PurchaserSpawner!.childCount);
        Assert.NotNull(shop.ActiveAdHandler);
    }

    [Fact]
    public void A_tab_click_shows_only_that_tabs_panel()
    {
        var bar = new GameObject("Tabs").AddComponent<ShopTabPanel>();
        var tabs = new List<ShopTabPanelElement>();
        for (var i = 0; i < 3; i++)
        {
            var canvas = UiBuilder.CreateCanvas("C" + i);
            var button = UiBuilder.CreateButton("Tab" + i, canvas.transform, "T");
            var tab = button.gameObject.AddComponent<ShopTabPanelElement>();
            tab.Panel = UiBuilder.CreateImage("Page" + i, canvas.transform);
            bar.AddTab(tab);
            tabs.Add(tab);
        }

        // Calls the bar directly first; the button's own event below then shows that adding the
        // tab also connected its button.
        bar.OnClick(tabs[1]);
        Assert.Equal(new[] { false, true, false }, tabs.Select(t => t.Panel!.gameObject.activeSelf));
        tabs[2].Button!.onClick.Invoke();
        Assert.Equal(new[] { false, false, true }, tabs.Select(t => t.Panel!.gameObject.activeSelf));
    }
}
