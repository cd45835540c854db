/*
 * Drives UI tests by writing input state and then stepping a headless runner, so a widget reacts
 * only when a frame runs. The constructor resets the shared static state before it sets the window
 * size and creates the runner, and Dispose resets it again to keep tests apart. PointerAt, Press
 * and Release each set input and run one frame; Click and Drag are sequences of them.
 */
using SmashHeat.Engine.UI;

namespace SmashHeat.Engine.Tests.UI;

/// <summary>A fresh engine with a window of a chosen size, a runner, and a pointer to drive the UI with.</summary>
public abstract class UiTest : IDisposable
{
    protected UiTest()
    {
        StaticState.ResetAll();
        Screen.SetSize(540, 960);
        Runner = new HeadlessRunner(1f / 60f);
    }

    protected HeadlessRunner Runner { get; }

    public void Dispose() => StaticState.ResetAll();

    protected static Canvas NewCanvas(string name = "Canvas", int sortingOrder = 0) => UiBuilder.CreateCanvas(name, sortingOrder);

    protected static Image Box(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, bool raycast = true)
    {
        var image = UiBuilder.CreateImage(name, parent);
        image.rectTransform.Place(anchor, position, size);
        image.raycastTarget = raycast;
        return image;
    }

    /// <summary>Moves the pointer to a window point and runs a frame.</summary>
    protected void PointerAt(Vector2 p)
    {
        Input.SetPointerPosition(p);
        Runner.Step();
    }

    protected void Press(Vector2 p)
    {
        Input.SetPointerPosition(p);
        Input.SetMouseButton(0, true);
        Runner.Step();
    }

    protected void Release(Vector2 p)
    {
        Input.SetPointerPosition(p);
        Input.SetMouseButton(0, false);
        Runner.Step();
    }

    protected void Click(Vector2 p)
    {
        // Takes three frames, hover, press and release, all at the same point.
        PointerAt(p);
        Press(p);
        Release(p);
    }

    protected void Click(Component c) => Click(Center(c));

    /// <summary>Presses at one point, glides to another over some frames, releases there.</summary>
    protected void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        Press(from);
        for (var i = 1; i <= frames; i++)
        {
            // The cast avoids integer division, which would give 0 until the last step. With 10
            // frames the pointer covers a tenth of the way per frame and reaches the end with the
            // button still held.
            PointerAt(Vector2.Lerp(from, to, (float)i / frames));
        }

        Release(to);
    }

    protected static Vector2 Center(Component c) => UiAutomation.ScreenCenter(c.gameObject);

    protected void Type(string text)
    {
        Input.AddTypedText(text);
        Runner.Step();
    }

    protected void Key(params KeyCode[] keys)
    {
        // All keys go down before the frame runs, so a chord such as LeftControl and V is seen
        // together.
        foreach (var k in keys)
        {
            Input.SetKey(k, true);
        }

        Runner.Step();
        foreach (var k in keys)
        {
            Input.SetKey(k, false);
        }

        Runner.Step();
    }
}
