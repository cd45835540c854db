using System.Globalization;
using SmashHeat.Engine.UI;

/// <summary>
/// The desktop rows of the settings screen: three volume sliders with a step down and up
/// each, the window size choice and the two languages. Every change is stored and applied
/// at once; the rows show the stored values whenever the screen opens.
/// </summary>
public sealed class DesktopSettingsPanel : Behaviour
{
    /// <summary>How far one press of a slider's minus or plus moves it.</summary>
    public const float VolumeStep = 0.1f;

    public Slider? MasterSlider;
    public Slider? MusicSlider;
    public Slider? EffectsSlider;
    public Text? MasterValue;
    public Text? MusicValue;
    public Text? EffectsValue;
    public Text? WindowSizeText;
    public Image? EnglishButton;
    public Image? GermanButton;

    public void StepMaster(int steps) => Step(MasterSlider, steps);

    public void StepMusic(int steps) => Step(MusicSlider, steps);

    public void StepEffects(int steps) => Step(EffectsSlider, steps);

    /// <summary>The next or previous window size, wrapping around.</summary>
    public void StepWindowSize(int steps)
    {
        var sizes = DesktopSettings.WindowSizes;
        var index = Array.IndexOf(sizes, DesktopSettings.WindowSize);
        var next = ((index + steps) % sizes.Length + sizes.Length) % sizes.Length;
        DesktopSettings.SetWindowSize(sizes[next]);
        Refresh();
    }

    public void ChooseLanguage(string language)
    {
        DesktopSettings.SetLanguage(language);
        Refresh();
    }

    /// <summary>Shows the stored values.</summary>
    public void Refresh()
    {
        MasterSlider?.SetValueWithoutNotify(DesktopSettings.MasterVolume);
        MusicSlider?.SetValueWithoutNotify(DesktopSettings.MusicVolume);
        EffectsSlider?.SetValueWithoutNotify(DesktopSettings.EffectsVolume);
        ShowPercent(MasterValue, DesktopSettings.MasterVolume);
        ShowPercent(MusicValue, DesktopSettings.MusicVolume);
        ShowPercent(EffectsValue, DesktopSettings.EffectsVolume);
        if (WindowSizeText is not null)
        {
            var (width, height) = DesktopSettings.ParseSize(DesktopSettings.WindowSize);
            WindowSizeText.text = width.ToString(CultureInfo.InvariantCulture) + " × " + height.ToString(CultureInfo.InvariantCulture);
        }

        var language = Localization.Language;
        Highlight(EnglishButton, language == "en");
        Highlight(GermanButton, language == "de");
    }

    protected override void Awake()
    {
        MasterSlider?.onValueChanged.AddListener(v => Changed(DesktopSettings.SetMasterVolume, MasterValue, v));
        MusicSlider?.onValueChanged.AddListener(v => Changed(DesktopSettings.SetMusicVolume, MusicValue, v));
        EffectsSlider?.onValueChanged.AddListener(v => Changed(DesktopSettings.SetEffectsVolume, EffectsValue, v));
    }

    protected override void OnEnable() => Refresh();

    private static void Step(Slider? slider, int steps)
    {
        if (slider is not null)
        {
            // Whole tenths, so ten presses always reach the end.
            slider.value = MathF.Round(slider.value / VolumeStep + steps) * VolumeStep;
        }
    }

    private static void Changed(Action<float> store, Text? label, float value)
    {
        store(value);
        ShowPercent(label, value);
    }

    private static void ShowPercent(Text? label, float value)
    {
        if (label is not null)
        {
            label.text = ((int)MathF.Round(value * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
        }
    }

    private static void Highlight(Image? button, bool chosen)
    {
        if (button is not null)
        {
            button.color = chosen ? UiBuilder.Accent : UiBuilder.Muted;
        }
    }
}
