/*
 * Runs the game in a virtual display and judges it by the files it writes. Shoot runs sixty frames
 * and loads the screenshot, which two tests examine through loose limits on size, colour spread
 * and sampled pixels, not by comparison with a stored picture. The third test counts recorded
 * frames to check fast-forwarding.
 */
namespace SmashHeat.Game.Tests.Window;

/// <summary>Opens the real window under Xvfb and checks the picture it saved.</summary>
public sealed class WindowSmokeTests
{
    [Fact]
    public void Sixty_frames_in_a_window_save_a_picture_that_is_not_one_flat_colour()
    {
        var shot = Shoot(Array.Empty<string>());

        Assert.Equal(540, shot.width);
        Assert.Equal(960, shot.height);
        // A blank or cleared window would give one colour nearly the whole area; the limit is
        // half, and the colour count below catches pictures with few shades.
        var share = shot.DominantColourShare(out var colour);
        Assert.True(share < 0.5, $"{share:P0} of the picture is #{colour:X8}");
        Assert.True(shot.DistinctColours() > 200, $"only {shot.DistinctColours()} colours");
    }

    [Fact]
    public void The_engine_test_scene_shows_sky_above_and_road_below()
    {
        var shot = Shoot(new[] { "--scene", "engine-test" });

        // Samples the middle column, 5% and 83% of the way down: in a 540×960 picture these are
        // the pixels (270, 48) and (270, 796).
        var (r, g, b) = Rgb(shot[shot.width / 2, shot.height / 20]);
        // Sky must be clearly bluer than red, while road must be a darkish grey, its channels
        // within 30 of each other.
        Assert.True(b > r + 40 && b > 150, $"the top should be sky, got ({r}, {g}, {b})");
        (r, g, b) = Rgb(shot[shot.width / 2, shot.height * 83 / 100]);
        Assert.True(Math.Abs(r - b) < 30 && Math.Abs(r - g) < 30 && r < 130, $"the bottom should be road, got ({r}, {g}, {b})");
    }

    [Fact]
    public void Fast_forwarded_frames_are_each_at_least_their_share_of_game_time()
    {
        if (AppProcess.XvfbRun is null)
        {
            Assert.Fail("xvfb-run is not installed; the window tests need it: apt-get install -y xvfb xauth (CI installs it).");
        }

        // Ten a second: two seconds of the script are at most twenty frames. Frames paced by
        // the clock (the frame-time recorder lifts their cap) would be many more on any machine
        // that draws over ten a second.
        using var dir = new TempDirectory();
        File.WriteAllText(dir.Combine("wait.txt"), "wait 2\nquit\n");
        var times = dir.Combine("times.txt");
        var result = AppProcess.Run(new[] { "--fast-forward", "10", "--script", dir.Combine("wait.txt"), "--frame-times", times, "--data-dir", dir.path }, underXvfb: true);

        Assert.True(result.exitCode == 0, $"exit {result.exitCode}: {result.error}");
        // Lines starting with # are not frames; each remaining line counts as one.
        var frames = File.ReadLines(times).Count(line => !line.StartsWith('#'));
        // Two seconds at ten frames each make 20; two more are allowed at the edges, and at least
        // one must have been recorded.
        Assert.InRange(frames, 1, 22);
    }

    private static PngImage Shoot(string[] extra)
    {
        if (AppProcess.XvfbRun is null)
        {
            Assert.Fail("xvfb-run is not installed; the window tests need it: apt-get install -y xvfb xauth (CI installs it).");
        }

        using var dir = new TempDirectory();
        var png = dir.Combine("shot.png");
        var args = new List<string> { "--frames", "60", "--screenshot", png, "--data-dir", dir.path };
        args.AddRange(extra);

        var result = AppProcess.Run(args, underXvfb: true);

        Assert.True(result.exitCode == 0, $"exit {result.exitCode}: {result.error}");
        Assert.True(File.Exists(png), "no screenshot was written");
        // The picture is loaded before the temporary directory is deleted on return.
        return PngImage.Load(png);
    }

    /// <summary>
    /// Red is in the highest byte and alpha, in the lowest, is dropped: 0x336699FF gives (51, 102,
    /// 153).
    /// </summary>
    private static (int r, int g, int b) Rgb(uint rgba) => ((int)(rgba >> 24), (int)((rgba >> 16) & 0xFF), (int)((rgba >> 8) & 0xFF));
}
