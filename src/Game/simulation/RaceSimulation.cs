using System.Diagnostics;
using System.Globalization;
using System.Runtime;

/// <summary>
/// Races heats headless with a scripted player (see <see cref="SimulatedPlayer"/>) through the
/// real race director, on the game scene when one is registered and on a
/// <see cref="MinimalRace"/> otherwise: it presses start, drives, continues through the result
/// and the coins to the next heat, and reports each heat and the whole run. Used to balance the
/// content: heat lengths, win rate and how the difficulty multiplier moves.
/// </summary>
public sealed class RaceSimulation
{
    /// <summary>The game scene's registered name.</summary>
    public const string GameSceneName = "game";

    /// <summary>Frame time of the run, seconds (the physics step stays the game's own).</summary>
    public const float FrameTime = 1f / 60f;

    /// <summary>A heat that has not ended after this many seconds of game time is given up.</summary>
    public const float HeatTimeLimit = 240f;

    private readonly HeadlessRunner _runner = new(FrameTime);
    private readonly SimulatedPlayer _driver;
    private readonly bool _releaseMemory;
    private readonly SimulatedShopper _shopper = new();
    private readonly List<HeatRecord> _heats = new();
    private readonly List<float> _difficulty = new();
    private int _crashes;

    /// <summary>When set, a line per second of racing: the cars' distances and speeds and the player's pedal.</summary>
    internal static TextWriter? Trace { get; set; }

    private RaceSimulation(SimulatedPlayer driver, bool releaseMemory)
    {
        _driver = driver;
        _releaseMemory = releaseMemory;
    }

    /// <summary>
    /// Races <paramref name="heats"/> heats on the current engine state (data directory, seed and
    /// scenes already set up by the caller) and writes the report to <paramref name="output"/>.
    /// </summary>
    /// <param name="releaseMemory">Collect the garbage between heats (<see cref="ReleaseGarbage"/>): for a process that only simulates.</param>
    public static SimulationResult Run(int heats, TextWriter output, bool useGameScene = true, SimulatedPlayer? player = null, bool releaseMemory = false)
    {
        var simulation = new RaceSimulation(player ?? new ScriptedDriver(), releaseMemory);
        return simulation.RunHeats(heats, output, useGameScene);
    }

    private SimulationResult RunHeats(int heats, TextWriter output, bool useGameScene)
    {
        Application.isHeadless = true;
        Saffrix.AdsAvailable = false;
        NetworkAccess.Allowed = false;
        var wall = Stopwatch.StartNew();
        var startClock = Time.unscaledTime;
        LevelManager director;
        string setUp;
        if (useGameScene && SceneManager.Exists(GameSceneName))
        {
            ReleaseGarbage();
            SceneManager.LoadSceneNow(GameSceneName);
            setUp = "game scene";
            director = WaitForDirector();
        }
        else
        {
            director = MinimalRace.Build(_runner);
            setUp = "race director, player car, bots and level without screens";
        }

        ReleaseGarbage();
        LevelManager.DeathDataChanged += OnPlayerCrash;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Simulating {heats} heats ({setUp}) with the {_driver.Name} player; difficulty starts at {director.DifficultyMultCurrent:0.00}."));
        _difficulty.Add(director.DifficultyMultCurrent);
        try
        {
            for (var i = 1; i <= heats; i++)
            {
                var record = RaceOneHeat(director, i);
                _heats.Add(record);
                ReleaseGarbage();
                _difficulty.Add(record.DifficultyAfter);
                output.WriteLine(record.ToString());
                if (record.TimedOut)
                {
                    break;
                }

                if (_shopper.Shop(director, i) is { } bought)
                {
                    output.WriteLine(bought);
                }
            }
        }
        finally
        {
            LevelManager.DeathDataChanged -= OnPlayerCrash;
            Input.SetAxis(TriggerAxis, 0f);
        }

        wall.Stop();
        var result = new SimulationResult(_heats, _difficulty, Time.unscaledTime - startClock, wall.Elapsed.TotalSeconds);
        result.WriteSummary(output);
        output.WriteLine("cars bought: " + (_shopper.Purchases.Count == 0 ? "none" : string.Join(", ", _shopper.Purchases)));
        return result;
    }

