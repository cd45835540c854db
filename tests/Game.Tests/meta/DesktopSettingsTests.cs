/*
 * Tests the desktop settings from the clicks on their screen, through PlayerPrefs, to the live
 * audio, window and language values. StartGame loads the real game scene, and Find and Click reach
 * its objects by path. Restart on the fixture drops the live values but keeps the stored ones, so
 * what holds afterwards must come from the store. Two tables drive the tests for stored values,
 * one for valid settings and one for values that must fall back to a default.
 */
using SmashHeat.Engine.UI;
using SmashHeat.Game.Tests.Platform;
using Tarvex.Manager.Settings;

namespace SmashHeat.Game.Tests.Meta;

/// <summary>The desktop settings: the screen in the real game scene, what the next start applies, and stored values out of range.</summary>
[Collection("Engine")]
public sealed class DesktopSettingsTests : IDisposable
{
    private readonly PlatformFixture _f = new();

    public void Dispose() => _f.Dispose();

    private GameSceneParts StartGame()
    {
        // Points the day check at this machine, so that starting the scene asks no outside server.
        PlayerPrefs.SetString(DesktopSettings.DaytimeServer_Key, "127.0.0.1");
        SceneManager.Register(GameScene.SceneName, GameScene.Build);
        SceneManager.LoadSceneNow(GameScene.SceneName);
        // The managers need a few frames before SettingsManager reports itself ready.
        _f.Runner.Step(5);
        Assert.True(SettingsManager.Initialized, "the settings manager knows its screen");
        return GameScene.Current!;
    }

    /// <summary>
    /// Looks among inactive objects too, because the settings screen starts closed. A wrong path
    /// throws with its name, which is easier to trace than a null further on.
    /// </summary>
    private static GameObject Find(string path) =>
        UiAutomation.Find(path, includeInactive: true) ?? throw new InvalidOperationException($"\"{path}\" is not in the scene.");

    private void Click(string path) => _f.Click(Find(path));

    [Fact]
    public void Every_setting_changed_on_the_screen_applies_at_once_and_again_at_the_next_start()
    {
        StartGame();
        Assert.False(SettingsScreen.IsOpen, "the screen waits closed");
        SettingsScreen.Open();
        // Each click takes off a tenth: two bring the master volume to 0.8, one the music to 0.9
        // and three the effects to 0.7.
        Click("SettingsScreen/Card/MasterVolume/Down");
        Click("SettingsScreen/Card/MasterVolume/Down");
        Click("SettingsScreen/Card/MusicVolume/Down");
        for (var i = 0; i < 3; i++)
        {
            Click("SettingsScreen/Card/EffectsVolume/Down");
        }

        // One step up from the default of 540 × 960 gives 630 × 1120.
        Click("SettingsScreen/Card/WindowSize/Larger");
        // Several rows may share this name. The path leads to the fullscreen one, as the label
        // check below confirms.
        Click("SettingsScreen/Card/Toggles/SettingRow");
        Click("SettingsScreen/Card/Language/Deutsch");

        // Applied at once: the mix, the window, the texts of the menu behind.
        AssertChangesInEffect();
        // The label is already in German, so the open screen itself follows the language change.
        Assert.Equal("Vollbild (F11)", Find("SettingsScreen/Card/Toggles/SettingRow/Label").GetComponent<Text>()!.text);

        _f.Restart();
        // Nothing is clicked after the restart, so the values checked next were read back from the
        // store.
        StartGame();
        AssertChangesInEffect();

        SettingsScreen.Open();
        _f.Runner.Step();
        // The controls must show the stored values too, not just apply them.
        Assert.Equal("80%", Find("SettingsScreen/Card/MasterVolume/Value").GetComponent<Text>()!.text);
        Assert.Equal("630 × 1120", Find("SettingsScreen/Card/WindowSize/Value").GetComponent<Text>()!.text);
        Assert.True(Find("SettingsScreen/Card/Toggles/SettingRow").GetComponent<Tarvex.Manager.Gui.RichToggle>()!.IsOn);
    }

