/*
 * Runs the daily bonus against a LoopbackHttpServer whose clock and behaviour the tests set.
 * Launch points TimeChecker at the server, builds the managers and steps frames until the check
 * ends, timing each frame on the way. Restart on the fixture stands for closing and reopening the
 * game: PlayerPrefs carries money, keys and the recorded day across it. The remaining tests cover
 * reward handlers, date parsing and the comparison of days.
 */
using System.Diagnostics;
using SmashHeat.Game.Tests.Platform;
using Tarvex.Manager.ChestLottery;
using Tarvex.Manager.Currency;
using Tarvex.Manager.DailyBonus;
using Tarvex.Utils.RichEvents;

namespace SmashHeat.Game.Tests.Meta;

/// <summary>The daily bonus and its day check against a real web server on loopback, across restarts with the real store.</summary>
[Collection("Engine")]
public sealed class DailyBonusTests : IDisposable
{
    /// <summary>
    /// A fixed instant for the server to report, so the expected payments do not depend on the day
    /// the tests run.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 12, 17, 12, 0, 0, DateTimeKind.Utc);

    private readonly PlatformFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>Starts the game's managers with the content's rewards and steps frames until the day check is over.</summary>
    private (DailyBonusManager Manager, long SlowestFrameMs, int FramesWhileAsking) Launch(string server, Action<DailyBonusManager>? configure = null)
    {
        // Static state, set before the manager exists, because the check starts within the frames
        // stepped below.
        TimeChecker.Server = server;
        DailyBonusManager manager;
        using (BuildScope.Open())
        {
            new GameObject("Currencies").AddComponent<CurrencyManager>();
            new GameObject("Chests").AddComponent<ChestLotteryManager>();
            manager = new GameObject("DailyBonus").AddComponent<DailyBonusManager>();
            DailyBonusContent.Configure(manager);
            // Runs after the content's rewards are in place, so a test can replace them.
            configure?.Invoke(manager);
        }

        var slowest = 0L;
        var frames = 0;
        var clock = Stopwatch.StartNew();
        // Steps a frame before looking at Checking, since the flag may not be raised until the
        // manager has had its first frame.
        do
        {
            // Measures the step alone. The sleep below is left out, so it cannot make a frame look
            // slow.
            var frame = Stopwatch.StartNew();
            _f.Runner.Step();
            slowest = Math.Max(slowest, frame.ElapsedMilliseconds);
            frames += TimeChecker.Checking ? 1 : 0;
            if (TimeChecker.Checking)
            {
                // Gives the request real time to proceed. Without a pause the loop would race
                // through frames while the answer is on its way.
                Thread.Sleep(5);
            }
        }
        while (TimeChecker.Checking && clock.Elapsed < TimeSpan.FromSeconds(10));

        // One more frame lets the manager act on the answer. The assertion after it also catches a
        // loop that ended on the ten-second limit.
        _f.Runner.Step();
        Assert.False(TimeChecker.Checking, "the check ends by itself");
        return (manager, slowest, frames);
    }

    private static int Keys => CurrencyManager.ChestKeys!.Value;

    [Fact]
    public void The_bonus_is_paid_on_a_new_day_only_by_the_servers_date()
    {
        using var server = new LoopbackHttpServer(LoopbackHttpServer.Behaviour.Answers, Noon);

        var first = Launch(server.Url).Manager;
        Assert.True(first.Paid);
        Assert.Equal(150, CurrencyManager.Money);
        Assert.Equal(1, Keys);
        // The recorded day is the server's time turned into a local calendar date, so the expected
        // text is converted in the same way.
        Assert.Equal(Noon.ToLocalTime().ToString("yyyy-MM-dd"), PlayerPrefs.GetString(TimeChecker.LastSavedDate_Key));
        Assert.True(_f.Logged("Got 150 money!"));

        _f.Restart();
        // Two hours on, the day must count as the same, so money stays at 150 and keys at 1.
        server.Now = Noon.AddHours(2);
        Assert.False(Launch(server.Url).Manager.Paid);
        Assert.Equal(150, CurrencyManager.Money);
        Assert.Equal(1, Keys);

        _f.Restart();
        server.Now = Noon.AddDays(1);
        Assert.True(Launch(server.Url).Manager.Paid);
        Assert.Equal(300, CurrencyManager.Money);
        Assert.Equal(2, Keys);
        Assert.Equal(Noon.AddDays(1).ToLocalTime().ToString("yyyy-MM-dd"), PlayerPrefs.GetString(TimeChecker.LastSavedDate_Key));
        // One request per launch: the launch that paid nothing had to ask as well.
        Assert.Equal(3, server.Requests);
    }

    [Theory]
    [InlineData(LoopbackHttpServer.Behaviour.Silent)]
    [InlineData(LoopbackHttpServer.Behaviour.Garbage)]
    [InlineData(LoopbackHttpServer.Behaviour.BadDate)]
    public void Without_a_usable_answer_nothing_is_paid_no_frame_waits_and_the_next_start_asks_again(LoopbackHttpServer.Behaviour behaviour)
    {
        using var server = new LoopbackHttpServer(behaviour, Noon);

        var (manager, slowest, framesWhileAsking) = Launch(server.Url);

        Assert.False(manager.Paid);
        Assert.Equal(0, CurrencyManager.Money);
        // With no day recorded, the next start has nothing to compare with and can still pay.
        Assert.False(PlayerPrefs.HasKey(TimeChecker.LastSavedDate_Key));
        Assert.Equal(TimeChecker.DateWasntBeenChecked, TimeChecker.ItsANewDayState);
        Assert.True(_f.Logged("the day is checked again at the next start", LogSeverity.Warning));
        // A request that blocked the game loop would show up here as one long frame.
        Assert.True(slowest < 250, $"the slowest frame took {slowest} ms");
        // Only the silent server keeps the check open long enough to count frames. More than 20 of
        // them means over 100 ms of waiting at 5 ms each; the other answers may end the check at
        // once.
        if (behaviour == LoopbackHttpServer.Behaviour.Silent)
        {
            Assert.True(framesWhileAsking > 20, $"{framesWhileAsking} frames ran while the server said nothing");
        }

        _f.Restart();
        // The same server now answers properly, so the payment below shows that the failed attempt
        // did not use up the day.
        server.How = LoopbackHttpServer.Behaviour.Answers;
        Assert.True(Launch(server.Url).Manager.Paid);
        Assert.Equal(150, CurrencyManager.Money);
    }

