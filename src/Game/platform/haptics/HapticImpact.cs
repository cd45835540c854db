/// <summary>Strength of an impact haptic: the game's levels 0, 1 and 2.</summary>
public enum HapticImpact
{
    Light = 0,
    Medium = 1,
    Heavy = 2,
}

/// <summary>Kind of a notification haptic: the game's levels 0, 1 and 2.</summary>
public enum HapticNotification
{
    Success = 0,
    Warning = 1,
    Error = 2,
}
