using Tarvex.Manager;

/// <summary>
/// The garage: one display car per car template, the car on the turntable, the tuning
/// category, element and paint being looked at, and the car the player races with. Looking
/// at another element or paint is a preview, undone when the player leaves the category or
/// the car, unless it was chosen (<see cref="ApplySelected"/>) or bought.
/// </summary>
public sealed class GarageMenu : Manager<GarageMenu>
{
    public const string DefaultCarName = "MiniCooper";
    public const string ChosenCarName_Key = "GarageMenu_ChosenCarName";

    private static string? _chosenCarName;
    private static int _chosenCarIndex;
    private static Dictionary<CarConfig, Prefab> _configToTemplateDictionary = new();
    private static Dictionary<string, CarConfig> _originalConfigs = new();

    /// <summary>The car on the turntable changed (old car, new car), or was announced again.</summary>
    public static Action<CarConfig?, CarConfig?>? SelectedCarSwitched;

    /// <summary>The tuning category being looked at changed (old, new).</summary>
    public static Action<TuningCategory?, TuningCategory?>? TuningCategorySwitched;

    /// <summary>The tuning element being looked at changed.</summary>
    public static Action<TuningElementGroup?>? TuningElementSwitched;

    /// <summary>The paint variant being looked at changed.</summary>
    public static Action? SelectedColoringSwitched;

    /// <summary>The garage tab changed (old tab, new tab); raised by the garage's tab bar.</summary>
    public static Action<TabPanelElement?, TabPanelElement?>? GarageCategorySwitched;

    /// <summary>Something was bought.</summary>
    public static Action? OnPurchase;

    /// <summary>The selection was chosen.</summary>
    public static Action? OnSelect;

    /// <summary>The garage was hidden.</summary>
    public static Action? OnHide;

    /// <summary>A purchase changed nothing, and why.</summary>
    public static Action<GaragePurchaseFailure>? PurchaseFailed;

    /// <summary>The garage's car list, in display order.</summary>
    public Prefab[] CarTemplates = Array.Empty<Prefab>();

    /// <summary>Parent of the display cars.</summary>
    public Transform? SpawnPoint;

    /// <summary>The garage's 3D set.</summary>
    public GameObject? GarageScene;

    [NonSerialized] private CarConfig[] _allCarConfigs = Array.Empty<CarConfig>();
    [NonSerialized] private int _selectedCarIndex;
    [NonSerialized] private int _selectedCategoryIndex;
    [NonSerialized] private int _selectedTuningElementId;
    [NonSerialized] private TuningElementGroup? _lastChosenElement;
    [NonSerialized] private int _selectedColoringIndex;
    [NonSerialized] private int _lastChosenColoringIndex = -1;
    [NonSerialized] private GaragePurchases? _purchases;

    static GarageMenu() => StaticState.Register(static () =>
    {
        _chosenCarName = null;
        _chosenCarIndex = 0;
        _configToTemplateDictionary = new Dictionary<CarConfig, Prefab>();
        _originalConfigs = new Dictionary<string, CarConfig>();
        SelectedCarSwitched = null;
        TuningCategorySwitched = null;
        TuningElementSwitched = null;
        SelectedColoringSwitched = null;
        GarageCategorySwitched = null;
        OnPurchase = null;
        OnSelect = null;
        OnHide = null;
        PurchaseFailed = null;
    });

    /// <summary>The car the player races with, kept in the preference store; "MiniCooper" until chosen.</summary>
    public static string ChosenCarName
    {
        get
        {
            if (string.IsNullOrEmpty(_chosenCarName))
            {
                _chosenCarName = PlayerPrefs.GetString(ChosenCarName_Key, DefaultCarName);
            }

            return _chosenCarName;
        }

        set
        {
            _chosenCarName = value;
            PlayerPrefs.SetString(ChosenCarName_Key, value);
        }
    }

    /// <summary>The display cars, index-aligned with <see cref="CarTemplates"/>; empty until the cohorts are known.</summary>
    public IReadOnlyList<CarConfig> AllCarConfigs => _allCarConfigs;

    public CarConfig? SelectedCar =>
        _selectedCarIndex >= 0 && _selectedCarIndex < _allCarConfigs.Length ? _allCarConfigs[_selectedCarIndex] : null;

