/*
 * Lays out the garage's car page and hands its parts to the objects that drive them.
 * GarageTabPanel receives the buttons, price texts and coin or video wrappers, GarageScreen
 * receives the choose button for colouring, and a CarStatPanel made here collects the stat bars.
 * Both the tab panel and the screen must therefore exist before Build runs. Presses go back
 * through GarageScreen.BuyCar or GarageMenu.ApplySelected.
 */
using SmashHeat.Engine.UI;

/// <summary>
/// The garage's car page: the three characteristic bars and the car's buy, choose and upgrade
/// buttons, with the casual upgrade widget for its cohort.
/// </summary>
public static class GarageCarPage
{
    public const string PageName = "CarPage";

    /// <summary>
    /// The order here is the order of the rows from top to bottom. Key is looked up in Localization
    /// and Icon names the picture drawn at the row's left.
    /// </summary>
    private static readonly (CarCharacteristic Type, string Key, string Icon)[] Stats =
    {
        (CarCharacteristic.Speed, "Garage.Stat.Speed", "speed"),
        (CarCharacteristic.Acceleration, "Garage.Stat.Acceleration", "arrow_up"),
        (CarCharacteristic.BreakForce, "Garage.Stat.Brakes", "pause"),
    };

    public static RectTransform Build(Transform pages, GarageTabPanel tabs, GarageScreen screen)
    {
        var page = UiBuilder.CreateRect(PageName, pages);
        BuildStats(page);

        // Centred and 700 wide, this button covers parts of both Choose and Upgrade below, so it
        // is meant to stand in their place and not beside them.
        var buy = GarageStyle.PriceButton("Buy", page, Localization.Get("Garage.Buy"), GarageStyle.Buy, new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(700f, 190f));
        buy.Button.onClick.AddListener(screen.BuyCar);
        tabs.BuyCarButton = buy.Root;
        tabs.BuyCostText = buy.Cost;
        tabs.BuyForMoneyWrapper = buy.Coin;
        tabs.BuyForAdWrapper = buy.Video;

        var choose = GarageStyle.LabelButton("Choose", page, Localization.Get("GarageChoose"), GarageStyle.Choose, new Vector2(0f, 0f), new Vector2(36f, 36f), new Vector2(470f, 190f), out var chooseText);
        // Instance is read at the press and not while building, so the handler reaches whichever
        // menu is current then.
        choose.onClick.AddListener(() => GarageMenu.Instance.ApplySelected());
        tabs.ChooseCarButton = choose.gameObject;
        tabs.ChooseCarText = chooseText;
        // Image and label go into the two lists together, because GarageScreen.Refresh pairs them
        // by index.
        screen.ChooseImages.Add(choose.gameObject.GetComponent<Image>()!);
        screen.ChooseLabels.Add(chooseText);

        var upgrade = GarageStyle.PriceButton("Upgrade", page, Localization.Get("Garage.Upgrade"), GarageStyle.Upgrade, new Vector2(1f, 0f), new Vector2(-36f, 36f), new Vector2(470f, 190f), ScreenStyle.Ink);
        // Buy and Upgrade share one handler: BuyCar looks at the car's level to tell a first
        // purchase from a level upgrade.
        upgrade.Button.onClick.AddListener(screen.BuyCar);
        tabs.UpgradeButton = upgrade.Root;
        tabs.UpgradeCostText = upgrade.Cost;
        tabs.UpgradeForMoneyWrapper = upgrade.Coin;
        tabs.UpgradeForAdWrapper = upgrade.Video;
        // The plate has the upgrade button's own size and is its child, so it covers the price
        // completely and disappears along with the button.
        var locked = ScreenStyle.Panel("UpgradeLock", upgrade.Root.transform, new Color(0.1f, 0.12f, 0.18f, 0.9f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(470f, 190f), "button");
        ScreenStyle.Icon("Lock", locked.transform, "lock", ScreenStyle.Muted, new Vector2(0.5f, 0.5f), new Vector2(-120f, 0f), new Vector2(80f, 80f));
        ScreenStyle.Label("Max", locked.transform, Localization.Get("Garage.MaxLevel"), 46, ScreenStyle.Muted, TextAnchor.MiddleLeft, 0f)
            .rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(60f, 0f), new Vector2(260f, 80f));
        tabs.UpgradeLock = locked.gameObject;

        CasualUpgradeWidget.Build(page);
        return page;
    }

    private static void BuildStats(Transform page)
    {
        var panel = UiBuilder.CreateRect("Stats", page, stretch: false);
        panel.Place(new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(980f, 280f));
        var stats = panel.gameObject.AddComponent<CarStatPanel>();
        for (var i = 0; i < Stats.Length; i++)
        {
            var (type, key, icon) = Stats[i];
            var row = UiBuilder.CreateRect(type.ToString(), panel, stretch: false);
            // Rows start at 0, -80 and -160; at 76 high they leave a gap of 4.
            row.Place(new Vector2(0.5f, 1f), new Vector2(0f, -i * 80f), new Vector2(980f, 76f));
            ScreenStyle.Icon("Icon", row, icon, ScreenStyle.Gold, new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(62f, 62f));
            GarageStyle.FitWidth(ScreenStyle.Label("Name", row, Localization.Get(key), 40, ScreenStyle.Paper, TextAnchor.MiddleLeft, 0f), 40)
                .rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(84f, 0f), new Vector2(300f, 60f));
            // The track is 590 wide from the right edge of a 980 row, so it begins at 390, just
            // past the name, which ends at 84 + 300 = 384.
            var track = ScreenStyle.Panel("Track", row, GarageStyle.BarTrack, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(590f, 44f), "pill");
            var element = track.gameObject.AddComponent<CarStatUiElement>();
            element.StatType = type;
            // Later siblings draw on top, so the order must stay Max, Next, Current: the current
            // value lies over the next one, and both lie over the maximum.
            element.MaxValueImage = GarageStyle.Bar("Max", track.transform, GarageStyle.BarMax);
            element.NextValueImage = GarageStyle.Bar("Next", track.transform, GarageStyle.BarNext);
            element.CurrentValueImage = GarageStyle.Bar("Current", track.transform, GarageStyle.BarNow);
            stats.Elements.Add(element);
        }
    }
}
