using System.Globalization;

/// <summary>
/// The configuration of one car: its name, both characteristic sets, tuning categories and
/// paint, and its save file. The first instance of each name to start is the registered
/// one and alone reads and writes the file; later instances (race cars, bots) copy their
/// tuning, paint and level from it.
/// </summary>
public sealed class CarConfig : Behaviour
{
    public const string ABCohortName = "StartCarMustang";

    public string Name = "";

    [NonSerialized] public CarCharacteristics? CHOSEN;

    public CarCharacteristics CharacteristicsControl = new();

    public CarCharacteristics CharacteristicsAB = new();

    public List<TuningCategory> TuningCategories = new();

    public ColorSchemeConfig ColorConfig = new();

    /// <summary>Money price of one tuning element group of this car.</summary>
    public int TuningElementCost = TuningElementGroup.DefaultCost;

    /// <summary>Money price of one paint variant of this car.</summary>
    public int ColoringCost = ColorSchemeConfig.DefaultCost;

    [NonSerialized] private CarJson? _deserializedData;

    [NonSerialized] private readonly CarSaveFile _file = new();

    static CarConfig() => StaticState.Register(ResetRegistry);

    /// <summary>Directory of the save files; the persistent data directory unless set first.</summary>
    public static string FileDirectory { get; set; } = "";

    /// <summary>Car name → registered instance, for the whole run (<see cref="CarRegistry.Current"/>).</summary>
    public static Dictionary<string, CarConfig> Cars => CarRegistry.Current.Cars;

    /// <summary>The registered instances, in registration order.</summary>
    public static List<CarConfig> AllCars => CarRegistry.Current.AllCars;

    /// <summary>Per characteristic: x = smallest minimum, y = largest maximum over the registered cars. Built once.</summary>
    public static Dictionary<CarCharacteristic, Vector2>? MinMax => CarRegistry.Current.MinMax;

    public static bool Initialized => CarRegistry.Current.Initialized;

    /// <summary>Raised whenever the registry is complete, again for every car made after that.</summary>
    public static Action? OnInitialized
    {
        get => CarRegistry.Current.OnInitialized;
        set => CarRegistry.Current.OnInitialized = value;
    }

    public string FileName => FileDirectory + Path.DirectorySeparatorChar + Name + ".json";

    /// <summary>The data last read from the file or last written to it.</summary>
    public CarJson? DeserializedData => _deserializedData;

    /// <summary>The characteristic set in force: the cohort "StartCarMustang" uses the AB set, everyone else the control set.</summary>
    public CarCharacteristics Characteristics
    {
        get
        {
            var result = CarConfigLinks.Cohort == ABCohortName ? CharacteristicsAB : CharacteristicsControl;
            CHOSEN = result;
            Log.Info(result is null ? "Characteristics: NULL" : "Characteristics: not null");
            return result!;
        }
    }

