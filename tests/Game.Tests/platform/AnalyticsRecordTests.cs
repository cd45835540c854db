/*
 * Checks the analytics record, a file to which each event is appended as one JSON line. Tests send
 * events through Saffrix or Analytics and read them back with the fixture's AnalyticsLines, which
 * parses every non-empty line and so also proves that each is valid JSON. The remaining tests
 * cover the level names, a relaunch on the same data directory and a record that cannot be
 * written.
 */
namespace SmashHeat.Game.Tests.Platform;

[Collection("Engine")]
public sealed class AnalyticsRecordTests : IDisposable
{
    private readonly PlatformFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// A crash is recorded as a progression event with status "fail", and the level number 7
    /// becomes "00007". The unused third part is left out of the line altogether, not written as
    /// null.
    /// </summary>
    [Fact]
    public void Game_reports_and_the_crash_event_are_appended_as_json_lines()
    {
        Saffrix.GameStarted();
        Analytics.SendCrashEvent(7);
        Saffrix.GameFinished(true, 3);

        var lines = _f.AnalyticsLines();
        Assert.Equal(new[] { "game_started", "progression", "game_finished" }, lines.Select(l => l.GetProperty("event").GetString()));
        Assert.Equal("fail", lines[1].GetProperty("status").GetString());
        Assert.Equal("death", lines[1].GetProperty("progression01").GetString());
        Assert.Equal("00007", lines[1].GetProperty("progression02").GetString());
        Assert.False(lines[1].TryGetProperty("progression03", out _));
        Assert.True(lines[2].GetProperty("levelCompleted").GetBoolean());
        Assert.Equal(3, lines[2].GetProperty("score").GetDouble());
        foreach (var line in lines)
        {
            Assert.EndsWith("Z", line.GetProperty("time").GetString());
        }
    }

    [Fact]
    public void The_record_grows_across_launches()
    {
        Saffrix.GameFinished(false, 1);
        _f.Restart();
        Saffrix.GameFinished(false, 2);

        Assert.Equal(new[] { 1.0, 2.0 }, _f.AnalyticsLines().Select(l => l.GetProperty("score").GetDouble()));
    }

    /// <summary>
    /// Five digits are a minimum width: shorter numbers get leading zeros, and 123456 keeps all six
    /// digits.
    /// </summary>
    [Theory]
    [InlineData(7, "00007")]
    [InlineData(0, "00000")]
    [InlineData(12345, "12345")]
    [InlineData(123456, "123456")]
    public void Levels_are_named_with_five_digits(int level, string name) => Assert.Equal(name, Analytics.LevelName(level));

    /// <summary>
    /// Two appends fail but only the first is logged, so a lasting fault does not flood the log.
    /// Once the directory is gone, the next successful append also lowers the alarm.
    /// </summary>
    [Fact]
    public void A_failing_append_logs_one_error_raises_the_alarm_and_the_game_goes_on()
    {
        // A directory where the record should be: every append fails.
        Directory.CreateDirectory(_f.AnalyticsPath);

        Saffrix.GameStarted();
        Analytics.SendCrashEvent(3);

        Assert.True(_f.Logged("Analytics event \"game_started\" could not be recorded", LogSeverity.Error));
        Assert.False(_f.Logged("Analytics event \"progression\" could not be recorded", LogSeverity.Error));
        Assert.True(StorageAlarm.IsRaised);
        Assert.Equal(0, AnalyticsLog.LinesWritten);

        Directory.Delete(_f.AnalyticsPath);
        Saffrix.GameFinished(true, 3);
        Assert.Single(_f.AnalyticsLines());
        Assert.False(StorageAlarm.IsRaised);
    }

    /// <summary>
    /// The line break inside the text must be escaped, because a raw one would split the record
    /// into two unparsable lines.
    /// </summary>
    [Fact]
    public void Texts_with_quotes_and_other_scripts_stay_one_valid_line()
    {
        Analytics.NewProgressionEvent(ProgressionStatus.Complete, "level \"1\"\nnext", "Гонщик", "閃光");

        var line = Assert.Single(_f.AnalyticsLines());
        Assert.Equal("complete", line.GetProperty("status").GetString());
        Assert.Equal("level \"1\"\nnext", line.GetProperty("progression01").GetString());
        Assert.Equal("Гонщик", line.GetProperty("progression02").GetString());
        Assert.Equal("閃光", line.GetProperty("progression03").GetString());
    }
}
