/*
 * Drives the developer testing panel inside the real game scene, through clicks, key presses and
 * direct calls on its options. StartGame loads the scene with or without developer keys and waits
 * for the player's car; OpenPanel goes on to click the testing button and returns the panel. Tests
 * then fetch one option by type and check its effect on money, level, cohort, camera or screens.
 * Tests that also need the scene's parts call StartGame themselves, because OpenPanel does not
 * return them.
 */
using SmashHeat.Engine.UI;
using SmashHeat.Game.Tests.Platform;
using Tarvex.Manager.Currency;
using Tarvex.Manager.Gui;
using Tarvex.Ombrel;

namespace SmashHeat.Game.Tests.Debugging;

/// <summary>The testing panel in the real game scene: each option, and that only --dev has it.</summary>
[Collection("Engine")]
public sealed class TestingPanelTests : IDisposable
{
    private readonly PlatformFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The preference and the developer switch are set before the scene loads, so they are in place
    /// while it is built. GameScene.Current is available right after the load, but the player's car
    /// arrives only as the runner advances, so the wait lets callers rely on a finished hand-over.
    /// </summary>
    private GameSceneParts StartGame(bool dev)
    {
        PlayerPrefs.SetString(DesktopSettings.DaytimeServer_Key, "127.0.0.1");
        GameScene.DeveloperKeys = dev;
        SceneManager.Register(GameScene.SceneName, GameScene.Build);
        SceneManager.LoadSceneNow(GameScene.SceneName);
        var parts = GameScene.Current!;
        Assert.True(_f.Runner.RunUntil(() => parts.Director.PlayerCar is not null, 300), "the garage hands over the player's car");
        return parts;
    }

    private GameObject OpenPanel()
    {
        StartGame(dev: true);
        _f.Click(Find("GameUI/MainUI/TestingButton"));
        Assert.True(TestingPanel.IsOpen);
        return Find("TestingPanel");
    }

    /// <summary>
    /// Searches inactive objects too, and throws with the path so that a renamed or missing object
    /// is reported by name instead of as a null reference later.
    /// </summary>
    private static GameObject Find(string path) =>
        UiAutomation.Find(path, includeInactive: true) ?? throw new InvalidOperationException($"\"{path}\" is not in the scene.");

    /// <summary>
    /// Includes inactive children, so an option can be fetched even while its part of the panel is
    /// hidden.
    /// </summary>
    private static T Option<T>(GameObject panel)
        where T : TestingOption => panel.GetComponentInChildren<T>(true) ?? throw new InvalidOperationException(typeof(T).Name);

    [Fact]
    public void An_option_whose_toggle_is_off_at_start_has_its_controls_disabled_and_its_check_mark_hidden()
    {
        var currency = Option<CurrencyOption>(OpenPanel());
        Assert.False(currency.OptionToggle!.isOn);
        Assert.False(currency.AddMoneyButton!.interactable);
        Assert.False(currency.CurrencyDropdown!.interactable);
        Assert.False(currency.OptionToggle.graphic!.enabled);
        // The toggle must stay out of the list of controls that follow it, or an option that is
        // off could not be switched on again.
        Assert.DoesNotContain(currency.OptionToggle, currency.Interactables);

        _f.Click(currency.OptionToggle);
        Assert.True(currency.AddMoneyButton.interactable);
        Assert.True(currency.OptionToggle.graphic.enabled);
        Assert.True(_f.Logged("Toggle Toggle -> Currency"));
    }

    [Fact]
    public void With_money_chosen_one_press_of_the_currency_option_adds_999999_money()
    {
        // The dropdown is left alone, so the test also relies on money being the currency it
        // starts with.
        var currency = Option<CurrencyOption>(OpenPanel());
        var before = CurrencyManager.Money;
        _f.Click(currency.OptionToggle!);
        _f.Click(currency.AddMoneyButton!);
        Assert.Equal(before + CurrencyOption.Grant, CurrencyManager.Money);
    }

    [Fact]
    public void The_debug_button_adds_99999_money()
    {
        var panel = OpenPanel();
        var before = CurrencyManager.Money;
        _f.Click(Find("TestingPanel/Card/Debug/GetMoney"));
        Assert.Equal(before + DebugUI.MoneyGrant, CurrencyManager.Money);
        Assert.NotNull(panel.GetComponent<DebugUI>());
    }

