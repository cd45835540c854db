/*
 * Checks how input reported between frames appears to game code during a frame. The tests call the
 * Input setters, step the runner, and read what InputProbe stored in its Update. Going through the
 * probe matters because down and up last for a single frame and have to be sampled while that
 * frame runs.
 */
namespace SmashHeat.Engine.Tests.Core;

[Collection("Engine")]
public sealed class InputTests : CoreTest
{
    private readonly InputProbe _probe;

    public InputTests() => _probe = new GameObject("Probe").AddComponent<InputProbe>();

    [Fact]
    public void PressAndReleaseWithinOneFrameAreBothSeen()
    {
        // Both changes arrive before the frame. The frame must show down and up together but not
        // held, since the button is already released when Update runs.
        Input.SetMouseButton(0, true);
        Input.SetMouseButton(0, false);
        Input.SetKey(KeyCode.Space, true);
        Input.SetKey(KeyCode.Space, false);
        Runner.Step();
        Assert.Equal("down up", _probe.Pointer);
        Assert.Equal("down up", _probe.Space);

        // No new input, so both edges must have been cleared after one frame.
        Runner.Step();
        Assert.Equal("", _probe.Pointer);
        Assert.Equal("", _probe.Space);
    }

    [Fact]
    public void HeldButtonGivesDownOnceThenHeldThenUp()
    {
        var seen = new List<string>();
        Input.SetMouseButton(0, true);
        Input.SetKey(KeyCode.A, true);
        for (var i = 0; i < 3; i++)
        {
            Runner.Step();
            seen.Add(_probe.Pointer + "|" + _probe.KeyA);
        }

        Input.SetMouseButton(0, false);
        Input.SetKey(KeyCode.A, false);
        Runner.Step();
        seen.Add(_probe.Pointer + "|" + _probe.KeyA);

        // The press frame shows down and held together, while the release frame shows up alone.
        Assert.Equal(new[] { "down held|down held", "held|held", "held|held", "up|up" }, seen);
    }

    [Fact]
    public void AxesFollowThePointerAndTheKeys()
    {
        Input.SetPointerPosition(new Vector2(300f, 400f));
        Runner.Step();
        Assert.Equal(0f, _probe.MouseX); // the first position is no movement
        Assert.Equal(new Vector2(300f, 400f), Input.mousePosition);

        Input.SetPointerPosition(new Vector2(320f, 390f));
        Input.SetKey(KeyCode.RightArrow, true);
        Runner.Step();
        // The pointer moved 20 to the right and the axis reads 2, a factor of 0.1; the move from y
        // = 400 to 390 gives 1 in the same way.
        Assert.Equal(2f, _probe.MouseX, 4);
        Assert.Equal(1f, _probe.MouseY, 4); // screen y grows downwards, the axis upwards
        Assert.Equal(1f, _probe.Horizontal);

        Input.SetAxis("Horizontal", -0.5f);
        Input.SetKey(KeyCode.RightArrow, false);
        Runner.Step();
        Assert.Equal(0f, _probe.MouseX);
        // With the arrow key released, the value given to SetAxis comes through unchanged.
        Assert.Equal(-0.5f, _probe.Horizontal);
    }

    private sealed class InputProbe : Behaviour
    {
        public string Pointer { get; private set; } = "";

        public string Space { get; private set; } = "";

        public string KeyA { get; private set; } = "";

        public float MouseX { get; private set; }

        public float MouseY { get; private set; }

        public float Horizontal { get; private set; }

        protected override void Update()
        {
            Pointer = Describe(Input.GetMouseButtonDown(0), Input.GetMouseButton(0), Input.GetMouseButtonUp(0));
            Space = Describe(Input.GetKeyDown(KeyCode.Space), Input.GetKey(KeyCode.Space), Input.GetKeyUp(KeyCode.Space));
            KeyA = Describe(Input.GetKeyDown(KeyCode.A), Input.GetKey(KeyCode.A), Input.GetKeyUp(KeyCode.A));
            MouseX = Input.GetAxis("Mouse X");
            MouseY = Input.GetAxis("Mouse Y");
            Horizontal = Input.GetAxis("Horizontal");
        }

        /// <summary>
        /// Drops the parts that are false, so a press gives "down held" and no activity gives an
        /// empty string.
        /// </summary>
        private static string Describe(bool down, bool held, bool up) =>
            string.Join(' ', new[] { down ? "down" : null, held ? "held" : null, up ? "up" : null }.Where(s => s is not null));
    }
}
