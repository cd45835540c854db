/*
 * Checks what a car starts with when its save is damaged, oversized or sound. Each test puts the
 * file in place before BuildCar, because building the car is what reads it, and then looks at the
 * car, the files left in the fixture's directory and the logged errors. BuildCar is given level 1,
 * so any other level on the car must have come from the file. The Engine collection stops xUnit
 * from running these tests in parallel with others of that collection.
 */
using System.Text;
using System.Text.Json;

namespace SmashHeat.Game.Tests.Cars;

/// <summary>A damaged car save is kept aside and read as far as it goes; what the player earned is never silently reset.</summary>
[Collection("Engine")]
public sealed class CarSaveRecoveryTests : IDisposable
{
    /// <summary>
    /// The active Id 3 stands before the ElementGroups list, so a cut counted from the end loses
    /// groups but leaves the choice readable. Cutting 30 characters ends inside the second group's
    /// Id name; cutting 8 ends right after its true.
    /// </summary>
    private const string Tuning = """
        "Tuning": [ { "Name": "Spoiler", "Active": { "Id": 3 }, "ElementGroups": [ { "Id": 2, "Unlocked": true }, { "Id": 3, "Unlocked": true } ] } ]
        """;

    private readonly CarFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Levels out of range are expected to be limited, not dropped: -3 gives 0, while 99 and 1e400
    /// both give 4. A file with no usable level leaves the 1 passed to BuildCar.
    /// </summary>
    public static TheoryData<string, string, int, int> Damaged => new()
    {
        // what, file text, level read, spoiler fitted (0 = the template's)
        { "cut short", "{ \"Level\": 3, " + Tuning[..^30], 3, 3 },
        { "garbage after a point", "{ \"Level\": 3, " + Tuning + ", \"ColorConfig\": { \"ActiveIndex\": } ]]] x", 3, 3 },
        { "an array at the root", "[ { \"Level\": 3, " + Tuning + " } ]", 3, 3 },
        { "nested too deep", "{ \"Level\": 3, " + Tuning + ", \"Extra\": " + new string('[', 5000), 3, 3 },
        { "the level as text", "{ \"Level\": \"3\", " + Tuning + " }", 3, 3 },
        { "a level too large for an int", "{ \"Level\": 1e400, " + Tuning + " }", 4, 3 },
        { "a level below zero", "{ \"Level\": -3 }", 0, 0 },
        { "a level with a fraction", "{ \"Level\": 2.5 }", 2, 0 },
        { "a level beyond the top", "{ \"Level\": 99 }", 4, 0 },
        { "unlocked written as text", "{ \"Level\": 2, \"Tuning\": [ { \"Name\": \"Spoiler\", \"Active\": { \"Id\": 3 }, \"ElementGroups\": [ { \"Id\": 3, \"Unlocked\": \"true\" } ] } ] }", 2, 3 },
        { "a string at the root", "\"MiniCooper\"", 1, 0 },
        { "garbage", "\u0001\u00ff PK\u0003\u0004 not json at all", 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_save_is_kept_aside_and_read_as_far_as_it_goes(string what, string text, int level, int spoiler)
    {
        _f.WriteFile("MiniCooper", text);

        var car = _f.BuildCar("MiniCooper", level: 1);

        Assert.True(level == car.Characteristics.Level, what);
        var fitted = car.TuningCategories.Single(c => c.Name == "Spoiler").Active!.Id;
        // Rows whose text holds no tuning carry 0, and the car must then keep the template's
        // spoiler, which has Id 2.
        Assert.Equal(spoiler == 0 ? 2 : spoiler, fitted);
        var aside = Directory.GetFiles(_f.Directory, "MiniCooper.json.damaged-*");
        Assert.Single(aside);
        Assert.Equal(text, File.ReadAllText(aside[0], Encoding.UTF8));
        Assert.Contains(_f.Messages(LogSeverity.Error), m => m.Contains("is damaged", StringComparison.Ordinal) && m.Contains(Path.GetFileName(aside[0]), StringComparison.Ordinal));
        // The recovered level must also stand in a new, parseable save under the old name, or the
        // next start would lose it.
        Assert.Equal(level, JsonDocument.Parse(_f.ReadFile("MiniCooper")).RootElement.GetProperty("Level").GetInt32());
    }

    [Fact]
    public void An_unlock_is_recovered_from_a_file_cut_short()
    {
        _f.WriteFile("MiniCooper", "{ \"Level\": 2, " + Tuning[..^8]);

        var car = _f.BuildCar("MiniCooper", level: 1);

        var spoiler = car.TuningCategories.Single(c => c.Name == "Spoiler");
        Assert.True(spoiler.ElementGroups.Single(g => g.Id == 3).Unlocked);
        Assert.Equal(2, car.Characteristics.Level);
    }

    [Fact]
    public void A_huge_file_is_kept_aside_unread()
    {
        using (var file = File.Create(_f.FilePath("MiniCooper")))
        {
            // One byte over the limit is the smallest size that must be refused, and SetLength
            // reaches it without writing any content.
            file.SetLength(CarSaveReader.MaxFileBytes + 1);
        }

        var car = _f.BuildCar("MiniCooper", level: 1);

        Assert.Equal(1, car.Characteristics.Level);
        var aside = Assert.Single(Directory.GetFiles(_f.Directory, "MiniCooper.json.damaged-*"));
        Assert.Equal(CarSaveReader.MaxFileBytes + 1, new FileInfo(aside).Length);
        Assert.Contains(_f.Messages(LogSeverity.Error), m => m.Contains("far more than a save can hold", StringComparison.Ordinal));
    }

    [Fact]
    public void A_sound_save_is_not_moved()
    {
        _f.WriteFile("MiniCooper", "{ \"Level\": 3, " + Tuning + " }");

        var car = _f.BuildCar("MiniCooper", level: 1);

        Assert.Equal(3, car.Characteristics.Level);
        Assert.Empty(Directory.GetFiles(_f.Directory, "MiniCooper.json.damaged-*"));
        Assert.Empty(_f.Messages(LogSeverity.Error));
    }
}
