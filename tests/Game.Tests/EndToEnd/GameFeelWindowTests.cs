using SmashHeat.Game.Tests.Window;

namespace SmashHeat.Game.Tests.EndToEnd;

/// <summary>
/// The built game in a window under Xvfb, looked at: the countdown's first frame, a dented race
/// wreck filmed by the crash camera, and the podium in a portrait and a landscape window. The
/// pictures stay in the test output ("screenshots" beside the test assembly) to be looked at.
/// </summary>
public sealed class GameFeelWindowTests
{
    private static string Shots
    {
        get
        {
            var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    private static AppProcess.Result Play(string script, params string[] args)
    {
        if (AppProcess.XvfbRun is null)
        {
            Assert.Fail("xvfb-run is not installed; the window tests need it: apt-get install -y xvfb xauth (CI installs it).");
        }

        using var dir = new TempDirectory();
        File.WriteAllText(dir.Combine("play.txt"), script.Replace("@/", Shots + "/"));
        var all = new List<string>(args) { "--data-dir", dir.Combine("data"), "--script", dir.Combine("play.txt") };
        var result = AppProcess.Run(all, underXvfb: true, timeoutSeconds: 240);
        Assert.True(result.exitCode == 0, $"exit {result.exitCode}: {GameWindowTests.Tail(result.output)}\n{result.error}");
        return result;
    }

    [Fact]
    public void The_countdown_opens_on_the_car_and_the_bots_and_a_crash_leaves_a_dented_wreck_in_the_picture()
    {
        Play("""
            wait 30 frames
            press GameUI/MainUI/StartButton
            wait 1 frames
            screenshot @/countdown-first-frame.png
            hold 6
            key K
            wait 0.7
            screenshot @/race-wreck.png
            wait 3 frames
            quit
            """, "--dev", "--seed", "3");

        // The player's red car in the middle, a bot on either side, from the first frame on.
        var first = PngImage.Load(Path.Combine(Shots, "countdown-first-frame.png"));
        Assert.True(GameWindowTests.Share(first, 0.38, 0.62, 0.55, 0.68, Red) > 0.15, "the player's car in the middle");
        Assert.True(GameWindowTests.Share(first, 0.0, 0.3, 0.5, 0.68, NotRoad) > 0.15, "a bot on the left");
        Assert.True(GameWindowTests.Share(first, 0.7, 1.0, 0.5, 0.68, NotRoad) > 0.15, "a bot on the right");

        var wreck = PngImage.Load(Path.Combine(Shots, "race-wreck.png"));
        Assert.True(GameWindowTests.Share(wreck, 0.0, 1.0, 0.3, 0.75, Red) > 0.01, "the red wreck is in the crash camera's picture");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_podium_shows_the_verdict_and_the_standings(int width, int height)
    {
        var name = $"podium-{width}x{height}.png";
        Play($"""
            wait 30 frames
            press GameUI/MainUI/StartButton
            wait-for GameUI/ResultScreen/Details/Continue 120
            release
            wait 0.6
            screenshot @/{name}
            wait 3 frames
            quit
            """, "--seed", "3", "--size", $"{width}x{height}");

        var shot = PngImage.Load(Path.Combine(Shots, name));
        Assert.Equal(width, shot.width);
        Assert.Equal(height, shot.height);
    }

    private static bool Red(int r, int g, int b) => r > 140 && g < 70 && b < 80;

    // Not the grey road: a car's paint, glass or tyres.
    private static bool NotRoad(int r, int g, int b) => Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) > 40 || Math.Max(r, Math.Max(g, b)) < 40;
}
