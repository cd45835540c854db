using SmashHeat.Engine.UI;

namespace Tarvex.Ombrel;

/// <summary>
/// One row of the testing panel: an on/off toggle that enables the row's other controls and
/// switches the row's effect. Each option's own effect runs first and then calls the base.
/// </summary>
public abstract class TestingOption : Behaviour
{
    public Toggle? OptionToggle;

    [NonSerialized] public List<Selectable> Interactables = new();

    public Sprite? ToggleOn => OmbrelTestingManager.Initialized ? OmbrelTestingManager.Instance.ToggleOn : null;

    public Sprite? ToggleOff => OmbrelTestingManager.Initialized ? OmbrelTestingManager.Instance.ToggleOff : null;

    public virtual void OnToggleSwitch(Toggle toggle)
    {
        Log.Info("Toggle " + toggle.gameObject.name + " -> " + gameObject.name);
        foreach (var control in Interactables)
        {
            control.interactable = toggle.isOn;
        }

        ChangeToggleImage(toggle);
    }

    /// <summary>Called once at start, before the row takes the state of its toggle.</summary>
    public virtual void Initialize()
    {
    }

    /// <summary>The check mark shows exactly while the toggle is on, in the manager's pictures when it has them.</summary>
    public void ChangeToggleImage(Toggle toggle)
    {
        if (toggle.graphic is { } check)
        {
            check.enabled = toggle.isOn;
        }

        if (toggle.targetGraphic is Image box && (toggle.isOn ? ToggleOn : ToggleOff) is { } sprite)
        {
            box.sprite = sprite;
        }
    }

    protected override void Awake()
    {
        Interactables = new List<Selectable>(GetComponentsInChildren<Selectable>());
        if (OptionToggle is null)
        {
            Log.Error("Option toggle not set");
            return;
        }

        var toggle = OptionToggle;
        toggle.onValueChanged.AddListener(_ => OnToggleSwitch(toggle));
        Interactables.Remove(toggle);
        Initialize();
        OnToggleSwitch(toggle);
    }
}
