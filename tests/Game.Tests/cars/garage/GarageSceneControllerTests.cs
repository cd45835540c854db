/*
 * Checks how pointer drags and the mouse wheel move the garage's orbit camera, and when they must
 * not. Each test opens its own garage, feeds positions and button states to Input, and steps the
 * runner so that the controller sees them frame by frame. Pitch, yaw and distance are read
 * straight from the controller, while the camera's transform is checked separately because it
 * trails behind them.
 */
using SmashHeat.Engine.UI;

namespace SmashHeat.Game.Tests.Cars.Garage;

/// <summary>The garage's orbit camera, dragged with the real pointer over the empty part of the garage screen.</summary>
[Collection("Engine")]
public sealed class GarageSceneControllerTests : IDisposable
{
    private readonly GarageGame _game = new(0);

    public GarageSceneControllerTests() => _game.Open();

    /// <summary>
    /// Input is static, so a test that fails in mid-drag would otherwise leave the button down for
    /// the next one.
    /// </summary>
    public void Dispose()
    {
        Input.SetMouseButton(0, false);
        _game.Dispose();
    }

    private GarageSceneController Orbit => GarageSceneController.Instance;

    // A point of the drag area well away from every control: the middle of the 3D view.
    private static Vector2 Start => new(Screen.width * 0.5f, Screen.height * 0.4f);

    /// <summary>
    /// The button goes down without a step of its own, so the first frame that sees it held also
    /// sees the first move. With one frame the button is thus held for a single step.
    /// </summary>
    private void Drag(Vector2 perFrame, int frames)
    {
        Input.SetPointerPosition(Start);
        _game.Runner.Step();
        Input.SetMouseButton(0, true);
        var at = Start;
        for (var i = 0; i < frames; i++)
        {
            at += perFrame;
            Input.SetPointerPosition(at);
            _game.Runner.Step();
        }

        Input.SetMouseButton(0, false);
        _game.Runner.Step();
    }

    [Fact]
    public void A_drag_lasting_one_frame_does_not_move_the_camera()
    {
        Assert.Same(Orbit, _game.Menu.GarageScene!.GetComponent<GarageSceneController>());
        var (pitch, yaw) = (Orbit.Pitch, Orbit.Yaw);

        // A jump of 120 by 90 pixels would show clearly in yaw or pitch if that single frame
        // counted.
        Drag(new Vector2(120f, -90f), 1);

        Assert.Equal(pitch, Orbit.Pitch);
        Assert.Equal(yaw, Orbit.Yaw);
        Assert.False(Orbit.IsSwiping);
    }

    [Theory]
    [InlineData(-40f, GarageSceneController.MaxRotationY)]
    [InlineData(40f, GarageSceneController.MinRotationY)]
    public void A_long_drag_up_or_down_stops_the_pitch_at_its_limit(float pixelsDown, float limit)
    {
        // Sixty frames of 40 pixels make 2,400 pixels, far enough to run into the limit and keep
        // pushing against it.
        Drag(new Vector2(0f, pixelsDown), 60);

        Assert.Equal(limit, Orbit.Pitch, 3);
    }

    [Fact]
    public void Dragging_sideways_turns_the_camera_pauses_the_turntable_and_the_camera_eases_to_its_place()
    {
        var yaw = Orbit.Yaw;
        var turntable = Orbit.RotateComponent!;
        Input.SetPointerPosition(Start);
        _game.Runner.Step();
        Input.SetMouseButton(0, true);
        _game.Runner.Step();
        Assert.True(Orbit.IsSwiping);
        Assert.False(turntable.enabled, "the turntable waits while the player turns the camera");
        // Nine of the ten moves turn the camera, and 9 times 2 degrees gives the 18 expected
        // below.
        for (var i = 1; i <= 10; i++)
        {
            Input.SetPointerPosition(Start + new Vector2(i * 10f, 0f));
            _game.Runner.Step();
        }

        // 10 pixels a frame is 1 unit of "Mouse X", 2 degrees at the default speed; the first frame the camera sees the drag only takes the pointer's place.
        Assert.Equal(yaw + 18f, Orbit.Yaw, 3);
        Input.SetMouseButton(0, false);
        _game.Runner.Step();
        Assert.True(turntable.enabled);

        var camera = Orbit.CameraTransform!;
        // The strict comparison needs the camera to be still short of its place after the release,
        // so a camera that snapped there would fail.
        var before = Vector3.Distance(camera.position, Orbit.TargetPosition);
        _game.Runner.Step();
        var after = Vector3.Distance(camera.position, Orbit.TargetPosition);
        Assert.True(after < before, "the camera keeps closing in on its place");
        _game.Runner.Step(60);
        Assert.True(Vector3.Distance(camera.position, Orbit.TargetPosition) < 0.01f);
    }

    [Theory]
    [InlineData(-50f, GarageSceneController.MaxDistance)]
    [InlineData(50f, GarageSceneController.MinDistance)]
    public void The_mouse_wheel_zooms_within_limits(float notches, float limit)
    {
        var start = Orbit.Distance;
        Input.SetPointerPosition(Start);
        // One notch first, to measure a single ZoomStep before any limit is reached: for 50 the
        // sign is 1 and the distance shrinks by one step. The full 50 notches then overshoot and
        // must stop at the limit.
        Input.AddScroll(Math.Sign(notches));
        _game.Runner.Step();
        Assert.Equal(start - Math.Sign(notches) * GarageSceneController.ZoomStep, Orbit.Distance, 3);

        Input.AddScroll(notches);
        _game.Runner.Step();
        Assert.Equal(limit, Orbit.Distance, 3);
    }

    [Fact]
    public void A_press_on_a_control_turns_nothing()
    {
        var yaw = Orbit.Yaw;
        var next = UiAutomation.ScreenCenter(_game.Find("Sheet/CarPage/Choose"));
        Input.SetPointerPosition(next);
        _game.Runner.Step();
        Input.SetMouseButton(0, true);
        // The same 10 pixels a frame turn the camera when the drag starts on empty space; here it
        // starts on the Choose button, so the yaw must stay exactly equal.
        for (var i = 1; i <= 5; i++)
        {
            Input.SetPointerPosition(next + new Vector2(i * 10f, 0f));
            _game.Runner.Step();
        }

        Input.SetMouseButton(0, false);
        _game.Runner.Step();
        Assert.Equal(yaw, Orbit.Yaw);
    }
}
