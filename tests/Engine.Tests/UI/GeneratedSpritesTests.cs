/*
 * Checks the sprites that GeneratedSprites provides: known names resolve, their pictures are
 * neither blank nor solid, their rectangles do not overlap, and an unknown name fails with a clear
 * message. Pixels are read straight from a sprite's texture inside its rect, so no canvas, frame
 * or UiTest setup is needed.
 */
using SmashHeat.Engine.UI;

namespace SmashHeat.Engine.Tests.UI;

public sealed class GeneratedSpritesTests
{
    [Theory]
    [InlineData("coin")]
    [InlineData("key")]
    [InlineData("chest_closed")]
    [InlineData("chest_open")]
    [InlineData("lock")]
    [InlineData("star")]
    [InlineData("check")]
    [InlineData("arrow_left")]
    [InlineData("arrow_right")]
    [InlineData("settings")]
    [InlineData("sound_on")]
    [InlineData("sound_off")]
    [InlineData("haptics_on")]
    [InlineData("haptics_off")]
    [InlineData("ad")]
    [InlineData("helmet_red")]
    [InlineData("button")]
    [InlineData("panel")]
    public void EveryNamedPictureIsPaintedInsideItsOwnRectangle(string name)
    {
        var sprite = GeneratedSprites.Get(name);
        var t = sprite.texture;
        var r = sprite.rect;
        // Checked before the loops, which read pixels right up to these edges.
        Assert.True(r.xMax <= t.width && r.yMax <= t.height);

        var opaque = 0;
        for (var y = (int)r.y; y < (int)r.yMax; y++)
        {
            for (var x = (int)r.x; x < (int)r.xMax; x++)
            {
                if (t.GetPixel(x, y).a > 0.5f)
                {
                    opaque++;
                }
            }
        }

        // The lower limit rejects a blank picture and the upper one a solid block. A 100 x 100
        // sprite needs roughly 500 to 9950 pixels of more than half alpha.
        Assert.InRange(opaque, (int)(r.width * r.height * 0.05f), (int)(r.width * r.height * 0.995f));
    }

    [Fact]
    public void TheAtlasHasAtLeastTwentyDistinctFlagsAndNoOverlaps()
    {
        Assert.True(GeneratedSprites.flags.Count >= 20);
        var names = GeneratedSprites.names;
        // Checked first, because a repeated name would otherwise show up below as a rectangle
        // overlapping itself.
        Assert.Equal(names.Count, names.Distinct().Count());
        var rects = names.Select(n => GeneratedSprites.Get(n).rect).ToList();
        for (var i = 0; i < rects.Count; i++)
        {
            for (var j = i + 1; j < rects.Count; j++)
            {
                Assert.False(rects[i].Overlaps(rects[j]), $"{names[i]} overlaps {names[j]}");
            }
        }

        // No two flags look the same.
        var looks = GeneratedSprites.flags.Select(f => f.texture.GetPixel((int)f.rect.x + 20, (int)f.rect.y + 12).ToHex() +
            f.texture.GetPixel((int)f.rect.center.X, (int)f.rect.center.Y).ToHex() +
            f.texture.GetPixel((int)f.rect.xMax - 20, (int)f.rect.yMax - 12).ToHex() +
            f.texture.GetPixel((int)f.rect.x + 30, (int)f.rect.center.Y).ToHex()).ToList();
        // A look joins the colours at four points. Flags that differ only elsewhere would count as
        // equal, so a new flag has to differ at one of these points.
        Assert.Equal(looks.Count, looks.Distinct().Count());
    }

    [Fact]
    public void AMissingNameIsNamedInTheError()
    {
        // Assert.Throws accepts exactly this exception type, not one derived from it.
        var e = Assert.Throws<KeyNotFoundException>(() => GeneratedSprites.Get("unicorn"));
        Assert.Contains("unicorn", e.Message);
    }
}
