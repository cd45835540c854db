namespace SmashHeat.Engine.UI;

/// <summary>
/// A signed distance: negative inside a shape, positive outside, in design units.
/// Shapes are combined with <see cref="Sdf"/>'s operations and painted with smooth edges.
/// </summary>
internal delegate float Shape(Vector2 p);

/// <summary>
/// Paints pictures in code: shapes given as signed distance functions, filled with a colour
/// or a colour function and blended over what is there, with one-pixel soft edges.
/// Coordinates are design units (the picture is <see cref="designSize"/> units across), y down.
/// </summary>
internal sealed class SpritePainter
{
    private readonly float[] _rgba;

    public SpritePainter(int width, int height, Vector2 designSize)
    {
        this.width = width;
        this.height = height;
        this.designSize = designSize;
        _rgba = new float[width * height * 4];
        unitsPerPixel = designSize.X / width;
    }

    public int width { get; }

    public int height { get; }

    public Vector2 designSize { get; }

    public float unitsPerPixel { get; }

    public void Fill(Shape shape, Color color) => Fill(shape, (_, _) => color);

    public void Fill(Shape shape, Func<Vector2, float, Color> color)
    {
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var p = new Vector2((x + 0.5f) * unitsPerPixel, (y + 0.5f) * unitsPerPixel);
                var d = shape(p) / unitsPerPixel;
                var coverage = Mathf.Clamp01(0.5f - d);
                if (coverage <= 0f)
                {
                    continue;
                }

                var c = color(p, d * unitsPerPixel);
                Blend(x, y, c, coverage);
            }
        }
    }

    /// <summary>A soft shadow: the shape's alpha fading out over <paramref name="blur"/> units outside it.</summary>
    public void Shadow(Shape shape, Color color, float blur)
    {
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var p = new Vector2((x + 0.5f) * unitsPerPixel, (y + 0.5f) * unitsPerPixel);
                var d = shape(p);
                var t = Mathf.Clamp01(1f - d / blur);
                var coverage = t * t * (3f - 2f * t);
                if (coverage > 0f)
                {
                    Blend(x, y, color, coverage);
                }
            }
        }
    }

    /// <summary>
    /// Gives fully transparent pixels the colour of their painted neighbours, a few pixels
    /// deep, so filtering at the edges of a shape does not darken it.
    /// </summary>
    public void BleedEdges(int passes = 3)
    {
        var next = (float[])_rgba.Clone();
        for (var pass = 0; pass < passes; pass++)
        {
            var changed = false;
            for (var y = 0; y < height; y++)
            {
                for (var x = 0; x < width; x++)
                {
                    var i = (y * width + x) * 4;
                    if (_rgba[i + 3] > 0f || (_rgba[i] + _rgba[i + 1] + _rgba[i + 2]) > 0f)
                    {
                        continue;
                    }

                    float r = 0f, g = 0f, b = 0f;
                    var n = 0;
                    for (var dy = -1; dy <= 1; dy++)
                    {
                        for (var dx = -1; dx <= 1; dx++)
                        {
                            var nx = x + dx;
                            var ny = y + dy;
                            if ((dx == 0 && dy == 0) || nx < 0 || ny < 0 || nx >= width || ny >= height)
                            {
                                continue;
                            }

                            var j = (ny * width + nx) * 4;
                            if (_rgba[j + 3] > 0f || (_rgba[j] + _rgba[j + 1] + _rgba[j + 2]) > 0f)
                            {
                                r += _rgba[j];
                                g += _rgba[j + 1];
                                b += _rgba[j + 2];
                                n++;
                            }
                        }
                    }

                    if (n > 0)
                    {
                        next[i] = r / n;
                        next[i + 1] = g / n;
                        next[i + 2] = b / n;
                        changed = true;
                    }
                }
            }

            Array.Copy(next, _rgba, _rgba.Length);
            if (!changed)
            {
                break;
            }
        }
    }

    /// <summary>Writes the picture into RGBA bytes <paramref name="rowWidth"/> pixels wide, its top left at (<paramref name="ox"/>, <paramref name="oy"/>).</summary>
    public void CopyTo(byte[] pixels, int rowWidth, int ox, int oy)
    {
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var i = (y * width + x) * 4;
                var j = ((oy + y) * rowWidth + ox + x) * 4;
                pixels[j] = Color.ToByte(_rgba[i]);
                pixels[j + 1] = Color.ToByte(_rgba[i + 1]);
                pixels[j + 2] = Color.ToByte(_rgba[i + 2]);
                pixels[j + 3] = Color.ToByte(_rgba[i + 3]);
            }
        }
    }

    private void Blend(int x, int y, Color c, float coverage)
    {
        var i = (y * width + x) * 4;
        var sa = Mathf.Clamp01(c.a * coverage);
        var da = _rgba[i + 3];
        var oa = sa + da * (1f - sa);
        if (oa <= 0f)
        {
            return;
        }

        _rgba[i] = (c.r * sa + _rgba[i] * da * (1f - sa)) / oa;
        _rgba[i + 1] = (c.g * sa + _rgba[i + 1] * da * (1f - sa)) / oa;
        _rgba[i + 2] = (c.b * sa + _rgba[i + 2] * da * (1f - sa)) / oa;
        _rgba[i + 3] = oa;
    }
}

