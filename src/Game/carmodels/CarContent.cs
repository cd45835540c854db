/// <summary>
/// The car models of the content (assets/cars/*.json) and their templates, registered in
/// the resources: "Cars/NAME" the race car (the garage's template, the player's car),
/// "Bots/NAME" the bot, "Wrecks/NAME" the wreck. <see cref="CarTemplates"/> lists the race
/// cars in garage order. Loading again after the engine's statics were reset registers anew.
/// </summary>
public static class CarContent
{
    public const string Folder = "cars";
    public const string CarPath = "Cars/";
    public const string BotPath = "Bots/";
    public const string WreckPath = "Wrecks/";

    private static List<Entry>? _entries;

    static CarContent() => StaticState.Register(static () => _entries = null);

    /// <summary>The models, in garage order.</summary>
    public static IReadOnlyList<CarModel> Models
    {
        get
        {
            var entries = Entries;
            var models = new CarModel[entries.Count];
            for (var i = 0; i < entries.Count; i++)
            {
                models[i] = entries[i].Assets.Model;
            }

            return models;
        }
    }

    /// <summary>The race car templates in garage order: what the garage shows and the player races.</summary>
    public static Prefab[] CarTemplates => Collect(static e => e.Car);

    /// <summary>The bot templates, one per model, in garage order.</summary>
    public static Prefab[] BotTemplates => Collect(static e => e.Bot);

    public static Prefab[] WreckTemplates => Collect(static e => e.Wreck);

    /// <summary>Reads the models and registers their templates, once per run (again after a reset).</summary>
    public static void Load() => _ = Entries;

    /// <summary>The shared assets of a model, or null for an unknown name.</summary>
    public static CarAssets? Assets(string name)
    {
        foreach (var e in Entries)
        {
            if (e.Assets.Model.Name == name)
            {
                return e.Assets;
            }
        }

        return null;
    }

    public static CarModel? Model(string name) => Assets(name)?.Model;

    /// <summary>The name shown to the player for a car, or the name itself for an unknown one.</summary>
    public static string Title(string name) => Model(name)?.Title ?? name;

    /// <summary>Every model file of the content folder, read and checked, in garage order.</summary>
    /// <exception cref="FormatException">A file is not a valid model, or two models clash.</exception>
    public static List<CarModel> ReadModels()
    {
        var folder = ContentDirectory.Combine(Folder);
        if (!Directory.Exists(folder))
        {
            throw new FormatException($"Car models: the folder \"{folder}\" does not exist.");
        }

        var files = Directory.GetFiles(folder, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        var models = new List<CarModel>();
        foreach (var file in files)
        {
            var model = CarModelReader.Parse(File.ReadAllText(file), Path.GetFileName(file));
            Check(model);
            models.Add(model);
        }

        models.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : string.CompareOrdinal(a.Name, b.Name));
        for (var i = 1; i < models.Count; i++)
        {
            for (var j = 0; j < i; j++)
            {
                if (models[i].Name == models[j].Name)
                {
                    throw new FormatException($"Car models \"{models[j].Source}\" and \"{models[i].Source}\" share the name \"{models[i].Name}\".");
                }
            }
        }

        if (models.Count == 0)
        {
            throw new FormatException($"Car models: \"{folder}\" holds no model.");
        }

        return models;
    }

    /// <summary>The rules the builders and the car logic rely on.</summary>
    public static void Check(CarModel model)
    {
        var source = model.Source;
        if (model.ColorSchemes.Count != 2 || model.ColorSchemes[0].Name != CarAssets.BodySchemeName || model.ColorSchemes[1].Name != CarAssets.TrimSchemeName)
        {
            throw new FormatException($"Car model \"{source}\": \"ColorSchemes\" must be \"{CarAssets.BodySchemeName}\" then \"{CarAssets.TrimSchemeName}\".");
        }

        var variants = model.ColorSchemes[0].Variants.Count;
        if (variants == 0 || model.ColorSchemes[1].Variants.Count != variants)
        {
            throw new FormatException($"Car model \"{source}\": both colour schemes must offer the same number of variants, at least one.");
        }

        foreach (var (member, set) in new[] { ("CharacteristicsControl", model.CharacteristicsControl), ("CharacteristicsAB", model.CharacteristicsAB) })
        {
            foreach (var type in Enum.GetValues<CarCharacteristic>())
            {
                if (!set.Characteristics.Exists(c => c.Type == type))
                {
                    throw new FormatException($"Car model \"{source}\": \"{member}\" has no {type} characteristic.");
                }
            }

            if (set.Level < 0 || set.Level > set.UpgradeCost.Count + 1 || set.Price < 0)
            {
                throw new FormatException($"Car model \"{source}\": \"{member}\" needs a level from 0 to the top level and a price of 0 or more.");
            }
        }

        foreach (var type in Enum.GetValues<TuningCategory.Type>())
        {
            if (model.Parts(type).Count == 0)
            {
                throw new FormatException($"Car model \"{source}\": the tuning category {type} has no option.");
            }
        }
    }

    private static List<Entry> Entries
    {
        get
        {
            if (_entries is not null)
            {
                return _entries;
            }

            var entries = new List<Entry>();
            foreach (var model in ReadModels())
            {
                var assets = new CarAssets(model);
                var wreck = new Prefab(model.Name + "Wreck", () => CarBuilder.BuildWreck(assets));
                var car = new Prefab(model.Name, () => CarBuilder.BuildCar(assets, wreck, bot: false));
                var bot = new Prefab(model.Name + "Bot", () => CarBuilder.BuildCar(assets, wreck, bot: true));
                Resources.Register(CarPath + model.Name, car);
                Resources.Register(BotPath + model.Name, bot);
                Resources.Register(WreckPath + model.Name, wreck);
                entries.Add(new Entry(assets, car, bot, wreck));
            }

            _entries = entries;
            return entries;
        }
    }

    private static Prefab[] Collect(Func<Entry, Prefab> pick)
    {
        var entries = Entries;
        var result = new Prefab[entries.Count];
        for (var i = 0; i < entries.Count; i++)
        {
            result[i] = pick(entries[i]);
        }

        return result;
    }

    private sealed record Entry(CarAssets Assets, Prefab Car, Prefab Bot, Prefab Wreck);
}
