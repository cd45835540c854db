namespace SmashHeat.Engine;

/// <summary>
/// A smooth centre line through control points (centripetal Catmull-Rom, which never
/// loops or overshoots between unevenly spaced points), measured by arc length: position,
/// direction and rotation at a distance from the start, and the distance of the point
/// nearest any position. Queries allocate nothing; distances outside the curve clamp to
/// its ends.
/// </summary>
public sealed class SplinePath
{
    public const int DefaultSamplesPerSegment = 32;
    private const float Alpha = 0.5f;
    private const float MinSpacing = 1e-5f;

    private Vector3[] _points = Array.Empty<Vector3>();
    private int _pointCount;
    private Segment[] _segments = Array.Empty<Segment>();
    private float[] _tableParameter = Array.Empty<float>();
    private float[] _tableDistance = Array.Empty<float>();
    private Vector3[] _tablePosition = Array.Empty<Vector3>();
    private int _tableCount;

    // Runs of chords of the table, each inside a ball, so the nearest-point search passes over
    // runs that cannot hold a nearer chord than one already known.
    private const int ChordsPerRun = 16;
    private Vector3[] _runCentre = Array.Empty<Vector3>();
    private float[] _runRadius = Array.Empty<float>();
    private int _runCount;
    private int _lastNearest;

    public SplinePath(ReadOnlySpan<Vector3> controlPoints, int samplesPerSegment = DefaultSamplesPerSegment)
    {
        this.samplesPerSegment = Math.Clamp(samplesPerSegment, 1, 1024);
        SetControlPoints(controlPoints);
    }

    public SplinePath(IReadOnlyList<Vector3> controlPoints, int samplesPerSegment = DefaultSamplesPerSegment)
        : this(ToArray(controlPoints), samplesPerSegment)
    {
    }

    public int samplesPerSegment { get; }

    /// <summary>Control points in use (consecutive duplicates are merged).</summary>
    public int controlPointCount => _pointCount;

    /// <summary>Arc length from the first to the last control point.</summary>
    public float length { get; private set; }

    public Vector3 GetControlPoint(int index) =>
        (uint)index < (uint)_pointCount ? _points[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Replaces the control points, reusing the path's buffers when they are large enough.</summary>
    public void SetControlPoints(ReadOnlySpan<Vector3> controlPoints)
    {
        if (controlPoints.Length == 0)
        {
            throw new ArgumentException("A spline needs at least one control point.", nameof(controlPoints));
        }

        if (_points.Length < controlPoints.Length)
        {
            _points = new Vector3[controlPoints.Length];
        }

        _pointCount = 0;
        foreach (var p in controlPoints)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
            {
                throw new ArgumentException($"Control point {p} is not finite.", nameof(controlPoints));
            }

            if (_pointCount > 0 && Vector3.Distance(_points[_pointCount - 1], p) < MinSpacing)
            {
                continue;
            }

            _points[_pointCount++] = p;
        }

        BuildTable();
    }

    public Vector3 GetPositionAtDistance(float distance) => Evaluate(ParameterAt(distance));

    /// <summary>Unit direction of the curve at that distance.</summary>
    public Vector3 GetTangentAtDistance(float distance) => TangentAt(ParameterAt(distance));

    /// <summary>Forward along the curve, up as close to +y as the curve allows.</summary>
    public Quaternion GetRotationAtDistance(float distance) => Quaternion.LookRotation(GetTangentAtDistance(distance), Vector3.UnitY);

    public SplineSample GetSampleAtDistance(float distance)
    {
        var d = Math.Clamp(float.IsFinite(distance) ? distance : 0f, 0f, length);
        var u = ParameterAt(d);
        return new SplineSample(Evaluate(u), TangentAt(u), d);
    }

    /// <summary>Distance along the curve of the curve point nearest <paramref name="point"/>.</summary>
    public float GetClosestDistance(Vector3 point) => GetClosestDistance(point, out _);

    public float GetClosestDistance(Vector3 point, out Vector3 closestPoint)
    {
        if (_tableCount < 2)
        {
            closestPoint = _points[0];
            return 0f;
        }

        // The nearest chord of the arc-length table (the first of equals), then the nearest point on
        // it. The chord found last time bounds how near the nearest is; a run whose ball stays
        // farther away than that, with room for rounding, holds none as near and is passed over.
        var chords = _tableCount - 1;
        var bound = ChordDistance(point, Math.Min(_lastNearest, chords - 1), out _);
        var reach = bound * 1.001f + 0.01f;
        var best = float.MaxValue;
        var bestIndex = 0;
        var bestFraction = 0f;
        for (var run = 0; run < _runCount; run++)
        {
            var gap = Vector3.Distance(point, _runCentre[run]) - _runRadius[run];
            if (gap > 0f && gap * gap > reach)
            {
                continue;
            }

            var end = Math.Min((run + 1) * ChordsPerRun, chords);
            for (var i = run * ChordsPerRun; i < end; i++)
            {
                var d = ChordDistance(point, i, out var f);
                if (d < best)
                {
                    best = d;
                    bestIndex = i;
                    bestFraction = f;
                }
            }
        }

        _lastNearest = bestIndex;

        var distance = _tableDistance[bestIndex] + (_tableDistance[bestIndex + 1] - _tableDistance[bestIndex]) * bestFraction;
        closestPoint = GetPositionAtDistance(distance);
        return distance;
    }

