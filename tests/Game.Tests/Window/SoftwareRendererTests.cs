/*
 * Checks the guess whether OpenGL will be drawn in software, and the multisampling choice that
 * rests on it. Likely takes its environment lookup and its path check as delegates, so the tests
 * can act out a machine without changing the real one.
 */
using SmashHeat.Engine.Raylib;

namespace SmashHeat.Game.Tests.Window;

public sealed class SoftwareRendererTests
{
    /// <summary>
    /// The padded, mixed-case " SoftPipe " shows that the driver name is compared without regard to
    /// case or surrounding spaces.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, false)]
    [InlineData("1", null, true, true)]
    [InlineData("true", null, true, true)]
    [InlineData("0", null, true, false)]
    [InlineData("false", null, true, false)]
    [InlineData(null, "llvmpipe", true, true)]
    [InlineData(null, " SoftPipe ", true, true)]
    [InlineData(null, "radeonsi", true, false)]
    public void Mesa_told_to_draw_in_software_is_software(string? alwaysSoftware, string? galliumDriver, bool haveDevice, bool expected)
    {
        var environment = new Dictionary<string, string?> { ["LIBGL_ALWAYS_SOFTWARE"] = alwaysSoftware, ["GALLIUM_DRIVER"] = galliumDriver };

        Assert.Equal(expected, SoftwareRenderer.Likely(name => environment.GetValueOrDefault(name), _ => haveDevice));
    }

    [Fact]
    public void Linux_without_a_graphics_device_draws_in_software()
    {
        // No variable is set and just /dev/dri is missing, so the device alone decides.
        var likely = SoftwareRenderer.Likely(_ => null, path => path != "/dev/dri");

        // Elsewhere a missing /dev/dri says nothing, so the expected answer follows the system
        // running the test.
        Assert.Equal(OperatingSystem.IsLinux(), likely);
    }

    [Fact]
    public void Asking_for_multisampling_wins_over_the_guess()
    {
        Assert.True(SoftwareRenderer.Multisamples(MsaaMode.On));
        Assert.False(SoftwareRenderer.Multisamples(MsaaMode.Off));
        Assert.Equal(!SoftwareRenderer.Likely(), SoftwareRenderer.Multisamples(MsaaMode.Auto));
    }
}
