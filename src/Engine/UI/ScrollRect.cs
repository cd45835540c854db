namespace SmashHeat.Engine.UI;

/// <summary>
/// Scrolls a content rectangle inside a viewport by dragging and the mouse wheel, with
/// inertia; the content never leaves the viewport's edges. Put a <see cref="RectMask2D"/>
/// on the viewport to clip it.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content;

    /// <summary>The visible window; the scroll rect's own rectangle when not set.</summary>
    public RectTransform? viewport;

    public bool horizontal;
    public bool vertical = true;
    public bool inertia = true;

    /// <summary>Fraction of the speed left after one second of coasting.</summary>
    public float decelerationRate = 0.135f;

    /// <summary>Canvas units per wheel step.</summary>
    public float scrollSensitivity = 80f;

    [NonSerialized] private Vector2 _velocity;
    [NonSerialized] private bool _dragging;
    [NonSerialized] private bool _moved;
    [NonSerialized] private Vector2 _lastPointer;

    public Vector2 velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool isDragging => _dragging;

    private RectTransform View => viewport ?? (gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>());

    /// <summary>Vertical position 0 (bottom) .. 1 (top) of the content in its scroll range.</summary>
    public float verticalNormalizedPosition
    {
        get
        {
            var (min, max) = Range(1);
            return max <= min ? 1f : Mathf.InverseLerp(min, max, Offset(1));
        }
        set
        {
            var (min, max) = Range(1);
            Move(new Vector2(0f, Mathf.Lerp(min, max, value) - Offset(1)));
        }
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        _dragging = true;

        // From where the press was, so the movement before the drag threshold counts too.
        _lastPointer = eventData.pressPosition;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || content is null)
        {
            return;
        }

        var view = View;
        if (!view.ScreenPointToLocal(eventData.position, out var now) || !view.ScreenPointToLocal(_lastPointer, out var before))
        {
            return;
        }

        _lastPointer = eventData.position;
        var delta = now - before;
        delta = new Vector2(horizontal ? delta.X : 0f, vertical ? delta.Y : 0f);
        if (delta == Vector2.Zero)
        {
            return;
        }
        Move(delta);
        var dt = MathF.Max(Time.unscaledDeltaTime, 1e-4f);
        _velocity = Vector2.Lerp(_velocity, delta / dt, 0.6f);
        _moved = true;
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (content is null)
        {
            return;
        }

        // Wheel up shows what is above.
        var step = -eventData.scrollDelta * scrollSensitivity;
        Move(vertical ? new Vector2(0f, step) : new Vector2(-step, 0f));
    }

    protected override void LateUpdate()
    {
        if (content is null)
        {
            return;
        }

        var dt = Time.unscaledDeltaTime;
        if (_dragging)
        {
            if (!_moved)
            {
                _velocity = Vector2.Lerp(_velocity, Vector2.Zero, MathF.Min(1f, dt * 10f));
            }

            _moved = false;
            return;
        }

        if (inertia && _velocity.LengthSquared() > 1f)
        {
            Move(_velocity * dt);
            _velocity *= MathF.Pow(decelerationRate, dt);
        }
        else
        {
            _velocity = Vector2.Zero;
        }

        Move(Vector2.Zero);
    }

    /// <summary>Moves the content, keeping it within the viewport's edges.</summary>
    private void Move(Vector2 delta)
    {
        if (content is null)
        {
            return;
        }

        var pos = content.anchoredPosition + delta;
        content.anchoredPosition = pos;
        for (var axis = 0; axis < 2; axis++)
        {
            var (min, max) = Range(axis);
            var offset = Offset(axis);
            var clamped = Mathf.Clamp(offset, min, max);
            if (clamped != offset)
            {
                var fix = axis == 0 ? new Vector2(clamped - offset, 0f) : new Vector2(0f, clamped - offset);
                content.anchoredPosition += fix;
                if (axis == 0)
                {
                    _velocity.X = 0f;
                }
                else
                {
                    _velocity.Y = 0f;
                }
            }
        }
    }

    /// <summary>Content's edge offset on an axis: its left edge (x) or top edge (y) relative to the viewport's.</summary>
    private float Offset(int axis)
    {
        var c = content!;
        var view = View;
        var local = c.transform.localPosition;
        var r = c.rect;
        var v = view.rect;
        return axis == 0 ? local.X + r.xMin - v.xMin : local.Y + r.yMax - v.yMax;
    }

    /// <summary>Allowed range of <see cref="Offset"/>: the content may move until its far edge meets the viewport's.</summary>
    private (float Min, float Max) Range(int axis)
    {
        var c = content!;
        var view = View;
        var r = c.rect;
        var v = view.rect;
        if (axis == 0)
        {
            var spare = v.width - r.width;
            return spare >= 0f ? (0f, 0f) : (spare, 0f);
        }

        var extra = r.height - v.height;
        return extra <= 0f ? (0f, 0f) : (0f, extra);
    }
}
