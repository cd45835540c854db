/*
 * Starts the game through AppProcess.Run and checks its exit code, its two console streams and its
 * log file. Run returns only after the child has exited, so the log can be read straight away.
 * Runs that play frames get a temporary data directory, which keeps saves and logs apart between
 * tests. The exit codes checked are 0 for a finished run or the help text, 1 for a missing display
 * and 2 for bad options.
 */
namespace SmashHeat.Game.Tests.Window;

/// <summary>The built executable's exit codes and messages, run as a child process.</summary>
public sealed class AppRunTests
{
    [Fact]
    public void Headless_frames_run_and_exit_zero_with_a_log_in_the_data_directory()
    {
        using var dir = new TempDirectory();

        var r = AppProcess.Run(new[] { "--headless", "--frames", "30", "--data-dir", dir.path, "--seed", "7" });

        // Compared through Assert.True so that a failure shows the child's error output instead of
        // just two numbers.
        Assert.True(r.exitCode == 0, r.error);
        var log = File.ReadAllText(dir.Combine("SmashHeat.log"));
        // No --scene was passed, so this is the scene the game starts by default.
        Assert.Contains("scene \"game\"", log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fresh_offline_start_says_one_line_on_the_console_unless_verbose_and_the_log_file_keeps_everything(bool verbose)
    {
        using var dir = new TempDirectory();
        var args = new List<string> { "--headless", "--frames", "120", "--data-dir", dir.path, "--seed", "7", "--time-server", QuietTimeServer.Address };
        if (verbose)
        {
            args.Add("--verbose");
        }

        var r = AppProcess.Run(args);

        Assert.True(r.exitCode == 0, r.error);
        // The output ends in a line break, so empty pieces are dropped; otherwise the exact
        // comparison with one line would see an extra empty entry.
        var console = r.output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var log = File.ReadAllText(dir.Combine("SmashHeat.log"));
        if (verbose)
        {
            Assert.True(console.Length > 50, r.output);
            // Levels are split over the streams: info lines go to standard output, warnings and
            // errors to standard error.
            Assert.Contains("[warning] Create item[0]", r.error);
        }
        else
        {
            Assert.Equal(new[] { $"[info] Smash Heat headless: scene \"game\", data in \"{dir.path}\"." }, console);
            Assert.True(r.error.Length == 0, r.error);
        }

        // The start's expected warnings (the shop's and missions' own, the web day check without
        // network) stay in the file at their level.
        Assert.Contains("[warning] Create item[0]", log);
        Assert.Contains("[warning] Data is NULL", log);
        Assert.Contains("] trigger found in keeper (", log);
        Assert.Contains("[warning] TimeChecker: the time server gave no usable date", log);

        // A fresh install has no car saves yet: no warning about it, on the console or in the file.
        Assert.DoesNotContain("not found or broken", r.error);
        Assert.DoesNotContain("[warning] Json [", log);
        Assert.DoesNotContain("[warning] Deserialized", log);
        // A save that is missing is logged as info only. One that exists but cannot be read is an
        // error, as the next test shows.
        Assert.Contains("[info] Json [MiniCooper.json] not found or broken!", log);
        Assert.Contains("CarConfig initialized", log);
    }

    [Fact]
    public void A_failure_the_player_must_know_about_still_reaches_the_console()
    {
        using var dir = new TempDirectory();
        // The JSON breaks off inside the Tuning array, so the file is found but cannot be parsed.
        File.WriteAllText(dir.Combine("MiniCooper.json"), "{ \"Level\": 1, \"Tuning\": [ { \"Name\": ");

        var r = AppProcess.Run(new[] { "--headless", "--frames", "30", "--data-dir", dir.path, "--time-server", QuietTimeServer.Address });

        Assert.True(r.exitCode == 0, r.error);
        // Exactly one line may match, so reporting the same damaged save twice would fail as well.
        Assert.Single(r.error.Split('\n'), line => line.StartsWith("[error] Car save ", StringComparison.Ordinal) && line.Contains("is damaged", StringComparison.Ordinal));
        Assert.DoesNotContain("[warning]", r.error);
    }

    /// <summary>
    /// The strings after the message are gathered into args and become the command line. Run puts
    /// its --time-server pair in front of them, so the game has to accept that option before it
    /// reaches the bad one.
    /// </summary>
    [Theory]
    [InlineData(2, "Unknown option \"--bogus\"", "--bogus")]
    [InlineData(2, "Unknown scene \"nope\". Scenes: ", "--headless", "--scene", "nope")]
    [InlineData(2, "--screenshot needs the window", "--headless", "--screenshot", "x.png")]
    public void Bad_starts_exit_two_with_a_message(int code, string message, params string[] args)
    {
        var r = AppProcess.Run(args);

        Assert.Equal(code, r.exitCode);
        Assert.Contains(message, r.error);
        // An unknown scene is answered with the list of scenes, of which engine-test is one; the
        // other two cases print the usage text.
        if (message.StartsWith("Unknown scene", StringComparison.Ordinal))
        {
            Assert.Contains("engine-test", r.error);
        }
        else
        {
            Assert.Contains("Usage:", r.error);
        }
    }

    [Fact]
    public void Help_prints_the_usage_and_exits_zero()
    {
        var r = AppProcess.Run(new[] { "--help" });

        Assert.Equal(0, r.exitCode);
        Assert.Contains("--screenshot FILE", r.output);
        Assert.Contains("--data-dir DIR", r.output);
    }

    [Fact]
    public void Without_a_display_it_says_how_to_run_it()
    {
        using var dir = new TempDirectory();

        // Runs without --headless and without xvfb-run. The child inherits the tests' environment,
        // so both display variables are removed; otherwise the result would depend on whether the
        // machine has a desktop session.
        var r = AppProcess.Run(new[] { "--frames", "1", "--data-dir", dir.path }, environment: env =>
        {
            env.Remove("DISPLAY");
            env.Remove("WAYLAND_DISPLAY");
        });

        Assert.Equal(1, r.exitCode);
        Assert.Contains("xvfb-run -a dotnet run --project src/App", r.error);
        Assert.Contains("--headless", r.error);
    }
}
