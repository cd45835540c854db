/*
 * Tests the JSON save of a car: what is written, how it is read back, and what happens when it is
 * missing, damaged or no longer fits the car. A save is read while the car is being built and
 * written again afterwards, so tests put the file in place before BuildCar and inspect it after.
 * Only the first car built under a name does this; a later one copies the registered car. Restart
 * on the fixture clears the registry but keeps the files, which stands for a new launch of the
 * game.
 */
using System.Text.Json;

namespace SmashHeat.Game.Tests.Cars;

[Collection("Engine")]
public sealed class CarSaveFileTests : IDisposable
{
    private readonly CarFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Single also checks that the car has exactly one category of that name.
    /// </summary>
    private static TuningCategory Category(CarConfig car, string name) => car.TuningCategories.Single(c => c.Name == name);

    /// <summary>
    /// The JsonDocument is left undisposed because the returned element reads from it.
    /// </summary>
    private static JsonElement Parse(string text) => JsonDocument.Parse(text).RootElement;

    /// <summary>
    /// Names come in file order, so comparing them with an array checks the order of the members
    /// too.
    /// </summary>
    private static string[] Names(JsonElement obj) => obj.EnumerateObject().Select(p => p.Name).ToArray();

    [Fact]
    public void First_start_writes_the_template_state()
    {
        var car = _f.BuildCar("MiniCooper", level: 1);

        // No save yet is a normal first start: information, not a warning.
        Assert.Empty(_f.Messages(LogSeverity.Warning));
        Assert.Contains("Json [MiniCooper.json] not found or broken!", _f.Messages(LogSeverity.Information));
        Assert.Contains("File saved to " + _f.FilePath("MiniCooper"), _f.Messages(LogSeverity.Information));

        var root = Parse(_f.ReadFile("MiniCooper"));
        Assert.Equal(1, root.GetProperty("Level").GetInt32());
        var tuning = root.GetProperty("Tuning").EnumerateArray().ToArray();
        Assert.Equal(new[] { "Wheel", "Spoiler", "Bumper" }, tuning.Select(c => c.GetProperty("Name").GetString()));
        // The first group found in each category is fitted. For bumpers that is 3, because the
        // model lists Bumper3 before Bumper1.
        Assert.Equal(new[] { 1, 2, 3 }, tuning.Select(c => c.GetProperty("Active").GetProperty("Id").GetInt32()));
        Assert.All(tuning, c => Assert.True(c.GetProperty("Active").GetProperty("Unlocked").GetBoolean()));
        // The pairs run through wheels 1 and 2, spoilers 2 and 3, then bumpers 3 and 1; the first
        // group of each category is unlocked and the second is locked.
        Assert.Equal(
            new[] { "1:True", "2:False", "2:True", "3:False", "3:True", "1:False" },
            tuning.SelectMany(c => c.GetProperty("ElementGroups").EnumerateArray())
                .Select(g => g.GetProperty("Id").GetInt32() + ":" + g.GetProperty("Unlocked").GetBoolean()));
        var schemes = root.GetProperty("ColorConfig").GetProperty("ColorSchemes").EnumerateArray().ToArray();
        Assert.Equal(2, schemes.Length);
        // Both schemes have four variants, and only the first starts unlocked.
        Assert.All(schemes, s => Assert.Equal(
            new[] { true, false, false, false },
            s.GetProperty("Variants").EnumerateArray().Select(v => v.GetProperty("Unlocked").GetBoolean())));

        // Only the fitted group of each category is shown.
        Assert.All(Category(car, "Wheel").ElementGroups[0].Elements, e => Assert.True(e.activeSelf));
        Assert.All(Category(car, "Wheel").ElementGroups[1].Elements, e => Assert.False(e.activeSelf));
    }

