using BenchmarkDotNet.Attributes;

namespace SmashHeat.Bench;

/// <summary>
/// Making a car's trees from the content's templates, as the race does: a race car when the
/// garage closes, a bot per new session, a wreck after every crash (during the race).
/// </summary>
[MemoryDiagnoser]
public class CarBuildBenchmarks
{
    private Prefab _car = null!;
    private Prefab _wreck = null!;

    [Params("MiniCooper", "Mustang")]
    public string Model = "MiniCooper";

    [GlobalSetup]
    public void Setup()
    {
        StaticState.ResetAll();
        DataDirectory.Path = Path.Combine(Path.GetTempPath(), "smashheat-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory.Path);
        CarContent.Load();
        _car = Resources.Load(CarContent.BotPath + Model)!;
        _wreck = Resources.Load(CarContent.WreckPath + Model)!;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var directory = DataDirectory.Path;
        StaticState.ResetAll();
        Directory.Delete(directory, true);
    }

    /// <summary>A bot: the whole car tree with its configuration copying the registered car.</summary>
    [Benchmark]
    public void BuildBot() => SmashHeat.Engine.Object.DestroyImmediate(_car.Build());

    /// <summary>A wreck with its deformer, and its chunks set up as a car's first wreck does.</summary>
    [Benchmark]
    public void BuildWreckAndChunks()
    {
        var wreck = _wreck.Build();
        wreck.GetComponent<MeshDeformer>()!.SetupDeformChunks();
        SmashHeat.Engine.Object.DestroyImmediate(wreck);
    }

    /// <summary>All models read, checked and their shared meshes and materials made: the start-up cost.</summary>
    [Benchmark]
    public int LoadContent()
    {
        StaticState.ResetAll();
        CarContent.Load();
        return CarContent.CarTemplates.Length;
    }
}
