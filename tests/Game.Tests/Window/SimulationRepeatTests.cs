using System.Text.RegularExpressions;

namespace SmashHeat.Game.Tests.Window;

/// <summary>
/// One seed, one race: the simulation run twice in two processes (whose hash codes and
/// collections differ) reports the same heats, down to the state checksum of every body in
/// every frame. The heats include bot crashes onto the road and a level with loose cones and
/// barrels that wrecks shove about.
/// </summary>
public sealed partial class SimulationRepeatTests
{
    [GeneratedRegex(@"\s*\(\d+x real time\)")]
    private static partial Regex Speed();

    [Fact]
    public void Two_processes_with_the_same_seed_race_the_same_heats()
    {
        var first = Heats();
        var second = Heats();

        Assert.Equal(2, first.Count);
        Assert.All(first, h => Assert.Matches(@"state [0-9a-f]{8}$", h));
        Assert.Equal(first, second);
    }

    private static List<string> Heats()
    {
        using var dir = new TempDirectory();
        var r = AppProcess.Run(new[] { "--headless", "--simulate", "2", "--seed", "7", "--data-dir", dir.path });
        Assert.True(r.exitCode == 0, r.output + r.error);
        return r.output.Split('\n')
            .Where(l => l.StartsWith("heat ", StringComparison.Ordinal))
            .Select(l => Speed().Replace(l, string.Empty).TrimEnd())
            .ToList();
    }
}
