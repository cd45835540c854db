/*
 * Checks how level descriptions become layouts, registered levels and built objects. The tests
 * start from the sound text of LevelFixture.Describe or from a real level file, and most change
 * one thing to see its effect. Parsing and layout are tested directly on text; registration runs
 * over a temporary content folder, so it can hold broken files. The fixture must be created first
 * in a test, because it resets the static state, and its disposal resets that state again and
 * removes the folder.
 */
using System.Collections;

namespace SmashHeat.Game.Tests.Content.Levels;

/// <summary>Level files that cannot make a raceable level are refused with a message that says why; the rest are laid out as described.</summary>
[Collection("Engine")]
public sealed class LevelContentTests
{
    /// <summary>
    /// Pairs a description with a part of the message expected for it. The rows replace exact
    /// pieces of the base text, and Replace does nothing when a piece is not found, so a change to
    /// Describe can leave a row sound and make its test fail. The quotes in "Maps/Level7" matter:
    /// they limit the change to the path and leave the name "Level7" alone, so the path rule is
    /// what refuses it. The crossing at 480 shows a limit at work: with a distance of 500 it lies
    /// only 20 m before the finish.
    /// </summary>
    public static TheoryData<string, string> BrokenDescriptions() => new()
    {
        { LevelFixture.Describe().Replace("\"Forest\"", "\"Moon\""), "\"Moon\" is not a scenery family" },
        { LevelFixture.Describe().Replace("\"Forest\"", "\"3\""), "\"3\" is not a scenery family" },
        { LevelFixture.Describe().Replace("\"Maps/Level7\"", "\"Maps/../Level7\""), "is not \"Maps/Tutor\"" },
        { LevelFixture.Describe().Replace("\"Maps/Level7\"", "\"Maps/Level07\""), "is not \"Maps/Tutor\"" },
        { LevelFixture.Describe().Replace("\"Maps/Level7\"", "\"Maps/Level0\""), "is not \"Maps/Tutor\"" },
        { LevelFixture.Describe().Replace("\"Maps/Level7\"", "\"Maps/Level100\""), "is not \"Maps/Tutor\"" },
        { LevelFixture.Describe().Replace("\"Maps/Level7\"", "\"maps/Level7\""), "is not \"Maps/Tutor\"" },
        { LevelFixture.Describe().Replace("\"Maps/Level7\"", "\"Maps/Level7\\n\""), "is not \"Maps/Tutor\"" },
        { LevelFixture.Describe().Replace("\"Maps/Level7\"", "\"Maps/Level\""), "is not \"Maps/Tutor\"" },
        { LevelFixture.Describe().Replace("\"Maps/Level7\"", "\"BonusMaps/BonusLevel\""), "is not \"Maps/Tutor\"" },
        { LevelFixture.Describe().Replace("\"Maps/Level7\"", "\"Maps/Tutorial\""), "is not \"Maps/Tutor\"" },
        { LevelFixture.Describe().Replace("\"Maps/Level7\"", "\"BonusMaps/BonusLevel7\""), "only bonus levels live under" },
        { LevelFixture.Describe().Replace("\"Maps/Level7\"", "\"Maps/Level8\""), "the name must be the last part of its path" },
        { LevelFixture.Describe().Replace("\"Distance\": 500", "\"Distance\": 50"), "distance 50 m is outside" },
        { LevelFixture.Describe(track: "[ { \"Bend\": 80, \"Radius\": 400 } ]"), "turns the road 80°" },
        { LevelFixture.Describe(track: "[ { \"Bend\": 20, \"Radius\": 20 } ]"), "a radius of at least 60 m" },
        { LevelFixture.Describe(track: "[ { \"Straight\": 100, \"Bend\": 20, \"Radius\": 300 } ]"), "either a straight or a bend" },
        { LevelFixture.Describe(crossings: "[ { \"At\": 200, \"Lanes\": [ { \"Kind\": \"Tank\", \"Speed\": 8 } ] } ]"), "\"Tank\" is not a kind of traffic" },
        { LevelFixture.Describe(crossings: "[ { \"At\": 200, \"Lanes\": [ { \"Kind\": \"Car\", \"Speed\": 8, \"Spacing\": 10 } ] } ]"), "is shorter than the" },
        { LevelFixture.Describe(crossings: "[ { \"At\": 200, \"Lanes\": [ { \"Kind\": \"Car\", \"Speed\": 8, \"Direction\": 0 } ] } ]"), "direction 0 must be 1" },
        { LevelFixture.Describe(crossings: "[ { \"At\": 200, \"Lanes\": [] } ]"), "has no traffic lanes" },
        { LevelFixture.Describe(crossings: "[ { \"At\": 480, \"Lanes\": [ { \"Kind\": \"Car\", \"Speed\": 8 } ] } ]"), "20 m before the finish" },
        { LevelFixture.Describe(crossings: "[ { \"At\": 200, \"Lanes\": [ { \"Kind\": \"Car\", \"Speed\": 8 } ] }, { \"At\": 215, \"Lanes\": [ { \"Kind\": \"Car\", \"Speed\": 8 } ] } ]"), "too close to the crossing before it" },
        { LevelFixture.Describe(crossings: "[ { \"At\": 300, \"Lanes\": [ { \"Kind\": \"Car\", \"Speed\": 8 } ] }, { \"At\": 200, \"Lanes\": [ { \"Kind\": \"Car\", \"Speed\": 8 } ] } ]"), "must come after the crossing before it" },
        { LevelFixture.Describe(", \"TeleportAt\": 200"), "lands in a crossing" },
        { LevelFixture.Describe(", \"Coins\": [ { \"From\": 10, \"To\": 100 } ]"), "only bonus levels have coins" },
        { LevelFixture.Describe(", \"Hazards\": [ { \"Kind\": \"Lava\", \"At\": 100 } ]"), "\"Lava\" is not a kind of hazard" },
        { LevelFixture.Describe(", \"SlowMotion\": [ { \"At\": 100, \"TimeScale\": 0 } ]"), "needs a time scale in (0, 1]" },
        { LevelFixture.Describe(", \"Speed\": 3"), "not a valid level description" },
        { LevelFixture.Describe().Replace("\"Distance\": 500,", ""), "not a valid level description" },
        { "{ \"Name\": ", "not a valid level description" },
    };

