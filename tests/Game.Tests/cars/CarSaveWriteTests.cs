namespace SmashHeat.Game.Tests.Cars;

/// <summary>A car save is read once at start and written only when the car's state differs from the file.</summary>
[Collection("Engine")]
public sealed class CarSaveWriteTests : IDisposable
{
    private readonly CarFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_start_with_an_unchanged_save_leaves_the_file_alone()
    {
        var car = _f.BuildCar("MiniCooper", level: 2);
        car.Characteristics.Level = 3;
        car.SaveToFile();
        var written = _f.ReadFile("MiniCooper");
        _f.AgeFile("MiniCooper");

        _f.Restart();
        var again = _f.BuildCar("MiniCooper", level: 2);

        Assert.Equal(3, again.Characteristics.Level);
        Assert.True(_f.Untouched("MiniCooper"));
        Assert.Equal(written, _f.ReadFile("MiniCooper"));
    }

    [Fact]
    public void Saving_without_a_change_writes_nothing_and_a_change_is_written()
    {
        var car = _f.BuildCar("MiniCooper");
        _f.AgeFile("MiniCooper");

        car.SaveToFile();
        Assert.True(_f.Untouched("MiniCooper"));

        car.ColorConfig.Activate(1);
        car.SaveToFile();
        Assert.False(_f.Untouched("MiniCooper"));

        _f.Restart();
        Assert.Equal(1, _f.BuildCar("MiniCooper").ColorConfig.ActiveIndex);
    }

    [Fact]
    public void A_save_that_differs_from_the_merged_state_is_rewritten_at_start()
    {
        // An older save knows only the level: the start completes it with the car's parts and paint.
        _f.WriteFile("MiniCooper", "{\"Level\": 2}");
        _f.AgeFile("MiniCooper");

        var car = _f.BuildCar("MiniCooper", level: 1);

        Assert.Equal(2, car.Characteristics.Level);
        Assert.False(_f.Untouched("MiniCooper"));
        Assert.Contains("\"Tuning\"", _f.ReadFile("MiniCooper"));
    }
}
