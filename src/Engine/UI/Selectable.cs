namespace SmashHeat.Engine.UI;

public enum SelectionTransition
{
    None,

    /// <summary>The target graphic takes the colour of the state (normal, highlighted, pressed, disabled).</summary>
    ColorTint,
}

/// <summary>The tints of a control's states, multiplied onto its target graphic's colour.</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color disabledColor;
    public float colorMultiplier;

    /// <summary>Seconds a tint takes to fade in (real time).</summary>
    public float fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.94f, 0.94f, 0.94f),
        pressedColor = new Color(0.72f, 0.72f, 0.72f),
        disabledColor = new Color(0.65f, 0.65f, 0.65f, 0.55f),
        colorMultiplier = 1f,
        fadeDuration = 0.08f,
    };
}

/// <summary>
/// Base of the controls: whether it responds (<see cref="interactable"/>, also off under a
/// non-interactable <see cref="CanvasGroup"/>), and the tint of its target graphic for the
/// normal, highlighted, pressed and disabled states.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;

    public Graphic? targetGraphic;
    public SelectionTransition transition = SelectionTransition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;

    [NonSerialized] private bool _pointerInside;
    [NonSerialized] private bool _pointerDown;
    [NonSerialized] private int _shownState = -1;

    public bool interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            UpdateTint(instant: false);
        }
    }

    public RectTransform rectTransform => gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    protected bool isPointerDown => _pointerDown;

    protected bool isPointerInside => _pointerInside;

    /// <summary>Interactable itself and not switched off by a canvas group above it.</summary>
    public bool IsInteractable()
    {
        if (!_interactable)
        {
            return false;
        }

        for (var t = transform; t is not null; t = t.parent)
        {
            var components = t.gameObject._components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { enabled: true, interactable: false })
                {
                    return false;
                }
            }
        }

        return true;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        _pointerDown = true;
        UpdateTint(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pointerDown = false;
        UpdateTint(instant: false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointerInside = true;
        UpdateTint(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        UpdateTint(instant: false);
    }

    protected override void Awake()
    {
        targetGraphic ??= gameObject.GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        _shownState = -1;
        UpdateTint(instant: true);
    }

    protected override void OnDisable()
    {
        _pointerDown = false;
        _pointerInside = false;
        if (targetGraphic is not null && !targetGraphic.IsDestroyed)
        {
            targetGraphic.CrossFadeColor(Color.white, 0f);
        }

        _shownState = -1;
    }

    // Interactability can change through a canvas group without telling the control.
    protected override void LateUpdate() => UpdateTint(instant: false);

    private void UpdateTint(bool instant)
    {
        var state = !IsInteractable() ? 3 : _pointerDown && _pointerInside ? 2 : _pointerInside ? 1 : 0;
        if (state == _shownState || transition != SelectionTransition.ColorTint || targetGraphic is null || targetGraphic.IsDestroyed)
        {
            return;
        }

        _shownState = state;
        var tint = state switch
        {
            3 => colors.disabledColor,
            2 => colors.pressedColor,
            1 => colors.highlightedColor,
            _ => colors.normalColor,
        };
        targetGraphic.CrossFadeColor(tint * colors.colorMultiplier, instant ? 0f : colors.fadeDuration);
    }
}

/// <summary>A control that raises <see cref="onClick"/> when pressed and released on it.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent onClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        onClick.Invoke();
    }
}