    [Fact]
    public void Parts_are_grouped_by_the_number_in_their_names()
    {
        var car = _f.BuildCar("MiniCooper");

        var wheels = Category(car, "Wheel");
        Assert.Equal(new[] { 1, 2 }, wheels.ElementGroups.Select(g => g.Id));
        // Wheel1 hangs under each of the four corners, so one group gathers four objects from
        // different parents.
        Assert.Equal(4, wheels.ElementGroups[0].Elements.Count);
        Assert.All(wheels.ElementGroups[0].Elements, e => Assert.Equal("Wheel1", e.name));
        Assert.Equal(4, wheels.ElementGroups[0].Elements.Select(e => e.transform.parent!.name).Distinct().Count());
        // The focal point is the parent of the category's first part.
        Assert.Equal("FrontLeft", wheels.FocalPoint!.name);
        Assert.Equal(new[] { 2, 3 }, Category(car, "Spoiler").ElementGroups.Select(g => g.Id));
        Assert.Equal("Rear", Category(car, "Spoiler").FocalPoint!.name);
        // Groups keep the order in which they are found in the model and are not sorted by id.
        Assert.Equal(new[] { 3, 1 }, Category(car, "Bumper").ElementGroups.Select(g => g.Id));
        Assert.DoesNotContain(car.TuningCategories.SelectMany(c => c.ElementGroups).SelectMany(g => g.Elements), e => e.name is "WheelHub" or "Wheel (1)");
    }

    /// <summary>
    /// Spaces and tabs around the category or the number are allowed, and so is a minus sign. The
    /// category name may occur twice, but its case must match. Wheel99999999999 fails because the
    /// number exceeds the int maximum of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("Wheel1", "Wheel", true, 1)]
    [InlineData("Spoiler 2", "Spoiler", true, 2)]
    [InlineData("Bumper3", "Bumper", true, 3)]
    [InlineData(" Bumper\t-3 ", "Bumper", true, -3)]
    [InlineData("WheelWheel4", "Wheel", true, 4)]
    [InlineData("WheelHub", "Wheel", false, 0)]
    [InlineData("Wheel (1)", "Wheel", false, 0)]
    [InlineData("Wheel", "Wheel", false, 0)]
    [InlineData("wheel1", "Wheel", false, 0)]
    [InlineData("Wheel99999999999", "Wheel", false, 0)]
    [InlineData("Spoiler 2", "Wheel", false, 0)]
    public void Part_names_parse_as_category_plus_a_whole_number(string objectName, string category, bool parses, int id)
    {
        Assert.Equal(parses, CarConfig.TryParsePartId(objectName, category, out var parsed));
        // The id is compared only when parsing succeeds, so the out value after a failure is left
        // open.
        Assert.Equal(id, parses ? parsed : 0);
    }

    [Fact]
    public void A_round_trip_keeps_level_fitted_parts_unlocks_and_paint()
    {
        var car = _f.BuildCar("MiniCooper");
        car.Characteristics.Level = 3;
        var wheels = Category(car, "Wheel");
        wheels.ElementGroups[1].Unlocked = true;
        wheels.Activate(2);
        // This spoiler is unlocked but not fitted, to show that the two facts are saved
        // separately.
        Category(car, "Spoiler").ElementGroups[1].Unlocked = true;
        car.ColorConfig.ColorSchemes.ForEach(s => s.Variants[2].Unlocked = true);
        car.ColorConfig.Activate(2);
        car.SaveToFile();

        // Without a restart the next MiniCooper would be a copy of the registered one and the file
        // would go untested.
        _f.Restart();
        var again = _f.BuildCar("MiniCooper");

        // The second car is built at the default level 1, so the 3 can only come from the file.
        Assert.Equal(3, again.Characteristics.Level);
        Assert.Equal(2, Category(again, "Wheel").Active!.Id);
        Assert.All(Category(again, "Wheel").ElementGroups[1].Elements, e => Assert.True(e.activeSelf));
        Assert.All(Category(again, "Wheel").ElementGroups[0].Elements, e => Assert.False(e.activeSelf));
        Assert.True(Category(again, "Wheel").ElementGroups[1].Unlocked);
        Assert.True(Category(again, "Spoiler").ElementGroups[1].Unlocked);
        // Nothing unlocked this bumper, so it must come back locked.
        Assert.False(Category(again, "Bumper").ElementGroups[1].Unlocked);
        Assert.Equal(2, again.ColorConfig.ActiveIndex);
        // Variant 0 is unlocked from the start and variant 2 was unlocked above, in both schemes.
        Assert.All(again.ColorConfig.ColorSchemes, s => Assert.Equal(new[] { true, false, true, false }, s.Variants.Select(v => v.Unlocked)));
        Assert.Equal(CarFixture.BodyColors[2], again.ColorConfig.ColorSchemes[0].Material!.color);
        Assert.Equal(CarFixture.TrimColors[2], again.ColorConfig.ColorSchemes[1].Material!.color);
    }