    public TuningCategory? SelectedTuningCategory
    {
        get
        {
            var categories = SelectedCar?.TuningCategories;
            return categories is not null && _selectedCategoryIndex >= 0 && _selectedCategoryIndex < categories.Count
                ? categories[_selectedCategoryIndex]
                : null;
        }
    }

    /// <summary>The group of the selected category whose id is being looked at, or none.</summary>
    public TuningElementGroup? SelectedTuningElement
    {
        get
        {
            var groups = SelectedTuningCategory?.ElementGroups;
            if (groups is null)
            {
                return null;
            }

            foreach (var group in groups)
            {
                if (group.Id == _selectedTuningElementId)
                {
                    return group;
                }
            }

            return null;
        }
    }

    /// <summary>The template of the car on the turntable; outside the garage that is the chosen car, which the race builds.</summary>
    public Prefab? ChosenCarTemplate
    {
        get
        {
            var car = SelectedCar;
            return car is not null && _configToTemplateDictionary.TryGetValue(car, out var template) ? template : null;
        }
    }

    public TuningElementGroup? LastChosenElement => _lastChosenElement;

    public int LastChosenColoringIndex => _lastChosenColoringIndex;

    public int SelectedCarIndex
    {
        get => _selectedCarIndex;
        set
        {
            var old = SelectedCar;
            _selectedCarIndex = value;
            Log.Info("Invoking SelectedCarSwitched...");
            SelectedCarSwitched?.Invoke(old, SelectedCar);
        }
    }

    public int SelectedCategoryIndex
    {
        get => _selectedCategoryIndex;
        set
        {
            var old = SelectedTuningCategory;
            _selectedCategoryIndex = value;
            TuningCategorySwitched?.Invoke(old, SelectedTuningCategory);
        }
    }

    public int SelectedTuningElementId
    {
        get => _selectedTuningElementId;
        set
        {
            _selectedTuningElementId = value;
            TuningElementSwitched?.Invoke(SelectedTuningElement);
        }
    }

    public int SelectedColoringIndex
    {
        get => _selectedColoringIndex;
        set
        {
            _selectedColoringIndex = value;
            Log.Info("SelectedColoringIndex: " + value);
            Log.Info("Invoking SelectedColoringSwitched...");
            SelectedColoringSwitched?.Invoke();
        }
    }

    /// <summary>Index of the chosen car among the garage cars.</summary>
    public static int ChosenCarIndex => _chosenCarIndex;

    /// <summary>True while a car bought by a rewarded video waits for the video's answer.</summary>
    public bool AwaitingVideo => Purchases.AwaitingVideo;

    /// <summary>Whether the next level of <paramref name="car"/> (its purchase at level 0) is paid by a rewarded video rather than money.</summary>
    public bool IsNextLevelForVideo(CarConfig car) => Purchases.IsNextLevelForVideo(car);

    /// <summary>The money price of the next level of <paramref name="car"/> (its purchase at level 0), or -1 at the top level.</summary>
    public static int NextLevelPrice(CarConfig car) => GaragePurchases.NextLevelPrice(car);

    private GaragePurchases Purchases => _purchases ??= new GaragePurchases(this);

    protected override void Awake()
    {
        Instance = this;
        if (GarageScene is not null)
        {
            GarageScene.transform.SetParent(null, true);
            GarageScene.transform.position = new Vector3(-9999f, -9999f, -9999f);
        }

        SelectedCarSwitched += OnCarSwitched;
        TuningCategorySwitched += OnTuningCategorySwitched;
        GarageCategorySwitched += OnGarageCategorySwitched;
        OnPurchase += OnPurchaseEvent;
        OnSelect += OnSelectEvent;
        _configToTemplateDictionary = new Dictionary<CarConfig, Prefab>();

        // The cars learn the template count and the chosen car from here.
        CarConfigLinks.GarageTemplateCount = () => CarTemplates.Length;
        CarConfigLinks.ChosenCarName = static () => ChosenCarName;

        // The cars' characteristic sets depend on the cohort: no car is made before it is known.
        CohortManager.ExecuteAfterInitialization(OnCohortManagerInitialized);
    }

    // The manager's start step runs at the end of ExtendedStart, once the cars exist.
    protected override void Start()
    {
    }

    /// <summary>The template's own configuration (its untouched values), or null for an unknown name.</summary>
    public CarConfig? GetOriginalConfig(string carName) =>
        _originalConfigs.TryGetValue(carName, out var config) ? config : null;

