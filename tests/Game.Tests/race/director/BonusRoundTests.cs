namespace SmashHeat.Game.Tests.Race.Director;

/// <summary>A bonus level raced to its end and continued through the heat controller's next-round steps.</summary>
[Collection("Engine")]
public sealed class BonusRoundTests : IDisposable
{
    private readonly DirectorFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    [Theory]
    [InlineData(true, "Level7", 3)]
    [InlineData(false, "Level7", 2)]
    public void AfterABonusLevelTheCounterStartsAgain(bool won, string nextLevel, int bonusIndex)
    {
        _fx.AddLevels(ordinary: 11, bonus: 3);
        _fx.Store(
            (LevelManager.TutorialLevelPassed_Key, 1),
            (LevelManager.LevelIndex_Key, 7),
            (LevelManager.LevelIndexUI_Key, 6),
            (LevelManager.BonusLevelIndex_Key, 2),
            (LevelManager.BonusLevelCounter_Key, 5));
        var director = _fx.CreateRaceDirector(d =>
        {
            d._endgameDelay = 0.5f;
            d._nextRoundTimerValue = 0.5f;
        });
        director.ReplacePlayerCar(DirectorFixture.CarTemplate("Player", Color.green, bot: false));
        Assert.Equal("BonusLevel2", director.LevelName);
        _fx.Runner.Step();
        director.SetCountdown();
        _fx.Runner.RunSeconds(3.2f);
        Assert.Equal(GameState.GameProcess, GameStateManager.State);

        director.CarFinish(director._playerCar!);
        Assert.Equal(GameState.GameFinished, GameStateManager.State);
        if (!won)
        {
            director._playerVictory = false;
            director._playerDefeat = true;
        }

        // The result screen comes with the end-game timer; continue pays and shows the coins,
        // and their timer prepares what comes next.
        _fx.Runner.RunSeconds(2.5f);
        Assert.True(director.NeedToShowCoins);
        director.NextRound();
        Assert.Equal(0, _fx.Pref(LevelManager.BonusLevelCounter_Key));
        Assert.Equal("BonusLevel2", director.LevelName);
        _fx.Runner.RunSeconds(1f);

        Assert.Equal(nextLevel, director.LevelName);
        Assert.False(director.IsBonusLevel());
        Assert.Equal(0, director._bonusLevelCounter);
        Assert.Equal(bonusIndex, director._bonusLevelIndex);
        Assert.Equal(won ? 3 : 2, _fx.Pref(LevelManager.BonusLevelIndex_Key));
        Assert.Equal(GameState.MainMenu, GameStateManager.State);
    }
}
