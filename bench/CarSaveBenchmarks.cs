/*
 * Times a car configuration's save file both as whole trips to disk and as its JSON steps alone.
 * Setup points the data directory at a new temporary folder before BuildCar runs, because the
 * car's file is read from there straight afterwards. The four benchmarks then share that one car
 * and the text kept from its file, so a change to BuildCar shifts every result.
 */
using BenchmarkDotNet.Attributes;

namespace SmashHeat.Bench;

/// <summary>Writing and reading one car's save file: three tuning categories, two paint schemes of eight variants.</summary>
[MemoryDiagnoser]
public class CarSaveBenchmarks
{
    private string _directory = null!;
    private CarConfig _car = null!;
    private string _text = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Runs before the path and the template count are assigned, so that the reset cannot undo
        // them.
        StaticState.ResetAll();
        _directory = Path.Combine(Path.GetTempPath(), "smashheat-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_directory);
        DataDirectory.Path = _directory;
        CarConfigLinks.GarageTemplateCount = () => 1;
        _car = BuildCar();
        // Read once here, so ParseOnly measures parsing with no disk access. It throws if building
        // the car has left no file.
        _text = File.ReadAllText(_car.FileName);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        StaticState.ResetAll();
        Directory.Delete(_directory, true);
    }

    /// <summary>Live state to JSON text and an atomic replace of the file.</summary>
    [Benchmark]
    public void Save() => _car.SaveToFile();

    /// <summary>Read the whole file and parse the members that count.</summary>
    [Benchmark]
    public CarJson? Load() => _car.LoadDataFromJson();

    [Benchmark]
    public string ToJsonOnly() => _car.DeserializedData!.ToJson();

    [Benchmark]
    public CarJson? ParseOnly() => CarJson.Parse(_text);

    private static CarConfig BuildCar()
    {
        // Returning from inside the using block still closes the scope first, so Setup receives
        // the car only after the scope has been disposed.
        using (BuildScope.Open())
        {
            var root = new GameObject("MiniCooper");
            var config = root.AddComponent<CarConfig>();
            config.Name = "MiniCooper";
            config.CharacteristicsControl = new CarCharacteristics
            {
                Level = 3,
                UpgradeCost = { 1000, 2000, 3000, 4000 },
                Characteristics =
                {
                    new Characteristic(CarCharacteristic.Speed, 100f, 5f),
                    new Characteristic(CarCharacteristic.Acceleration, 10f, 1f),
                    new Characteristic(CarCharacteristic.BreakForce, 8f, 1f),
                },
            };
            foreach (var name in new[] { "Body", "Trim" })
            {
                var material = new Material { name = name };
                var scheme = new ColorScheme { Name = name, Material = material };
                for (var i = 0; i < 8; i++)
                {
                    // Variants 0, 3 and 6 are unlocked, three of the eight. Red climbs from 0 to
                    // 0.875 while blue falls from 1 to 0.125, so no two variants share a colour.
                    scheme.Variants.Add(new ColorSchemeParameters { Unlocked = i % 3 == 0, Color = new Color(i / 8f, 0.5f, 1f - i / 8f), Emission = Color.black });
                }

                config.ColorConfig.ColorSchemes.Add(scheme);
                var part = new GameObject(name + "Mesh");
                part.transform.SetParent(root.transform, false);
                // The renderer gets the very material instance its scheme holds, not a copy.
                part.AddComponent<MeshRenderer>().sharedMaterial = material;
            }

            foreach (var category in new[] { "Wheel", "Spoiler ", "Bumper" })
            {
                for (var id = 1; id <= 4; id++)
                {
                    // Four wheels share each name, so the ids give 16 wheel objects, 4 spoilers
                    // and 4 bumpers. The space in "Spoiler " ends up in the name, as in "Spoiler
                    // 1".
                    var copies = category == "Wheel" ? 4 : 1;
                    for (var k = 0; k < copies; k++)
                    {
                        new GameObject(category + id).transform.SetParent(root.transform, false);
                    }
                }
            }

            return config;
        }
    }
}
