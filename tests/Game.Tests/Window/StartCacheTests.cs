namespace SmashHeat.Game.Tests.Window;

/// <summary>What a window start keeps in the user's cache folder for the next one: the painted atlas and the compile profile.</summary>
public sealed class StartCacheTests
{
    [Fact]
    public void Later_starts_draw_the_same_first_frame_from_the_cache_and_from_a_damaged_one()
    {
        using var dir = new TempDirectory();
        var cache = dir.Combine("cache");

        var cold = FirstFrame(dir, cache, "cold");
        var kept = Path.Combine(cache, "smashheat");
        Assert.True(File.Exists(Path.Combine(kept, "GeneratedSprites.mips")), "the atlas was not kept");
        Assert.True(File.Exists(Path.Combine(kept, "window-start.jitprofile")), "no compile profile was kept");

        Assert.Equal(cold, FirstFrame(dir, cache, "warm"));

        foreach (var file in Directory.GetFiles(kept))
        {
            File.WriteAllText(file, "not what it was");
        }

        Assert.Equal(cold, FirstFrame(dir, cache, "damaged"));
    }

    /// <summary>The first frame of a fresh player's start with <paramref name="cache"/> as the cache home, as PNG bytes.</summary>
    private static byte[] FirstFrame(TempDirectory dir, string cache, string name)
    {
        var png = dir.Combine(name + ".png");
        var result = AppProcess.Run(
            new[] { "--frames", "1", "--seed", "3", "--screenshot", png, "--data-dir", dir.Combine(name) },
            underXvfb: true,
            environment: e => e["XDG_CACHE_HOME"] = cache);

        Assert.True(result.exitCode == 0, $"exit {result.exitCode}: {result.error}");
        return File.ReadAllBytes(png);
    }
}
