/// <summary>The three driving characteristics of a car; the values double as positions in stat lists.</summary>
public enum CarCharacteristic
{
    Speed = 0,
    Acceleration = 1,
    BreakForce = 2,
}
