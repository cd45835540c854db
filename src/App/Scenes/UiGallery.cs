/*
 * Builds a whole UI scene in code and keeps it live through a few small behaviours. Build lays out
 * a header, a tab bar and three pages that fill the same area, then hands the pages to
 * GalleryTabPanel, which leaves one of them active. The builder methods store the widgets that
 * change later in UiGalleryState, and button listeners call back into it to add coins, report a
 * toggle or lock input. Effects that stay within one page, such as the slider's bar and dial, are
 * wired with local closures instead.
 */
using SmashHeat.Engine.UI;
using Tarvex.Manager.Gui;

namespace SmashHeat.App.Scenes;

/// <summary>
/// The "ui-gallery" scene: every control, the generated pictures, a pager of three pages, a
/// tab panel and a list of rich toggles, all usable with the mouse. Demos and the end-to-end
/// UI test drive it by the element paths below (root "UiGallery").
/// </summary>
public static class UiGallery
{
    public const string SceneName = "ui-gallery";
    public const string RootName = "UiGallery";

    private static readonly Color Night = Color.FromHex("#141B2D");
    private static readonly Color Card = Color.FromHex("#F4F6FB");
    private static readonly Color[] PageColours = { Color.FromHex("#EB5757"), Color.FromHex("#27AE60"), Color.FromHex("#2F80ED") };

    /// <summary>Builds the scene (registered under <see cref="SceneName"/>); everything wakes once it is all built.</summary>
    public static void Build()
    {
        // The scope closes when Build returns. Values set after AddComponent, such as a tab's page
        // or the panel's list of tabs, are therefore in place before the components wake.
        using var scope = BuildScope.Open();
        var registry = new GameObject("GuiManager").AddComponent<GuiManager>();
        // Registers the locker's type together with its template; this is the screen that
        // UiGalleryState.Lock shows and closes.
        registry.GuiTypes.Add(new SerializableType(typeof(GuiLocker)));
        registry.GuiTemplates.Add(GuiLocker.CreateTemplate());

        var canvas = UiBuilder.CreateCanvas(RootName);
        var state = canvas.gameObject.AddComponent<UiGalleryState>();
        var background = UiBuilder.CreateImage("Background", canvas.transform, GeneratedSprites.Get("gradient"), Color.FromHex("#22305A"));
        background.rectTransform.Stretch();
        background.raycastTarget = false;
        var backdrop = UiBuilder.CreateImage("Backdrop", canvas.transform, null, Night);
        backdrop.rectTransform.Stretch();
        // Siblings draw in order, so this moves the plain night colour beneath the gradient
        // although it was created after it.
        backdrop.transform.SetAsFirstSibling();

        BuildHeader(canvas.transform, state);
        var pages = UiBuilder.CreateRect("Pages", canvas.transform);
        // The insets run left, bottom, right, top. The tab bar ends 180 + 100 = 280 units below
        // the top, so 300 leaves a gap of 20 under it.
        pages.Stretch(36f, 36f, 36f, 300f);
        var controls = Page(pages, "Controls");
        var pictures = Page(pages, "Pictures");
        var settings = Page(pages, "Settings");
        BuildControls(controls, state);
        BuildPictures(pictures);
        BuildSettings(settings, state);
        // The order here is the order of the buttons, and the first entry is the page that opens
        // at the start.
        BuildTabs(canvas.transform, new[] { ("Controls", controls.gameObject), ("Pictures", pictures.gameObject), ("Settings", settings.gameObject) });
    }

    /// <summary>
    /// Every page stretches over the full parent, so pages lie on top of each other until the tab
    /// panel switches the others off.
    /// </summary>
    private static RectTransform Page(RectTransform parent, string name)
    {
        var panel = UiBuilder.CreateImage(name, parent, GeneratedSprites.Get("panel"), Card);
        panel.rectTransform.Stretch();
        return panel.rectTransform;
    }

    /// <summary>A strip across the parent, <paramref name="top"/> units below its top edge.</summary>
    private static RectTransform Row(Transform parent, string name, float top, float height, float margin = 36f)
    {
        var rt = UiBuilder.CreateRect(name, parent, stretch: false);
        rt.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        rt.pivot = new Vector2(0.5f, 1f);
        // With both anchors on the top edge, offsets count downwards as negatives: top 180 and
        // height 100 give a lower edge at -280 and an upper edge at -180.
        rt.offsetMin = new Vector2(margin, -top - height);
        rt.offsetMax = new Vector2(-margin, -top);
        return rt;
    }

