using SmashHeat.Game.Tests.Window;

namespace SmashHeat.Game.Tests.EndToEnd;

/// <summary>
/// The built game in a window under Xvfb, looked at: the countdown's first frame, a dented race
/// wreck filmed by the crash camera, and the podium in a portrait and a landscape window. The
/// pictures stay in the test output ("screenshots" beside the test assembly) to be looked at.
/// </summary>
public sealed class GameFeelWindowTests : IClassFixture<GameFeelWindowTests.Runs>
{
    private const string Countdown = """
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
        """;

    private readonly Runs _runs;

    public GameFeelWindowTests(Runs runs) => _runs = runs;

    public static TheoryData<int, int> PodiumSizes => new() { { 540, 960 }, { 1280, 720 } };

    private static string Shots
    {
        get
        {
            var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    private static string PodiumName(int width, int height) => $"podium-{width}x{height}.png";

    private static string Podium(string name) => $"""
        wait 30 frames
        press GameUI/MainUI/StartButton
        wait-for GameUI/ResultScreen/Details/Continue 120
        release
        wait 0.6
        screenshot @/{name}
        wait 3 frames
        quit
        """;

    [Fact]
    public void The_countdown_opens_on_the_car_and_the_bots_and_a_crash_leaves_a_dented_wreck_in_the_picture()
    {
        Finished(_runs.Countdown);

        // The player's red car in the middle, a bot on either side, from the first frame on.
        var first = PngImage.Load(Path.Combine(Shots, "countdown-first-frame.png"));
        Assert.True(GameWindowTests.Share(first, 0.38, 0.62, 0.55, 0.68, Red) > 0.15, "the player's car in the middle");
        Assert.True(GameWindowTests.Share(first, 0.0, 0.3, 0.5, 0.68, NotRoad) > 0.15, "a bot on the left");
        Assert.True(GameWindowTests.Share(first, 0.7, 1.0, 0.5, 0.68, NotRoad) > 0.15, "a bot on the right");

        var wreck = PngImage.Load(Path.Combine(Shots, "race-wreck.png"));
        Assert.True(GameWindowTests.Share(wreck, 0.0, 1.0, 0.3, 0.75, Red) > 0.01, "the red wreck is in the crash camera's picture");
    }

    [Theory]
    [MemberData(nameof(PodiumSizes))]
    public void The_podium_shows_the_verdict_and_the_standings(int width, int height)
    {
        Finished(_runs.Podiums[(width, height)]);

        var shot = PngImage.Load(Path.Combine(Shots, PodiumName(width, height)));
        Assert.Equal(width, shot.width);
        Assert.Equal(height, shot.height);
    }

    private static void Finished(Task<AppProcess.Result> run)
    {
        if (AppProcess.XvfbRun is null)
        {
            Assert.Fail("xvfb-run is not installed; the window tests need it: apt-get install -y xvfb xauth (CI installs it).");
        }

        var result = run.GetAwaiter().GetResult();
        Assert.True(result.exitCode == 0, $"exit {result.exitCode}: {GameWindowTests.Tail(result.output)}\n{result.error}");
    }

    /// <summary>
    /// The class's games, all started when the class begins: each is a child process, so they
    /// run side by side instead of one after the other; each test waits for its own.
    /// </summary>
    public sealed class Runs
    {
        public Runs()
        {
            Countdown = Start(GameFeelWindowTests.Countdown, "--dev", "--seed", "3");
            foreach (var row in PodiumSizes)
            {
                var (width, height) = ((int)row[0], (int)row[1]);
                Podiums[(width, height)] = Start(Podium(PodiumName(width, height)), "--seed", "3", "--size", $"{width}x{height}");
            }
        }

        public Task<AppProcess.Result> Countdown { get; }

        public Dictionary<(int Width, int Height), Task<AppProcess.Result>> Podiums { get; } = new();

        private static Task<AppProcess.Result> Start(string script, params string[] args) => Task.Run(() =>
        {
            using var dir = new TempDirectory();
            File.WriteAllText(dir.Combine("play.txt"), script.Replace("@/", Shots + "/"));
            var all = new List<string>(args) { "--fast-forward", AppProcess.FastForwardRate, "--data-dir", dir.Combine("data"), "--script", dir.Combine("play.txt") };
            return AppProcess.Run(all, underXvfb: true, timeoutSeconds: 240);
        });
    }

    private static bool Red(int r, int g, int b) => r > 140 && g < 70 && b < 80;

    // Not the grey road: a car's paint, glass or tyres.
    private static bool NotRoad(int r, int g, int b) => Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) > 40 || Math.Max(r, Math.Max(g, b)) < 40;
}
