namespace SmashHeat.Engine.UI;

/// <summary>
/// Pointer events of any element as UI events, for wiring in scene builders: put it on an
/// object with a graphic that catches the pointer (a drag area, a start control).
/// </summary>
public sealed class EventTrigger : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public UIEvent<PointerEventData> onPointerDown { get; } = new();

    public UIEvent<PointerEventData> onPointerUp { get; } = new();

    public UIEvent<PointerEventData> onPointerClick { get; } = new();

    public UIEvent<PointerEventData> onPointerEnter { get; } = new();

    public UIEvent<PointerEventData> onPointerExit { get; } = new();

    public UIEvent<PointerEventData> onBeginDrag { get; } = new();

    public UIEvent<PointerEventData> onDrag { get; } = new();

    public UIEvent<PointerEventData> onEndDrag { get; } = new();

    public void OnPointerDown(PointerEventData eventData) => onPointerDown.Invoke(eventData);

    public void OnPointerUp(PointerEventData eventData) => onPointerUp.Invoke(eventData);

    public void OnPointerClick(PointerEventData eventData) => onPointerClick.Invoke(eventData);

    public void OnPointerEnter(PointerEventData eventData) => onPointerEnter.Invoke(eventData);

    public void OnPointerExit(PointerEventData eventData) => onPointerExit.Invoke(eventData);

    public void OnBeginDrag(PointerEventData eventData) => onBeginDrag.Invoke(eventData);

    public void OnDrag(PointerEventData eventData) => onDrag.Invoke(eventData);

    public void OnEndDrag(PointerEventData eventData) => onEndDrag.Invoke(eventData);
}
