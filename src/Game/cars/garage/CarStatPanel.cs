/// <summary>
/// The garage's characteristic bars for the car on the turntable: its value now (the base
/// value for a car not owned), after the next upgrade, and at its top level.
/// </summary>
public sealed class CarStatPanel : Behaviour
{
    public List<CarStatUiElement> Elements = new();

    [NonSerialized] private Action<CarConfig?, CarConfig?>? _onCar;
    [NonSerialized] private Action? _refresh;

    public void Refresh()
    {
        if (GarageMenu.Instance.SelectedCar is { } car)
        {
            FillWithData(car);
        }
    }

    public void FillWithData(CarConfig car)
    {
        var set = car.Characteristics;
        var casual = Saffrix.GetPlayerCohort() == CasualUpgradeWrapper.CohortName;
        foreach (var e in Elements)
        {
            var max = set.GetMax(e.StatType);
            var delta = 0f;
            float amount;
            if (casual)
            {
                amount = max;
            }
            else if (set.Level <= 0)
            {
                amount = set.GetMin(e.StatType);
            }
            else
            {
                amount = set.GetValue(e.StatType);
                if (set.CanBeUpgraded)
                {
                    delta = set.GetDelta(e.StatType);
                }
            }

            e.SetValue(e.StatType, amount, amount + delta, max);
        }
    }

    public void OnSelectedCarSwitched(CarConfig? oldCar, CarConfig? newCar) => Refresh();

    /// <summary>A debug slider: every bar shows <paramref name="v"/> now and a little more next.</summary>
    public void SliderChanged(float v)
    {
        Log.Info("Value: " + v);
        foreach (var e in Elements)
        {
            if (e.CurrentValueImage is not null)
            {
                e.CurrentValueImage.fillAmount = v;
            }

            if (e.NextValueImage is not null)
            {
                e.NextValueImage.fillAmount = v + 0.05f;
            }
        }
    }

    protected override void Awake()
    {
        _onCar = OnSelectedCarSwitched;
        _refresh = Refresh;
        GarageMenu.SelectedCarSwitched += _onCar;
        GarageMenu.OnPurchase += _refresh;
        GarageMenu.OnSelect += _refresh;
    }

    protected override void OnDestroy()
    {
        GarageMenu.SelectedCarSwitched -= _onCar;
        GarageMenu.OnPurchase -= _refresh;
        GarageMenu.OnSelect -= _refresh;
    }
}
