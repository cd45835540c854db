using SmashHeat.Engine.UI;

/// <summary>
/// The tuning category bar (wheels, spoiler, bumper) and the controls of the element being
/// looked at: choose (labelled by whether it is the fitted one) when it is unlocked, buy with
/// its price when it is locked.
/// </summary>
public sealed class TuningGroupTabPanel : TabPanel<TuningGroupTabPanelElement>
{
    public GameObject? ChooseButton;
    public Text? ChooseText;
    public GameObject? BuyButton;
    public Text? BuyCostText;

    [NonSerialized] private Action<TuningCategory?, TuningCategory?>? _onCategory;
    [NonSerialized] private Action<TuningElementGroup?>? _onElement;
    [NonSerialized] private Action? _refresh;

    // The base set-up only logs; this bar listens to the garage instead.
    public override void Init()
    {
        _onCategory = OnTuningGroupChanged;
        _onElement = OnTuningElementChanged;
        _refresh = Refresh;
        GarageMenu.TuningCategorySwitched += _onCategory;
        GarageMenu.TuningElementSwitched += _onElement;
        GarageMenu.OnPurchase += _refresh;
        GarageMenu.OnSelect += _refresh;
    }

    public override void OnClick(TuningGroupTabPanelElement tab)
    {
        foreach (var t in Tabs)
        {
            t.Highlighter?.SetActive(ReferenceEquals(t, tab));
        }
    }

    public void OnTuningElementChanged(TuningElementGroup? group)
    {
        if (group is null)
        {
            return;
        }

        if (group.Unlocked)
        {
            ChooseButton?.SetActive(true);
            BuyButton?.SetActive(false);
            var text = Localization.Get(ReferenceEquals(group, GarageMenu.Instance.LastChosenElement) ? "GarageActive" : "GarageChoose");
            ChooseText.SetIfChanged(text);

            return;
        }

        var cost = GarageTabPanel.Price(GarageMenu.Instance.SelectedCar?.TuningElementCost ?? TuningElementGroup.DefaultCost);
        BuyCostText.SetIfChanged(cost);

        ChooseButton?.SetActive(false);
        BuyButton?.SetActive(true);
    }

    public void OnTuningGroupChanged(TuningCategory? oldCategory, TuningCategory? newCategory)
    {
    }

    public void Refresh() => OnTuningElementChanged(GarageMenu.Instance.SelectedTuningElement);

    protected override void OnDestroy()
    {
        GarageMenu.TuningCategorySwitched -= _onCategory;
        GarageMenu.TuningElementSwitched -= _onElement;
        GarageMenu.OnPurchase -= _refresh;
        GarageMenu.OnSelect -= _refresh;
    }
}
