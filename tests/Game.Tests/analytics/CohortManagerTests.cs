/*
 * Tests how CohortManager settles a player's cohort: by weighted draw, from the name and version
 * stored in PlayerPrefs, or from a debug index. Most tests build a manager through Build and then
 * call Runner.Step, after which the outcome is read from the static CohortManager members and from
 * PlayerPrefs. Stored values therefore have to be written before the step. xUnit creates a new
 * instance per test, so each test gets its own PlatformFixture and disposes it afterwards.
 */
using SmashHeat.Game.Tests.Platform;

// Not "Analytics": that namespace would hide the game's Analytics class from every test namespace beside it.
namespace SmashHeat.Game.Tests.Cohorts;

[Collection("Engine")]
public sealed class CohortManagerTests : IDisposable
{
    private readonly PlatformFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The settings and cohorts go in while the scope is open, before any step. The cohorts are
    /// appended, so the tests count on an empty list here: with AB, debug index 1 has to be "B".
    /// </summary>
    private CohortManager Build(string version = "1.0", bool debug = false, int debugIndex = 0, params (string Name, float Chance)[] cohorts)
    {
        using (BuildScope.Open())
        {
            var manager = new GameObject("Cohorts").AddComponent<CohortManager>();
            manager.Version = version;
            manager.UseDebugCohort = debug;
            manager.DebugCohortIndex = debugIndex;
            foreach (var (name, chance) in cohorts)
            {
                manager.Cohorts.Add(new Cohort(name, chance));
            }

            return manager;
        }
    }

    /// <summary>
    /// Chances are relative weights, not percentages: A is drawn 1 / (1 + 3) = 25% of the time.
    /// </summary>
    private static readonly (string, float)[] AB = { ("A", 1f), ("B", 3f) };

    [Fact]
    public void First_launch_draws_by_weight_and_stores_the_name_and_version()
    {
        var manager = Build(cohorts: AB);
        _f.Runner.Step();

        Assert.True(CohortManager.Initialized);
        Assert.Contains(CohortManager.Cohort, new[] { "A", "B" });
        Assert.Equal(CohortManager.Cohort, PlayerPrefs.GetString(CohortManager.AssignedCohort_Key));
        Assert.Equal("1.0", PlayerPrefs.GetString(CohortManager.LocalCohortVersion_Key));
        Assert.True(_f.Logged("Assigned cohort: " + CohortManager.Cohort));

        var a = 0;
        const int players = 8000;
        for (var i = 0; i < players; i++)
        {
            if (manager.GetRandomCohort()!.Name == "A")
            {
                a++;
            }
        }

        // About 2000 of 8000 draws should be A. The spread is near 0.005, so 0.03 either way is
        // about six deviations and chance hardly ever breaks it.
        Assert.InRange(a / (float)players, 0.22f, 0.28f);
    }

    /// <summary>
    /// A stored name is kept only while its version matches. "Gone" is no longer configured, so the
    /// first cohort stands in for it while the store keeps "Gone".
    /// </summary>
    public static TheoryData<string, string, string, string, string, string> Launches => new()
    {
        // stored name, stored version, configured version → cohort (or "drawn"), name then stored, version then stored
        { "B", "1.0", "1.0", "B", "B", "1.0" },
        { "Gone", "1.0", "1.0", "A", "Gone", "1.0" },
        { "B", "1.0", "1.1", "drawn", "drawn", "1.1" },
        { "", "1.0", "1.0", "drawn", "drawn", "1.0" },
        { "A", "", "1.0", "drawn", "drawn", "1.0" },
    };

