/*
 * Plays the whole game scene without a window: from the menu through the countdown and the race to
 * the result screen and back to the menu. The tests press controls through Click, step frames
 * through the fixture's runner and read the outcome from the director's fields, the game state and
 * the stored preferences. The player's car appears only after some frames, so each test waits for
 * it before anything else. RaceHeat relies on the start button having been pressed, because it
 * begins by waiting for the countdown to end.
 */
using SmashHeat.Engine.UI;
using Tarvex.Manager.Currency;

namespace SmashHeat.Game.Tests.EndToEnd;

/// <summary>The real game scene, started as a new player starts it, raced headless by the scripted player.</summary>
[Collection("Engine")]
public sealed class GameSceneTests : IDisposable
{
    /// <summary>
    /// Length of one frame in seconds, used to turn the time limits below into frame counts.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// xUnit creates the test class anew for each test case, so each one gets its own scene and
    /// data directory, and Dispose clears them away.
    /// </summary>
    private readonly GameFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Time is counted in frames, not by the clock: 5 seconds are about 300 steps, however long
    /// they take to run.
    /// </summary>
    private bool RunUntil(Func<bool> done, float seconds) => _fx.Runner.RunUntil(done, (int)(seconds / Frame));

    /// <summary>
    /// Plays a one-line script and steps three frames so that it can act before its outcome is
    /// checked. Tests that look at timers afterwards must allow for those frames.
    /// </summary>
    private void Click(string path)
    {
        UiScriptPlayer.Play("click " + path, "test");
        _fx.Runner.Step(3);
        // No current script player counts as success; only one that reports a failure fails the
        // test.
        Assert.False(UiScriptPlayer.current?.failed ?? false, UiScriptPlayer.current?.error);
    }

    /// <summary>Drives with the scripted player until the heat is decided.</summary>
    private void RaceHeat()
    {
        // A new driver for each heat, so nothing it keeps is carried over from the last race.
        var driver = new ScriptedDriver();
        Assert.True(RunUntil(() => GameStateManager.State == GameState.GameProcess, 10f), "the countdown ends");
        // The condition also steers: whenever it is evaluated it sets the trigger from the
        // driver's decision, then looks whether the heat is over.
        var decided = RunUntil(() =>
        {
            Input.SetAxis(RaceSimulation.TriggerAxis, driver.Hold(_fx.Director) ? 1f : 0f);
            return GameStateManager.State == GameState.GameFinished;
        }, 180f);
        // The trigger is released before the assertion, so the throttle is not still held on the
        // result screen.
        Input.SetAxis(RaceSimulation.TriggerAxis, 0f);
        Assert.True(decided, "the heat ends within three minutes");
    }

    [Fact]
    public void A_new_player_starts_in_the_menu_with_the_tutorial_level_and_every_screen_wired()
    {
        // The checks below read the car and the level, which are there only once the garage has
        // handed the car over.
        Assert.True(RunUntil(() => _fx.Director.PlayerCar is not null, 5f), "the garage hands over the player's car");
        var d = _fx.Director;
        Assert.Equal(GameState.MainMenu, GameStateManager.State);
        Assert.Equal("Tutor", d.LevelName);
        Assert.Equal(2, d.BotRespawnDataList.Count);
        Assert.Same(d.PlayerCar!.transform, d.RaceCameraFollow!.FollowTransform);

        // The car the garage hands over faces the way the race runs.
        Assert.True(Vector3.Dot(d.PlayerCar.transform.forward, -Vector3.UnitZ) > 0.99f);

        Assert.True(UiAutomation.IsShown(d._mainUI!, out var why), why);
        Assert.True(UiAutomation.IsShown(d._roundUI!, out why), why);
        Assert.False(d._countDownMenu!.activeInHierarchy);
        Assert.False(_fx.Parts.Result.gameObject.activeInHierarchy);
        Assert.Equal("0", d._levelText!.text);
        Assert.Equal("1", d._nextLevelText!.text);
        Assert.Equal(LevelManager.HeatIndicatorIdle, d._firstRoundImage!.color);

        // The animators the director plays have every state it names.
        Assert.True(d._nearMissAnimator!.HasState(0, LevelManager.NearMissState));
        Assert.True(d._perfectAnimator!.HasState(0, LevelManager.PerfectState));
        Assert.True(d._perfectAnimator.HasState(0, LevelManager.PerfectDefaultState));
        Assert.True(d._crashAnimator!.HasState(0, LevelManager.CrashedState));
        Assert.True(d._cameraAnimator!.HasState(0, LevelManager.PressStartState));
        // The throttle is shown on layer 1, so there must be at least two layers.
        Assert.True(d._pedalAnimator!.layerCount >= 2);
        foreach (var state in new[] { LevelManager.EndGameState, LevelManager.EndGameNoDelayState, LevelManager.EndGameBonusState, LevelManager.EndGameBonusNoDelayState })
        {
            Assert.True(d._endGameAnimator!.HasState(0, state), state);
        }
    }

