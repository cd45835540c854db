namespace Tarvex.Manager.Settings.Vibro;

/// <summary>
/// The framework haptics gate: a request reaches the platform only while <see cref="VibroSetting"/>
/// is on and the device generation supports it (<see cref="_iosGeneration"/>, never set by this game).
/// </summary>
public class VibroManager : Manager<VibroManager>
{
    public BoolSetting VibroSetting = new() { PlayerPrefKey = SettingsManager.Vibration_Key, Title = "Vibration" };

    public bool _iosGeneration;

    public bool VibroIsActive => VibroSetting.Value;

    public override void Init()
    {
        VibroSetting.Init();
        base.Init();
    }

    public void Vibrate(VibrationStrength strength)
    {
        if (!VibroSetting.Value || !_iosGeneration)
        {
            return;
        }

        switch (strength)
        {
            case VibrationStrength.Easy:
                Haptics.Impact(0);
                break;
            case VibrationStrength.Medium:
                Haptics.Impact(1);
                break;
            case VibrationStrength.Hard:
                Haptics.Impact(2);
                break;
            case VibrationStrength.Warning:
                Haptics.Notification(1);
                break;
            case VibrationStrength.Error:
                Haptics.Notification(2);
                break;
            case VibrationStrength.Notification:
                Haptics.Notification(0);
                break;
        }
    }
}