    [Theory]
    [MemberData(nameof(Launches))]
    public void Later_launches_keep_or_redraw_the_cohort(string storedName, string storedVersion, string version, string expected, string storedAfter, string versionAfter)
    {
        // An empty value in a row means that the key is never written, as on a device without it.
        if (storedName.Length > 0)
        {
            PlayerPrefs.SetString(CohortManager.AssignedCohort_Key, storedName);
        }

        if (storedVersion.Length > 0)
        {
            PlayerPrefs.SetString(CohortManager.LocalCohortVersion_Key, storedVersion);
        }

        Build(version, cohorts: AB);
        _f.Runner.Step();

        var cohort = CohortManager.Cohort;
        // A redraw may land on the old name too, so only membership and agreement with the store
        // can be checked.
        if (expected == "drawn")
        {
            Assert.Contains(cohort, new[] { "A", "B" });
            Assert.Equal(cohort, PlayerPrefs.GetString(CohortManager.AssignedCohort_Key));
        }
        else
        {
            Assert.Equal(expected, cohort);
            Assert.Equal(storedAfter, PlayerPrefs.GetString(CohortManager.AssignedCohort_Key));
        }

        Assert.Equal(versionAfter, PlayerPrefs.GetString(CohortManager.LocalCohortVersion_Key));
    }

    [Fact]
    public void The_cohort_is_kept_across_launches()
    {
        Build(cohorts: AB);
        _f.Runner.Step();
        var first = CohortManager.Cohort;

        for (var launch = 0; launch < 5; launch++)
        {
            _f.Restart();
            // A different seed per launch keeps a redraw from merely repeating one random
            // sequence.
            Random.InitState(77 + launch);
            Build(cohorts: AB);
            _f.Runner.Step();
            Assert.Equal(first, CohortManager.Cohort);
        }
    }

    [Fact]
    public void The_debug_cohort_is_used_without_touching_the_store()
    {
        Build(debug: true, debugIndex: 1, cohorts: AB);
        _f.Runner.Step();

        Assert.Equal("B", CohortManager.Cohort);
        Assert.False(PlayerPrefs.HasKey(CohortManager.AssignedCohort_Key));
        Assert.False(PlayerPrefs.HasKey(CohortManager.LocalCohortVersion_Key));
    }

    [Fact]
    public void Without_a_cohort_to_draw_the_manager_stays_uninitialized()
    {
        var manager = Build(cohorts: new[] { ("Off", 0f) });
        var ran = false;
        CohortManager.ExecuteAfterInitialization(() => ran = true);

        // Called directly, the failure reaches the caller. The step after it is not wrapped, so it
        // must return normally and still leave the callback waiting.
        Assert.Throws<InvalidOperationException>(manager.LoadCohort);
        _f.Runner.Step();
        Assert.False(CohortManager.Initialized);
        Assert.False(ran);
        Assert.Throws<InvalidOperationException>(() => CohortManager.Cohort);
    }

    [Fact]
    public void Zero_chance_cohorts_are_not_drawn_when_others_have_weight()
    {
        // Zero weights stand on both sides of the weighted one, which covers both ends of the
        // draw.
        var manager = Build(cohorts: new[] { ("Never", 0f), ("Always", 2f), ("AlsoNever", 0f) });
        for (var i = 0; i < 2000; i++)
        {
            Assert.Equal("Always", manager.GetRandomCohort()!.Name);
        }
    }

    [Fact]
    public void The_content_cohorts_drive_the_cars_characteristic_set()
    {
        // Created without Build, so version and cohorts are the configured ones, not values from
        // the test.
        var manager = new GameObject("Cohorts").AddComponent<CohortManager>();
        Assert.Equal("1.0", manager.Version);
        Assert.Equal(new[] { CohortManager.ControlName, "StartCarMustang" }, manager.Cohorts.Select(c => c.Name));
        Assert.All(manager.Cohorts, c => Assert.True(c.Chance > 0f));

        // Written after the component exists but before the step that loads the cohort; the
        // version must equal the manager's or the name would be redrawn.
        PlayerPrefs.SetString(CohortManager.AssignedCohort_Key, "StartCarMustang");
        PlayerPrefs.SetString(CohortManager.LocalCohortVersion_Key, "1.0");
        _f.Runner.Step();

        Assert.Equal("StartCarMustang", CohortManager.Cohort);
        Assert.Equal("StartCarMustang", CarConfigLinks.CohortName!());
    }
}
