namespace SmashHeat.Engine.UI;

/// <summary>
/// Turns the pointer (mouse button 0, standing in for the primary touch) into UI events:
/// enter and exit, down, up, click, and drags past a small threshold. The topmost graphic
/// that catches the pointer decides; the event goes to the nearest handler at or above it.
/// </summary>
internal sealed class UiEvents
{
    private readonly PointerEventData _pointer = new();
    private readonly List<GameObject> _hovered = new();
    private readonly List<GameObject> _chain = new();
    private bool _held;
    private GameObject? _selected;

    public PointerEventData pointer => _pointer;

    public GameObject? selected => _selected && _selected is not null ? _selected : null;

    /// <summary>Pixels the pointer must move while pressed before a drag starts.</summary>
    public float dragThreshold = 10f;

    public bool pointerOverUi { get; private set; }

    /// <summary>
    /// Whether the pointer can reach the UI this frame. A pointer never reported (a headless run
    /// without a script) with no button or wheel in use and nothing hovered or held is over nothing.
    /// </summary>
    public bool pointerInPlay =>
        Input.pointerSeen || _held || _hovered.Count > 0 || Input.GetMouseButton(0) || Input.GetMouseButtonDown(0) || Input.mouseScrollDelta != 0f;

    public void Process(UiSystem system)
    {
        var e = TakePointer();
        var hit = system.RaycastTop(e.position);
        var hitObject = hit is null ? null : hit.gameObject;
        pointerOverUi = hitObject is not null;
        UpdateHover(hitObject);

        var down = Input.GetMouseButtonDown(0);
        var held = Input.GetMouseButton(0);
        if (down)
        {
            if (_held)
            {
                // Released and pressed again since the last frame: finish the old press first.
                Release(hitObject);
            }

            Press(hitObject);
        }

        if (_held)
        {
            Move();
        }

        // Also covers a press and release within one frame: the click still happens.
        if (_held && !held)
        {
            Release(hitObject);
        }

        if (e.scrollDelta != 0f && hitObject is not null)
        {
            ExecuteEvents.ExecuteHierarchy<IScrollHandler>(hitObject, e, static (h, d) => h.OnScroll(d));
        }
    }

    /// <summary>The frame's pointer when it is not in play: seen over nothing, so no graphic needs to be hit-tested.</summary>
    public void Idle()
    {
        TakePointer();
        pointerOverUi = false;
    }

    private PointerEventData TakePointer()
    {
        var e = _pointer;
        var position = Input.mousePosition;
        e.delta = position - e.position;
        e.position = position;
        e.scrollDelta = Input.mouseScrollDelta;
        return e;
    }

    /// <summary>Makes an element the selected one (the one typing goes to), telling the old and the new.</summary>
    public void Select(GameObject? go)
    {
        var old = selected;
        if (old == go)
        {
            return;
        }

        _selected = go;
        if (old is not null)
        {
            ExecuteEvents.Execute<IDeselectHandler>(old, _pointer, static (h, _) => h.OnDeselect());
        }

        if (go is not null)
        {
            ExecuteEvents.Execute<ISelectHandler>(go, _pointer, static (h, _) => h.OnSelect());
        }
    }

    private void UpdateHover(GameObject? hitObject)
    {
        var e = _pointer;
        if (e.pointerEnter == hitObject && (hitObject is null || !hitObject.IsDestroyed))
        {
            return;
        }

        // Everything from the hit object up gets an enter; what was hovered before and is not
        // in that chain any more gets an exit (even when its part of the tree was destroyed).
        _chain.Clear();
        for (var t = hitObject?.transform; t is not null; t = t.parent)
        {
            _chain.Add(t.gameObject);
        }

        for (var i = _hovered.Count - 1; i >= 0; i--)
        {
            var old = _hovered[i];
            if (!_chain.Contains(old))
            {
                _hovered.RemoveAt(i);
                if (!old.IsDestroyed)
                {
                    ExecuteEvents.Execute<IPointerExitHandler>(old, e, static (h, d) => h.OnPointerExit(d));
                }
            }
        }

        e.pointerEnter = hitObject;
        for (var i = _chain.Count - 1; i >= 0; i--)
        {
            var go = _chain[i];
            if (!_hovered.Contains(go))
            {
                _hovered.Add(go);
                ExecuteEvents.Execute<IPointerEnterHandler>(go, e, static (h, d) => h.OnPointerEnter(d));
            }
        }
    }

