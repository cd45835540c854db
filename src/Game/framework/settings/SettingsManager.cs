using SmashHeat.Engine.UI;
using Tarvex.Manager.Gui;

namespace Tarvex.Manager.Settings;

/// <summary>
/// Builds toggle rows on the settings screen. It counts as initialized only once the screen
/// is known, so settings add their rows only then, in the order they initialize.
/// </summary>
public class SettingsManager : Manager<SettingsManager>
{
    public const string Vibration_Key = "SettingsVibration";
    public const string Sound_Key = "SettingsSound";

    [NonSerialized] private SettingsGUI? _gui;
    [NonSerialized] private Func<string, Action<bool>, bool, Sprite?, RichToggle>? _addToggle;

    public SettingsGUI? Gui => _gui;

    public override void Init()
    {
        GuiManager.ExecuteAfterInitialization(() =>
        {
            _gui = SettingsGUI.Get();

            // Fetching builds the screen; it waits closed until the player opens it.
            _gui.Close();
            _addToggle = _gui.GetToggleGenerationFunc();
            Log.Info("Func \"AddToggle\" set");
            base.Init();
        });
    }

    public RichToggle AddToggle(string label, Action<bool> onClick, bool defaultValue, Sprite? icon)
    {
        Log.Info("AddingToggle...");
        var add = _addToggle ?? throw new InvalidOperationException("SettingsManager is not initialized yet; add toggles inside SettingsManager.ExecuteAfterInitialization.");
        return add(label, onClick, defaultValue, icon);
    }
}
