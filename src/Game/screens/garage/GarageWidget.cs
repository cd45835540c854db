/// <summary>
/// A garage widget that shows part of the garage's selection. It refreshes when it is shown
/// (once the garage is up), whenever something is bought or chosen, and on the selection
/// changes it follows.
/// </summary>
public abstract class GarageWidget : Behaviour
{
    [NonSerialized] private Action<CarConfig?, CarConfig?>? _onCar;
    [NonSerialized] private Action<TuningElementGroup?>? _onElement;
    [NonSerialized] private Action? _refresh;

    [Flags]
    protected enum Selection
    {
        Car = 1,
        Coloring = 2,
        Element = 4,
    }

    /// <summary>The selection changes, beyond purchases and choices, that change what the widget shows.</summary>
    protected abstract Selection Follows { get; }

    public abstract void Refresh();

    protected override void Awake()
    {
        _onCar = (_, _) => Refresh();
        _onElement = _ => Refresh();
        _refresh = Refresh;
        var follows = Follows;
        if (follows.HasFlag(Selection.Car))
        {
            GarageMenu.SelectedCarSwitched += _onCar;
        }

        if (follows.HasFlag(Selection.Coloring))
        {
            GarageMenu.SelectedColoringSwitched += _refresh;
        }

        if (follows.HasFlag(Selection.Element))
        {
            GarageMenu.TuningElementSwitched += _onElement;
        }

        GarageMenu.OnPurchase += _refresh;
        GarageMenu.OnSelect += _refresh;
    }

    protected override void OnEnable()
    {
        if (GarageMenu.Initialized)
        {
            Refresh();
        }
    }

    protected override void OnDestroy()
    {
        GarageMenu.SelectedCarSwitched -= _onCar;
        GarageMenu.SelectedColoringSwitched -= _refresh;
        GarageMenu.TuningElementSwitched -= _onElement;
        GarageMenu.OnPurchase -= _refresh;
        GarageMenu.OnSelect -= _refresh;
    }
}