    /// <summary>
    /// Used both right after the clicks and after a restart, so the two situations are held to the
    /// same values.
    /// </summary>
    private static void AssertChangesInEffect()
    {
        // Compared to three decimals, because repeated steps of a tenth are not exact in floating
        // point.
        Assert.Equal(0.8f, AudioListener.volume, 3);
        Assert.Equal(0.9f, AudioListener.GetChannelVolume(AudioChannel.Music), 3);
        Assert.Equal(0.7f, AudioListener.GetChannelVolume(AudioChannel.Effects), 3);
        Assert.Equal((630, 1120), (WindowSettings.requestedWidth, WindowSettings.requestedHeight));
        Assert.True(WindowSettings.fullScreen);
        Assert.Equal("de", Localization.Language);
        Assert.Equal("HALTEN UND FAHREN", Find("GameUI/MainUI/StartButton/Call/Label").GetComponent<Text>()!.text);
    }

    [Fact]
    public void The_engine_sounds_follow_the_music_slider_and_the_other_car_sounds_the_effects_slider()
    {
        var parts = StartGame();
        // The player's car does not come with the scene at once, so up to 300 frames are stepped
        // until it appears.
        Assert.True(_f.Runner.RunUntil(() => parts.Director.PlayerCar is not null, 300));
        var car = parts.Director.PlayerCar!;
        var engine = car.GetComponentInChildren<EngineSoundManager>(true)!.Source!;
        Assert.Equal(AudioChannel.Music, engine.channel);
        foreach (var source in car.GetComponentsInChildren<AudioSource>(true))
        {
            // The engine source was checked above, and the brake source is left out of the effects
            // rule.
            if (source != engine && source != car.GetComponentInChildren<EngineSoundManager>(true)!.BrakeSource)
            {
                Assert.Equal(AudioChannel.Effects, source.channel);
            }
        }

        // Both levels differ from each other and from full volume, so a setter that wrote to the
        // wrong channel would be noticed.
        DesktopSettings.SetMusicVolume(0.25f);
        DesktopSettings.SetEffectsVolume(0.5f);
        Assert.Equal(0.25f, AudioListener.GetChannelVolume(AudioChannel.Music));
        Assert.Equal(0.5f, AudioListener.GetChannelVolume(AudioChannel.Effects));
    }

