namespace SmashHeat.Engine.UI;

/// <summary>
/// Places the world-space canvases marked <see cref="Canvas.keepOnScreen"/> (labels above cars)
/// once their points are projected: each is pushed inside the window, then, nearest to the
/// camera first, moved to the closest spot beside the labels already placed where it covers
/// none of them. A label's footprint is what it shows: its active, not fully transparent
/// graphics, a text as wide as its line. Strips laid over the window (a bar along one edge)
/// can be named; labels then keep to the part of the window they leave free.
/// </summary>
internal sealed class WorldLabelLayout
{
    /// <summary>Space kept free at the window's edges and between two labels, in window pixels.</summary>
    public const float Margin = 6f;

    private readonly List<Label> _labels = new();
    private readonly List<Rect> _placed = new();
    private readonly List<RectTransform> _strips = new();

    /// <summary>Labels keep clear of <paramref name="strip"/> while it is shown; adding it twice keeps it once.</summary>
    public void KeepClearOf(RectTransform strip)
    {
        if (!_strips.Contains(strip))
        {
            _strips.Add(strip);
        }
    }

    public void StopKeepingClearOf(RectTransform strip) => _strips.Remove(strip);

    public void Arrange(List<Canvas> canvases)
    {
        _labels.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.keepOnScreen && c.renderMode == RenderMode.WorldSpace && c.isActiveAndEnabled && c.isRootCanvas && c.visible
                && Footprint(c, out var box))
            {
                _labels.Add(new Label(c, box));
            }
        }

        if (_labels.Count == 0)
        {
            return;
        }

        _labels.Sort(static (a, b) => a.Canvas.worldDepth.CompareTo(b.Canvas.worldDepth));
        var window = FreeArea();
        _placed.Clear();
        for (var i = 0; i < _labels.Count; i++)
        {
            var label = _labels[i];
            var wanted = Inside(label.Box, window);
            var best = wanted;
            if (Covered(wanted) > 0f)
            {
                best = Beside(label.Box, wanted, window);
            }

            _placed.Add(best);
            label.Canvas.ShiftOnScreen(best.position - label.Box.position);
        }
    }

    /// <summary>
    /// The window less the shown strips, less the margin. A strip wider than tall takes the window's
    /// top or bottom up to its far edge, whichever edge it is nearer; a taller one the left or right.
    /// Strips that would leave no room are ignored, so labels are then kept to the whole window.
    /// </summary>
    private Rect FreeArea()
    {
        float left = 0f, top = 0f, right = Screen.width, bottom = Screen.height;
        for (var i = _strips.Count - 1; i >= 0; i--)
        {
            var strip = _strips[i];
            if (strip.IsDestroyed)
            {
                _strips.RemoveAt(i);
                continue;
            }

            if (!strip.gameObject.activeInHierarchy)
            {
                continue;
            }

            var r = strip.GetScreenRect();
            if (r.width <= 0f || r.height <= 0f)
            {
                continue;
            }

            if (r.width >= r.height)
            {
                if (r.center.Y > Screen.height * 0.5f)
                {
                    bottom = MathF.Min(bottom, r.yMin);
                }
                else
                {
                    top = MathF.Max(top, r.yMax);
                }
            }
            else if (r.center.X > Screen.width * 0.5f)
            {
                right = MathF.Min(right, r.xMin);
            }
            else
            {
                left = MathF.Max(left, r.xMax);
            }
        }

        if (right - left <= 2f * Margin || bottom - top <= 2f * Margin)
        {
            (left, top, right, bottom) = (0f, 0f, Screen.width, Screen.height);
        }

        return Rect.MinMaxRect(left + Margin, top + Margin, right - Margin, bottom - Margin);
    }

    /// <summary>The free spot nearest <paramref name="wanted"/> beside a placed label, or the least covered one.</summary>
    private Rect Beside(Rect box, Rect wanted, Rect window)
    {
        var best = wanted;
        var bestCover = Covered(wanted);
        var bestDistance = float.MaxValue;
        for (var j = 0; j < _placed.Count; j++)
        {
            var other = _placed[j];
            for (var side = 0; side < 4; side++)
            {
                var at = side switch
                {
                    0 => new Vector2(wanted.x, other.yMin - Margin - box.height),
                    1 => new Vector2(wanted.x, other.yMax + Margin),
                    2 => new Vector2(other.xMin - Margin - box.width, wanted.y),
                    _ => new Vector2(other.xMax + Margin, wanted.y),
                };
                var spot = Inside(new Rect(at, box.size), window);
                var cover = Covered(spot);
                var distance = Vector2.DistanceSquared(spot.position, wanted.position);
                if (cover < bestCover - 0.01f || (MathF.Abs(cover - bestCover) <= 0.01f && distance < bestDistance))
                {
                    best = spot;
                    bestCover = cover;
                    bestDistance = distance;
                }
            }
        }

        return best;
    }

    /// <summary>How much of <paramref name="r"/>, grown by the margin, the labels placed so far cover, in square pixels.</summary>
    private float Covered(Rect r)
    {
        var sum = 0f;
        for (var i = 0; i < _placed.Count; i++)
        {
            var p = _placed[i];
            var w = MathF.Min(r.xMax + Margin, p.xMax) - MathF.Max(r.xMin - Margin, p.xMin);
            var h = MathF.Min(r.yMax + Margin, p.yMax) - MathF.Max(r.yMin - Margin, p.yMin);
            if (w > 0.01f && h > 0.01f)
            {
                sum += w * h;
            }
        }

        return sum;
    }

    /// <summary><paramref name="r"/> moved inside <paramref name="window"/>; centred on an axis it is too big for.</summary>
    private static Rect Inside(Rect r, Rect window)
    {
        var x = r.width >= window.width ? window.x + (window.width - r.width) * 0.5f : Math.Clamp(r.x, window.xMin, window.xMax - r.width);
        var y = r.height >= window.height ? window.y + (window.height - r.height) * 0.5f : Math.Clamp(r.y, window.yMin, window.yMax - r.height);
        return new Rect(x, y, r.width, r.height);
    }

    /// <summary>The window rectangle around what the canvas shows; false when it shows nothing.</summary>
    private static bool Footprint(Canvas canvas, out Rect box)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        Gather(canvas.transform, ref min, ref max);
        box = min.X <= max.X ? Rect.MinMaxRect(min.X, min.Y, max.X, max.Y) : default;
        return min.X <= max.X;
    }

    private static void Gather(Transform t, ref Vector2 min, ref Vector2 max)
    {
        if (!t.gameObject.activeSelf)
        {
            return;
        }

        if (t.gameObject.GetComponent<Graphic>() is { enabled: true } g && g.DrawColor().a > 0.01f && g.rectTransform is { } rt)
        {
            Span<Vector2> corners = stackalloc Vector2[4];
            if (UiGeometry.TryScreenCorners(rt, corners))
            {
                for (var k = 0; k < 4; k++)
                {
                    min = Vector2.Min(min, corners[k]);
                    max = Vector2.Max(max, corners[k]);
                }

                var (left, right) = g is Text text ? Spill(text) : (0f, 0f);
                min.X -= left;
                max.X += right;
            }
        }

        for (var i = 0; i < t.childCount; i++)
        {
            Gather(t.GetChild(i), ref min, ref max);
        }
    }

    /// <summary>Pixels by which a text's one line reaches out of its rectangle on the left and on the right.</summary>
    private static (float Left, float Right) Spill(Text text)
    {
        if (text.horizontalOverflow != HorizontalWrapMode.Overflow || text.canvas?.rootCanvas is not { } root)
        {
            return (0f, 0f);
        }

        var scale = root.renderMode == RenderMode.WorldSpace ? root.scaleFactor * root.worldScale : root.scaleFactor;
        var extra = MathF.Max(0f, text.preferredWidth - text.rectTransform.rect.width) * scale;
        return text.alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => (0f, extra),
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => (extra, 0f),
            _ => (extra * 0.5f, extra * 0.5f),
        };
    }

    private readonly record struct Label(Canvas Canvas, Rect Box);
}
