/*
 * Checks HeatTransition.After, which turns the state at the end of a heat into the set-up of the
 * next one. The theory compares whole transitions, and the last test covers a skipped first heat
 * in single-heat mode.
 */
namespace SmashHeat.Game.Tests.Race.Director;

/// <summary>The heat state machine without a scene: every way out of a heat and where it leads.</summary>
public sealed class HeatTransitionTests
{
    /// <summary>
    /// The inputs are first round, victory, defeat, retry left and single heat. After a first heat
    /// only defeat blocks the final, so second place, with neither victory nor defeat, passes like
    /// a win. The fourth expected value is true just in the three rows that bring new bots to the
    /// same level.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, bool, bool, HeatTransition> Paths => new()
    {
        { "first heat won: the final, counted down", true, true, false, false, false, new(false, true, RoundTitle.RoundTwo, false, true, ThirdCarFate.Wrecked) },
        { "first heat second: the final too", true, false, false, false, false, new(false, true, RoundTitle.RoundTwo, false, true, ThirdCarFate.Wrecked) },
        { "first heat lost: again with new bots", true, false, true, false, false, new(true, false, RoundTitle.Unchanged, true, false, ThirdCarFate.Stays) },
        { "final won: the next level's first heat", false, true, false, true, false, new(true, true, RoundTitle.Ready, false, false, ThirdCarFate.Hidden) },
        { "final lost with a retry: second chance", false, false, true, true, false, new(false, false, RoundTitle.SecondChance, false, false, ThirdCarFate.Hidden) },
        { "final lost again: first heat with new bots", false, false, true, false, false, new(true, false, RoundTitle.Ready, true, false, ThirdCarFate.Stays) },
        { "single heat won: next level", false, true, false, false, true, new(true, false, RoundTitle.Ready, false, false, ThirdCarFate.Stays) },
        { "single heat lost: again with new bots", false, false, true, false, true, new(true, false, RoundTitle.Ready, true, false, ThirdCarFate.Stays) },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void EachHeatLeadsWhereItShould(string path, bool firstRound, bool victory, bool defeat, bool retryEnabled, bool singleHeat, HeatTransition expected)
    {
        // Compares by value and passes the path as the message, so a failure names the row.
        Assert.True(expected == HeatTransition.After(firstRound, victory, defeat, retryEnabled, singleHeat), path);
    }

    [Fact]
    public void AFirstHeatOfASingleHeatLevelGivesNoRetry()
    {
        // A skipped lost first heat counts as won: the final follows, without a second chance in single heats.
        var next = HeatTransition.After(firstRound: true, victory: true, defeat: false, retryEnabled: false, singleHeat: true);

        // The final follows even in single-heat mode, because firstRound with no defeat takes
        // precedence; single heat only removes the retry.
        Assert.False(next.FirstRound);
        Assert.False(next.RetryEnabled);
        Assert.True(next.Countdown);
    }
}