    [Fact]
    public void The_file_is_pretty_printed_utf8_with_members_in_order()
    {
        // The umlaut shows whether text is written as plain UTF-8; the default encoder of
        // System.Text.Json would turn it into an escape sequence.
        var car = _f.BuildCar("MiniCooper", configure: c => c.ColorConfig.ColorSchemes[0].Name = "Körper");

        var bytes = File.ReadAllBytes(_f.FilePath("MiniCooper"));
        Assert.False(bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF, "no byte order mark");
        var text = System.Text.Encoding.UTF8.GetString(bytes);
        Assert.Contains("\"Name\": \"Körper\"", text);
        // This fixes the layout as well: two spaces of indent and a bare line feed on every
        // platform.
        Assert.StartsWith("{\n  \"Level\": 1,\n  \"Tuning\": [\n    {\n      \"Name\": \"Wheel\",", text);

        var root = Parse(text);
        // The member names and their order are the file format, so renaming or reordering a saved
        // member breaks the checks from here on.
        Assert.Equal(new[] { "Level", "Tuning", "ColorConfig" }, Names(root));
        var category = root.GetProperty("Tuning")[0];
        Assert.Equal(new[] { "Name", "Active", "FocalPoint", "ElementGroups" }, Names(category));
        Assert.Equal(new[] { "Id", "Unlocked", "Elements" }, Names(category.GetProperty("Active")));
        Assert.Equal(new[] { "Id", "Unlocked", "Elements" }, Names(category.GetProperty("ElementGroups")[0]));
        // The four wheel objects still take up four entries, although the entries identify
        // nothing.
        Assert.Equal(4, category.GetProperty("Active").GetProperty("Elements").GetArrayLength());
        var paint = root.GetProperty("ColorConfig");
        Assert.Equal(new[] { "ActiveIndex", "ColorSchemes" }, Names(paint));
        var scheme = paint.GetProperty("ColorSchemes")[0];
        Assert.Equal(new[] { "Name", "Material", "Chosen", "Variants", "MeshRenderers" }, Names(scheme));
        var variant = scheme.GetProperty("Variants")[0];
        Assert.Equal(new[] { "Unlocked", "Color", "Emission" }, Names(variant));
        Assert.Equal(new[] { "r", "g", "b", "a" }, Names(variant.GetProperty("Color")));
        Assert.Equal(1f, variant.GetProperty("Color").GetProperty("r").GetSingle());

        // Object references carry no names, paths or anything valid in a later run.
        Assert.Equal(JsonValueKind.Object, category.GetProperty("FocalPoint").ValueKind);
        Assert.DoesNotContain("FrontLeft", text);
        Assert.DoesNotContain("CarBody", text);
    }

