/*
 * Plays one heat headless from the start button to the payout and compares three missions with
 * what the race events reported. The fixture preloads the missions through their saved key, the
 * test hangs its own counters on RaceEvents, and a ScriptedDriver steers the trigger axis until
 * the heat ends. The order matters: listeners must be bound before counting starts, and the money
 * mission is checked only after Continue has paid the heat out.
 */
using SmashHeat.Engine.UI;
using Tarvex.Manager.Currency;
using Tarvex.Manager.MissionManager;
using Tarvex.Utils.RichEvents;

namespace SmashHeat.Game.Tests.EndToEnd;

/// <summary>The content's missions in the real game scene: a heat raced headless moves them by the race's own events.</summary>
[Collection("Engine")]
public sealed class MissionsInRaceTests : IDisposable
{
    private const float Frame = 1f / 60f;

    // Near misses, money earned, a won heat.
    private readonly GameFixture _fx = new(null, new[] { (MissionManager.ActiveMissions_Key, "1:0:0;13:0:0;6:0:0") });

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Converts seconds to a frame budget, truncated to whole frames, so 10 s is about 600 frames;
    /// the result is false when the budget runs out first.
    /// </summary>
    private bool RunUntil(Func<bool> done, float seconds) => _fx.Runner.RunUntil(done, (int)(seconds / Frame));

    private void Click(string path)
    {
        // The click is queued as a one-line script and needs frames to play, hence the three steps
        // before its failure flag is read.
        UiScriptPlayer.Play("click " + path, "test");
        _fx.Runner.Step(3);
        Assert.False(UiScriptPlayer.current?.failed ?? false, UiScriptPlayer.current?.error);
    }

    [Fact]
    public void Every_content_listener_binds_to_the_scene_and_a_raced_heat_moves_the_missions_and_the_score()
    {
        Assert.True(RunUntil(() => MissionManager.Initialized && _fx.Director.PlayerCar is not null, 5f));
        var keeper = MissionManager.Instance.ListenerKeeper!;
        Assert.True(keeper.Listeners.Count >= 10);
        Assert.All(keeper.Listeners, l => Assert.True(l.Bound, l.Name + " is bound"));
        Assert.Equal(new[] { 1, 13, 6 }, MissionManager.Instance.ActiveMissions.Select(m => m.Id));

        var race = RaceEvents.Instance!;
        // Subscribed before the start button is pressed, so these counts cover the same heat the
        // missions see.
        var nearMisses = 0;
        var heatsWon = 0;
        var scored = new List<int>();
        race.NearMiss += () => nearMisses++;
        race.HeatWon += () => heatsWon++;
        race.HeatScored += scored.Add;
        var nearMissMission = MissionManager.Instance.ActiveMissions[0];
        var moneyMission = MissionManager.Instance.ActiveMissions[1];
        var winMission = MissionManager.Instance.ActiveMissions[2];

        // Two near misses are announced at the start, whatever the heat itself brings.
        Click("GameUI/MainUI/StartButton");
        Assert.True(RunUntil(() => GameStateManager.State == GameState.GameProcess, 10f));
        // Guarantees a count of at least two; otherwise a heat without near misses would compare
        // zero with zero and prove nothing.
        race.AnnounceNearMiss();
        race.AnnounceNearMiss();
        var driver = new ScriptedDriver();
        Assert.True(RunUntil(() =>
        {
            // The end condition doubles as the driver: each check sets the trigger first, then
            // tests whether the heat has finished.
            Input.SetAxis(RaceSimulation.TriggerAxis, driver.Hold(_fx.Director) ? 1f : 0f);
            return GameStateManager.State == GameState.GameFinished;
        }, 180f));
        Input.SetAxis(RaceSimulation.TriggerAxis, 0f);
        Assert.True(RunUntil(() => UiAutomation.IsShown(_fx.Director._continueButton!), 10f));

        // Progress stops at the target: with a target of 3 and 5 near misses, 3 is expected.
        Assert.Equal(Math.Min(nearMisses, nearMissMission.TargetAmount), nearMissMission.CurrentAmount);
        Assert.Equal(heatsWon, winMission.CurrentAmount);

        // A won level pays its chest key.
        var levelWon = _fx.Director.CurrentHeatResult() == LevelManager.HeatResult.FinalWon;
        Assert.Equal(levelWon ? 1 : 0, CurrencyManager.ChestKeys!.Value);
        Assert.Single(scored);
        Assert.Equal(_fx.Director.TotalMoney, scored[0]);
        Assert.Equal(scored[0], ScoreManager.Instance.LastScore);
        var scores = _fx.Parts.Result.transform.Find("Details/" + ScoreLabels.RootName)!;
        Assert.EndsWith(" " + scored[0], scores.Find("LastScore")!.GetComponent<Text>()!.text);
        Assert.EndsWith(" " + ScoreManager.Instance.BestScore, scores.Find("BestScore")!.GetComponent<Text>()!.text);

        // Paying the heat's money moves the money mission by exactly that amount (once a finish-line
        // interstitial is gone and the card has popped in).
        Assert.True(RunUntil(() => !Saffrix.IsShowingAd, 15f));
        _fx.Runner.Step((int)(0.4f / Frame));
        Click("GameUI/ResultScreen/Details/Continue");
        Assert.True(RunUntil(() => _fx.Director._coinsWrapper!.activeInHierarchy, 10f));
        Assert.Equal(CurrencyManager.Money, moneyMission.CurrentAmount);
        // The save keeps the order of the ids, and only the middle number of each entry has moved
        // from its starting 0.
        Assert.Equal("1:" + nearMissMission.CurrentAmount + ":0;13:" + moneyMission.CurrentAmount + ":0;6:" + winMission.CurrentAmount + ":0", PlayerPrefs.GetString(MissionManager.ActiveMissions_Key));
    }
}
