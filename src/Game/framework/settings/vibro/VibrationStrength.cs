namespace Tarvex.Manager.Settings.Vibro;

/// <summary>The named haptic strengths of the framework haptics gate.</summary>
public enum VibrationStrength
{
    Easy = 0,
    Medium = 1,
    Hard = 2,
    Warning = 3,
    Error = 4,
    Notification = 5,
}
