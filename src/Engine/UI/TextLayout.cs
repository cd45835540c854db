using System.Text;

namespace SmashHeat.Engine.UI;

/// <summary>One laid-out line: its characters in the source text, and its place in canvas units from the rectangle's top left.</summary>
public readonly struct TextLine
{
    public TextLine(string text, int start, float x, float y, float width)
    {
        this.text = text;
        this.start = start;
        this.x = x;
        this.y = y;
        this.width = width;
    }

    public string text { get; }

    /// <summary>Index of the line's first character in the whole text.</summary>
    public int start { get; }

    public float x { get; }

    /// <summary>Top of the glyph box, downwards from the rectangle's top.</summary>
    public float y { get; }

    public float width { get; }
}

/// <summary>
/// A text broken into lines and placed in its rectangle, at the size it is drawn in window
/// pixels so measurements match the glyphs. Rebuilt only when something it depends on changes.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Line pitch relative to the glyph box.</summary>
    public const float LinePitch = 1.15f;

    private readonly List<TextLine> _lines = new();

    // What the layout was built from.
    private string? _text;
    private Font? _font;
    private FontStyle _style;
    private int _fontSize;
    private Vector2 _size;
    private TextAnchor _alignment;
    private HorizontalWrapMode _wrap;
    private VerticalWrapMode _vertical;
    private bool _bestFit;
    private int _minSize;
    private int _maxSize;
    private float _lineSpacing;
    private float _scale;
    private int _metricsVersion = -1;

    public IReadOnlyList<TextLine> lines => _lines;

    /// <summary>The size used, in canvas units: the text's own, or the best fit found.</summary>
    public int fontSize { get; private set; }

    /// <summary>The glyph size in window pixels the lines were measured at.</summary>
    public int pixelSize { get; private set; }

    /// <summary>Distance between lines, canvas units.</summary>
    public float lineHeight { get; private set; }

    /// <summary>Height of one line's glyph box, canvas units.</summary>
    public float glyphHeight { get; private set; }

    public float scale => _scale;

    public Font font => _font ?? Font.Default;

    public FontStyle style => _style;

    /// <summary>Width of the widest line, canvas units.</summary>
    public float contentWidth { get; private set; }

    public float contentHeight { get; private set; }

    /// <summary>True when the text needed more room than the rectangle has (a line or a word did not fit).</summary>
    public bool overflowed { get; private set; }

    internal bool Update(Text t, Vector2 size, float scale)
    {
        scale = scale > 0f ? scale : 1f;
        if (_metricsVersion == TextMetrics.version && ReferenceEquals(_text, t.text) && _font == t.font && _style == t.fontStyle &&
            _fontSize == t.fontSize && _size == size && _alignment == t.alignment && _wrap == t.horizontalOverflow &&
            _vertical == t.verticalOverflow && _bestFit == t.resizeTextForBestFit && _minSize == t.resizeTextMinSize &&
            _maxSize == t.resizeTextMaxSize && _lineSpacing == t.lineSpacing && _scale == scale)
        {
            return false;
        }

        _metricsVersion = TextMetrics.version;
        _text = t.text;
        _font = t.font;
        _style = t.fontStyle;
        _fontSize = t.fontSize;
        _size = size;
        _alignment = t.alignment;
        _wrap = t.horizontalOverflow;
        _vertical = t.verticalOverflow;
        _bestFit = t.resizeTextForBestFit;
        _minSize = t.resizeTextMinSize;
        _maxSize = t.resizeTextMaxSize;
        _lineSpacing = t.lineSpacing;
        _scale = scale;
        Build();
        return true;
    }

    private void Build()
    {
        var text = _text ?? "";
        var size = Math.Max(1, _fontSize);
        if (_bestFit)
        {
            var max = _maxSize > 0 ? _maxSize : size;
            var min = Math.Clamp(_minSize, 1, max);
            size = min;
            var lo = min;
            var hi = max;
            while (lo <= hi)
            {
                var mid = (lo + hi) / 2;
                if (Fits(text, mid))
                {
                    size = mid;
                    lo = mid + 1;
                }
                else
                {
                    hi = mid - 1;
                }
            }
        }

        Break(text, size, keep: true);
    }

    private bool Fits(string text, int size)
    {
        Break(text, size, keep: false);
        return !overflowed;
    }

    /// <summary>Breaks the text at <paramref name="size"/>; keeps the lines when asked, else only measures.</summary>
    private void Break(string text, int size, bool keep)
    {
        fontSize = size;
        pixelSize = Math.Max(1, (int)MathF.Round(size * _scale));
        glyphHeight = TextMetrics.measurer.LineHeight(font, _style, pixelSize) / _scale;
        lineHeight = glyphHeight * LinePitch * (_lineSpacing > 0f ? _lineSpacing : 1f);
        _lines.Clear();
        overflowed = false;
        contentWidth = 0f;

        var maxWidth = _wrap == HorizontalWrapMode.Wrap ? _size.X : float.PositiveInfinity;
        var count = 0;
        var paragraphStart = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n')
            {
                continue;
            }

            var end = i > paragraphStart && text[i - 1] == '\r' ? i - 1 : i;
            BreakParagraph(text, paragraphStart, end, maxWidth, keep, ref count);
            paragraphStart = i + 1;
        }

        if (count > 0 && (count - 1) * lineHeight + glyphHeight > _size.Y + 1e-3f)
        {
            overflowed = true;
        }

        var visible = count;
        if (_vertical == VerticalWrapMode.Truncate && count > 0)
        {
            var fit = Math.Max(1, (int)MathF.Floor((_size.Y - glyphHeight) / lineHeight + 1f + 1e-3f));
            visible = Math.Min(count, fit);
        }

        contentHeight = visible == 0 ? 0f : (visible - 1) * lineHeight + glyphHeight;
        if (!keep)
        {
            return;
        }

        if (_lines.Count > visible)
        {
            _lines.RemoveRange(visible, _lines.Count - visible);
        }

        var top = _alignment switch
        {
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => (_size.Y - contentHeight) * 0.5f,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => _size.Y - contentHeight,
            _ => 0f,
        };
        for (var i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            var x = _alignment switch
            {
                TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => (_size.X - line.width) * 0.5f,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => _size.X - line.width,
                _ => 0f,
            };
            _lines[i] = new TextLine(line.text, line.start, x, top + i * lineHeight, line.width);
        }
    }

    private void BreakParagraph(string text, int start, int end, float maxWidth, bool keep, ref int count)
    {
        var m = TextMetrics.measurer;
        var f = font;
        var lineStart = start;
        var width = 0f;
        var breakAt = -1;
        var breakWidth = 0f;
        var i = start;
        while (i < end)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i, end - i), out var rune, out var used);
            used = Math.Max(1, used);
            var c = rune.Value;
            var advance = m.Advance(f, _style, pixelSize, c) / _scale;
            if (c == ' ')
            {
                // Spaces never push a line over; the next line starts after them.
                breakAt = i + used;
                breakWidth = width;
                width += advance;
                i += used;
                continue;
            }

            // A line may also end before a wide (CJK) character.
            if (TextMetrics.IsWide(c) && i > lineStart && breakAt != i)
            {
                breakAt = i;
                breakWidth = width;
            }

            if (width + advance > maxWidth + 1e-3f && i > lineStart)
            {
                int cut;
                float cutWidth;
                if (breakAt > lineStart)
                {
                    cut = breakAt;
                    cutWidth = breakWidth;
                }
                else
                {
                    // One word wider than the line: break inside it.
                    cut = i;
                    cutWidth = width;
                    overflowed = true;
                }

                AddLine(text, lineStart, cut, cutWidth, keep, ref count);
                lineStart = cut;
                while (lineStart < i && text[lineStart] == ' ')
                {
                    lineStart++;
                }

                width = lineStart < i ? MeasureUnits(text, lineStart, i) : 0f;
                breakAt = -1;
                continue;
            }

            width += advance;
            i += used;
        }

        AddLine(text, lineStart, end, width, keep, ref count);
    }

    private float MeasureUnits(string text, int from, int to) =>
        TextMetrics.MeasureWidth(text.AsSpan(from, to - from), font, _style, pixelSize) / _scale;

    private void AddLine(string text, int from, int to, float width, bool keep, ref int count)
    {
        // Trailing spaces do not count towards the width of a broken line.
        var end = to;
        while (end > from && text[end - 1] == ' ')
        {
            end--;
        }

        if (end != to)
        {
            width = MeasureUnits(text, from, end);
        }

        if (width > _size.X + 1e-3f)
        {
            overflowed = true;
        }

        contentWidth = MathF.Max(contentWidth, width);
        count++;
        if (keep)
        {
            _lines.Add(new TextLine(text.Substring(from, end - from), from, 0f, 0f, width));
        }
    }

    /// <summary>
    /// Where a caret before character <paramref name="index"/> sits: x and the line's top, in
    /// canvas units from the rectangle's top left.
    /// </summary>
    public Vector2 CaretPosition(string text, int index)
    {
        if (_lines.Count == 0)
        {
            var x = _alignment switch
            {
                TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => _size.X * 0.5f,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => _size.X,
                _ => 0f,
            };
            var y = _alignment switch
            {
                TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => (_size.Y - glyphHeight) * 0.5f,
                TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => _size.Y - glyphHeight,
                _ => 0f,
            };
            return new Vector2(x, y);
        }

        var line = _lines[0];
        for (var i = 0; i < _lines.Count; i++)
        {
            if (_lines[i].start <= index)
            {
                line = _lines[i];
            }
        }

        var within = Math.Clamp(index - line.start, 0, line.text.Length);
        var offset = TextMetrics.MeasureWidth(line.text.AsSpan(0, within), font, _style, pixelSize) / _scale;
        _ = text;
        return new Vector2(line.x + offset, line.y);
    }
}