    [Fact]
    public void The_level_selector_wraps_from_45_to_1_and_from_1_to_45()
    {
        // The selector starts at level 1, so one step back would give 0 and wraps to 45, and one
        // step forward from there would give 46 and wraps to 1. SwitchLevel is called directly, so
        // the toggle can stay off.
        var level = Option<CustomLevelOption>(OpenPanel());
        level.SwitchLevel(-1);
        Assert.Equal(45, level.ChosenLevel);
        Assert.Equal("45", level.ChosenLevelText!.text);
        level.SwitchLevel(1);
        Assert.Equal(1, level.ChosenLevel);
    }

    [Fact]
    public void A_forced_level_loads_with_the_option_on_and_its_heat_starts()
    {
        var panel = OpenPanel();
        var level = Option<CustomLevelOption>(panel);
        _f.Click(level.OptionToggle!);
        Assert.True(LevelManager.Instance!._useSelectedLevelIndex);
        // Four presses from level 1 give 1 + 4 = 5, the level whose name is expected after
        // loading.
        for (var i = 0; i < 4; i++)
        {
            _f.Click(level.Next!);
        }

        _f.Click(level.LoadLevel!);
        Assert.Equal("Level5", LevelManager.Instance!.LevelName);

        _f.Click(Find("TestingPanel/Card/Close"));
        UiScriptPlayer.Play("click GameUI/MainUI/StartButton", "test");
        // The name is checked again once the heat is running, because starting a heat must keep
        // the forced level and not pick another.
        Assert.True(_f.Runner.RunUntil(() => GameStateManager.State == GameState.GameProcess, 900), "the heat on level 5 starts");
        Assert.Equal("Level5", LevelManager.Instance.LevelName);
    }

    [Fact]
    public void A_level_the_content_does_not_have_is_refused_without_ending_the_run()
    {
        var level = Option<CustomLevelOption>(OpenPanel());
        var before = LevelManager.Instance!.LevelName;
        // One step back from level 1 selects 45, a level the content lacks, so loading it has to
        // leave the current level name as it was.
        level.SwitchLevel(-1);
        level.LoadChosenLevel();
        Assert.Equal(before, LevelManager.Instance.LevelName);
        Assert.True(_f.Logged("Level 45 is not in the content; nothing loaded.", LogSeverity.Warning));
    }

    [Theory]
    [InlineData("Control", null)]
    [InlineData("CasualUpgrade", "CasualUpgrade")]
    public void Applying_a_cohort_stores_it_or_for_Control_deletes_it_and_quits(string cohort, string? stored)
    {
        // A cohort is stored beforehand so that both cases must change something: Control has to
        // remove the key and CasualUpgrade has to overwrite it. Without it, the Control case would
        // pass even if nothing were deleted.
        PlayerPrefs.SetString(Saffrix.ForcedCohort_Key, "FSFinish");
        var option = Option<CohortOption>(OpenPanel());
        Assert.Equal("Control", option.Cohorts[^1]);
        Assert.Contains(cohort, option.Cohorts);

        option.OnDropdownTextChanged(cohort);
        Assert.Equal(cohort == "Control" ? "Control cohort" : "", option.GetCohortDescription());
        option.ApplyAndRestart();

        // HasKey is asked first so that a deleted key compares as null and cannot be mistaken for
        // a stored empty string.
        Assert.Equal(stored, PlayerPrefs.HasKey(Saffrix.ForcedCohort_Key) ? PlayerPrefs.GetString(Saffrix.ForcedCohort_Key) : null);
        Assert.True(_f.Logged("setstring " + cohort));
        Assert.True(Application.isQuitRequested);
    }

    /// <summary>
    /// The slider runs linearly between the two limits set in the test, -2 and 2: 0.75 gives -2 +
    /// 0.75 * 4 = 1, and 0 gives the lower limit, -2.
    /// </summary>
    [Theory]
    [InlineData(0.75f, 1f)]
    [InlineData(0f, -2f)]
    public void In_rotation_mode_the_x_slider_sets_only_the_follow_offsets_x(float slider, float x)
    {
        var parts = StartGame(dev: true);
        _f.Click(Find("GameUI/MainUI/TestingButton"));
        var camera = Option<CameraOption>(Find("TestingPanel"));
        // Only the x limits are replaced, to make the expected offset computable; y and z keep
        // their own limits. This comes before the mode is switched on and the slider is moved.
        camera.MinRotation = new Vector3(-2f, camera.MinRotation.Y, camera.MinRotation.Z);
        camera.MaxRotation = new Vector3(2f, camera.MaxRotation.Y, camera.MaxRotation.Z);
        camera.SwitchCameraOption(true);
        // Read after the mode switch, so a change made by the switch itself is not blamed on the
        // slider when y and z are compared.
        var before = parts.Camera.Race.followOffset;

        camera.XSlider!.value = slider;

        var after = parts.Camera.Race.followOffset;
        Assert.Equal(x, after.X, 4);
        Assert.Equal(before.Y, after.Y);
        Assert.Equal(before.Z, after.Z);

        // The chosen offsets come back after a respawn moved the camera.
        parts.Camera.Race.followOffset = Vector3.Zero;
        // If no callback is registered, the null-conditional call does nothing, the offset stays
        // at zero and the next assertion fails, since x is 1 or -2 in the expected offset.
        LevelManager.RestoreCustomCamera?.Invoke();
        Assert.Equal(after, parts.Camera.Race.followOffset);
    }

