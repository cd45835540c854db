/*
 * Exercises the control gallery scene with one UI script in two settings: headless in this
 * process, and in the built game's window. The headless run inspects the controls directly, while
 * the window run can only be judged by its log and screenshot. To know where to look in that
 * picture, the test rebuilds the same scene here at the screenshot's size and uses the controls'
 * rectangles as pixel regions. A separate theory checks that the layout fits narrow, large and
 * landscape windows.
 */
using SmashHeat.App.Scenes;
using SmashHeat.Engine.UI;
using SmashHeat.Game.Tests.Window;
using Tarvex.Manager.Gui;

namespace SmashHeat.Game.Tests.Gui;

[Collection("Engine")]
public sealed class GalleryTests : GuiFixture
{
    private const string Controls = "UiGallery/Pages/Controls";

    /// <summary>
    /// Both runs share these steps, so they must leave the same state: Sound off, Haptics
    /// untouched, a name typed and the pager on its second page. The wait after the swipe gives the
    /// pager time to settle before its status is read.
    /// </summary>
    private static string Script(string screenshot) => $"""
        wait 5 frames
        assert-shown {Controls}/Toggles/Sound
        click {Controls}/Toggles/Sound
        click {Controls}/Fields/Nickname
        type Ace Wolf
        key Return
        swipe {Controls}/Pager left
        wait 1
        assert-text {Controls}/PagerStatus "Page 2 of 3"
        assert-text {Controls}/Fields/Nickname "Ace Wolf"
        assert-hidden {Controls}/Fields/Nickname/Placeholder
        screenshot "{screenshot}"
        wait 2 frames
        quit
        """;

    [Fact]
    public void TheGalleryScriptPlaysHeadlessAndLeavesTheControlsChanged()
    {
        LoadGallery();
        var player = UiScriptPlayer.Play(Script("unused.png"), "gallery");
        // The limit of 2000 keeps a stuck script from running on; reaching the end is not success,
        // so the failure flag is checked separately.
        Assert.True(player.RunToEnd(Runner, 2000));

        Assert.True(!player.failed, player.error);
        Assert.False(Find<Toggle>("Toggles/Sound").isOn);
        Assert.True(Find<Toggle>("Toggles/Haptics").isOn);
        // Pages count from 0 here, so 1 is what the status text calls "Page 2 of 3".
        Assert.Equal(1, Find<ScrollSnap>("Pager").currentPage);
        Assert.Contains("Gallery pager centred on Page2", Messages());
        // Headless, the script's quit only leaves a request behind, which can still be read
        // afterwards.
        Assert.True(Application.isQuitRequested);
    }

    [Theory]
    [InlineData(360, 640)]
    [InlineData(1440, 2560)]
    [InlineData(1280, 720)]
    public void EveryGalleryControlStaysInsideTheWindow(int width, int height)
    {
        // The size is set before the scene is built, and two frames are stepped before any
        // rectangle is read, so the layout belongs to this window.
        Screen.SetSize(width, height);
        LoadGallery();
        Runner.Step(2);
        var window = new Rect(0f, 0f, width, height);
        foreach (var path in new[] { "Buttons/PressMe", "Buttons/HoldPad", "Toggles/Sound", "Toggles/Haptics", "Volume/Slider", "Fields/Cohort", "Fields/Nickname", "Pager", "PagerStatus" })
        {
            var go = UiAutomation.Find(Controls + "/" + path)!;
            var r = go.GetComponent<RectTransform>()!.GetScreenRect();
            // Half a pixel of slack on each side absorbs rounding in the scaled layout.
            Assert.True(r.xMin >= window.xMin - 0.5f && r.xMax <= window.xMax + 0.5f && r.yMin >= -0.5f && r.yMax <= window.yMax + 0.5f, $"{path} at {r} leaves {width}x{height}");
            Assert.True(UiAutomation.IsShown(go, out var why), $"{path}: {why}");
        }
    }

