/*
 * Plays each way a heat can end through the real director and compares pay, score, analytics and
 * screen with one row of expected values. A Situation holds both the set-up and the expected
 * result; the main test builds the heat from it, fixes the counters to known numbers, sends the
 * cars over the line and checks once at the finish and again on the result screen. Two further
 * tests cover the end screen's cohort variant and the podium. Counters and reports are compared
 * with values read just before the finish, since a final has already had a first heat change them.
 */
using SmashHeat.Engine.UI;

namespace SmashHeat.Game.Tests.Race.Director;

/// <summary>How each way a heat can end is paid, scored and shown.</summary>
[Collection("Engine")]
public sealed class HeatRuleTests
{
    /// <summary>
    /// One way a heat ends. <paramref name="Order"/> is who crosses the line: P the player, 1
    /// and 2 the bots. A final is raced after a first heat the player won.
    /// </summary>
    public sealed record Situation(
        string Name,
        int Wins,
        bool Bonus,
        bool Final,
        string Order,
        int Reward,
        int DifficultySteps,
        int WinsAdded,
        string RewardKey,
        bool JustFailed,
        (bool Completed, int Score)? Report,
        string HiddenArrows,
        bool GarageShown,
        bool RoundTwoShown,
        int ResultIndex,
        string ResultText)
    {
        /// <summary>
        /// Gives each theory case its short name instead of the record's generated list of all
        /// values.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The same finishing place means different things by heat. Second place pays SecondReward in
    /// each case, but counts as failed in a final or single heat and not in the first of two. A
    /// null report means that no game_finished event is expected, as when the player goes on to the
    /// final.
    /// </summary>
    public static TheoryData<Situation> Situations => new()
    {
        new("first heat won", 5, false, false, "P1", HeatFixture.FirstReward, 1, 1, "ClaimX3", false, null, "1", false, false, 0, "WinText"),
        new("first heat second", 5, false, false, "1P", HeatFixture.SecondReward, -1, 0, "ClaimX3", false, null, "13", false, false, 1, "SecondPlaceText"),
        new("first heat lost", 5, false, false, "12", HeatFixture.ThirdReward, -1, 0, "SkipLevel", true, (false, 1), "2", true, false, 2, "DefeatText"),
        new("final won", 5, false, true, "P", HeatFixture.WinReward, 1, 1, "ClaimX3", false, (true, 3), "12", true, true, 3, "WinText"),
        new("final not won", 5, false, true, "1", HeatFixture.SecondReward, -1, 0, "SkipLevel", true, (false, 2), "13", true, true, 1, "DefeatText"),
        new("single heat won", 0, false, false, "P1", HeatFixture.WinReward, 1, 1, "ClaimX3", false, (true, 3), "12", true, true, 3, "WinText"),
        new("single heat second", 0, false, false, "1P", HeatFixture.SecondReward, -1, 0, "SkipLevel", true, (false, 2), "13", true, true, 1, "DefeatText"),
        new("single heat third", 0, false, false, "12", HeatFixture.ThirdReward, -1, 0, "SkipLevel", true, (false, 2), "13", true, true, 2, "DefeatText"),
        new("bonus level won", 5, true, false, "P", HeatFixture.WinReward, 1, 1, "ClaimX3", false, (true, 3), "12", true, true, 3, "WinText"),
    };

    [Theory]
    [MemberData(nameof(Situations))]
    public void EachSituationPaysScoresAndShowsItsResult(Situation s)
    {
        // Wins selects the mode: 0 lies below OneRoundCount and gives single heats, 5 gives a
        // first heat and a final.
        using var heat = new HeatFixture(bonus: s.Bonus, winsCount: s.Wins);
        var d = heat.Director;
        if (s.Final)
        {
            heat.StartHeat();
            heat.Cross(heat.Player);
            // Bot(0) must come second here, because the third car stays out of the final and the
            // final rows let bot 1 cross.
            heat.Cross(heat.Bot(0));
            heat.ToResult();
            heat.Continue();
            Assert.True(heat.Runner.RunUntil(() => GameStateManager.State == GameState.GameProcess, 300));
            Assert.Equal(LevelManager.RoundTwoText, d._textRound!.text);
        }
        else
        {
            heat.StartHeat();
        }

        // Set only now, after any first heat, so that its own pay and difficulty step do not mix
        // into the expected numbers.
        d.DifficultyMultCurrent = 1f;
        d.CurrentMoney = 50;
        d.NearMissCount = 2;
        // Baselines for the differences below; for a final they already include what the first
        // heat added.
        var reportsBefore = heat.Analytics("game_finished").Count;
        var winsBefore = d.WinsCount;
        var sessionsBefore = d.SessionsCount;

        foreach (var who in s.Order)
        {
            heat.Cross(who == 'P' ? heat.Player : heat.Bot(who - '1'));
        }

        Assert.Equal(GameState.GameFinished, GameStateManager.State);
        Assert.False(d._continueButton!.activeSelf);
        // The texts are matched by object name, so exactly the one named in the row may be visible
        // and the other two must be hidden.
        foreach (var text in new[] { d._winText!, d._defeatText!, d._secondPlaceText! })
        {
            Assert.Equal(text.name == s.ResultText, text.activeSelf);
        }

        heat.ToResult();

        Assert.True(d.NeedToShowCoins);
        Assert.Equal(s.Reward.ToString(), d._positionMoneyText!.text);
        // The total is the place's reward plus the 50 set above, while the position text shows the
        // reward alone.
        Assert.Equal(s.Reward + 50, d.TotalMoney);
        Assert.Equal((s.Reward + 50).ToString(), d._totalRewardMoneyText!.text);
        Assert.Equal("50", d._nearMissMoneyText!.text);
        Assert.Equal("x2", d._nearMissCountText!.text);
        // The running counters are emptied once they are in the total; otherwise the next heat
        // would pay them again.
        Assert.Equal(0, d.CurrentMoney);
        Assert.Equal(0, d.NearMissCount);
        // One step is 0.1, so a win goes from 1 to 1.1 and anything else to 0.9. Four decimals
        // absorb float rounding.
        Assert.Equal(1f + s.DifficultySteps * 0.1f, d.DifficultyMultCurrent, 4);
        Assert.Equal(winsBefore + s.WinsAdded, d.WinsCount);
        Assert.Equal(winsBefore + s.WinsAdded, heat.Fx.Pref(LevelManager.WinsCount_Key));
        // The mode is worked out again from the new win count, so a win can end the single heats.
        Assert.Equal(d.WinsCount < HeatFixture.OneRoundCount, d._oneRoundMode);
        Assert.Equal(sessionsBefore + 1, heat.Fx.Pref(LevelManager.SessionsCount_Key));
        Assert.Equal(Localization.Get(s.RewardKey), d._rewardText!.text);
        Assert.Equal(Localization.Get(LevelManager.NoThanksTextKey), d._finishText!.text);
        Assert.Equal(s.JustFailed, d.JustFailed);

        var reports = heat.Analytics("game_finished");
        if (s.Report is { } report)
        {
            Assert.Equal(reportsBefore + 1, reports.Count);
            Assert.Equal(report.Completed, reports[^1].GetProperty("levelCompleted").GetBoolean());
            // The new report is the last in the list: score 3 for a completed level, 2 for a
            // failed final or single heat, 1 for a lost first heat.
            Assert.Equal(report.Score, reports[^1].GetProperty("score").GetDouble());
        }
        else
        {
            Assert.Equal(reportsBefore, reports.Count);
        }

        // Each digit in HiddenArrows names an arrow that must be off: "13" leaves only the second
        // one showing.
        Assert.Equal(!s.HiddenArrows.Contains('1'), d._arrowOne!.activeSelf);
        Assert.Equal(!s.HiddenArrows.Contains('2'), d._arrowTwo!.activeSelf);
        Assert.Equal(!s.HiddenArrows.Contains('3'), d._arrowThree!.activeSelf);
        Assert.Equal(s.GarageShown, d._garageButton!.activeSelf);
        Assert.Equal(s.RoundTwoShown, d._roundTwoImage!.activeSelf);

        var celebration = d.CurrentLevel!.AnimatorWrapper!;
        Assert.True(celebration.activeSelf);
        // ResultIndex selects the celebration: 0 to 2 are places one to three, and 3 is a won
        // level.
        Assert.Equal(HeatFixture.Celebrations[s.ResultIndex], HeatFixture.StatePlayed(celebration.GetComponent<Animator>()));

        // The heat display: on the result screen, the heat got through coloured.
        Assert.True(d._roundUI!.activeSelf);
        Assert.Equal(LevelManager.RaceProgressDelayState, HeatFixture.StatePlayed(d._roundUI.GetComponent<Animator>()));
        Assert.Equal(new Vector2(0.5f, 0.5f), d._roundUIrect!.anchorMin);
        Assert.Equal(-300f, d._roundUIrect.anchoredPosition.Y);
        Assert.False(d.RaceCameraFollow!.gameObject.activeSelf);
        // A final, a single heat and a bonus level all decide the level, so they colour the second
        // image; only the first of two heats uses the first.
        var heatImage = s.Final || s.Wins < HeatFixture.OneRoundCount || s.Bonus ? d._secondRoundImage! : d._firstRoundImage!;
        // Second place in a first heat is coloured as won too, because the player got through to
        // the final.
        Assert.Equal(s.ResultText == "DefeatText" ? LevelManager.HeatIndicatorIdle : LevelManager.HeatIndicatorWon, heatImage.color);

        // The result screen's animator brings "No, thanks" in a moment after the money.
        Assert.True(heat.Runner.RunUntil(() => d._continueButton.activeInHierarchy, 600));
    }

    [Theory]
    [InlineData(false, LevelManager.EndGameState)]
    [InlineData(true, LevelManager.EndGameNoDelayState)]
    public void TheEndGameScreenComesWithOrWithoutItsDelayByCohort(bool noDelay, string state)
    {
        // Just the one named cohort skips the delay; "Control" stands for a player outside it.
        using var heat = new HeatFixture(cohort: noDelay ? LevelManager.NoThanksWithoutDelayCohort : "Control");
        heat.StartHeat();
        heat.Cross(heat.Bot(0));
        heat.Cross(heat.Player);

        Assert.Equal(state, HeatFixture.StatePlayed(heat.Director._endGameAnimator));
    }

    [Fact]
    public void ThePodiumShowsTheFinishersInTheirColoursAndNames()
    {
        using var heat = new HeatFixture();
        var d = heat.Director;
        heat.StartHeat();
        // Bot(1) and the player cross, which ends the heat. Bot(0) never crosses and must still be
        // given third place.
        heat.Cross(heat.Bot(1));
        heat.Cross(heat.Player);
        var first = heat.Bot(1);
        heat.ToResult();

        var level = d.CurrentLevel!;
        Assert.Equal(level.FirstPlaceTransform!.position, first.transform.position);
        Assert.Equal(level.SecondPlaceTransform!.position, heat.Player.transform.position);
        Assert.Equal(level.ThirdPlaceTransform!.position, heat.Bot(0).transform.position);
        // The car's speed has to be cleared, or physics would carry it off the podium.
        Assert.Equal(Vector3.Zero, first.GetComponent<Rigidbody>()!.velocity);

        var podium = heat.Podium;
        // Colours follow the finishing order, not the car order: blue is Bot(1), green the player
        // and red Bot(0).
        Assert.Equal(Color.blue, podium.FirstColor);
        Assert.Equal(Color.green, podium.SecondColor);
        Assert.Equal(Color.red, podium.ThirdColor);
        Assert.Equal(Color.blue, podium._firstMan!.GetComponentInChildren<MeshRenderer>()!.materials[0].color);
        Assert.Equal(Finish.FirstState, HeatFixture.StatePlayed(podium._firstMan.GetComponent<Animator>()));
        Assert.Equal(Finish.SecondState, HeatFixture.StatePlayed(podium._secondMan!.GetComponent<Animator>()));
        Assert.Equal(Finish.ThirdState, HeatFixture.StatePlayed(podium._thirdMan!.GetComponent<Animator>()));
        Assert.NotNull(podium._currentAnvil);
        Assert.Equal(podium._firstAnvil!.position, podium._currentAnvil!.transform.position);

        Assert.Equal(heat.SmashOf(first).NicknameText!.text, d._firstPositionText!.text);
        // The player's name comes from the nickname box, while the bots' names are read from their
        // cars.
        Assert.Equal(UINickBox.Nick, d._secondPositionText!.text);
        Assert.Equal(heat.SmashOf(heat.Bot(0)).NicknameText!.text, d._thirdPositionText!.text);
        // Guards the name checks above: if both bots had the same name, a swapped order would go
        // unnoticed.
        Assert.NotEqual(d._firstPositionText.text, d._thirdPositionText.text);
    }
}