    [Fact]
    public void A_category_without_groups_writes_an_empty_active_group()
    {
        // The renaming happens in configure, before the car searches its parts, so the category
        // finds none. ToArray finishes the search before any name changes.
        var car = _f.BuildCar("Plain", configure: c =>
        {
            foreach (var t in c.transform.DepthFirst().Where(t => t.name.StartsWith("Bumper")).ToArray())
            {
                t.name = "Grille";
            }
        });

        // The empty category still keeps its third place in the list, with an active group of id 0
        // instead of null.
        var bumper = Parse(_f.ReadFile("Plain")).GetProperty("Tuning")[2];
        Assert.Equal("Bumper", bumper.GetProperty("Name").GetString());
        Assert.Equal(0, bumper.GetProperty("Active").GetProperty("Id").GetInt32());
        Assert.False(bumper.GetProperty("Active").GetProperty("Unlocked").GetBoolean());
        Assert.Equal(0, bumper.GetProperty("Active").GetProperty("Elements").GetArrayLength());
        Assert.Equal(0, bumper.GetProperty("ElementGroups").GetArrayLength());
        // With no groups there is nothing left to unlock, so the answer is true.
        Assert.True(Category(car, "Bumper").EverythingUnlocked);
    }

    /// <summary>
    /// Both wheel groups unlocked, for splicing into the cases below. Those use $$ strings, where
    /// double braces insert a value and single braces remain JSON.
    /// </summary>
    private const string Groups12 = """[{ "Id": 1, "Unlocked": true }, { "Id": 2, "Unlocked": true }]""";

    /// <summary>
    /// Each row holds a reason, the file text, the expected level, the expected wheel id and the
    /// expected warnings. For example, a file that asks for wheel 7 has no such group, so the car
    /// falls back to wheel 1, which its template unlocks. In the row with groups 9 and 8, only 9 is
    /// reported, because losing a locked group costs the player nothing. A level of the wrong kind
    /// reads as 0, not as the template's 1.
    /// </summary>
    public static TheoryData<string, string, int, int, string[]> FileCases => new()
    {
        {
            "missing Active fits the first unlocked group",
            $$"""{ "Level": 2, "Tuning": [{ "Name": "Wheel", "ElementGroups": {{Groups12}} }] }""",
            2, 1, Array.Empty<string>()
        },
        {
            "null Active counts as id 0",
            $$"""{ "Level": 2, "Tuning": [{ "Name": "Wheel", "Active": null, "ElementGroups": {{Groups12}} }] }""",
            2, 1, Array.Empty<string>()
        },
        {
            "an Active id that no longer exists fits the first unlocked group",
            """{ "Level": 1, "Tuning": [{ "Name": "Wheel", "Active": { "Id": 7 } }] }""",
            1, 1, Array.Empty<string>()
        },
        {
            "an unknown category is skipped",
            $$"""{ "Level": 1, "Tuning": [{ "Name": "Roof", "Active": { "Id": 2 } }, { "Name": "Wheel", "Active": { "Id": 2 }, "ElementGroups": {{Groups12}} }] }""",
            1, 2, Array.Empty<string>()
        },
        {
            "an unlocked group the car no longer has is reported",
            """{ "Level": 1, "Tuning": [{ "Name": "Wheel", "Active": { "Id": 1 }, "ElementGroups": [{ "Id": 9, "Unlocked": true }, { "Id": 8, "Unlocked": false }] }] }""",
            1, 1, new[] { "Element was unlocked earlier but not found now: [9]" }
        },
        {
            "level 0 in the file makes the car not owned",
            """{ "Level": 0 }""",
            0, 1, Array.Empty<string>()
        },
        {
            "object references of any shape are ignored",
            $$"""{ "Level": 4, "Tuning": [{ "Name": "Wheel", "Active": { "Id": 2, "Elements": "x" }, "FocalPoint": [1, 2], "ElementGroups": [{ "Id": 2, "Unlocked": true, "Elements": [null, 3, {"a": 1}] }] }], "ColorConfig": { "ActiveIndex": 0, "ColorSchemes": [{ "Material": "gone", "MeshRenderers": 5 }] } }""",
            4, 2, Array.Empty<string>()
        },
        {
            "members of the wrong kind read as missing",
            """{ "Level": "three", "Tuning": { "Name": "Wheel" }, "ColorConfig": 5 }""",
            0, 1, Array.Empty<string>()
        },
    };