    /// <summary>Fills a horizontal share of the parent, from <paramref name="from"/> to <paramref name="to"/> (0..1).</summary>
    private static void Span(Component c, float from, float to, float gap = 12f)
    {
        // The component must sit on an object with a RectTransform, as the result is used
        // unchecked.
        var rt = c.GetComponent<RectTransform>()!;
        rt.SetAnchors(new Vector2(from, 0f), new Vector2(to, 1f));
        // The gap is taken on inner edges and dropped at 0 and 1, so the outer controls stay flush
        // with the row. Two neighbours each give up 12 units, which leaves 24 between them.
        rt.offsetMin = new Vector2(from > 0f ? gap : 0f, 0f);
        rt.offsetMax = new Vector2(to < 1f ? -gap : 0f, 0f);
    }

    private static void BuildHeader(Transform canvas, UiGalleryState state)
    {
        var header = Row(canvas, "Header", 24f, 140f);
        var title = UiBuilder.CreateText("Title", header, "UI gallery", 72, Color.white, TextAnchor.MiddleLeft);
        title.fontStyle = FontStyle.Bold;
        // Gives up 420 units on the right, where the coin pill and the add button sit.
        title.rectTransform.Stretch(0f, 0f, 420f, 0f);
        title.gameObject.AddComponent<Shadow>();

        var coinPill = UiBuilder.CreateImage("Coins", header, GeneratedSprites.Get("pill"), new Color(0f, 0f, 0f, 0.35f));
        coinPill.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-150f, 0f), new Vector2(260f, 96f));
        var coin = UiBuilder.CreateImage("Icon", coinPill.transform, GeneratedSprites.Get("coin"));
        coin.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(84f, 84f));
        coin.raycastTarget = false;
        // Typed to match the starting value of _coins in UiGalleryState, which doesn't write this
        // label until coins are added. Change both together; the first press of the add button
        // then shows 1300.
        state.coins = UiBuilder.CreateText("Amount", coinPill.transform, "1250", 48, Color.white, TextAnchor.MiddleRight);
        state.coins.fontStyle = FontStyle.Bold;
        state.coins.rectTransform.Stretch(100f, 0f, 28f, 0f);

        var add = UiBuilder.CreateIconButton("AddCoins", header, GeneratedSprites.Get("plus"), Color.FromHex("#27AE60"));
        add.rectTransform.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(110f, 110f));
        add.onClick.AddListener(() => state.AddCoins(50));
    }

    private static void BuildTabs(Transform canvas, (string Name, GameObject Page)[] pages)
    {
        var bar = Row(canvas, "Tabs", 180f, 100f);
        var panel = bar.gameObject.AddComponent<GalleryTabPanel>();
        for (var i = 0; i < pages.Length; i++)
        {
            var (name, page) = pages[i];
            var button = UiBuilder.CreateButton(name, bar, name, Color.FromHex("#3A4A78"), 42);
            // The cast forces a float division; with whole numbers the shares would come out as 0.
            // Three pages get 0 to 1/3, 1/3 to 2/3 and 2/3 to 1.
            Span(button, i / (float)pages.Length, (i + 1) / (float)pages.Length, 8f);
            var tab = button.gameObject.AddComponent<GalleryTab>();
            tab.Page = page;
            // Gives null when the button's target graphic isn't an Image; GalleryTabPanel.OnClick
            // then skips the recolouring.
            tab.Highlight = button.targetGraphic as Image;
            panel.Tabs.Add(tab);
        }
    }

    private static void BuildControls(RectTransform page, UiGalleryState state)
    {
        // Buttons: a counter, a disabled one, and a pad that reports pointer down and up.
        var buttons = Row(page, "Buttons", 36f, 120f);
        var press = UiBuilder.CreateButton("PressMe", buttons, "Press me: 0", null, 40);
        Span(press, 0f, 0.4f);
        // The count lives in the state object and is raised before it is shown, so the first press
        // reads "Press me: 1".
        press.onClick.AddListener(() => press.GetComponentInChildren<Text>()!.text = "Press me: " + ++state.presses);
        var disabled = UiBuilder.CreateButton("Disabled", buttons, "Disabled", null, 40);
        Span(disabled, 0.4f, 0.7f);
        disabled.interactable = false;
        var pad = UiBuilder.CreateImage("HoldPad", buttons, GeneratedSprites.Get("button"), Color.FromHex("#F2994A"));
        Span(pad, 0.7f, 1f);
        var padLabel = UiBuilder.CreateText("Label", pad.transform, "Hold", 40, Color.white);
        padLabel.fontStyle = FontStyle.Bold;
        var trigger = pad.gameObject.AddComponent<EventTrigger>();
        trigger.onPointerDown.AddListener(_ =>
        {
            pad.color = Color.FromHex("#9B51E0");
            padLabel.text = "Held";
        });
        // Puts back the colour and the label the pad was created with, so those values have to
        // stay the same in both places.
        trigger.onPointerUp.AddListener(_ =>
        {
            pad.color = Color.FromHex("#F2994A");
            padLabel.text = "Hold";
        });

        var toggles = Row(page, "Toggles", 180f, 110f);
        var sound = UiBuilder.CreateToggle("Sound", toggles, "Sound", isOn: true);
        Span(sound, 0f, 0.5f);
        var haptics = UiBuilder.CreateToggle("Haptics", toggles, "Haptics", isOn: true);
        Span(haptics, 0.5f, 1f);

        var sliderRow = Row(page, "Volume", 310f, 90f);
        var slider = UiBuilder.CreateSlider("Slider", sliderRow, 0.65f);
        Span(slider, 0f, 0.78f);
        // Typed to match the slider's starting value of 0.65, because the listener that rewrites
        // it is attached later and runs on changes. The bar and the dial read slider.value
        // instead.
        var sliderValue = UiBuilder.CreateText("Value", sliderRow, "65%", 44, UiBuilder.Ink, TextAnchor.MiddleRight);
        Span(sliderValue, 0.78f, 1f);

        var fields = Row(page, "Fields", 420f, 110f);
        var dropdown = UiBuilder.CreateDropdown("Cohort", fields, new[] { "Control", "CasualUpgrade", "FastCars", "BigRewards" });
        Span(dropdown, 0f, 0.45f);
        var field = UiBuilder.CreateInputField("Nickname", fields, "Nickname", characterLimit: 15);
        Span(field, 0.45f, 1f);

        // Fills: a bar and a dial follow the slider, a ring sweeps round on its own.
        var fills = Row(page, "Fills", 560f, 160f);
        var barBack = UiBuilder.CreateImage("BarBack", fills, GeneratedSprites.Get("pill"), UiBuilder.Track);
        barBack.pixelsPerUnitMultiplier = 2f;
        barBack.rectTransform.SetAnchors(new Vector2(0f, 0.5f), new Vector2(0.58f, 0.5f));
        barBack.rectTransform.sizeDelta = new Vector2(0f, 56f);
        var bar = UiBuilder.CreateImage("Bar", barBack.transform, null, Color.FromHex("#F2C94C"));
        bar.rectTransform.Stretch(10f, 10f, 10f, 10f);
        bar.type = ImageType.Filled;
        bar.fillAmount = slider.value;
        var dial = UiBuilder.CreateImage("Dial", fills, GeneratedSprites.Get("circle"), Color.FromHex("#2F80ED"));
        dial.rectTransform.Place(new Vector2(0.71f, 0.5f), Vector2.Zero, new Vector2(136f, 136f));
        dial.type = ImageType.Filled;
        dial.fillMethod = FillMethod.Radial360;
        dial.fillOrigin = 2;
        dial.fillAmount = slider.value;
        var ring = UiBuilder.CreateImage("Ring", fills, GeneratedSprites.Get("ring"), Color.FromHex("#EB5757"));
        ring.rectTransform.Place(new Vector2(0.92f, 0.5f), Vector2.Zero, new Vector2(136f, 136f));
        ring.type = ImageType.Filled;
        ring.fillMethod = FillMethod.Radial360;
        ring.fillClockwise = false;
        // Handed to the state, whose Update sweeps it; the slider's listener below leaves it
        // alone.
        state.spinner = ring;
        slider.onValueChanged.AddListener(v =>
        {
            bar.fillAmount = v;
            dial.fillAmount = v;
            // Rounds to whole percent: 0.654 shows as 65%.
            sliderValue.text = Mathf.RoundToInt(v * 100f) + "%";
        });

        // Text: wrapping, shrinking to fit, bold, and names in several scripts.
        var texts = Row(page, "Texts", 740f, 300f);
        // The row is split at 35% of its height: this text and the shrinking one share the upper
        // part half and half, and the names take the full width below.
        var wrap = UiBuilder.CreateText("Wrapped", texts, "Win the final heat to unlock the next level and a new car in the garage.", 38, UiBuilder.Ink, TextAnchor.UpperLeft);
        wrap.rectTransform.SetAnchors(new Vector2(0f, 0.35f), new Vector2(0.5f, 1f));
        wrap.rectTransform.offsetMin = Vector2.Zero;
        wrap.rectTransform.offsetMax = new Vector2(-12f, 0f);
        var fit = UiBuilder.CreateText("BestFit", texts, "NEAR MISS +250", 90, Color.FromHex("#EB5757"), TextAnchor.MiddleCenter);
        fit.fontStyle = FontStyle.Bold;
        fit.resizeTextForBestFit = true;
        fit.horizontalOverflow = HorizontalWrapMode.Overflow;
        fit.rectTransform.SetAnchors(new Vector2(0.5f, 0.35f), new Vector2(1f, 1f));
        fit.rectTransform.offsetMin = new Vector2(12f, 0f);
        fit.rectTransform.offsetMax = Vector2.Zero;
        var names = UiBuilder.CreateText("Names", texts, "Björn · Гонщик · 龍神 · 레이서 · ヒカリ · Zoë", 46, UiBuilder.Ink, TextAnchor.MiddleCenter);
        names.resizeTextForBestFit = true;
        names.horizontalOverflow = HorizontalWrapMode.Overflow;
        names.rectTransform.SetAnchors(Vector2.Zero, new Vector2(1f, 0.35f));
        names.rectTransform.offsetMin = Vector2.Zero;
        names.rectTransform.offsetMax = Vector2.Zero;

        // A pager of three pages with its status line.
        var status = UiBuilder.CreateText("PagerStatus", page, "Page 1 of 3", 40, UiBuilder.Muted, TextAnchor.MiddleCenter);
        status.rectTransform.SetAnchors(new Vector2(0f, 0f), new Vector2(1f, 0f));
        status.rectTransform.pivot = new Vector2(0.5f, 0f);
        status.rectTransform.offsetMin = new Vector2(36f, 24f);
        status.rectTransform.offsetMax = new Vector2(-36f, 84f);
        // Shared by all runs of the factory below, so the number of runs so far decides a page's
        // colour, icon and label. The first run gets 0, the closed chest and "Page 1".
        var index = 0;
        var template = new Prefab("Page", () =>
        {
            var i = index++;
            var go = new GameObject("Page");
            go.AddComponent<RectTransform>();
            var frame = go.AddComponent<Image>();
            // The frame is invisible but gives the page root a graphic of its own. Card and icon
            // ignore raycasts, so a press on them can reach the root.
            frame.color = Color.clear;
            // The remainder wraps round the colour list, so a fourth page would reuse the first
            // colour.
            var card = UiBuilder.CreateImage("Card", go.transform, GeneratedSprites.Get("panel"), PageColours[i % PageColours.Length]);
            card.rectTransform.Stretch(24f, 8f, 24f, 8f);
            card.raycastTarget = false;
            var icon = UiBuilder.CreateImage("Icon", card.transform, GeneratedSprites.Get(i switch { 0 => "chest_closed", 1 => "trophy", _ => "gift" }));
            icon.preserveAspect = true;
            icon.raycastTarget = false;
            icon.rectTransform.Place(new Vector2(0.25f, 0.5f), Vector2.Zero, new Vector2(220f, 220f));
            var label = UiBuilder.CreateText("Label", card.transform, "Page " + (i + 1), 80, Color.white, TextAnchor.MiddleCenter);
            label.fontStyle = FontStyle.Bold;
            label.gameObject.AddComponent<Outline>().effectDistance = new Vector2(3f, -3f);
            label.rectTransform.SetAnchors(new Vector2(0.45f, 0f), new Vector2(1f, 1f));
            label.rectTransform.offsetMin = Vector2.Zero;
            label.rectTransform.offsetMax = Vector2.Zero;
            return go;
        });
        var pager = UiBuilder.CreatePager("Pager", page, template);
        pager.rectTransform.SetAnchors(new Vector2(0f, 0f), new Vector2(1f, 0f));
        pager.rectTransform.pivot = new Vector2(0.5f, 0f);
        // The status line takes up 24 to 84 units above the page's bottom edge, so starting at 96
        // leaves 12 between the two.
        pager.rectTransform.offsetMin = new Vector2(12f, 96f);
        pager.rectTransform.offsetMax = new Vector2(-12f, 96f + 380f);
        // Pages are added through this component, which the pager must carry, as the result is
        // used unchecked.
        var content = pager.GetComponent<DynamicContent>()!;
        for (var i = 0; i < 3; i++)
        {
            // Gives the pages distinct object names, "Page1" to "Page3" without a space. They are
            // part of the element paths, so renaming them breaks whatever looks them up.
            content.AddPageAtBack().name = "Page" + (i + 1);
        }

        // Attached after the three pages are in, so filling the pager doesn't touch the status
        // line; its first text is typed above. The index counts from 0, hence the + 1, and the
        // page count is read afresh at each change.
        pager.onPageChanged.AddListener(i => status.text = "Page " + (i + 1) + " of " + pager.pageCount);
        pager.onPageCentered.AddListener(p => Log.Info("Gallery pager centred on " + p.name));
    }

    private static void BuildPictures(RectTransform page)
    {
        var scroll = UiBuilder.CreateScrollView("Scroll", page, out var content, 0f);
        scroll.GetComponent<RectTransform>()!.Stretch(24f, 24f, 24f, 24f);
        // The scroll view's content comes with a vertical layout. It has to go, since two layout
        // groups on one object would both try to place the same children.
        SmashHeat.Engine.Object.Destroy(content.GetComponent<VerticalLayoutGroup>());
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(150f, 176f);
        grid.spacing = new Vector2(8f, 8f);
        grid.constraint = GridConstraint.FixedColumnCount;
        // Six columns need 6 * 150 + 5 * 8 = 940 units of width, so a change to the cell size or
        // the spacing has to be checked against the page.
        grid.constraintCount = 6;
        grid.childAlignment = TextAnchor.UpperCenter;
        grid.padding = new RectOffset(0f, 0f, 12f, 12f);
        foreach (var name in GeneratedSprites.names)
        {
            var sprite = GeneratedSprites.Get(name);
            var cell = UiBuilder.CreateImage(name, content, GeneratedSprites.Get("panel"), Color.FromHex("#2A3558"));
            cell.raycastTarget = false;
            // White leaves a sprite's own colours as they are; the one named "shadow" is tinted
            // with Paper instead.
            var picture = UiBuilder.CreateImage("Picture", cell.transform, sprite, name == "shadow" ? UiBuilder.Paper : Color.white);
            picture.type = ImageType.Simple;
            picture.preserveAspect = true;
            picture.raycastTarget = false;
            // The 44 units at the bottom keep the picture clear of the name, which runs from 6 to
            // 40 above the cell's lower edge.
            picture.rectTransform.Stretch(14f, 44f, 14f, 10f);
            var label = UiBuilder.CreateText("Name", cell.transform, name, 22, Color.FromHex("#C5CCE0"), TextAnchor.MiddleCenter);
            label.resizeTextForBestFit = true;
            label.horizontalOverflow = HorizontalWrapMode.Overflow;
            label.rectTransform.SetAnchors(Vector2.Zero, new Vector2(1f, 0f));
            label.rectTransform.pivot = new Vector2(0.5f, 0f);
            label.rectTransform.offsetMin = new Vector2(4f, 6f);
            label.rectTransform.offsetMax = new Vector2(-4f, 40f);
        }
    }

    private static void BuildSettings(RectTransform page, UiGalleryState state)
    {
        var list = UiBuilder.CreateRect("Toggles", page, stretch: false);
        list.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        list.pivot = new Vector2(0.5f, 1f);
        // Room for four rows of 150 units below a margin of 36. The 4 is written out here and in
        // the report's offsets below, so it has to follow the number of entries in rows.
        list.offsetMin = new Vector2(36f, -36f - 4 * 150f);
        list.offsetMax = new Vector2(-36f, -36f);
        var layout = list.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 16f;
        layout.childControlWidth = true;
        layout.childForceExpandWidth = true;
        var rows = new (string Label, string Icon, bool On)[]
        {
            ("Sound", "sound_on", true), ("Haptics", "haptics_on", true), ("Notifications", "info", false), ("Left-handed", "", false),
        };
        foreach (var (label, icon, on) in rows)
        {
            // Object names lose the hyphen while the visible label keeps it: "Left-handed" becomes
            // the object "Lefthanded".
            var toggle = RichToggleRow.Build(list, label.Replace("-", string.Empty));
            // The loop variables are new for each row, so every callback reports its own label. An
            // empty icon name is passed on as null, without asking for a sprite.
            toggle.Init(v => state.Report(label, v), on, label, icon.Length > 0 ? GeneratedSprites.Get(icon) : null);
        }

        state.settingsLog = UiBuilder.CreateText("Report", page, "Tap a row", 40, UiBuilder.Muted, TextAnchor.MiddleCenter);
        var report = state.settingsLog.rectTransform;
        report.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        report.pivot = new Vector2(0.5f, 1f);
        // Starts 20 units under the list and is 100 high: its edges lie 656 and 756 units below
        // the top of the page.
        report.offsetMin = new Vector2(36f, -36f - 4 * 150f - 120f);
        report.offsetMax = new Vector2(-36f, -36f - 4 * 150f - 20f);

        var lockButton = UiBuilder.CreateButton("LockInput", page, "Lock input for 2 s", Color.FromHex("#9B51E0"), 40);
        lockButton.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(620f, 130f));
        lockButton.onClick.AddListener(state.LockForAWhile);
    }
}

