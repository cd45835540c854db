using SmashHeat.Engine.UI;
using Tarvex.Manager.Gui;
using Tarvex.Ombrel;

/// <summary>
/// The testing panel of a game started with --dev: F1 opens and closes it, and a button on
/// the main menu opens it. Without --dev none of this is built, so the panel cannot be opened.
/// </summary>
public sealed class TestingPanel : Behaviour
{
    public const KeyCode Key = KeyCode.F1;
    public const string MenuButtonName = "TestingButton";

    public static bool IsOpen => GuiManager.Initialized && GuiManager.Instance.Factory is { } factory
        && factory.CachedObjects.TryGetValue(typeof(OmbrelTestingGUI), out var panel) && panel && panel.activeSelf;

    /// <summary>Adds the panel's template, its manager, the key and the menu button to a game scene being built.</summary>
    public static void Install(GuiManager gui, GameObject managers, RectTransform menu, TestingPanelBuilder.Targets targets)
    {
        gui.GuiTypes.Add(new SerializableType(typeof(OmbrelTestingGUI)));
        gui.GuiTemplates.Add(TestingPanelBuilder.Template(targets));
        var host = new GameObject("OmbrelTestingManager");
        host.transform.SetParent(managers.transform, false);
        var manager = host.AddComponent<OmbrelTestingManager>();
        manager.ToggleOn = GeneratedSprites.Get("button");
        manager.ToggleOff = GeneratedSprites.Get("button");
        host.AddComponent<TestingPanel>();

        var button = UiBuilder.CreateIconButton(MenuButtonName, menu, GeneratedSprites.Get("info"), ScreenStyle.Gold, ScreenStyle.Ink);
        button.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-40f, -600f), new Vector2(130f, 130f));
        ScreenStyle.Label("Caption", button.transform, "TEST", 30, ScreenStyle.Paper, outline: 3f)
            .rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, -30f), new Vector2(200f, 44f));
        button.onClick.AddListener(Open);
    }

    public static void Open()
    {
        if (GuiManager.Initialized)
        {
            OmbrelTestingGUI.Get();
        }
    }

    public static void Close()
    {
        if (IsOpen)
        {
            GuiManager.Instance.Factory!.CachedObjects[typeof(OmbrelTestingGUI)].GetComponent<OmbrelTestingGUI>()!.Close();
        }
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key))
        {
            return;
        }

        if (IsOpen)
        {
            Close();
        }
        else
        {
            Open();
        }
    }
}