    /// <summary>The garage car whose categories hold that very group, or none.</summary>
    public CarConfig? GetCarByElement(TuningElementGroup? group)
    {
        if (group is null)
        {
            return null;
        }

        foreach (var car in _allCarConfigs)
        {
            foreach (var category in car.TuningCategories)
            {
                foreach (var g in category.ElementGroups)
                {
                    if (ReferenceEquals(g, group))
                    {
                        return car;
                    }
                }
            }
        }

        return null;
    }

    /// <summary>A copy of the selected car's template without its configuration, which never registers.</summary>
    public GameObject? GenerateCarWithoutConfig()
    {
        var template = ChosenCarTemplate;
        if (template is null)
        {
            return null;
        }

        using (BuildScope.Open())
        {
            var go = template.Build();
            foreach (var config in go.GetComponentsInChildren<CarConfig>(true))
            {
                DestroyImmediate(config);
            }

            return go;
        }
    }

    /// <summary>Shows (true) or hides (false) the garage; the turntable goes back to the chosen car with the paint in force.</summary>
    public void SetActive(bool active)
    {
        if (_lastChosenColoringIndex >= 0)
        {
            SwitchColoring(_lastChosenColoringIndex);
        }

        SwitchCar(_chosenCarIndex);
        gameObject.SetActive(active);
        GarageScene?.SetActive(active);
        Vibrate();
        if (!active)
        {
            OnHide?.Invoke();
        }
    }

    /// <summary>Next (true) or previous (false) car, cyclic.</summary>
    public void SwitchCar(bool next)
    {
        var count = _allCarConfigs.Length;
        if (count == 0)
        {
            return;
        }

        SwitchCar((_selectedCarIndex + count + (next ? 1 : -1)) % count);
        Vibrate();
    }

    public void SwitchCar(int carIndex)
    {
        if (carIndex < 0 || carIndex >= _allCarConfigs.Length)
        {
            return;
        }

        SelectedCar?.gameObject.SetActive(false);
        var car = _allCarConfigs[carIndex];
        SelectedColoringIndex = car.ColorConfig.ActiveIndex;
        SelectedCarIndex = carIndex;
        Log.Info("Active color: " + car.ColorConfig.ActiveIndex);
        car.gameObject.SetActive(true);
    }

    /// <summary>Looks at the tuning category of a tab.</summary>
    public void SwitchTuningCategory(TuningCategory.Type type)
    {
        SelectedCategoryIndex = (int)type;
        Vibrate();
    }

    /// <summary>The next (true) or previous (false) element group of the category; a lone group has no neighbours and stays.</summary>
    public void SwitchTuningGroupElement(bool next)
    {
        var active = SelectedTuningCategory?.Active;
        var neighbour = next ? active?.Next : active?.Prev;
        if (neighbour is not null)
        {
            SwitchTuningGroupElement(neighbour.Id);
        }

        Vibrate();
    }

    public void SwitchTuningGroupElement(int id)
    {
        var category = SelectedTuningCategory;
        if (category is null)
        {
            return;
        }

        var active = category.Activate(id);
        SelectedTuningElementId = active?.Id ?? id;
    }

    /// <summary>Next (true) or previous (false) paint variant, cyclic.</summary>
    public void SwitchColoring(bool next)
    {
        var count = SelectedCar?.ColorConfig.VariantCount ?? 0;
        if (count == 0)
        {
            return;
        }

        SwitchColoring((count + _selectedColoringIndex + (next ? 1 : -1)) % count);
        Vibrate();
    }

    public void SwitchColoring(int index)
    {
        var car = SelectedCar;
        if (car is null || index < 0 || index >= car.ColorConfig.VariantCount)
        {
            return;
        }

        car.ColorConfig.Activate(index);
        SelectedColoringIndex = index;
    }

    /// <summary>Chooses what is shown: the car to race with, the element and the paint looked at; writes the car's file.</summary>
    public void ApplySelected()
    {
        var car = SelectedCar;
        if (car is null)
        {
            return;
        }

        ChosenCarName = car.Name;
        var element = SelectedTuningElement;
        if (element is not null)
        {
            SelectedTuningCategory?.Activate(element);
            _lastChosenElement = element;
        }

        _lastChosenColoringIndex = _selectedColoringIndex;
        SelectedTuningElementId = _selectedTuningElementId;
        car.SaveToFile();
        _chosenCarIndex = _selectedCarIndex;
        OnSelect?.Invoke();
        Vibrate();
    }

