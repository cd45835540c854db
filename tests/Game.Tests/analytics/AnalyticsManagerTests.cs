/*
 * Tests the check that asks a daytime server for the date and compares it with the stored day. A
 * test stores a day if it needs one, starts a LoopbackDaytime through Serve and calls RunCheck,
 * which steps frames until the manager has initialized. It then looks at the log, the preferences
 * and the manager's static state. A reply that can be read records the new day; a refused, silent
 * or garbled one must leave the stored day as it was.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using SmashHeat.Game.Tests.Platform;

namespace SmashHeat.Game.Tests.AnalyticsFront;

/// <summary>The day check against a real daytime service on loopback, started by each test.</summary>
[Collection("Engine")]
public sealed class AnalyticsManagerTests : IDisposable
{
    private readonly PlatformFixture _f = new();
    /// <summary>
    /// Servers stay open until the test ends, since a silent one must keep its connection open for
    /// the whole check.
    /// </summary>
    private readonly List<IDisposable> _servers = new();

    public void Dispose()
    {
        foreach (var server in _servers)
        {
            server.Dispose();
        }

        _f.Dispose();
    }

    /// <summary>A daytime line as the service writes it: a newline, the day number, then the UTC stamp from position 7.</summary>
    private static string Line(DateTime utc) =>
        "\n59277 " + utc.ToString("yy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " 00 0 0 725.0 UTC(NIST) * \n";

    /// <summary>
    /// ToBinary keeps the kind along with the ticks, so a local time is still local when FromBinary
    /// reads it back.
    /// </summary>
    private static string Stored(DateTime local) => local.ToBinary().ToString(CultureInfo.InvariantCulture);

    private int Serve(string? reply)
    {
        var server = new LoopbackDaytime(reply);
        _servers.Add(server);
        return server.Port;
    }

    /// <summary>Starts the manager against loopback and steps frames until it has initialized; returns the longest frame.</summary>
    private TimeSpan RunCheck(int port)
    {
        // The address is stored before the component exists, so the check cannot start with
        // another server.
        PlayerPrefs.SetString(DesktopSettings.DaytimeServer_Key, "127.0.0.1");
        using (BuildScope.Open())
        {
            new GameObject("AnalyticsManager").AddComponent<AnalyticsManager>().DaytimePort = port;
        }

        var longest = TimeSpan.Zero;
        var clock = Stopwatch.StartNew();
        // The limit lies well above the two-second time-out of the check, so a silent server still
        // gets to initialize while a hang fails the test.
        while (!AnalyticsManager.Initialized && clock.Elapsed < TimeSpan.FromSeconds(8))
        {
            var frame = Stopwatch.StartNew();
            _f.Runner.Step();
            // Only the step is timed; the sleep below it is not part of the frame.
            longest = frame.Elapsed > longest ? frame.Elapsed : longest;
            Thread.Sleep(5);
        }

        Assert.True(AnalyticsManager.Initialized, "the manager initializes once the answer is in");
        return longest;
    }

    [Fact]
    public void A_reply_past_the_end_of_the_stored_day_logs_Day_passed_and_records_the_new_day()
    {
        // The stored day and the reply are two dates apart, so the result is the same in any time
        // zone.
        PlayerPrefs.SetString(AnalyticsManager.LastCheckedDay_Key, Stored(new DateTime(2021, 3, 2, 10, 0, 0, DateTimeKind.Local)));
        RunCheck(Serve(Line(new DateTime(2021, 3, 4, 12, 34, 56, DateTimeKind.Utc))));

        Assert.True(_f.Logged("Day passed"));
        Assert.True(AnalyticsManager.TodayIsTheNextDay);
        var recorded = DateTime.FromBinary(long.Parse(PlayerPrefs.GetString(AnalyticsManager.LastCheckedDay_Key), CultureInfo.InvariantCulture));
        // Compared in UTC, because the recorded value may carry another kind than the reply had.
        Assert.Equal(new DateTime(2021, 3, 4, 12, 34, 56, DateTimeKind.Utc), recorded.ToUniversalTime());
        Assert.Equal(PlayerPrefs.GetString(AnalyticsManager.LastCheckedDay_Key), AnalyticsManager.LastCheckedDay);
        Assert.Contains(_f.Logs.Entries, e => e.Message.StartsWith("Response: \n59277 21-03-04 12:34:56", StringComparison.Ordinal));
    }

    [Fact]
    public void A_reply_later_on_the_stored_day_logs_Still_today()
    {
        PlayerPrefs.SetString(AnalyticsManager.LastCheckedDay_Key, Stored(new DateTime(2021, 3, 4, 8, 0, 0, DateTimeKind.Local)));
        // Starts from 23:00 local time and converts it for the reply, so both moments fall on 4
        // March wherever the test runs.
        RunCheck(Serve(Line(new DateTime(2021, 3, 4, 23, 0, 0, DateTimeKind.Local).ToUniversalTime())));

        Assert.True(_f.Logged("Still today"));
        Assert.False(AnalyticsManager.TodayIsTheNextDay);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a day")]
    public void Without_a_readable_stored_day_the_first_check_logs_Still_today_and_records_the_day(string stored)
    {
        // The empty case leaves the key unset, so it covers a first start; the other stores text
        // that is no number.
        if (stored.Length > 0)
        {
            PlayerPrefs.SetString(AnalyticsManager.LastCheckedDay_Key, stored);
        }

        RunCheck(Serve(Line(new DateTime(2021, 3, 4, 12, 0, 0, DateTimeKind.Utc))));

        Assert.True(_f.Logged("Still today"));
        Assert.NotEqual(stored, PlayerPrefs.GetString(AnalyticsManager.LastCheckedDay_Key, ""));
    }

    [Fact]
    public void A_refused_connection_is_logged_and_changes_nothing()
    {
        var before = Stored(new DateTime(2021, 3, 2, 10, 0, 0, DateTimeKind.Local));
        PlayerPrefs.SetString(AnalyticsManager.LastCheckedDay_Key, before);
        RunCheck(LoopbackDaytime.RefusingPort());

        Assert.Contains(_f.Logs.Entries, e => e.Message.StartsWith("Day check failed: 127.0.0.1:", StringComparison.Ordinal) && e.Message.EndsWith("; nothing changed", StringComparison.Ordinal));
        Assert.Equal(before, PlayerPrefs.GetString(AnalyticsManager.LastCheckedDay_Key));
        Assert.False(AnalyticsManager.TodayIsTheNextDay);
        // LastCheckedDay stays null although a day is stored: it is set by a successful check, not
        // by reading the preference.
        Assert.Null(AnalyticsManager.LastCheckedDay);
    }

    [Fact]
    public void A_silent_server_never_holds_a_frame_and_the_check_gives_up_after_two_seconds()
    {
        var clock = Stopwatch.StartNew();
        // A null reply makes the server accept the connection and say nothing, so only the
        // time-out can end the check.
        var longest = RunCheck(Serve(null));

        // Slightly under two seconds, to allow for timer inaccuracy.
        Assert.True(clock.Elapsed >= TimeSpan.FromSeconds(1.9), "the manager waited for the time-out before initializing");
        // Far below the time-out, so a frame that blocked on the network would show, yet loose
        // enough for a slow machine.
        Assert.True(longest < TimeSpan.FromMilliseconds(250), $"no frame waits for the network (longest {longest.TotalMilliseconds:0} ms)");
        Assert.Contains(_f.Logs.Entries, e => e.Message == "Day check failed: no answer from 127.0.0.1:" + _servers.Cast<LoopbackDaytime>().Single().Port + " within 2 s; nothing changed");
        Assert.False(PlayerPrefs.HasKey(AnalyticsManager.LastCheckedDay_Key));
    }

    /// <summary>
    /// The first reply ends before a full stamp could follow position 7, the second has the right
    /// shape but month 13 and hour 99, and the last closes the connection without sending a byte.
    /// </summary>
    [Theory]
    [InlineData("0123456789")]
    [InlineData("\n59277 21-13-45 99:99:99 00 0 0 725.0 UTC(NIST) * \n")]
    [InlineData("")]
    public void A_short_or_garbled_reply_is_logged_and_changes_nothing(string reply)
    {
        RunCheck(Serve(reply));

        // An exception entry is expected only if there was text to parse; the empty reply is held
        // just to the common message below.
        if (reply.Length > 0)
        {
            Assert.Contains(_f.Logs.Entries, e => e.Message.StartsWith("Exception: ", StringComparison.Ordinal) && e.Message.Contains("\nStackTrace: ", StringComparison.Ordinal));
        }

        Assert.True(_f.Logged("Day check failed: the reply could not be read; nothing changed"));
        Assert.False(PlayerPrefs.HasKey(AnalyticsManager.LastCheckedDay_Key));
        Assert.Null(AnalyticsManager.LastCheckedDay);
    }

    [Fact]
    public void The_start_and_designed_events_are_recorded_and_a_track_call_logged()
    {
        RunCheck(Serve(Line(DateTime.UtcNow)));
        AnalyticsManager.SendDesignedEvent("LevelShown", 5f);
        AnalyticsManager.MixTrack("Opened", new Dictionary<string, object>());

        Assert.True(_f.Logged("Track data: Opened"));
        var lines = _f.AnalyticsLines();
        // The start event and the designed event make two; the MixTrack call shows up in the log
        // but adds no analytics line.
        Assert.Equal(2, lines.Count);
        Assert.Equal("designed", lines[0].GetProperty("event").GetString());
        Assert.Equal("AppStartEvent", lines[0].GetProperty("eventId").GetString());
        Assert.Equal("LevelShown", lines[1].GetProperty("eventId").GetString());
        Assert.Equal(5f, lines[1].GetProperty("value").GetSingle());
    }

    /// <summary>A daytime service on a free loopback port: writes its line and closes, or with no line stays silent.</summary>
    private sealed class LoopbackDaytime : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system choose a free port, so tests do not collide on a fixed one.
        /// </summary>
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource _stop = new();
        /// <summary>
        /// Accepted clients that get no answer, kept referenced and open until Dispose; guarded by
        /// a lock because the serving task adds to it.
        /// </summary>
        private readonly List<TcpClient> _held = new();

        public LoopbackDaytime(string? reply)
        {
            _listener.Start();
            // The chosen port is known only after Start.
            Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
            _ = Task.Run(() => Serve(reply));
        }

        public int Port { get; }

        /// <summary>A loopback port nobody listens on.</summary>
        public static int RefusingPort()
        {
            // Binds a free port and releases it at once, so the number is valid but a connection
            // to it is refused unless another process takes it in the meantime.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            return port;
        }

        public void Dispose()
        {
            // Cancelling first ends the accept loop; stopping the listener and closing the held
            // clients then releases the sockets.
            _stop.Cancel();
            _listener.Stop();
            lock (_held)
            {
                foreach (var client in _held)
                {
                    client.Dispose();
                }
            }
        }

        private async Task Serve(string? reply)
        {
            // Cancellation and socket errors are the normal way for this loop to end at Dispose.
            // Nothing awaits the task, so they are swallowed here.
            try
            {
                while (!_stop.IsCancellationRequested)
                {
                    var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                    if (reply is null)
                    {
                        lock (_held)
                        {
                            _held.Add(client);
                        }

                        continue;
                    }

                    // Disposing the client right after the write closes the connection, which
                    // marks the end of the reply.
                    using (client)
                    {
                        var bytes = Encoding.ASCII.GetBytes(reply);
                        await client.GetStream().WriteAsync(bytes, _stop.Token);
                    }
                }
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
            }
        }
    }
}
