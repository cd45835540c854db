using BenchmarkDotNet.Attributes;

namespace SmashHeat.Bench;

/// <summary>
/// The preference store in a headless frame: ten int writes committed at the frame's end in
/// one SQLite transaction (WAL, full sync), against the same frame with no writes and
/// against ten reads, which never touch the disk.
/// </summary>
[MemoryDiagnoser]
public class PlayerPrefsBenchmarks
{
    private const int WritesPerFrame = 10;

    private readonly string[] _keys = new string[WritesPerFrame];
    private HeadlessRunner _runner = null!;
    private string _directory = null!;
    private int _value;

    [GlobalSetup]
    public void Setup()
    {
        StaticState.ResetAll();
        _directory = Path.Combine(Path.GetTempPath(), "smashheat-bench-prefs-" + Guid.NewGuid().ToString("N"));
        DataDirectory.Path = _directory;
        PlayerPrefs.Open();
        for (var i = 0; i < WritesPerFrame; i++)
        {
            _keys[i] = "CasualUpgradeWrapper:Key" + i;
            PlayerPrefs.SetInt(_keys[i], i);
        }

        _runner = new HeadlessRunner();
        _runner.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        StaticState.ResetAll();
        Directory.Delete(_directory, true);
    }

    [Benchmark(Description = "PlayerPrefs: frame with 10 writes, then commit")]
    public void FrameWithTenWrites()
    {
        var value = ++_value;
        for (var i = 0; i < _keys.Length; i++)
        {
            PlayerPrefs.SetInt(_keys[i], value);
        }

        _runner.Step();
    }

    [Benchmark(Baseline = true, Description = "PlayerPrefs: frame with no writes")]
    public void FrameWithoutWrites() => _runner.Step();

    [Benchmark(Description = "PlayerPrefs: 10 reads")]
    public int TenReads()
    {
        var sum = 0;
        for (var i = 0; i < _keys.Length; i++)
        {
            sum += PlayerPrefs.GetInt(_keys[i]);
        }

        return sum;
    }
}
