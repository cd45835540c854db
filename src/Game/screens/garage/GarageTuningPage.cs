/*
 * Builds the tuning page once as a tree of UI objects and wires it to the garage. Presses on tabs,
 * arrows and choose go to GarageMenu, while buy goes to the screen passed in. What changes later
 * is left to two components whose fields are filled here: TuningPartPicker rewrites the part line
 * on the menu's events, and TuningGroupTabPanel receives the tabs and both action buttons.
 */
using SmashHeat.Engine.UI;

/// <summary>
/// The garage's tuning page: the category bar (wheels, spoiler, bumper), the part line with
/// previous and next, and buy (a locked part, with its price) or choose.
/// </summary>
public static class GarageTuningPage
{
    public const string PageName = "TuningPage";

    /// <summary>
    /// The order here is the order of the tabs from left to right, and the first entry starts lit.
    /// Each type's name also ends a "Garage.Category." text key, so a new entry needs its text.
    /// </summary>
    private static readonly (TuningCategory.Type Type, string Icon)[] Categories =
    {
        (TuningCategory.Type.Wheel, "wheel"),
        (TuningCategory.Type.Spoiler, "spoiler"),
        (TuningCategory.Type.Bumper, "bumper"),
    };

    public static RectTransform Build(Transform pages, GarageScreen screen)
    {
        var page = UiBuilder.CreateRect(PageName, pages);
        var bar = UiBuilder.CreateRect("Categories", page, stretch: false);
        bar.Place(new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(980f, 120f));
        var panel = bar.gameObject.AddComponent<TuningGroupTabPanel>();
        for (var i = 0; i < Categories.Length; i++)
        {
            var (type, icon) = Categories[i];
            // The offset i - 1 centres exactly three tabs, at -330, 0 and 330; 312 wide, they
            // leave gaps of 18. A fourth would sit off centre at 660, beyond the 980 bar.
            var tabImage = ScreenStyle.Panel(type.ToString(), bar, GarageStyle.Well, new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 330f, 0f), new Vector2(312f, 116f), "button");
            tabImage.raycastTarget = true;
            var button = tabImage.gameObject.AddComponent<Button>();
            button.targetGraphic = tabImage;
            var lit = ScreenStyle.Panel("Highlighter", tabImage.transform, GarageStyle.TabLit, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(312f, 116f), "button");
            var glyph = ScreenStyle.Icon("Icon", tabImage.transform, icon, ScreenStyle.Paper, new Vector2(0f, 0.5f), new Vector2(26f, 0f), new Vector2(76f, 76f));
            GarageStyle.FitWidth(ScreenStyle.Label("Label", tabImage.transform, Localization.Get("Garage.Category." + type), 38, ScreenStyle.Paper, TextAnchor.MiddleLeft, 0f), 38)
                .rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(116f, 0f), new Vector2(186f, 60f));
            var tab = tabImage.gameObject.AddComponent<TuningGroupTabPanelElement>();
            tab.Type = type;
            tab.Highlighter = lit.gameObject;
            tab.Icon = glyph;
            lit.gameObject.SetActive(i == 0);
            // The type is declared inside the loop body, so each listener keeps its own tab's
            // value; the menu instance is looked up at the press, not while building.
            button.onClick.AddListener(() => GarageMenu.Instance.SwitchTuningCategory(type));
            panel.Tabs.Add(tab);
        }

        var line = ScreenStyle.Panel("Part", page, GarageStyle.Well, new Vector2(0.5f, 1f), new Vector2(0f, -176f), new Vector2(980f, 200f));
        var picker = line.gameObject.AddComponent<TuningPartPicker>();
        // Name and status start empty because the picker's Refresh writes them from the menu's
        // current selection.
        picker.PartName = ScreenStyle.Label("Name", line.transform, "", 66, ScreenStyle.Paper, TextAnchor.MiddleCenter, 0f);
        picker.PartName.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 28f), new Vector2(600f, 84f));
        picker.Status = ScreenStyle.Label("Status", line.transform, "", 38, ScreenStyle.Gold, TextAnchor.MiddleCenter, 0f);
        picker.Status.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(500f, 50f));
        picker.Lock = ScreenStyle.Icon("Lock", line.transform, "lock", ScreenStyle.Gold, new Vector2(0.5f, 0f), new Vector2(-190f, 22f), new Vector2(52f, 52f)).gameObject;
        // The flag gives the direction: false steps back, true steps forward.
        GarageStyle.RoundButton("Previous", line.transform, "chevron_left", new Vector2(0f, 0.5f), new Vector2(20f, 0f), 140f, GarageStyle.Tab)
            .onClick.AddListener(() => GarageMenu.Instance.SwitchTuningGroupElement(false));
        GarageStyle.RoundButton("Next", line.transform, "chevron_right", new Vector2(1f, 0.5f), new Vector2(-20f, 0f), 140f, GarageStyle.Tab)
            .onClick.AddListener(() => GarageMenu.Instance.SwitchTuningGroupElement(true));

        var buy = GarageStyle.PriceButton("Buy", page, Localization.Get("Garage.Buy"), GarageStyle.Buy, new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(700f, 190f));
        buy.Button.onClick.AddListener(screen.BuyPart);
        panel.BuyButton = buy.Root;
        panel.BuyCostText = buy.Cost;

        // Choose has the same anchor, position and size as buy, so the two would overlap if both
        // were active; the panel gets a reference to each.
        var choose = GarageStyle.LabelButton("Choose", page, Localization.Get("GarageChoose"), GarageStyle.Choose, new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(700f, 190f), out var chooseText);
        choose.onClick.AddListener(() => GarageMenu.Instance.ApplySelected());
        panel.ChooseButton = choose.gameObject;
        panel.ChooseText = chooseText;
        // Image and label are added as a pair, and another Build with the same screen would add a
        // second one.
        screen.ChooseImages.Add(choose.gameObject.GetComponent<Image>()!);
        screen.ChooseLabels.Add(chooseText);
        return page;
    }
}