    /// <summary>
    /// The scene's start and each heat's level leave garbage that the collector would keep
    /// its memory for; one compacting collection between heats hands it back to the system,
    /// so a run of many heats stays as small as a short one. About ten milliseconds a heat,
    /// outside the heat's own clock.
    /// </summary>
    private void ReleaseGarbage()
    {
        if (!_releaseMemory)
        {
            return;
        }

        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    /// <summary>The axis the simulated player holds: a gamepad trigger, which touches no screen control.</summary>
    public const string TriggerAxis = "Trigger";

    private void OnPlayerCrash(string _) => _crashes++;

    private LevelManager WaitForDirector()
    {
        LevelManager? director = null;
        _runner.RunUntil(() => (director = LevelManager.Instance) is not null && director.PlayerCar is not null && GameStateManager.State == GameState.MainMenu, 600);
        return director ?? throw new InvalidOperationException($"The \"{GameSceneName}\" scene has no race director.");
    }

    private HeatRecord RaceOneHeat(LevelManager director, int index)
    {
        // The final heat starts its own countdown; any other heat waits for the start control.
        if (director.CountdownTimer <= 0f && GameStateManager.State != GameState.GameProcess)
        {
            PressStart(director);
        }

        var startFrames = (int)(30f / FrameTime);
        _runner.RunUntil(() => GameStateManager.State == GameState.GameProcess, startFrames);
        var level = director.LevelName;
        var kind = director.IsBonusLevel() ? "bonus" : director._oneRoundMode ? "single" : director.FirstRound ? "first" : "final";
        _crashes = 0;
        var nearMisses = 0;
        var clock = Time.unscaledTime;
        var wall = Stopwatch.StartNew();
        var limit = (int)(HeatTimeLimit / FrameTime);
        var frames = 0;
        var state = 0;
        while (GameStateManager.State == GameState.GameProcess && frames < limit)
        {
            Input.SetAxis(TriggerAxis, _driver.Hold(director) ? 1f : 0f);
            _runner.Step();
            state = unchecked(state * 31 + Physics.BodyStateChecksum());
            nearMisses = Math.Max(nearMisses, director.NearMissCount);
            frames++;
            if (Trace is not null && frames % 60 == 0)
            {
                WriteTrace(director);
            }
        }

        wall.Stop();
        Input.SetAxis(TriggerAxis, 0f);
        var raced = Time.unscaledTime - clock;
        var timedOut = GameStateManager.State == GameState.GameProcess;
        var place = director.PlayerCar is not null ? PlaceOf(director, director.PlayerCar) : "-";

        // The pause before the result: near misses may still come in, the result screen follows.
        var resultFrames = (int)(20f / FrameTime);
        _runner.RunUntil(
            () =>
            {
                if (!director.NeedToShowCoins)
                {
                    nearMisses = Math.Max(nearMisses, director.NearMissCount);
                }

                return director.NeedToShowCoins;
            },
            resultFrames);

        var result = director.CurrentHeatResult();
        var won = director.PlayerVictory;
        var money = director.TotalMoney + (int)director.BonusMoney;
        var difficulty = director.DifficultyMultCurrent;

        // Continue: the coins, then the next heat is prepared.
        director.ProcessAds();
        _runner.RunUntil(() => !director.NeedToShowCoins && director.NextRoundTimer <= 0f && GameStateManager.State == GameState.MainMenu, resultFrames);
        _runner.Step();
        return new HeatRecord(index, level, kind, result, place, won, raced, _crashes, nearMisses, money, difficulty, wall.Elapsed.TotalSeconds, timedOut, state);
    }

    private void WriteTrace(LevelManager director)
    {
        var line = new System.Text.StringBuilder();
        line.Append(CultureInfo.InvariantCulture, $"t={Time.unscaledTime:0.0} hold={_driver.Hold(director)} ");
        foreach (var car in director.CarList)
        {
            if (car is null || !car)
            {
                continue;
            }

            var smash = car.GetComponent<Smash>();
            var vehicle = car.GetComponent<VehicleBehaviour.WheelVehicle>();
            line.Append(CultureInfo.InvariantCulture, $"| {car.name} {(car.activeSelf ? "" : "(out) ")}d={smash?.CurrentDistance:0} v={vehicle?.Speed / 3.6f:0.0} brake={vehicle?.Handbrake} pos={car.transform.position.X:0.0},{car.transform.position.Y:0.0},{car.transform.position.Z:0.0} finished={smash?.Finished} ");
        }

        Trace!.WriteLine(line.ToString());
    }

    private static void PressStart(LevelManager director)
    {
        var buttons = Object.FindObjectsOfType<ImageButton>();
        foreach (var button in buttons)
        {
            if (!button.BoostButton)
            {
                button.StartGameLogic(false);
                return;
            }
        }

        director.SetCountdown();
    }

    /// <summary>The player's place in the finishing order of the heat.</summary>
    private static string PlaceOf(LevelManager director, GameObject player)
    {
        if (ReferenceEquals(director.CurrentFirst, player))
        {
            return LevelManager.FirstPlaceText;
        }

        if (ReferenceEquals(director.CurrentSecond, player))
        {
            return LevelManager.SecondPlaceText;
        }

        return director.IsBonusLevel() ? "-" : LevelManager.ThirdPlaceText;
    }
}

/// <summary>One simulated heat; <see cref="State"/> sums up every body's state in every frame of racing, so equal runs of one seed show equal states.</summary>
public sealed record HeatRecord(
    int Index,
    string Level,
    string Kind,
    LevelManager.HeatResult Result,
    string Place,
    bool Won,
    float Duration,
    int Crashes,
    int NearMisses,
    int Money,
    float DifficultyAfter,
    double WallSeconds,
    bool TimedOut,
    int State)
{
    /// <summary>Game seconds raced per wall-clock second.</summary>
    public double SpeedMultiple => WallSeconds > 0 ? Duration / WallSeconds : 0;

    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"heat {Index,3}  {Level,-12} {Kind,-6}  {Place,-3}  {(TimedOut ? "TIMED OUT" : Won ? "won" : "lost"),-9} {Result,-15}  {Duration,5:0.0} s  crashes {Crashes}  near misses {NearMisses,2}  money {Money,5}  difficulty {DifficultyAfter:0.00}  state {State:x8}  ({SpeedMultiple:0}x real time)");
}

