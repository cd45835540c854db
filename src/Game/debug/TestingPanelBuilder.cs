/*
 * Assembles the testing panel in code and wires each row to the option component that acts on the
 * game. Template wraps Build in a Prefab; Build makes the canvas, dim and card, then calls one
 * method per row with a fixed height offset. Most rows start with Row for the frame and toggle,
 * use Control to place their widgets, and store these in the option's fields. Scene objects reach
 * the options through Targets, while the camera row also adds a view window outside the card.
 */
using SmashHeat.Engine.UI;
using Tarvex.Ombrel;

/// <summary>
/// The template of the testing panel (<see cref="OmbrelTestingGUI"/>): on its own canvas above
/// every other screen, a card with one row per testing option (its toggle on the left, its
/// controls on the right) and the two debug buttons. Only a game started with --dev has it.
/// </summary>
public static class TestingPanelBuilder
{
    public const string RootName = "TestingPanel";

    /// <summary>Above the settings (110).</summary>
    public const int CanvasOrder = 120;

    /// <summary>What the options act on in the scene.</summary>
    public sealed class Targets
    {
        /// <summary>
        /// Copied into the interface option when the panel is built, so a layer added to this list
        /// later is not picked up.
        /// </summary>
        public required List<GameObject> InterfaceLayers;
        public required GameObject BackgroundHolder;
        public required Camera MainCamera;
        public required VirtualCamera RaceCamera;
        public required Animator CameraAnimator;
    }

    /// <summary>
    /// The lambda keeps the Targets object itself, so its scene references must still be valid
    /// whenever the panel is built.
    /// </summary>
    public static Prefab Template(Targets targets) => new(RootName, () => Build(targets));

