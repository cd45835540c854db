/*
 * Checks how WorldStyle.Parse turns JSON into one style per World value, and how it refuses bad
 * input. Styles builds a complete file from the Row fragment, and each broken case changes one
 * thing in it, so the refusal can come only from that change. The refusal test looks for both the
 * reason and the file name in the message. Two more tests cover a sound file with defaults, and
 * the real content file.
 */
namespace SmashHeat.Game.Tests.Content.Levels;

/// <summary>The scenery families' styles are read from one content file; a file no level could be drawn with is refused with the reason.</summary>
public sealed class WorldStyleTests
{
    /// <summary>
    /// Has no surrounding braces, so a test can append properties to it or swap one with Replace. A
    /// Replace whose search text no longer matches this string changes nothing and leaves the case
    /// valid.
    /// </summary>
    private const string Row = "\"Ground\": [0.5, 0.5, 0.5], \"SkyTop\": [0.2, 0.4, 0.8], \"SkyHorizon\": [0.8, 0.8, 0.9], \"Fog\": [0.8, 0.8, 0.9], \"Accent\": [0.2, 0.4, 0.2], \"Roadside\": \"Trees\", \"SceneryStep\": 11, \"Far\": \"Hills\"";

    /// <summary>A style for every family; <paramref name="jungle"/> replaces the Jungle row (null leaves it out), <paramref name="extra"/> adds rows.</summary>
    private static string Styles(string? jungle = Row, string extra = "")
    {
        // Takes the family names from the enum, so a new World value gets a row here without a
        // change to the tests.
        var rows = Enum.GetNames<World>().Where(n => n != nameof(World.Jungle)).Select(n => $"\"{n}\": {{ {Row} }}").ToList();
        if (jungle is not null)
        {
            rows.Add($"\"Jungle\": {{ {jungle} }}");
        }

        // The extra text goes in after the last row as it stands, so it must bring its own leading
        // comma.
        return "{ " + string.Join(", ", rows) + extra + " }";
    }

    /// <summary>
    /// Pairs a JSON text with a part of the message it must cause. The "8" case covers a number
    /// given as a family name, and the Roadside value 1 a number given where a name belongs.
    /// </summary>
    public static TheoryData<string, string> BrokenStyles() => new()
    {
        { Styles(jungle: null), "has no style for \"Jungle\"" },
        { Styles(extra: ", \"Moon\": { " + Row + " }"), "\"Moon\", which is no scenery family" },
        { Styles(extra: ", \"8\": { " + Row + " }"), "\"8\", which is no scenery family" },
        { Styles(Row.Replace("\"SceneryStep\": 11", "\"SceneryStep\": 0")), "SceneryStep must be at least 1 metre" },
        { Styles(Row + ", \"MinBuildingHeight\": 30, \"MaxBuildingHeight\": 20"), "MaxBuildingHeight at least MinBuildingHeight" },
        { Styles(Row + ", \"TreesPerSpot\": -1"), "TreesPerSpot must be 0 to 10" },
        { Styles(Row + ", \"FogStart\": 300, \"FogEnd\": 100"), "end after it starts" },
        { Styles(Row.Replace("\"Ground\": [0.5, 0.5, 0.5]", "\"Ground\": [1.5, 0.5, 0.5]")), "between 0 and 1" },
        { Styles(Row.Replace("\"Ground\": [0.5, 0.5, 0.5]", "\"Ground\": [0.5, 0.5]")), "three or four numbers" },
        { Styles(Row.Replace("\"Ground\": [0.5, 0.5, 0.5]", "\"Ground\": \"#808080\"")), "an array [r, g, b]" },
        { Styles(Row.Replace("\"Ground\": [0.5, 0.5, 0.5], ", "")), "not a valid set of styles" },
        { Styles(Row.Replace("\"Trees\"", "\"Lava\"")), "not a valid set of styles" },
        { Styles(Row.Replace("\"Trees\"", "1")), "not a valid set of styles" },
        { Styles(Row + ", \"Snow\": true"), "not a valid set of styles" },
        { "null", "holds no styles" },
        { "{ \"Forest\": ", "not a valid set of styles" },
    };

    [Theory]
    [MemberData(nameof(BrokenStyles))]
    public void A_style_file_no_level_can_be_drawn_with_is_refused_with_the_reason(string json, string reason)
    {
        // InvalidDataException is the required type even for cut-off JSON, so a raw parser
        // exception that got through would fail here.
        var e = Assert.Throws<InvalidDataException>(() => WorldStyle.Parse(json, WorldStyle.ContentFile));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
        Assert.Contains("\"worlds.json\"", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_sound_file_gives_every_family_its_row_and_the_defaults_where_a_row_is_silent()
    {
        // The appended Ground repeats a property that Row already holds. The later one wins, which
        // is why 0.1, 0.2, 0.3 with alpha 0.5 is expected below.
        var styles = WorldStyle.Parse(Styles(Row + ", \"Ground\": [0.1, 0.2, 0.3, 0.5], \"Palms\": true, \"TreesPerSpot\": 3"), WorldStyle.ContentFile);

        Assert.Equal(Enum.GetValues<World>().Length, styles.Count);
        var jungle = styles[World.Jungle];
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.5f), jungle.Ground);
        Assert.True(jungle.Palms);
        Assert.Equal(3, jungle.TreesPerSpot);
        // Forest uses the bare Row, so the values below that Row does not name, such as two trees
        // per spot and fog from 60, are the defaults.
        var forest = styles[World.Forest];
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), forest.Ground);
        Assert.False(forest.Palms);
        Assert.Equal(2, forest.TreesPerSpot);
        Assert.Equal(60f, forest.FogStart);
        Assert.Empty(forest.Palette);
    }

    [Fact]
    public void The_content_file_has_a_style_for_every_family()
    {
        var styles = WorldStyle.Parse(File.ReadAllText(ContentDirectory.Combine(WorldStyle.ContentFile)), WorldStyle.ContentFile);

        // Both sides are sorted, so the order of rows in the content file does not matter, only
        // that the sets of families match.
        Assert.Equal(Enum.GetValues<World>().Order(), styles.Keys.Order());
    }
}
