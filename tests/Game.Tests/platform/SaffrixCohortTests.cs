namespace SmashHeat.Game.Tests.Platform;

[Collection("Engine")]
public sealed class SaffrixCohortTests : IDisposable
{
    private readonly PlatformFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_cohort_is_drawn_once_and_kept_across_launches()
    {
        var first = Saffrix.GetPlayerCohort();
        Assert.Equal(first, Saffrix.GetPlayerCohort());
        Assert.Equal(first, PlayerPrefs.GetString(Saffrix.AssignedCohort_Key));

        for (var launch = 0; launch < 5; launch++)
        {
            _f.Restart();
            Random.InitState(1000 + launch);
            Assert.Equal(first, Saffrix.GetPlayerCohort());
        }

        Assert.Equal(1, _f.Logs.Entries.Count(e => e.Message.StartsWith("Saffrix: cohort drawn: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_forced_cohort_wins_from_the_next_launch_until_it_is_removed()
    {
        var drawn = Saffrix.GetPlayerCohort();
        PlayerPrefs.SetString(Saffrix.ForcedCohort_Key, "BotsFollowTwo");
        Assert.Equal(drawn, Saffrix.GetPlayerCohort());

        _f.Restart();
        Assert.Equal("BotsFollowTwo", Saffrix.GetPlayerCohort());

        PlayerPrefs.DeleteKey(Saffrix.ForcedCohort_Key);
        _f.Restart();
        Assert.Equal(drawn, Saffrix.GetPlayerCohort());
    }

    [Fact]
    public void The_draw_follows_the_weights()
    {
        var settings = new SaffrixSettings
        {
            ControlWeight = 2f,
            ABTests = { new SaffrixABTest("A", 1f), new SaffrixABTest("B", 1f), new SaffrixABTest("Off", 0f) },
        };
        var counts = new Dictionary<string, int>();
        const int draws = 8000;
        for (var i = 0; i < draws; i++)
        {
            var name = Saffrix.DrawCohort(settings);
            counts[name] = counts.GetValueOrDefault(name) + 1;
        }

        Assert.InRange(counts["A"] / (float)draws, 0.22f, 0.28f);
        Assert.InRange(counts["B"] / (float)draws, 0.22f, 0.28f);
        Assert.InRange(counts[Saffrix.ControlCohort] / (float)draws, 0.46f, 0.54f);
        Assert.False(counts.ContainsKey("Off"));
    }

    [Fact]
    public void Without_weights_everyone_is_in_control()
    {
        Assert.Equal(Saffrix.ControlCohort, Saffrix.DrawCohort(new SaffrixSettings { ControlWeight = 0f }));
    }

    [Fact]
    public void The_settings_asset_lists_the_cohorts_the_game_compares_with()
    {
        var settings = Saffrix.LoadSettings();

        Assert.Equal(new[] { "CasualUpgrade", "FSFinish", "FSAfterFiveSmashed", "NoThanksWithoutDelay", "BotsFollowTwo" }, settings.RunningABTests);
        Assert.All(settings.ABTests, t => Assert.True(t.Weight > 0f));
        Assert.True(settings.ControlWeight > 0f);
        Assert.Contains(Saffrix.GetPlayerCohort(), settings.RunningABTests.Append(Saffrix.ControlCohort));
    }
}