/// <summary>The whole run: the heats, the difficulty after each, and how fast it ran.</summary>
public sealed class SimulationResult
{
    public SimulationResult(IReadOnlyList<HeatRecord> heats, IReadOnlyList<float> difficulty, float gameSeconds, double wallSeconds)
    {
        Heats = heats;
        DifficultyPath = difficulty;
        GameSeconds = gameSeconds;
        WallSeconds = wallSeconds;
    }

    public IReadOnlyList<HeatRecord> Heats { get; }

    /// <summary>The difficulty multiplier at the start and after each heat.</summary>
    public IReadOnlyList<float> DifficultyPath { get; }

    /// <summary>Game time of the whole run (menus, countdowns and coin displays too), seconds.</summary>
    public float GameSeconds { get; }

    public double WallSeconds { get; }

    public int Wins => Count(0, Heats.Count);

    public double WinRate => Heats.Count == 0 ? 0 : Wins / (double)Heats.Count;

    /// <summary>Win rate over the second half of the run, once the difficulty has had time to adapt.</summary>
    public double AdaptedWinRate
    {
        get
        {
            var from = Heats.Count / 2;
            var n = Heats.Count - from;
            return n == 0 ? 0 : Count(from, Heats.Count) / (double)n;
        }
    }

    /// <summary>Seconds raced per wall-clock second over the racing part of every heat.</summary>
    public double RacingSpeedMultiple
    {
        get
        {
            double game = 0, wall = 0;
            foreach (var h in Heats)
            {
                game += h.Duration;
                wall += h.WallSeconds;
            }

            return wall > 0 ? game / wall : 0;
        }
    }

    public double RunSpeedMultiple => WallSeconds > 0 ? GameSeconds / WallSeconds : 0;

    private int Count(int from, int to)
    {
        var wins = 0;
        for (var i = from; i < to; i++)
        {
            if (Heats[i].Won)
            {
                wins++;
            }
        }

        return wins;
    }

    public void WriteSummary(TextWriter output)
    {
        var c = CultureInfo.InvariantCulture;
        if (Heats.Count == 0)
        {
            output.WriteLine("No heat was raced.");
            return;
        }

        float shortest = float.MaxValue, longest = 0f, total = 0f;
        foreach (var h in Heats)
        {
            shortest = MathF.Min(shortest, h.Duration);
            longest = MathF.Max(longest, h.Duration);
            total += h.Duration;
        }

        output.WriteLine(string.Create(c, $"heats: {Heats.Count}, {shortest:0.0}–{longest:0.0} s (mean {total / Heats.Count:0.0} s)"));
        output.WriteLine(string.Create(c, $"win rate: {Wins}/{Heats.Count} = {WinRate * 100:0} %; second half (difficulty adapted): {AdaptedWinRate * 100:0} %"));
        var path = new System.Text.StringBuilder("difficulty multiplier: ");
        for (var i = 0; i < DifficultyPath.Count; i++)
        {
            if (i > 0)
            {
                path.Append(" → ");
            }

            path.Append(DifficultyPath[i].ToString("0.00", c));
        }

        output.WriteLine(path.ToString());
        output.WriteLine(string.Create(c, $"headless speed: racing {RacingSpeedMultiple:0}x real time, whole run {RunSpeedMultiple:0}x ({GameSeconds:0} s of game time in {WallSeconds:0.00} s)"));
    }
}