    /// <summary>
    /// Each entry holds a name, a change and a test of the live value. The three switches are
    /// written straight to PlayerPrefs, while the others go through the setters of DesktopSettings.
    /// </summary>
    public static TheoryData<string, Action, Func<bool>> RoundTrips => new()
    {
        { "master volume", static () => DesktopSettings.SetMasterVolume(0.35f), static () => Math.Abs(AudioListener.volume - 0.35f) < 1e-4f },
        { "music volume", static () => DesktopSettings.SetMusicVolume(0f), static () => AudioListener.GetChannelVolume(AudioChannel.Music) == 0f },
        { "effects volume", static () => DesktopSettings.SetEffectsVolume(0.6f), static () => Math.Abs(AudioListener.GetChannelVolume(AudioChannel.Effects) - 0.6f) < 1e-4f },
        { "fullscreen", static () => PlayerPrefs.SetInt(DesktopSettings.FullScreen_Key, 1), static () => WindowSettings.fullScreen },
        { "vertical sync", static () => PlayerPrefs.SetInt(DesktopSettings.VSync_Key, 1), static () => WindowSettings.vSync },
        { "unlimited frame rate", static () => PlayerPrefs.SetInt(DesktopSettings.Uncapped_Key, 1), static () => Time.targetFrameRate == -1 },
        { "window size", static () => DesktopSettings.SetWindowSize("900x1600"), static () => WindowSettings.requestedWidth == 900 && WindowSettings.requestedHeight == 1600 },
        { "language", static () => DesktopSettings.SetLanguage("de"), static () => Localization.Language == "de" },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void A_stored_setting_is_applied_at_the_next_start(string setting, Action change, Func<bool> applied)
    {
        change();
        _f.Restart();
        // Guards the test itself: if the restart left the value in effect, the last assertion
        // would pass without anything being read.
        Assert.False(applied(), setting + " is not in effect before the start applies it");
        DesktopSettings.ApplyAtStart();
        Assert.True(applied(), setting);
    }

    /// <summary>
    /// Covers wrong types as well as wrong numbers. A stored music volume of -0.2 goes back to the
    /// default of 1 and is not clamped to 0; a window size of "99999x2" falls back to 540 × 960.
    /// </summary>
    public static TheoryData<string, Action<string>, Func<bool>> OutOfRange => new()
    {
        { DesktopSettings.MasterVolume_Key, static k => PlayerPrefs.SetFloat(k, 1.5f), static () => AudioListener.volume == 1f },
        { DesktopSettings.MusicVolume_Key, static k => PlayerPrefs.SetFloat(k, -0.2f), static () => AudioListener.GetChannelVolume(AudioChannel.Music) == 1f },
        { DesktopSettings.EffectsVolume_Key, static k => PlayerPrefs.SetString(k, "loud"), static () => AudioListener.GetChannelVolume(AudioChannel.Effects) == 1f },
        { DesktopSettings.FullScreen_Key, static k => PlayerPrefs.SetInt(k, 2), static () => !WindowSettings.fullScreen },
        { DesktopSettings.VSync_Key, static k => PlayerPrefs.SetInt(k, -1), static () => !WindowSettings.vSync },
        { DesktopSettings.Uncapped_Key, static k => PlayerPrefs.SetString(k, "yes"), static () => Time.targetFrameRate == DesktopSettings.CappedFrameRate },
        { DesktopSettings.WindowSize_Key, static k => PlayerPrefs.SetString(k, "99999x2"), static () => WindowSettings.requestedWidth == 540 && WindowSettings.requestedHeight == 960 },
        { DesktopSettings.Language_Key, static k => PlayerPrefs.SetString(k, "fr"), static () => Localization.Language == "en" },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_stored_value_out_of_range_falls_back_to_its_default_with_a_log_line(string key, Action<string> store, Func<bool> isDefault)
    {
        store(key);
        _f.Restart();
        DesktopSettings.ApplyAtStart();
        Assert.True(isDefault(), key);
        // The live value may already equal the default after a restart, so the warning is what
        // proves that the stored value was read and refused.
        Assert.Contains(_f.Logs.Entries, e => e.Severity == LogSeverity.Warning && e.Message.StartsWith($"Setting \"{key}\" holds ", StringComparison.Ordinal) && e.Message.Contains("out of range", StringComparison.Ordinal));
    }

    [Fact]
    public void A_stored_switch_out_of_range_shows_its_row_off_in_the_game()
    {
        // A switch accepts 0 or 1. The 2 must therefore count as off and not, being non-zero, as
        // on.
        PlayerPrefs.SetInt(DesktopSettings.VSync_Key, 2);
        _f.Restart();
        StartGame();
        var display = SceneFind<DisplaySettings>();
        // The setting, its toggle and the window are checked apart, since each could take the
        // stored 2 differently.
        Assert.False(display.VSync.Value);
        Assert.False(display.VSync.Toggle!.IsOn);
        Assert.False(WindowSettings.vSync);
    }

    [Fact]
    public void F11_flips_fullscreen_stores_it_and_keeps_the_row_in_step()
    {
        StartGame();
        var display = SceneFind<DisplaySettings>();
        // Held for one frame and released for one, so that the second press further down counts as
        // a new one.
        Input.SetKey(KeyCode.F11, true);
        _f.Runner.Step();
        Input.SetKey(KeyCode.F11, false);
        _f.Runner.Step();
        Assert.True(WindowSettings.fullScreen);
        Assert.Equal(1, PlayerPrefs.GetInt(DesktopSettings.FullScreen_Key));
        // The key bypasses the screen, so the toggle has to be brought into line separately.
        Assert.True(display.FullScreen.Toggle!.IsOn);
        Assert.True(_f.Logged(DesktopSettings.FullScreen_Key + " set to TRUE"));

        Input.SetKey(KeyCode.F11, true);
        _f.Runner.Step();
        Input.SetKey(KeyCode.F11, false);
        _f.Runner.Step();
        Assert.False(WindowSettings.fullScreen);
        // Switching off stores 0 and does not just leave the earlier 1 behind.
        Assert.Equal(0, PlayerPrefs.GetInt(DesktopSettings.FullScreen_Key));
    }

    [Fact]
    public void A_size_given_on_the_command_line_wins_over_the_stored_one()
    {
        DesktopSettings.SetWindowSize("810x1440");
        _f.Restart();
        // Set after the restart and before the settings are applied, the point at which it has to
        // be known.
        DesktopSettings.KeepWindowSize = true;
        DesktopSettings.ApplyAtStart();
        // Zero means no size was requested: the stored 810 × 1440 was left alone, and so was the
        // default.
        Assert.Equal(0, WindowSettings.requestedWidth);
    }

    /// <summary>
    /// Includes inactive objects and throws with the type's name, so callers never get null.
    /// </summary>
    private static T SceneFind<T>()
        where T : Component => Object.FindObjectOfType<T>(true) ?? throw new InvalidOperationException(typeof(T).Name + " is not in the scene.");
}
