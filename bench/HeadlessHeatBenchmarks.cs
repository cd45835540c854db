using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace SmashHeat.Bench;

/// <summary>
/// Whole heats headless, as <c>--simulate</c> races them: the game scene, the scripted player
/// and two bots, from loading the scene through the start control, the race, the result and
/// the coins. Each iteration races the first heat of a fresh install with seed 7 (the tutorial
/// level; its race seconds are the first heat line of <c>--simulate 1 --seed 7</c>), so race
/// seconds per wall second is those seconds over the mean. The first heats of a process pay for
/// the JIT, so they run as warm-up.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 8, invocationCount: 1)]
public class HeadlessHeatBenchmarks
{
    private string _data = "";

    [IterationSetup]
    public void FreshInstall()
    {
        StaticState.ResetAll();
        Application.isHeadless = true;
        _data = Path.Combine(Path.GetTempPath(), "smashheat-heat-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_data);
        DataDirectory.Path = _data;
        PlayerPrefs.Open(_data);
        SmashHeat.Engine.Random.DefaultSeed = 7;
        SmashHeat.Engine.Random.InitState(7);
        SceneManager.Register(RaceSimulation.GameSceneName, GameScene.Build);
    }

    [IterationCleanup]
    public void Cleanup()
    {
        StaticState.ResetAll();
        PlayerPrefs.Close();
        Directory.Delete(_data, recursive: true);
    }

    [Benchmark(Description = "HeadlessHeat: one heat of the game scene, scripted player, two bots")]
    public float Heat() => RaceSimulation.Run(1, TextWriter.Null).Heats[0].Duration;
}
