namespace VehicleBehaviour;

/// <summary>
/// A car and the level's centre line: cars without physics are moved along it, and on
/// curved levels physical cars get a steering assist that keeps them in their lane, since
/// nothing else steers them there (a keyboard's "Horizontal" axis adds to it for the player).
/// The settings travel with copies of the car; the lane is measured again by each copy.
/// </summary>
[Serializable]
public sealed class TrackAssist
{
    /// <summary>Turns the assist on; a template can leave a car unassisted.</summary>
    public bool steeringAssist = true;

    /// <summary>Metres ahead of the car at which the assist aims, before speed adds to it.</summary>
    public float assistLookAhead = 6f;

    /// <summary>Seconds of travel added to the aiming distance.</summary>
    public float assistLookAheadTime = 0.35f;

    /// <summary>Degrees of steer per degree between the car's heading and its aiming point.</summary>
    public float assistGain = 1f;

    /// <summary>The lane may lie at most this far either side of the centre line, metres.</summary>
    public float laneOffsetLimit = 6f;

    /// <summary>Farther than this from the centre line the car is off the track (parked aside) and not assisted.</summary>
    public float assistMaxDistance = 30f;

    [NonSerialized] private Spline? _laneSpline;
    [NonSerialized] private float _laneOffset;

    /// <summary>Signed distance of the car's lane to the right of the centre line, metres (left is negative).</summary>
    public float LaneOffset => _laneOffset;

    /// <summary>The centre line of the level being raced, or none.</summary>
    private static Spline? TrackSpline()
    {
        var level = LevelManager.Instance?.CurrentLevel;
        if (level is null || level.IsDestroyed)
        {
            return null;
        }

        var spline = level.ThisSpline;
        return spline is null || spline.IsDestroyed || spline.controlPoints.Count < 2 ? null : spline;
    }

    /// <summary>Right of the direction of travel, level with the ground.</summary>
    private static Vector3 RightOf(Vector3 tangent)
    {
        var right = Vector3.Cross(Vector3.UnitY, tangent);
        right.Y = 0f;
        return right.LengthSquared() > 1e-8f ? Vector3.Normalize(right) : Vector3.UnitX;
    }

    /// <summary>The lane comes from where the car was placed at its start, measured on each new level's line.</summary>
    private void RefreshLane(Vector3 spawnPosition, Spline spline)
    {
        if (ReferenceEquals(_laneSpline, spline))
        {
            return;
        }

        _laneSpline = spline;
        var path = spline.World();
        var along = path.GetClosestDistance(spawnPosition, out var closest);
        var offset = Vector3.Dot(spawnPosition - closest, RightOf(path.GetTangentAtDistance(along)));
        _laneOffset = Mathf.Clamp(offset, -laneOffsetLimit, laneOffsetLimit);
    }

    /// <summary>Speeds a car without physics up to its top speed and moves it on.</summary>
    public void Accelerate(WheelVehicle car, float dt)
    {
        car._currentTransformSpeed = MathF.Min(car._currentTransformSpeed + car._transformSpeedAcceleration * dt, car._maxTransformSpeed);
        Advance(car, dt);
    }

    /// <summary>Moves a car without physics on by its speed and puts it on the centre line in its lane.</summary>
    public void Advance(WheelVehicle car, float dt)
    {
        var smash = car._thisSmash;
        if (smash is null || smash.IsDestroyed)
        {
            return;
        }

        smash.CurrentDistance += car._currentTransformSpeed * dt;
        var spline = TrackSpline();
        if (spline is null)
        {
            return;
        }

        RefreshLane(car.spawnPosition, spline);
        var sample = spline.GetSampleAtDistance(smash.CurrentDistance);
        var position = sample.location + RightOf(sample.tangent) * _laneOffset;
        car.transform.SetPositionAndRotation(position, sample.rotation);
    }

    /// <summary>
    /// On a curved level, aims the front wheels at a point ahead on the car's lane; the player's
    /// own steering adds to it and, while held, moves the lane with the car.
    /// </summary>
    public void Steer(WheelVehicle car, bool racing)
    {
        if (!car._isPhysicalCar || !steeringAssist)
        {
            return;
        }

        var level = LevelManager.Instance?.CurrentLevel;
        if (level is null || level.IsDestroyed || !level.IsCurved)
        {
            return;
        }

        var spline = TrackSpline();
        if (spline is null)
        {
            return;
        }

        RefreshLane(car.spawnPosition, spline);
        var path = spline.World();
        var t = car.transform;
        var position = t.position;
        var along = path.GetClosestDistance(position, out var closest);
        var fromLine = position - closest;
        fromLine.Y = 0f;
        if (fromLine.LengthSquared() > assistMaxDistance * assistMaxDistance)
        {
            return;
        }

        // Bots have no steering of their own; the player's keys add to the assist.
        var own = car.isPlayer ? car.steering : 0f;
        if (own != 0f && racing)
        {
            _laneOffset = Mathf.Clamp(Vector3.Dot(fromLine, RightOf(path.GetTangentAtDistance(along))), -laneOffsetLimit, laneOffsetLimit);
        }

        var aheadDistance = along + assistLookAhead + MathF.Abs(car.speed) / 3.6f * assistLookAheadTime;
        Vector3 aim;
        Vector3 tangent;
        if (aheadDistance <= path.length)
        {
            aim = path.GetPositionAtDistance(aheadDistance);
            tangent = path.GetTangentAtDistance(aheadDistance);
        }
        else
        {
            // Past the end of the line the road runs on straight.
            tangent = path.GetTangentAtDistance(path.length);
            aim = path.GetPositionAtDistance(path.length) + tangent * (aheadDistance - path.length);
        }

        aim += RightOf(tangent) * _laneOffset;
        var local = t.InverseTransformDirection(aim - position);
        var assist = MathF.Atan2(local.X, MathF.Max(local.Z, 0.1f)) * Mathf.Rad2Deg * assistGain;
        car.steering = Mathf.Clamp(own + assist, -car.steerAngle, car.steerAngle);
    }
}
