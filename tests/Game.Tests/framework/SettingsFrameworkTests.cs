/*
 * Runs the settings manager, its screen and the haptics gate together on the platform fixture.
 * BuildRegistry creates the GUI manager with the settings screen's type and template, then the
 * settings manager. Settings initialized before the next step wait for the screen, and the step
 * then creates their rows. Stored preferences must be set before a setting reads them, so the
 * tests write them first.
 */
using SmashHeat.Game.Tests.Platform;
using Tarvex.Manager.Gui;
using Tarvex.Manager.Settings;
using Tarvex.Manager.Settings.Vibro;

namespace SmashHeat.Game.Tests.Framework;

/// <summary>The framework settings: rows built once the screen is known, values kept as 1 or 0, and the haptics gate.</summary>
[Collection("Engine")]
public sealed class SettingsFrameworkTests : IDisposable
{
    private readonly PlatformFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static void BuildRegistry()
    {
        // The type and its template are added together, one entry in each list, before the
        // settings manager is created and the scope closes.
        using (BuildScope.Open())
        {
            var gui = new GameObject("GuiManager").AddComponent<GuiManager>();
            gui.GuiTypes.Add(new SerializableType(typeof(SettingsGUI)));
            gui.GuiTemplates.Add(SettingsScreenBuilder.Template());
            new GameObject("SettingsManager").AddComponent<SettingsManager>();
        }
    }

    [Fact]
    public void Rows_are_added_in_init_order_once_the_screen_is_known_and_a_stored_2_reads_off()
    {
        PlayerPrefs.SetInt("Beta", 2);
        PlayerPrefs.SetInt("Gamma", 1);
        BuildRegistry();
        var alpha = new BoolSetting { PlayerPrefKey = "Alpha", Title = "Alpha row" };
        var beta = new BoolSetting { PlayerPrefKey = "Beta", Title = "Beta row" };
        var gamma = new BoolSetting { PlayerPrefKey = "Gamma", Title = "Gamma row" };
        alpha.Init();
        beta.Init();
        gamma.Init();
        // No row yet: the screen becomes known only during the step below, and Init has to cope
        // with that.
        Assert.Null(alpha.Toggle);

        _f.Runner.Step();

        Assert.True(SettingsManager.Initialized);
        var messages = _f.Logs.Entries.Select(e => e.Message).ToList();
        // The function that adds rows is in place before initialization is announced, so callbacks
        // waiting for the manager can already use it.
        Assert.True(messages.IndexOf("Func \"AddToggle\" set") < messages.IndexOf("SettingsManager initialized"));
        Assert.Equal(3, _f.CountLogged("AddingToggle..."));
        var rows = SettingsManager.Instance.Gui!.ToggleSpawner!;
        Assert.Equal(new[] { "Alpha row", "Beta row", "Gamma row" }, Enumerable.Range(0, rows.childCount).Select(i => rows.GetChild(i).GetComponent<RichToggle>()!.Label!.text));
        // Only the stored value 1 counts as on; the 2 stored for Beta is neither on nor an error.
        Assert.False(beta.Value);
        Assert.False(beta.Toggle!.IsOn);
        // Passes the setting itself, which converts to its bool value.
        Assert.True(gamma);
        Assert.True(gamma.Toggle!.IsOn);
        Assert.False(SettingsManager.Instance.Gui.gameObject.activeSelf, "the screen waits closed until opened");
    }

    [Fact]
    public void Clicking_a_row_from_off_to_on_stores_1_and_logs_the_key_set_to_TRUE()
    {
        BuildRegistry();
        var setting = new BoolSetting { PlayerPrefKey = "Alpha", Title = "Alpha row" };
        // Starts as null so that a callback that did not run cannot be mistaken for one that
        // passed false.
        bool? applied = null;
        setting.Changed = v => applied = v;
        setting.Init();
        _f.Runner.Step();
        // The screen is inactive after it is built, so it is requested before its row is clicked.
        SettingsGUI.Get();

        _f.Click(setting.Toggle!.Button!);
        Assert.Equal(BoolSetting.ValueOn, PlayerPrefs.GetInt("Alpha"));
        Assert.True(_f.Logged("Alpha set to TRUE"));
        Assert.True(setting.Value);
        Assert.True(applied);

        _f.Click(setting.Toggle.Button!);
        Assert.Equal(BoolSetting.ValueOff, PlayerPrefs.GetInt("Alpha"));
        Assert.True(_f.Logged("Alpha set to FALSE"));
        Assert.False(applied);
    }

    [Fact]
    public void Adding_a_toggle_before_the_manager_knows_its_screen_is_refused()
    {
        var manager = new GameObject("SettingsManager").AddComponent<SettingsManager>();
        // Nothing has stepped and no GUI manager exists, so there is no screen to hold the row.
        // The call throws instead of dropping the row silently.
        Assert.Throws<InvalidOperationException>(() => manager.AddToggle("Early", static _ => { }, false, null));
    }

    [Theory]
    [InlineData(VibrationStrength.Easy, "Haptic impact: light")]
    [InlineData(VibrationStrength.Medium, "Haptic impact: medium")]
    [InlineData(VibrationStrength.Hard, "Haptic impact: heavy")]
    [InlineData(VibrationStrength.Warning, "Haptic notification: warning")]
    [InlineData(VibrationStrength.Error, "Haptic notification: error")]
    [InlineData(VibrationStrength.Notification, "Haptic notification: success")]
    public void The_haptics_gate_maps_each_strength_while_its_setting_is_on_on_a_capable_device(VibrationStrength strength, string request)
    {
        PlayerPrefs.SetInt(SettingsManager.Vibration_Key, 1);
        BuildRegistry();
        var vibro = new GameObject("VibroManager").AddComponent<Tarvex.Manager.Settings.Vibro.VibroManager>();
        _f.Runner.Step(2);
        Assert.True(vibro.VibroIsActive);

        vibro.Vibrate(strength);
        // The setting is on, but the device is not yet marked as capable, so no request goes out.
        Assert.Equal(0, Haptics.RequestCount);

        vibro._iosGeneration = true;
        vibro.Vibrate(strength);
        Assert.Equal(request, Haptics.LastRequest);

        vibro.VibroSetting.Value = false;
        vibro.Vibrate(strength);
        // The count stays at the one request made while both conditions held: turning the setting
        // off blocks the call even on a capable device.
        Assert.Equal(1, Haptics.RequestCount);
    }
}
