namespace SmashHeat.Engine.UI;

/// <summary>
/// A rectangle laid out inside its parent's rectangle, beside the object's
/// <see cref="Transform"/>: anchors (fractions of the parent, min and max), a pivot
/// (fraction of its own size), the pivot's offset from the anchors and the size beyond
/// the anchors' span. Units are canvas units; y points up. The layout writes the pivot's
/// place into <c>transform.localPosition</c>, and a move made through the transform is
/// taken back into <see cref="anchoredPosition"/>, so either can be used.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    // What the layout last wrote into the transform; a difference means code moved it.
    [NonSerialized] private Vector2 _appliedLocal;
    [NonSerialized] private bool _applied;

    /// <summary>Set by a canvas that sizes and places its own root rectangle.</summary>
    [NonSerialized] internal bool _drivenByCanvas;

    // A size depends on the anchors and size of every rectangle above; it is worked out again only
    // after some rectangle's anchors or size, or some parent, changed.
    private static int _sizeChanges;
    [NonSerialized] private long _sizeStamp = -1;
    [NonSerialized] private Vector2 _size;

    /// <summary>A rectangle can stand wherever its object's transform is expected (as a parent, say).</summary>
    public static implicit operator Transform(RectTransform rt) => rt.transform;

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set
        {
            Sync();
            SetSizing(ref _anchorMin, value);
            Apply();
        }
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set
        {
            Sync();
            SetSizing(ref _anchorMax, value);
            Apply();
        }
    }

    public Vector2 pivot
    {
        get => _pivot;
        set
        {
            Sync();
            _pivot = value;
            Apply();
        }
    }

    /// <summary>The pivot's offset from the point the anchors and pivot pick in the parent.</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            Sync();
            return _anchoredPosition;
        }
        set
        {
            _anchoredPosition = value;
            Apply();
        }
    }

    /// <summary>The size beyond the anchors' span: the plain size when both anchors coincide.</summary>
    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set
        {
            Sync();
            SetSizing(ref _sizeDelta, value);
            Apply();
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get
        {
            Sync();
            return _anchoredPosition - _sizeDelta * _pivot;
        }
        set
        {
            Sync();
            var offsetMax = _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
            SetOffsets(value, offsetMax);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get
        {
            Sync();
            return _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        }
        set
        {
            Sync();
            var offsetMin = _anchoredPosition - _sizeDelta * _pivot;
            SetOffsets(offsetMin, value);
        }
    }

    /// <summary>The rectangle in its own units, relative to the pivot.</summary>
    public Rect rect
    {
        get
        {
            var size = Size();
            return new Rect(-size * _pivot, size);
        }
    }

    /// <summary>The nearest rectangle above this one, if any.</summary>
    public RectTransform? parentRect => transform.parent?._rect;

    /// <summary>The canvas this rectangle is drawn on: the nearest canvas at or above it.</summary>
    public Canvas? canvas => gameObject.GetComponentInParent<Canvas>(includeInactive: true);

    public void SetAnchors(Vector2 min, Vector2 max)
    {
        Sync();
        SetSizing(ref _anchorMin, min);
        SetSizing(ref _anchorMax, max);
        Apply();
    }

    /// <summary>Fills the parent, keeping the given margins (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        SetSizing(ref _anchorMin, Vector2.Zero);
        SetSizing(ref _anchorMax, Vector2.One);
        SetOffsets(new Vector2(left, bottom), new Vector2(-right, -top));
        return this;
    }

    /// <summary>
    /// Anchors the rectangle at one point of the parent (0..1 on each axis), with the pivot
    /// at the same point of itself, and places it at <paramref name="position"/> from there.
    /// </summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        SetSizing(ref _anchorMin, anchor);
        SetSizing(ref _anchorMax, anchor);
        _pivot = anchor;
        SetSizing(ref _sizeDelta, size);
        _anchoredPosition = position;
        _applied = false;
        Apply();
        return this;
    }

    /// <summary>Sets the size along one axis, keeping the anchors (as the familiar engine's call does).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        Sync();
        var parentSize = ParentSize();
        var sizeDelta = _sizeDelta;
        if (axis == 0)
        {
            sizeDelta.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        }
        else
        {
            sizeDelta.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        }

        SetSizing(ref _sizeDelta, sizeDelta);

        Apply();
    }

    /// <summary>
    /// The four corners in world space (for screen canvases: window pixels, y up from the
    /// bottom): bottom-left, top-left, top-right, bottom-right.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        Sync();
        Apply();
        var r = rect;
        var m = transform.localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0f), m);
    }

    /// <summary>
    /// The rectangle's bounding box on the window in pixels with the origin at the top left
    /// (the pointer's convention), or an empty rectangle when it is not on a screen canvas.
    /// </summary>
    public Rect GetScreenRect()
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        if (!UiGeometry.TryScreenCorners(this, corners))
        {
            return default;
        }

        var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        return Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>Whether a window point (pixels, origin top left) falls inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        UiGeometry.TryScreenToLocal(this, screenPoint, out var local) && rect.Contains(local);

    /// <summary>A window point (pixels, origin top left) in this rectangle's own units, relative to its pivot.</summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 local) => UiGeometry.TryScreenToLocal(this, screenPoint, out local);

    internal Vector2 Size()
    {
        var stamp = ((long)Transform.HierarchyVersion << 32) | (uint)_sizeChanges;
        if (_sizeStamp != stamp)
        {
            _size = ParentSize() * (_anchorMax - _anchorMin) + _sizeDelta;
            _sizeStamp = stamp;
        }

        return _size;
    }

    private Vector2 ParentSize()
    {
        var parent = parentRect;
        return parent is null ? Vector2.Zero : parent.Size();
    }

    private void SetOffsets(Vector2 offsetMin, Vector2 offsetMax)
    {
        SetSizing(ref _sizeDelta, offsetMax - offsetMin);
        _anchoredPosition = offsetMin + _sizeDelta * _pivot;
        Apply();
    }

    private static void SetSizing(ref Vector2 field, Vector2 value)
    {
        if (field != value)
        {
            _sizeChanges++;
        }

        field = value;
    }

    internal override void OnAttached()
    {
        transform._rect = this;
        _sizeChanges++;
    }

    internal override void OnRemoved()
    {
        if (transform._rect == this)
        {
            transform._rect = null;
        }

        _sizeChanges++;
    }

    /// <summary>Takes a move made through the transform into the anchored position.</summary>
    internal void Sync()
    {
        if (!_applied || _drivenByCanvas)
        {
            return;
        }

        var local = transform.localPosition;
        var moved = new Vector2(local.X, local.Y) - _appliedLocal;
        if (moved != Vector2.Zero)
        {
            _anchoredPosition += moved;
            _appliedLocal = new Vector2(local.X, local.Y);
        }
    }

    /// <summary>Writes the pivot's place inside the parent into the transform.</summary>
    internal void Apply()
    {
        if (_drivenByCanvas)
        {
            return;
        }

        var parent = parentRect;
        Vector2 target;
        if (parent is null)
        {
            target = _anchoredPosition;
        }
        else
        {
            var parentRectValue = parent.rect;
            var min = parentRectValue.position + parentRectValue.size * _anchorMin;
            var max = parentRectValue.position + parentRectValue.size * _anchorMax;
            target = min + (max - min) * _pivot + _anchoredPosition;
        }

        var t = transform;
        var local = t.localPosition;
        if (local.X != target.X || local.Y != target.Y)
        {
            t.localPosition = new Vector3(target.X, target.Y, local.Z);
        }

        _appliedLocal = target;
        _applied = true;
    }

    /// <summary>Layout pass: adopt transform moves, then place the rectangle.</summary>
    internal void Refresh()
    {
        Sync();
        Apply();
    }

    /// <summary>Sets the canvas-driven root size without touching the transform.</summary>
    internal void SetDrivenSize(Vector2 size)
    {
        SetSizing(ref _anchorMin, new Vector2(0.5f, 0.5f));
        SetSizing(ref _anchorMax, new Vector2(0.5f, 0.5f));
        _pivot = new Vector2(0.5f, 0.5f);
        _anchoredPosition = Vector2.Zero;
        SetSizing(ref _sizeDelta, size);
    }
}
