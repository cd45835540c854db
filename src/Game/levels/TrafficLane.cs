/// <summary>
/// One lane of crossing traffic: its vehicles (kinematic bodies, so the free-space zones and
/// the cars feel them) drive along the lane's local +x through the lane's centre. Going round,
/// a vehicle that reaches the far end of the loop reappears at the near end; a shuttle slides
/// to and fro between the ends instead.
/// </summary>
public sealed class TrafficLane : Behaviour
{
    /// <summary>Metres per second along the lane.</summary>
    public float _speed = 10f;

    /// <summary>Length of the loop (going round) or of the travel (shuttling), centred on the lane's middle.</summary>
    public float _loopLength = 80f;

    /// <summary>Slides to and fro instead of going round.</summary>
    public bool _shuttle;

    /// <summary>Where the first vehicle starts, as a share of the spacing between two vehicles.</summary>
    public float _phase;

    /// <summary>Each build adds a random share of the spacing to the phase.</summary>
    public bool _randomPhase = true;

    public Rigidbody[] _vehicles = Array.Empty<Rigidbody>();

    [NonSerialized] private float[] _along = Array.Empty<float>();
    [NonSerialized] private int[] _heading = Array.Empty<int>();
    [NonSerialized] private float _drawnShift = float.NaN;

    /// <summary>
    /// Seconds after the start of a heat at which the first vehicle crosses the track's centre
    /// line; below 0 the lane keeps its own rhythm. Set when a car held flat out gets there then.
    /// </summary>
    public float _timedArrival = -1f;

    public float Speed => _speed;

    public float LoopLength => _loopLength;

    public bool Shuttle => _shuttle;

    /// <summary>Position of vehicle <paramref name="index"/> along the lane, metres from its middle.</summary>
    public float AlongOf(int index) => _along[index];

    protected override void Awake()
    {
        var count = _vehicles.Length;
        _along = new float[count];
        _heading = new int[count];
        if (count == 0 || _loopLength <= 0f)
        {
            return;
        }

        var half = _loopLength * 0.5f;
        var cycle = _shuttle ? 2f * _loopLength : _loopLength;
        var spacing = cycle / count;
        var shift = _phase + (_randomPhase ? SharedShift() : 0f);
        for (var i = 0; i < count; i++)
        {
            var u = ((i + shift) * spacing) % cycle;
            if (_shuttle)
            {
                // There and back: the first half of the cycle goes out, the second comes back.
                _heading[i] = u < _loopLength ? 1 : -1;
                _along[i] = u < _loopLength ? u - half : half - (u - _loopLength);
            }
            else
            {
                _heading[i] = 1;
                _along[i] = u >= half ? u - _loopLength : u;
            }

            Place(i, teleport: true);
        }
    }

    /// <summary>
    /// The random shift of the lanes of one crossing is drawn once and shared: their vehicles
    /// reach the track together and leave it a free gap, instead of each lane's gap closing
    /// the other's and the crossing never clearing long enough to get through.
    /// </summary>
    private float SharedShift()
    {
        var parent = transform.parent;
        if (parent is not null)
        {
            for (var i = 0; i < parent.childCount; i++)
            {
                var other = parent.GetChild(i).GetComponent<TrafficLane>();
                if (other is not null && !ReferenceEquals(other, this) && other._randomPhase && !float.IsNaN(other._drawnShift))
                {
                    _drawnShift = other._drawnShift;
                    return _drawnShift;
                }
            }
        }

        _drawnShift = Random.Range(0f, 1f);
        return _drawnShift;
    }

    protected override void OnEnable() => GameStateManager.GameStarted += OnHeatStarted;

    protected override void OnDisable() => GameStateManager.GameStarted -= OnHeatStarted;

    /// <summary>A timed lane takes its place for this heat: its first vehicle reaches the track at the set time.</summary>
    private void OnHeatStarted()
    {
        if (_timedArrival < 0f || _shuttle || _vehicles.Length == 0 || _loopLength <= 0f)
        {
            return;
        }

        var half = _loopLength * 0.5f;
        var spacing = _loopLength / _vehicles.Length;
        for (var i = 0; i < _vehicles.Length; i++)
        {
            var along = (-_speed * _timedArrival + i * spacing) % _loopLength;
            along = along < -half ? along + _loopLength : along >= half ? along - _loopLength : along;
            _along[i] = along;
            _heading[i] = 1;
            Place(i, teleport: true);
        }
    }

    protected override void FixedUpdate()
    {
        var step = _speed * Time.deltaTime;
        var half = _loopLength * 0.5f;
        for (var i = 0; i < _vehicles.Length; i++)
        {
            var body = _vehicles[i];
            if (body is null || body.IsDestroyed)
            {
                continue;
            }

            var along = _along[i] + step * _heading[i];
            var teleport = false;
            if (_shuttle)
            {
                if (along > half)
                {
                    along = 2f * half - along;
                    _heading[i] = -1;
                }
                else if (along < -half)
                {
                    along = -2f * half - along;
                    _heading[i] = 1;
                }
            }
            else if (along > half)
            {
                along -= _loopLength;
                teleport = true;
            }

            _along[i] = along;
            Place(i, teleport);
        }
    }

    private void Place(int i, bool teleport)
    {
        var body = _vehicles[i];
        if (body is null || body.IsDestroyed)
        {
            return;
        }

        var target = transform.TransformPoint(new Vector3(_along[i], 0f, 0f));
        if (teleport)
        {
            body.transform.position = target;
        }
        else
        {
            body.MovePosition(target);
        }
    }
}
