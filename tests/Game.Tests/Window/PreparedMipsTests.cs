using SmashHeat.Engine.Raylib.Ui;
using SmashHeat.Engine.UI;

namespace SmashHeat.Game.Tests.Window;

public sealed class PreparedMipsTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Levels_made_on_a_worker_are_taken_once_and_only_for_the_texture_as_it_still_is(bool changedSince)
    {
        var texture = new UiTexture("Stripes", 8, 4, Stripes);
        using var made = new ManualResetEventSlim();
        PreparedMips.PrepareInBackground(() =>
        {
            made.Wait();
            return texture;
        });

        Assert.False(PreparedMips.IsReady(texture));
        made.Set();
        Assert.True(SpinWait.SpinUntil(() => PreparedMips.IsReady(texture), TimeSpan.FromSeconds(10)));
        if (changedSince)
        {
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

        Assert.Null(PreparedMips.Take(texture));
        Assert.False(PreparedMips.IsReady(texture));
    }

    private static void Stripes(byte[] pixels)
    {
        for (var i = 0; i < pixels.Length; i++)
        {
            pixels[i] = (byte)(i * 37);
        }
    }
}
