/*
 * Checks the sound and haptics switches of VibroManager together with the settings panel that
 * hosts them. BuildScene makes a camera with a listener and the panel; tests then step the runner,
 * press buttons or call the manager, and read the outcome from PlayerPrefs, AudioListener, Haptics
 * and the sprites. Both switches are stored as the texts "yes" and "no", which is how they carry
 * over a restart. Tests that need a stored value at launch write it before building the scene.
 */
using SmashHeat.Engine.UI;
using SmashHeat.Game.Tests.Platform;

namespace SmashHeat.Game.Tests.Meta;

[Collection("Engine")]
public sealed class VibroManagerTests : IDisposable
{
    private readonly PlatformFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>What a scene has: the settings panel, and a listener that goes quiet when sound is off.</summary>
    private SettingsPanelParts BuildScene(out AudioListener listener)
    {
        using (BuildScope.Open())
        {
            var camera = new GameObject("Camera");
            listener = camera.AddComponent<AudioListener>();
            camera.AddComponent<AudioListenerDisabler>();
            return SettingsPanelBuilder.Build();
        }
    }

    /// <summary>
    /// Nothing is stored beforehand, so the "yes" texts must come from the launch itself. Sprites,
    /// pause flag and listener have to agree with them.
    /// </summary>
    [Fact]
    public void First_launch_writes_yes_for_both_switches_and_shows_them_on()
    {
        var panel = BuildScene(out var listener);
        _f.Runner.Step();

        Assert.Equal("yes", PlayerPrefs.GetString("haptic"));
        Assert.Equal("yes", PlayerPrefs.GetString("sound"));
        Assert.Same(GeneratedSprites.Get("sound_on"), panel.Manager.Sound!.sprite);
        Assert.Same(GeneratedSprites.Get("haptics_on"), panel.Manager.Vibro!.sprite);
        Assert.False(AudioListener.pause);
        Assert.True(listener.enabled);
        Assert.Same(panel.Manager, VibroManager.Instance);
    }

    [Fact]
    public void Switching_sound_off_pauses_audio_persists_and_silences_the_next_launch()
    {
        var panel = BuildScene(out _);
        panel.Manager.OpenSettings();
        // Lets the panel finish sliding in before the button is clicked. The haptic count is read
        // after opening, so that a tap made by opening is not counted as the switch's own.
        _f.Runner.RunSeconds(0.4f);
        var before = Haptics.RequestCount;

        _f.Click(panel.SoundButton);

        Assert.True(AudioListener.pause);
        Assert.Equal("no", PlayerPrefs.GetString("sound"));
        Assert.Equal(before + 1, Haptics.RequestCount);
        Assert.Same(GeneratedSprites.Get("sound_off"), panel.Manager.Sound!.sprite);

        // The second scene starts from the stored "no" alone: its listener is disabled and the
        // global pause is on without any click. Switching back must then undo the pause, the
        // listener state and the stored text together.
        _f.Restart();
        panel = BuildScene(out var listener);
        _f.Runner.Step();
        Assert.False(listener.enabled);
        Assert.True(AudioListener.pause);
        Assert.Same(GeneratedSprites.Get("sound_off"), panel.Manager.Sound!.sprite);

        panel.Manager.SwitchSound();
        Assert.False(AudioListener.pause);
        Assert.True(listener.enabled);
        Assert.Equal("yes", PlayerPrefs.GetString("sound"));
    }

    [Fact]
    public void Switching_sound_with_haptics_off_gives_no_tap()
    {
        // Stored before the scene is built, so launch finds a value and keeps it instead of
        // writing the first "yes".
        PlayerPrefs.SetString("haptic", "no");
        var panel = BuildScene(out _);
        _f.Runner.Step();

        panel.Manager.SwitchSound();
        panel.Manager.SwitchSound();

        Assert.Equal(0, Haptics.RequestCount);
    }

    /// <summary>
    /// The tap depends on the value after the switch: going from "yes" to "no" leaves the count at
    /// 0, and going back to "yes" raises it to 1.
    /// </summary>
    [Fact]
    public void Switching_haptics_on_gives_one_confirming_tap_and_off_gives_none()
    {
        var panel = BuildScene(out _);
        _f.Runner.Step();

        panel.Manager.SwitchVibro();
        Assert.Equal("no", PlayerPrefs.GetString("haptic"));
        Assert.Equal(0, Haptics.RequestCount);
        Assert.Same(GeneratedSprites.Get("haptics_off"), panel.Manager.Vibro!.sprite);

        panel.Manager.SwitchVibro();
        Assert.Equal("yes", PlayerPrefs.GetString("haptic"));
        Assert.Equal(1, Haptics.RequestCount);
        Assert.Same(GeneratedSprites.Get("haptics_on"), panel.Manager.Vibro!.sprite);
    }

