/*
 * The demo scene is loaded anew for each test and stepped at a fixed 60 frames a second, with no
 * window. Tests wait on the car's counters through RunUntil, then compare its position, speed and
 * on-screen text with the log lines caught by the memory sink. The log gives the order of events,
 * the car gives the state at the moment the wait ended.
 */
using System.Globalization;
using SmashHeat.App;
using SmashHeat.App.Scenes;

namespace SmashHeat.Game.Tests.Window;

/// <summary>The engine demo run headless: the car drives through the gate, hits the crates, and starts over.</summary>
[Collection("Engine")]
public sealed class EngineDemoSceneTests : IDisposable
{
    /// <summary>
    /// The speed follows this prefix in the log line, and Kmh depends on the " at " before it.
    /// </summary>
    private const string GateLine = "Engine demo: Passed Gate at ";
    private const string HitLine = "Engine demo: Hit Obstacle at ";

    private readonly MemoryLogSink _logs = new();
    private readonly HeadlessRunner _runner = new(1f / 60f);
    private readonly EngineDemoCar _car;

    public EngineDemoSceneTests()
    {
        // Order matters: the reset clears what an earlier test left, the sink must listen before
        // the scene can log, and the catalog must be filled before a scene is loaded by name. The
        // car can be looked up only after that load.
        StaticState.ResetAll();
        Log.AddSink(_logs);
        SceneCatalog.RegisterAll();
        SceneManager.LoadSceneNow(EngineDemoScene.Name);
        _car = Object.FindObjectOfType<EngineDemoCar>() ?? throw new InvalidOperationException("the demo has no car");
    }

    public void Dispose() => StaticState.ResetAll();

    [Fact]
    public void The_car_reaches_the_gate_on_its_wheels_and_then_reports_the_obstacle_hit()
    {
        // Up to the gate it drives itself, upright and straight in its lane.
        Assert.True(_runner.RunUntil(() => _car.gatesPassed > 0, 60 * 15), "the car never reached the gate");
        var atGate = _car.transform.position;
        // RunUntil looks between whole frames, so the car is found near the gate line rather than
        // exactly on it; the range allows 4 units before and 1 after.
        Assert.InRange(atGate.Z, EngineDemoScene.GateZ - 4f, EngineDemoScene.GateZ + 1f);
        Assert.InRange(atGate.X, EngineDemoScene.Lane - 0.2f, EngineDemoScene.Lane + 0.2f);
        Assert.True(_car.transform.up.Y > 0.99f, "the car stays on its wheels");
        Assert.All(_car.wheels, w => Assert.True(w.isGrounded));
        Assert.Equal(0, _car.hits);
        Assert.StartsWith("Passed Gate at ", _car.reportText!.text);
        Assert.InRange(Kmh(Single(GateLine)), 50, 90);

        // The limit counts frames: 60 * 15 is 900 steps, or 15 seconds of game time. RunUntil
        // returns false when they run out.
        Assert.True(_runner.RunUntil(() => _car.hits > 0, 60 * 15), "the car never hit the obstacle");
        var messages = Messages();
        var gate = messages.FindIndex(m => m.StartsWith(GateLine, StringComparison.Ordinal));
        var hit = messages.FindIndex(m => m.StartsWith(HitLine, StringComparison.Ordinal));
        // FindIndex gives -1 for a missing line. Requiring gate >= 0 and hit > gate therefore
        // proves that both lines exist as well as their order.
        Assert.True(gate >= 0 && hit > gate, "the gate is reported before the hit:\n" + string.Join("\n", messages));
        Assert.Equal(1, messages.Count(m => m.StartsWith(HitLine, StringComparison.Ordinal)));

        // The hit happens at the crates, at the speed the car drove into them, and shows on screen.
        Assert.InRange(_car.transform.position.Z, EngineDemoScene.ObstacleZ - 4f, EngineDemoScene.ObstacleZ);
        // The number read from the log is used again for the screen text below, so both reports
        // must show the same whole speed.
        var kmh = Kmh(Single(HitLine));
        Assert.InRange(kmh, 50, 90);
        Assert.Equal($"Hit Obstacle at {kmh} km/h", _car.reportText!.text);
        Assert.True(_car.crashed);
    }

    [Fact]
    public void After_the_hit_the_car_brakes_goes_back_to_the_start_and_the_demo_runs_again()
    {
        // The starting places are recorded before the first step, as the later checks measure both
        // the scatter and the reset against them.
        var start = _car.transform.position;
        var crates = _car.obstacles.Select(o => o.transform.position).ToArray();
        Assert.True(crates.Length > 1, "the obstacle is a stack of crates");
        Assert.True(_runner.RunUntil(() => _car.hits > 0, 60 * 15));
        var hitAt = _car.transform.position.Z;

        // Braking, it comes to rest past the crates before it is put back.
        Assert.True(_runner.RunUntil(() => _car.resets > 0 || _car.speedKmh < 1f, 60 * 3));
        // The wait above ends on a reset or on near standstill; zero resets proves that it was the
        // braking that ended it.
        Assert.Equal(0, _car.resets);
        Assert.InRange(_car.transform.position.Z, hitAt, hitAt + 40f);
        // IndexOf pairs each crate with its own starting place. One crate moved by more than 1
        // unit is enough, since the hit need not reach them all.
        Assert.True(_car.obstacles.Any(o => Vector3.Distance(o.transform.position, crates[Array.IndexOf(_car.obstacles, o)]) > 1f), "the hit scattered the crates");

        Assert.True(_runner.RunUntil(() => _car.resets > 0, 60 * 5), "the car was never reset");
        Assert.InRange(Vector3.Distance(_car.transform.position, start), 0f, 0.01f);
        Assert.InRange(_car.speedKmh, 0f, 0.01f);
        Assert.False(_car.crashed);
        // Each crate must be back at its own place, within 0.01, or the second lap would not meet
        // the same obstacle.
        for (var i = 0; i < crates.Length; i++)
        {
            Assert.InRange(Vector3.Distance(_car.obstacles[i].transform.position, crates[i]), 0f, 0.01f);
        }

        // The next lap passes the gate and hits the crates again, in that order.
        Assert.True(_runner.RunUntil(() => _car.hits > 1, 60 * 20), "the second lap never hit the obstacle");
        // Cutting at " at " drops the speeds, which may differ between laps: "Engine demo: Passed
        // Gate at 72 km/h" becomes "Engine demo: Passed Gate". The whole sequence can then be
        // compared exactly.
        var reports = Messages().Where(m => m.StartsWith("Engine demo: ", StringComparison.Ordinal)).Select(m => m.Split(" at ")[0]).ToArray();
        Assert.Equal(
            new[] { "Engine demo: Passed Gate", "Engine demo: Hit Obstacle", "Engine demo: back", "Engine demo: Passed Gate", "Engine demo: Hit Obstacle" },
            reports);
        Assert.Equal(2, _car.gatesPassed);
    }

    private List<string> Messages() => _logs.Entries.Select(e => e.Message).ToList();

    /// <summary>
    /// Fails on no match and also on a second one, so it suits the first lap only, before any line
    /// repeats.
    /// </summary>
    private string Single(string prefix) => Assert.Single(Messages(), m => m.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>
    /// Takes the text after the last " at " and strips the unit, so "Engine demo: Hit Obstacle at
    /// 72 km/h" gives 72. A speed logged with decimals would make int.Parse throw.
    /// </summary>
    private static int Kmh(string line)
    {
        var number = line.Split(" at ")[^1].Replace(" km/h", "", StringComparison.Ordinal);
        return int.Parse(number, CultureInfo.InvariantCulture);
    }
}
