/*
 * Blocks one car's save file, then unblocks it, and follows the warning strip and the
 * pending-write count through both states. The notice is refreshed by stepping the game, so each
 * change is followed by a step before the strip is read.
 */
using System.Diagnostics;
using SmashHeat.Engine.UI;

namespace SmashHeat.Game.Tests.EndToEnd;

/// <summary>A car save that cannot be written in the running game: the strip says so, the game goes on, the save lands once writing works.</summary>
[Collection("Engine")]
public sealed class StorageNoticeTests : IDisposable
{
    private readonly GameFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_failing_car_save_shows_the_strip_and_is_written_when_writing_works_again()
    {
        var notice = _f.Parts.Overlays.GetComponentInChildren<StorageNotice>(true)!;
        _f.Runner.Step();
        Assert.False(notice.Strip!.activeSelf);

        var file = Path.Combine(_f.Directory, "MiniCooper.json");
        File.Delete(file);
        // A directory under the file's own name makes the write fail without touching permissions.
        Directory.CreateDirectory(file);
        var car = CarConfig.Cars["MiniCooper"];
        car.Characteristics.Level = 3;
        car.SaveToFile();
        _f.Runner.Step();

        Assert.True(notice.Strip.activeSelf);
        Assert.Equal(Localization.Get(StorageNotice.FailingKey), notice.Label!.text);
        Assert.Equal(1, PersistentData.PendingCount);

        Directory.Delete(file);
        var clock = Stopwatch.StartNew();
        // Sleeping lets real time pass between attempts; the 10 s limit stops a save that never
        // lands from hanging the test.
        while (PersistentData.PendingCount > 0 && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            _f.Runner.Step();
            Thread.Sleep(10);
        }

        _f.Runner.Step();
        Assert.Contains("\"Level\": 3", File.ReadAllText(file));
        Assert.False(notice.Strip.activeSelf);
    }
}
