using VehicleBehaviour;

/// <summary>
/// The careful simulated player: hold (drive) unless a crossing ahead is
/// taken and near enough that the car should be stopping for it, then release (brake). It
/// looks at the same free-space zones the bots are given. Once its nose is in a zone, or when
/// the zone is too close to stop before it, it drives on through: braking there would only
/// leave the car standing in the traffic's way. Nothing is allocated per frame.
/// </summary>
public sealed class ScriptedDriver : SimulatedPlayer
{
    public override string Name => CarefulName;

    /// <summary>From the car's middle to its nose, metres.</summary>
    public const float CarHalfLength = 2.3f;

    /// <summary>
    /// What a braking car loses per second, m/s²: the tyres' grip less the race's forward push,
    /// which keeps pushing while the car brakes.
    /// </summary>
    public const float Deceleration = 5.5f;

    /// <summary>Metres the car means to stop short of a taken zone.</summary>
    public const float StopMargin = 6f;

    /// <summary>Closer than this share of its stopping distance, the car no longer tries to stop.</summary>
    public const float CommitShare = 0.7f;

    private Level? _level;
    private FreespaceChecker[] _zones = Array.Empty<FreespaceChecker>();
    private float[] _near = Array.Empty<float>();
    private float[] _far = Array.Empty<float>();

    /// <summary>True while the last decision was a release for a taken zone.</summary>
    public bool Waiting { get; private set; }

    public override bool Hold(LevelManager director)
    {
        Waiting = false;
        var level = director.CurrentLevel;
        var car = director.PlayerCar;
        if (level is null || car is null || !car || level.IsDestroyed)
        {
            return true;
        }

        if (!ReferenceEquals(level, _level))
        {
            Learn(level);
        }

        var spline = level.ThisSpline;
        if (spline is null || _zones.Length == 0)
        {
            return true;
        }

        var along = spline.GetClosestDistance(car.transform.position);
        var front = along + CarHalfLength;
        var back = along - CarHalfLength;
        var vehicle = car.GetComponent<WheelVehicle>();
        var speed = vehicle is null ? 0f : MathF.Max(0f, vehicle.Speed / 3.6f);
        var stopping = speed * speed / (2f * Deceleration);
        var look = stopping + StopMargin;
        for (var i = 0; i < _zones.Length; i++)
        {
            var zone = _zones[i];
            if (zone is null || zone.IsDestroyed || zone.IsFree)
            {
                continue;
            }

            // Already in it: the only way out is forward.
            if (front > _near[i] && back < _far[i])
            {
                continue;
            }

            var gap = _near[i] - front;
            if (gap >= stopping * CommitShare && gap <= look)
            {
                Waiting = true;
                return false;
            }
        }

        return true;
    }

    /// <summary>Finds the level's zones and where along the track each begins and ends.</summary>
    private void Learn(Level level)
    {
        _level = level;
        _zones = level.GetComponentsInChildren<FreespaceChecker>(true);
        _near = new float[_zones.Length];
        _far = new float[_zones.Length];
        var spline = level.ThisSpline;
        for (var i = 0; i < _zones.Length; i++)
        {
            var zone = _zones[i];
            var box = zone.GetComponent<BoxCollider>();
            var half = box is null ? 0f : box.size.Z * 0.5f;
            var centre = spline is null ? -zone.transform.position.Z : spline.GetClosestDistance(zone.transform.position);
            _near[i] = centre - half;
            _far[i] = centre + half;
        }
    }
}
