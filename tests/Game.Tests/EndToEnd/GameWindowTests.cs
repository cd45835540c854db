using SmashHeat.Game.Tests.Window;

namespace SmashHeat.Game.Tests.EndToEnd;

/// <summary>
/// The built game in a real window under Xvfb, played by a script as a new player plays it:
/// the menu, the start control, holding to drive, a crash (a crate dropped with the developer
/// key) and the respawn, the finish, the result, continue past the advertisement, the coins
/// and the next heat's menu. The game runs once, as a child process, beside the other tests;
/// what it saved is read afterwards by <see cref="GameWindowSaveTests"/>.
/// </summary>
public sealed class GameWindowTests
{
    private const string Script = """
        wait 30 frames
        screenshot @/menu.png
        press GameUI/MainUI/StartButton
        hold 6
        screenshot @/hud.png
        key K
        wait-for GameUI/Popups/Crashed/Pop 5
        wait 0.3
        screenshot @/crash.png
        wait 3
        assert-hidden GameUI/Popups/Crashed/Pop
        screenshot @/respawn.png
        wait-for GameUI/ResultScreen/Details/Continue 120
        release
        wait 0.5
        screenshot @/result.png
        click GameUI/ResultScreen/Details/Continue
        wait-for SaffrixInterstitial/Card/Close 8
        click SaffrixInterstitial/Card/Close
        wait-for GameOverlays/CoinsWrapper 5
        wait 0.6
        screenshot @/coins.png
        wait-for GameUI/MainUI 10
        assert-hidden GameOverlays/CoinsWrapper
        assert-shown GameUI/MainUI/StartButton
        wait 0.5
        screenshot @/next.png
        quit
        """;

    /// <summary>The one run of the game the window tests share; started by whichever test comes first.</summary>
    internal static readonly Lazy<Run> Played = new(Play, LazyThreadSafetyMode.ExecutionAndPublication);

    internal sealed record Run(string directory, string data, AppProcess.Result result);

    [Fact]
    public void A_scripted_player_races_a_heat_with_a_crash_and_continues_through_the_coins_to_the_next_heat()
    {
        var (dir, data, result) = Played.Value;
        Assert.True(result.exitCode == 0, $"exit {result.exitCode}: {Tail(result.output)}\n{result.error}");

        // The HUD: the speedometer reads and the throttle lamp is lit while the screen is held.
        var hud = PngImage.Load(Path.Combine(dir, "hud.png"));
        Assert.True(Share(hud, 0.82, 0.97, 0.82, 0.92, static (r, g, b) => g > 150 && r < 110 && b < 140) > 0.25, "the lit throttle lamp");
        Assert.True(Share(hud, 0.04, 0.3, 0.83, 0.92, static (r, g, b) => r < 70 && g < 80 && b < 100) > 0.3, "the speedometer");

        // The crash pop-up in the game's pink.
        var crash = PngImage.Load(Path.Combine(dir, "crash.png"));
        Assert.True(Share(crash, 0.05, 0.95, 0.35, 0.48, static (r, g, b) => r > 200 && g < 60 && b > 70 && b < 150) > 0.03, "\"CRASHED!\"");

        // The result: the money card and the green claim control.
        var shot = PngImage.Load(Path.Combine(dir, "result.png"));
        Assert.True(Share(shot, 0.3, 0.7, 0.81, 0.85, static (r, g, b) => g > 150 && r < 100) > 0.5, "the claim control");
        Assert.True(Share(shot, 0.2, 0.8, 0.42, 0.56, static (r, g, b) => r < 90 && g < 100 && b < 120) > 0.3, "the money card");

        var coins = PngImage.Load(Path.Combine(dir, "coins.png"));
        Assert.True(Share(coins, 0.35, 0.65, 0.33, 0.5, static (r, g, b) => r > 200 && g > 150 && b < 90) > 0.2, "the big coin");

        var log = File.ReadAllText(Path.Combine(data, "SmashHeat.log"));
        Assert.Contains("Developer crate dropped", log);
        Assert.Contains(Smash.FinishLog, log);
        Assert.Contains("\"progression01\":\"death\"", File.ReadAllText(Path.Combine(data, "analytics.jsonl")));
    }

    [Fact]
    public void A_fresh_start_in_the_window_says_one_line_on_the_console()
    {
        var (_, data, result) = Played.Value;

        Assert.Equal(new[] { $"[info] Smash Heat: scene \"game\", data in \"{data}\"." }, result.output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.True(result.error.Trim().Length == 0, result.error);
    }

    private static Run Play()
    {
        if (AppProcess.XvfbRun is null)
        {
            Assert.Fail("xvfb-run is not installed; the window tests need it: apt-get install -y xvfb xauth (CI installs it).");
        }

        // Kept for the test run: both test classes read it; the process's end removes it.
        var dir = new TempDirectory();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => dir.Dispose();
        var data = dir.Combine("data");
        File.WriteAllText(dir.Combine("play.txt"), Script.Replace("@/", dir.path + "/"));
        Assert.False(Directory.Exists(data), "a fresh install has no data yet");

        var result = AppProcess.Run(new[] { "--fast-forward", AppProcess.FastForwardRate, "--dev", "--seed", "3", "--data-dir", data, "--script", dir.Combine("play.txt") }, underXvfb: true, timeoutSeconds: 240);
        return new Run(dir.path, data, result);
    }

    internal static string Tail(string output) => output.Length > 3000 ? output[^3000..] : output;

    internal static double Share(PngImage shot, double x0, double x1, double y0, double y1, Func<int, int, int, bool> match) =>
        PngImage.Share(shot, x0, x1, y0, y1, match);
}
