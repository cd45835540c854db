using SmashHeat.Engine.UI;
using Tarvex.Manager.Gui;

namespace Tarvex.Manager.Settings;

/// <summary>
/// One on/off setting kept in the preference store as 1 or 0 under <see cref="PlayerPrefKey"/>
/// (only 1 reads as on), with its toggle row on the settings screen.
/// </summary>
[Serializable]
public class BoolSetting
{
    public const int ValueOn = 1;
    public const int ValueOff = 0;

    public string PlayerPrefKey = "";
    public string Title = "";
    public Sprite? Icon;

    [NonSerialized] public RichToggle? Toggle;

    /// <summary>Told the new value after every change, for the game to apply it.</summary>
    [NonSerialized] public Action<bool>? Changed;

    [NonSerialized] private bool _value;

    public bool Value
    {
        get => _value;
        set
        {
            _value = value;
            PlayerPrefs.SetInt(PlayerPrefKey, value ? ValueOn : ValueOff);
            Log.Info(PlayerPrefKey + " set to " + (value ? "TRUE" : "FALSE"));
            Changed?.Invoke(value);
        }
    }

    /// <summary>The value the store holds now, read the way <see cref="Init"/> reads it.</summary>
    public bool StoredValue => PlayerPrefs.GetInt(PlayerPrefKey, ValueOff) == ValueOn;

    public static implicit operator bool(BoolSetting setting) => setting._value;

    /// <summary>Reads the stored value and adds the toggle row once the settings screen is known.</summary>
    public void Init()
    {
        SettingsManager.ExecuteAfterInitialization(() =>
        {
            _value = StoredValue;
            Toggle = SettingsManager.Instance.AddToggle(Title, OnClick, _value, Icon);
        });
    }

    public void OnClick(bool value) => Value = value;
}
