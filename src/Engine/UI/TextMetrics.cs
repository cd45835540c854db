using System.Text;

namespace SmashHeat.Engine.UI;

/// <summary>Glyph measurements at a size in window pixels; a window backend supplies real font metrics.</summary>
public interface ITextMeasurer
{
    /// <summary>How far the pen moves after <paramref name="codepoint"/> at <paramref name="pixelSize"/>, in pixels.</summary>
    float Advance(Font font, FontStyle style, int pixelSize, int codepoint);

    /// <summary>The height of a line's glyph box at <paramref name="pixelSize"/>, in pixels.</summary>
    float LineHeight(Font font, FontStyle style, int pixelSize);
}

/// <summary>
/// The metric used when no font is loaded (headless runs and tests): fixed widths per kind
/// of character, close to the real sans-serif face, and full width for CJK.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public float Advance(Font font, FontStyle style, int pixelSize, int codepoint)
    {
        var width = Width(codepoint) * pixelSize;
        return style == FontStyle.Bold ? width * 1.1f : width;
    }

    public float LineHeight(Font font, FontStyle style, int pixelSize) => pixelSize;

    private static float Width(int c)
    {
        if (TextMetrics.IsWide(c))
        {
            return 1f;
        }

        return c switch
        {
            ' ' => 0.27f,
            'i' or 'l' or 'j' or '.' or ',' or ':' or ';' or '\'' or '|' or '!' or 'I' => 0.24f,
            'f' or 't' or 'r' or '(' or ')' or '[' or ']' or '-' => 0.34f,
            'm' or 'w' or 'M' or 'W' or '@' => 0.78f,
            >= '0' and <= '9' => 0.55f,
            >= 'A' and <= 'Z' => 0.62f,
            _ => 0.5f,
        };
    }
}

/// <summary>The measurer texts are laid out with; swapping it lays every text out again.</summary>
public static class TextMetrics
{
    private static readonly ApproximateTextMeasurer Approximate = new();
    private static ITextMeasurer _measurer = Approximate;

    static TextMetrics() => StaticState.Register(static () =>
    {
        _measurer = Approximate;
        version++;
    });

    public static ITextMeasurer measurer
    {
        get => _measurer;
        set
        {
            _measurer = value ?? Approximate;
            version++;
        }
    }

    /// <summary>Counts measurer changes so cached layouts know they are stale.</summary>
    public static int version { get; private set; }

    /// <summary>Width in pixels of a piece of text on one line.</summary>
    public static float MeasureWidth(ReadOnlySpan<char> text, Font font, FontStyle style, int pixelSize)
    {
        var m = _measurer;
        var width = 0f;
        var i = 0;
        while (i < text.Length)
        {
            Rune.DecodeFromUtf16(text[i..], out var rune, out var used);
            width += m.Advance(font, style, pixelSize, rune.Value);
            i += Math.Max(1, used);
        }

        return width;
    }

    /// <summary>CJK ideographs, kana, hangul and full-width forms: full-width glyphs a line may break around.</summary>
    public static bool IsWide(int c) =>
        c is (>= 0x1100 and <= 0x11FF) or (>= 0x2E80 and <= 0x303F) or (>= 0x3040 and <= 0x30FF) or (>= 0x3130 and <= 0x318F)
            or (>= 0x3400 and <= 0x4DBF) or (>= 0x4E00 and <= 0x9FFF) or (>= 0xA960 and <= 0xA97F) or (>= 0xAC00 and <= 0xD7AF)
            or (>= 0xF900 and <= 0xFAFF) or (>= 0xFF00 and <= 0xFF60) or (>= 0xFFE0 and <= 0xFFE6) or (>= 0x20000 and <= 0x2FFFF);
}
