/*
 * Checks the shop panel that sells a group of items, and the lookups that find a panel or a panel
 * template by handler type. Panel builds the view in code, and Setup binds it to a group, taking
 * the handler from the shop and filling in price, icon and video offer. A simulated click then
 * runs the handler's payment, and the answer comes back through the group's CompletePurchase. The
 * economy fixture has to exist first, because handlers and icons come from its managers.
 */
using SmashHeat.Engine.UI;
using Tarvex.Manager.Currency;
using Tarvex.Manager.Shop;

namespace SmashHeat.Game.Tests.Economy;

[Collection("Engine")]
public sealed class PurchaserViewTests : IDisposable
{
    private readonly EconomyFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// A minimal group for sale that records the answers it is given. By default it costs 300 coins
    /// and has no video offer.
    /// </summary>
    private sealed class Group : IPurchasableGroup
    {
        public Type? HandlerType { get; init; } = typeof(CoinHandler);

        public int Cost { get; init; } = 300;

        public bool CanBeUnlockedWithAd { get; init; }

        public bool AllUnlocked { get; set; }

        public List<PurchaseResponse> Responses { get; } = new();

        public void CompletePurchase(PurchaseResponse response)
        {
            Responses.Add(response);
            // The view reads this when it sets up again, so OK leads to the all-bought panel and a
            // refusal leaves the buttons on show.
            AllUnlocked = response == PurchaseResponse.OK;
        }
    }

    private static PurchaserView Panel()
    {
        var canvas = UiBuilder.CreateCanvas("Shop");
        var root = UiBuilder.CreateRect("Purchaser", canvas.transform);
        var view = root.gameObject.AddComponent<PurchaserView>();
        view.PanelButtons = UiBuilder.CreateRect("Buttons", root).gameObject;
        view.PanelAllBought = UiBuilder.CreateRect("AllBought", root).gameObject;
        view.CurrencyButton = UiBuilder.CreateButton("Buy", view.PanelButtons.transform, "");
        view.CurrencyImage = UiBuilder.CreateImage("Icon", view.PanelButtons.transform, null, Color.white);
        view.CurrencyText = UiBuilder.CreateText("Price", view.PanelButtons.transform, "", 40, Color.white);
        view.AdButton = UiBuilder.CreateButton("Ad", view.PanelButtons.transform, "");
        // The icon and the price are created after the buy button under the same parent, so they
        // could lie over it and catch the click meant for it.
        view.CurrencyImage.raycastTarget = false;
        view.CurrencyText.raycastTarget = false;
        // Moves the video button 300 units away from the buy button, so that a click on one does
        // not land on the other.
        view.AdButton.gameObject.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0f, 300f);
        return view;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Setting_up_a_group_shows_its_price_icon_and_video_offer(bool withAd)
    {
        var view = Panel();
        var group = new Group { CanBeUnlockedWithAd = withAd };

        view.Setup(group);

        Assert.Same(_f.Shop.Handlers[typeof(CoinHandler)], view.Handler);
        Assert.Equal("300", view.CurrencyText!.text);
        Assert.Same(CurrencyManager.Instance.Elements[0].BigIcon, view.CurrencyImage!.sprite);
        Assert.Equal(withAd, view.AdButton!.gameObject.activeSelf);
        Assert.True(view.PanelButtons!.activeSelf);
        Assert.False(view.PanelAllBought!.activeSelf);
    }

    [Fact]
    public void A_fully_unlocked_group_shows_only_the_all_bought_panel_and_keeps_the_offer()
    {
        var view = Panel();
        var first = new Group();
        view.Setup(first);

        // For a fully unlocked group, Setup switches the panels and goes no further: the model and
        // handler stay those of the first group, although this one names BonusHandler.
        view.Setup(new Group { AllUnlocked = true, HandlerType = typeof(BonusHandler) });

        Assert.False(view.PanelButtons!.activeSelf);
        Assert.True(view.PanelAllBought!.activeSelf);
        Assert.Same(first, view.ActiveModel);
        Assert.Same(_f.Shop.Handlers[typeof(CoinHandler)], view.Handler);
    }

    [Fact]
    public void A_press_pays_the_groups_cost_hands_the_answer_to_the_group_and_sets_up_again()
    {
        CurrencyManager.Money = 1000;
        var view = Panel();
        var group = new Group();
        view.Setup(group);

        _f.Platform.Click(view.CurrencyButton!);
        // Half a second more than the coin handler's 3 s wait, so the charge (1000 less 300), the
        // answer and the new setup are all done.
        _f.Runner.RunSeconds(3.5f);

        Assert.Same(PurchaseResponse.OK, Assert.Single(group.Responses));
        Assert.Equal(700, CurrencyManager.Money);
        // The test calls Setup only once, before the purchase, so this panel can show only if the
        // view sets itself up again after the group has taken the answer.
        Assert.True(view.PanelAllBought!.activeSelf);
    }

    [Fact]
    public void The_video_button_pays_through_the_shops_video_handler()
    {
        Saffrix.AdsAvailable = false;
        var view = Panel();
        var group = new Group { CanBeUnlockedWithAd = true };
        view.Setup(group);

        // With no ads to show, the answer arrives during the click itself, which is why no frame
        // is run before the checks.
        _f.Platform.Click(view.AdButton!);

        Assert.Same(PurchaseResponse.CantShowVideo, Assert.Single(group.Responses));
        Assert.False(view.PanelAllBought!.activeSelf);
    }

    [Fact]
    public void The_first_panel_registered_for_a_handler_type_stays()
    {
        var first = Panel();
        var second = Panel();
        PurchaserView.AddView(typeof(CoinHandler), first);
        // A second panel for a type already registered is ignored without an error, so the order
        // of registration decides which one is found.
        PurchaserView.AddView(typeof(CoinHandler), second);

        Assert.Same(first, PurchaserView.GetView(typeof(CoinHandler)));
        var error = Assert.Throws<KeyNotFoundException>(() => PurchaserView.GetView(typeof(AdHandler)));
        Assert.Equal("No View at key AdHandler found", error.Message);
    }

    [Fact]
    public void The_map_gives_the_template_beside_the_first_matching_type()
    {
        var map = new GameObject("Map").AddComponent<PurchaserMap>();
        var coin = new Prefab("Coin", () => new GameObject("Coin"));
        var other = new Prefab("Other", () => new GameObject("Other"));
        // Types and templates are paired by their place in the two lists. Both types are
        // CoinHandler here, so the lookup has to stop at index 0 and give the coin template.
        map.PurchaserTypes.AddRange(new[] { new SerializableType(typeof(CoinHandler)), new SerializableType(typeof(CoinHandler)) });
        map.PurchaserTemplates.AddRange(new[] { coin, other });

        Assert.Same(coin, map.GetTemplate<CoinHandler>());
        Assert.Equal("Given name could not be found.", Assert.Throws<KeyNotFoundException>(() => map.GetTemplate(typeof(AdHandler))).Message);
        // Leaves two types against one template. The type at index 0 still has its template, so
        // the error shows that the counts are compared before any search.
        map.PurchaserTemplates.RemoveAt(1);
        Assert.Equal("PurchaserTypes.Count not match PurchaserTemplates.Count", Assert.Throws<InvalidOperationException>(() => map.GetTemplate<CoinHandler>()).Message);
    }
}
