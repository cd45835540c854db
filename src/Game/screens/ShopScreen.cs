/*
 * Builds the shop's interface in code, as Prefab factories that create objects, add a view
 * component and hand it references to the parts it drives. Configure gives the manager the
 * templates for categories, pages, tiles, fillers and tabs, and pairs each purchase handler class
 * with its panel. Template makes the screen itself, whose ShopGUI receives the empty containers
 * for categories, tabs and purchase panels. Cell and CellGap tie the tile, filler and row sizes
 * together, so a change there reaches all three.
 */
using SmashHeat.Engine.UI;
using Tarvex.Manager.Currency;
using Tarvex.Manager.Gui;
using Tarvex.Manager.Shop;

/// <summary>
/// The shop's templates: the screen (tabs, the category area, the purchase area, the back
/// button, the wallet), a category's pager view, a group page with its 3 × 3 grid, an item
/// tile, an empty cell, a tab button and one purchase panel per handler class.
/// </summary>
public static class ShopScreen
{
    public const string RootName = "ShopGUI";
    public const int SortingOrder = 40;

    /// <summary>
    /// Side of a tile in canvas units. Three cells and two gaps make 3 × 270 + 2 × 26 = 862, which
    /// leaves 109 on each side of a 1080-wide canvas; the page arrows take 100 of that (inset 10,
    /// width 90), so a larger cell soon runs under them.
    /// </summary>
    public const float Cell = 270f;
    public const float CellGap = 26f;

    private static readonly Color Card = new(0.11f, 0.14f, 0.23f, 1f);
    private static readonly Color Gem = Color.FromHex("#B04DFF");

    /// <summary>Gives <paramref name="manager"/> the shop's view templates and its object the purchase-panel map.</summary>
    public static void Configure(ShopManager manager)
    {
        manager.CategoryViewTemplate = CategoryView();
        manager.GroupViewTemplate = GroupPage();
        manager.ItemViewTemplate = ItemTile();
        manager.ItemViewFillerTemplate = Filler();
        manager.CategoryTabButtonTemplate = TabButton();
        var map = manager.gameObject.GetComponent<PurchaserMap>() ?? manager.gameObject.AddComponent<PurchaserMap>();
        // Both lists are emptied first, so configuring the same manager again replaces the pairs
        // and does not append them a second time.
        map.PurchaserTypes.Clear();
        map.PurchaserTemplates.Clear();
        foreach (var entry in manager.PurchaseHandlerTypes)
        {
            // Skips null entries, entries without a type and the base class itself; classes
            // derived from PurchaseHandler pass. Entries of null, PurchaseHandler and BonusHandler
            // therefore give a single pair, at index 0.
            if (entry?.type is { } type && type != typeof(PurchaseHandler))
            {
                // The two lists match by position: type i belongs to template i. Add to or remove
                // from both together.
                map.PurchaserTypes.Add(new SerializableType(type));
                map.PurchaserTemplates.Add(Purchaser(type));
            }
        }
    }

