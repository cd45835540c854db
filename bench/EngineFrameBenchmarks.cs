using BenchmarkDotNet.Attributes;

namespace SmashHeat.Bench;

/// <summary>One headless engine frame with 1,000 objects, each with one behaviour that moves it in <c>Update</c>.</summary>
[MemoryDiagnoser]
public class EngineFrameBenchmarks
{
    private const int ObjectCount = 1000;

    private HeadlessRunner _runner = null!;

    [GlobalSetup]
    public void Setup()
    {
        StaticState.ResetAll();
        for (var i = 0; i < ObjectCount; i++)
        {
            var go = new GameObject($"Mover {i}");
            go.transform.localPosition = new Vector3(i % 10, 0f, i / 10);
            go.AddComponent<Mover>();
        }

        _runner = new HeadlessRunner();
        _runner.Step(10); // past Start and the first growth of every list
    }

    [GlobalCleanup]
    public void Cleanup() => StaticState.ResetAll();

    [Benchmark(Description = "EngineFrame: 1,000 Update behaviours")]
    public void Frame() => _runner.Step();

    private sealed class Mover : Behaviour
    {
        protected override void Update() => transform.localPosition += new Vector3(0f, 0f, 0.5f * Time.deltaTime);
    }
}