    [Theory]
    [MemberData(nameof(FileCases))]
    public void Saved_files_are_applied_as_far_as_they_fit(string because, string file, int level, int wheel, string[] warnings)
    {
        _f.WriteFile("MiniCooper", file);

        var car = _f.BuildCar("MiniCooper", level: 1);

        // Assert.True is used in place of Assert.Equal because it can show the reason for the row
        // when it fails.
        Assert.True(level == car.Characteristics.Level, because);
        Assert.Equal(wheel, Category(car, "Wheel").Active!.Id);
        // The whole list is compared, so a row without warnings also proves that its file was
        // accepted silently.
        Assert.Equal(warnings, _f.Messages(LogSeverity.Warning));
        // The file is written back in clean form: in the row with level "three" GetInt32 works
        // only because the text was replaced by 0.
        Assert.Equal(level, Parse(_f.ReadFile("MiniCooper")).GetProperty("Level").GetInt32());
    }

    /// <summary>
    /// The file names three schemes for a car with two, and six variants where the car has four.
    /// What goes beyond the car's own lists is dropped.
    /// </summary>
    [Fact]
    public void Surplus_schemes_and_variants_are_ignored_and_the_file_decides_the_rest()
    {
        _f.WriteFile("MiniCooper", """
            { "Level": 1, "ColorConfig": { "ActiveIndex": 3, "ColorSchemes": [
                { "Variants": [{ "Unlocked": false }, { "Unlocked": true }, { "Unlocked": false }, { "Unlocked": true }, { "Unlocked": true }, { "Unlocked": true }] },
                { "Variants": [{ "Unlocked": true }, { "Unlocked": true }] },
                { "Variants": [{ "Unlocked": true }] } ] } }
            """);

        var car = _f.BuildCar("MiniCooper");

        Assert.Equal(3, car.ColorConfig.ActiveIndex);
        Assert.Equal(CarFixture.BodyColors[3], car.ColorConfig.ColorSchemes[0].Material!.color);
        // The file can also lock: variant 0 is unlocked in the template but false here.
        Assert.Equal(new[] { false, true, false, true }, car.ColorConfig.ColorSchemes[0].Variants.Select(v => v.Unlocked));
        // The second scheme lists two variants, so the last two keep the template's locked state.
        Assert.Equal(new[] { true, true, false, false }, car.ColorConfig.ColorSchemes[1].Variants.Select(v => v.Unlocked));
        Assert.Equal(2, car.ColorConfig.ColorSchemes.Count);
    }

    /// <summary>
    /// The car has variants 0 to 3, so index 12 leaves the paint at 0.
    /// </summary>
    [Fact]
    public void A_paint_index_outside_the_variants_is_ignored()
    {
        _f.WriteFile("MiniCooper", """{ "Level": 1, "ColorConfig": { "ActiveIndex": 12 } }""");

        var car = _f.BuildCar("MiniCooper");

        Assert.Equal(0, car.ColorConfig.ActiveIndex);
    }

    /// <summary>
    /// An empty text is not JSON at all, while the other three are valid JSON whose root is not an
    /// object. All four are treated alike.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    [InlineData("\"Level\"")]
    public void A_broken_file_starts_the_car_from_its_template_and_is_written_anew(string broken)
    {
        _f.WriteFile("MiniCooper", broken);

        var car = _f.BuildCar("MiniCooper", level: 1);

        // A file that exists but cannot be used gives warnings, unlike a missing one, which is
        // only logged as information.
        Assert.Equal(new[] { "Json [MiniCooper.json] not found or broken!", "Deserialized data is NULL" }, _f.Messages(LogSeverity.Warning));
        Assert.Equal(1, car.Characteristics.Level);
        Assert.Equal(new[] { 1, 2, 3 }, car.TuningCategories.Select(c => c.Active!.Id));
        Assert.Equal(1, Parse(_f.ReadFile("MiniCooper")).GetProperty("Level").GetInt32());
    }

