/*
 * Builds the garage's on-screen controls and keeps their labels in step with the menu. Build
 * creates the labels and buttons and ties each button to a call on GarageMenu. A press changes the
 * menu's state, the menu raises its static events, and those lead back to Refresh, which reads
 * everything anew from the menu. The panel holds no selection of its own, so Refresh may run at
 * any time and in any order, and it does nothing until Menu is set.
 */
using System.Globalization;
using SmashHeat.Engine.UI;

/// <summary>
/// The garage's stand-in controls until its full screens exist: previous and next car, the
/// tuning category, next element, next paint, choose and close, with a few lines telling
/// what is on the turntable. It lives on the garage menu's object, so it shows and hides
/// with the garage.
/// </summary>
public sealed class GaragePanel : Behaviour
{
    public const string PanelName = "GaragePanel";

    public GarageMenu? Menu;
    public Text? TitleText;
    public Text? StatusText;
    public Text? TuningText;
    public Text? PaintText;
    public Button? ChooseButton;

    /// <summary>
    /// Kept in fields because OnDestroy must remove the same delegates that Awake added; a lambda
    /// written again there would not match, and the static events would go on holding the destroyed
    /// panel.
    /// </summary>
    [NonSerialized] private Action<CarConfig?, CarConfig?>? _onCar;
    [NonSerialized] private Action<TuningCategory?, TuningCategory?>? _onCategory;
    [NonSerialized] private Action<TuningElementGroup?>? _onElement;
    [NonSerialized] private Action? _onChange;

    /// <summary>Builds the panel under <paramref name="parent"/> (a screen canvas) for <paramref name="menu"/>.</summary>
    public static GaragePanel Build(Transform parent, GarageMenu menu)
    {
        var root = UiBuilder.CreateRect(PanelName, parent);
        var panel = root.gameObject.AddComponent<GaragePanel>();
        panel.Menu = menu;

        // Presses that miss the garage's controls must not reach the race's screens below.
        UiBuilder.CreateInputBlocker("Blocker", root);

        // Added after the blocker, like all that follows: later siblings lie above it and still
        // receive presses.
        var top = UiBuilder.CreateImage("Header", root, GeneratedSprites.Get("panel"), new Color(0.06f, 0.07f, 0.1f, 0.85f));
        top.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(1000f, 250f));
        panel.TitleText = Label(top.transform, "Title", 78, new Vector2(0f, 52f), new Color(1f, 1f, 1f));
        panel.TitleText.fontStyle = FontStyle.Bold;
        panel.StatusText = Label(top.transform, "Status", 44, new Vector2(0f, -50f), new Color(1f, 0.82f, 0.35f));

