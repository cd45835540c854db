/*
 * Converts between a UI rectangle's own units, where y grows upward, and window pixels, where y
 * grows downward. The corner and point queries refresh the rectangle, find its outermost canvas,
 * build an affine matrix from both and apply that matrix or its inverse. A false result means
 * there is no usable mapping, and any out value is then only a placeholder.
 */
namespace SmashHeat.Engine.UI;

/// <summary>Maps UI rectangles to window pixels (origin top left, the pointer's convention) and back.</summary>
internal static class UiGeometry
{
    /// <summary>The mapping from the rectangle's own units to window pixels; false when it is not drawn on any canvas.</summary>
    public static bool TryLocalToScreen(RectTransform rt, out Matrix3x2 toScreen)
    {
        var root = RootCanvas(rt.transform);
        if (root is null)
        {
            toScreen = Matrix3x2.Identity;
            return false;
        }

        return TryLocalToScreen(rt.transform, root, out toScreen);
    }

    public static bool TryLocalToScreen(Transform t, Canvas root, out Matrix3x2 toScreen)
    {
        var world = t.localToWorldMatrix;
        if (root.renderMode == RenderMode.ScreenSpaceOverlay)
        {
            var h = (float)Screen.height;
            // Negating the y terms and subtracting from the height flips the axis: with a height
            // of 960, world y 100 becomes pixel y 860.
            toScreen = new Matrix3x2(world.M11, -world.M12, world.M21, -world.M22, world.M41, h - world.M42);
            return true;
        }

        if (!root.visible)
        {
            toScreen = Matrix3x2.Identity;
            return false;
        }

        // The inverse takes the canvas's own placement out of the element's matrix. It does not
        // exist when the canvas has, for example, a zero scale, and then nothing can be mapped.
        if (!Matrix4x4.Invert(root.transform.localToWorldMatrix, out var rootInverse))
        {
            toScreen = Matrix3x2.Identity;
            return false;
        }

        var rel = world * rootInverse;
        var s = root.scaleFactor * root.worldScale;
        var p = root.worldScreenPoint;
        // Offsets from the canvas origin are scaled and then added to the canvas's screen point;
        // with s 2, p.Y 300 and rel.M42 10, y becomes 280.
        toScreen = new Matrix3x2(rel.M11 * s, -rel.M12 * s, rel.M21 * s, -rel.M22 * s, rel.M41 * s + p.X, -rel.M42 * s + p.Y);
        return true;
    }

    /// <summary>
    /// Fills four entries, so the span must hold at least four; on false they stay untouched. The
    /// order runs around the rectangle from its local (xMin, yMin) corner.
    /// </summary>
    public static bool TryScreenCorners(RectTransform rt, Span<Vector2> corners)
    {
        rt.Refresh();
        if (!TryLocalToScreen(rt, out var m))
        {
            return false;
        }

        var r = rt.rect;
        corners[0] = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        return true;
    }

    public static bool TryScreenToLocal(RectTransform rt, Vector2 screenPoint, out Vector2 local)
    {
        rt.Refresh();
        // A rectangle scaled to zero on an axis has a mapping but no inverse, so it also ends in
        // false.
        if (!TryLocalToScreen(rt, out var m) || !Matrix3x2.Invert(m, out var inverse))
        {
            local = default;
            return false;
        }

        local = Vector2.Transform(screenPoint, inverse);
        return true;
    }

    /// <summary>The screen-aligned bounding box of a rectangle under a mapping.</summary>
    public static Rect Bounds(Rect r, in Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        var b = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        var c = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        var d = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
    }

    public static Rect Intersect(Rect a, Rect b)
    {
        var xMin = MathF.Max(a.xMin, b.xMin);
        var yMin = MathF.Max(a.yMin, b.yMin);
        // Clamping to xMin gives separate rectangles a zero size instead of a negative one: 0..10
        // against 20..30 yields 20..20.
        var xMax = MathF.Max(xMin, MathF.Min(a.xMax, b.xMax));
        var yMax = MathF.Max(yMin, MathF.Min(a.yMax, b.yMax));
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }

    /// <summary>The outermost canvas at or above <paramref name="t"/>: from the nearest one, the canvases above it are known.</summary>
    public static Canvas? RootCanvas(Transform t)
    {
        for (var p = t; p is not null; p = p.parent)
        {
            var c = p.gameObject.GetComponent<Canvas>();
            if (c is not null)
            {
                return c.rootCanvas;
            }
        }

        return null;
    }
}
