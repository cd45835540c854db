using SmashHeat.Engine.UI;

/// <summary>The empty part of the garage screen: pressing and dragging there turns the camera around the car.</summary>
public sealed class GarageDragArea : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public GarageSceneController? Controller;

    public void OnPointerDown(PointerEventData eventData) => Controller?.OnPointerDown();

    public void OnPointerUp(PointerEventData eventData) => Controller?.OnPointerUp();

    // A garage closed mid-drag must not come back still turning the camera.
    protected override void OnDisable() => Controller?.OnPointerUp();
}
