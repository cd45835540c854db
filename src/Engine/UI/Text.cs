namespace SmashHeat.Engine.UI;

/// <summary>
/// A text in its rectangle: font, size (canvas units), style, colour, alignment, wrapping,
/// and shrinking to fit. It is laid out at the size it appears in window pixels, so it is
/// drawn with a font loaded at that size and stays crisp at every window size.
/// </summary>
public sealed class Text : Graphic
{
    private string _text = "";

    public Font font = Font.Default;
    public int fontSize = 40;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;

    /// <summary>Picks the largest size from <see cref="resizeTextMinSize"/> to <see cref="resizeTextMaxSize"/> that fits the rectangle.</summary>
    public bool resizeTextForBestFit;

    public int resizeTextMinSize = 10;

    /// <summary>Largest size tried when fitting; 0 means <see cref="fontSize"/>, so the text only ever shrinks.</summary>
    public int resizeTextMaxSize;

    public float lineSpacing = 1f;

    [NonSerialized] private TextLayout? _layout;

    public string text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>The lines as they are drawn now, laid out for the current rectangle and window scale.</summary>
    public TextLayout layout
    {
        get
        {
            var l = _layout ??= new TextLayout();
            rectTransform.Refresh();
            l.Update(this, rectTransform.rect.size, CanvasScale());
            return l;
        }
    }

    /// <summary>Width the text needs on one line per paragraph, canvas units.</summary>
    public float preferredWidth
    {
        get
        {
            var scale = CanvasScale();
            var pixelSize = Math.Max(1, (int)MathF.Round(fontSize * scale));
            var widest = 0f;
            var start = 0;
            for (var i = 0; i <= _text.Length; i++)
            {
                if (i == _text.Length || _text[i] == '\n')
                {
                    widest = MathF.Max(widest, TextMetrics.MeasureWidth(_text.AsSpan(start, i - start), font, fontStyle, pixelSize) / scale);
                    start = i + 1;
                }
            }

            return widest;
        }
    }

    /// <summary>Height of the text laid out at the current width, canvas units.</summary>
    public float preferredHeight => layout.contentHeight;

    /// <summary>Where a caret before character <paramref name="index"/> sits, in the rectangle's own units (relative to the pivot): x and the line's top.</summary>
    public Vector2 GetCaretLocalPosition(int index)
    {
        var l = layout;
        var p = l.CaretPosition(_text, index);
        var r = rectTransform.rect;
        return new Vector2(r.xMin + p.X, r.yMax - p.Y);
    }

    internal override void Populate(UiDrawContext context)
    {
        if (_text.Length == 0)
        {
            return;
        }

        var color = DrawColor();
        color.a *= context.alpha;
        if (color.a <= 0f)
        {
            return;
        }

        var l = _layout ??= new TextLayout();
        var r = rectTransform.rect;
        l.Update(this, r.size, context.canvasScale);
        var m = context.toScreen;
        var unitScale = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        if (unitScale <= 0f || l.lines.Count == 0)
        {
            return;
        }

        var corner = new Vector2(r.xMin, r.yMax);
        var components = gameObject._components;
        for (var c = 0; c < components.Count; c++)
        {
            if (components[c] is Shadow { isActiveAndEnabled: true } shadow)
            {
                var shade = shadow.effectColor;
                shade.a *= color.a;
                for (var k = 0; k < shadow.copies; k++)
                {
                    context.Text(Run(l, context, corner + shadow.Offset(k), m, unitScale, shade));
                }
            }
        }

        context.Text(Run(l, context, corner, m, unitScale, color));
    }

    private UiTextRun Run(TextLayout l, UiDrawContext context, Vector2 corner, in Matrix3x2 m, float unitScale, Color color) =>
        new()
        {
            layout = l,
            origin = context.ToScreen(corner),
            angle = MathF.Atan2(m.M12, m.M11) * Mathf.Rad2Deg,
            unitScale = unitScale,
            glyphScale = unitScale / l.scale,
            pixelSize = l.pixelSize,
            color = color,
            style = fontStyle,
            font = font,
        };

    private float CanvasScale()
    {
        var c = UiGeometry.RootCanvas(transform);
        if (c is null)
        {
            return 1f;
        }

        return c.renderMode == RenderMode.WorldSpace ? c.scaleFactor * c.worldScale : c.scaleFactor;
    }
}
