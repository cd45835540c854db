using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using SmashHeat.Engine.Raylib.Ui;
using SmashHeat.Engine.UI;

namespace SmashHeat.Bench;

/// <summary>
/// What a windowed start costs: the whole game process from its launch to its first drawn menu
/// frame and out (a fresh data directory each time; the user's cache folder keeps the painted
/// atlas from the first launch on, as a player's does), the atlas of generated pictures painted
/// with its mip levels, as a worker makes it on a first launch, and the same read back from the
/// cache, as every later launch does. Needs a display: run under
/// <c>xvfb-run -a -s "-screen 0 1280x1280x24"</c>.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class WindowStartBenchmarks
{
    private string _data = "";

    [IterationSetup]
    public void FreshData()
    {
        _data = Path.Combine(Path.GetTempPath(), "smashheat-window-start-" + Guid.NewGuid().ToString("N"));
    }

    [IterationCleanup]
    public void RemoveData()
    {
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    [Benchmark(Description = "Start: game process to its first window frame, then exit")]
    public int ProcessToFirstFrame()
    {
        var app = typeof(SmashHeat.App.Program).Assembly.Location;
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { app, "--frames", "1", "--data-dir", _data })
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode == 0 ? 0 : throw new InvalidOperationException($"The game exited with {process.ExitCode}: is there a display (xvfb-run)?");
    }

    [Benchmark(Description = "Start: generated atlas with its mip levels read from the cache")]
    public int AtlasFromCache()
    {
        var atlas = GeneratedSprites.atlas;
        var levels = MipCache.TryRead(atlas.name, atlas.width, atlas.height, GeneratedSprites.build);
        if (levels is null)
        {
            MipCache.Write(atlas.name, atlas.width, atlas.height, GeneratedSprites.build, MipChain.Build(atlas.pixels, atlas.width, atlas.height));
            atlas.ReleasePixels();
            levels = MipCache.TryRead(atlas.name, atlas.width, atlas.height, GeneratedSprites.build);
        }

        return levels?.Length ?? throw new InvalidOperationException($"The cache folder \"{MipCache.folder}\" cannot be used.");
    }

    [Benchmark(Description = "Start: generated atlas painted, with its mip levels")]
    public int AtlasWithMips()
    {
        // Dropped first, so every iteration paints it again.
        var atlas = GeneratedSprites.atlas;
        atlas.ReleasePixels();
        return MipChain.Build(atlas.pixels, atlas.width, atlas.height).Length;
    }
}
