using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace SmashHeat.Bench;

/// <summary>
/// One headless frame of a race in the real game scene: the player's car driven by the
/// scripted player against two bots on the first level, with the HUD, the camera and the
/// traffic running. Between iterations the cars go back to the start, so every measured
/// frame is a racing frame; the memory column is the allocation per racing frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 20, invocationCount: 600)]
public class RaceFrameBenchmarks
{
    private HeadlessRunner _runner = null!;
    private LevelManager _director = null!;
    private ScriptedDriver _driver = null!;
    private string _data = "";

    [GlobalSetup]
    public void Setup()
    {
        StaticState.ResetAll();
        Application.isHeadless = true;
        _data = Path.Combine(Path.GetTempPath(), "smashheat-race-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_data);
        DataDirectory.Path = _data;
        PlayerPrefs.Open(_data);
        Saffrix.AdsAvailable = false;
        SceneManager.Register(GameScene.SceneName, GameScene.Build);
        SceneManager.LoadSceneNow(GameScene.SceneName);
        _runner = new HeadlessRunner();
        _director = GameScene.Current!.Director;
        _driver = new ScriptedDriver();
        if (!_runner.RunUntil(() => _director.PlayerCar is not null, 600))
        {
            throw new InvalidOperationException("The game scene has no player's car.");
        }

        StartHeat();
        _runner.RunSeconds(2f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        StaticState.ResetAll();
        PlayerPrefs.Close();
        Directory.Delete(_data, recursive: true);
    }

    [IterationSetup]
    public void BackToTheStart()
    {
        if (GameStateManager.State != GameState.GameProcess)
        {
            StartHeat();
        }

        // Far enough from the finish that no iteration ends the heat.
        _director.Respawn(true);
        for (var i = 0; i < _director.BotRespawnDataList.Count; i++)
        {
            var bot = _director.BotRespawnDataList[i];
            _director.RespawnBot(bot.BotObject, bot.StartPosition, true);
        }

        // Past the drive-off lock and the respawn's new wrecks, into the steady race.
        for (var i = 0; i < 90; i++)
        {
            Frame();
        }
    }

    [Benchmark(Description = "RaceFrame: game scene, scripted player, two bots")]
    public void Frame()
    {
        Input.SetAxis(RaceSimulation.TriggerAxis, _driver.Hold(_director) ? 1f : 0f);
        _runner.Step();
    }

    private void StartHeat()
    {
        while (GameStateManager.State == GameState.GameFinished)
        {
            _director.NextRound();
            _runner.Step();
        }

        _director.SetCountdown();
        _runner.RunUntil(() => GameStateManager.State == GameState.GameProcess, 600);
    }
}