    /// <summary>No locked tuning group and no locked paint variant is left.</summary>
    public bool EverythingUnlocked
    {
        get
        {
            foreach (var category in TuningCategories)
            {
                if (!category.EverythingUnlocked)
                {
                    return false;
                }
            }

            foreach (var scheme in ColorConfig.ColorSchemes)
            {
                if (!scheme.EverythingUnlocked)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>Whether this instance is the one that owns its name's save file.</summary>
    public bool IsRegisteredInstance => Cars.TryGetValue(Name, out var registered) && ReferenceEquals(registered, this);

    public static CarCharacteristics? GetCharacteristics(string carName) =>
        Cars.TryGetValue(carName, out var car) ? car.Characteristics : null;

    public static string MatToString(Material? material) =>
        material is null ? "null" : material.name + " (" + material.GetInstanceID() + ")";

    protected override void Awake()
    {
        Log.Info("Car [" + Name + "](" + GetInstanceID() + ") created");
        Initialize();
    }

    protected override void Update()
    {
        if (DeveloperKeys.Enabled && Input.GetKeyUp(KeyCode.W))
        {
            RandomizeTuning(false);
        }
    }

    /// <summary>Registers the car (reading and rewriting its file) or, for a later instance of a registered name, copies from it.</summary>
    public void Initialize()
    {
        if (string.IsNullOrEmpty(FileDirectory))
        {
            FileDirectory = DataDirectory.Path;
        }

        TuningCategories ??= new List<TuningCategory>();
        if (Cars.ContainsKey(Name))
        {
            LoadTuningFromGarage(TuningCategories, transform);
            LoadColorFromGarage(transform);
            LoadLevelFromGarage();
        }
        else
        {
            Log.Info("Initiating [" + Name + "] (ID: " + GetInstanceID() + ")");
            Cars[Name] = this;
            var read = LoadDataFromJson();
            if (read is null)
            {
                // A first start has no save to read: that is no fault, so it stays out of the warnings.
                Log.Write(_file.NoSaveYet ? LogSeverity.Information : LogSeverity.Warning, "Deserialized data is NULL");
                read = new CarJson { Level = Characteristics.Level };
            }

            _deserializedData = read;
            BindTuningElements(TuningCategories, transform);
            CarSaveApplier.Apply(this, read);
            Serialize();
            AllCars.Add(this);
        }

        var templates = CarConfigLinks.TemplateCount;
        if (Cars.Count != templates)
        {
            Log.Info("CarConfig: " + Cars.Count + "/" + templates + " initialized");
            return;
        }

        CarRegistry.Current.Complete();
    }

    /// <summary>
    /// Writes the save file from the live state when that differs from what the file holds;
    /// false (and an error in the log) when the write failed, changing nothing in memory. A
    /// failed write is tried again until it works, with the text of the latest call, so after a
    /// failure the next call writes whatever it holds.
    /// </summary>
    public bool Serialize()
    {
        _deserializedData = new CarJson { Level = Characteristics.Level, Tuning = TuningCategories, ColorConfig = ColorConfig };
        return _file.Write(FileName, _deserializedData);
    }

    public bool SaveToFile() => Serialize();

    /// <summary>
    /// Reads and parses the save file; null (with a warning) when it is missing or nothing in it
    /// can be read. A damaged file is moved aside and what could still be read of it is returned.
    /// </summary>
    public CarJson? LoadDataFromJson() => _file.Read(this);

    /// <summary>Applies the data last read to the live car: level, fitted and unlocked groups, paint index and unlocked variants.</summary>
    public void SetDataFromJson()
    {
        if (_deserializedData is not null)
        {
            CarSaveApplier.Apply(this, _deserializedData);
        }
    }

    /// <summary>
    /// Finds the tuning parts below <paramref name="root"/> by their names ("Wheel1",
    /// "Spoiler 2", …) and the renderers to paint, and binds them to this car.
    /// </summary>
    public void BindTuningElements(List<TuningCategory>? categories, Transform root) => CarPartBinder.Bind(this, categories, root);

    /// <summary>Dresses another tree (a wreck) with this car's parts, as fitted on the registered car, and paint.</summary>
    public void BindTuningElements(Transform root) => LoadTuningFromGarage(new List<TuningCategory>(), root);

    public void LoadTuningFromGarage(List<TuningCategory>? categories, Transform root)
    {
        var bound = CarPartBinder.Bind(this, categories, root);
        CarConfig? registered = null;
        foreach (var car in AllCars)
        {
            if (car.Name == Name)
            {
                registered = car;
                break;
            }
        }

        if (registered is null || registered.IsDestroyed)
        {
            return;
        }

        for (var i = 0; i < bound.Count; i++)
        {
            var theirs = i < registered.TuningCategories.Count ? registered.TuningCategories[i] : null;
            bound[i].Activate(theirs?.Active?.Id ?? 0);
        }
    }

    public void LoadColorFromGarage(Transform root)
    {
        if (!Cars.TryGetValue(Name, out var registered))
        {
            return;
        }

        var index = registered.ColorConfig.ActiveIndex;
        Log.Info("Loading color[" + index + "] for car " + Name);
        if (index >= 0 && index < ColorConfig.VariantCount)
        {
            ColorConfig.Activate(index);
        }
    }

    public void LoadLevelFromGarage()
    {
        if (Cars.TryGetValue(Name, out var registered))
        {
            Characteristics.Level = registered.Characteristics.Level;
        }
    }

    /// <summary>Random parts (locked ones too) and paint, never saved. Without <paramref name="force"/> a registered car keeps the player's choice.</summary>
    public void RandomizeTuning(bool force)
    {
        if (!force && IsRegisteredInstance)
        {
            return;
        }

        foreach (var category in TuningCategories)
        {
            if (category.ElementGroups.Count > 0)
            {
                category.Activate(category.ElementGroups[RandomStreams.Bots.Range(0, category.ElementGroups.Count)].Id);
            }
        }

        var variants = ColorConfig.VariantCount;
        if (variants > 0)
        {
            ColorConfig.Activate(RandomStreams.Bots.Range(0, variants));
        }
    }

    /// <summary>Applies the next paint variant, cyclic.</summary>
    public void SwitchColor()
    {
        var variants = ColorConfig.VariantCount;
        if (variants > 0)
        {
            ColorConfig.Activate((ColorConfig.ActiveIndex + 1) % variants);
        }
    }

    /// <summary>Puts <paramref name="targetMaterial"/> into every slot of the renderers that holds <paramref name="baseMaterial"/>.</summary>
    public void SetSharedMaterial(IReadOnlyList<MeshRenderer> renderers, Material? baseMaterial, Material? targetMaterial)
    {
        if (baseMaterial is null || targetMaterial is null)
        {
            return;
        }

        var logged = Name == CarConfigLinks.ChosenCar;
        foreach (var renderer in renderers)
        {
            var slots = renderer.sharedMaterials;
            var changed = false;
            for (var i = 0; i < slots.Length; i++)
            {
                if (slots[i] != baseMaterial)
                {
                    continue;
                }

                if (logged)
                {
                    Log.Info(Name + "\nSwitch material (Base: " + MatToString(baseMaterial) + "\n" + MatToString(slots[i]) + " -> " + MatToString(targetMaterial));
                }

                slots[i] = targetMaterial;
                changed = true;
            }

            if (changed)
            {
                renderer.sharedMaterials = slots;
            }
        }
    }

    /// <summary>Parses a part-object name for a category: the rest after removing the category name and white space, as a whole number.</summary>
    public static bool TryParsePartId(string objectName, string categoryName, out int id)
    {
        id = 0;
        if (!objectName.Contains(categoryName, StringComparison.Ordinal))
        {
            return false;
        }

        var rest = objectName.Replace(categoryName, "", StringComparison.Ordinal);
        var digits = new System.Text.StringBuilder(rest.Length);
        foreach (var ch in rest)
        {
            if (!char.IsWhiteSpace(ch))
            {
                digits.Append(ch);
            }
        }

        return int.TryParse(digits.ToString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out id);
    }

    private static void ResetRegistry() => FileDirectory = "";
}
