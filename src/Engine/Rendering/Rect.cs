/*
 * Stores a corner and a signed size, and derives edges, centre and hit tests from those four
 * floats on each call. Sizes aren't checked, so a negative width or height is kept and puts x or y
 * at the upper edge. The edge properties sort this out, and the containment and overlap tests
 * build on them, while the normalised-coordinate mappings and equality use the raw fields.
 */
namespace SmashHeat.Engine;

/// <summary>An axis-aligned rectangle given by its minimum corner and size.</summary>
public struct Rect : IEquatable<Rect>
{
    public float x;
    public float y;
    public float width;
    public float height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    public Rect(Vector2 position, Vector2 size)
        : this(position.X, position.Y, size.X, size.Y)
    {
    }

    public static Rect zero => default;

    /// <summary>
    /// Doesn't sort its arguments: xmin 5 with xmax 2 stores x 5 and width -3, which xMin and xMax
    /// still read as 2 and 5.
    /// </summary>
    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    public Vector2 position
    {
        readonly get => new(x, y);
        set
        {
            x = value.X;
            y = value.Y;
        }
    }

    public Vector2 size
    {
        readonly get => new(width, height);
        set
        {
            width = value.X;
            height = value.Y;
        }
    }

    public Vector2 center
    {
        readonly get => new(x + width * 0.5f, y + height * 0.5f);
        // Moves the corner and keeps the size, so when changing both, set size first; resizing
        // afterwards shifts the centre.
        set
        {
            x = value.X - width * 0.5f;
            y = value.Y - height * 0.5f;
        }
    }

    public readonly float xMin => MathF.Min(x, x + width);

    public readonly float yMin => MathF.Min(y, y + height);

    public readonly float xMax => MathF.Max(x, x + width);

    public readonly float yMax => MathF.Max(y, y + height);

    public readonly Vector2 min => new(xMin, yMin);

    public readonly Vector2 max => new(xMax, yMax);

    /// <summary>True when the point lies inside or on the lower edges (the upper edges are outside).</summary>
    public readonly bool Contains(Vector2 point) => point.X >= xMin && point.X < xMax && point.Y >= yMin && point.Y < yMax;

    /// <summary>
    /// Strict comparisons: rectangles that only share an edge, such as x ranges 0..2 and 2..4,
    /// don't overlap.
    /// </summary>
    public readonly bool Overlaps(Rect other) => other.xMax > xMin && other.xMin < xMax && other.yMax > yMin && other.yMin < yMax;

    /// <summary>Maps a point from 0..1 coordinates inside the rectangle to its own coordinates.</summary>
    public static Vector2 NormalizedToPoint(Rect rect, Vector2 normalized) =>
        new(rect.x + rect.width * normalized.X, rect.y + rect.height * normalized.Y);

    public static Vector2 PointToNormalized(Rect rect, Vector2 point) =>
        new(Mathf.InverseLerp(rect.x, rect.x + rect.width, point.X), Mathf.InverseLerp(rect.y, rect.y + rect.height, point.Y));

    /// <summary>
    /// Compares stored fields, not covered area: (0, 0, 2, 2) and (2, 2, -2, -2) have the same
    /// edges but are unequal.
    /// </summary>
    public readonly bool Equals(Rect other) => x == other.x && y == other.y && width == other.width && height == other.height;

    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);

    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);

    public static bool operator ==(Rect a, Rect b) => a.Equals(b);

    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);

    public override readonly string ToString() => $"(x:{x:F2}, y:{y:F2}, width:{width:F2}, height:{height:F2})";
}