    /// <summary>The curve at parameter <paramref name="u"/>: the whole part picks the segment (0 … points − 2), the fraction runs along it.</summary>
    public Vector3 Evaluate(float u)
    {
        if (_pointCount == 1)
        {
            return _points[0];
        }

        var segments = _pointCount - 1;
        u = Math.Clamp(float.IsFinite(u) ? u : 0f, 0f, segments);
        var i = Math.Min((int)u, segments - 1);
        ref readonly var g = ref _segments[i];

        // Barry–Goldman pyramid with centripetal knots (t0 = 0).
        var tt = g.t1 + (g.t2 - g.t1) * (u - i);
        var a1 = Mix(g.p0, g.p1, 0f, g.t1, tt);
        var a2 = Mix(g.p1, g.p2, g.t1, g.t2, tt);
        var a3 = Mix(g.p2, g.p3, g.t2, g.t3, tt);
        var b1 = Mix(a1, a2, 0f, g.t2, tt);
        var b2 = Mix(a2, a3, g.t1, g.t3, tt);
        return Mix(b1, b2, g.t1, g.t2, tt);
    }

    private static Vector3[] ToArray(IReadOnlyList<Vector3> points)
    {
        var array = new Vector3[points.Count];
        for (var i = 0; i < array.Length; i++)
        {
            array[i] = points[i];
        }

        return array;
    }

    /// <summary>
    /// The missing neighbour past an end point: continued from the parabola through the
    /// three end points, so a bend keeps its curvature to the end; mirrored from the next
    /// point when there are only two or their spacing is very uneven.
    /// </summary>
    private static Vector3 Beyond(Vector3 end, Vector3 next, Vector3? afterNext)
    {
        var mirrored = 2f * end - next;
        if (afterNext is not { } far)
        {
            return mirrored;
        }

        var near = Vector3.Distance(end, next);
        var ratio = Vector3.Distance(next, far) / near;
        return ratio is >= 0.5f and <= 2f ? 3f * end - 3f * next + far : mirrored;
    }

    private static float Knot(Vector3 a, Vector3 b) => MathF.Max(MathF.Pow(Vector3.Distance(a, b), Alpha), 1e-4f);

    private static Vector3 Mix(Vector3 a, Vector3 b, float ta, float tb, float t) =>
        (tb - t) / (tb - ta) * a + (t - ta) / (tb - ta) * b;

    private void BuildSegments()
    {
        var segments = Math.Max(0, _pointCount - 1);
        if (_segments.Length < segments)
        {
            _segments = new Segment[segments];
        }

        for (var i = 0; i < segments; i++)
        {
            var p1 = _points[i];
            var p2 = _points[i + 1];
            var p0 = i > 0 ? _points[i - 1] : Beyond(p1, p2, i + 2 < _pointCount ? _points[i + 2] : null);
            var p3 = i + 2 < _pointCount ? _points[i + 2] : Beyond(p2, p1, i > 0 ? _points[i - 1] : null);
            var t1 = Knot(p0, p1);
            var t2 = t1 + Knot(p1, p2);
            var t3 = t2 + Knot(p2, p3);
            _segments[i] = new Segment { p0 = p0, p1 = p1, p2 = p2, p3 = p3, t1 = t1, t2 = t2, t3 = t3 };
        }
    }

    private void BuildTable()
    {
        BuildSegments();
        var segments = Math.Max(0, _pointCount - 1);

        // Samples in proportion to each segment's length (at least a few each), so long
        // stretches are measured as finely as short ones.
        var chordTotal = 0f;
        for (var i = 0; i < segments; i++)
        {
            chordTotal += Vector3.Distance(_points[i], _points[i + 1]);
        }

        var budget = segments * samplesPerSegment;
        var count = 1;
        for (var i = 0; i < segments; i++)
        {
            count += SegmentSamples(i, budget, chordTotal);
        }

        if (_tableParameter.Length < count)
        {
            _tableParameter = new float[count];
            _tableDistance = new float[count];
            _tablePosition = new Vector3[count];
        }

        _tableCount = count;
        _tableParameter[0] = 0f;
        _tableDistance[0] = 0f;
        _tablePosition[0] = _points[0];
        var total = 0f;
        var k = 1;
        for (var i = 0; i < segments; i++)
        {
            var n = SegmentSamples(i, budget, chordTotal);
            for (var j = 1; j <= n; j++, k++)
            {
                var u = j == n ? i + 1f : i + (float)j / n;
                var p = Evaluate(u);
                total += Vector3.Distance(_tablePosition[k - 1], p);
                _tableParameter[k] = u;
                _tableDistance[k] = total;
                _tablePosition[k] = p;
            }
        }

        length = total;
        BuildRuns();
    }