/// <summary>The gallery's live bits: counters, the spinner, the settings report and the input lock demo.</summary>
public sealed class UiGalleryState : Behaviour
{
    /// <summary>
    /// These references are filled in by the UiGallery builders and are null until then, which is
    /// why the methods below test them before use.
    /// </summary>
    [NonSerialized] public Text? coins;
    [NonSerialized] public Text? settingsLog;
    [NonSerialized] public Image? spinner;
    [NonSerialized] public int presses;
    [NonSerialized] private int _coins = 1250;

    public void AddCoins(int amount)
    {
        _coins += amount;
        if (coins is not null)
        {
            // The invariant culture keeps the output the same on every system, whatever its
            // regional settings.
            coins.text = _coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public void Report(string setting, bool on)
    {
        // The settings rows get their callbacks before the report line is created, so a report
        // that early is dropped instead of failing.
        if (settingsLog is not null)
        {
            settingsLog.text = setting + (on ? " on" : " off");
        }
    }

    /// <summary>
    /// Returns at once; the lock's two seconds run in the coroutine.
    /// </summary>
    public void LockForAWhile() => StartCoroutine(Lock());

    protected override void Update()
    {
        if (spinner is not null)
        {
            // Works from left to right as (time * 0.4) % 1, so a sweep takes 2.5 s: at 3 s the
            // product is 1.2 and the ring is 0.2 full. Unscaled time keeps it turning while the
            // game is paused.
            spinner.fillAmount = Time.unscaledTime * 0.4f % 1f;
        }
    }

    private System.Collections.IEnumerator Lock()
    {
        GuiLocker.Get().Show();
        // Waits in real time, so a time scale of zero can't keep the locker open.
        yield return new WaitForSecondsRealtime(2f);
        GuiLocker.Get().Close();
    }
}

/// <summary>A gallery tab: shows its page and highlights itself when chosen.</summary>
public sealed class GalleryTab : TabPanelElement
{
    public GameObject? Page;
    public Image? Highlight;
}

/// <summary>The gallery's tab bar: one page at a time.</summary>
public sealed class GalleryTabPanel : TabPanel<GalleryTab>
{
    private static readonly Color Active = Color.FromHex("#2F80ED");
    /// <summary>
    /// The same colour that BuildTabs gives the buttons, so a tab that loses its highlight returns
    /// to the look it was built with.
    /// </summary>
    private static readonly Color Idle = Color.FromHex("#3A4A78");

    /// <summary>
    /// The pages are all built active, so this first selection is what hides the others. It runs
    /// after the base set-up, and with no tabs nothing is selected.
    /// </summary>
    public override void Init()
    {
        base.Init();
        if (Tabs.Count > 0)
        {
            OnClick(Tabs[0]);
        }
    }

    public override void OnClick(GalleryTab element)
    {
        // Goes through every tab, not just the old and the new one, so the outcome doesn't depend
        // on what was showing before and choosing the current tab again changes nothing. A tab
        // without a page or highlight is passed over for that part.
        foreach (var tab in Tabs)
        {
            var chosen = tab == element;
            tab.Page?.SetActive(chosen);
            if (tab.Highlight is not null)
            {
                tab.Highlight.color = chosen ? Active : Idle;
            }
        }
    }
}
