namespace SmashHeat.Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine-slice: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced,

    /// <summary>Only <see cref="Image.fillAmount"/> of the picture is shown.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,

    /// <summary>A sweep around the centre, as a clock hand.</summary>
    Radial360,
}

/// <summary>
/// Draws a sprite (or plain colour when it has none) over its rectangle: stretched,
/// nine-sliced, or partly filled horizontally, vertically or radially.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin;

    public bool fillClockwise = true;

    /// <summary>Keeps the sprite's proportions inside the rectangle (simple and filled images).</summary>
    public bool preserveAspect;

    /// <summary>Sliced images: sprite pixels per canvas unit of the borders (2 halves the rounded corners).</summary>
    public float pixelsPerUnitMultiplier = 1f;

    /// <summary>How much of a filled image shows, 0..1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Mathf.Clamp01(value);
    }

    /// <summary>Sizes the rectangle to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (sprite is not null)
        {
            rectTransform.sizeDelta = sprite.size;
        }
    }

    internal override void Populate(UiDrawContext context)
    {
        var color = DrawColor();
        color.a *= context.alpha;
        if (color.a <= 0f)
        {
            return;
        }

        var r = rectTransform.rect;
        if (r.width <= 0f || r.height <= 0f)
        {
            return;
        }

        if (type == ImageType.Sliced && sprite is not null && sprite.hasBorder)
        {
            PopulateSliced(context, r, color, sprite);
            return;
        }

        if (preserveAspect && sprite is not null && sprite.size.Y > 0f)
        {
            r = FitAspect(r, sprite.size.X / sprite.size.Y);
        }

        if (type != ImageType.Filled || _fillAmount >= 1f)
        {
            QuadPart(context, r, Vector2.Zero, Vector2.One, color);
            return;
        }

        if (_fillAmount <= 0f)
        {
            return;
        }

        switch (fillMethod)
        {
            case FillMethod.Horizontal:
                if (fillOrigin == 1)
                {
                    QuadPart(context, r, new Vector2(1f - _fillAmount, 0f), Vector2.One, color);
                }
                else
                {
                    QuadPart(context, r, Vector2.Zero, new Vector2(_fillAmount, 1f), color);
                }

                break;
            case FillMethod.Vertical:
                if (fillOrigin == 1)
                {
                    QuadPart(context, r, new Vector2(0f, 1f - _fillAmount), Vector2.One, color);
                }
                else
                {
                    QuadPart(context, r, Vector2.Zero, new Vector2(1f, _fillAmount), color);
                }

                break;
            default:
                PopulateRadial(context, r, color);
                break;
        }
    }

    private static Rect FitAspect(Rect r, float aspect)
    {
        if (r.width / r.height > aspect)
        {
            var w = r.height * aspect;
            return new Rect(r.x + (r.width - w) * 0.5f, r.y, w, r.height);
        }

        var h = r.width / aspect;
        return new Rect(r.x, r.y + (r.height - h) * 0.5f, r.width, h);
    }

    /// <summary>The part of the rectangle between two fractions (0..1, y up), with the matching part of the sprite.</summary>
    private void QuadPart(UiDrawContext context, Rect r, Vector2 from, Vector2 to, Color color)
    {
        var min = new Vector2(r.x + r.width * from.X, r.y + r.height * from.Y);
        var max = new Vector2(r.x + r.width * to.X, r.y + r.height * to.Y);
        context.Quad(sprite?.texture, min, max, Uv(from), Uv(to), color);
    }

    /// <summary>Texture coordinates of a fraction of the sprite (y up).</summary>
    private Vector2 Uv(Vector2 fraction)
    {
        if (sprite is null)
        {
            return Vector2.Zero;
        }

        var size = sprite.size;
        return sprite.Uv(fraction.X * size.X, (1f - fraction.Y) * size.Y);
    }

    private void PopulateSliced(UiDrawContext context, Rect r, Color color, Sprite s)
    {
        var perUnit = pixelsPerUnitMultiplier > 0f ? pixelsPerUnitMultiplier : 1f;
        var b = s.border;

        // Border widths in canvas units, shrunk together when the rectangle is too small for them.
        var left = b.X / perUnit;
        var bottom = b.Y / perUnit;
        var right = b.Z / perUnit;
        var top = b.W / perUnit;
        if (left + right > r.width && left + right > 0f)
        {
            var k = r.width / (left + right);
            left *= k;
            right *= k;
        }

        if (bottom + top > r.height && bottom + top > 0f)
        {
            var k = r.height / (bottom + top);
            bottom *= k;
            top *= k;
        }

        Span<float> xs = stackalloc float[] { r.xMin, r.xMin + left, r.xMax - right, r.xMax };
        Span<float> ys = stackalloc float[] { r.yMin, r.yMin + bottom, r.yMax - top, r.yMax };
        var size = s.size;
        Span<float> us = stackalloc float[] { 0f, b.X, size.X - b.Z, size.X };
        Span<float> vs = stackalloc float[] { size.Y, size.Y - b.Y, b.W, 0f };
        for (var iy = 0; iy < 3; iy++)
        {
            for (var ix = 0; ix < 3; ix++)
            {
                if (xs[ix + 1] - xs[ix] <= 0f || ys[iy + 1] - ys[iy] <= 0f)
                {
                    continue;
                }

                context.Quad(
                    s.texture,
                    new Vector2(xs[ix], ys[iy]),
                    new Vector2(xs[ix + 1], ys[iy + 1]),
                    s.Uv(us[ix], vs[iy]),
                    s.Uv(us[ix + 1], vs[iy + 1]),
                    color);
            }
        }
    }

    private void PopulateRadial(UiDrawContext context, Rect r, Color color)
    {
        // Angles in degrees, counter-clockwise from +x, in the rectangle normalised to a square.
        var start = fillOrigin switch
        {
            1 => 0f,
            2 => 90f,
            3 => 180f,
            _ => 270f,
        };
        var sign = fillClockwise ? -1f : 1f;
        var end = start + sign * 360f * _fillAmount;
        var centre = new Vector2(0.5f, 0.5f);
        var cur = start;
        var prev = Boundary(cur);
        while (true)
        {
            var next = sign > 0f
                ? 45f + 90f * MathF.Floor((cur - 45f) / 90f + 1f)
                : 45f + 90f * MathF.Ceiling((cur - 45f) / 90f - 1f);
            var reached = sign > 0f ? next >= end : next <= end;
            var angle = reached ? end : next;
            var point = Boundary(angle);
            FanTriangle(context, r, centre, prev, point, color);
            if (reached)
            {
                break;
            }

            prev = point;
            cur = next;
        }
    }

    private void FanTriangle(UiDrawContext context, Rect r, Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        Vector2 P(Vector2 f) => new(r.x + r.width * f.X, r.y + r.height * f.Y);
        context.Triangle(sprite?.texture, P(a), Uv(a), P(b), Uv(b), P(c), Uv(c), color);
    }

    /// <summary>Where a ray from the centre at <paramref name="degrees"/> leaves the unit square (0..1).</summary>
    private static Vector2 Boundary(float degrees)
    {
        var rad = degrees * Mathf.Deg2Rad;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        var k = 1f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(0.5f, 0.5f) + d * (0.5f * k);
    }
}
