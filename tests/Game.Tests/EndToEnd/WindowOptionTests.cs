/*
 * Checks how the command line parses --size, without opening a window: accepted sizes become width
 * and height, and refused ones throw an error naming the option.
 */
using SmashHeat.App;

namespace SmashHeat.Game.Tests.EndToEnd;

/// <summary>The window size and frame-time options the frame figures are measured with.</summary>
public sealed class WindowOptionTests
{
    /// <summary>
    /// The second case shows that a capital X separates the numbers too.
    /// </summary>
    [Theory]
    [InlineData("720x1280", 720, 1280)]
    [InlineData("360X640", 360, 640)]
    [InlineData("1440x2560", 1440, 2560)]
    public void A_size_gives_the_window_width_and_height(string size, int width, int height)
    {
        var o = CommandLine.Parse(new[] { "--size", size, "--frame-times", "times.txt" });
        Assert.Equal(width, o.width);
        Assert.Equal(height, o.height);
        Assert.Equal("times.txt", o.frameTimes);
    }

    /// <summary>
    /// Covers a missing separator, a missing side, a negative width, and sizes that are too small
    /// or too large.
    /// </summary>
    [Theory]
    [InlineData("720")]
    [InlineData("x1280")]
    [InlineData("720x")]
    [InlineData("-720x1280")]
    [InlineData("100x100")]
    [InlineData("9000x1280")]
    public void A_size_that_cannot_open_a_window_is_refused(string size)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(new[] { "--size", size }));
        Assert.Contains("--size", e.Message);
    }
}
