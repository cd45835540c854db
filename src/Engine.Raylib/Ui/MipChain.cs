namespace SmashHeat.Engine.Raylib.Ui;

/// <summary>
/// The mip levels of an RGBA picture, each a 2×2 box average of the one above, down to 1×1,
/// one after the other in one buffer as raylib uploads them. Made on the CPU because a
/// software GL builds them several times slower, and on the GL thread.
/// </summary>
internal static class MipChain
{
    /// <summary>How many levels a full chain of a <paramref name="width"/>×<paramref name="height"/> picture has.</summary>
    public static int Levels(int width, int height)
    {
        var levels = 1;
        for (var size = Math.Max(width, height); size > 1; size >>= 1)
        {
            levels++;
        }

        return levels;
    }

    /// <summary>The bytes of a full chain of a <paramref name="width"/>×<paramref name="height"/> picture.</summary>
    public static long Bytes(int width, int height)
    {
        var levels = Levels(width, height);
        long total = 0;
        for (int l = 0, w = width, h = height; l < levels; l++, w = Math.Max(1, w >> 1), h = Math.Max(1, h >> 1))
        {
            total += (long)w * h * 4;
        }

        return total;
    }

    /// <summary>The picture followed by all its smaller levels.</summary>
    public static byte[] Build(byte[] rgba, int width, int height)
    {
        var levels = Levels(width, height);
        var chain = new byte[Bytes(width, height)];
        Array.Copy(rgba, chain, (long)width * height * 4);
        var source = 0;
        int sw = width, sh = height;
        for (var l = 1; l < levels; l++)
        {
            var target = source + sw * sh * 4;
            var dw = Math.Max(1, sw >> 1);
            var dh = Math.Max(1, sh >> 1);
            Halve(chain, source, sw, sh, target, dw, dh);
            source = target;
            sw = dw;
            sh = dh;
        }

        return chain;
    }

    private static void Halve(byte[] chain, int source, int sw, int sh, int target, int dw, int dh)
    {
        Parallel.For(0, dh, y =>
        {
            var y0 = Math.Min(y * 2, sh - 1);
            var y1 = Math.Min(y * 2 + 1, sh - 1);
            for (var x = 0; x < dw; x++)
            {
                var x0 = Math.Min(x * 2, sw - 1);
                var x1 = Math.Min(x * 2 + 1, sw - 1);
                var a = source + (y0 * sw + x0) * 4;
                var b = source + (y0 * sw + x1) * 4;
                var c = source + (y1 * sw + x0) * 4;
                var d = source + (y1 * sw + x1) * 4;
                var o = target + (y * dw + x) * 4;
                for (var k = 0; k < 4; k++)
                {
                    chain[o + k] = (byte)((chain[a + k] + chain[b + k] + chain[c + k] + chain[d + k] + 2) >> 2);
                }
            }
        });
    }
}
