/*
 * Runs the built game as a child process, one UI script per launch, and judges it by its exit
 * code, log, analytics and screenshots. Play writes the script into the test's temporary
 * directory, points the game's data directory at a subfolder there and fails unless the game exits
 * with 0. The restart test calls Play twice on one directory, so the second launch reads what the
 * first one saved. Checks on controls live in the scripts; checks on pixels and files live in the
 * tests.
 */
using SmashHeat.Game.Tests.Window;
namespace SmashHeat.Game.Tests.EndToEnd;

/// <summary>
/// The built game in a window under Xvfb: the testing panel with --dev (money, a forced level
/// raced), no panel without it, and settings changed on the screen kept across a restart.
/// </summary>
public sealed class SettingsWindowTests
{
    /// <summary>
    /// Four clicks on Next must leave 5 as the chosen level. The panel is closed and asserted
    /// hidden before the start button is pressed, so the race is driven through the ordinary menu.
    /// The holding of the button spans the level5 screenshot, which therefore shows a heat under
    /// way.
    /// </summary>
    private const string DevScript = """
        wait 30 frames
        click GameUI/MainUI/TestingButton
        wait-for TestingPanel/Card 5
        click TestingPanel/Card/Currency/Toggle
        click TestingPanel/Card/Currency/Add
        assert-text GameUI/TopBar/Wallet 999999
        click TestingPanel/Card/Level/Toggle
        click TestingPanel/Card/Level/Next
        click TestingPanel/Card/Level/Next
        click TestingPanel/Card/Level/Next
        click TestingPanel/Card/Level/Next
        assert-text TestingPanel/Card/Level/Chosen 5
        wait 0.2
        screenshot @/panel.png
        click TestingPanel/Card/Level/Load
        click TestingPanel/Card/Close
        wait 0.5
        assert-hidden TestingPanel/Card
        press GameUI/MainUI/StartButton
        hold 6
        screenshot @/level5.png
        release
        quit
        """;

    /// <summary>
    /// Tries both ways in: the menu button must be hidden, and F1 must not bring the panel up
    /// within 10 frames.
    /// </summary>
    private const string PlainScript = """
        wait 30 frames
        assert-hidden GameUI/MainUI/TestingButton
        key F1
        wait 10 frames
        assert-hidden TestingPanel
        screenshot @/plain.png
        quit
        """;

    /// <summary>
    /// Changes two settings of different kinds, a number and a language, and quits without any
    /// explicit save step, so keeping them is up to the game.
    /// </summary>
    private const string ChangeScript = """
        wait 30 frames
        click SettingsButton
        wait 0.5
        click SettingsCanvas/SettingsPanel/Card/MoreSettings
        wait-for SettingsScreen/Card 5
        click SettingsScreen/Card/MasterVolume/Down
        click SettingsScreen/Card/MasterVolume/Down
        click SettingsScreen/Card/MasterVolume/Down
        click SettingsScreen/Card/Language/Deutsch
        assert-text SettingsScreen/Card/MasterVolume/Value 70%
        wait 0.2
        screenshot @/changed.png
        quit
        """;

    /// <summary>
    /// The menu label is checked before the settings screen is opened, which shows that the
    /// language is applied at startup and not only when that screen loads.
    /// </summary>
    private const string RestartScript = """
        wait 30 frames
        assert-text GameUI/MainUI/StartButton/Call/Label "HALTEN UND FAHREN"
        screenshot @/menu.png
        click SettingsButton
        wait 0.5
        click SettingsCanvas/SettingsPanel/Card/MoreSettings
        wait-for SettingsScreen/Card 5
        assert-text SettingsScreen/Card/MasterVolume/Value 70%
        assert-text SettingsScreen/Card/Language/Label Sprache
        wait 0.2
        screenshot @/kept.png
        quit
        """;

    /// <summary>
    /// Extra flags go ahead of the common arguments. The data folder depends only on the directory,
    /// not on the script's name, so repeated calls with one directory act as restarts.
    /// </summary>
    private static AppProcess.Result Play(TempDirectory dir, string name, string script, params string[] flags)
    {
        if (AppProcess.XvfbRun is null)
        {
            // Fails instead of returning, so a machine without a display server cannot report
            // these tests as passed.
            Assert.Fail("xvfb-run is not installed; the window tests need it: apt-get install -y xvfb xauth (CI installs it).");
        }

        // "@/" in a script stands for the temporary directory, which is how screenshots land where
        // the test looks for them.
        File.WriteAllText(dir.Combine(name), script.Replace("@/", dir.path + "/"));
        var args = new List<string>(flags) { "--fast-forward", AppProcess.FastForwardRate, "--data-dir", dir.Combine("data"), "--script", dir.Combine(name) };
        var result = AppProcess.Run(args, underXvfb: true, timeoutSeconds: 180);
        Assert.True(result.exitCode == 0, $"exit {result.exitCode}: {GameWindowTests.Tail(result.output)}\n{result.error}");
        return result;
    }

    [Fact]
    public void With_dev_the_panel_grants_money_and_forces_level_5_which_is_then_raced()
    {
        using var dir = new TempDirectory();
        Play(dir, "dev.txt", DevScript, "--dev", "--seed", "4");

        var log = File.ReadAllText(dir.Combine("data/SmashHeat.log"));
        Assert.Contains("Testing panel: 999999 Money granted", log);
        Assert.Contains("Testing panel: level 5 loaded", log);
        Assert.Contains("game_started", File.ReadAllText(dir.Combine("data/analytics.jsonl")));

        // The panel's white card over the dimmed game, and the heat raced on.
        var panel = PngImage.Load(dir.Combine("panel.png"));
        // More than 40 % of the sampled region must be near white; the threshold leaves room for
        // the panel's text and controls.
        Assert.True(GameWindowTests.Share(panel, 0.1, 0.9, 0.3, 0.7, static (r, g, b) => r > 235 && g > 235 && b > 235) > 0.4, "the testing panel");
        var race = PngImage.Load(dir.Combine("level5.png"));
        Assert.True(GameWindowTests.Share(race, 0.04, 0.3, 0.83, 0.92, static (r, g, b) => r < 70 && g < 80 && b < 100) > 0.3, "the speedometer of the heat");
    }

    [Fact]
    public void Without_dev_the_panel_cannot_be_opened()
    {
        using var dir = new TempDirectory();
        Play(dir, "plain.txt", PlainScript);
        // The plain launch must leave no trace of a toggle being clicked in the log, a second
        // check beside the script's own hidden assertions.
        Assert.DoesNotContain("Toggle Toggle ->", File.ReadAllText(dir.Combine("data/SmashHeat.log")));
    }

    [Fact]
    public void A_volume_and_the_language_changed_on_the_settings_screen_are_kept_after_a_restart()
    {
        using var dir = new TempDirectory();
        Play(dir, "change.txt", ChangeScript);
        Play(dir, "restart.txt", RestartScript);

        // The second run's script found both kept: 70 % and the German texts.
        foreach (var shot in new[] { "changed.png", "menu.png", "kept.png" })
        {
            // The size floor only rules out a missing or nearly empty image; what the screenshots
            // show is checked by the scripts and, for kept.png, by the pixels below.
            Assert.True(new FileInfo(dir.Combine(shot)).Length > 10_000, shot + " was taken");
        }

        var kept = PngImage.Load(dir.Combine("kept.png"));
        Assert.True(GameWindowTests.Share(kept, 0.1, 0.9, 0.3, 0.7, static (r, g, b) => r > 235 && g > 235 && b > 235) > 0.4, "the settings card");
    }
}
