namespace VehicleBehaviour;

/// <summary>
/// What a driver asks of its car for one frame: the throttle (none leaves it as it is), the
/// brake held while the car stands finished, driving on (brake released), braking (coasting
/// along the track, or slowing down first), and whether the player is pressing.
/// </summary>
public readonly record struct DriverInput(float? Throttle, bool HoldBrake, bool Drive, bool Brake, bool SlowDown, bool Pressed);