    /// <summary>
    /// The index selects the strength for Vibrate (0 light, 1 medium, 2 heavy) and the outcome for
    /// VibrateNote (0 success, 2 error). A null line means that no request may be made at all.
    /// </summary>
    [Theory]
    [InlineData("yes", false, 0, "Haptic impact: light")]
    [InlineData("yes", false, 1, "Haptic impact: medium")]
    [InlineData("yes", false, 2, "Haptic impact: heavy")]
    [InlineData("yes", true, 0, "Haptic notification: success")]
    [InlineData("yes", true, 2, "Haptic notification: error")]
    [InlineData("no", false, 0, null)]
    [InlineData("no", false, 1, null)]
    [InlineData("no", true, 2, null)]
    public void Haptic_requests_reach_the_platform_only_while_haptics_are_on(string haptic, bool note, int index, string? line)
    {
        var panel = BuildScene(out _);
        _f.Runner.Step();
        // Written after launch has stored its default, so the request has to follow the current
        // text and not a value remembered from start.
        PlayerPrefs.SetString("haptic", haptic);

        if (note)
        {
            panel.Manager.VibrateNote(index);
        }
        else
        {
            panel.Manager.Vibrate(index);
        }

        Assert.Equal(line is null ? 0 : 1, Haptics.RequestCount);
        Assert.Equal(line, Haptics.LastRequest);
    }

    /// <summary>
    /// Three requests are made under "yes", "no" and "yes", so two get through. A cached switch
    /// would give three.
    /// </summary>
    [Fact]
    public void The_switch_is_read_from_the_store_on_every_request()
    {
        var panel = BuildScene(out _);
        _f.Runner.Step();
        panel.Manager.Vibrate(0);
        PlayerPrefs.SetString("haptic", "no");
        panel.Manager.Vibrate(0);
        PlayerPrefs.SetString("haptic", "yes");
        panel.Manager.Vibrate(0);

        Assert.Equal(2, Haptics.RequestCount);
    }

    /// <summary>
    /// The stored "no" would normally pause audio at launch. A manager whose Sound image is not set
    /// skips that, so the flag cleared here stays false.
    /// </summary>
    [Fact]
    public void Without_a_sound_image_the_audio_pause_is_left_alone()
    {
        PlayerPrefs.SetString("sound", "no");
        AudioListener.pause = false;
        new GameObject("Switches").AddComponent<VibroManager>();
        _f.Runner.Step();

        Assert.False(AudioListener.pause);
    }

    [Fact]
    public void The_settings_panel_slides_in_and_out_with_its_animator_states()
    {
        var roundUI = new GameObject("RoundUI");
        SettingsPanelParts panel;
        using (BuildScope.Open())
        {
            var canvas = UiBuilder.CreateCanvas("Game");
            panel = SettingsPanelBuilder.Build(canvas.transform, roundUI);
        }

        // The promo is shown first so that hiding it on open and bringing it back on close can
        // both be seen.
        Saffrix.ShowCrossPromo();
        _f.Runner.Step();
        Assert.False(UiAutomation.IsShown(panel.SoundButton.gameObject));
        Assert.False(panel.Dim.activeSelf);

        var open = SettingsPanelBuilder.BuildOpenButton(UiAutomation.Find("Game")!.transform, panel.Manager);
        open.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(140f, 140f));
        _f.Click(open);
        Assert.Equal(VibroManager.OpenSettingsState, panel.Animator.GetCurrentStateName());
        // The state name changes at the click, but the card needs the whole slide to arrive; the
        // extra 0.1 s keeps the check clear of the last frame.
        _f.Runner.RunSeconds(SettingsPanelBuilder.SlideSeconds + 0.1f);

        Assert.Equal(Vector2.Zero, panel.Card.anchoredPosition);
        Assert.True(UiAutomation.IsShown(panel.SoundButton.gameObject));
        Assert.True(panel.Dim.activeSelf);
        Assert.False(roundUI.activeSelf);
        Assert.False(Saffrix.IsCrossPromoShown);
        Assert.True(panel.ConsentButton.gameObject.activeSelf);
        Assert.True(Haptics.RequestCount >= 1);

        // Closing has to reverse each effect of opening: button and dim hidden, round UI active
        // again, promo back.
        _f.Click(panel.CloseButton);
        Assert.Equal(VibroManager.CloseSettingsState, panel.Animator.GetCurrentStateName());
        _f.Runner.RunSeconds(SettingsPanelBuilder.SlideSeconds + 0.1f);

        Assert.False(UiAutomation.IsShown(panel.SoundButton.gameObject));
        Assert.False(panel.Dim.activeSelf);
        Assert.True(roundUI.activeSelf);
        Assert.True(Saffrix.IsCrossPromoShown);
    }

    [Fact]
    public void The_consent_button_shows_only_where_the_rules_apply_and_opens_the_consent_settings()
    {
        var panel = BuildScene(out _);
        Saffrix.ConsentApplies = false;
        panel.Manager.OpenSettings();
        _f.Runner.RunSeconds(0.4f);
        Assert.False(panel.ConsentButton.gameObject.activeSelf);

        // The consent button is decided when the panel opens, so the panel is closed and opened
        // again for the changed ConsentApplies to take effect.
        panel.Manager.CloseSettings();
        Saffrix.ConsentApplies = true;
        panel.Manager.OpenSettings();
        _f.Runner.RunSeconds(0.4f);
        _f.Click(panel.ConsentButton);

        Assert.Equal(SaffrixDialog.ConsentName, Saffrix.CurrentDialog!.name);
    }
}
