/*
 * Two parts of building a font texture are tested here without a window. LatinGlyphSets decides
 * which characters a size holds: sizes up to SharedUpTo use one common set, larger ones keep their
 * own. GlyphPacking.Pack then places pictures of given sizes into one texture, and the test checks
 * spacing, edges and size rather than exact places.
 */
using SmashHeat.Engine.Raylib.Ui;

namespace SmashHeat.Game.Tests.Window;

/// <summary>Which characters a font size is built with, and how its pictures are packed into its texture.</summary>
public sealed class GlyphSetsTests
{
    /// <summary>
    /// The order matters, as the expected sets list these first and added characters after them.
    /// </summary>
    private static readonly int[] Base = { 'A', 'B', 'G', 'O', '!' };

    [Fact]
    public void Small_sizes_share_the_base_and_every_character_met_at_any_of_them()
    {
        var sets = new LatinGlyphSets(Base);

        sets.Add(true, 20, 'Ж');
        // Adding the same character again must not list it twice.
        sets.Add(true, 20, 'Ж');

        Assert.Equal(new[] { 'A', 'B', 'G', 'O', '!', 'Ж' }.Select(c => (int)c), sets.For(true, 20));
        // Same compares references: both flag values, and every size tested up to and including
        // the limit, get one shared object.
        Assert.Same(sets.For(true, 20), sets.For(false, LatinGlyphSets.SharedUpTo));
    }

    [Fact]
    public void A_large_size_holds_the_digits_and_only_what_was_asked_of_it()
    {
        var sets = new LatinGlyphSets(Base);

        // G comes twice but is kept once, at its first place, giving G, O, ! after the digits and
        // the question mark.
        foreach (var c in "GO!G")
        {
            sets.Add(true, 150, c);
        }

        sets.Add(true, 20, 'Ж');

        Assert.Equal("0123456789?GO!".Select(c => (int)c), sets.For(true, 150));
        Assert.Equal("0123456789?".Select(c => (int)c), sets.For(false, 150));
        // One above the limit is already a large size, untouched by what was added at 150 or 20.
        Assert.Equal("0123456789?".Select(c => (int)c), sets.For(true, LatinGlyphSets.SharedUpTo + 1));
        Assert.DoesNotContain('Ж', sets.For(true, 150));
    }

    /// <summary>
    /// The cases are a lone picture, mixed sizes with an empty one, 207 small ones that need many
    /// rows, and a wide one beside a tall one.
    /// </summary>
    public static TheoryData<(int Width, int Height)[]> Pictures => new()
    {
        new[] { (10, 12) },
        new[] { (100, 140), (90, 150), (12, 4), (0, 0), (101, 149) },
        Enumerable.Range(0, 207).Select(i => (8 + i % 9, 14 + i % 5)).ToArray(),
        new[] { (300, 20), (20, 300) },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Packed_pictures_keep_apart_inside_a_texture_no_taller_than_they_need((int Width, int Height)[] pictures)
    {
        const int gap = 2;
        var (width, height, places) = GlyphPacking.Pack(pictures, gap);

        // A power of two shares no bit with the number below it: 128 & 127 is 0, but 96 & 95 is
        // 64.
        Assert.True(width >= 64 && (width & (width - 1)) == 0, $"width {width} is a power of two");
        var bottom = 0;
        for (var i = 0; i < pictures.Length; i++)
        {
            var (x, y) = places[i];
            var (w, h) = pictures[i];
            Assert.True(x >= gap && y >= gap && x + w + gap <= width && y + h + gap <= height, $"picture {i} inside the edges");
            bottom = Math.Max(bottom, y + h + gap);
            for (var j = 0; j < i; j++)
            {
                var (ox, oy) = places[j];
                var (ow, oh) = pictures[j];
                // A full gap along one axis is enough. With a gap of 2, a picture at x = 2 that is
                // 10 wide lets its neighbour start at x = 14.
                var apart = x >= ox + ow + gap || ox >= x + w + gap || y >= oy + oh + gap || oy >= y + h + gap;
                Assert.True(apart, $"pictures {j} and {i} keep {gap} pixels apart");
            }
        }

        // The height must end exactly one gap below the lowest picture, so a packer that rounds it
        // up fails.
        Assert.Equal(bottom, height);
    }
}
