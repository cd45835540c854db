namespace SmashHeat.Engine.Raylib.Ui;

/// <summary>
/// Shelf packing of glyph pictures into one texture: as wide as a power of two that makes the
/// result roughly square, and exactly as tall as its shelves (a texture need not be a power of
/// two tall, and rounding up left up to half of it empty).
/// </summary>
internal static class GlyphPacking
{
    /// <summary>The texture size and each picture's top-left corner, <paramref name="gap"/> pixels apart and from the edges.</summary>
    public static (int Width, int Height, (int X, int Y)[] Places) Pack(ReadOnlySpan<(int Width, int Height)> pictures, int gap)
    {
        long area = 0;
        var widest = 1;
        foreach (var (w, h) in pictures)
        {
            area += (long)(w + gap) * (h + gap);
            widest = Math.Max(widest, w + gap * 2);
        }

        var width = 64;
        while (width < widest || (long)width * width < area * 5 / 4)
        {
            width *= 2;
        }

        var places = new (int X, int Y)[pictures.Length];
        int x = gap, y = gap, shelf = 0;
        for (var i = 0; i < pictures.Length; i++)
        {
            var (w, h) = pictures[i];
            if (x + w + gap > width)
            {
                x = gap;
                y += shelf + gap;
                shelf = 0;
            }

            places[i] = (x, y);
            x += w + gap;
            shelf = Math.Max(shelf, h);
        }

        return (width, y + shelf + gap, places);
    }
}
