/*
 * Assembles the garage screen once and returns the GarageScreen that runs it. Build creates the
 * layers from back to front, since later siblings draw over earlier ones and get presses first:
 * drag area, top bar, title, arrows, sheet, tab bar, toast and reveal. The private methods each
 * make one piece and store its parts in GarageScreen, GarageTabPanel or the piece's own component.
 * Pages and tabs are matched by index, with the car page first.
 */
using SmashHeat.Engine.UI;
using Tarvex.Manager.Currency;

/// <summary>
/// Builds the garage screen on the garage menu's canvas (1080 × 1920 units): the drag area
/// over the 3D view, the top bar, the car's name, level and stars, the car arrows, the tab bar
/// with its three pages on a sheet at the bottom, and the message and reveal overlays.
/// </summary>
public static class GarageScreenBuilder
{
    /// <summary>Star places above the car's name: the most levels any car can have.</summary>
    public const int MaxStars = 6;

    /// <summary>Height of the sheet holding the pages; it starts above the advertising banner.</summary>
    public const float SheetHeight = 640f;

    /// <summary>
    /// Measured up from the canvas's bottom edge. The tab bar, the toast and the garage's tutorial
    /// bubbles take their heights from SheetBottom + SheetHeight = 766, so changing either moves
    /// them all.
    /// </summary>
    public const float SheetBottom = 126f;

    /// <summary>Where the level text stands while the "RACING" badge is beside it.</summary>
    public const float LevelBesideBadge = -120f;

    /// <summary>
    /// Must stay in the order of the pages array in Build, because tab i opens page i.
    /// </summary>
    private static readonly (string Name, string Icon, string Key)[] TabsShown =
    {
        ("CarTab", "car", "Garage.Tab.Car"),
        ("TuningTab", "wrench", "Garage.Tab.Tuning"),
        ("PaintTab", "paint", "Garage.Tab.Paint"),
    };

    /// <summary>
    /// The orbit controller may be null: the drag area then still stops presses but turns nothing.
    /// </summary>
    public static GarageScreen Build(Transform canvas, GarageMenu menu, GarageSceneController? orbit)
    {
        var root = UiBuilder.CreateRect(GarageScreen.ScreenName, canvas);
        var screen = root.gameObject.AddComponent<GarageScreen>();
        screen.Menu = menu;

        // Presses that miss every control turn the camera, and never reach the race's screens below.
        var drag = UiBuilder.CreateInputBlocker("DragArea", root);
        // The drag area is the first child, so the controls added after it lie above and take
        // their presses before it does.
        drag.gameObject.AddComponent<GarageDragArea>().Controller = orbit;

        BuildTopBar(root, screen);
        // The filled stars come back through an out parameter because their owner, the tab panel,
        // does not exist until further down.
        BuildTitle(root, screen, out var stars);
        GarageStyle.RoundButton("PreviousCar", root, "arrow_left", new Vector2(0f, 0.5f), new Vector2(28f, 300f), 130f)
            .onClick.AddListener(() => menu.SwitchCar(false));
        GarageStyle.RoundButton("NextCar", root, "arrow_right", new Vector2(1f, 0.5f), new Vector2(-28f, 300f), 130f)
            .onClick.AddListener(() => menu.SwitchCar(true));

        var sheet = ScreenStyle.Panel("Sheet", root, GarageStyle.Sheet, new Vector2(0.5f, 0f), new Vector2(0f, SheetBottom), new Vector2(1060f, SheetHeight));
        // Without this, a press on a bare patch of the sheet would fall through to the drag area
        // and turn the camera.
        sheet.raycastTarget = true;
        var tabBar = UiBuilder.CreateRect("Tabs", root, stretch: false);
        // The bar stands 12 above the sheet, at 778, and reaches up to 778 + 136 = 914.
        tabBar.Place(new Vector2(0.5f, 0f), new Vector2(0f, SheetBottom + SheetHeight + 12f), new Vector2(1060f, 136f));
        var tabs = tabBar.gameObject.AddComponent<GarageTabPanel>();
        screen.Tabs = tabs;
        tabs.Stars = stars;

        // The car page has to stay first: Tab marks index 0 as the car button, and GarageScreen
        // opens the first tab when it is enabled.
        var pages = new[]
        {
            GarageCarPage.Build(sheet.transform, tabs, screen),
            GarageTuningPage.Build(sheet.transform, screen),
            GaragePaintPage.Build(sheet.transform, screen),
        };
        for (var i = 0; i < TabsShown.Length; i++)
        {
            tabs.Tabs.Add(Tab(tabBar, i, pages[i].gameObject));
            // Just the first page starts visible, in agreement with the highlighter that Tab
            // leaves on for index 0.
            pages[i].gameObject.SetActive(i == 0);
        }

        // Toast and reveal are made last so they lie over the controls, and the reveal after the
        // toast so that its cover takes in the whole screen.
        screen.Toast = BuildToast(root);
        screen.Reveal = BuildReveal(root);
        return screen;
    }

