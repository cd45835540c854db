/*
 * Checks which element a pointer position finds and which pointer events follow from it. A test
 * builds overlapping elements and steps the runner so that the layout is current. It then asks
 * EventSystem.Raycast for the topmost graphic, or sends input through Click, Press, PointerAt and
 * Release or directly through Input. Positions are window pixels measured from the top left, at
 * 0.5 pixels per canvas unit.
 */
using SmashHeat.Engine.UI;

namespace SmashHeat.Engine.Tests.UI;

[Collection("Engine")]
public sealed class HitTestingTests : UiTest
{
    /// <summary>
    /// The centre of the 540 x 960 window, where boxes anchored at (0.5, 0.5) with no offset sit.
    /// </summary>
    private static readonly Vector2 Middle = new(270f, 480f);

    [Fact]
    public void TheLaterSiblingIsOnTopAndWins()
    {
        var canvas = NewCanvas();
        var below = Box("Below", canvas.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 400f));
        var above = Box("Above", canvas.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f));
        Runner.Step();

        Assert.Same(above.gameObject, EventSystem.Raycast(Middle));

        // Outside the small one, the big one is hit.
        Assert.Same(below.gameObject, EventSystem.Raycast(Middle + new Vector2(70f, 0f)));
        // The offset of 70 used above lies between the small box's half width of 50 pixels and the
        // big one's 100. This point is outside both.
        Assert.Null(EventSystem.Raycast(new Vector2(5f, 5f)));
    }

    [Fact]
    public void AHigherSortingOrderWinsWhateverTheCreationOrder()
    {
        // Created before the other canvas, so a rule that lets the newest canvas win would hit
        // BottomBox instead.
        var top = NewCanvas("Top", sortingOrder: 10);
        var topBox = Box("TopBox", top.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 300f));
        var bottom = NewCanvas("Bottom", sortingOrder: 0);
        Box("BottomBox", bottom.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 300f));
        Runner.Step();

        Assert.Same(topBox.gameObject, EventSystem.Raycast(Middle));
    }

    [Fact]
    public void InactiveDisabledAndNonRaycastElementsLetThePointerThrough()
    {
        var canvas = NewCanvas();
        // Four boxes cover the same pixels. The three later siblings would win by order, and each
        // of them is ruled out by a different setting.
        var below = Box("Below", canvas.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 400f));
        var inactive = Box("Inactive", canvas.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 400f));
        var disabled = Box("Disabled", canvas.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 400f));
        var decoration = Box("Decoration", canvas.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 400f), raycast: false);
        inactive.gameObject.SetActive(false);
        disabled.enabled = false;
        Runner.Step();

        Assert.Same(below.gameObject, EventSystem.Raycast(Middle));

        // A canvas group that does not block raycasts hides its whole subtree from the pointer.
        var group = below.gameObject.AddComponent<CanvasGroup>();
        // Below is the last candidate left, so once its group lets the pointer through, nothing is
        // hit.
        group.blocksRaycasts = false;
        Runner.Step();
        Assert.Null(EventSystem.Raycast(Middle));
        _ = decoration;
    }

    [Fact]
    public void ClippedPartsOfAnElementAreNotHit()
    {
        var canvas = NewCanvas();
        var window = Box("Window", canvas.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f), raycast: false);
        window.gameObject.AddComponent<RectMask2D>();
        var wide = Box("Wide", window.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000f, 200f));
        Runner.Step();

        Assert.Same(wide.gameObject, EventSystem.Raycast(Middle));
        // Wide reaches 250 pixels from the middle but the window only 50. A point 150 pixels away
        // is inside Wide's rectangle and outside the mask.
        Assert.Null(EventSystem.Raycast(Middle + new Vector2(150f, 0f)));
    }

    [Fact]
    public void TheInputLockSwallowsClicksUntilItIsClosed()
    {
        var screen = NewCanvas("Screen");
        var button = UiBuilder.CreateButton("Buy", screen.transform, "Buy");
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var locker = NewCanvas("Locker", sortingOrder: 1000);
        UiBuilder.CreateInputBlocker("Blocker", locker.transform);
        Runner.Step();

        Click(button);
        Assert.Equal(0, clicks);
        // The blocker counts as an element under the pointer, although the button beneath it heard
        // nothing.
        Assert.True(EventSystem.IsPointerOverGameObject());

        // Deactivating the locker's canvas is enough to let clicks through again; the blocker need
        // not be destroyed.
        locker.gameObject.SetActive(false);
        Runner.Step();
        Click(button);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void PointerHandlersOnAnyElementHearDownAndUp()
    {
        var canvas = NewCanvas();
        var area = Box("DragArea", canvas.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 600f));
        var trigger = area.gameObject.AddComponent<EventTrigger>();
        var events = new List<string>();
        trigger.onPointerDown.AddListener(_ => events.Add("down"));
        trigger.onPointerUp.AddListener(_ => events.Add("up"));
        trigger.onPointerClick.AddListener(_ => events.Add("click"));

        // A label on top without its own handler passes the press to the area.
        var label = UiBuilder.CreateText("Label", area.transform, "Drag here");
        // The press now lands on the label first. The area hears it only because the event climbs
        // to a parent that has a handler.
        label.raycastTarget = true;
        Runner.Step();

        Click(Middle);
        // The order is part of the check: the click comes after the release.
        Assert.Equal(new[] { "down", "up", "click" }, events);
    }

    [Fact]
    public void APressDraggedOffTheButtonDoesNotClick()
    {
        var canvas = NewCanvas();
        var button = UiBuilder.CreateButton("OK", canvas.transform, "OK");
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        Runner.Step();

        var at = Center(button);
        Press(at);
        PointerAt(at + new Vector2(0f, 200f));
        // Released 200 pixels away from the press and off the button, so press and release do not
        // share a target.
        Release(at + new Vector2(0f, 200f));
        Assert.Equal(0, clicks);

        // A press and release within one frame still counts as one click.
        Input.SetPointerPosition(at);
        Runner.Step();
        // Both changes arrive before the step, so the button is already up again when the frame
        // runs. Looking at the current state alone would miss the press.
        Input.SetMouseButton(0, true);
        Input.SetMouseButton(0, false);
        Runner.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_pointer_never_reported_is_over_nothing_yet_hit_tests_and_presses_still_find_the_graphic_there()
    {
        var canvas = NewCanvas();
        var corner = UiBuilder.CreateButton("Corner", canvas.transform, "Corner");
        // Anchored to the top-left corner and 100 pixels wide and high, so it covers both (10, 10)
        // and the place where an unreported pointer starts.
        corner.rectTransform.Place(new Vector2(0f, 1f), Vector2.Zero, new Vector2(200f, 200f));
        var enters = corner.gameObject.AddComponent<EnterCounter>();
        var clicks = 0;
        corner.onClick.AddListener(() => clicks++);
        Runner.Step();
        Runner.Step();

        // Two frames have run with no position reported. The starting position must not count as
        // hovering, or the corner button would be entered already.
        Assert.False(EventSystem.IsPointerOverGameObject());
        Assert.Equal(0, enters.Count);
        Assert.Same(corner.gameObject, UiSystem.instance.RaycastTop(new Vector2(10f, 10f))?.gameObject);

        // A press with no position reported lands where the pointer starts, on the corner.
        Input.SetMouseButton(0, true);
        Runner.Step();
        Input.SetMouseButton(0, false);
        Runner.Step();
        Assert.Equal(1, clicks);

        PointerAt(new Vector2(300f, 600f));
        PointerAt(new Vector2(10f, 10f));
        Assert.True(EventSystem.IsPointerOverGameObject());
        // The press caused the first enter and the return to (10, 10) the second. The point (300,
        // 600) in between lies outside the button.
        Assert.Equal(2, enters.Count);
    }

    /// <summary>
    /// Counts enter calls on the object it is attached to. An enter repeated on each hovered frame
    /// would show up as a count that is too high.
    /// </summary>
    private sealed class EnterCounter : Behaviour, IPointerEnterHandler
    {
        public int Count { get; private set; }

        public void OnPointerEnter(PointerEventData eventData) => Count++;
    }
}
