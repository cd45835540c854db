namespace VehicleBehaviour;

/// <summary>
/// A car's speed, acceleration and braking multipliers: the player's from the car's
/// characteristics at its level, a bot's drawn once from its own characteristics in a range
/// that widens with the player's car level, scaled by the difficulty; top speed and brake
/// torque follow from them.
/// </summary>
internal static class VehicleMultipliers
{
    /// <summary>A bot keeps its first draw for life; the difficulty multiplier is applied at each call.</summary>
    public static void SetupBot(WheelVehicle car)
    {
        var config = car._thisConfig ?? car.GetComponent<CarConfig>()
            ?? throw new InvalidOperationException("Bot \"" + car.name + "\" has no CarConfig to draw its multipliers from");
        car._thisConfig = config;
        var own = config.Characteristics;
        var playerLevel = BotDriver.PlayerCarLevel();

        var brake = BotDriver.Draw(own, CarCharacteristic.BreakForce, playerLevel);
        var speedDraw = BotDriver.Draw(own, CarCharacteristic.Speed, playerLevel);
        var acceleration = BotDriver.Draw(own, CarCharacteristic.Acceleration, playerLevel);
        if (car._startBrakeMult == 0f)
        {
            car._startBrakeMult = brake;
        }

        if (car._startSpeedMult == 0f)
        {
            car._startSpeedMult = speedDraw;
        }

        if (car._startAccelerationMult == 0f)
        {
            car._startAccelerationMult = acceleration;
        }

        var director = LevelManager.Instance;
        var difficulty = 1f;
        if (director is not null)
        {
            if (WheelVehicle.InBotsFollowTwo())
            {
                director.DifficultyMultCurrent = 1f;
            }

            difficulty = director.DifficultyMultCurrent;
        }

        car._brakeMult = car._startBrakeMult * difficulty;
        car._speedMult = car._startSpeedMult * difficulty;
        car._accelerationMult = car._startAccelerationMult * difficulty;
    }

    public static void ApplyPlayer(WheelVehicle car)
    {
        // A car replaced before the upgrades were ready still hears about them.
        if (car.IsDestroyed)
        {
            return;
        }

        var config = car._thisConfig ?? car.GetComponent<CarConfig>();
        if (config is null)
        {
            Log.Error("Player car \"" + car.name + "\" has no CarConfig to read its multipliers from");
            return;
        }

        var own = config.Characteristics;
        car._brakeMult = own.GetValue(CarCharacteristic.BreakForce);
        car._speedMult = own.GetValue(CarCharacteristic.Speed);
        car._accelerationMult = own.GetValue(CarCharacteristic.Acceleration);

        // After start the top speed and brakes follow, so a late upgrade manager still gives working brakes.
        if (car._baseBrakeForce >= 0f)
        {
            ApplyTopSpeedAndBrakes(car);
        }
    }

    public static void ApplyTopSpeedAndBrakes(WheelVehicle car)
    {
        car._maxSpeed = car._speedMult * 100f + 200f;
        car.brakeForce = car._baseBrakeForce * car._brakeMult;
    }
}
