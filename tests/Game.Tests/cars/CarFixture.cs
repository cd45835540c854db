namespace SmashHeat.Game.Tests.Cars;

/// <summary>
/// A fresh engine and data directory per test, and small car trees built in code: parts
/// named the way the garage parses them, plus decoys that must not parse.
/// </summary>
public sealed class CarFixture : IDisposable
{
    public CarFixture(int templateCount = 1)
    {
        StaticState.ResetAll();
        Directory = Path.Combine(Path.GetTempPath(), "smashheat-cars-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(Directory);
        DataDirectory.Path = Directory;
        Log.AddSink(Log_);
        TemplateCount = templateCount;
        CarConfigLinks.GarageTemplateCount = () => TemplateCount;
        Body = new Material("CarBody");
        Trim = new Material("CarTrim");
    }

    public string Directory { get; }

    public MemoryLogSink Log_ { get; } = new();

    public int TemplateCount { get; set; }

    /// <summary>The shared model materials, as a template supplies them.</summary>
    public Material Body { get; }

    public Material Trim { get; }

    public static readonly Color[] BodyColors = { new(1f, 0f, 0f), new(0f, 1f, 0f), new(0f, 0f, 1f), new(1f, 1f, 0f) };

    public static readonly Color[] TrimColors = { new(0.1f, 0.1f, 0.1f), new(0.2f, 0.2f, 0.2f), new(0.3f, 0.3f, 0.3f), new(0.4f, 0.4f, 0.4f) };

    public string FilePath(string name) => Path.Combine(Directory, name + ".json");

    public string ReadFile(string name) => File.ReadAllText(FilePath(name));

    public void WriteFile(string name, string text) => File.WriteAllText(FilePath(name), text);

    /// <summary>Sets the save's write time far into the past, so any later write shows in <see cref="Untouched"/>.</summary>
    public void AgeFile(string name) => File.SetLastWriteTimeUtc(FilePath(name), LongAgo);

    /// <summary>The save has not been written since <see cref="AgeFile"/>.</summary>
    public bool Untouched(string name) => File.GetLastWriteTimeUtc(FilePath(name)) == LongAgo;

    private static readonly DateTime LongAgo = new(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Starts a new run: every static back to launch state, files kept.</summary>
    public void Restart()
    {
        StaticState.ResetAll();
        DataDirectory.Path = Directory;
        Log.AddSink(Log_);
        CarConfigLinks.GarageTemplateCount = () => TemplateCount;
    }

    public IEnumerable<string> Messages(LogSeverity severity) =>
        Log_.Entries.Where(e => e.Severity == severity).Select(e => e.Message);

    /// <summary>
    /// Builds a car: body and trim renderers, wheel sets 1 and 2 (four objects each, in four
    /// places), spoilers 2 and 3, bumpers 3 and 1, and decoys named like parts.
    /// </summary>
    public CarConfig BuildCar(string name, int level = 1, int abLevel = 0, Action<CarConfig>? configure = null, Transform? parent = null)
    {
        using (BuildScope.Open())
        {
            var root = BuildModel(name, parent);
            var config = root.AddComponent<CarConfig>();
            config.Name = name;
            config.CharacteristicsControl = Characteristics(level, 10f);
            config.CharacteristicsAB = Characteristics(abLevel, 20f);
            config.ColorConfig = new ColorSchemeConfig
            {
                ColorSchemes =
                {
                    Scheme("Body", Body, BodyColors),
                    Scheme("Trim", Trim, TrimColors),
                },
            };
            configure?.Invoke(config);
            return config;
        }
    }

    /// <summary>The car model alone, without a configuration, as a wreck template carries it.</summary>
    public GameObject BuildModel(string name, Transform? parent = null)
    {
        using (BuildScope.Open())
        {
            var root = new GameObject(name);
            if (parent is not null)
            {
                root.transform.SetParent(parent, false);
            }

            Renderer(root.transform, "Body", Body);
            Renderer(root.transform, "Cabin", Body, Trim);
            foreach (var corner in new[] { "FrontLeft", "FrontRight", "RearLeft", "RearRight" })
            {
                var hub = new GameObject(corner);
                hub.transform.SetParent(root.transform, false);
                Renderer(hub.transform, "Wheel1", Trim);
                Renderer(hub.transform, "Wheel 2", Trim);
                new GameObject("WheelHub").transform.SetParent(hub.transform, false);
            }

            var rear = new GameObject("Rear");
            rear.transform.SetParent(root.transform, false);
            Renderer(rear.transform, "Spoiler 2", Body);
            Renderer(rear.transform, "Spoiler3", Body);
            new GameObject("Wheel (1)").transform.SetParent(rear.transform, false);
            var front = new GameObject("Front");
            front.transform.SetParent(root.transform, false);
            Renderer(front.transform, "Bumper3", Body);
            Renderer(front.transform, "Bumper1", Trim);
            return root;
        }
    }

    private static CarCharacteristics Characteristics(int level, float baseSpeed) => new()
    {
        Level = level,
        Price = 1000,
        UpgradeCost = { 100, 200, 300 },
        Characteristics =
        {
            new Characteristic(CarCharacteristic.Speed, baseSpeed, 2f),
            new Characteristic(CarCharacteristic.Acceleration, 5f, 1f),
            new Characteristic(CarCharacteristic.BreakForce, 3f, 0.5f),
        },
    };

    private static ColorScheme Scheme(string name, Material material, Color[] colors)
    {
        var scheme = new ColorScheme { Name = name, Material = material };
        foreach (var c in colors)
        {
            scheme.Variants.Add(new ColorSchemeParameters { Color = c, Emission = c * 0.5f });
        }

        return scheme;
    }

    private static MeshRenderer Renderer(Transform parent, string name, params Material[] materials)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterials = materials;
        return renderer;
    }

    public void Dispose()
    {
        StaticState.ResetAll();
        try
        {
            System.IO.Directory.Delete(Directory, true);
        }
        catch (IOException)
        {
        }
    }
}