    private static void BuildTopBar(Transform root, GarageScreen screen)
    {
        var bar = UiBuilder.CreateRect("TopBar", root);
        var nick = ScreenStyle.Panel("Nick", bar, ScreenStyle.Shade, new Vector2(0f, 1f), new Vector2(28f, -28f), new Vector2(470f, 110f), "pill");
        ScreenStyle.Icon("Pencil", nick.transform, "pencil", ScreenStyle.Gold, new Vector2(0f, 0.5f), new Vector2(26f, 0f), new Vector2(56f, 56f));
        var box = UINickBox.Create(nick.transform);
        var field = box.Input!;
        // The left inset of 88 keeps the typed name clear of the pencil, which ends at 26 + 56 =
        // 82.
        field.GetComponent<RectTransform>()!.Stretch(88f, 10f, 24f, 10f);
        if (field.targetGraphic is Image frame)
        {
            frame.color = new Color(1f, 1f, 1f, 0.1f);
        }

        if (field.textComponent is { } typed)
        {
            typed.color = ScreenStyle.Paper;
            typed.fontStyle = FontStyle.Bold;
        }

        screen.NickBox = box;

        // The wallet's right edge is 170 from the screen's edge, leaving 32 beside the close
        // button, which takes up 28 to 138.
        var wallet = ScreenStyle.Panel("Wallet", bar, ScreenStyle.Shade, new Vector2(1f, 1f), new Vector2(-170f, -28f), new Vector2(360f, 110f), "pill");
        var money = CurrencyPanel.Create(wallet.transform, CurrencyManager.MoneyIndex, fontSize: 56);
        money.GetComponent<RectTransform>()!.Stretch(12f, 5f, 16f, 5f);
        money.Text?.gameObject.AddComponent<Outline>();

        GarageStyle.RoundButton("Close", bar, "cross", new Vector2(1f, 1f), new Vector2(-28f, -28f), 110f, ScreenStyle.Hot)
            .onClick.AddListener(screen.Close);
    }

