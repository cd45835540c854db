/*
 * These tests pin what CommandLine.Parse makes of an argument array: defaults, both ways of giving
 * a value, and the message of the CommandLineException for each bad input. They also check
 * Program.WindowMsaa, which combines the parsed multisampling mode with the stored setting.
 * Nothing is opened or run, so they need no engine state.
 */
using SmashHeat.App;
using SmashHeat.Engine.Raylib;

namespace SmashHeat.Game.Tests.Window;

public sealed class CommandLineTests
{
    [Fact]
    public void No_arguments_run_the_default_scene_in_a_window_until_closed()
    {
        var o = CommandLine.Parse(Array.Empty<string>());

        // Numbers and names that were not given stay null, which lets a caller tell "not given"
        // from a given value.
        Assert.False(o.headless);
        Assert.Null(o.fastForwardRate);
        Assert.Null(o.frames);
        Assert.Null(o.scene);
        Assert.Null(o.screenshot);
        Assert.False(o.help);
    }

    [Fact]
    public void Every_flag_is_read_in_both_spellings()
    {
        // Values come both as the next argument and after an equals sign. The seed -42 shows that
        // a leading dash does not stop a number from being read as a value.
        var o = CommandLine.Parse(new[]
        {
            "--frames", "60", "--screenshot=out.png", "--data-dir", "/tmp/d", "--seed", "-42", "--scene=garage",
            "--dev", "--script", "demo.script", "--simulate=3", "--no-ads", "--player", "hold", "--verbose", "--fast-forward", "30",
        });

        Assert.Equal(60, o.frames);
        Assert.Equal("out.png", o.screenshot);
        Assert.Equal("/tmp/d", o.dataDir);
        Assert.Equal(-42, o.seed);
        Assert.Equal("garage", o.scene);
        Assert.True(o.dev);
        Assert.Equal("demo.script", o.script);
        Assert.Equal(3, o.simulate);
        Assert.True(o.noAds);
        Assert.Equal("hold", o.player);
        Assert.True(o.verbose);
        Assert.Equal(30, o.fastForwardRate);
        // The player stays null when --simulate is given without it. This needs its own parse
        // because the line above names a player.
        Assert.Null(CommandLine.Parse(new[] { "--simulate", "2" }).player);
        // Parsed apart from the long line, since --headless is refused together with --screenshot.
        Assert.True(CommandLine.Parse(new[] { "--headless", "--help" }).help);
    }

    /// <summary>
    /// The expected mode comes first and the rest of the row becomes the arguments, so the first
    /// row parses an empty array. "OFF" shows that letter case does not matter.
    /// </summary>
    [Theory]
    [InlineData(MsaaMode.Auto)]
    [InlineData(MsaaMode.On, "--msaa", "on")]
    [InlineData(MsaaMode.Off, "--msaa=OFF")]
    [InlineData(MsaaMode.Auto, "--msaa", "auto")]
    public void Multisampling_is_automatic_unless_turned_on_or_off(MsaaMode expected, params string[] args)
    {
        Assert.Equal(expected, CommandLine.Parse(args).msaa);
    }

    /// <summary>
    /// Only Auto looks at the stored setting: stored on gives On, while stored off leaves Auto
    /// rather than forcing Off. An explicit On or Off passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData(MsaaMode.Auto, false, MsaaMode.Auto)]
    [InlineData(MsaaMode.Auto, true, MsaaMode.On)]
    [InlineData(MsaaMode.Off, true, MsaaMode.Off)]
    [InlineData(MsaaMode.On, false, MsaaMode.On)]
    public void The_command_line_wins_over_the_stored_smooth_edges_setting(MsaaMode commandLine, bool storedOn, MsaaMode expected)
    {
        Assert.Equal(expected, Program.WindowMsaa(commandLine, storedOn));
    }

    /// <summary>
    /// The expected text comes first, then the arguments. "--frames --headless" shows that a
    /// following option is not taken as the missing value, and 9 and 1001 sit just outside the
    /// accepted range of 10 to 1000.
    /// </summary>
    [Theory]
    [InlineData("Unknown option \"--fullscreen\"", "--fullscreen")]
    [InlineData("Unexpected argument \"garage\"", "garage")]
    [InlineData("--frames needs a number of frames", "--frames")]
    [InlineData("--frames needs a number of frames", "--frames", "--headless")]
    [InlineData("--frames needs a whole number of at least 1", "--frames", "0")]
    [InlineData("--frames needs a whole number of at least 1", "--frames", "ten")]
    [InlineData("--simulate needs a whole number of at least 1", "--simulate=-2")]
    [InlineData("--seed needs a whole number", "--seed", "1.5")]
    [InlineData("--scene needs a scene name", "--scene=")]
    [InlineData("--headless takes no value", "--headless=yes")]
    [InlineData("--screenshot needs the window", "--headless", "--screenshot", "a.png")]
    [InlineData("--msaa needs on, off or auto, not \"4x\"", "--msaa", "4x")]
    [InlineData("--player needs careful, hold or random, not \"brave\"", "--simulate", "5", "--player", "brave")]
    [InlineData("--player chooses the scripted player of --simulate", "--player", "hold")]
    [InlineData("--verbose takes no value", "--verbose=1")]
    [InlineData("--fast-forward needs frames per second", "--fast-forward")]
    [InlineData("--fast-forward needs frames per second from 10 to 1000, not \"9\"", "--fast-forward", "9")]
    [InlineData("--fast-forward needs frames per second from 10 to 1000, not \"1001\"", "--fast-forward=1001")]
    [InlineData("--fast-forward needs frames per second from 10 to 1000, not \"fast\"", "--fast-forward", "fast")]
    public void Bad_command_lines_say_what_is_wrong(string message, params string[] args)
    {
        // Assert.Throws accepts this exact exception type only, so a FormatException escaping from
        // number parsing would fail the row.
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));

        // Contains leaves the parser free to put more text around the expected words.
        Assert.Contains(message, e.Message);
    }
}
