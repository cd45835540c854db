/*
 * Exercises the making of mip levels in the background and the cache folder that keeps them
 * between runs. The constructor points the static MipCache.folder at a fresh temporary directory
 * and Dispose sets it back to the default. The first test drives PreparedMips directly, with an
 * event holding the worker back. The others go through Prepare, which acts out one run of the
 * game: it queues a new texture, takes its levels and reports how often the painter ran. A count
 * of 0 therefore means that the levels came from the cache, and 1 that they were painted.
 */
using SmashHeat.Engine.Raylib;
using SmashHeat.Engine.Raylib.Ui;
using SmashHeat.Engine.UI;

namespace SmashHeat.Game.Tests.Window;

/// <summary>The cache folder is a static: these run with the other tests that reset statics, one at a time.</summary>
[Collection("Engine")]
public sealed class PreparedMipsTests : IDisposable
{
    /// <summary>
    /// Shared by the Prepare calls of a test, so that they count as runs of one build; a different
    /// id makes a kept file invalid.
    /// </summary>
    private static readonly Guid Build = Guid.NewGuid();
    private readonly TempDirectory _cache = new();
    /// <summary>
    /// Written by the paint callback through Interlocked, since that may run on a worker thread;
    /// Prepare sets it to zero before each run.
    /// </summary>
    private int _paints;

    public PreparedMipsTests() => MipCache.folder = _cache.path;

    public void Dispose()
    {
        // The folder outlives this instance, so it must be set back or later tests would use a
        // deleted directory.
        MipCache.folder = CacheFolder.Default();
        _cache.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Levels_made_on_a_worker_are_taken_once_and_only_for_the_texture_as_it_still_is(bool changedSince)
    {
        var texture = new UiTexture("Stripes", 8, 4, pixels => Stripes(pixels));
        using var made = new ManualResetEventSlim();
        PreparedMips.PrepareInBackground(
            () =>
            {
                // Holds the worker until the test has seen IsReady return false; without the gate
                // a fast worker could finish first.
                made.Wait();
                return texture;
            },
            Guid.Empty);

        Assert.False(PreparedMips.IsReady(texture));
        made.Set();
        Assert.True(SpinWait.SpinUntil(() => PreparedMips.IsReady(texture), TimeSpan.FromSeconds(10)));
        if (changedSince)
        {
            // The change comes after the levels are ready, so what is tested is that finished
            // levels go stale, not that work in progress is dropped.
            texture.MarkChanged();
            Assert.False(PreparedMips.IsReady(texture));
        }

        var levels = PreparedMips.Take(texture);

        if (changedSince)
        {
            Assert.Null(levels);
        }
        else
        {
            Assert.Equal(MipChain.Build(texture.pixels, 8, 4), levels);
        }

        // Taking hands the levels over: a second call finds nothing, whether the first returned
        // levels or null.
        Assert.Null(PreparedMips.Take(texture));
        Assert.False(PreparedMips.IsReady(texture));
    }

    [Fact]
    public void A_later_run_of_the_same_build_reads_the_levels_instead_of_painting()
    {
        var first = Prepare(out var painted);
        Assert.Equal(1, painted);

        var second = Prepare(out painted);

        Assert.Equal(0, painted);
        Assert.Equal(first, second);
        Assert.Equal(MipChain.Build(Stripes(new byte[16 * 8 * 4]), 16, 8), second);
    }

    [Theory]
    [InlineData("another build")]
    [InlineData("cut short")]
    [InlineData("one byte changed")]
    [InlineData("another size")]
    [InlineData("not a cache file")]
    public void A_kept_file_that_does_not_match_is_painted_again_and_written_anew(string damage)
    {
        var good = Prepare(out _);
        var file = Assert.Single(Directory.GetFiles(_cache.path));
        var bytes = File.ReadAllBytes(file);
        switch (damage)
        {
            case "another build":
                // The levels are the right ones and only the build id differs, so the id alone
                // must cause the repaint.
                MipCache.Write("Stripes", 16, 8, Guid.NewGuid(), good);
                break;
            case "cut short":
                File.WriteAllBytes(file, bytes[..^1]);
                break;
            case "one byte changed":
                // Flips one bit and keeps the length, so a check of the file's size would not
                // notice the damage.
                bytes[^100] ^= 0x10;
                File.WriteAllBytes(file, bytes);
                break;
            case "another size":
                // 8×16 has as many pixels as 16×8, so the dimensions must be compared and not just
                // the amount of data.
                MipCache.Write("Stripes", 8, 16, Build, MipChain.Build(new byte[8 * 16 * 4], 8, 16));
                break;
            default:
                File.WriteAllText(file, "pixels, honestly");
                break;
        }

        Assert.Equal(good, Prepare(out var painted));
        Assert.Equal(1, painted);
        // The repaint must also have replaced the damaged file, or this run would paint once more.
        Assert.Equal(good, Prepare(out painted));
        Assert.Equal(0, painted);
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_made_keeps_nothing_and_paints()
    {
        // A regular file stands where a parent directory is needed, so creating the cache folder
        // below it fails.
        var blocker = Path.Combine(_cache.path, "file");
        File.WriteAllText(blocker, "");
        MipCache.folder = Path.Combine(blocker, "cache");

        var levels = Prepare(out var painted);

        Assert.Equal(1, painted);
        Assert.Equal(MipChain.Build(Stripes(new byte[16 * 8 * 4]), 16, 8), levels);
        Prepare(out painted);
        Assert.Equal(1, painted);
    }

    /// <summary>A fresh 16×8 "Stripes" texture prepared under <see cref="Build"/>, as a new run would; its levels and how often it was painted.</summary>
    private byte[] Prepare(out int painted)
    {
        _paints = 0;
        var texture = new UiTexture("Stripes", 16, 8, pixels =>
        {
            Interlocked.Increment(ref _paints);
            Stripes(pixels);
        });
        PreparedMips.PrepareInBackground(() => texture, Build);
        // There is no wait for IsReady here: Take itself has to come back with the finished
        // levels, and null fails the test.
        var levels = PreparedMips.Take(texture) ?? throw new InvalidOperationException("nothing was prepared");
        painted = _paints;
        return levels;
    }

    private static byte[] Stripes(byte[] pixels)
    {
        for (var i = 0; i < pixels.Length; i++)
        {
            // The cast keeps the low eight bits, so the values wrap: index 6 gives 222 and index 7
            // gives 259 - 256 = 3.
            pixels[i] = (byte)(i * 37);
        }

        return pixels;
    }
}
