/*
 * Holds the tuning file, RaceTuning and the director against one another. ContentFile reads the
 * raw JSON without going through RaceTuning, so a mistake in the loader cannot hide itself. The
 * first tests follow the values from the file into a LevelManager, and the later ones spoil one
 * entry of a good file and expect RaceTuning.Parse to throw with a telling message.
 */
using System.Text.Json.Nodes;

namespace SmashHeat.Game.Tests.Content.Levels;

/// <summary>The race tuning content: every value of the race director in one file, complete and sound, applied field by field.</summary>
[Collection("Engine")]
public sealed class RaceTuningTests
{
    /// <summary>
    /// The names must match the director's members letter for letter, odd spellings included,
    /// because they are looked up by reflection. Their order doesn't matter, as both sides are
    /// sorted before comparing.
    /// </summary>
    private static readonly string[] Keys =
    {
        "_respawnDelay", "_endgameDelay", "_countDownDelay", "_botZDistance", "_botZShift", "_nearMissDelay", "_nearMissReward",
        "_firstPlaceReward", "_secondPlaceReward", "_thirdPlaceReward", "_winReward", "_rewardMultiplier", "_coinValue",
        "_nextRoundTimerValue", "_oneRoundCount", "_stupidProbability", "_stupidDesicionDelay", "_stupidDelay", "_trhottleDelay",
        "_difficultyMultMin", "_difficultyMultMax", "_difficultyMultStep", "_botSuicideDelay", "_botSuicideDistance",
        "_botSuicideProbability", "_carPhysicsEnabled", "_threeCarsEnabled", "_layerSwitchStep", "_boostGhostSpeed",
        "_acnhoredPositionMax", "_animationNameList",
    };

