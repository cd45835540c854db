/*
 * Checks when a UiTexture may drop its pixels: one filled by a paint callback is painted again on
 * the next read, while one written with SetPixel has no callback to rebuild from and must keep
 * them.
 */
using SmashHeat.Engine.UI;

namespace SmashHeat.Engine.Tests.UI;

public sealed class UiTextureTests
{
    [Fact]
    public void A_released_painted_texture_paints_the_same_pixels_again_when_read()
    {
        var paints = 0;
        var texture = new UiTexture("Stripes", 4, 2, pixels =>
        {
            paints++;
            for (var i = 0; i < pixels.Length; i++)
            {
                pixels[i] = (byte)(i * 7);
            }
        });
        // Copied before the release, so the comparison does not depend on the texture's own
        // buffer.
        var first = texture.pixels.ToArray();

        texture.ReleasePixels();
        texture.ReleasePixels();

        Assert.Equal(1, paints);
        Assert.Equal(first, texture.pixels);
        Assert.Equal(2, paints);
    }

    [Fact]
    public void A_texture_set_pixel_by_pixel_keeps_its_pixels()
    {
        var texture = new UiTexture("Dots", 2, 2);
        texture.SetPixel(1, 1, Color.red);

        texture.ReleasePixels();

        Assert.Equal(Color.red, texture.GetPixel(1, 1));
    }
}
