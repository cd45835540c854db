/*
 * Checks HeatRules.For directly, with no scene, fixture or shared state. One theory compares the
 * outcome of each result with a row of expected values, the other checks which arrows that outcome
 * hides with and without single heats.
 */
namespace SmashHeat.Game.Tests.Race.Director;

/// <summary>The heat rules as a table, without a scene: every way a heat ends and what it pays, counts and reports.</summary>
public sealed class HeatRulesTableTests
{
    /// <summary>
    /// FinalNotWon has two rows because playerThird changes its prize and index: SecondPlace with
    /// 1, or ThirdPlace with 2. A null score means that the result is not reported.
    /// </summary>
    public static TheoryData<LevelManager.HeatResult, bool, HeatPrize, bool, bool, int?, string, bool, bool, int> Rows => new()
    {
        { LevelManager.HeatResult.FirstHeatWon, false, HeatPrize.FirstPlace, true, false, null, "ClaimX3", false, false, 0 },
        { LevelManager.HeatResult.FirstHeatSecond, false, HeatPrize.SecondPlace, false, false, null, "ClaimX3", false, false, 1 },
        { LevelManager.HeatResult.FirstHeatLost, true, HeatPrize.ThirdPlace, false, true, 1, "SkipLevel", true, false, 2 },
        { LevelManager.HeatResult.FinalWon, false, HeatPrize.Win, true, false, 3, "ClaimX3", true, true, 3 },
        { LevelManager.HeatResult.FinalNotWon, false, HeatPrize.SecondPlace, false, true, 2, "SkipLevel", true, true, 1 },
        { LevelManager.HeatResult.FinalNotWon, true, HeatPrize.ThirdPlace, false, true, 2, "SkipLevel", true, true, 2 },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void EachResultHasItsRow(
        LevelManager.HeatResult result, bool playerThird, HeatPrize prize, bool won, bool failed, int? reportScore,
        string rewardKey, bool garage, bool roundTwo, int index)
    {
        var outcome = HeatRules.For(result, playerThird);

        Assert.Equal(prize, outcome.Prize);
        Assert.Equal(won, outcome.Won);
        Assert.Equal(failed, outcome.Failed);
        // Without a report the score and completion carry no meaning, so they are compared only
        // when the row gives a score.
        Assert.Equal(reportScore is not null, outcome.Reported);
        if (reportScore is not null)
        {
            // Only a won final reports a completed level.
            Assert.Equal(result == LevelManager.HeatResult.FinalWon, outcome.ReportCompleted);
            Assert.Equal(reportScore.Value, outcome.ReportScore);
        }

        Assert.Equal(rewardKey, outcome.RewardTextKey);
        Assert.Equal(garage, outcome.ShowGarage);
        Assert.Equal(roundTwo, outcome.ShowRoundTwo);
        Assert.Equal(index, outcome.ResultIndex);
    }

    /// <summary>
    /// The mode matters for FirstHeatWon, which hides "1" with a final to come and "12" in single
    /// heats. FirstHeatLost hides only "2" even when singleHeats is true.
    /// </summary>
    [Theory]
    [InlineData(LevelManager.HeatResult.FirstHeatWon, false, "1")]
    [InlineData(LevelManager.HeatResult.FirstHeatWon, true, "12")]
    [InlineData(LevelManager.HeatResult.FirstHeatSecond, true, "13")]
    [InlineData(LevelManager.HeatResult.FirstHeatLost, true, "2")]
    [InlineData(LevelManager.HeatResult.FinalWon, false, "12")]
    [InlineData(LevelManager.HeatResult.FinalNotWon, false, "13")]
    public void ArrowTwoHidesAfterAFirstHeatWonOnlyInSingleHeats(LevelManager.HeatResult result, bool singleHeats, string hidden)
    {
        var outcome = HeatRules.For(result, playerThird: false);
        // The digits are added in rising order, so the string equals the row only if exactly those
        // arrows are hidden; one too many fails as well as one too few.
        var shown = "";
        if (outcome.Hides(HeatArrows.One, singleHeats))
        {
            shown += "1";
        }

        if (outcome.Hides(HeatArrows.Two, singleHeats))
        {
            shown += "2";
        }

        if (outcome.Hides(HeatArrows.Three, singleHeats))
        {
            shown += "3";
        }

        Assert.Equal(hidden, shown);
    }
}