    [Fact]
    public void With_the_camera_option_on_the_camera_animation_stops_and_off_it_runs_again()
    {
        var parts = StartGame(dev: true);
        _f.Click(Find("GameUI/MainUI/TestingButton"));
        var camera = Option<CameraOption>(Find("TestingPanel"));
        Assert.True(parts.Camera.Animator.enabled);
        // The option works in reverse on the animator: switching it on disables the animation, and
        // switching it off enables it again.
        _f.Click(camera.OptionToggle!);
        Assert.False(parts.Camera.Animator.enabled);
        _f.Click(camera.OptionToggle!);
        Assert.True(parts.Camera.Animator.enabled);
    }

    [Fact]
    public void The_interface_option_hides_the_screens_and_the_background_option_swaps_the_scenery_for_a_colour()
    {
        var parts = StartGame(dev: true);
        _f.Click(Find("GameUI/MainUI/TestingButton"));
        var panel = Find("TestingPanel");
        var layers = Option<GuiDisablerOption>(panel);
        // This option starts on, unlike the currency option, and on means the screens are visible.
        // The toggle's value is set directly, so the change has to take effect without a click.
        Assert.True(layers.OptionToggle!.isOn);
        layers.OptionToggle.isOn = false;
        Assert.False(parts.Screens.gameObject.activeSelf);
        Assert.False(parts.Overlays.gameObject.activeSelf);
        layers.OptionToggle.isOn = true;
        Assert.True(parts.Screens.gameObject.activeSelf);

        var background = Option<BackgroundOption>(panel);
        // Fetched before the toggle changes, so the check below looks at the same object. A level
        // may have no background object, and the assertion accepts that.
        var scenery = parts.Director.CurrentLevel!.BackgroundObject;
        background.OptionToggle!.isOn = true;
        Assert.Equal(CameraClearFlags.SolidColor, parts.Camera.Camera.clearFlags);
        Assert.True(scenery is null || !scenery.activeSelf);
        background.OptionToggle.isOn = false;
        Assert.Equal(CameraClearFlags.Skybox, parts.Camera.Camera.clearFlags);
    }

    [Fact]
    public void An_option_without_its_toggle_logs_the_fault_and_stays_inert()
    {
        using (BuildScope.Open())
        {
            // A bare component never gets its toggle assigned, so closing the build scope starts
            // it in the faulty state the error message is about.
            new GameObject("Broken").AddComponent<GuiDisablerOption>();
        }

        Assert.True(_f.Logged("Option toggle not set", LogSeverity.Error));
    }

    [Fact]
    public void Without_dev_the_panel_has_no_button_no_key_and_no_screen()
    {
        StartGame(dev: false);
        // Inactive objects are searched as well, so a button that was merely hidden would fail
        // this check.
        Assert.Null(UiAutomation.Find("GameUI/MainUI/TestingButton", includeInactive: true));
        // The key is held for one step and released for the next, a complete press that would open
        // the panel if the key were handled without developer keys.
        Input.SetKey(TestingPanel.Key, true);
        _f.Runner.Step();
        Input.SetKey(TestingPanel.Key, false);
        _f.Runner.Step();
        Assert.False(TestingPanel.IsOpen);
        Assert.Null(UiAutomation.Find("TestingPanel", includeInactive: true));
        // The lookup has to throw: without developer keys, the panel's screen is not registered as
        // a template at all.
        Assert.Throws<KeyNotFoundException>(() => GuiManager.Instance.GetTemplate(typeof(OmbrelTestingGUI)));
    }

    [Fact]
    public void F1_opens_and_closes_the_panel_with_dev()
    {
        StartGame(dev: true);
        // Each pass is one full press and release. The release needs its own step, so that the
        // second pass counts as a new press and not as the same key still held.
        foreach (var open in new[] { true, false })
        {
            Input.SetKey(TestingPanel.Key, true);
            _f.Runner.Step();
            Input.SetKey(TestingPanel.Key, false);
            _f.Runner.Step();
            Assert.Equal(open, TestingPanel.IsOpen);
        }
    }
}
