/*
 * Gives each GUI test a fresh start, since xUnit builds and disposes the class once per test:
 * static state is reset at both ends, and derived tests share a log sink, a frame runner and
 * simulated clicks.
 */
namespace SmashHeat.Game.Tests.Gui;

/// <summary>A fresh launch state for each test: statics reset, log captured, a headless runner.</summary>
public abstract class GuiFixture : IDisposable
{
    protected GuiFixture()
    {
        StaticState.ResetAll();
        Log.AddSink(LogLines);
    }

    protected MemoryLogSink LogLines { get; } = new();

    protected HeadlessRunner Runner { get; } = new();

    public void Dispose() => StaticState.ResetAll();

    protected List<string> Messages()
    {
        var list = new List<string>();
        foreach (var e in LogLines.Entries)
        {
            list.Add(e.Message);
        }

        return list;
    }

    /// <summary>
    /// Press and release each get a frame of their own, so a step runs with the button held down
    /// before the one that sees it released.
    /// </summary>
    protected void Click(Vector2 at)
    {
        Input.SetPointerPosition(at);
        Runner.Step();
        Input.SetMouseButton(0, true);
        Runner.Step();
        Input.SetMouseButton(0, false);
        Runner.Step();
    }

    protected void Click(GameObject go) => Click(SmashHeat.Engine.UI.UiAutomation.ScreenCenter(go));
}