    [Fact]
    public void A_server_that_is_not_there_pays_nothing()
    {
        // Port 0 lets the system pick a free port. Once the listener stops, the address is well
        // formed but nobody listens on it.
        var port = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        port.Start();
        var url = "http://127.0.0.1:" + ((System.Net.IPEndPoint)port.LocalEndpoint).Port + "/";
        port.Stop();

        Assert.False(Launch(url).Manager.Paid);
        Assert.Equal(0, CurrencyManager.Money);
    }

    [Fact]
    public void A_second_manager_in_the_same_run_pays_nothing_more()
    {
        using var server = new LoopbackHttpServer(LoopbackHttpServer.Behaviour.Answers, Noon);
        Launch(server.Url);

        // Created after the day was already checked in this run. The request count of 1 below
        // shows that it does not ask the server again.
        var second = new GameObject("Again").AddComponent<DailyBonusManager>();
        _f.Runner.Step();
        _f.Runner.Step();

        Assert.False(second.Paid);
        Assert.Equal(150, CurrencyManager.Money);
        Assert.Equal(1, server.Requests);
    }

    [Fact]
    public void Rewards_pay_through_their_handlers_in_order_and_one_without_a_handler_is_skipped()
    {
        using var server = new LoopbackHttpServer(LoopbackHttpServer.Behaviour.Answers, Noon);
        // The handler finds its target by type and method name. Using nameof keeps these strings
        // right when either is renamed.
        RichEventHandler Money() => new() { Name = "Money", ScriptType = nameof(CurrencyManager), MethodName = nameof(CurrencyManager.GetDailyBonusMoney) };

        // Only 50 and 100 have a handler, so 150 is paid and the 7 in between is lost without
        // stopping the reward after it.
        Launch(server.Url, m => m.Rewards = new List<DailyBonusReward>
        {
            new() { DailyBonusHandler = Money(), Arg = 50 },
            new() { DailyBonusHandler = null, Arg = 7 },
            new() { DailyBonusHandler = Money(), Arg = 100 },
        });

        Assert.Equal(150, CurrencyManager.Money);
        // Keeps just the payment lines and the skip message, in logged order, so the comparison
        // checks the sequence as well as the amounts.
        var lines = _f.Logs.Entries.Select(e => e.Message).Where(m => m.StartsWith("Got ", StringComparison.Ordinal) || m == "Handler is not set").ToList();
        Assert.Equal(new[] { "Got 50 money!", "Handler is not set", "Got 100 money!" }, lines);
    }

    [Fact]
    public void The_http_date_parses_exactly_as_utc()
    {
        Assert.Equal(new DateTime(2026, 12, 17, 8, 5, 9, DateTimeKind.Utc), TimeChecker.DateTimeFromString("Thu, 17 Dec 2026 08:05:09 GMT"));
        // DateTime equality ignores Kind, so the check above would also pass for a local or
        // unspecified time.
        Assert.Equal(DateTimeKind.Utc, TimeChecker.DateTimeFromString("Thu, 17 Dec 2026 08:05:09 GMT").Kind);
        // The weekday and the literal GMT are both required; a missing part or another zone
        // throws.
        Assert.Throws<FormatException>(() => TimeChecker.DateTimeFromString("17 Dec 2026 08:05:09"));
        Assert.Throws<FormatException>(() => TimeChecker.DateTimeFromString("Thu, 17 Dec 2026 08:05:09 CET"));
    }

    /// <summary>
    /// Whole dates are compared, not day numbers: 10 February 2027 is not later than 3 March 2027
    /// although 10 is more than 3, and 1 April follows 31 March although 1 is less than 31.
    /// </summary>
    [Theory]
    [InlineData("2026-03-04", "2026-03-04T18:00", false)]
    [InlineData("2026-03-04", "2026-03-05T00:10", true)]
    [InlineData("2026-03-31", "2026-04-01T09:00", true)]
    [InlineData("2027-03-03", "2027-02-10T09:00", false)]
    [InlineData("2026-12-31", "2027-01-01T00:00", true)]
    public void A_new_day_is_a_later_calendar_day(string recorded, string now, bool newDay)
    {
        // The current time comes first and the recorded day second; swapping them would turn the
        // results round.
        Assert.Equal(newDay, TimeChecker.IsNewDay(DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture), DateTime.Parse(recorded, System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void An_unreadable_recorded_day_counts_as_none()
    {
        using var server = new LoopbackHttpServer(LoopbackHttpServer.Behaviour.Answers, Noon);
        PlayerPrefs.SetString(TimeChecker.LastSavedDate_Key, "Donnerstag, 17. Dezember 2026");

        // The unreadable text is treated like a first start, so the bonus is paid and a warning
        // tells why.
        Assert.True(Launch(server.Url).Manager.Paid);
        Assert.True(_f.Logged("cannot be read; it counts as none", LogSeverity.Warning));
    }
}
