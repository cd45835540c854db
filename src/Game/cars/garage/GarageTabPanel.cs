using System.Globalization;
using SmashHeat.Engine.UI;

/// <summary>
/// The garage's main tab bar (the car page, then the tuning pages) and the car's controls:
/// buy (for money, or for a rewarded video while the car's level is below its video limit),
/// choose, upgrade with its price or lock, and one star per level. A car not owned keeps its
/// tuning pages locked.
/// </summary>
public sealed class GarageTabPanel : TabPanel<GarageTabPanelElement>
{
    public GameObject? BuyCarButton;
    public Text? BuyCostText;
    public GameObject? ChooseCarButton;
    public Text? ChooseCarText;
    public GameObject? UpgradeButton;
    public Text? UpgradeCostText;
    public GameObject? UpgradeLock;
    public GameObject? StarWrapper;
    public GameObject[] Stars = Array.Empty<GameObject>();
    public GameObject? BuyForMoneyWrapper;
    public GameObject? BuyForAdWrapper;

    /// <summary>The video icon on the upgrade button, shown instead of the coin when the next level is paid by a video.</summary>
    public GameObject? UpgradeForAdWrapper;
    public GameObject? UpgradeForMoneyWrapper;

    [NonSerialized] private GarageTabPanelElement? _activeTab;
    [NonSerialized] private Action<CarConfig?, CarConfig?>? _onCar;
    [NonSerialized] private Action? _refresh;

    public GarageTabPanelElement? ActiveTab => _activeTab;

    public override void Init()
    {
        _activeTab = Tabs.Count > 0 ? Tabs[0] : null;
        _onCar = OnSelectedCarSwitched;
        _refresh = Refresh;
        GarageMenu.SelectedCarSwitched += _onCar;
        GarageMenu.OnPurchase += _refresh;
        GarageMenu.OnSelect += _refresh;
        base.Init();
    }

    public override void OnClick(GarageTabPanelElement tab)
    {
        var car = GarageMenu.Instance.SelectedCar;
        if (car is null || (car.Characteristics.Level <= 0 && !tab.IsCarButton))
        {
            return;
        }

        foreach (var t in Tabs)
        {
            t.RelatedPanel?.SetActive(ReferenceEquals(t, tab));
            t.Highlighter?.SetActive(ReferenceEquals(t, tab));
        }

        var old = _activeTab;
        _activeTab = tab;
        Log.Info("Invoking GarageCategorySwitched...");
        GarageMenu.GarageCategorySwitched?.Invoke(old, tab);
    }

    public void OnSelectedCarSwitched(CarConfig? oldCar, CarConfig? newCar) => Refresh();

    public void Refresh()
    {
        var menu = GarageMenu.Instance;
        var car = menu.SelectedCar;
        if (car is null)
        {
            return;
        }

        var set = car.Characteristics;
        var level = set.Level;
        var owned = level > 0;
        BuyCarButton?.SetActive(!owned);
        foreach (var tab in Tabs)
        {
            tab.Lock?.SetActive(!owned && !tab.IsCarButton);
        }

        if (!owned)
        {
            var until = (menu.GetOriginalConfig(car.Name)?.Characteristics ?? set).UpgradeByRewardedVideoUntilLevel;
            Log.Info(until.ToString(CultureInfo.InvariantCulture));
            var forVideo = level < until;
            Log.Info((forVideo ? "Buy type: RW (" : "Buy type: Money (") + (until - level) + ")");
            BuyForAdWrapper?.SetActive(forVideo);
            BuyForMoneyWrapper?.SetActive(!forVideo);
            BuyCostText.SetIfChanged(forVideo ? Localization.Get("Garage.WatchAd") : Price(set.Price));
        }

        ChooseCarButton?.SetActive(owned);
        UpgradeButton?.SetActive(owned && Saffrix.GetPlayerCohort() != CasualUpgradeWrapper.CohortName);
        ChooseCarText.SetIfChanged(Localization.Get(car.Name == GarageMenu.ChosenCarName ? "GarageActive" : "GarageChoose"));

        var top = level >= set.UpgradeCost.Count + 1;
        UpgradeLock?.SetActive(!owned || top);
        if (owned && !top)
        {
            UpgradeCostText.SetIfChanged(Price(set.UpgradeCost[level - 1]));
            var forVideo = menu.IsNextLevelForVideo(car);
            UpgradeForAdWrapper?.SetActive(forVideo);
            UpgradeForMoneyWrapper?.SetActive(!forVideo);
        }
        else
        {
            UpgradeCostText.SetIfChanged("");
            UpgradeForAdWrapper?.SetActive(false);
            UpgradeForMoneyWrapper?.SetActive(false);
        }

        for (var i = 0; i < Stars.Length; i++)
        {
            Stars[i].SetActive(i < level);
        }
    }

    /// <summary>A price as the garage writes it: a plain whole number.</summary>
    public static string Price(int amount) => amount.ToString(CultureInfo.InvariantCulture);

    protected override void OnDestroy()
    {
        GarageMenu.SelectedCarSwitched -= _onCar;
        GarageMenu.OnPurchase -= _refresh;
        GarageMenu.OnSelect -= _refresh;
    }
}
