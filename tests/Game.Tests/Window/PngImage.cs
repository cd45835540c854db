/*
 * Decodes a PNG into one packed colour per pixel so that window tests can measure a screenshot.
 * Decode checks the signature, walks the chunks to collect the header and the compressed data,
 * inflates that data and passes it to Unfilter, which rebuilds each row from its neighbours.
 * Share, DominantColourShare and DistinctColours then work on the finished pixels alone.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace SmashHeat.Game.Tests.Window;

/// <summary>A small PNG reader for the window tests: 8-bit grey, RGB and RGBA, non-interlaced.</summary>
public sealed class PngImage
{
    /// <summary>
    /// The eight bytes that open every PNG file; Decode refuses input that does not start with
    /// them.
    /// </summary>
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    private PngImage(int width, int height, uint[] pixels)
    {
        this.width = width;
        this.height = height;
        this.pixels = pixels;
    }

    public int width { get; }

    public int height { get; }

    /// <summary>0xRRGGBBAA per pixel, rows from the top.</summary>
    public uint[] pixels { get; }

    /// <summary>
    /// Rows lie one after another, so x must stay below width: a larger x would land in the next
    /// row, not fail.
    /// </summary>
    public uint this[int x, int y] => pixels[y * width + x];

    public static PngImage Load(string path) => Decode(File.ReadAllBytes(path));

    /// <summary>The share of the pixels in a window region (fractions of the width and height) whose red, green and blue match.</summary>
    public static double Share(PngImage shot, double x0, double x1, double y0, double y1, Func<int, int, int, bool> match)
    {
        // Fractions are cut to whole pixels and the end is exclusive: 0.5 to 0.72 of 960 rows
        // covers rows 480 to 690. The region must hold at least one pixel, as 0 / 0.0 gives NaN.
        int hits = 0, all = 0;
        for (var y = (int)(shot.height * y0); y < (int)(shot.height * y1); y++)
        {
            for (var x = (int)(shot.width * x0); x < (int)(shot.width * x1); x++)
            {
                var rgba = shot[x, y];
                hits += match((int)(rgba >> 24), (int)((rgba >> 16) & 0xFF), (int)((rgba >> 8) & 0xFF)) ? 1 : 0;
                all++;
            }
        }

        return hits / (double)all;
    }

    public static PngImage Decode(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature))
        {
            throw new InvalidDataException("Not a PNG file.");
        }

        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        var at = 8;
        // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte checksum, so the next
        // one starts 12 + length further on. The checksum is stepped over without being compared.
        while (at + 8 <= file.Length)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = (int)BinaryPrimitives.ReadUInt32BigEndian(data);
                    height = (int)BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                    var depth = data[8];
                    // The colour type gives the bytes per pixel at 8 bits: grey 1, RGB 3, grey
                    // with alpha 2, RGBA 4. Palette images (type 3) end in the exception.
                    channels = data[9] switch
                    {
                        0 => 1,
                        2 => 3,
                        4 => 2,
                        6 => 4,
                        _ => throw new InvalidDataException($"PNG colour type {data[9]} is not supported."),
                    };
                    // Byte 12 is the interlace method. Unfilter expects whole rows from top to
                    // bottom with one byte per channel, so other layouts must stop here.
                    if (depth != 8 || data[12] != 0)
                    {
                        throw new InvalidDataException("Only 8-bit, non-interlaced PNGs are supported.");
                    }

                    break;
                case "IDAT":
                    // The image data may be split over several IDAT chunks that form a single zlib
                    // stream, so they are joined before inflating.
                    compressed.Write(data);
                    break;
            }

            at += 12 + length;
            if (type == "IEND")
            {
                break;
            }
        }

        // Both sizes stay 0 when no IHDR chunk was met, which this catches before any buffer is
        // sized from them.
        if (width <= 0 || height <= 0)
        {
            throw new InvalidDataException("The PNG has no image header.");
        }

        // Writing left the position at the end; without the rewind the inflater would find no
        // data.
        compressed.Position = 0;
        using var inflater = new ZLibStream(compressed, CompressionMode.Decompress);
        var stride = width * channels;
        // Every row carries one filter byte before its pixels. A 540 by 960 RGBA image needs (2160
        // + 1) * 960 = 2,074,560 bytes, and ReadExactly throws if the stream holds fewer.
        var raw = new byte[(stride + 1) * height];
        inflater.ReadExactly(raw);
        return new PngImage(width, height, Unfilter(raw, width, height, channels));
    }

    /// <summary>The share of pixels (0..1) that have the most common colour.</summary>
    public double DominantColourShare(out uint colour)
    {
        var counts = new Dictionary<uint, int>();
        foreach (var p in pixels)
        {
            counts[p] = counts.GetValueOrDefault(p) + 1;
        }

        // When colours tie for the highest count one of them is returned; the share is the same
        // whichever it is.
        var best = counts.MaxBy(kv => kv.Value);
        colour = best.Key;
        return best.Value / (double)pixels.Length;
    }

    public int DistinctColours() => new HashSet<uint>(pixels).Count;

    private static uint[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        var stride = width * channels;
        // All zeros at first, because the format treats the row above the top one as zero.
        var previous = new byte[stride];
        var current = new byte[stride];
        var pixels = new uint[width * height];
        for (var y = 0; y < height; y++)
        {
            var row = y * (stride + 1);
            var filter = raw[row];
            for (var i = 0; i < stride; i++)
            {
                var x = raw[row + 1 + i];
                // The neighbours are bytes already rebuilt: a is the same channel one pixel to the
                // left, b the one above, c the one above left. Left of the first pixel they count
                // as 0.
                int a = i >= channels ? current[i - channels] : 0;
                int b = previous[i];
                int c = i >= channels ? previous[i - channels] : 0;
                // Each filter stored the difference from a prediction, so the prediction is added
                // back and the cast keeps the low eight bits: 250 + 10 gives 4. The average in
                // filter 3 is taken on ints, so its sum does not wrap first.
                current[i] = filter switch
                {
                    0 => x,
                    1 => (byte)(x + a),
                    2 => (byte)(x + b),
                    3 => (byte)(x + ((a + b) >> 1)),
                    4 => (byte)(x + Paeth(a, b, c)),
                    _ => throw new InvalidDataException($"Unknown PNG filter {filter}."),
                };
            }

            for (var px = 0; px < width; px++)
            {
                var o = px * channels;
                // Alpha starts at 255, so images without an alpha channel come out opaque.
                byte r, g, bl, al = 255;
                switch (channels)
                {
                    case 1:
                        r = g = bl = current[o];
                        break;
                    case 2:
                        r = g = bl = current[o];
                        al = current[o + 1];
                        break;
                    default:
                        r = current[o];
                        g = current[o + 1];
                        bl = current[o + 2];
                        if (channels == 4)
                        {
                            al = current[o + 3];
                        }

                        break;
                }

                // Packs red into the top byte and alpha into the lowest, the order that Share
                // unpacks.
                pixels[y * width + px] = (uint)(r << 24 | g << 16 | bl << 8 | al);
            }

            (previous, current) = (current, previous);
        }

        return pixels;
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c. For a = 10, b = 20, c = 12 the estimate is 18,
        // the distances are 8, 2 and 6, and b wins. Ties go to a, then b, and this order must
        // stay, since the encoder used the same one.
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
