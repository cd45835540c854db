using SmashHeat.Engine.Raylib.Ui;
using SmashHeat.Engine.UI;

namespace SmashHeat.Game.Tests.Window;

public sealed class UiWhiteSpotTests
{
    [Fact]
    public void Plain_colour_is_drawn_from_atlas_texels_that_are_white_all_round()
    {
        var atlas = GeneratedSprites.atlas;
        var spot = UiOverlayPass.WhiteSpot();
        var x = (int)(spot.X * atlas.width);
        var y = (int)(spot.Y * atlas.height);

        // Bilinear filtering at a texel's centre reads only that texel; its neighbours are white too, so a rounding either way is.
        Assert.Equal(x + 0.5f, spot.X * atlas.width, 3);
        Assert.Equal(y + 0.5f, spot.Y * atlas.height, 3);
        for (var dy = -1; dy <= 1; dy++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                Assert.Equal(Color.white, atlas.GetPixel(x + dx, y + dy));
            }
        }
    }
}