    private static GameObject Build(Targets targets)
    {
        var canvas = UiBuilder.CreateCanvas(RootName, CanvasOrder);
        // Has to sit on the object that Build returns: TestingPanel.Close calls GetComponent for
        // it on the cached panel root.
        var screen = canvas.gameObject.AddComponent<OmbrelTestingGUI>();
        // TestingPanel.IsOpen finds the panel in the factory's cache and reads activeSelf, which
        // suits a panel that is kept after closing.
        screen._dontDestroyOnClose = true;
        var dim = UiBuilder.CreateImage("Dim", canvas.transform, null, new Color(0f, 0f, 0f, 0.5f));
        dim.raycastTarget = true;
        dim.rectTransform.Stretch(-4000f, -4000f, -4000f, -4000f);
        var card = UiBuilder.CreatePanel("Card", canvas.transform, UiBuilder.Paper);
        card.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1020f, 1840f));
        var title = UiBuilder.CreateText("Title", card.transform, "Testing", 60, UiBuilder.Ink);
        title.fontStyle = FontStyle.Bold;
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(600f, 100f));
        var close = UiBuilder.CreateIconButton("Close", card.transform, GeneratedSprites.Get("close"), UiBuilder.Muted);
        close.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-30f, -25f), new Vector2(110f, 110f));
        screen.CloseButtons = new[] { close };

        // The second argument is the row's top edge, measured down from the card's top. Heights
        // are set inside the row methods, so a taller row means moving those below it: the camera
        // row starts at -1030, is 520 high and ends at -1550, just above the debug row at -1560.
        CurrencyRow(card.transform, -170f);
        InterfaceRow(card.transform, -310f, targets);
        LevelRow(card.transform, -440f);
        BackgroundRow(card.transform, -580f, targets);
        CohortRow(card.transform, -710f);
        CameraRow(card.transform, -1030f, targets, canvas.transform, dim.gameObject);
        DebugRow(card.transform, -1560f, canvas.gameObject);
        return canvas.gameObject;
    }

    /// <summary>
    /// Makes a row that spans the card less 30 at each side, 960 of 1020 units. With y = -170 and
    /// height = 150 it reaches from 170 to 320 below the card's top. The caller must pass the
    /// toggle on to its option.
    /// </summary>
    private static RectTransform Row(Transform card, string name, float y, float height, string label, bool on, out Toggle toggle)
    {
        var row = UiBuilder.CreateRect(name, card, stretch: false);
        row.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        row.pivot = new Vector2(0.5f, 1f);
        row.offsetMin = new Vector2(30f, y - height);
        row.offsetMax = new Vector2(-30f, y);
        toggle = UiBuilder.CreateToggle("Toggle", row.transform, label, on, 40);
        toggle.GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(20f, -5f), new Vector2(420f, 110f));
        return row;
    }

    /// <summary>
    /// Offsets a widget from the row's top left corner and returns it, so callers can place and
    /// assign in one expression. The widget must carry a RectTransform.
    /// </summary>
    private static T Control<T>(T control, float x, float y, float width, float height = 100f)
        where T : Component
    {
        control.GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(x, y), new Vector2(width, height));
        return control;
    }

    private static void CurrencyRow(Transform card, float y)
    {
        var row = Row(card, "Currency", y, 150f, "Currency", false, out var toggle);
        var option = row.gameObject.AddComponent<CurrencyOption>();
        option.OptionToggle = toggle;
        option.CurrencyDropdown = Control(UiBuilder.CreateDropdown("Dropdown", row.transform, Array.Empty<string>(), 36), 450f, -10f, 260f);
        // The caption is only text; the amount added is decided by the option's OnClick.
        option.AddMoneyButton = Control(UiBuilder.CreateButton("Add", row.transform, "+999999", UiBuilder.Accent, 36), 730f, -10f, 220f);
        option.AddMoneyButton.onClick.AddListener(option.OnClick);
    }

    private static void InterfaceRow(Transform card, float y, Targets targets)
    {
        // Starts on because the interface is visible at first, unlike the other toggles, which
        // start off.
        var row = Row(card, "Interface", y, 120f, "Interface shown", true, out var toggle);
        var option = row.gameObject.AddComponent<GuiDisablerOption>();
        option.OptionToggle = toggle;
        option.Canvases.AddRange(targets.InterfaceLayers);
    }

    /// <summary>
    /// Adds no click listeners; the buttons are only handed to CustomLevelOption.
    /// </summary>
    private static void LevelRow(Transform card, float y)
    {
        var row = Row(card, "Level", y, 150f, "Custom level", false, out var toggle);
        var option = row.gameObject.AddComponent<CustomLevelOption>();
        option.OptionToggle = toggle;
        option.Prev = Control(UiBuilder.CreateIconButton("Prev", row.transform, GeneratedSprites.Get("chevron_left"), UiBuilder.Accent), 450f, -10f, 100f);
        option.ChosenLevelText = Control(UiBuilder.CreateText("Chosen", row.transform, "1", 44, UiBuilder.Ink), 560f, -10f, 110f);
        option.Next = Control(UiBuilder.CreateIconButton("Next", row.transform, GeneratedSprites.Get("chevron_right"), UiBuilder.Accent), 680f, -10f, 100f);
        option.LoadLevel = Control(UiBuilder.CreateButton("Load", row.transform, "Load", UiBuilder.Accent, 36), 800f, -10f, 150f);
    }

    private static void BackgroundRow(Transform card, float y, Targets targets)
    {
        // Off matches the normal scene: BackgroundOption hides the holder and clears to a solid
        // colour only while its toggle is on.
        var row = Row(card, "Background", y, 120f, "Plain background", false, out var toggle);
        var option = row.gameObject.AddComponent<BackgroundOption>();
        option.OptionToggle = toggle;
        option.BackgroundHolder = targets.BackgroundHolder;
        option.Camera = targets.MainCamera;
    }

    private static void CohortRow(Transform card, float y)
    {
        var row = Row(card, "Cohort", y, 280f, "Force cohort", false, out var toggle);
        var option = row.gameObject.AddComponent<CohortOption>();
        option.OptionToggle = toggle;
        option.CurrentCohort = Control(UiBuilder.CreateText("Current", row.transform, "", 36, UiBuilder.Muted, TextAnchor.MiddleLeft), 450f, -10f, 490f);
        option.Dropdown = Control(UiBuilder.CreateDropdown("Dropdown", row.transform, Array.Empty<string>(), 36), 20f, -130f, 500f);
        option.ApplyCohort = Control(UiBuilder.CreateButton("Apply", row.transform, "Apply and quit", UiBuilder.Accent, 34), 540f, -130f, 400f);
        option.DescriptionOfUpdate = Control(UiBuilder.CreateText("Description", row.transform, "", 30, UiBuilder.Muted), 540f, -240f, 400f, 50f);
    }

    /// <summary>
    /// Fills the fields that CameraOption.Initialize reads to attach its listeners. It skips null
    /// widgets silently, so one left unassigned here would simply not respond.
    /// </summary>
    private static void CameraRow(Transform card, float y, Targets targets, Transform canvas, GameObject dim)
    {
        var row = Row(card, "Camera", y, 520f, "Race camera", false, out var toggle);
        var option = row.gameObject.AddComponent<CameraOption>();
        option.OptionToggle = toggle;
        option.VirtualCamera = targets.RaceCamera;
        option.CameraAnimator = targets.CameraAnimator;
        option.RotationButton = Control(UiBuilder.CreateButton("Rotation", row.transform, "Rotation", UiBuilder.Muted, 34, UiBuilder.Ink), 450f, -10f, 170f);
        option.PositionButton = Control(UiBuilder.CreateButton("Position", row.transform, "Position", UiBuilder.Muted, 34, UiBuilder.Ink), 630f, -10f, 170f);
        option.CameraButton = Control(UiBuilder.CreateButton("Window", row.transform, "View", UiBuilder.Accent, 34), 810f, -10f, 140f);
        option.XSlider = AxisSlider(row.transform, "X", -150f);
        option.YSlider = AxisSlider(row.transform, "Y", -270f);
        option.ZSlider = AxisSlider(row.transform, "Z", -390f);

        // Beside the card, which steps aside while the view is shown.
        var side = new GameObject("TestingViewCamera");
        // Hangs from the canvas, not the card: the card is deactivated while the view is open and
        // would take a child camera with it.
        side.transform.SetParent(canvas, false);
        var camera = side.AddComponent<Camera>();
        camera.depth = 5f;
        camera.fieldOfView = 50f;
        camera.farClipPlane = 300f;
        // Stays off until OpenCameraWindow gives it its screen rectangle and enables it.
        camera.enabled = false;
        option.Camera = camera;
        side.AddComponent<SideViewCamera>();

        // The view draws under the interface, so the card steps aside while it is open.
        var window = UiBuilder.CreateRect("CameraWindow", canvas);
        var frame = UiBuilder.CreateImage("Frame", window.transform, GeneratedSprites.Get("panel_outline"), ScreenStyle.Gold);
        frame.raycastTarget = false;
        var view = option.WindowRect;
        // The camera's rectangle counts from the top, the interface's anchors from the bottom.
        frame.rectTransform.SetAnchors(new Vector2(view.x, 1f - view.y - view.height), new Vector2(view.x + view.width, 1f - view.y));
        // Grows the frame 8 units beyond the view on each side. With the default WindowRect (0.55,
        // 0.18, 0.4, 0.2) the anchors run from (0.55, 0.62) to (0.95, 0.82), as 1 - 0.18 - 0.2 =
        // 0.62.
        frame.rectTransform.offsetMin = new Vector2(-8f, -8f);
        frame.rectTransform.offsetMax = new Vector2(8f, 8f);
        var closeView = UiBuilder.CreateButton("CloseWindow", window.transform, "Close view", UiBuilder.Muted, 34);
        // Anchored to the middle of the view's bottom edge, (0.75, 0.62) by default, then moved 70
        // down.
        closeView.rectTransform.Place(new Vector2(view.x + view.width * 0.5f, 1f - view.y - view.height), new Vector2(0f, -70f), new Vector2(300f, 100f));
        window.gameObject.SetActive(false);
        option.CameraWindow = window.gameObject;
        option.CloseWindowButton = closeView;
        // The window is left out of this list, since its close button is what brings the card and
        // dim back.
        option.HiddenWhileViewing = new[] { card.gameObject, dim };
    }

    /// <summary>
    /// The slider runs from 0 to 1 and CameraOption maps it onto the mode's range: 0.5 on Y in
    /// rotation mode gives 6.25, halfway from 0.5 to 12. The starting 0.5 is replaced when
    /// SwitchCameraOption loads the camera's current offsets.
    /// </summary>
    private static Slider AxisSlider(Transform row, string axis, float y)
    {
        Control(UiBuilder.CreateText(axis + "Label", row, axis, 40, UiBuilder.Ink), 20f, y, 60f, 80f);
        return Control(UiBuilder.CreateSlider(axis + "Slider", row, 0.5f), 100f, y, 840f, 80f);
    }

    /// <summary>
    /// Repeats Row's anchoring with a fixed height of 120, because this row has no toggle or
    /// option. DebugUI goes on the host so both buttons can share it.
    /// </summary>
    private static void DebugRow(Transform card, float y, GameObject host)
    {
        var debug = host.AddComponent<DebugUI>();
        var row = UiBuilder.CreateRect("Debug", card, stretch: false);
        row.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        row.pivot = new Vector2(0.5f, 1f);
        row.offsetMin = new Vector2(30f, y - 120f);
        row.offsetMax = new Vector2(-30f, y);
        // The caption repeats DebugUI.MoneyGrant by hand, so change the two together.
        var money = Control(UiBuilder.CreateButton("GetMoney", row.transform, "Money +99999", ScreenStyle.Go, 36), 20f, -5f, 440f, 110f);
        money.onClick.AddListener(debug.GetMoney);
        var send = Control(UiBuilder.CreateButton("SendData", row.transform, "Send data", UiBuilder.Muted, 36), 500f, -5f, 440f, 110f);
        send.onClick.AddListener(debug.SendData);
    }
}
