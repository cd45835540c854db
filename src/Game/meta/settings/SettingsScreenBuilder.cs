/*
 * Builds the settings screen as one object tree: Template wraps Build in a prefab, and Build makes
 * the canvas and card, then puts two components on the canvas. DesktopSettingsPanel receives the
 * sliders, texts and language images it works on; SettingsGUI receives the close button and the
 * container and template for its toggle rows. Row lays out a labelled strip that the other helpers
 * fill. Positions are fixed offsets from the card's top edge, so moving one row means checking its
 * neighbours.
 */
using SmashHeat.Engine.UI;
using Tarvex.Manager.Gui;
using Tarvex.Manager.Settings;

/// <summary>
/// The template of the settings screen (<see cref="SettingsGUI"/>): on its own canvas above
/// the pause menu and the sound panel, a card with the volume sliders, the window size, the
/// languages and, below them, the rows of the framework settings.
/// </summary>
public static class SettingsScreenBuilder
{
    public const string RootName = "SettingsScreen";

    /// <summary>Above the pause menu (90) and the sound and haptic panel (100).</summary>
    public const int CanvasOrder = 110;

    public static Prefab Template() => new(RootName, Build);

    private static GameObject Build()
    {
        var canvas = UiBuilder.CreateCanvas(RootName, CanvasOrder);
        var (_, card, close) = SettingsCard.Create(canvas.transform, new Vector2(980f, 1760f), dimAlpha: 0.55f, titleY: -80f, closeX: -40f);

        var panel = canvas.gameObject.AddComponent<DesktopSettingsPanel>();
        // The rows sit 180 apart because a slider hangs below its strip: the strip at -260 ends at
        // -320, its slider at -370, and the next strip starts at -380.
        panel.MasterSlider = VolumeRow(card.transform, "MasterVolume", -260f, panel.StepMaster, out panel.MasterValue);
        panel.MusicSlider = VolumeRow(card.transform, "MusicVolume", -440f, panel.StepMusic, out panel.MusicValue);
        panel.EffectsSlider = VolumeRow(card.transform, "EffectsVolume", -620f, panel.StepEffects, out panel.EffectsValue);

        var size = Row(card.transform, "WindowSize", -800f);
        // The three controls share the right half of the 880 wide strip: buttons centred on 40 and
        // 390 and the text on 215 together cover -10 to 440, the strip's right end.
        var smaller = UiBuilder.CreateIconButton("Smaller", size.transform, GeneratedSprites.Get("chevron_left"), UiBuilder.Accent);
        smaller.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(40f, 0f), new Vector2(100f, 100f));
        smaller.onClick.AddListener(() => panel.StepWindowSize(-1));
        panel.WindowSizeText = UiBuilder.CreateText("Value", size.transform, "", 44, UiBuilder.Ink);
        panel.WindowSizeText.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(215f, 0f), new Vector2(240f, 100f));
        var larger = UiBuilder.CreateIconButton("Larger", size.transform, GeneratedSprites.Get("chevron_right"), UiBuilder.Accent);
        larger.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(390f, 0f), new Vector2(100f, 100f));
        larger.onClick.AddListener(() => panel.StepWindowSize(1));

        var language = Row(card.transform, "Language", -940f);
        panel.EnglishButton = LanguageButton(language.transform, "English", "en", 100f, panel);
        panel.GermanButton = LanguageButton(language.transform, "Deutsch", "de", 330f, panel);

        var toggles = UiBuilder.CreateRect("Toggles", card.transform, stretch: false);
        toggles.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        toggles.pivot = new Vector2(0.5f, 1f);
        // The container starts 1050 below the card's top and is 750 high.
        toggles.offsetMin = new Vector2(50f, -1050f - 5 * 150f);
        toggles.offsetMax = new Vector2(-50f, -1050f);
        var layout = toggles.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 16f;
        layout.childControlWidth = true;
        layout.childForceExpandWidth = true;

        var screen = canvas.gameObject.AddComponent<SettingsGUI>();
        // A kept screen still exists after closing, so SettingsScreen.IsOpen also checks
        // activeSelf, and the panel refills its rows in OnEnable.
        screen._dontDestroyOnClose = true;
        screen.CloseButtons = new[] { close };
        screen.ToggleSpawner = toggles;
        screen.ToggleTemplate = new Prefab("SettingRow", static () => RichToggleRow.Build(null, "SettingRow").gameObject);
        return canvas.gameObject;
    }

    /// <summary>
    /// Here y is the centre of a 120 high strip, measured from the card's top: -800 gives -860 to
    /// -740. The name also ends the "Settings." text key, so renaming a row needs a matching text.
    /// </summary>
    private static RectTransform Row(Transform card, string name, float y)
    {
        var row = UiBuilder.CreateRect(name, card, stretch: false);
        row.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        row.pivot = new Vector2(0.5f, 0.5f);
        row.offsetMin = new Vector2(50f, y - 60f);
        row.offsetMax = new Vector2(-50f, y + 60f);
        var label = UiBuilder.CreateText("Label", row.transform, Localization.Get("Settings." + name), 46, UiBuilder.Ink, TextAnchor.MiddleLeft);
        label.rectTransform.Stretch(0f, 0f, 0f, 0f);
        return row;
    }

    private static Slider VolumeRow(Transform card, string name, float y, Action<int> step, out Text value)
    {
        var row = Row(card, name, y);
        // This lookup depends on the child name Row gives its label. The label covered the whole
        // strip and is resized here to leave room for the value and slider.
        var label = row.transform.Find("Label")!.gameObject.GetComponent<Text>()!;
        label.rectTransform.Stretch(0f, 60f, 200f, -20f);
        value = UiBuilder.CreateText("Value", row.transform, "", 44, UiBuilder.Muted, TextAnchor.MiddleRight);
        value.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-230f, -30f), new Vector2(200f, 70f));

        var down = UiBuilder.CreateIconButton("Down", row.transform, GeneratedSprites.Get("chevron_left"), UiBuilder.Accent);
        down.rectTransform.Place(new Vector2(0f, 0f), new Vector2(45f, -10f), new Vector2(90f, 90f));
        down.onClick.AddListener(() => step(-1));
        var slider = UiBuilder.CreateSlider("Slider", row.transform, 1f);
        slider.rectTransform.SetAnchors(new Vector2(0f, 0f), new Vector2(1f, 0f));
        slider.rectTransform.offsetMin = new Vector2(110f, -50f);
        slider.rectTransform.offsetMax = new Vector2(-110f, 30f);
        var up = UiBuilder.CreateIconButton("Up", row.transform, GeneratedSprites.Get("plus"), UiBuilder.Accent);
        up.rectTransform.Place(new Vector2(1f, 0f), new Vector2(-45f, -10f), new Vector2(90f, 90f));
        up.onClick.AddListener(() => step(1));
        return slider;
    }

    /// <summary>
    /// The code must equal a string that DesktopSettingsPanel.Refresh compares with the current
    /// language, or the button never gets the accent colour. The returned image is the one Refresh
    /// recolours.
    /// </summary>
    private static Image LanguageButton(Transform row, string name, string code, float x, DesktopSettingsPanel panel)
    {
        var button = UiBuilder.CreateButton(name, row, Localization.Get("Language." + code), UiBuilder.Muted, 42);
        button.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(220f, 110f));
        button.onClick.AddListener(() => panel.ChooseLanguage(code));
        return (Image)button.targetGraphic!;
    }
}