    private void Press(GameObject? hitObject)
    {
        var e = _pointer;
        e.Clear();
        _held = true;
        e.pressPosition = e.position;
        e.pressTime = Time.unscaledTime;
        e.eligibleForClick = true;
        e.rawPointerPress = hitObject;
        if (hitObject is null)
        {
            Select(null);
            return;
        }

        var pressed = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(hitObject, e, static (h, d) => h.OnPointerDown(d));
        pressed ??= ExecuteEvents.GetEventHandler<IPointerClickHandler>(hitObject);
        e.pointerPress = pressed;

        // Selection follows the press: a text field takes the keyboard, anything else lets it go.
        var selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(hitObject);
        Select(selectable);

        e.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hitObject);
        if (e.pointerDrag is not null)
        {
            ExecuteEvents.Execute<IInitializePotentialDragHandler>(e.pointerDrag, e, static (h, d) => h.OnInitializePotentialDrag(d));
        }
    }

    private void Move()
    {
        var e = _pointer;
        if (e.pointerDrag is null || e.pointerDrag.IsDestroyed)
        {
            return;
        }

        var startedNow = false;
        if (!e.dragging)
        {
            var moved = Vector2.Distance(e.position, e.pressPosition);
            if (e.useDragThreshold && moved < dragThreshold)
            {
                return;
            }

            if (!e.useDragThreshold && moved <= 0f)
            {
                return;
            }

            e.dragging = true;
            startedNow = true;
            ExecuteEvents.Execute<IBeginDragHandler>(e.pointerDrag, e, static (h, d) => h.OnBeginDrag(d));

            // A drag taken by another element (a pager under a button) cancels the press.
            if (e.pointerPress is not null && e.pointerPress != e.pointerDrag)
            {
                ExecuteEvents.Execute<IPointerUpHandler>(e.pointerPress, e, static (h, d) => h.OnPointerUp(d));
                e.eligibleForClick = false;
                e.pointerPress = null;
            }
        }

        if (e.delta != Vector2.Zero || startedNow)
        {
            ExecuteEvents.Execute<IDragHandler>(e.pointerDrag, e, static (h, d) => h.OnDrag(d));
        }
    }

    private void Release(GameObject? hitObject)
    {
        var e = _pointer;
        _held = false;
        var pressed = e.pointerPress;
        if (pressed is not null && !pressed.IsDestroyed)
        {
            ExecuteEvents.Execute<IPointerUpHandler>(pressed, e, static (h, d) => h.OnPointerUp(d));
            var clickHandler = hitObject is null ? null : ExecuteEvents.GetEventHandler<IPointerClickHandler>(hitObject);
            if (e.eligibleForClick && clickHandler == pressed)
            {
                ExecuteEvents.Execute<IPointerClickHandler>(pressed, e, static (h, d) => h.OnPointerClick(d));
            }
        }

        if (e.dragging && e.pointerDrag is not null && !e.pointerDrag.IsDestroyed)
        {
            ExecuteEvents.Execute<IEndDragHandler>(e.pointerDrag, e, static (h, d) => h.OnEndDrag(d));
        }

        e.Clear();
    }
}

/// <summary>Finds and calls UI handlers on objects and their ancestors.</summary>
public static class ExecuteEvents
{
    /// <summary>The nearest object at or above <paramref name="start"/> with an active handler of type <typeparamref name="T"/>.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? start)
        where T : class, IEventSystemHandler
    {
        for (var t = start?.transform; t is not null; t = t.parent)
        {
            if (HasHandler<T>(t.gameObject))
            {
                return t.gameObject;
            }
        }

        return null;
    }

    public static bool HasHandler<T>(GameObject go)
        where T : class, IEventSystemHandler
    {
        var components = go._components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && components[i] is Behaviour { isActiveAndEnabled: true })
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Calls <paramref name="call"/> on every active handler of type <typeparamref name="T"/> on <paramref name="go"/>.</summary>
    public static bool Execute<T>(GameObject go, PointerEventData data, Action<T, PointerEventData> call)
        where T : class, IEventSystemHandler
    {
        var components = go._components;
        var any = false;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T handler && components[i] is Behaviour { isActiveAndEnabled: true } behaviour)
            {
                any = true;
                try
                {
                    call(handler, data);
                }
                catch (Exception ex)
                {
                    Log.Error($"{ex.GetType().Name} in {behaviour.GetType().Name} handling {typeof(T).Name} on \"{go.name}\": {ex.Message}\n{ex.StackTrace}");
                }
            }
        }

        return any;
    }

    /// <summary>Calls the nearest handler at or above <paramref name="start"/>; returns the object that handled it.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject start, PointerEventData data, Action<T, PointerEventData> call)
        where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(start);
        if (target is not null)
        {
            Execute(target, data, call);
        }

        return target;
    }
}

/// <summary>What game code asks of the UI's pointer handling.</summary>
public static class EventSystem
{
    /// <summary>True when the pointer is over a graphic that catches it, so a press belongs to the UI.</summary>
    public static bool IsPointerOverGameObject() => UiSystem.instance.events.pointerOverUi;

    /// <summary>The element typing goes to, if any.</summary>
    public static GameObject? currentSelectedGameObject => UiSystem.instance.events.selected;

    public static void SetSelectedGameObject(GameObject? go) => UiSystem.instance.events.Select(go);

    /// <summary>Pixels the pointer must move while pressed before a drag starts (10 by default).</summary>
    public static float pixelDragThreshold
    {
        get => UiSystem.instance.events.dragThreshold;
        set => UiSystem.instance.events.dragThreshold = value;
    }

    /// <summary>The topmost object that would take the pointer at a window point (pixels from the top left), or null.</summary>
    public static GameObject? Raycast(Vector2 screenPoint)
    {
        var system = UiSystem.instance;
        system.Refresh();
        var g = system.RaycastTop(screenPoint);
        return g is null ? null : g.gameObject;
    }

    /// <summary>The pointer as the UI last saw it.</summary>
    public static PointerEventData pointer => UiSystem.instance.events.pointer;
}
