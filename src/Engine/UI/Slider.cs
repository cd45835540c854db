/*
 * Turns pointer presses and drags into a number within two limits and shows it by moving anchors.
 * Pointer input becomes a fraction of the track, then a value through normalizedValue, and ends in
 * Set, as do direct assignments. Set clamps, optionally rounds, stores, redraws and, if asked,
 * raises the event. UpdateVisuals goes the other way, from the stored value back to a fraction
 * that places the fill and handle.
 */
namespace SmashHeat.Engine.UI;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> (0..1 by default) set by
/// pressing or dragging along the control; <see cref="onValueChanged"/> fires whenever the
/// value changes. The fill rectangle stretches to the value and the handle sits at it.
/// </summary>
public sealed class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    private float _value;

    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;

    public UIEvent<float> onValueChanged { get; } = new();

    public float value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float normalizedValue
    {
        // Equal limits leave no span to measure against, so the fraction is then 0.
        get => Mathf.Approximately(minValue, maxValue) ? 0f : Mathf.InverseLerp(minValue, maxValue, _value);
        set => this.value = Mathf.LerpUnclamped(minValue, maxValue, Mathf.Clamp01(value));
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable())
        {
            SetFromPointer(eventData.position);
        }
    }

    /// <summary>
    /// Without the threshold the value follows the pointer from its first small movement.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            SetFromPointer(eventData.position);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Brings the stored value within the current limits without raising the event.
        Set(_value, notify: false);
        UpdateVisuals();
    }

    private void SetFromPointer(Vector2 screenPoint)
    {
        // The handle's and fill's anchors are fractions of their parent, so measuring the pointer
        // in that same rectangle keeps the handle under it.
        var area = handleRect?.parentRect ?? fillRect?.parentRect ?? rectTransform;
        if (!area.ScreenPointToLocal(screenPoint, out var local))
        {
            return;
        }

        var r = area.rect;
        // With x running from -100 to 100, a pointer at 50 gives 0.75, or 0.25 for RightToLeft;
        // limits 0 and 10 make that 7.5 or 2.5.
        var t = direction switch
        {
            SliderDirection.RightToLeft => 1f - Mathf.InverseLerp(r.xMin, r.xMax, local.X),
            SliderDirection.BottomToTop => Mathf.InverseLerp(r.yMin, r.yMax, local.Y),
            SliderDirection.TopToBottom => 1f - Mathf.InverseLerp(r.yMin, r.yMax, local.Y),
            _ => Mathf.InverseLerp(r.xMin, r.xMax, local.X),
        };
        normalizedValue = t;
    }

    private void Set(float v, bool notify)
    {
        // Ordering the limits first lets minValue be the larger one, which reverses the scale.
        var lo = MathF.Min(minValue, maxValue);
        var hi = MathF.Max(minValue, maxValue);
        v = Mathf.Clamp(v, lo, hi);
        if (wholeNumbers)
        {
            v = MathF.Round(v);
        }

        if (_value == v)
        {
            // Limits or direction may have changed although the value did not, so redraw, but
            // raise no event.
            UpdateVisuals();
            return;
        }

        // Stored before the event, so a listener that reads the value gets the new one.
        _value = v;
        UpdateVisuals();
        if (notify)
        {
            onValueChanged.Invoke(v);
        }
    }

    private void UpdateVisuals()
    {
        var n = normalizedValue;
        var vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var reversed = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        var axis = vertical ? 1 : 0;
        if (fillRect is not null && !fillRect.IsDestroyed)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (reversed)
            {
                // At 0.25 a reversed fill spans 0.75 to 1 on its axis, growing from the far end;
                // the other axis stays fully stretched.
                SetAxis(ref min, axis, 1f - n);
            }
            else
            {
                SetAxis(ref max, axis, n);
            }

            fillRect.SetAnchors(min, max);
        }

        if (handleRect is not null && !handleRect.IsDestroyed)
        {
            var min = handleRect.anchorMin;
            var max = handleRect.anchorMax;
            var at = reversed ? 1f - n : n;
            // Both anchors meet at one point along the slider, while the handle's anchors across
            // it are kept.
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            handleRect.SetAnchors(min, max);
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
        {
            v.X = value;
        }
        else
        {
            v.Y = value;
        }
    }
}
