/*
 * Runs the garage screen between its buttons and GarageMenu. A Buy method notes in _pending what
 * is being bought and calls the menu; the menu's OnPurchase or PurchaseFailed event later ends in
 * the reveal or the toast and clears the note. Refresh redraws the title, level, stars and choose
 * buttons from the selected car, on the menu's events and when the screen opens. Awake subscribes
 * to the static events and OnDestroy unsubscribes, so a closed garage keeps listening.
 * GarageScreenBuilder fills the public fields after adding the component.
 */
using System.Globalization;
using SmashHeat.Engine.UI;

/// <summary>
/// The garage screen on the garage menu's canvas: it owns the top bar (nickname, wallet,
/// close), the car's name, level and stars, and the purchase feedback (the reveal after a
/// purchase, a message when one fails). Its buttons call the garage menu; the panels below it
/// listen to the menu's events. Escape closes the garage.
/// </summary>
public sealed class GarageScreen : Behaviour
{
    public const string ScreenName = "GarageScreen";

    public GarageMenu? Menu;
    public GarageTabPanel? Tabs;
    public Text? CarName;
    public Text? LevelText;
    public GameObject? RacingBadge;
    /// <summary>
    /// One entry per star place; Refresh shows as many as the car has levels.
    /// </summary>
    public GameObject[] StarSlots = Array.Empty<GameObject>();
    public UINickBox? NickBox;
    public GarageReveal? Reveal;
    public GarageToast? Toast;

    /// <summary>Choose buttons and their labels, coloured by whether what they show is the one in force.</summary>
    public List<Image> ChooseImages = new();
    /// <summary>
    /// Entry i labels the button at ChooseImages[i], so add to both lists together.
    /// </summary>
    public List<Text> ChooseLabels = new();

    [NonSerialized] private Purchase _pending;
    /// <summary>
    /// True only while a promo hidden by this screen is waiting to be shown again.
    /// </summary>
    [NonSerialized] private bool _hidPromo;
    [NonSerialized] private Action? _refresh;
    /// <summary>
    /// The handlers are kept in fields because unsubscribing needs an equal delegate. A new lambda
    /// in OnDestroy would match nothing, and the static event would hold on to the destroyed
    /// screen.
    /// </summary>
    [NonSerialized] private Action<CarConfig?, CarConfig?>? _onCar;
    [NonSerialized] private Action<TuningElementGroup?>? _onElement;
    [NonSerialized] private Action? _onPurchase;
    [NonSerialized] private Action<GaragePurchaseFailure>? _onFailure;

    /// <summary>What the last press set out to buy, so the reveal can say what arrived.</summary>
    public enum Purchase
    {
        None,
        Car,
        Level,
        Part,
        Paint,
    }

    public void BuyCar()
    {
        // The pattern fails for a missing menu as well as for no selected car. IsBusy turns away a
        // second press during the reveal or while a video is awaited.
        if (Menu?.SelectedCar is not { } car || IsBusy)
        {
            return;
        }

        // Decided before the call, while level 0 still marks a car not yet owned; after the
        // purchase the level could no longer tell the two cases apart.
        _pending = car.Characteristics.Level <= 0 ? Purchase.Car : Purchase.Level;
        Menu.BuySelectedCar();
    }

    public void BuyPart()
    {
        if (Menu is null || IsBusy)
        {
            return;
        }

        _pending = Purchase.Part;
        Menu.BuySelectedElement();
    }

    public void BuyPaint()
    {
        if (Menu is null || IsBusy)
        {
            return;
        }

        _pending = Purchase.Paint;
        Menu.BuySelectedColorScheme();
    }

    public void Close() => Menu?.SetActive(false);

    /// <summary>True while a purchase is being celebrated or a video purchase waits for its answer.</summary>
    public bool IsBusy => (Reveal?.Playing ?? false) || (Menu?.AwaitingVideo ?? false);

    public void Refresh()
    {
        var car = Menu?.SelectedCar;
        if (car is null)
        {
            return;
        }

        var set = car.Characteristics;
        CarName.SetIfChanged(CarContent.Title(car.Name).ToUpperInvariant());
        // UpgradeCost holds the steps between levels, so five costs mean six levels.
        var levels = set.UpgradeCost.Count + 1;
        LevelText.SetIfChanged(set.Level <= 0
            ? Localization.Get("Garage.NotOwned")
            : string.Format(CultureInfo.InvariantCulture, Localization.Get("Garage.Level"), set.Level, levels));
        // A car that is not owned never gets the badge, even if its name is the chosen one.
        var racing = set.Level > 0 && car.Name == GarageMenu.ChosenCarName;
        RacingBadge?.SetActive(racing);
        if (LevelText is not null)
        {
            // The level stands in the middle unless the badge shares its line.
            var rt = LevelText.rectTransform;
            rt.anchoredPosition = new Vector2(racing ? GarageScreenBuilder.LevelBesideBadge : 0f, rt.anchoredPosition.Y);
        }
        for (var i = 0; i < StarSlots.Length; i++)
        {
            StarSlots[i].SetActive(i < levels);
        }

        var active = Localization.Get("GarageActive");
        for (var i = 0; i < ChooseImages.Count; i++)
        {
            // The test is on the visible text, so a label must already hold its new wording when
            // Refresh runs, and must take it from the same GarageActive key.
            ChooseImages[i].color = ChooseLabels[i].text == active ? GarageStyle.Chosen : GarageStyle.Choose;
        }
    }