    [Fact]
    public void The_start_control_counts_down_and_the_hud_follows_the_race()
    {
        Assert.True(RunUntil(() => _fx.Director.PlayerCar is not null, 5f));
        var d = _fx.Director;
        Click("GameUI/MainUI/StartButton");
        // Checked straight after the click, while the countdown is still running; the menu must
        // already have given way to it.
        Assert.True(d.CountdownTimer > 0f);
        Assert.True(UiAutomation.IsShown(d._countDownMenu!, out var why), why);
        Assert.False(d._mainUI!.activeInHierarchy);

        Assert.True(RunUntil(() => GameStateManager.State == GameState.GameProcess, 10f));
        Assert.False(d._countDownMenu!.activeInHierarchy);
        Assert.True(UiAutomation.IsShown(d._placeText!.gameObject, out why), why);
        Assert.True(UiAutomation.IsShown(d._speedText!.gameObject, out why), why);

        Input.SetAxis(RaceSimulation.TriggerAxis, 1f);
        // Three seconds of full throttle give the speed, the marker and the place something to
        // show.
        _fx.Runner.RunSeconds(3f);
        Input.SetAxis(RaceSimulation.TriggerAxis, 0f);
        Assert.True(int.Parse(d._speedText.text) > 30, "the speedometer reads " + d._speedText.text);
        Assert.True(d._playerHelmImage!.rectTransform.anchoredPosition.X > 0f, "the player's marker moved along the bar");
        Assert.Contains(d._placeText.text, new[] { "1st", "2nd", "3rd" });
        // No frame has been stepped since the trigger was released, so the layer still has the
        // weight it had while held.
        Assert.True(d._pedalAnimator!.GetLayerWeight(1) > 0.9f, "the pedal shows the throttle while held");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_countdown_opens_on_the_car_with_both_bots_on_the_grid_in_the_picture(int width, int height)
    {
        // The size is set after the fixture has built the scene but before a frame is stepped, so
        // all the frames of this test run at it.
        Screen.SetSize(width, height);
        Assert.True(RunUntil(() => _fx.Director.PlayerCar is not null, 5f));
        var d = _fx.Director;
        Click("GameUI/MainUI/StartButton");

        // The click itself takes three frames: the countdown has just begun.
        Assert.True(d.CountdownTimer > d._countDownDelay - 0.1f);
        var camera = Camera.main!;
        var cars = new List<GameObject> { d.PlayerCar! };
        cars.AddRange(d.BotRespawnDataList.Select(b => b.BotObject));
        foreach (var car in cars)
        {
            Assert.True(car.activeInHierarchy, car.name + " is on the grid");
            // In viewport coordinates X and Y run from 0 to 1 across the picture and Z is the
            // depth in front of the camera. Z must be checked too, because a point behind the
            // camera can also project into that range. The car's position is tested, not its whole
            // outline.
            var at = camera.WorldToViewportPoint(car.transform.position);
            Assert.True(at.Z > 0f && at.X is > 0f and < 1f && at.Y is > 0f and < 1f, $"{car.name} is in the picture at {at}");
        }

        var player = camera.WorldToViewportPoint(d.PlayerCar!.transform.position);
        // The middle fifth of the picture: between pixels 216 and 324 in a window 540 wide.
        Assert.InRange(player.X, 0.4f, 0.6f);
        // For unit vectors, a dot product above 0.8 means the two directions are less than about
        // 37 degrees apart.
        Assert.True(Vector3.Dot(camera.transform.forward, d.PlayerCar.transform.forward) > 0.8f, "the camera looks down the track behind the car");
    }

    [Fact]
    public void A_tutorial_heat_raced_by_the_scripted_player_ends_pays_and_passes_the_tutorial()
    {
        Assert.True(RunUntil(() => _fx.Director.PlayerCar is not null, 5f));
        var d = _fx.Director;
        var moneyKey = CurrencyManager.Instance.Elements[CurrencyManager.MoneyIndex].PrefKey;
        // The balance has to start at zero, since the sums below compare it with the rewards
        // alone.
        Assert.Equal(0, PlayerPrefs.GetInt(moneyKey, 0));
        var paid = 0;

        // A lost tutorial is raced again with new bots; the scripted player wins it within a few tries.
        for (var attempt = 0; attempt < 4 && !PlayerPrefs.HasKey(LevelManager.TutorialLevelPassed_Key); attempt++)
        {
            Assert.Equal("Tutor", d.LevelName);
            Click("GameUI/MainUI/StartButton");
            RaceHeat();
            Assert.True(RunUntil(() => UiAutomation.IsShown(d._continueButton!), 10f), "the result screen offers to continue");
            // Taken before Continue is pressed, to be compared with the balance after the payout.
            var total = d.TotalMoney;
            Assert.True(total > 0, "a heat always pays something");
            Assert.Equal(total.ToString(), d._totalRewardMoneyText!.text);

            // In the cohort that shows an interstitial at the finish line, it covers the result until it
            // ends; the card pops in for a quarter of a second, a press then would slip off it.
            Assert.True(RunUntil(() => !Saffrix.IsShowingAd, 15f), "the finish-line interstitial ends");
            // About 24 frames, longer than the 15 or so that the card's quarter of a second takes.
            _fx.Runner.Step((int)(0.4f / Frame));
            Click("GameUI/ResultScreen/Details/Continue");
            Assert.True(RunUntil(() => d._coinsWrapper!.activeInHierarchy, 10f), "the coins are shown once the interstitial closed");
            // Lost attempts pay as well, so the sum runs over all of them: rewards of 120 and 200
            // must leave 320 both in the manager and in the stored preference.
            paid += total;
            Assert.Equal(paid, CurrencyManager.Money);
            Assert.Equal(paid, PlayerPrefs.GetInt(moneyKey, 0));

            // The next attempt presses the start button, so the loop must not go round before the
            // menu is back.
            Assert.True(RunUntil(() => GameStateManager.State == GameState.MainMenu, 10f), "the coin display leads to the next heat");
            Assert.False(d._coinsWrapper!.activeInHierarchy);
        }

        // The loop also ends after four lost attempts; the key is then missing, reads as 0 and
        // fails here.
        Assert.Equal(1, PlayerPrefs.GetInt(LevelManager.TutorialLevelPassed_Key, 0));
        Assert.Equal(1, PlayerPrefs.GetInt(LevelManager.LevelIndex_Key, 0));
        Assert.Equal("Level1", d.LevelName);
        Assert.Equal("1", d._levelText!.text);
        Assert.True(UiAutomation.IsShown(d._mainUI!, out var why), why);

        // The car files were written in the data directory.
        var chosen = Path.Combine(_fx.Directory, GarageMenu.ChosenCarName + ".json");
        Assert.True(File.Exists(chosen), chosen);
    }
}
