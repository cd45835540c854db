/*
 * Plays the built game twice on one data folder, each time as a child process driven by a script,
 * and checks that what was won and bought in the first run is still there in the second. The test
 * hands each script to Play, which fails on a nonzero exit, and between the runs it reads the log,
 * the car's JSON and the preferences. The order matters: the wallet amount stored by the first run
 * is written into the second script as the text to expect. Screenshots from both runs gather in
 * the temporary folder and are copied out before it is disposed.
 */
using System.Text.Json;
using SmashHeat.Game.Tests.Window;
using Xunit.Abstractions;

namespace SmashHeat.Game.Tests.EndToEnd;

/// <summary>
/// The garage in the real window, played by a script: two heats won (with the developer keys)
/// and their money tripled by the result's video, then the garage, opened from the menu's
/// tutorial bubble: buy the Beetle with
/// that money, buy and fit a wheel, buy and apply a paint, type a nickname, close with Escape,
/// race a heat with the Beetle; a second start on the same data finds all of it kept. The
/// garage pages' screenshots are kept in the test output folder.
/// </summary>
public sealed class GarageWindowTests
{
    /// <summary>
    /// Expects the start control to be pressed already, lets it go with its own release, and ends
    /// on the closed video, so the script around it must wait for the next menu itself.
    /// </summary>
    private const string Heat = """
        wait-for GameUI/Hud/RaceHud 20
        wait 1
        key I
        wait 0.5
        key O
        wait-for GameUI/ResultScreen/Details/Claim 30
        release
        wait 0.3
        click GameUI/ResultScreen/Details/Claim
        wait-for SaffrixRewardedVideo/Card/Close 8
        wait 5.6
        click SaffrixRewardedVideo/Card/Close
        """;

    private const string G = "GarageMenu/GarageScreen/";
    /// <summary>
    /// Both path prefixes end in a slash, so a script line appends the element's name directly.
    /// </summary>
    private const string Bubbles = "GameOverlays/Tutorials/TutorialWrapper/";

    /// <summary>
    /// Splices Heat in twice, and leaves "@/" for Play to turn into the run's folder. In the
    /// nickname box, End and the six Backspaces clear the old name first, because the stored name
    /// is later compared with exactly "Ace".
    /// </summary>
    private static readonly string FirstRun = $"""
        wait 30 frames
        press GameUI/MainUI/StartButton
        {Heat}
        wait-for GameUI/MainUI/StartButton 20
        press GameUI/MainUI/StartButton
        {Heat}
        wait-for {Bubbles}TutorialMenu/Action 20
        wait 0.5
        click {Bubbles}TutorialMenu/Action
        wait-for {G}Sheet/CarPage 5
        wait 0.8
        screenshot @/garage-tutorial.png
        click {Bubbles}TutorialGarage/Action
        wait 0.3
        screenshot @/garage-car.png
        click {G}NextCar
        wait 0.6
        assert-text {G}Title/CarName BEETLE
        screenshot @/garage-for-sale.png
        click {G}Sheet/CarPage/Buy
        wait 0.25
        screenshot @/garage-reveal.png
        wait 1.4
        assert-shown {G}Sheet/CarPage/Choose
        assert-text {G}Sheet/CarPage/Choose ACTIVE
        click {G}Tabs/TuningTab
        click {G}Sheet/TuningPage/Part/Next
        assert-shown {G}Sheet/TuningPage/Buy
        screenshot @/garage-tuning.png
        click {G}Sheet/TuningPage/Buy
        wait 1.6
        assert-text {G}Sheet/TuningPage/Choose ACTIVE
        click {G}Tabs/PaintTab
        click {G}Sheet/PaintPage/Swatches/Swatch2
        assert-shown {G}Sheet/PaintPage/Paint/Buy
        screenshot @/garage-paint.png
        click {G}Sheet/PaintPage/Paint/Buy
        wait 1.6
        assert-text {G}Sheet/PaintPage/Paint/Choose ACTIVE
        click {G}Tabs/CarTab
        click {G}Sheet/CarPage/Choose
        click {G}TopBar/Nick/NickBox
        key End
        key Backspace
        key Backspace
        key Backspace
        key Backspace
        key Backspace
        key Backspace
        type Ace
        key Return
        wait 0.3
        screenshot @/garage-chosen.png
        key Escape
        wait 1
        assert-hidden {G}Sheet
        press GameUI/MainUI/StartButton
        wait-for GameUI/Hud/RaceHud 20
        wait 1.5
        screenshot @/race.png
        key I
        wait 0.5
        key O
        wait-for GameUI/ResultScreen/Details/Claim 30
        release
        quit
        """;

    private static readonly string SecondRun = $"""
        wait 30 frames
        click GameUI/MainUI/GarageButton
        wait-for {G}Sheet/CarPage 5
        wait 0.8
        assert-text {G}Title/CarName BEETLE
        assert-text {G}Sheet/CarPage/Choose ACTIVE
        assert-text {G}TopBar/Nick/NickBox Ace
        assert-text {G}TopBar/Wallet/CurrencyPanel/Amount @MONEY
        screenshot @/restart-car.png
        click {G}Tabs/TuningTab
        assert-text {G}Sheet/TuningPage/Choose ACTIVE
        assert-text {G}Sheet/TuningPage/Part/Status "2/3  ·  FITTED"
        click {G}Tabs/PaintTab
        assert-text {G}Sheet/PaintPage/Paint/Choose ACTIVE
        screenshot @/restart-paint.png
        quit
        """;

