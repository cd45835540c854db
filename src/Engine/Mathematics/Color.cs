/*
 * Holds four float channels that the operators leave unclamped, so sums and products may pass 1
 * until ToByte clamps them on the way out. Hex text is read through FromBytes and written through
 * ToByte, which share the 255 scale. Equality compares exact floats, so a colour may differ from
 * itself after a trip through bytes: the 0.92 in yellow becomes 235, which reads back as about
 * 0.9216.
 */
namespace SmashHeat.Engine;

/// <summary>An RGBA colour with float channels, usually 0..1.</summary>
public struct Color : IEquatable<Color>
{
    public float r;
    public float g;
    public float b;
    public float a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static Color white => new(1f, 1f, 1f);
    public static Color black => new(0f, 0f, 0f);
    public static Color clear => new(0f, 0f, 0f, 0f);
    public static Color red => new(1f, 0f, 0f);
    public static Color green => new(0f, 1f, 0f);
    public static Color blue => new(0f, 0f, 1f);
    public static Color yellow => new(1f, 0.92f, 0.016f);
    public static Color gray => new(0.5f, 0.5f, 0.5f);
    public static Color cyan => new(0f, 1f, 1f);
    public static Color magenta => new(1f, 0f, 1f);

    public static Color Lerp(Color x, Color y, float t)
    {
        // Keeps the blend between the two ends: a t of 1.5 gives y instead of running past it.
        t = Mathf.Clamp01(t);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    /// <summary>Builds a colour from 0..255 channels, as pickers give them.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        // Strips any leading '#', so the prefix is optional and the length check sees digits only.
        var s = hex.TrimStart('#');
        if (s.Length is not (6 or 8))
        {
            throw new FormatException($"Colour \"{hex}\" is not #RRGGBB or #RRGGBBAA.");
        }

        // Reads the two digits of channel i: in "FF8000", channel 1 is "80", which gives 128.
        // Digits such as "GG" make Convert.ToByte throw a FormatException.
        byte Channel(int i) => Convert.ToByte(s.Substring(i * 2, 2), 16);
        return FromBytes(Channel(0), Channel(1), Channel(2), s.Length == 8 ? Channel(3) : (byte)255);
    }

    /// <summary>
    /// Writes all eight digits, alpha included even when opaque, a form FromHex accepts.
    /// </summary>
    public string ToHex() => $"#{ToByte(r):X2}{ToByte(g):X2}{ToByte(b):X2}{ToByte(a):X2}";

    /// <summary>One channel as a 0..255 byte, rounded; values outside 0..1 are clamped.</summary>
    internal static byte ToByte(float channel) => (byte)MathF.Round(Mathf.Clamp01(channel) * 255f);

    /// <summary>Writes the colour as four bytes, red first.</summary>
    internal readonly void WriteRgba(Span<byte> rgba)
    {
        // The span needs room for four bytes; a shorter one throws once its end is passed, with
        // the earlier channels already written.
        rgba[0] = ToByte(r);
        rgba[1] = ToByte(g);
        rgba[2] = ToByte(b);
        rgba[3] = ToByte(a);
    }

    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    /// <summary>
    /// Alpha is scaled along with the rest, so halving an opaque colour also makes it half
    /// transparent; WithAlpha can put the alpha back.
    /// </summary>
    public static Color operator *(Color x, float f) => new(x.r * f, x.g * f, x.b * f, x.a * f);

    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);

    public static bool operator ==(Color x, Color y) => x.Equals(y);

    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    public readonly bool Equals(Color other) => r == other.r && g == other.g && b == other.b && a == other.a;

    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);

    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public override readonly string ToString() => $"RGBA({r:F3}, {g:F3}, {b:F3}, {a:F3})";
}
