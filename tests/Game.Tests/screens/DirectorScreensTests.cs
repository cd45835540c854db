/*
 * Drives the race director directly and reads back which of its screen objects are active and what
 * their texts and colours hold. Race prepares levels and stored progress, creates the director
 * with a player car and runs one step. Each test then calls the director's methods in the order a
 * player would trigger them. DirectorFixture owns the shared engine state and is disposed after
 * each test.
 */
using SmashHeat.Game.Tests.Race.Director;

namespace SmashHeat.Game.Tests.Screens;

/// <summary>
/// The screens follow the race director's events: the tutorial bubbles its tutorial controls,
/// the menu, heat display, result and countdowns a quit to the menu, the head-up display the
/// coins collected in a bonus level.
/// </summary>
[Collection("Engine")]
public sealed class DirectorScreensTests : IDisposable
{
    private readonly DirectorFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Levels and stored values are in place before the director is created. A bonus counter of 5
    /// brings up the bonus level, while 0 gives an ordinary one.
    /// </summary>
    private LevelManager Race(bool bonus = false)
    {
        _fx.AddLevels(ordinary: 11, bonus: 1);
        _fx.Store(
            (LevelManager.TutorialLevelPassed_Key, 1),
            (LevelManager.BonusLevelIndex_Key, 1),
            (LevelManager.BonusLevelCounter_Key, bonus ? 5 : 0));
        var director = _fx.CreateRaceDirector();
        director.ReplacePlayerCar(DirectorFixture.CarTemplate("Player", Color.green, bot: false));
        _fx.Runner.Step();
        return director;
    }

    /// <summary>
    /// The flags come in the order wrapper, menu, garage, shop, so { true, false, true, false }
    /// means the garage bubble is open inside its wrapper.
    /// </summary>
    private static bool[] MenuBubbles(LevelManager d) =>
        new[] { d._tutorialWrapper!.activeSelf, d._tutorialMenu!.activeSelf, d._tutorialGarage!.activeSelf, d._tutorialShop!.activeSelf };

    private static bool[] BuyCarBubbles(LevelManager d) =>
        new[] { d._tutorialBuyCarWrapper!.activeSelf, d._tutorialMenuBuyCar!.activeSelf, d._tutorialGarageBuyCar!.activeSelf };

    [Fact]
    public void TheMenuHintLeadsIntoTheGarageAndClosesWithEveryBubble()
    {
        var d = Race();

        d.CheckMenuTutorial(wasFirstHeat: false, playerLost: false);
        Assert.Equal(new[] { true, true, false, false }, MenuBubbles(d));

        d.DisableTutor();
        Assert.Equal(new[] { true, false, true, false }, MenuBubbles(d));

        // The shop bubble is switched on by hand, so closing has to clear it along with the garage
        // bubble and the wrapper.
        d._tutorialShop!.SetActive(true);
        d.ExitTutor();
        Assert.Equal(new[] { false, false, false, false }, MenuBubbles(d));
    }

    [Fact]
    public void TheBuyCarHintMovesToTheGarageAndCloses()
    {
        var d = Race();

        Assert.False(d._tutorialMenuBuyCar!.activeInHierarchy);
        d.CheckTutorialOverlays();
        Assert.Equal(new[] { true, true, false }, BuyCarBubbles(d));
        // The object's own flag can be true under a hidden parent, so this check also covers the
        // parents.
        Assert.True(d._tutorialMenuBuyCar.activeInHierarchy, "the buy-a-car bubble shows with its wrapper");

        d.DisableTutorBuyCar();
        Assert.Equal(new[] { true, false, true }, BuyCarBubbles(d));

        d.ExitTutorBuyCar();
        Assert.Equal(new[] { false, false, false }, BuyCarBubbles(d));
    }

    [Fact]
    public void QuittingACountdownBringsTheMenuBackAndHidesTheCountdown()
    {
        var d = Race();
        d.SetCountdown();
        Assert.True(d._countDownMenu!.activeSelf);
        Assert.False(d._mainUI!.activeSelf);

        d.QuitToMenu();

        Assert.False(d._countDownMenu.activeSelf);
        // The bonus countdown must be hidden too, whichever countdown was running.
        Assert.False(d._bonusCountdown!.activeSelf);
        Assert.True(d._mainUI.activeSelf);
        Assert.True(d._roundUI!.activeSelf);
        Assert.True(d._garageButton!.activeSelf);
        Assert.Equal(Localization.Get(LevelManager.ReadyTextKey), d._textRound!.text);
        Assert.Equal(LevelManager.HeatIndicatorIdle, d._firstRoundImage!.color);
    }

    [Fact]
    public void TheBonusCountdownAndCoinCounterFollowTheCollectedCoins()
    {
        var d = Race(bonus: true);
        // A leftover value proves that the countdown itself resets the counter to 0.
        d._inGameCoinText!.text = "99";

        d.SetCountdown();
        Assert.True(d._bonusCountdown!.activeSelf);
        Assert.False(d._countDownMenu!.activeSelf);
        Assert.Equal("0", d._inGameCoinText.text);

        // The fraction is cut off, not rounded: 15.7 shows as 15, where rounding would give 16.
        d.BonusMoney = 15.7f;
        Assert.Equal("15", d._inGameCoinText.text);
    }
}