    private readonly ITestOutputHelper _output;

    public GarageWindowTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void A_player_wins_money_buys_fits_paints_and_races_a_car_and_finds_it_all_after_a_restart()
    {
        // A missing xvfb-run fails the test instead of passing it unplayed.
        if (AppProcess.XvfbRun is null)
        {
            Assert.Fail("xvfb-run is not installed; the window tests need it: apt-get install -y xvfb xauth (CI installs it).");
        }

        using var dir = new TempDirectory();
        var data = dir.Combine("data");
        Play(dir, data, "first.txt", FirstRun);
        var log = File.ReadAllText(Path.Combine(data, "SmashHeat.log"));

        // The heat after the garage is raced with the Beetle, under the typed name.
        var chosen = log.LastIndexOf("] Selected\n", StringComparison.Ordinal);
        // LastIndexOf gives -1 when no car was selected, and the slice below would throw on that.
        // Searching only after the last selection keeps the first two heats' lines from satisfying
        // the check.
        Assert.True(chosen > 0, "the garage chose a car");
        Assert.Contains("Player car: Beetle", log[chosen..]);

        var beetle = Car(data, "Beetle");
        Assert.Equal(1, beetle.GetProperty("Level").GetInt32());
        // The script pressed Next once from the first wheel and bought that part, hence Id 2 as
        // the active one and the second element group, index 1, unlocked.
        var wheels = beetle.GetProperty("Tuning")[0];
        Assert.Equal(2, wheels.GetProperty("Active").GetProperty("Id").GetInt32());
        Assert.True(wheels.GetProperty("ElementGroups")[1].GetProperty("Unlocked").GetBoolean());
        // Swatch2 is variant index 2, and the purchase must have unlocked that index in each
        // colour scheme, not just in one.
        var paint = beetle.GetProperty("ColorConfig");
        Assert.Equal(2, paint.GetProperty("ActiveIndex").GetInt32());
        Assert.All(paint.GetProperty("ColorSchemes").EnumerateArray(), s => Assert.True(s.GetProperty("Variants")[2].GetProperty("Unlocked").GetBoolean()));

        // A missing money entry reads as -1, so the check for zero or more also catches a wallet
        // that was never stored.
        var (money, nick) = Stored(data);
        Assert.Equal("Ace", nick);
        // This sum goes only into the output line; no assertion compares it with the wallet.
        var spent = Price("Beetle");
        Assert.True(money >= 0, $"money {money} never goes below zero");
        _output.WriteLine($"money after the garage: {money} (the Beetle, a wheel and a paint cost {spent})");

        Play(dir, data, "second.txt", SecondRun.Replace("@MONEY", money.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        // Comparing the pair again shows that a restart and a look through the garage neither
        // spend nor reset anything.
        Assert.Equal((money, "Ace"), Stored(data));

        var shots = Path.Combine(AppContext.BaseDirectory, "garage-screens");
        Directory.CreateDirectory(shots);
        // The temporary folder goes when the test ends, so the pictures are copied next to the
        // test binaries; overwriting lets a repeated run replace its older ones.
        foreach (var png in Directory.GetFiles(dir.path, "*.png"))
        {
            var kept = Path.Combine(shots, Path.GetFileName(png));
            File.Copy(png, kept, overwrite: true);
            _output.WriteLine("screenshot: " + kept);
            var image = PngImage.Load(png);
            Assert.True(image.width > 0 && image.height > 0);
        }

        // The first script takes eight screenshots and the second two; adding or removing one in
        // either script changes this number.
        Assert.Equal(10, Directory.GetFiles(dir.path, "*.png").Length);
    }

    private static void Play(TempDirectory dir, string data, string name, string script)
    {
        File.WriteAllText(dir.Combine(name), script.Replace("@/", dir.path + "/"));
        var result = AppProcess.Run(new[] { "--fast-forward", AppProcess.FastForwardRate, "--dev", "--seed", "3", "--data-dir", data, "--script", dir.Combine(name) }, underXvfb: true, timeoutSeconds: 240);
        Assert.True(result.exitCode == 0, $"{name}: exit {result.exitCode}: {GameWindowTests.Tail(result.output)}\n{result.error}");
    }

    private static JsonElement Car(string data, string name)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, name + ".json")));
        // The clone outlives the document, which is disposed on return; an element still tied to
        // it would throw when read.
        return doc.RootElement.Clone();
    }

    private static int Price(string car)
    {
        // Adds up one car, one part and one paint, the same three things the first script buys.
        var model = BuiltContent.CarModel(car);
        return model.CharacteristicsControl.Price + model.PartPrice + model.PaintPrice;
    }

    private static (int Money, string Nick) Stored(string data)
    {
        var stored = PrefsFile.Read(data);
        return (stored.GetInt("Currency:Money", -1), stored.GetString(UINickBox.NickPref_Key));
    }
}
