namespace SmashHeat.Game.Tests.EndToEnd;

/// <summary>
/// The same seed in two fresh data directories gives the same game, even when one run makes
/// more once-a-frame draws than the other (a window's frame rate varies; each countdown frame
/// draws for the bots' grid entry).
/// </summary>
[Collection("Engine")]
public sealed class SeedTests
{
    private const float Frame = 1f / 60f;

    /// <summary>What a seed must fix: cohorts, then for two sessions the bots' models and names.</summary>
    private static List<string> Play(int seed, int extraDrawsPerFrame)
    {
        var seen = new List<string>();
        using var fx = new GameFixture(seed);
        void Step(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                for (var k = 0; k < extraDrawsPerFrame; k++)
                {
                    _ = Random.value;
                }

                fx.Runner.Step();
            }
        }

        for (var i = 0; i < 300 && fx.Director.PlayerCar is null; i++)
        {
            Step(1);
        }

        Step(30);
        seen.Add("cohort " + CohortManager.Cohort);
        seen.Add("publisher cohort " + Saffrix.GetPlayerCohort());
        for (var session = 0; session < 2; session++)
        {
            // Bots get their names when they roll onto the grid during the countdown.
            fx.Director.SetCountdown();
            for (var i = 0; i < 600 && GameStateManager.State != GameState.GameProcess; i++)
            {
                Step(1);
            }

            foreach (var bot in fx.Director.BotRespawnDataList)
            {
                var smash = bot.BotObject.GetComponent<Smash>()!;
                seen.Add($"bot {bot.BotObject.GetComponent<CarConfig>()!.Name} \"{smash.NicknameText?.text}\"");
            }

            GameStateManager.ToMainMenu();
            fx.Director.StartNewSession();
            Step(30);
        }

        return seen;
    }

    [Fact]
    public void The_same_seed_deals_the_same_cohorts_bots_and_names_whatever_the_frame_rate()
    {
        var first = Play(5, extraDrawsPerFrame: 0);
        var second = Play(5, extraDrawsPerFrame: 3);

        Assert.Equal(first, second);
        Assert.Equal(6, first.Count);
        Assert.DoesNotContain(first, line => line.EndsWith("\"\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Another_seed_deals_other_bots_or_names()
    {
        Assert.NotEqual(Play(5, 0), Play(6, 0));
    }
}
