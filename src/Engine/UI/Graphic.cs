namespace SmashHeat.Engine.UI;

/// <summary>
/// Something drawn on a canvas: a colour, a rectangle and whether it catches the pointer.
/// Graphics draw in hierarchy order (later siblings and children on top).
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color _color = Color.white;

    /// <summary>Whether the pointer hits this graphic; off lets presses through to what lies below.</summary>
    public bool raycastTarget = true;

    // The tint a selectable applies on top of the colour (pressed, disabled), fading over time.
    [NonSerialized] private Color _tint = Color.white;
    [NonSerialized] private Color _tintFrom = Color.white;
    [NonSerialized] private Color _tintTo = Color.white;
    [NonSerialized] private float _tintStart;
    [NonSerialized] private float _tintDuration;
    [NonSerialized] private RectTransform? _rectTransform;

    public Color color
    {
        get => _color;
        set => _color = value;
    }

    public RectTransform rectTransform
    {
        get
        {
            if (_rectTransform is null || _rectTransform.IsDestroyed)
            {
                _rectTransform = gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
            }

            return _rectTransform;
        }
    }

    /// <summary>The nearest canvas at or above the graphic.</summary>
    public Canvas? canvas => gameObject.GetComponentInParent<Canvas>(includeInactive: true);

    /// <summary>The tint currently multiplied onto <see cref="color"/>.</summary>
    public Color tintColor => _tint;

    /// <summary>Fades the tint multiplied onto the colour to <paramref name="target"/> over <paramref name="duration"/> seconds of real time.</summary>
    public void CrossFadeColor(Color target, float duration)
    {
        _tintFrom = CurrentTint();
        _tintTo = target;
        _tintStart = Time.unscaledTime;
        _tintDuration = MathF.Max(0f, duration);
        _tint = _tintDuration <= 0f ? target : _tintFrom;
    }

    internal override void OnAttached() => _ = rectTransform;

    /// <summary>The colour to draw with: colour times tint.</summary>
    internal Color DrawColor()
    {
        _tint = CurrentTint();
        return _color * _tint;
    }

    /// <summary>Adds this graphic's triangles or text to the frame's drawing.</summary>
    internal abstract void Populate(UiDrawContext context);

    /// <summary>Whether a point inside the rectangle (own units, relative to the pivot) counts as a hit.</summary>
    internal virtual bool HitsLocalPoint(Vector2 local) => true;

    private Color CurrentTint()
    {
        if (_tintDuration <= 0f)
        {
            return _tintTo;
        }

        var t = (Time.unscaledTime - _tintStart) / _tintDuration;
        return t >= 1f ? _tintTo : Color.Lerp(_tintFrom, _tintTo, t);
    }
}