    private static void BuildTitle(Transform root, GarageScreen screen, out GameObject[] stars)
    {
        var title = UiBuilder.CreateRect("Title", root, stretch: false);
        title.Place(new Vector2(0.5f, 1f), new Vector2(0f, -160f), new Vector2(1000f, 260f));
        screen.CarName = ScreenStyle.Label("CarName", title, "", 92, ScreenStyle.Paper, TextAnchor.MiddleCenter, 5f);
        screen.CarName.rectTransform.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1000f, 110f));

        var row = UiBuilder.CreateRect("Stars", title, stretch: false);
        // Each star gets 72 units: a 64 wide picture set in by 3, so neighbours stand 8 apart and
        // six of them fit the row's 432.
        row.Place(new Vector2(0.5f, 1f), new Vector2(0f, -112f), new Vector2(MaxStars * 72f, 66f));
        stars = new GameObject[MaxStars];
        var slots = new GameObject[MaxStars];
        for (var i = 0; i < MaxStars; i++)
        {
            var slot = ScreenStyle.Icon("Slot" + i, row, "star_empty", Color.white, new Vector2(0f, 0.5f), new Vector2(i * 72f + 3f, 0f), new Vector2(64f, 64f));
            // The filled star is a child of its empty slot, so hiding a slot hides both. The
            // screen uses the slots to show how many levels the car has, while the stars go to the
            // tab panel.
            stars[i] = ScreenStyle.Icon("Star", slot.transform, "star", Color.white, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64f, 64f)).gameObject;
            slots[i] = slot.gameObject;
        }

        screen.StarSlots = slots;
        screen.LevelText = ScreenStyle.Label("Level", title, "", 40, ScreenStyle.Gold, TextAnchor.MiddleCenter, 3f);
        // The horizontal place is a starting value; GarageScreen.Refresh moves the text to the
        // middle or back here as the badge goes and comes.
        screen.LevelText.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(LevelBesideBadge, -190f), new Vector2(420f, 56f));
        var badge = ScreenStyle.Panel("Racing", title, GarageStyle.Buy, new Vector2(0.5f, 1f), new Vector2(160f, -186f), new Vector2(230f, 62f), "pill");
        ScreenStyle.Label("Label", badge.transform, Localization.Get("Garage.Racing"), 34, ScreenStyle.Paper, TextAnchor.MiddleCenter, 0f);
        screen.RacingBadge = badge.gameObject;
    }

    private static GarageTabPanelElement Tab(Transform bar, int index, GameObject page)
    {
        var (name, icon, key) = TabsShown[index];
        // The three tabs are centred at -350, 0 and 350; at 334 wide they leave gaps of 16 and
        // span 1034 of the bar's 1060.
        var image = ScreenStyle.Panel(name, bar, GarageStyle.Tab, new Vector2(0.5f, 0.5f), new Vector2((index - 1) * 350f, 0f), new Vector2(334f, 132f), "button");
        // The button gets its presses through this image, so the image has to accept raycasts.
        image.raycastTarget = true;
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        // Made before the icon and label, so the highlight covers the tab's plain face but stays
        // behind both of them.
        var lit = ScreenStyle.Panel("Highlighter", image.transform, GarageStyle.TabLit, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(334f, 132f), "button");
        ScreenStyle.Panel("Underline", lit.transform, ScreenStyle.Gold, new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(200f, 10f), "pill");
        ScreenStyle.Icon("Icon", image.transform, icon, ScreenStyle.Paper, new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(80f, 80f));
        GarageStyle.FitWidth(ScreenStyle.Label("Label", image.transform, Localization.Get(key), 40, ScreenStyle.Paper, TextAnchor.MiddleLeft, 0f), 40)
            .rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(124f, 0f), new Vector2(196f, 60f));
        // Hangs 10 past the right edge and 14 above the top, so the lock reads as a tag on the
        // corner and leaves the label free.
        var lockIcon = ScreenStyle.Icon("Lock", image.transform, "lock", ScreenStyle.Gold, new Vector2(1f, 1f), new Vector2(10f, 14f), new Vector2(60f, 60f));
        var tab = image.gameObject.AddComponent<GarageTabPanelElement>();
        tab.RelatedPanel = page;
        tab.Highlighter = lit.gameObject;
        tab.IsCarButton = index == 0;
        tab.Lock = lockIcon.gameObject;
        lit.gameObject.SetActive(index == 0);
        lockIcon.gameObject.SetActive(false);
        return tab;
    }

    private static GarageToast BuildToast(Transform root)
    {
        // At 126 + 640 + 170 = 936 the message clears the top of the tab bar, 914, by 22.
        var pill = ScreenStyle.Panel("Toast", root, ScreenStyle.Hot, new Vector2(0.5f, 0f), new Vector2(0f, SheetBottom + SheetHeight + 170f), new Vector2(860f, 110f), "pill");
        var toast = pill.gameObject.AddComponent<GarageToast>();
        toast.Message = ScreenStyle.Label("Message", pill.transform, "", 44, ScreenStyle.Paper, TextAnchor.MiddleCenter, 0f);
        pill.gameObject.SetActive(false);
        return toast;
    }

    private static GarageReveal BuildReveal(Transform root)
    {
        // The cover takes the presses while the reveal plays, so the buttons under it cannot be
        // hit.
        var cover = UiBuilder.CreateInputBlocker("Reveal", root);
        cover.color = new Color(0f, 0f, 0f, 0.55f);
        var reveal = cover.gameObject.AddComponent<GarageReveal>();
        // The group sits on the cover itself, so its alpha fades the dimming, the burst and the
        // card as one.
        reveal.Group = cover.gameObject.AddComponent<CanvasGroup>();
        var centre = UiBuilder.CreateRect("Centre", cover.transform, stretch: false);
        centre.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 260f), new Vector2(900f, 500f));
        // Made before the card so that it shines from behind; at 760 against the card's height of
        // 300 it reaches well past it above and below.
        reveal.Burst = ScreenStyle.Icon("Burst", centre, "star", Color.white, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760f, 760f));
        reveal.Card = ScreenStyle.Panel("Card", centre, ScreenStyle.Night, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820f, 300f));
        // Headline and detail are children of the card, so they grow and settle with it when
        // GarageReveal scales the card.
        reveal.Headline = ScreenStyle.Label("Headline", reveal.Card.transform, "", 100, ScreenStyle.Gold, TextAnchor.MiddleCenter, 5f);
        reveal.Headline.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(800f, 130f));
        reveal.Detail = ScreenStyle.Label("Detail", reveal.Card.transform, "", 52, ScreenStyle.Paper, TextAnchor.MiddleCenter, 0f);
        reveal.Detail.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(800f, 80f));
        // Starts switched off, or the cover would block the garage from the start;
        // GarageReveal.Play switches it on and its Update switches it off again.
        cover.gameObject.SetActive(false);
        return reveal;
    }
}
