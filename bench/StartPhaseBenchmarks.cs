using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using SmashHeat.Engine.UI;

namespace SmashHeat.Bench;

/// <summary>
/// The phases of a start, each measured cold: every launch is a new process, so the JIT and the
/// content caches are as a player's first start finds them. Content: the car models and their
/// templates, the levels; the atlas of generated pictures; then the game scene up to its first
/// frame on the main menu (which includes what the others left to do).
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 5, warmupCount: 0, iterationCount: 1)]
public class StartPhaseBenchmarks
{
    private string _data = "";

    [GlobalSetup]
    public void Setup()
    {
        StaticState.ResetAll();
        Application.isHeadless = true;
        _data = Path.Combine(Path.GetTempPath(), "smashheat-start-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_data);
        DataDirectory.Path = _data;
        PlayerPrefs.Open(_data);
        SceneManager.Register(GameScene.SceneName, GameScene.Build);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        StaticState.ResetAll();
        PlayerPrefs.Close();
        Directory.Delete(_data, recursive: true);
    }

    [Benchmark(Description = "Start: car models and templates")]
    public int CarModels()
    {
        CarContent.Load();
        return CarContent.CarTemplates.Length;
    }

    [Benchmark(Description = "Start: levels")]
    public object Levels() => LevelContent.RegisterAll();

    [Benchmark(Description = "Start: generated sprite atlas")]
    public int Atlas() => GeneratedSprites.atlas.width;

    [Benchmark(Description = "Start: game scene to its first menu frame")]
    public bool GameSceneToMenu()
    {
        SceneManager.LoadSceneNow(GameScene.SceneName);
        new HeadlessRunner().Step();
        return GameScene.Current is not null;
    }
}