    [Theory]
    [MemberData(nameof(BrokenDescriptions))]
    public void A_description_that_cannot_make_a_raceable_level_is_refused_with_the_reason(string json, string reason)
    {
        using var fx = new LevelFixture();
        // Parsing and layout share one lambda because either step may refuse the text. The
        // exception must be exactly InvalidDataException, so a raw JSON error getting through
        // would fail the test.
        var e = Assert.Throws<InvalidDataException>(() => LevelLayout.Create(LevelContent.Parse(json, "levels/Level7.json")));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_sound_base_description_lays_out_its_crossing_zone_linker_and_checkpoints()
    {
        using var fx = new LevelFixture();
        var layout = LevelLayout.Create(LevelContent.Parse(LevelFixture.Describe(), "levels/Level7.json"));
        var crossing = Assert.Single(layout.Crossings);

        // Half the car width and a car's half length beyond the lane; the road plus the warning the traffic speed gives.
        Assert.Equal(200f - 0.95f - LevelLayout.ZoneCarPad, crossing.ZoneNear, 3);
        // The zone lies evenly around the crossing at 200, so both edges use the same two
        // distances.
        Assert.Equal(200f + 0.95f + LevelLayout.ZoneCarPad, crossing.ZoneFar, 3);
        // The traffic speed of 8 times the default lead of 1.2 gives a margin of 9.6.
        Assert.Equal(8f * 1.2f, crossing.Margin, 3);
        Assert.Equal(crossing.ZoneNear - LevelLayout.LinkerLead, crossing.LinkerAt, 3);

        // 150 m apart; one that would fall on a crossing moves just past it.
        Assert.Equal(new[] { 150f, 300f, 450f }, layout.Checkpoints);
        // The crossing now sits at 150, exactly where the first checkpoint would fall, so that
        // checkpoint has to move behind the zone.
        var moved = LevelLayout.Create(LevelContent.Parse(LevelFixture.Describe(crossings: "[ { \"At\": 150, \"Lanes\": [ { \"Kind\": \"Car\", \"Speed\": 8, \"Spacing\": 80 } ] } ]"), "levels/Level7.json"));
        Assert.Equal(moved.Crossings[0].ZoneFar + LevelLayout.CheckpointClearance, moved.Checkpoints[0], 3);
    }

    [Fact]
    public void Members_a_description_leaves_out_keep_their_defaults()
    {
        var d = LevelContent.Parse(LevelFixture.Describe(), "levels/Level7.json");

        // The base text names none of these five, so the values come from the description class
        // itself. Changing a default there alters every level file that leaves the member out.
        Assert.Equal((12f, 250f, 150f, 0f, 0), (d.RoadWidth, d.RunOff, d.CheckpointSpacing, d.TeleportAt, d.SceneryKey));
        Assert.False(d.Bonus);
        // The lists have different element types, so they are compared through ICollection. They
        // must be empty and not null for the assertion to hold.
        Assert.All(new ICollection[] { d.Hazards, d.SlowMotion, d.CameraMoves, d.Coins }, Assert.Empty);
        var crossing = Assert.Single(d.Crossings);
        Assert.Equal(1.2f, crossing.Lead);
        Assert.False(crossing.Pass);
        var lane = Assert.Single(crossing.Lanes);
        // Direction, count and random phase are left out of the base text; the spacing of 80 is
        // written in it.
        Assert.Equal((1, 1, true, 80f), (lane.Direction, lane.Count, lane.RandomPhase, lane.Spacing));
    }

    /// <summary>A content folder of the fixture's own holding one sound level, "Level7.json".</summary>
    private static (string Content, string Levels) ContentWithLevel7(LevelFixture fx)
    {
        // Lies inside the fixture's directory, so disposal deletes it. The caller still has to
        // point ContentDirectory.Path at it, and to supply a style file.
        var content = Path.Combine(fx.Directory, "assets");
        var levels = Path.Combine(content, LevelContent.Folder);
        Directory.CreateDirectory(levels);
        File.WriteAllText(Path.Combine(levels, "Level7.json"), LevelFixture.Describe());
        return (content, levels);
    }

    [Fact]
    public void A_broken_file_is_left_out_with_an_error_and_the_other_levels_still_register()
    {
        using var fx = new LevelFixture();
        var (content, levels) = ContentWithLevel7(fx);
        // Without quotes the replacement changes both name and path to Level8, so the unknown
        // scenery family is the only thing wrong with this file.
        File.WriteAllText(Path.Combine(levels, "Level8.json"), LevelFixture.Describe().Replace("Level7", "Level8").Replace("\"Forest\"", "\"Moon\""));
        // The same description under another file name claims the path Maps/Level7 a second time.
        File.WriteAllText(Path.Combine(levels, "Copy.json"), LevelFixture.Describe());
        // Has to run before the content directory is switched, while Combine still leads to the
        // real style file.
        File.Copy(ContentDirectory.Combine(WorldStyle.ContentFile), Path.Combine(content, WorldStyle.ContentFile));
        ContentDirectory.Path = content;

        var registration = LevelContent.RegisterAll();

        // Only one of the two files that claim this path may register, whichever is read first.
        Assert.Equal(new[] { "Maps/Level7" }, registration.Layouts.Select(l => l.Description.Path));
        Assert.Equal(2, registration.Faults.Count);
        Assert.Contains(registration.Faults, f => f.Contains("Level8.json", StringComparison.Ordinal) && f.Contains("\"Moon\"", StringComparison.Ordinal));
        Assert.Contains(registration.Faults, f => f.Contains("is taken by another level", StringComparison.Ordinal));
        // Both faults must also reach the log as errors, in addition to being returned.
        Assert.Equal(2, fx.LogLines.Entries.Count(e => e.Severity == LogSeverity.Error && e.Message.StartsWith("Levels: ", StringComparison.Ordinal)));
        Assert.True(Resources.Exists("Maps/Level7"));
        Assert.False(Resources.Exists("Maps/Level8"));
    }

    [Fact]
    public void A_broken_style_file_registers_no_level_and_names_the_file()
    {
        using var fx = new LevelFixture();
        var (content, _) = ContentWithLevel7(fx);
        // The JSON stops in the middle, while the level file beside it is sound, so the missing
        // level can only be due to the styles.
        File.WriteAllText(Path.Combine(content, WorldStyle.ContentFile), "{ \"Forest\": ");
        ContentDirectory.Path = content;

        var registration = LevelContent.RegisterAll();

        Assert.Empty(registration.Layouts);
        // One fault is expected for the whole run, not one for each level.
        var fault = Assert.Single(registration.Faults);
        Assert.Contains("\"worlds.json\" is not a valid set of styles", fault, StringComparison.Ordinal);
        Assert.False(Resources.Exists("Maps/Level7"));
    }

    [Fact]
    public void Building_a_level_again_for_the_next_heat_makes_no_new_meshes_or_materials()
    {
        using var fx = new LevelFixture();
        var (layout, first, level) = fx.Build("Level3");
        // Build has already asked for the template of this layout once, so asking again also
        // covers what happens between two heats.
        var template = LevelContent.Template(layout);
        var second = template.Build();
        var secondLevel = second.GetComponent<Level>()!;

        static HashSet<Object> Assets(GameObject root)
        {
            var set = new HashSet<Object>();
            // The argument true includes inactive children, so hidden parts of a level count as
            // well.
            foreach (var filter in root.GetComponentsInChildren<MeshFilter>(true))
            {
                // Filters without a mesh are skipped, and the set keeps a mesh once however many
                // filters share it.
                if (filter.sharedMesh is { } mesh)
                {
                    set.Add(mesh);
                }
            }

            foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>(true))
            {
                foreach (var material in renderer.sharedMaterials)
                {
                    // A renderer may have an empty material slot, which must not enter the
                    // comparison as a null.
                    if (material is not null)
                    {
                        set.Add(material);
                    }
                }
            }

            return set;
        }

        // The scenery with its canals is part of the level as built.
        var a = Assets(first);
        // The background object is searched separately and merged, in both builds alike; leaving
        // it out on one side would make the sets differ.
        a.UnionWith(Assets(level.BackgroundObject!));
        var b = Assets(second);
        b.UnionWith(Assets(secondLevel.BackgroundObject!));
        // SetEquals looks both ways, so an extra asset in the second build fails and so does a
        // missing one.
        Assert.True(b.SetEquals(a), "the second build shares the first build's shapes and materials");
        // Limits meshes and materials together, scenery included, which catches a build that makes
        // a new one for each object it places.
        Assert.True(a.Count < 120, $"a level is drawn with few distinct shapes and materials ({a.Count})");
    }
}
