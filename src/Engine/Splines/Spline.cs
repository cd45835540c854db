namespace SmashHeat.Engine;

/// <summary>
/// A centre line placed in the scene: control points in this object's local space, queried
/// in world space (metres along the curve as it lies in the world). Moving, turning or
/// scaling the object moves the curve; the measured path is rebuilt only then.
/// </summary>
public sealed class Spline : Component
{
    private List<Vector3> _controlPoints = new();
    private int _samplesPerSegment = SplinePath.DefaultSamplesPerSegment;

    [NonSerialized] private SplinePath? _world;
    [NonSerialized] private Vector3[] _scratch = Array.Empty<Vector3>();
    [NonSerialized] private Matrix4x4 _builtFor;
    [NonSerialized] private bool _pointsChanged = true;

    /// <summary>Control points in local space.</summary>
    public IReadOnlyList<Vector3> controlPoints => _controlPoints;

    public int samplesPerSegment
    {
        get => _samplesPerSegment;
        set
        {
            _samplesPerSegment = Math.Clamp(value, 1, 1024);
            _world = null;
        }
    }

    /// <summary>Arc length in world units.</summary>
    public float length => World().length;

    public void SetControlPoints(IEnumerable<Vector3> localPoints)
    {
        _controlPoints = new List<Vector3>(localPoints);
        _pointsChanged = true;
    }

    public void AddControlPoint(Vector3 localPoint)
    {
        _controlPoints.Add(localPoint);
        _pointsChanged = true;
    }

    public Vector3 GetPositionAtDistance(float distance) => World().GetPositionAtDistance(distance);

    public Quaternion GetRotationAtDistance(float distance) => World().GetRotationAtDistance(distance);

    public SplineSample GetSampleAtDistance(float distance) => World().GetSampleAtDistance(distance);

    /// <summary>Distance along the curve of the point nearest <paramref name="worldPoint"/>.</summary>
    public float GetClosestDistance(Vector3 worldPoint) => World().GetClosestDistance(worldPoint);

    public float GetClosestDistance(Vector3 worldPoint, out Vector3 closestPoint) => World().GetClosestDistance(worldPoint, out closestPoint);

    /// <summary>The curve in world space as it lies now.</summary>
    public SplinePath World()
    {
        var m = transform.localToWorldMatrix;
        if (_world is not null && !_pointsChanged && m == _builtFor)
        {
            return _world;
        }

        if (_controlPoints.Count == 0)
        {
            throw new InvalidOperationException($"Spline on \"{name}\" has no control points.");
        }

        if (_scratch.Length != _controlPoints.Count)
        {
            _scratch = new Vector3[_controlPoints.Count];
        }

        for (var i = 0; i < _scratch.Length; i++)
        {
            _scratch[i] = Vector3.Transform(_controlPoints[i], m);
        }

        if (_world is null || _world.samplesPerSegment != _samplesPerSegment)
        {
            _world = new SplinePath(_scratch, _samplesPerSegment);
        }
        else
        {
            _world.SetControlPoints(_scratch);
        }

        _builtFor = m;
        _pointsChanged = false;
        return _world;
    }

    internal override void OnCloned(Component source)
    {
        _world = null;
        _pointsChanged = true;
    }
}
