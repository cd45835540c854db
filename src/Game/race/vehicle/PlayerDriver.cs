namespace VehicleBehaviour;

/// <summary>
/// The player's driving: reads the device (mouse button, Space, a gamepad trigger) and turns
/// it into the car's input. Holding drives and releasing brakes, or the other way round when
/// the director's hold-to-ride option is off.
/// </summary>
public static class PlayerDriver
{
    /// <summary>The screen is touched: the mouse button, Space, or a gamepad trigger is held.</summary>
    public static bool Touched =>
        Input.GetMouseButton(0) || Input.GetKey(KeyCode.Space) || Input.GetKey(KeyCode.JoystickTrigger) || Input.GetAxis("Trigger") > 0.5f;

    public static DriverInput Decide(WheelVehicle car, LevelManager? director, bool touched)
    {
        var finished = car.Finished;
        var racing = GameStateManager.State == GameState.GameProcess;
        var free = car.ThrottleDisableTimer <= 0f;
        var grounded = car.IsGrounded;
        bool drive;
        bool brake;
        if (director is null || director.HoldToRideEnabled)
        {
            drive = touched && racing && free && grounded && !(director?.NeedToBlink ?? false);
            brake = grounded && ((!touched && racing) || finished || !free);
        }
        else
        {
            brake = grounded && ((touched && racing) || finished || !free);
            drive = !touched && racing && free && !finished;
        }

        return new DriverInput(finished ? 0f : 1f, HoldBrake: finished, drive, brake, SlowDown: false, Pressed: touched);
    }
}
