/*
 * Supplies the two prefabs of the chest lottery, each as a callback that builds its objects in
 * code and fills the fields of the component driving them. CreateTemplate makes the whole screen
 * and gives ChestLotteryGUI its rows, money panel, key panel and video button; the rows start
 * empty. CreateChestTemplate makes one chest with a ChestView. GameScene registers the first with
 * the GUI manager and gives the second to the lottery manager.
 */
using SmashHeat.Engine.UI;
using Tarvex.Manager.ChestLottery;
using Tarvex.Manager.Currency;

/// <summary>
/// The chest lottery's templates: the screen (three rows for nine chests, the money the coins
/// fly to, the keys held or a video for a key, a close button) and one chest (closed and
/// opened pictures on a button).
/// </summary>
public static class ChestScreen
{
    public const string RootName = "ChestLotteryGUI";
    /// <summary>
    /// Above the game's overlays (30) and below the settings (100).
    /// </summary>
    public const int SortingOrder = 41;
    public const int Rows = 3;
    public const int KeyIcons = 5;

    public static Prefab CreateTemplate() => new(RootName, () =>
    {
        var (canvas, card) = ModalCard.Build(RootName, SortingOrder, ScreenStyle.T("Chests.Title", "CHESTS"), new Vector2(0f, -40f), new Vector2(980f, 1500f));
        var close = ModalCard.CloseButton(card);

        var money = ScreenStyle.Panel("Money", card.transform, new Color(0f, 0f, 0f, 0.35f), new Vector2(0.5f, 1f), new Vector2(0f, -180f), new Vector2(420f, 100f), "pill");
        CurrencyPanel.Create(money.transform, CurrencyManager.MoneyIndex, fontSize: 56).GetComponent<RectTransform>()!.Stretch(20f, 10f, 20f, 10f);

        var gui = canvas.gameObject.AddComponent<ChestLotteryGUI>();
        gui._dontDestroyOnClose = true;
        gui.CloseButtons = new[] { close };
        gui.CurrencyPanel = money.rectTransform;
        gui.Rows = new RectTransform[Rows];
        for (var i = 0; i < Rows; i++)
        {
            // Rows are placed at -330, -630 and -930; with a height of 260 that leaves 40 between
            // them. Three chests of 240 with two gaps of 40 take 800 of the 900 width.
            var row = ScreenStyle.Box("Row" + (i + 1), card.transform, new Vector2(0.5f, 1f), new Vector2(0f, -330f - i * 300f), new Vector2(900f, 260f));
            var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
            layout.spacing = 40f;
            layout.childAlignment = TextAnchor.MiddleCenter;
            gui.Rows[i] = row;
        }

        // The key panel and the video button below share the bottom centre of the card, so they
        // would overlap if both were shown at once.
        gui.KeyPanel = Keys(card.transform).gameObject;
        var ad = ScreenStyle.BigButton("AdButtonPanel", card.transform, ScreenStyle.T("Chests.VideoForKey", "KEY FOR A VIDEO"), ScreenStyle.Gold, new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(700f, 150f), 54);
        ScreenStyle.LabelOf(ad).color = ScreenStyle.Ink;
        // The left inset of 130, against 30 on the right, shifts the text away from the icon at
        // the button's left side.
        ScreenStyle.LabelOf(ad).rectTransform.Stretch(130f, 14f, 30f, 18f);
        ScreenStyle.Icon("Ad", ad.transform, "ad", ScreenStyle.Ink, new Vector2(0f, 0.5f), new Vector2(80f, 4f), new Vector2(100f, 100f));
        // The manager is looked up at the click, so building the template does not need an
        // instance.
        ad.onClick.AddListener(static () => ChestLotteryManager.Instance.WatchVideoForKey());
        var hint = ScreenStyle.Label("Hint", ad.transform, ScreenStyle.T("Chests.NoKeys", "Keys come from missions and won levels"), 40, ScreenStyle.Muted, outline: 0f);
        // A child of the button placed above its top edge, so the hint disappears together with
        // the button.
        hint.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, 70f), new Vector2(900f, 60f));
        gui.AdButtonPanel = ad.gameObject;
        return canvas.gameObject;
    });

    /// <summary>One chest: a button with its closed and opened pictures.</summary>
    public static Prefab CreateChestTemplate() => new("Chest", () =>
    {
        // Has no parent because it is the root of the prefab. The disc is nearly invisible, at 8
        // percent opacity, but it is the button's target graphic and takes the clicks.
        var image = UiBuilder.CreateImage("Chest", null!, GeneratedSprites.Get("circle"), new Color(1f, 1f, 1f, 0.08f));
        image.raycastTarget = true;
        image.rectTransform.sizeDelta = new Vector2(240f, 240f);
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        var closed = ScreenStyle.Icon("Closed", image.transform, "chest_closed", Color.white, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(210f, 210f));
        var opened = ScreenStyle.Icon("Opened", image.transform, "chest_open", Color.white, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(210f, 210f));
        // Both pictures have the same centre and size, so the opened one starts inactive to leave
        // only the closed chest visible.
        opened.gameObject.SetActive(false);
        var view = image.gameObject.AddComponent<ChestView>();
        view.Button = button;
        view.ChestLockedImage = closed.gameObject;
        view.ChestUnlockedImage = opened.gameObject;
        return image.gameObject;
    });

    /// <summary>
    /// Builds the strip of key icons and the count beside them, and stores both in the KeyPanel.
    /// </summary>
    private static KeyPanel Keys(Transform card)
    {
        var box = ScreenStyle.Panel("KeyPanel", card, new Color(0f, 0f, 0f, 0.35f), new Vector2(0.5f, 0f), new Vector2(0f, 75f), new Vector2(760f, 120f), "pill");
        var panel = box.gameObject.AddComponent<KeyPanel>();
        panel.KeyElements = new GameObject[KeyIcons];
        for (var i = 0; i < KeyIcons; i++)
        {
            // Icons sit 105 apart, at 40, 145, 250, 355 and 460; at 90 wide they leave gaps of 15.
            // Raising KeyIcons moves the last one towards the count at the right end.
            panel.KeyElements[i] = ScreenStyle.Icon("Key" + (i + 1), box.transform, "key", ScreenStyle.Gold, new Vector2(0f, 0.5f), new Vector2(40f + i * 105f, 0f), new Vector2(90f, 90f)).gameObject;
        }

        var count = ScreenStyle.Label("Count", box.transform, "x0", 56, ScreenStyle.Paper, TextAnchor.MiddleRight, 3f);
        count.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(160f, 100f));
        panel.CountText = count;
        return panel;
    }
}