        var info = UiBuilder.CreateImage("Info", root, GeneratedSprites.Get("panel"), new Color(0.06f, 0.07f, 0.1f, 0.85f));
        info.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 600f), new Vector2(1000f, 170f));
        panel.TuningText = Label(info.transform, "Tuning", 44, new Vector2(0f, 36f), Color.white);
        panel.PaintText = Label(info.transform, "Paint", 44, new Vector2(0f, -36f), Color.white);

        IconButton(root, "PreviousCar", "arrow_left", new Vector2(0f, 0.5f), new Vector2(40f, 0f), () => menu.SwitchCar(false));
        IconButton(root, "NextCar", "arrow_right", new Vector2(1f, 0.5f), new Vector2(-40f, 0f), () => menu.SwitchCar(true));

        var dark = new Color(0.18f, 0.2f, 0.26f);
        // Steps through categories 0, 1, 2 and back to 0, as (2 + 1) % 3 is 0. The menu casts the
        // type back to an index, so the enum values must match the order of the car's category
        // list.
        TextButton(root, "Category", "Part type", new Vector2(-340f, 430f), dark, () => menu.SwitchTuningCategory((TuningCategory.Type)((menu.SelectedCategoryIndex + 1) % 3)));
        TextButton(root, "NextElement", "Next part", new Vector2(0f, 430f), dark, () => menu.SwitchTuningGroupElement(true));
        TextButton(root, "NextPaint", "Next paint", new Vector2(340f, 430f), dark, () => menu.SwitchColoring(true));
        panel.ChooseButton = TextButton(root, "Choose", "Choose", new Vector2(-190f, 250f), new Color(0.16f, 0.62f, 0.3f), menu.ApplySelected);
        // Hiding first returns to the last chosen paint and the chosen car, so a preview that was
        // not chosen is dropped.
        TextButton(root, "Close", "Close", new Vector2(190f, 250f), new Color(0.75f, 0.22f, 0.2f), () => menu.SetActive(false));
        return panel;
    }

    /// <summary>
    /// The subscriptions last from here to OnDestroy, so a hidden panel is still refreshed.
    /// </summary>
    protected override void Awake()
    {
        _onCar = (_, _) => Refresh();
        _onCategory = (_, _) => Refresh();
        _onElement = _ => Refresh();
        _onChange = Refresh;
        GarageMenu.SelectedCarSwitched += _onCar;
        GarageMenu.TuningCategorySwitched += _onCategory;
        GarageMenu.TuningElementSwitched += _onElement;
        GarageMenu.SelectedColoringSwitched += _onChange;
        GarageMenu.OnSelect += _onChange;
        GarageMenu.OnPurchase += _onChange;
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDestroy()
    {
        GarageMenu.SelectedCarSwitched -= _onCar;
        GarageMenu.TuningCategorySwitched -= _onCategory;
        GarageMenu.TuningElementSwitched -= _onElement;
        GarageMenu.SelectedColoringSwitched -= _onChange;
        GarageMenu.OnSelect -= _onChange;
        GarageMenu.OnPurchase -= _onChange;
    }

    /// <summary>Writes what the turntable shows: the car, whether it is owned, the element and paint looked at.</summary>
    public void Refresh()
    {
        var menu = Menu;
        var car = menu?.SelectedCar;
        // Leaves the labels as they were when no live car can be read, such as before the display
        // cars are made.
        if (menu is null || car is null || car.IsDestroyed)
        {
            return;
        }

        var set = car.Characteristics;
        var chosen = car.Name == GarageMenu.ChosenCarName;
        SetText(TitleText, CarContent.Title(car.Name) + (chosen ? "  \u2713" : ""));
        // The video limit comes from the template's untouched configuration; the displayed car's
        // own set serves only when its name is not registered.
        var original = menu.GetOriginalConfig(car.Name)?.Characteristics ?? set;
        string status;
        if (set.Level <= 0)
        {
            // At level 0, a limit of 1 gives the video text and a limit of 0 the price. The
            // invariant culture writes 12500 as "12,500" whatever the device's language.
            status = set.Level < original.UpgradeByRewardedVideoUntilLevel
                ? "Free with a video"
                : "Price " + set.Price.ToString("N0", CultureInfo.InvariantCulture);
        }
        else
        {
            // Buying the car gives level 1 and each upgrade cost adds one more, so four costs make
            // a top level of 5.
            status = "Owned \u00b7 level " + set.Level + " of " + (set.UpgradeCost.Count + 1) + (chosen ? " \u00b7 racing" : "");
        }

        SetText(StatusText, status);
        var category = menu.SelectedTuningCategory;
        var element = menu.SelectedTuningElement;
        if (category is not null)
        {
            // Counts from 1; 0 means that no group has the id being looked at.
            var position = element is null ? 0 : category.ElementGroups.IndexOf(element) + 1;
            // Locked wins over fitted. Stepping to another part leaves LastChosenElement alone, so
            // "fitted" disappears until the part is chosen.
            SetText(TuningText, category.Name + " " + position + " of " + category.ElementGroups.Count
                + (element is { Unlocked: false } ? " \u00b7 locked" : ReferenceEquals(element, menu.LastChosenElement) ? " \u00b7 fitted" : ""));
        }

        var paints = car.ColorConfig.VariantCount;
        var index = menu.SelectedColoringIndex;
        // The range tests must come before the lookup: with 4 paints, index 4 counts as not locked
        // instead of reading past the list.
        var locked = paints > 0 && index >= 0 && index < paints && !car.ColorConfig.ColorSchemes[0].Variants[index].Unlocked;
        SetText(PaintText, "Paint " + (index + 1) + " of " + paints + (locked ? " \u00b7 locked" : ""));

        if (ChooseButton is not null)
        {
            // Choosing needs an owned car and no locked part or paint; a missing element does not
            // block it. ApplySelected itself tests only for a selected car.
            ChooseButton.interactable = set.Level > 0 && element is not { Unlocked: false } && !locked;
        }
    }

    private static void SetText(Text? label, string text)
    {
        // One car switch raises several events and so several refreshes; unchanged text is not
        // assigned again.
        if (label is not null && label.text != text)
        {
            label.text = text;
        }
    }

    private static Text Label(Transform parent, string name, int size, Vector2 position, Color color)
    {
        var text = UiBuilder.CreateText(name, parent, "", size, color);
        // The height follows the font size: 44 gives 66, which fits the 72 between the two info
        // lines.
        text.rectTransform.Place(new Vector2(0.5f, 0.5f), position, new Vector2(960f, size * 1.5f));
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.gameObject.AddComponent<Shadow>();
        return text;
    }

    private static Button TextButton(Transform parent, string name, string label, Vector2 position, Color color, Action onClick)
    {
        var button = UiBuilder.CreateButton(name, parent, label, color, 44);
        var rect = button.gameObject.GetComponent<RectTransform>()!;
        // Positions are offsets from the bottom centre; at 320 wide, buttons 340 apart keep a gap
        // of 20.
        rect.Place(new Vector2(0.5f, 0f), position, new Vector2(320f, 120f));
        button.onClick.AddListener(onClick);
        return button;
    }

    private static void IconButton(Transform parent, string name, string icon, Vector2 anchor, Vector2 position, Action onClick)
    {
        var button = UiBuilder.CreateIconButton(name, parent, GeneratedSprites.Get(icon), new Color(0.1f, 0.12f, 0.16f, 0.8f));
        button.gameObject.GetComponent<RectTransform>()!.Place(anchor, position, new Vector2(150f, 150f));
        button.onClick.AddListener(onClick);
    }
}
