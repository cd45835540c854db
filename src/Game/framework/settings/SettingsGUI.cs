using SmashHeat.Engine.UI;
using Tarvex.Manager.Gui;

namespace Tarvex.Manager.Settings;

/// <summary>The settings screen: one toggle row per framework setting, built from a row template into a container.</summary>
public class SettingsGUI : GuiControllerBase<SettingsGUI>
{
    /// <summary>One toggle row; it carries a <see cref="RichToggle"/>.</summary>
    public Prefab? ToggleTemplate;

    /// <summary>Where the rows go, in the order they are added.</summary>
    public Transform? ToggleSpawner;

    public RichToggle AddToggle(string label, Action<bool> onClick, bool defaultValue, Sprite? icon)
    {
        var template = ToggleTemplate ?? throw new InvalidOperationException("SettingsGUI has no ToggleTemplate.");
        var spawner = ToggleSpawner ?? throw new InvalidOperationException("SettingsGUI has no ToggleSpawner.");
        var row = template.Build();
        row.transform.SetParent(spawner, false);
        var toggle = row.GetComponentInChildren<RichToggle>(true) ?? throw new InvalidOperationException("The ToggleTemplate has no RichToggle.");
        toggle.Init(onClick, defaultValue, label, icon);
        return toggle;
    }

    public Func<string, Action<bool>, bool, Sprite?, RichToggle> GetToggleGenerationFunc() => AddToggle;

    public override void Dispose() => Close();

    // The screen does not register itself: the settings manager fetches it through the registry.
    protected override void Awake() => LinkUiElements();
}
