namespace SmashHeat.Engine.UI;

/// <summary>
/// The state of the pointer (the mouse, standing in for the primary touch) as UI handlers
/// see it. Positions are window pixels with the origin at the top left, as <c>Input</c> gives them.
/// </summary>
public sealed class PointerEventData
{
    public Vector2 position;

    /// <summary>Movement since the last frame, pixels (y grows downwards).</summary>
    public Vector2 delta;

    public Vector2 pressPosition;

    /// <summary>The graphic the pointer is over now.</summary>
    public GameObject? pointerEnter;

    /// <summary>The element that took the press (the down or click handler).</summary>
    public GameObject? pointerPress;

    /// <summary>The graphic that was hit at the press.</summary>
    public GameObject? rawPointerPress;

    /// <summary>The element that receives the drag, if any.</summary>
    public GameObject? pointerDrag;

    public bool dragging;

    /// <summary>False once a drag has been taken over by another element, so no click follows.</summary>
    public bool eligibleForClick;

    /// <summary>Set by the drag target to start dragging at once rather than after the threshold.</summary>
    public bool useDragThreshold = true;

    /// <summary>Mouse wheel movement this frame.</summary>
    public float scrollDelta;

    /// <summary>Real time of the press, seconds.</summary>
    public float pressTime;

    /// <summary>Handlers may mark the event used; the system does not read it.</summary>
    public bool used;

    internal void Clear()
    {
        pointerPress = null;
        rawPointerPress = null;
        pointerDrag = null;
        dragging = false;
        eligibleForClick = false;
        useDragThreshold = true;
        used = false;
    }
}
