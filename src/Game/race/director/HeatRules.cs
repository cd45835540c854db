/// <summary>Which of the level's place rewards a heat pays.</summary>
public enum HeatPrize
{
    FirstPlace,
    SecondPlace,
    ThirdPlace,
    Win,
}

/// <summary>Arrows of the heat display the result screen hides.</summary>
[Flags]
public enum HeatArrows
{
    None = 0,
    One = 1,
    Two = 2,
    Three = 4,

    /// <summary>Arrow two only while levels are single heats (after the win is counted).</summary>
    TwoInSingleHeats = 8,
}

/// <summary>What one way of ending a heat means for the money, the difficulty, the wins, the texts and the report.</summary>
public readonly record struct HeatOutcome(
    HeatPrize Prize,
    bool Won,
    bool Failed,
    bool Reported,
    bool ReportCompleted,
    int ReportScore,
    HeatArrows HiddenArrows,
    bool ShowGarage,
    bool ShowRoundTwo,
    int ResultIndex)
{
    /// <summary>The claim control's text key: a lost heat's video skips the level, a good one multiplies.</summary>
    public string RewardTextKey => Failed ? LevelManager.SkipLevelTextKey : LevelManager.ClaimX3TextKey;

    /// <summary>Whether one arrow is hidden, given whether levels are single heats once this heat is counted.</summary>
    public bool Hides(HeatArrows arrow, bool singleHeats) =>
        (HiddenArrows & arrow) != 0 || (arrow == HeatArrows.Two && singleHeats && (HiddenArrows & HeatArrows.TwoInSingleHeats) != 0);
}

/// <summary>
/// The heat rules as one table: from how a heat ended to its reward, difficulty step, win,
/// result texts and SDK report. Pure, so each row can be checked without a scene.
/// </summary>
public static class HeatRules
{
    public static HeatOutcome For(LevelManager.HeatResult result, bool playerThird) => result switch
    {
        LevelManager.HeatResult.FirstHeatWon => new(HeatPrize.FirstPlace, Won: true, Failed: false, Reported: false, ReportCompleted: false, ReportScore: 0,
            HeatArrows.One | HeatArrows.TwoInSingleHeats, ShowGarage: false, ShowRoundTwo: false, ResultIndex: 0),
        LevelManager.HeatResult.FirstHeatSecond => new(HeatPrize.SecondPlace, Won: false, Failed: false, Reported: false, ReportCompleted: false, ReportScore: 0,
            HeatArrows.One | HeatArrows.Three, ShowGarage: false, ShowRoundTwo: false, ResultIndex: 1),
        LevelManager.HeatResult.FirstHeatLost => new(HeatPrize.ThirdPlace, Won: false, Failed: true, Reported: true, ReportCompleted: false, ReportScore: 1,
            HeatArrows.Two, ShowGarage: true, ShowRoundTwo: false, ResultIndex: 2),
        LevelManager.HeatResult.FinalWon => new(HeatPrize.Win, Won: true, Failed: false, Reported: true, ReportCompleted: true, ReportScore: 3,
            HeatArrows.One | HeatArrows.Two, ShowGarage: true, ShowRoundTwo: true, ResultIndex: 3),
        _ => new(playerThird ? HeatPrize.ThirdPlace : HeatPrize.SecondPlace, Won: false, Failed: true, Reported: true, ReportCompleted: false, ReportScore: 2,
            HeatArrows.One | HeatArrows.Three, ShowGarage: true, ShowRoundTwo: true, ResultIndex: playerThird ? 2 : 1),
    };
}
