using SmashHeat.App.Scenes;
using static SmashHeat.Game.Tests.Window.PngImage;

namespace SmashHeat.Game.Tests.Window;

/// <summary>Opens the engine demo in the real window under Xvfb and checks the picture it saved.</summary>
public sealed class EngineDemoWindowTests
{
    [Fact]
    public void The_demo_scene_under_Xvfb_renders_a_picture_that_is_not_flat()
    {
        if (AppProcess.XvfbRun is null)
        {
            Assert.Fail("xvfb-run is not installed; the window tests need it: apt-get install -y xvfb xauth (CI installs it).");
        }

        using var dir = new TempDirectory();
        var png = dir.Combine("demo.png");

        // A second and a half of the scene, however slowly a busy machine draws its frames: the
        // script quits by game time, which the car's drive follows too (a frame count would let
        // a slow run drive the car further).
        var script = dir.Combine("demo.txt");
        File.WriteAllText(script, "wait 1.5\nquit\n");
        var result = AppProcess.Run(new[] { "--fast-forward", AppProcess.FastForwardRate, "--scene", EngineDemoScene.Name, "--script", script, "--frames", "900", "--screenshot", png, "--data-dir", dir.path }, underXvfb: true);

        Assert.True(result.exitCode == 0, $"exit {result.exitCode}: {result.error}");
        Assert.True(File.Exists(png), "no screenshot was written");
        var shot = PngImage.Load(png);
        Assert.Equal(540, shot.width);
        Assert.Equal(960, shot.height);
        var share = shot.DominantColourShare(out var colour);
        Assert.True(share < 0.5, $"{share:P0} of the picture is #{colour:X8}");
        Assert.True(shot.DistinctColours() > 500, $"only {shot.DistinctColours()} colours");

        // Sky above the horizon, and the follow camera keeps the red car in the lower middle.
        var (r, g, b) = Rgb(shot[shot.width / 10, shot.height / 7]);
        Assert.True(b > r && b > g && b > 120, $"the top should be sky, got ({r}, {g}, {b})");
        var paint = Share(shot, 0.3, 0.7, 0.5, 0.72, static (r, g, b) => r > 150 && g < 90 && b < 90);
        Assert.True(paint > 0.2, $"only {paint:P0} of the lower middle is car paint");
    }


    private static (int r, int g, int b) Rgb(uint rgba) => ((int)(rgba >> 24), (int)((rgba >> 16) & 0xFF), (int)((rgba >> 8) & 0xFF));
}