    /// <summary>Buys the car on the turntable (level 0) or its next level, with money or by a rewarded video.</summary>
    public void BuySelectedCar() => Purchases.BuyCar();

    /// <summary>Buys the tuning element being looked at.</summary>
    public void BuySelectedElement() => Purchases.BuyElement();

    /// <summary>Buys the paint variant being looked at, in every colour scheme of the car.</summary>
    public void BuySelectedColorScheme() => Purchases.BuyColorScheme();

    private void OnCohortManagerInitialized()
    {
        var templates = CarTemplates;
        _allCarConfigs = new CarConfig[templates.Length];
        var chosen = 0;
        for (var i = 0; i < templates.Length; i++)
        {
            var template = templates[i];
            var instance = template.Build(SpawnPoint);
            var config = instance.GetComponentInChildren<CarConfig>(true)
                ?? throw new InvalidOperationException($"Car template \"{template.name}\" has no CarConfig.");
            _allCarConfigs[i] = config;
            var original = template.GetSampleComponent<CarConfig>() ?? config;
            Log.Info("Car [" + original.Name + "] can be rewardedVideoed until level " + original.Characteristics.UpgradeByRewardedVideoUntilLevel);
            _originalConfigs[original.Name] = original;
            _configToTemplateDictionary[config] = template;
            DisplayCar.Prepare(instance);
            instance.SetActive(false);
            if (config.Name == ChosenCarName)
            {
                chosen = i;
            }
        }

        _selectedCarIndex = chosen;
        _chosenCarIndex = chosen;
        if (SelectedCar is { } selected)
        {
            _lastChosenColoringIndex = selected.ColorConfig.ActiveIndex;
        }

        ExtendedStart();
    }

    private void ExtendedStart()
    {
        for (var i = 0; i < _allCarConfigs.Length; i++)
        {
            if (_allCarConfigs[i].Name == ChosenCarName)
            {
                SelectedCarIndex = i;
                Log.Info("Selected car: " + _allCarConfigs[i].Name);
            }
        }

        _lastChosenElement = SelectedTuningElement;
        SwitchCar(_selectedCarIndex);
        SelectedCategoryIndex = 0;
        SelectedTuningElementId = SelectedTuningCategory?.Active?.Id ?? 0;
        SetActive(false);
        Init();
    }

    private void OnCarSwitched(CarConfig? oldCar, CarConfig? car)
    {
        if (car is null)
        {
            return;
        }

        OnTuningCategorySwitched(CategoryAt(oldCar, _selectedCategoryIndex), CategoryAt(car, _selectedCategoryIndex));
        if (oldCar is not null && _lastChosenColoringIndex >= 0 && _lastChosenColoringIndex < oldCar.ColorConfig.VariantCount)
        {
            oldCar.ColorConfig.Activate(_lastChosenColoringIndex);
        }

        _lastChosenColoringIndex = car.ColorConfig.ActiveIndex;
        SelectedTuningElementId = SelectedTuningCategory?.Active?.Id ?? 0;
    }

    private void OnTuningCategorySwitched(TuningCategory? oldCategory, TuningCategory? newCategory)
    {
        // Only a group of that category goes back in; a stray one would hide all of its own.
        if (_lastChosenElement is not null && oldCategory is not null && oldCategory.ElementGroups.Contains(_lastChosenElement))
        {
            oldCategory.Activate(_lastChosenElement);
        }

        _lastChosenElement = newCategory?.Active;
        SwitchTuningGroupElement(_lastChosenElement?.Id ?? 0);
    }

    private void OnGarageCategorySwitched(TabPanelElement? oldTab, TabPanelElement? newTab)
    {
        Log.Info("Garage switched: " + (oldTab is null ? "null" : oldTab.name) + " -> " + (newTab is null ? "null" : newTab.name));
        SelectedCarIndex = _selectedCarIndex;
        Vibrate();
    }

    private void OnPurchaseEvent() => ApplySelected();

    private void OnSelectEvent() => Log.Info("Selected");

    private static TuningCategory? CategoryAt(CarConfig? car, int index)
    {
        var categories = car?.TuningCategories;
        return categories is not null && index >= 0 && index < categories.Count ? categories[index] : null;
    }

    private static void Vibrate() => VibroManager.Instance?.Vibrate(0);
}