    /// <summary>The screen's template: kept across closes, closed by its back button.</summary>
    public static Prefab Template() => new(RootName, () =>
    {
        var canvas = UiBuilder.CreateCanvas(RootName, SortingOrder);
        var root = canvas.transform;
        var background = UiBuilder.CreateImage("Background", root, null, ScreenStyle.Night);
        background.raycastTarget = true;
        // Negative insets push the background 4000 units past each canvas edge, so a 1080-wide
        // canvas gets a 9080-wide backdrop and no bare strip shows beside it on other screen
        // shapes.
        background.rectTransform.Stretch(-4000f, -4000f, -4000f, -4000f);
        var glow = UiBuilder.CreateImage("Glow", root, GeneratedSprites.Get("gradient"), ScreenStyle.Sky.WithAlpha(0.35f));
        glow.raycastTarget = false;
        // Zero offsets make the glow fill its anchors exactly: the top 45% of the screen, or 864
        // of 1920 units.
        glow.rectTransform.SetAnchors(new Vector2(0f, 0.55f), new Vector2(1f, 1f));
        glow.rectTransform.offsetMin = Vector2.Zero;
        glow.rectTransform.offsetMax = Vector2.Zero;

        var title = ScreenStyle.Label("Title", root, ScreenStyle.T("Shop.Title", "SHOP"), 96, ScreenStyle.Paper, outline: 6f);
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(60f, -150f), new Vector2(420f, 130f));

        var back = UiBuilder.CreateIconButton("BackButton", root, GeneratedSprites.Get("arrow_left"), ScreenStyle.Hot);
        back.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-40f, -60f), new Vector2(130f, 130f));

        var wallet = UiBuilder.CreateRect("Wallet", root, stretch: false);
        wallet.Place(new Vector2(0f, 1f), new Vector2(30f, -140f), new Vector2(300f, 170f));
        Money(wallet, "Money", CurrencyManager.MoneyIndex, 0f);
        Money(wallet, "Gems", CurrencyManager.BonusCurrencyIndex, -85f);

        var tabs = UiBuilder.CreateRect("Tabs", root, stretch: false);
        tabs.Place(new Vector2(0.5f, 1f), new Vector2(0f, -335f), new Vector2(1000f, 110f));
        var row = tabs.gameObject.AddComponent<HorizontalLayoutGroup>();
        // Tab holders are 300 wide, so three with their gaps take 3 × 300 + 2 × 20 = 940 of the
        // 1000 available; a fourth would need 1260.
        row.spacing = 20f;
        row.childAlignment = TextAnchor.MiddleCenter;
        tabs.gameObject.AddComponent<ShopTabPanel>();

        var categories = UiBuilder.CreateRect("Categories", root);
        // The insets keep the pages clear of their neighbours: the purchase area ends 110 + 280 =
        // 390 above the bottom edge, and the tabs end 335 + 110 = 445 below the top one. That
        // leaves 1030 of 1920 units for a category.
        categories.Stretch(0f, 420f, 0f, 470f);

        var purchasers = UiBuilder.CreateRect("Purchasers", root, stretch: false);
        purchasers.Place(new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(1000f, 280f));

        // Created after the root's other children so that it lies over them, and inactive from the
        // start; ShopGUI gets the reference to switch it.
        var blocker = UiBuilder.CreateInputBlocker("BusyBlocker", root);
        blocker.gameObject.SetActive(false);

        var gui = canvas.gameObject.AddComponent<ShopGUI>();
        gui._dontDestroyOnClose = true;
        gui.CategorySpawner = categories;
        gui.CategoryTabSpawner = tabs;
        gui.PurchaserSpawner = purchasers;
        gui.BackButton = back;
        gui.BusyBlocker = blocker.gameObject;
        // Subscribed once, while the object is built. As the screen outlives a close, subscribing
        // on each opening would stack up handlers.
        gui.BackButtonClickedEvent += () => gui.Close();
        canvas.gameObject.AddComponent<ShopReveal>();
        return canvas.gameObject;
    });

    /// <summary>
    /// The offset y runs down from the wallet's top. Pills 76 high at 0 and -85 leave 9 units
    /// between them and end at 161 of the wallet's 170.
    /// </summary>
    private static void Money(RectTransform wallet, string name, int currency, float y)
    {
        var pill = ScreenStyle.Panel(name, wallet, ScreenStyle.Shade, new Vector2(0f, 1f), new Vector2(0f, y), new Vector2(270f, 76f), "pill");
        var panel = CurrencyPanel.Create(pill.transform, currency, fontSize: 46);
        panel.GetComponent<RectTransform>()!.Stretch(12f, 4f, 16f, 4f);
    }

    /// <summary>A category: the centred group's name over a pager of group pages, with arrows to turn them.</summary>
    private static Prefab CategoryView() => new("CategoryView", () =>
    {
        var root = new GameObject("CategoryView").AddComponent<RectTransform>();
        root.Stretch();
        var heading = ScreenStyle.Label("GroupText", root, "", 64, ScreenStyle.Gold, outline: 4f);
        heading.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(800f, 90f));
        // This call makes a second Prefab, separate from the one Configure gives the manager.
        // Change the page inside GroupPage so that both stay alike.
        var pager = UiBuilder.CreatePager("Pager", root, GroupPage());
        // The 110 units taken off the top hold the heading, which reaches from 10 to 100 below the
        // edge.
        pager.rectTransform.Stretch(0f, 0f, 0f, 110f);
        pager.spacing = 0f;
        var dynamic = pager.GetComponent<DynamicContent>()!;
        // The arrows sit 50 below the view's centre because the heading's space moves the pager's
        // own centre down by 55, so they stay about level with the middle row.
        var previous = Arrow(root, "Previous", "chevron_left", new Vector2(0f, 0.5f), new Vector2(10f, -50f));
        previous.onClick.AddListener(pager.PreviousPage);
        var next = Arrow(root, "Next", "chevron_right", new Vector2(1f, 0.5f), new Vector2(-10f, -50f));
        next.onClick.AddListener(pager.NextPage);
        var view = root.gameObject.AddComponent<ItemCategoryView>();
        view.ScrollViewController = dynamic;
        view.GroupText = heading;
        return root.gameObject;
    });

    private static Button Arrow(Transform parent, string name, string icon, Vector2 anchor, Vector2 position)
    {
        var button = UiBuilder.CreateIconButton(name, parent, GeneratedSprites.Get(icon), ScreenStyle.Shade);
        button.rectTransform.Place(anchor, position, new Vector2(90f, 140f));
        return button;
    }

    /// <summary>A group page: three rows of three cells, as the pager lays pages side by side.</summary>
    private static Prefab GroupPage() => new("GroupPage", () =>
    {
        var page = new GameObject("GroupPage").AddComponent<RectTransform>();
        var grid = page.gameObject.AddComponent<ItemGrid>();
        for (var r = 0; r < 3; r++)
        {
            var line = UiBuilder.CreateRect("Row" + (r + 1), page, stretch: false);
            // Rows go from top to bottom: 1 - r gives offsets of +296, 0 and -296 for r = 0, 1 and
            // 2, where 296 is a cell plus a gap. The grid's Rows list is filled in that same
            // order.
            line.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, (1 - r) * (Cell + CellGap)), new Vector2(3f * Cell + 2f * CellGap, Cell));
            var layout = line.gameObject.AddComponent<HorizontalLayoutGroup>();
            layout.spacing = CellGap;
            layout.childAlignment = TextAnchor.MiddleCenter;
            var itemRow = line.gameObject.AddComponent<ItemRow>();
            // Row and grid refer to each other, so both links must be set for every row that is
            // added.
            itemRow.Grid = grid;
            grid.Rows.Add(itemRow);
        }

        var view = page.gameObject.AddComponent<ItemGroupView>();
        view.Grid = grid;
        return page.gameObject;
    });

    /// <summary>An item tile: frame, picture, lock, selection mark and the glow of the random unlock.</summary>
    private static Prefab ItemTile() => new("ItemTile", () =>
    {
        var frame = new GameObject("ItemTile").AddComponent<Image>();
        frame.sprite = GeneratedSprites.Get("panel");
        frame.type = ImageType.Sliced;
        frame.color = Card;
        // Only the frame takes presses. The pictures laid over it have raycastTarget off, as
        // otherwise they would catch the press meant for the button; keep that for any new layer.
        frame.raycastTarget = true;
        frame.rectTransform.sizeDelta = new Vector2(Cell, Cell);
        var button = frame.gameObject.AddComponent<Button>();
        button.targetGraphic = frame;
        var t = frame.transform;

        var border = UiBuilder.CreateImage("Border", t, GeneratedSprites.Get("panel_outline"), new Color(1f, 1f, 1f, 0.25f));
        border.raycastTarget = false;
        border.rectTransform.Stretch();
        var icon = UiBuilder.CreateImage("Icon", t, null, Color.white);
        icon.raycastTarget = false;
        icon.preserveAspect = true;
        icon.rectTransform.Stretch(28f, 28f, 28f, 28f);

        // Comes after the icon so that its dark tint covers the picture. Unlike the selection mark
        // and the highlight it is left active, so a newly built tile looks locked until its view
        // changes that.
        var locked = UiBuilder.CreateImage("LockPanel", t, GeneratedSprites.Get("panel"), new Color(0.02f, 0.03f, 0.08f, 0.62f));
        locked.raycastTarget = false;
        locked.rectTransform.Stretch();
        ScreenStyle.Icon("Lock", locked.transform, "lock", Color.white, new Vector2(1f, 0f), new Vector2(-50f, 50f), new Vector2(80f, 80f));

        var selected = UiBuilder.CreateRect("Selected", t);
        var ring = UiBuilder.CreateImage("Ring", selected, GeneratedSprites.Get("panel_outline"), ScreenStyle.Go);
        ring.raycastTarget = false;
        ring.rectTransform.Stretch(-6f, -6f, -6f, -6f);
        var badge = ScreenStyle.Panel("Badge", selected, ScreenStyle.Go, new Vector2(1f, 1f), new Vector2(-10f, -10f), new Vector2(70f, 70f), "circle");
        ScreenStyle.Icon("Check", badge.transform, "check", Color.white, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50f, 50f));
        selected.gameObject.SetActive(false);

        var highlight = UiBuilder.CreateImage("Highlight", t, GeneratedSprites.Get("panel_outline"), ScreenStyle.Gold);
        highlight.raycastTarget = false;
        // Grows the glow 12 units past each side, to 294 for a 270 tile. Two neighbours then use
        // 24 of the 26-unit gap and do not touch; the selection ring, at 6, stays inside it.
        highlight.rectTransform.Stretch(-12f, -12f, -12f, -12f);
        var shine = UiBuilder.CreateImage("Shine", highlight.transform, GeneratedSprites.Get("panel"), ScreenStyle.Gold.WithAlpha(0.3f));
        shine.raycastTarget = false;
        // Undoes the parent's 12-unit growth, which brings the shine back to the tile's own size.
        shine.rectTransform.Stretch(12f, 12f, 12f, 12f);
        highlight.gameObject.SetActive(false);

        var view = frame.gameObject.AddComponent<ItemView>();
        view.Button = button;
        view.Icon = icon;
        view.Border = border.gameObject;
        view.LockPanel = locked.gameObject;
        view.Highlight = highlight.gameObject;
        view.Selected = selected.gameObject;
        return frame.gameObject;
    });

    /// <summary>An empty cell, so a page always shows nine.</summary>
    private static Prefab Filler() => new("EmptyCell", () =>
    {
        var cell = new GameObject("EmptyCell").AddComponent<Image>();
        cell.sprite = GeneratedSprites.Get("panel");
        cell.type = ImageType.Sliced;
        cell.color = Card.WithAlpha(0.35f);
        cell.raycastTarget = false;
        // Must match the tile's size. The rows centre their children, so a row of two tiles
        // without a filler would be 566 wide and sit out of line with the columns above.
        cell.rectTransform.sizeDelta = new Vector2(Cell, Cell);
        return cell.gameObject;
    });

    /// <summary>A tab: a holder with the button below it and an underline shown while the tab is chosen.</summary>
    private static Prefab TabButton() => new("TabButton", () =>
    {
        var template = new GameObject("TabButton");
        // The tab component goes on this child holder and not on the template's root, so code that
        // looks for it has to search below the root.
        var holder = UiBuilder.CreateRect("Tab", template.transform, stretch: false);
        holder.sizeDelta = new Vector2(300f, 110f);
        var button = UiBuilder.CreateButton("Button", holder, "", ScreenStyle.Sky, 46);
        button.rectTransform.Stretch();
        var underline = UiBuilder.CreateImage("Chosen", holder, GeneratedSprites.Get("pill"), ScreenStyle.Gold);
        underline.raycastTarget = false;
        // With its pivot on the bottom edge, the underline fills the 14 units just below the
        // holder and covers none of the button.
        underline.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, -14f), new Vector2(200f, 14f));
        underline.gameObject.SetActive(false);
        var tab = holder.gameObject.AddComponent<ShopTabPanelElement>();
        tab._button = button;
        tab.Panel = underline;
        return template;
    });

    /// <summary>The purchase panel of one handler class: the price button, the optional video button, or "all unlocked".</summary>
    private static Prefab Purchaser(Type handler) => new("Purchaser" + handler.Name, () =>
    {
        var root = new GameObject("Purchaser" + handler.Name).AddComponent<RectTransform>();
        root.Stretch();
        var buttons = UiBuilder.CreateRect("PanelButtons", root);
        // Exact type comparisons: a class derived from AdHandler or BonusHandler gets the default
        // gold button with dark text, as does any other handler.
        var video = handler == typeof(AdHandler);
        var colour = video ? ScreenStyle.Go : handler == typeof(BonusHandler) ? Gem : ScreenStyle.Gold;
        var ink = video || handler == typeof(BonusHandler) ? ScreenStyle.Paper : ScreenStyle.Ink;
        var pay = UiBuilder.CreateButton("CurrencyButton", buttons, "", colour, 44);
        // The pay button spans -470 to 130 around the centre and the video button 170 to 490,
        // which leaves 40 between them and fits the 1000-wide purchase area.
        pay.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-170f, 0f), new Vector2(600f, 200f));
        var caption = ScreenStyle.LabelOf(pay);
        caption.text = ScreenStyle.T("Shop.UnlockRandom", "UNLOCK RANDOM");
        caption.color = ink;
        caption.rectTransform.Stretch(30f, 100f, 30f, 14f);
        // An outline of 0 makes ScreenStyle.Label add no Outline component, so only the video
        // handler's price is outlined. The left inset of 290 clears the currency picture, which
        // ends at 185 + 86 = 271.
        var price = ScreenStyle.Label("Price", pay.transform, "0", 72, ink, TextAnchor.MiddleLeft, video ? 3f : 0f);
        price.rectTransform.Stretch(290f, 22f, 20f, 86f);
        var currencyIcon = UiBuilder.CreateImage("CurrencyImage", pay.transform, null, Color.white);
        currencyIcon.raycastTarget = false;
        currencyIcon.preserveAspect = true;
        currencyIcon.rectTransform.Place(new Vector2(0f, 0f), new Vector2(185f, 36f), new Vector2(86f, 86f));

        // Built for every handler class, the video one included, so the view's AdButton is set on
        // each panel.
        var ad = UiBuilder.CreateButton("AdButton", buttons, "", ScreenStyle.Go, 44);
        ad.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(330f, 0f), new Vector2(320f, 200f));
        var adCaption = ScreenStyle.LabelOf(ad);
        adCaption.text = ScreenStyle.T("Shop.Free", "FREE");
        adCaption.rectTransform.Stretch(20f, 100f, 20f, 14f);
        ScreenStyle.Icon("Ad", ad.transform, "ad", ScreenStyle.Paper, new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(90f, 90f));

        // A sibling of the buttons' container and not its child, so that either can be hidden
        // while the other shows. The panel starts with the buttons visible and this off.
        var bought = ScreenStyle.Panel("PanelAllBought", root, ScreenStyle.Shade, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 170f), "pill");
        ScreenStyle.Label("Text", bought.transform, ScreenStyle.T("Shop.AllUnlocked", "ALL UNLOCKED!"), 64, ScreenStyle.Go, outline: 3f).rectTransform.Stretch();
        bought.gameObject.SetActive(false);

        var view = root.gameObject.AddComponent<PurchaserView>();
        view.CurrencyButton = pay;
        view.CurrencyImage = currencyIcon;
        view.CurrencyText = price;
        view.AdButton = ad;
        view.PanelButtons = buttons.gameObject;
        view.PanelAllBought = bought.gameObject;
        return root.gameObject;
    });
}
