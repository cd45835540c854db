namespace SmashHeat.Game.Tests.Cars.Garage;

/// <summary>
/// A launch of the garage with the real car content: a temporary data directory (car save
/// files and the preference store), a cohort manager with one fixed cohort, and the garage as
/// the game builds it. <see cref="Restart"/> launches again on the same files.
/// </summary>
public sealed class GarageFixture : IDisposable
{
    public GarageFixture()
    {
        DataPath = Path.Combine(Path.GetTempPath(), "smashheat-garage-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        Reset();
    }

    public string DataPath { get; }

    public MemoryLogSink Logs { get; } = new();

    public HeadlessRunner Runner { get; } = new();

    public GarageMenu Menu { get; private set; } = null!;

    /// <summary>The cohort every player of this launch is in.</summary>
    public string Cohort { get; set; } = CohortManager.ControlName;

    /// <summary>Builds the cohort manager and the garage, and runs the first frame (the cohort becomes known, the cars are made).</summary>
    public GarageMenu Launch(Prefab[]? templates = null)
    {
        using (BuildScope.Open())
        {
            var cohorts = new GameObject("CohortManager").AddComponent<CohortManager>();
            cohorts.Cohorts = new List<Cohort> { new(Cohort, 1f) };
        }

        Menu = GarageBuilder.Build(templates);
        Runner.Step();
        return Menu;
    }

    /// <summary>Ends this launch (the store commits) and starts a fresh one on the same files.</summary>
    public GarageMenu Restart(Prefab[]? templates = null)
    {
        Runner.Step();
        Reset();
        return Launch(templates);
    }

    public string SaveFile(string car) => Path.Combine(DataPath, car + ".json");

    public int IndexOf(string car)
    {
        var cars = Menu.AllCarConfigs;
        for (var i = 0; i < cars.Count; i++)
        {
            if (cars[i].Name == car)
            {
                return i;
            }
        }

        throw new InvalidOperationException($"The garage has no car \"{car}\".");
    }

    public void Dispose()
    {
        StaticState.ResetAll();
        try
        {
            Directory.Delete(DataPath, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void Reset()
    {
        StaticState.ResetAll();
        DataDirectory.Path = DataPath;
        Log.AddSink(Logs);
    }
}