    [Fact]
    public void AScriptedRunOfTheGalleryInAWindowShowsTheResultInItsScreenshot()
    {
        if (AppProcess.XvfbRun is null)
        {
            Assert.Fail("xvfb-run is not installed; the window tests need it: apt-get install -y xvfb xauth (CI installs it).");
        }

        using var dir = new TempDirectory();
        var png = dir.Combine("gallery.png");
        var script = dir.Combine("gallery.script");
        File.WriteAllText(script, Script(png));

        var result = AppProcess.Run(new[] { "--fast-forward", AppProcess.FastForwardRate, "--scene", "ui-gallery", "--script", script, "--data-dir", dir.path }, underXvfb: true);

        Assert.True(result.exitCode == 0, $"exit {result.exitCode}: {result.output}\n{result.error}");
        Assert.Contains("Script \"gallery.script\" finished.", File.ReadAllText(dir.Combine("SmashHeat.log")));
        Assert.True(File.Exists(png), "no screenshot was written");
        var shot = PngImage.Load(png);

        // Where things are: the same layout, built here at the window's size.
        Screen.SetSize(shot.width, shot.height);
        LoadGallery();
        Runner.Step(2);

        // The clicked toggle lost its check mark; the other one kept it.
        var accent = new Predicate<(int R, int G, int B)>(c => c.B > 180 && c.R < 120 && c.G > 90 && c.G < 170);
        var sound = Count(shot, RectOf("Toggles/Sound/Background"), accent);
        var haptics = Count(shot, RectOf("Toggles/Haptics/Background"), accent);
        Assert.True(haptics > 100, $"the Haptics check mark shows only {haptics} blue pixels");
        // Measured against the other toggle instead of a fixed number: with 400 blue pixels in
        // Haptics, Sound must show fewer than 40.
        Assert.True(sound < haptics / 10, $"the Sound box still shows {sound} blue pixels");

        // The typed name is drawn in dark ink where the placeholder was.
        var ink = Count(shot, RectOf("Fields/Nickname/Text"), c => c.R < 100 && c.G < 100 && c.B < 110);
        Assert.True(ink > 40, $"only {ink} dark pixels in the name field");

        // The pager shows its green second page in the middle.
        var centre = RectOf("Pager").center;
        // Samples a single pixel 20 rows off the centre; green has to lead red by more than 60 and
        // blue by more than 30.
        var (r, g, b) = Rgb(shot[(int)centre.X, (int)centre.Y - 20]);
        Assert.True(g > r + 60 && g > b + 30, $"the pager's middle is ({r}, {g}, {b}), not the second page's green");
    }

    /// <summary>
    /// The scene must be registered under its name before it can be loaded by that name. Calling
    /// this again builds the gallery afresh at the current screen size.
    /// </summary>
    private static void LoadGallery()
    {
        SceneManager.Register(UiGallery.SceneName, UiGallery.Build);
        SceneManager.LoadSceneNow(UiGallery.SceneName);
    }

    private static T Find<T>(string path)
        where T : Component => UiAutomation.Find(Controls + "/" + path)!.GetComponent<T>()!;

    private static Rect RectOf(string path) => UiAutomation.Find(Controls + "/" + path)!.GetComponent<RectTransform>()!.GetScreenRect();

    /// <summary>
    /// Counts matching pixels with the rectangle clipped to the picture, so a control partly
    /// outside cannot index past the edge; a rectangle wholly outside gives 0.
    /// </summary>
    private static int Count(PngImage shot, Rect r, Predicate<(int R, int G, int B)> match)
    {
        var count = 0;
        for (var y = Math.Max(0, (int)r.yMin); y < Math.Min(shot.height, (int)r.yMax); y++)
        {
            for (var x = Math.Max(0, (int)r.xMin); x < Math.Min(shot.width, (int)r.xMax); x++)
            {
                if (match(Rgb(shot[x, y])))
                {
                    count++;
                }
            }
        }

        return count;
    }

    /// <summary>
    /// Unpacks red from the top byte, then green and blue, and drops the lowest byte: 0x336699FF
    /// gives (51, 102, 153).
    /// </summary>
    private static (int R, int G, int B) Rgb(uint rgba) => ((int)(rgba >> 24), (int)((rgba >> 16) & 0xFF), (int)((rgba >> 8) & 0xFF));
}
