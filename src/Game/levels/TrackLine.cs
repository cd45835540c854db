/// <summary>
/// The centre line of a level, worked out from its pieces: control points for the level's
/// spline (start at the origin heading −z, a point at most every <see cref="PointSpacing"/>
/// metres) and the measured curve for placing everything along it. Past either end the line
/// runs on straight.
/// </summary>
public sealed class TrackLine
{
    /// <summary>Longest gap between two control points, metres.</summary>
    public const float PointSpacing = 30f;

    /// <summary>Largest turn between two control points of a bend, degrees.</summary>
    public const float BendStepDegrees = 6f;

    /// <summary>Heading of the start: cars travel towards −z.</summary>
    public const float StartYaw = 180f;

    /// <summary>The line never turns further than this from the start heading, so "further along" always means "smaller z".</summary>
    public const float MaxYawFromStart = 70f;

    private readonly SplinePath _path;

    private TrackLine(List<Vector3> points, bool curved, float maxYawOffset)
    {
        ControlPoints = points;
        IsCurved = curved;
        MaxYawOffset = maxYawOffset;
        _path = new SplinePath(points.ToArray(), 48);
    }

    public IReadOnlyList<Vector3> ControlPoints { get; }

    /// <summary>The line has at least one bend.</summary>
    public bool IsCurved { get; }

    /// <summary>Largest turn away from the start heading anywhere on the line, degrees.</summary>
    public float MaxYawOffset { get; }

    public float Length => _path.length;

    /// <summary>The line of <paramref name="description"/>: its pieces, then straight on to <paramref name="totalLength"/>.</summary>
    public static TrackLine From(IReadOnlyList<TrackPiece> pieces, float totalLength)
    {
        var points = new List<Vector3> { Vector3.Zero };
        var position = Vector3.Zero;
        var yaw = StartYaw;
        var along = 0f;
        var curved = false;
        var maxOffset = 0f;

        void Add(Vector3 p)
        {
            position = p;
            points.Add(p);
        }

        void Straight(float length)
        {
            var steps = Math.Max(1, (int)MathF.Ceiling(length / PointSpacing - 1e-4f));
            var direction = Direction(yaw);
            var start = position;
            for (var i = 1; i <= steps; i++)
            {
                Add(start + direction * (length * i / steps));
            }

            along += length;
        }

        foreach (var piece in pieces)
        {
            if (piece.Straight > 0f)
            {
                Straight(piece.Straight);
                continue;
            }

            if (piece.Bend == 0f || piece.Radius <= 0f)
            {
                continue;
            }

            curved = true;
            var arc = piece.Radius * MathF.Abs(piece.Bend) * MathF.PI / 180f;
            var steps = Math.Max(1, (int)MathF.Ceiling(Math.Max(MathF.Abs(piece.Bend) / BendStepDegrees, arc / PointSpacing) - 1e-4f));
            var turn = piece.Bend / steps;
            var chord = 2f * piece.Radius * MathF.Sin(MathF.Abs(turn) * MathF.PI / 360f);
            for (var i = 0; i < steps; i++)
            {
                // Each chord runs at the mean heading of its piece of arc.
                var mid = yaw + turn * 0.5f;
                Add(position + Direction(mid) * chord);
                yaw += turn;
                maxOffset = MathF.Max(maxOffset, MathF.Abs(yaw - StartYaw));
            }

            along += arc;
        }

        if (along < totalLength)
        {
            Straight(totalLength - along);
        }

        return new TrackLine(points, curved, maxOffset);
    }

    /// <summary>Unit direction of travel for a heading in degrees (180 = −z, growing to the right).</summary>
    public static Vector3 Direction(float yawDegrees)
    {
        var r = yawDegrees * MathF.PI / 180f;
        return new Vector3(MathF.Sin(r), 0f, MathF.Cos(r));
    }

    /// <summary>The driver's right for a direction of travel, level with the ground.</summary>
    public static Vector3 RightOf(Vector3 tangent)
    {
        var right = Vector3.Cross(Vector3.UnitY, tangent);
        right.Y = 0f;
        return right.LengthSquared() > 1e-8f ? Vector3.Normalize(right) : Vector3.UnitX;
    }

    public Vector3 TangentAt(float distance) => _path.GetTangentAtDistance(Math.Clamp(distance, 0f, _path.length));

    public Vector3 RightAt(float distance) => RightOf(TangentAt(distance));

    /// <summary>The point of the line at <paramref name="distance"/>, continued straight past both ends.</summary>
    public Vector3 PositionAt(float distance)
    {
        if (distance < 0f)
        {
            return _path.GetPositionAtDistance(0f) + _path.GetTangentAtDistance(0f) * distance;
        }

        if (distance > _path.length)
        {
            return _path.GetPositionAtDistance(_path.length) + _path.GetTangentAtDistance(_path.length) * (distance - _path.length);
        }

        return _path.GetPositionAtDistance(distance);
    }

    /// <summary>A point <paramref name="side"/> metres to the driver's right of the line at <paramref name="distance"/>.</summary>
    public Vector3 PointAt(float distance, float side) => PositionAt(distance) + RightAt(distance) * side;

    /// <summary>Facing the direction of travel at <paramref name="distance"/>.</summary>
    public Quaternion RotationAt(float distance) => Quaternion.LookRotation(TangentAt(distance), Vector3.UnitY);

    /// <summary>Distance along the line of the point nearest <paramref name="point"/>.</summary>
    public float DistanceOf(Vector3 point) => _path.GetClosestDistance(point);
}