    protected override void Awake()
    {
        _refresh = Refresh;
        _onCar = (_, _) => Refresh();
        _onElement = _ => Refresh();
        _onPurchase = OnPurchase;
        _onFailure = OnPurchaseFailed;
        GarageMenu.SelectedCarSwitched += _onCar;
        GarageMenu.TuningElementSwitched += _onElement;
        GarageMenu.SelectedColoringSwitched += _refresh;
        GarageMenu.OnSelect += _refresh;
        GarageMenu.OnPurchase += _onPurchase;
        GarageMenu.PurchaseFailed += _onFailure;
    }

    protected override void OnEnable()
    {
        if (Saffrix.IsCrossPromoShown)
        {
            _hidPromo = true;
            Saffrix.HideCrossPromo();
        }

        // Reopening starts on the first tab. The step is skipped while the builder has not yet
        // added tabs or the menu is not initialised.
        if (Tabs is { Tabs.Count: > 0 } tabs && GarageMenu.Initialized)
        {
            tabs.OnClick(tabs.Tabs[0]);
            tabs.Refresh();
        }

        // A reveal interrupted by closing would still count as playing and block purchases, since
        // its clock stands still while hidden. Switching it off resets that.
        Reveal?.gameObject.SetActive(false);
        Toast?.gameObject.SetActive(false);
        Refresh();
    }

    protected override void OnDisable()
    {
        // Restores the promo only if OnEnable hid it, so closing the garage does not bring up one
        // that was not there before.
        if (_hidPromo)
        {
            _hidPromo = false;
            Saffrix.ShowCrossPromo();
        }
    }

    protected override void Update()
    {
        // Escape while the nickname is being typed belongs to the input field and must not close
        // the garage.
        var typing = NickBox?.Input is { isFocused: true };
        if (Input.GetKeyDown(KeyCode.Escape) && !typing && !IsBusy && !Saffrix.IsShowingAd)
        {
            Close();
        }
    }

    protected override void OnDestroy()
    {
        GarageMenu.SelectedCarSwitched -= _onCar;
        GarageMenu.TuningElementSwitched -= _onElement;
        GarageMenu.SelectedColoringSwitched -= _refresh;
        GarageMenu.OnSelect -= _refresh;
        GarageMenu.OnPurchase -= _onPurchase;
        GarageMenu.PurchaseFailed -= _onFailure;
    }

    private void OnPurchase()
    {
        // Comes first, so the title and level behind the reveal are already up to date, and they
        // are updated even when there is no reveal.
        Refresh();
        var car = Menu?.SelectedCar;
        if (Reveal is null || car is null)
        {
            return;
        }

        var title = CarContent.Title(car.Name);
        var level = car.Characteristics.Level;
        // None matches no case, so a purchase that was not announced by one of the Buy methods
        // refreshes the screen without a reveal.
        switch (_pending)
        {
            case Purchase.Car:
                Reveal.Play(Localization.Get("Garage.Reveal.Car"), title, GarageStyle.Buy);
                break;
            case Purchase.Level:
                Reveal.Play(Localization.Get("Garage.Reveal.Level"), string.Format(CultureInfo.InvariantCulture, Localization.Get("Garage.Level"), level, car.Characteristics.UpgradeCost.Count + 1), GarageStyle.Upgrade);
                break;
            case Purchase.Part:
                Reveal.Play(Localization.Get("Garage.Reveal.Part"), title, GarageStyle.Choose);
                break;
            case Purchase.Paint:
                Reveal.Play(Localization.Get("Garage.Reveal.Paint"), title, ScreenStyle.Hot);
                break;
        }

        _pending = Purchase.None;
    }

    private void OnPurchaseFailed(GaragePurchaseFailure failure)
    {
        _pending = Purchase.None;
        // The key is built from the enum's name, so each failure value needs a text of its own,
        // and renaming a value changes the key it looks up.
        Toast?.Show(Localization.Get("Garage.Failure." + failure));
    }
}
