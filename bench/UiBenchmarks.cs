using SmashHeat.App.Scenes;
using BenchmarkDotNet.Attributes;
using SmashHeat.Engine.UI;
using Tarvex.Manager.Gui;

namespace SmashHeat.Bench;

/// <summary>
/// One headless frame of the UI gallery's control page: layout of every rectangle, pointer
/// events, and the draw list (about 150 graphics and 20 texts), with the pointer moving over it.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private HeadlessRunner _runner = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        StaticState.ResetAll();
        SceneManager.Register(UiGallery.SceneName, UiGallery.Build);
        SceneManager.LoadSceneNow(UiGallery.SceneName);
        _runner = new HeadlessRunner();
        _runner.Step(30); // past Start, the first layouts and the growth of every list
    }

    [GlobalCleanup]
    public void Cleanup() => StaticState.ResetAll();

    [Benchmark(Description = "UiFrame: gallery layout, events and draw list")]
    public int Frame()
    {
        _frame++;
        Input.SetPointerPosition(new Vector2(100f + _frame % 300, 300f + _frame % 200));
        _runner.Step();
        return UiSystem.instance.drawList.vertexCount;
    }
}
