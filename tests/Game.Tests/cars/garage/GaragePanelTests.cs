/*
 * Presses a garage panel's buttons with simulated pointer input, then compares its label texts and
 * the menu's selection. Click finds a control by path, insists that it is shown and passes its
 * screen centre to Press. The runner has to step after input changes, since a label is read only
 * once a frame has handled the press. xUnit builds a new instance for each test, so each gets its
 * own fixture.
 */
using SmashHeat.Engine.UI;

namespace SmashHeat.Game.Tests.Cars.Garage;

/// <summary>The garage's stand-in panel, pressed through the real pointer.</summary>
[Collection("Engine")]
public sealed class GaragePanelTests : IDisposable
{
    private readonly GarageFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The move, the press and the release each get a step, so a frame sees the button down before
    /// it comes up.
    /// </summary>
    private void Press(Vector2 at)
    {
        Input.SetPointerPosition(at);
        _f.Runner.Step();
        Input.SetMouseButton(0, true);
        _f.Runner.Step();
        Input.SetMouseButton(0, false);
        _f.Runner.Step();
    }

    private void Click(string path)
    {
        _f.Runner.Step();
        var target = UiAutomation.Find(path) ?? throw new InvalidOperationException("No " + path);
        Assert.True(UiAutomation.IsShown(target, out var why), path + ": " + why);
        Press(UiAutomation.ScreenCenter(target));
    }

    private Text Label(string name) => _f.Menu.transform.FindDeep(name)!.GetComponent<Text>()!;

    [Fact]
    public void The_buttons_drive_the_garage_and_the_lines_tell_what_is_on_the_turntable()
    {
        var menu = _f.Launch();
        menu.SetActive(true);
        _f.Runner.Step();
        Assert.Equal("Mini Cooper  \u2713", Label("Title").text);
        Assert.Equal("Owned \u00b7 level 1 of 5 \u00b7 racing", Label("Status").text);
        Assert.Equal("Wheel 1 of 3 \u00b7 fitted", Label("Tuning").text);

        Click("GarageMenu/GaragePanel/NextCar");
        Assert.Equal("Beetle", menu.SelectedCar!.Name);
        Assert.Equal("Free with a video", Label("Status").text);
        Assert.False(menu.transform.FindDeep("Choose")!.GetComponent<Button>()!.interactable);

        Click("GarageMenu/GaragePanel/NextCar");
        Assert.Equal("Price 1,500", Label("Status").text);
        // The selection went from the first car to the third, so two steps back return to the
        // owned Mini for the tuning and paint checks.
        Click("GarageMenu/GaragePanel/PreviousCar");
        Click("GarageMenu/GaragePanel/PreviousCar");
        Click("GarageMenu/GaragePanel/Category");
        Click("GarageMenu/GaragePanel/NextElement");
        Assert.Equal("Spoiler", menu.SelectedTuningCategory!.Name);
        Assert.Equal("Spoiler 2 of 3 \u00b7 locked", Label("Tuning").text);
        // The index counts from zero and the label from one: index 1 reads "Paint 2 of 8".
        Click("GarageMenu/GaragePanel/NextPaint");
        Assert.Equal(1, menu.SelectedColoringIndex);
        Assert.Equal("Paint 2 of 8 \u00b7 locked", Label("Paint").text);

        Click("GarageMenu/GaragePanel/Close");
        Assert.False(menu.gameObject.activeSelf);
        // Paint 1 was locked and only previewed, so closing must put paint 0 back in force.
        Assert.Equal(0, menu.SelectedCar!.ColorConfig.ActiveIndex);
    }

    [Fact]
    public void Presses_that_miss_the_garage_controls_do_not_reach_the_screens_below()
    {
        var below = UiBuilder.CreateCanvas("Screens", 1);
        var start = UiBuilder.CreateButton("Start", below.transform, "Start");
        start.gameObject.GetComponent<RectTransform>()!.Stretch();
        var pressed = 0;
        start.onClick.AddListener(() => pressed++);
        var menu = _f.Launch();

        // Pressed before the menu is active, this point hits the stretched button, so an unchanged
        // count later is down to the open garage.
        Press(new Vector2(Screen.width * 0.5f, Screen.height * 0.42f));
        Assert.Equal(1, pressed);

        menu.SetActive(true);
        Press(new Vector2(Screen.width * 0.5f, Screen.height * 0.42f));
        Assert.Equal(1, pressed);
    }
}
