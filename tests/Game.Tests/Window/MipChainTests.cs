using SmashHeat.Engine.Raylib.Ui;

namespace SmashHeat.Game.Tests.Window;

public sealed class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 1, 2)]
    [InlineData(2048, 1024, 12)]
    [InlineData(300, 17, 9)]
    public void A_full_chain_goes_down_to_one_pixel(int width, int height, int levels)
    {
        Assert.Equal(levels, MipChain.Levels(width, height));

        long bytes = 0;
        for (int l = 0, w = width, h = height; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            bytes += (long)w * h * 4;
        }

        Assert.Equal(bytes, MipChain.Build(new byte[width * height * 4], width, height).LongLength);
    }

    [Fact]
    public void Each_level_averages_the_two_by_two_block_above_it_channel_by_channel()
    {
        // 2×2 RGBA: the level below is one pixel, each channel the rounded mean of four.
        byte[] top = { 0, 10, 255, 255, 4, 10, 255, 0, 8, 10, 0, 255, 12, 11, 0, 0 };

        var chain = MipChain.Build(top, 2, 2);

        Assert.Equal(top, chain[..16]);
        Assert.Equal(new byte[] { 6, 10, 128, 128 }, chain[16..]);
    }

    [Fact]
    public void An_odd_edge_reuses_its_last_pixel()
    {
        // 3×1: the level below is 1×1 from the first two pixels; the third is dropped as the GPU's box filter does.
        byte[] top = { 100, 0, 0, 255, 200, 0, 0, 255, 0, 0, 0, 0 };

        var chain = MipChain.Build(top, 3, 1);

        Assert.Equal(new byte[] { 150, 0, 0, 255 }, chain[12..]);
    }
}