    /// <summary>Squared distance from <paramref name="point"/> to chord <paramref name="i"/> of the table, and the fraction along it of the nearest point.</summary>
    private float ChordDistance(Vector3 point, int i, out float fraction)
    {
        var a = _tablePosition[i];
        var ab = _tablePosition[i + 1] - a;
        var lengthSquared = ab.LengthSquared();
        fraction = lengthSquared > 0f ? Math.Clamp(Vector3.Dot(point - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return Vector3.DistanceSquared(point, a + ab * fraction);
    }

    /// <summary>A ball around each run of chords: the middle of the run's box, reaching every table point of the run.</summary>
    private void BuildRuns()
    {
        var chords = Math.Max(0, _tableCount - 1);
        _runCount = (chords + ChordsPerRun - 1) / ChordsPerRun;
        if (_runCentre.Length < _runCount)
        {
            _runCentre = new Vector3[_runCount];
            _runRadius = new float[_runCount];
        }

        for (var run = 0; run < _runCount; run++)
        {
            var first = run * ChordsPerRun;
            var last = Math.Min(first + ChordsPerRun, chords);
            var min = _tablePosition[first];
            var max = min;
            for (var i = first + 1; i <= last; i++)
            {
                min = Vector3.Min(min, _tablePosition[i]);
                max = Vector3.Max(max, _tablePosition[i]);
            }

            var centre = (min + max) * 0.5f;
            var radius = 0f;
            for (var i = first; i <= last; i++)
            {
                radius = MathF.Max(radius, Vector3.Distance(centre, _tablePosition[i]));
            }

            _runCentre[run] = centre;
            _runRadius[run] = radius * 1.001f + 0.01f;
        }

        _lastNearest = 0;
    }

    private int SegmentSamples(int segment, int budget, float chordTotal)
    {
        var share = chordTotal > 0f ? Vector3.Distance(_points[segment], _points[segment + 1]) / chordTotal : 0f;
        return Math.Clamp((int)MathF.Ceiling(budget * share), 4, 4096);
    }

    private float ParameterAt(float distance)
    {
        if (_tableCount < 2 || !float.IsFinite(distance) || distance <= 0f)
        {
            return 0f;
        }

        if (distance >= length)
        {
            return _tableParameter[_tableCount - 1];
        }

        // The last table entry at or before the distance.
        int lo = 0, hi = _tableCount - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (_tableDistance[mid] <= distance)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        var span = _tableDistance[hi] - _tableDistance[lo];
        var f = span > 0f ? (distance - _tableDistance[lo]) / span : 0f;
        var u0 = _tableParameter[lo];
        var u1 = _tableParameter[hi];
        var u = u0 + (u1 - u0) * f;

        // The curve's speed varies inside a table step: one Newton step on the distance
        // from the step's start point makes equal distances equal lengths of road.
        const float h = 1e-3f;
        var speed = Vector3.Distance(Evaluate(u + h), Evaluate(u - h)) / (2f * h);
        if (speed > 1e-6f)
        {
            var error = distance - _tableDistance[lo] - Vector3.Distance(Evaluate(u), _tablePosition[lo]);
            u = Math.Clamp(u + error / speed, u0, u1);
        }

        return u;
    }

    private Vector3 TangentAt(float u)
    {
        if (_pointCount == 1)
        {
            return Vector3.UnitZ;
        }

        var segments = _pointCount - 1;
        const float h = 1e-3f;
        var a = Evaluate(MathF.Max(0f, u - h));
        var b = Evaluate(MathF.Min(segments, u + h));
        var d = b - a;
        var lengthSquared = d.LengthSquared();
        return lengthSquared > 1e-20f ? d / MathF.Sqrt(lengthSquared) : Vector3.Normalize(_points[Math.Min(segments, (int)u + 1)] - _points[Math.Min(segments - 1, (int)u)]);
    }

    /// <summary>One piece of the curve with its four points and knot times worked out once.</summary>
    private struct Segment
    {
        public Vector3 p0;
        public Vector3 p1;
        public Vector3 p2;
        public Vector3 p3;
        public float t1;
        public float t2;
        public float t3;
    }
}
