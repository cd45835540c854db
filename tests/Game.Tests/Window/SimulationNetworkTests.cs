using System.Text.RegularExpressions;
using SmashHeat.Game.Tests.Meta;

namespace SmashHeat.Game.Tests.Window;

/// <summary>
/// A simulated career follows from its seed alone: even with a time server at hand that would
/// pay a new day's bonus, `--simulate` asks no server and reports what a machine without
/// network reports, down to the chest keys and the money.
/// </summary>
public sealed partial class SimulationNetworkTests
{
    [GeneratedRegex(@"\s*\(\d+x real time\)|^headless speed:.*$", RegexOptions.Multiline)]
    private static partial Regex Speed();

    [Fact]
    public void A_simulation_asks_no_time_server_and_reports_as_without_network()
    {
        using var server = new LoopbackHttpServer(LoopbackHttpServer.Behaviour.Answers, DateTime.UtcNow);

        var withServer = Report(server.Url);
        var withoutNetwork = Report(QuietTimeServer.Address);

        Assert.Equal(0, server.Requests);
        Assert.Contains("chest keys: ", withServer);
        Assert.Equal(withoutNetwork, withServer);
    }

    private static string Report(string timeServer)
    {
        using var dir = new TempDirectory();
        var r = AppProcess.Run(new[] { "--headless", "--simulate", "1", "--seed", "7", "--time-server", timeServer, "--data-dir", dir.path });
        Assert.True(r.exitCode == 0, r.output + r.error);
        return Speed().Replace(r.output, string.Empty);
    }
}
