/*
 * Feeds missing or damaged content files to the mission and daily bonus loaders and checks that
 * play can still start. Each test gets an empty temporary folder, to which the constructor points
 * ContentDirectory.Path, and writes just the file it needs. The fixture comes from a field
 * initializer, so it exists before the constructor changes the path.
 */
using SmashHeat.Game.Tests.Platform;
using Tarvex.Manager.DailyBonus;
using Tarvex.Manager.MissionManager;

namespace SmashHeat.Game.Tests.Missions;

/// <summary>Damaged content files: the game starts without missions or a bonus and says why.</summary>
[Collection("Engine")]
public sealed class MissionContentTests : IDisposable
{
    private readonly PlatformFixture _f = new();
    private readonly string _content = Path.Combine(Path.GetTempPath(), "smashheat-content-" + Guid.NewGuid().ToString("N"));

    public MissionContentTests()
    {
        Directory.CreateDirectory(_content);
        ContentDirectory.Path = _content;
    }

    public void Dispose()
    {
        _f.Dispose();
        Directory.Delete(_content, recursive: true);
    }

    /// <summary>
    /// A null text leaves the file unwritten. The third row is valid JSON of the wrong shape; its
    /// null error means that no message is checked, only the empty result.
    /// </summary>
    [Theory]
    [InlineData(null, "cannot be read")]
    [InlineData("{ \"Missions\": [ { \"Id\": 1, ", "is not valid")]
    [InlineData("[1, 2, 3]", null)]
    [InlineData("{ \"Missions\": [ { \"Id\": 1, \"Listener\": \"X\", \"ProgressType\": \"Double\" } ] }", "unknown progress type \"Double\"")]
    public void A_damaged_catalogue_gives_no_missions_and_the_manager_still_starts(string? text, string? error)
    {
        if (text is not null)
        {
            File.WriteAllText(Path.Combine(_content, MissionContent.ContentFile), text);
        }

        var manager = new GameObject("Missions").AddComponent<MissionManager>();
        _f.Runner.Step();

        Assert.True(MissionManager.Initialized);
        Assert.Empty(manager.ActiveMissions);
        if (error is not null)
        {
            Assert.True(_f.Logged(error, LogSeverity.Error), error);
        }
    }

    [Fact]
    public void A_damaged_bonus_file_pays_nothing_and_says_so()
    {
        File.WriteAllText(Path.Combine(_content, DailyBonusContent.ContentFile), "{ \"Rewards\": [ { \"Handler\": \"Gold\", \"Arg\": 5 } ] }");

        var (handlers, rewards) = DailyBonusContent.Load();

        Assert.Empty(handlers);
        // The reward stays in the list with a null handler, because "Gold" is in no handler list.
        Assert.Single(rewards);
        Assert.Null(rewards[0].DailyBonusHandler);
        Assert.True(_f.Logged("names the handler \"Gold\", which is not listed", LogSeverity.Error));
    }
}
