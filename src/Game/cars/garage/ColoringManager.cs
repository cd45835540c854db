/*
 * Mirrors the garage's state into the paint widgets and holds none of its own beyond its event
 * handlers. Awake subscribes to GarageMenu's car, paint, purchase and select events, and each of
 * them ends in Refresh, which rereads the selected car's ColorConfig. OnDestroy undoes the
 * subscriptions.
 */
using SmashHeat.Engine.UI;

/// <summary>
/// The garage's paint panel for the car on the turntable: a sample of the paint being looked
/// at, its price, and buy (a locked paint) or choose, labelled by whether it is the paint in force.
/// </summary>
public sealed class ColoringManager : Behaviour
{
    public Image? ColorSampleImage;
    public Text? CostText;
    public GameObject? BuyButton;
    public GameObject? ChooseButton;
    public Text? UsageText;

    [NonSerialized] private Action<CarConfig?, CarConfig?>? _onCar;
    [NonSerialized] private Action? _refresh;

    public void Refresh()
    {
        var car = GarageMenu.Instance.SelectedCar;
        // A car without variants has nothing to index below, so the widgets keep what they last
        // showed.
        if (car is null || car.ColorConfig.VariantCount == 0)
        {
            return;
        }

        var paint = car.ColorConfig;
        var unlocked = paint.ColorSchemes[0].Variants[paint.ActiveIndex].Unlocked;
        BuyButton?.SetActive(!unlocked);
        ChooseButton?.SetActive(unlocked);
        // Compares the paint being viewed with the last chosen one: viewing index 2 while 0 was
        // chosen gives the "GarageChoose" text.
        UsageText.SetIfChanged(Localization.Get(paint.ActiveIndex == GarageMenu.Instance.LastChosenColoringIndex ? "GarageActive" : "GarageChoose"));
        CostText.SetIfChanged(GarageTabPanel.Price(car.ColoringCost));
        ChangeSampleColor(paint.MainColor);
    }

    public void OnCarSwitched(CarConfig? oldCar, CarConfig? newCar)
    {
        if (newCar is not null && newCar.ColorConfig.VariantCount > 0)
        {
            ChangeSampleColor(newCar.ColorConfig.MainColor);
        }

        Refresh();
    }

    public void ChangeSampleColor(Color colour)
    {
        if (ColorSampleImage is not null)
        {
            ColorSampleImage.color = colour;
        }
    }

    protected override void Awake()
    {
        _onCar = OnCarSwitched;
        _refresh = Refresh;
        GarageMenu.SelectedCarSwitched += _onCar;
        GarageMenu.SelectedColoringSwitched += _refresh;
        GarageMenu.OnPurchase += _refresh;
        GarageMenu.OnSelect += _refresh;
        // Refresh needs GarageMenu.Instance, so a panel that wakes before the menu is ready is
        // first filled by a later event.
        if (GarageMenu.Initialized)
        {
            Refresh();
        }
    }

    /// <summary>
    /// The events are static and outlive this panel; a handler left subscribed would still be
    /// called after its destruction.
    /// </summary>
    protected override void OnDestroy()
    {
        GarageMenu.SelectedCarSwitched -= _onCar;
        GarageMenu.SelectedColoringSwitched -= _refresh;
        GarageMenu.OnPurchase -= _refresh;
        GarageMenu.OnSelect -= _refresh;
    }
}