    [Fact]
    public void A_failed_write_is_logged_and_keeps_the_car_in_memory()
    {
        // A directory where the file should be makes every write fail, whoever runs the test.
        Directory.CreateDirectory(_f.FilePath("MiniCooper"));

        var car = _f.BuildCar("MiniCooper", level: 2);
        car.Characteristics.Level = 3;
        car.SaveToFile();

        // One error comes from the save made while the car is built, the other from the explicit
        // call.
        Assert.Equal(2, _f.Messages(LogSeverity.Error).Count(m => m.StartsWith("Could not save " + _f.FilePath("MiniCooper"))));
        Assert.False(File.Exists(_f.FilePath("MiniCooper")));
        Assert.Equal(3, car.Characteristics.Level);
        // The saved state held in memory is brought up to date even though the write failed.
        Assert.Equal(3, car.DeserializedData!.Level);
        Assert.True(CarConfig.Cars.ContainsKey("MiniCooper"));
    }

    [Fact]
    public void A_copy_of_a_registered_car_takes_its_parts_paint_and_level_and_never_writes()
    {
        var registered = _f.BuildCar("MiniCooper", level: 1);
        Category(registered, "Wheel").Activate(2);
        Category(registered, "Bumper").Activate(1);
        registered.ColorConfig.Activate(3);
        registered.Characteristics.Level = 4;
        var before = _f.ReadFile("MiniCooper");
        _f.AgeFile("MiniCooper");
        // Clearing the log makes sure that the colour message checked below comes from building
        // the copy.
        _f.Log_.Clear();

        var copy = _f.BuildCar("MiniCooper", level: 1);

        // Wheel 2 and bumper 1 were fitted above; spoiler 2 is the one fitted from the start.
        Assert.Equal(new[] { 2, 2, 1 }, copy.TuningCategories.Select(c => c.Active!.Id));
        Assert.All(Category(copy, "Wheel").ElementGroups[1].Elements, e => Assert.True(e.activeSelf));
        Assert.Equal(3, copy.ColorConfig.ActiveIndex);
        Assert.Equal(4, copy.Characteristics.Level);
        Assert.Contains("Loading color[3] for car MiniCooper", _f.Messages(LogSeverity.Information));
        Assert.True(_f.Untouched("MiniCooper"));
        Assert.Equal(before, _f.ReadFile("MiniCooper"));
        // The copy neither replaces the registered car nor adds a second entry.
        Assert.Same(registered, CarConfig.Cars["MiniCooper"]);
        Assert.Equal(new[] { registered }, CarConfig.AllCars);

        // Changing the copy afterwards must leave the save alone as well.
        copy.RandomizeTuning(true);
        copy.SwitchColor();
        Assert.True(_f.Untouched("MiniCooper"));
    }

    [Fact]
    public void The_AB_cohort_reads_and_writes_the_level_of_the_AB_set()
    {
        // The cohort has to be set before the car is built, because it decides which set of
        // characteristics receives the level from the file.
        CarConfigLinks.CohortName = () => "StartCarMustang";
        _f.WriteFile("MiniCooper", """{ "Level": 3 }""");

        var car = _f.BuildCar("MiniCooper", level: 1, abLevel: 0);

        Assert.Same(car.CharacteristicsAB, car.Characteristics);
        Assert.Same(car.CharacteristicsAB, car.CHOSEN);
        // The file's 3 replaces the 0 of the AB set, while the control set keeps the 1 it was
        // built with.
        Assert.Equal(3, car.CharacteristicsAB.Level);
        Assert.Equal(1, car.CharacteristicsControl.Level);
        Assert.Contains("Characteristics: not null", _f.Messages(LogSeverity.Information));

        // The choice follows the cohort at each access and is not fixed when the car is built, so
        // the same car now answers with the control set.
        CarConfigLinks.CohortName = () => "Control";
        Assert.Same(car.CharacteristicsControl, car.Characteristics);
    }
}
