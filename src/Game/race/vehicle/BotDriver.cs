namespace VehicleBehaviour;

/// <summary>
/// A bot's driving: full throttle while the free-space zone ahead is clear, braking while it
/// is taken, unless a stupid decision keeps it going for a while; far enough ahead of the
/// player it may decide to stop in an obstacle lane (a suicide decision).
/// </summary>
public sealed class BotDriver
{
    public float StupidDesicionTimer;
    public float StupidTimer;
    public float SuicideTimer;

    /// <summary>The decision timers run down with the frame.</summary>
    public void Tick(float dt)
    {
        if (StupidTimer > 0f)
        {
            StupidTimer -= dt;
        }

        if (StupidDesicionTimer > 0f)
        {
            StupidDesicionTimer -= dt;
        }

        if (SuicideTimer > 0f)
        {
            SuicideTimer -= dt;
        }
    }

    public DriverInput Decide(WheelVehicle car, LevelManager? director)
    {
        var checker = car.Checker;
        var clear = checker is null || checker.IsDestroyed || checker.IsFree;
        var racing = GameStateManager.State == GameState.GameProcess;
        if (clear && car.ThrottleDisableTimer <= 0f && racing && !car.Finished && SuicideTimer <= 0f)
        {
            return new DriverInput(1f, HoldBrake: false, Drive: true, Brake: false, SlowDown: false, Pressed: false);
        }

        if (StupidDesicionTimer <= 0f && director is not null && !WheelVehicle.InBotsFollowTwo())
        {
            var r = Random.Range(0, 100);
            if (director.StupidProbability >= r)
            {
                StupidTimer = director.StupidDelay;
            }

            StupidDesicionTimer = director.StupidDesicionDelay;
        }

        // A stupid decision keeps the car as it is: no brake, whatever is ahead.
        return StupidTimer <= 0f
            ? new DriverInput(0f, HoldBrake: false, Drive: false, Brake: true, SlowDown: true, Pressed: false)
            : default;
    }

    /// <summary>
    /// The bot entered a trigger: only far enough ahead of the player, by chance, and only in
    /// an obstacle lane's free-space zone does it decide to stop there.
    /// </summary>
    public void ConsiderStopping(WheelVehicle car, Collider other)
    {
        var director = LevelManager.Instance;
        var own = car.OwnSmash;
        if (director is null || director.PlayerSmash is not { IsDestroyed: false } playerSmash || own is null || own.IsDestroyed)
        {
            return;
        }

        var lead = own.CurrentDistance - playerSmash.CurrentDistance;
        if (WheelVehicle.InBotsFollowTwo() && lead < 0f)
        {
            return;
        }

        if (lead < director.BotSuicideDistance)
        {
            return;
        }

        var r = Random.Range(0, 100);
        if (director.BotSuicideProbability < r)
        {
            Log.Info("I AM TOO YOUNG");
            return;
        }

        Log.Info("TIME TO DIE");
        if (other.GetComponent<FreespaceChecker>() is not null)
        {
            SuicideTimer = director.BotSuicideDelay;
        }
    }

    /// <summary>A bot's multiplier for one characteristic: the lowest against a level-1 player car, wider ranges above.</summary>
    public static float Draw(CarCharacteristics own, CarCharacteristic type, int playerLevel)
    {
        var min = own.GetMin(type);
        return playerLevel switch
        {
            1 => min,
            2 => RandomStreams.Bots.Range(min, min + own.GetDelta(type)),
            _ => RandomStreams.Bots.Range(min, own.GetMax(type)),
        };
    }

    /// <summary>The level of the player's car; a bot set up before any player car takes the gentlest range.</summary>
    public static int PlayerCarLevel()
    {
        var player = WheelVehicle.CurrentPlayerVehicle;
        var config = player is null ? null : player._thisConfig ?? player.GetComponent<CarConfig>();
        return config is null ? 1 : config.Characteristics.Level;
    }
}
