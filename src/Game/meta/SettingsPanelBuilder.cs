using SmashHeat.Engine.UI;

/// <summary>
/// Builds the settings panel that slides in over the race screen: the sound and haptic
/// switches, the consent button and a close button, with the game's <see cref="VibroManager"/>
/// on its root and an animator with the states "OpenSettings" and "CloseSettingsUI".
/// </summary>
public static class SettingsPanelBuilder
{
    public const string RootName = "SettingsPanel";
    public const string ClosedState = "Closed";

    /// <summary>Seconds the panel takes to slide in or out.</summary>
    public const float SlideSeconds = 0.3f;

    /// <summary>
    /// Where the card waits while closed: beyond the right edge of the canvas even in a wide
    /// landscape window, where the canvas is far wider than its 1080 reference units.
    /// </summary>
    public const float OffscreenX = 5000f;

    /// <summary>
    /// Builds the panel under <paramref name="parent"/> (a canvas or a rectangle in one), or on
    /// its own canvas when none is given. <paramref name="roundUI"/> is the heat display the
    /// panel hides while open.
    /// </summary>
    public static SettingsPanelParts Build(Transform? parent = null, GameObject? roundUI = null)
    {
        using (BuildScope.Open())
        {
            parent ??= UiBuilder.CreateCanvas("SettingsCanvas", 100).transform;
            var root = UiBuilder.CreateRect(RootName, parent);

            var (dim, card, close) = SettingsCard.Create(root.transform, new Vector2(820f, 1040f), dimAlpha: 0.45f, titleY: -50f, closeX: -30f);

            var sound = SwitchRow(card.transform, "Sound", Localization.Get("Sound"), -250f, out var soundIcon);
            var haptic = SwitchRow(card.transform, "Haptics", Localization.Get("Haptics"), -450f, out var hapticIcon);

            var consent = UiBuilder.CreateButton("ConsentButton", card.transform, Localization.Get("Privacy"), UiBuilder.Muted);
            consent.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(560f, 130f));

            var animator = root.gameObject.AddComponent<Animator>();
            animator.updateMode = AnimatorUpdateMode.UnscaledTime;
            animator.AddState(ClosedState, new AnimationClip(ClosedState)
                .AddPositionKey("Card", 0f, new Vector3(OffscreenX, 0f, 0f))
                .AddActiveKey("Dim", 0f, false));
            animator.AddState(VibroManager.OpenSettingsState, new AnimationClip(VibroManager.OpenSettingsState)
                .AddPositionKey("Card", 0f, new Vector3(OffscreenX, 0f, 0f))
                .AddPositionKey("Card", SlideSeconds, Vector3.Zero)
                .AddActiveKey("Dim", 0f, true));
            animator.AddState(VibroManager.CloseSettingsState, new AnimationClip(VibroManager.CloseSettingsState)
                .AddPositionKey("Card", 0f, Vector3.Zero)
                .AddPositionKey("Card", SlideSeconds, new Vector3(OffscreenX, 0f, 0f))
                .AddActiveKey("Dim", 0f, true)
                .AddActiveKey("Dim", SlideSeconds, false));

            var manager = root.gameObject.AddComponent<VibroManager>();
            manager.Sound = soundIcon;
            manager.Vibro = hapticIcon;
            manager.soundOn = GeneratedSprites.Get("sound_on");
            manager.soundOff = GeneratedSprites.Get("sound_off");
            manager.vibroOn = GeneratedSprites.Get("haptics_on");
            manager.vibroOff = GeneratedSprites.Get("haptics_off");
            manager.UIanim = animator;
            manager.RoundUI = roundUI;
            manager.ConsentButton = consent.gameObject;
            manager.listeners = Array.Empty<AudioListener>();

            close.onClick.AddListener(manager.CloseSettings);
            dim.gameObject.AddComponent<Button>().onClick.AddListener(manager.CloseSettings);
            sound.onClick.AddListener(manager.SwitchSound);
            haptic.onClick.AddListener(manager.SwitchVibro);
            consent.onClick.AddListener(static () => Saffrix.ShowConsentSettings());

            return new SettingsPanelParts
            {
                Root = root.gameObject,
                Manager = manager,
                Animator = animator,
                Card = card.rectTransform,
                Dim = dim.gameObject,
                CloseButton = close,
                SoundButton = sound,
                HapticButton = haptic,
                ConsentButton = consent,
            };
        }
    }

    /// <summary>The gear button that opens the panel, for the menu or the race screen.</summary>
    public static Button BuildOpenButton(Transform parent, VibroManager manager)
    {
        var button = UiBuilder.CreateIconButton("SettingsButton", parent, GeneratedSprites.Get("settings"), UiBuilder.Accent);
        button.onClick.AddListener(manager.OpenSettings);
        return button;
    }

    private static Button SwitchRow(Transform card, string name, string label, float y, out Image icon)
    {
        var row = UiBuilder.CreateRect(name + "Row", card, stretch: false);
        row.Place(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(640f, 160f));
        var button = UiBuilder.CreateIconButton(name + "Button", row.transform, GeneratedSprites.Get(name == "Sound" ? "sound_on" : "haptics_on"), UiBuilder.Accent);
        button.rectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(150f, 150f));
        icon = button.transform.Find("Icon")!.gameObject.GetComponent<Image>()!;
        var text = UiBuilder.CreateText("Label", row.transform, label, 52, UiBuilder.Ink, TextAnchor.MiddleLeft);
        text.rectTransform.Stretch(190f, 0f, 0f, 0f);
        return button;
    }
}
