/*
 * Plays one bonus level from saved progress to payout and checks what the interface shows at each
 * stage. The fixture loads the saved values and runs the scene, a scripted driver holds or
 * releases the trigger axis each frame, and the static game state tells when the race starts and
 * finishes. The stages depend on each other, so their order matters.
 */
using SmashHeat.Engine.UI;

namespace SmashHeat.Game.Tests.EndToEnd;

/// <summary>A bonus level in the game scene: its coin bar, its countdown, the coin counter instead of the place, and its result.</summary>
[Collection("Engine")]
public sealed class BonusLevelTests
{
    [Fact]
    public void A_bonus_level_shows_its_coins_instead_of_places_and_ends_with_the_coins_collected()
    {
        using var fx = new GameFixture(
            (LevelManager.TutorialLevelPassed_Key, 1),
            (LevelManager.LevelIndex_Key, 6),
            (LevelManager.LevelIndexUI_Key, 5),
            (LevelManager.BonusLevelIndex_Key, 1),
            (LevelManager.BonusLevelCounter_Key, 5),
            (LevelManager.WinsCount_Key, 10));
        var d = fx.Director;
        Assert.True(fx.Runner.RunUntil(() => d.PlayerCar is not null, 300));
        Assert.True(d.IsBonusLevel());
        Assert.True(UiAutomation.IsShown(d._bonusBar!, out var why), why);
        Assert.False(d._progressBar!.activeSelf);

        d._boostButton!.GetComponent<ImageButton>()!.StartGameLogic(false);
        Assert.True(UiAutomation.IsShown(d._bonusCountdown!, out why), why);
        Assert.False(d._countDownMenu!.activeSelf);
        Assert.True(fx.Runner.RunUntil(() => GameStateManager.State == GameState.GameProcess, 600));
        Assert.True(UiAutomation.IsShown(d._inGameCoinText!.gameObject, out why), why);
        Assert.False(d._placeText!.gameObject.activeInHierarchy);
        Assert.Equal("0", d._inGameCoinText.text);

        var driver = new ScriptedDriver();
        // The condition also steers: each time it is checked it sets the axis from the driver's
        // decision, then tests for the finish. The limit is 10,800 frames.
        Assert.True(fx.Runner.RunUntil(() =>
        {
            Input.SetAxis(RaceSimulation.TriggerAxis, driver.Hold(d) ? 1f : 0f);
            return GameStateManager.State == GameState.GameFinished;
        }, 60 * 180));
        // Lets go of the trigger, which would otherwise keep its last value through the result
        // screen.
        Input.SetAxis(RaceSimulation.TriggerAxis, 0f);
        Assert.True(fx.Runner.RunUntil(() => d.NeedToShowCoins, 600), "the result follows");
        fx.Runner.Step(30);

        var bonusTotal = fx.Parts.Result.transform.Find("Details/BonusTotal")!.gameObject;
        Assert.True(UiAutomation.IsShown(bonusTotal, out why), why);
        Assert.False(fx.Parts.Result.transform.Find("Details/Money")!.gameObject.activeInHierarchy);
        Assert.False(d._bonusBar!.activeSelf);

        // The card shows what the continue credits: the coins and the heat's own money.
        var credited = d.TotalMoney + (int)d.BonusMoney;
        Assert.True(d.BonusMoney > 0f && d.TotalMoney > 0);
        Assert.Equal(credited.ToString(), d._totalRewardMoneyTextBonus!.text);
        var before = Tarvex.Manager.Currency.CurrencyManager.Money;
        fx.Runner.Step(120);
        d.ProcessAds();
        // Waiting ends at the first change of the balance, so the full sum must arrive at once and
        // not in parts.
        Assert.True(fx.Runner.RunUntil(() => Tarvex.Manager.Currency.CurrencyManager.Money != before, 300), "the continue pays");
        Assert.Equal(before + credited, Tarvex.Manager.Currency.CurrencyManager.Money);
    }
}