    /// <summary>
    /// Parses anew on each call, so a test may change its copy without touching another's. Comments
    /// have to be skipped explicitly, because the parser rejects them by default.
    /// </summary>
    private static JsonObject ContentFile() => JsonNode.Parse(ContentDirectory.ReadAllText(RaceTuning.ContentFile), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!.AsObject();

    [Fact]
    public void The_content_file_holds_every_tuning_value_of_the_race_director_and_nothing_else()
    {
        using var fx = new LevelFixture();
        var file = ContentFile();
        Assert.Equal(Keys.Order(StringComparer.Ordinal), file.Select(p => p.Key).Order(StringComparer.Ordinal));

        // Each key is the name of a value of the director, so the file reads like the scene it replaces.
        foreach (var key in Keys)
        {
            // Without binding flags only public members are found, so a value made private would
            // fail here. Either a field or a property will do.
            Assert.True(typeof(LevelManager).GetField(key) is not null || typeof(LevelManager).GetProperty(key) is not null, key);
        }
    }

    [Fact]
    public void Applying_the_tuning_gives_the_director_every_value_of_the_file()
    {
        using var fx = new LevelFixture();
        var tuning = RaceTuning.Load();
        // Never woken: the director would build a level when it wakes.
        var director = new GameObject("Director");
        // Has to come before AddComponent, since a component added to an active object wakes at
        // once.
        director.SetActive(false);
        var d = director.AddComponent<LevelManager>();

        tuning.ApplyTo(d);
        var file = ContentFile();
        foreach (var (key, value) in file)
        {
            // Tries the field first and falls back to the property of the same name, so the test
            // needn't know which kind of member carries a value.
            var actual = typeof(LevelManager).GetField(key)?.GetValue(d) ?? typeof(LevelManager).GetProperty(key)!.GetValue(d);
            // The type held by the director decides how the JSON is read. A member of another
            // type, or a null one, lands in the default case and fails instead of going unchecked.
            switch (actual)
            {
                case float f:
                    Assert.Equal(value!.GetValue<float>(), f);
                    break;
                case int i:
                    Assert.Equal(value!.GetValue<int>(), i);
                    break;
                case bool b:
                    Assert.Equal(value!.GetValue<bool>(), b);
                    break;
                case List<string> names:
                    Assert.Equal(value!.AsArray().Select(n => n!.GetValue<string>()), names);
                    break;
                default:
                    Assert.Fail($"{key} has an unexpected type {actual?.GetType().Name}");
                    break;
            }
        }

        // The order counts as well: the list must equal the celebration's names place by place.
        Assert.Equal(LevelCelebration.Names, d._animationNameList);
        Assert.True(d.CarPhysicsEnabled, "the race is raced by physical cars");
    }

    [Fact]
    public void The_director_holds_the_tuning_as_one_value_and_a_change_replaces_it()
    {
        using var fx = new LevelFixture();
        var tuning = RaceTuning.Load();
        var director = new GameObject("Director");
        director.SetActive(false);
        var d = director.AddComponent<LevelManager>();

        tuning.ApplyTo(d);
        Assert.Same(tuning, d.Tuning);

        // Writing one value through the director must swap in a new tuning, equal to the old one
        // except for this entry. The last check makes sure that the loaded object itself kept its
        // value.
        d._respawnDelay = tuning.RespawnDelay + 1f;
        Assert.Equal(tuning.RespawnDelay + 1f, d.RespawnDelay);
        Assert.Equal(tuning with { RespawnDelay = tuning.RespawnDelay + 1f }, d.Tuning);
        Assert.Equal(RaceTuning.Load().RespawnDelay, tuning.RespawnDelay);
    }

    /// <summary>
    /// Each row is a key, the JSON text to put there and a part of the expected message. Strings
    /// therefore carry their own quotes. The last two rows have the wrong type, text for a flag and
    /// a fraction for a whole number, and fail with a different message from the values out of
    /// range.
    /// </summary>
    public static TheoryData<string, string, string> BrokenValues() => new()
    {
        { "_countDownDelay", "0", "_countDownDelay must be above 0" },
        { "_respawnDelay", "-1", "_respawnDelay = -1 s is outside" },
        { "_stupidProbability", "150", "is not a chance in percent" },
        { "_difficultyMultMax", "0.5", "the difficulty multiplier needs" },
        { "_difficultyMultStep", "0", "the difficulty multiplier needs" },
        { "_rewardMultiplier", "0", "_rewardMultiplier = 0 must be at least 1" },
        { "_winReward", "-5", "_winReward = -5 is below 0" },
        { "_animationNameList", "[\"PodiumFinalWon\"]", "needs 4 names" },
        { "_animationNameList", "[\"A\", \"B\", \"C\", \"D\"]", "names \"A\", which no level celebrates" },
        { "_carPhysicsEnabled", "\"yes\"", "is not a complete set of tuning values" },
        { "_nearMissReward", "10.5", "is not a complete set of tuning values" },
    };

    [Theory]
    [MemberData(nameof(BrokenValues))]
    public void A_value_that_cannot_race_is_refused_with_its_name(string key, string value, string reason)
    {
        using var fx = new LevelFixture();
        var file = ContentFile();
        // The rest of the file stays as it is, so the refusal can only come from this entry.
        file[key] = JsonNode.Parse(value);
        var e = Assert.Throws<InvalidDataException>(() => RaceTuning.Parse(file.ToJsonString()));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("_botZShift")]
    [InlineData("_trhottleDelay")]
    [InlineData("_animationNameList")]
    public void A_missing_value_is_refused_since_the_director_has_no_defaults(string key)
    {
        using var fx = new LevelFixture();
        var file = ContentFile();
        file.Remove(key);
        var e = Assert.Throws<InvalidDataException>(() => RaceTuning.Parse(file.ToJsonString()));
        Assert.Contains(key, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_unknown_value_is_refused_rather_than_quietly_ignored()
    {
        using var fx = new LevelFixture();
        var file = ContentFile();
        // The correctly spelled key is still present, so the file is complete and only the surplus
        // name can cause the refusal.
        file["_respawnDelai"] = 2;
        var e = Assert.Throws<InvalidDataException>(() => RaceTuning.Parse(file.ToJsonString()));
        Assert.Contains("_respawnDelai", e.Message, StringComparison.Ordinal);
    }
}