/// <summary>Signed distance shapes and their combinations.</summary>
internal static class Sdf
{
    public static Shape Circle(float cx, float cy, float r) => p => Vector2.Distance(p, new Vector2(cx, cy)) - r;

    public static Shape Ellipse(float cx, float cy, float rx, float ry) => p =>
    {
        // Scaled circle: close enough to a true distance for small eccentricities.
        var q = new Vector2((p.X - cx) / rx, (p.Y - cy) / ry);
        return (q.Length() - 1f) * MathF.Min(rx, ry);
    };

    /// <summary>A box from (x0, y0) to (x1, y1) with rounded corners.</summary>
    public static Shape Box(float x0, float y0, float x1, float y1, float radius = 0f) => p =>
    {
        var c = new Vector2((x0 + x1) * 0.5f, (y0 + y1) * 0.5f);
        var half = new Vector2((x1 - x0) * 0.5f, (y1 - y0) * 0.5f);
        var r = MathF.Min(radius, MathF.Min(half.X, half.Y));
        var q = Vector2.Abs(p - c) - half + new Vector2(r, r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    };

    /// <summary>A stroke from <paramref name="a"/> to <paramref name="b"/> with round ends.</summary>
    public static Shape Segment(Vector2 a, Vector2 b, float halfWidth) => p =>
    {
        var pa = p - a;
        var ba = b - a;
        var h = Mathf.Clamp01(Vector2.Dot(pa, ba) / MathF.Max(1e-6f, Vector2.Dot(ba, ba)));
        return (pa - ba * h).Length() - halfWidth;
    };

    public static Shape Polyline(float halfWidth, params Vector2[] points)
    {
        var parts = new Shape[points.Length - 1];
        for (var i = 0; i + 1 < points.Length; i++)
        {
            parts[i] = Segment(points[i], points[i + 1], halfWidth);
        }

        return Union(parts);
    }

    public static Shape Polygon(params Vector2[] v) => p =>
    {
        var d = Vector2.DistanceSquared(p, v[0]);
        var inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var h = Mathf.Clamp01(Vector2.Dot(w, e) / MathF.Max(1e-6f, Vector2.Dot(e, e)));
            d = MathF.Min(d, (w - e * h).LengthSquared());
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
            {
                inside = !inside;
            }
        }

        return inside ? -MathF.Sqrt(d) : MathF.Sqrt(d);
    };

    public static Shape Ring(float cx, float cy, float r, float halfWidth) => p => MathF.Abs(Vector2.Distance(p, new Vector2(cx, cy)) - r) - halfWidth;

    /// <summary>The side of the line through <paramref name="a"/> in direction <paramref name="dir"/> that lies to its left (y down).</summary>
    public static Shape HalfPlane(Vector2 a, Vector2 dir) => p =>
    {
        var n = Vector2.Normalize(new Vector2(dir.Y, -dir.X));
        return Vector2.Dot(p - a, n);
    };

    public static Shape Star(float cx, float cy, float outer, float inner, int points = 5, float rotationDegrees = 0f)
    {
        var v = new Vector2[points * 2];
        for (var i = 0; i < v.Length; i++)
        {
            var angle = (rotationDegrees - 90f + i * 180f / points) * Mathf.Deg2Rad;
            var r = i % 2 == 0 ? outer : inner;
            v[i] = new Vector2(cx + MathF.Cos(angle) * r, cy + MathF.Sin(angle) * r);
        }

        return Polygon(v);
    }

    public static Shape Union(params Shape[] shapes) => p =>
    {
        var d = float.PositiveInfinity;
        foreach (var s in shapes)
        {
            d = MathF.Min(d, s(p));
        }

        return d;
    };

    public static Shape Intersect(Shape a, Shape b) => p => MathF.Max(a(p), b(p));

    public static Shape Subtract(Shape a, Shape b) => p => MathF.Max(a(p), -b(p));

    /// <summary>Grows (positive) or shrinks the shape by <paramref name="amount"/> units: outlines.</summary>
    public static Shape Grow(Shape s, float amount) => p => s(p) - amount;

    /// <summary>The shape's outline, <paramref name="halfWidth"/> units either side of its edge.</summary>
    public static Shape Outline(Shape s, float halfWidth) => p => MathF.Abs(s(p)) - halfWidth;

    /// <summary>The shape turned about (cx, cy).</summary>
    public static Shape Rotate(Shape s, float cx, float cy, float degrees)
    {
        var rad = -degrees * Mathf.Deg2Rad;
        var cos = MathF.Cos(rad);
        var sin = MathF.Sin(rad);
        return p =>
        {
            var q = p - new Vector2(cx, cy);
            return s(new Vector2(cx + q.X * cos - q.Y * sin, cy + q.X * sin + q.Y * cos));
        };
    }

    public static Shape Move(Shape s, float dx, float dy) => p => s(p - new Vector2(dx, dy));

    public static Shape MirrorX(Shape s, float axis) => p => s(new Vector2(2f * axis - p.X, p.Y));
}
