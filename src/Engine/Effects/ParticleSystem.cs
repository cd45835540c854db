namespace SmashHeat.Engine;

/// <summary>
/// Emits small particles from the object's position into a cone around its forward (+z)
/// axis: a steady rate per second, timed bursts and direct <see cref="Emit"/> calls. Each
/// particle flies with its start speed under gravity, shrinks or grows and fades over its
/// lifetime. The renderer draws the live systems (<see cref="GetLiveSystem"/>) from
/// <see cref="particles"/> as billboards or cubes. Randomness comes from the system's own
/// seeded sequence, so effects never disturb the game's random numbers.
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>Gravity that <see cref="gravityModifier"/> scales, metres per second squared.</summary>
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    internal static readonly LiveList<ParticleSystem> Live = new();

    private float _duration = 5f;
    private bool _loop = true;
    private bool _playOnAwake = true;
    private MinMaxFloat _startLifetime = 1.5f;
    private MinMaxFloat _startSpeed = 5f;
    private MinMaxFloat _startSize = 0.2f;
    private Color _startColor = Color.white;
    private float _endSizeMultiplier = 1f;
    private bool _fadeOut = true;
    private float _gravityModifier;
    private float _damping;
    private float _emissionRateOverTime = 10f;
    private List<ParticleBurst> _bursts = new();
    private float _shapeAngle = 25f;
    private float _shapeRadius;
    private int _maxParticles = 500;
    private ParticleSystemSimulationSpace _simulationSpace = ParticleSystemSimulationSpace.World;
    private ParticleSystemRenderMode _renderMode = ParticleSystemRenderMode.Billboard;
    private bool _useUnscaledTime;
    private uint _randomSeed;

    [NonSerialized] private Particle[] _particles = Array.Empty<Particle>();
    [NonSerialized] private int _count;
    [NonSerialized] private bool _playing;
    [NonSerialized] private bool _emitting;
    [NonSerialized] private float _time;
    [NonSerialized] private float _emitCarry;
    [NonSerialized] private int _nextBurst;
    [NonSerialized] private uint _rng;
    [NonSerialized] private Vector3 _lastEmitterPosition;
    [NonSerialized] private bool _haveLastEmitterPosition;

    static ParticleSystem() => StaticState.Register(static () => Live.Clear());

    /// <summary>Live systems (on active objects), for the renderer. Read between frames: index 0 to <see cref="liveSystemCount"/> − 1.</summary>
    public static int liveSystemCount => Live.Count;

    /// <summary>A live system; null only for a slot emptied while the simulation is stepping.</summary>
    public static ParticleSystem? GetLiveSystem(int index) => Live[index];

    /// <summary>Seconds of one emission cycle; bursts repeat each cycle of a looping system.</summary>
    public float duration
    {
        get => _duration;
        set => _duration = float.IsFinite(value) ? MathF.Max(0.05f, value) : 5f;
    }

    public bool loop
    {
        get => _loop;
        set => _loop = value;
    }

    /// <summary>Starts playing whenever the object becomes active.</summary>
    public bool playOnAwake
    {
        get => _playOnAwake;
        set => _playOnAwake = value;
    }

    public MinMaxFloat startLifetime
    {
        get => _startLifetime;
        set => _startLifetime = Positive(value, 0.01f);
    }

    public MinMaxFloat startSpeed
    {
        get => _startSpeed;
        set => _startSpeed = value;
    }

    public MinMaxFloat startSize
    {
        get => _startSize;
        set => _startSize = Positive(value, 0f);
    }

    public Color startColor
    {
        get => _startColor;
        set => _startColor = value;
    }

    /// <summary>Size at the end of a particle's life as a multiple of its start size.</summary>
    public float endSizeMultiplier
    {
        get => _endSizeMultiplier;
        set => _endSizeMultiplier = float.IsFinite(value) ? MathF.Max(0f, value) : 1f;
    }

    /// <summary>Alpha falls to 0 over each particle's life.</summary>
    public bool fadeOut
    {
        get => _fadeOut;
        set => _fadeOut = value;
    }

    public float gravityModifier
    {
        get => _gravityModifier;
        set => _gravityModifier = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Fraction of speed lost per second (air drag).</summary>
    public float damping
    {
        get => _damping;
        set => _damping = float.IsFinite(value) ? Math.Clamp(value, 0f, 100f) : 0f;
    }

    /// <summary>Particles per second while emitting.</summary>
    public float emissionRateOverTime
    {
        get => _emissionRateOverTime;
        set => _emissionRateOverTime = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    public int burstCount => _bursts.Count;

    /// <summary>Half-angle in degrees of the emission cone around forward; 0 shoots straight ahead, 180 in every direction.</summary>
    public float shapeAngle
    {
        get => _shapeAngle;
        set => _shapeAngle = float.IsFinite(value) ? Math.Clamp(value, 0f, 180f) : 25f;
    }

    /// <summary>Radius of the disc (across forward) that particles start on.</summary>
    public float shapeRadius
    {
        get => _shapeRadius;
        set => _shapeRadius = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>Particles alive at once; further emissions are dropped.</summary>
    public int maxParticles
    {
        get => _maxParticles;
        set => _maxParticles = Math.Clamp(value, 0, 100_000);
    }

    public ParticleSystemSimulationSpace simulationSpace
    {
        get => _simulationSpace;
        set => _simulationSpace = value;
    }

    public ParticleSystemRenderMode renderMode
    {
        get => _renderMode;
        set => _renderMode = value;
    }

    /// <summary>Runs on real time, unaffected by slow motion.</summary>
    public bool useUnscaledTime
    {
        get => _useUnscaledTime;
        set => _useUnscaledTime = value;
    }

    /// <summary>Seed of the system's random sequence; 0 picks one from the object's identity.</summary>
    public uint randomSeed
    {
        get => _randomSeed;
        set
        {
            _randomSeed = value;
            _rng = 0;
        }
    }

    /// <summary>Playing: emitting, or a finished cycle's particles still alive. Cleared at once by <see cref="Stop"/>.</summary>
    public bool isPlaying => _playing;

    public bool isEmitting => _playing && _emitting;

    /// <summary>Not playing and no particle left.</summary>
    public bool isStopped => !_playing && _count == 0;

    public int particleCount => _count;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float time => _time;

    /// <summary>The live particles; positions in world space.</summary>
    public ReadOnlySpan<Particle> particles => new(_particles, 0, _count);

    public bool IsAlive() => _playing || _count > 0;

    public void AddBurst(float time, int count)
    {
        if (!float.IsFinite(time) || time < 0f || count < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(count), $"A burst needs a time of 0 or more and a count of 0 or more (got {time}, {count}).");
        }

        var i = _bursts.Count;
        while (i > 0 && _bursts[i - 1].time > time)
        {
            i--;
        }

        _bursts.Insert(i, new ParticleBurst(time, count));
    }

    public ParticleBurst GetBurst(int index) => _bursts[index];

    public void ClearBursts() => _bursts.Clear();

    /// <summary>Starts emitting from the start of a cycle; a system that is already playing carries on.</summary>
    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (withChildren)
        {
            ForChildren(transform, static ps => ps.PlaySelf());
        }
    }

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        StopSelf(stopBehavior);
        if (withChildren)
        {
            if (stopBehavior == ParticleSystemStopBehavior.StopEmitting)
            {
                ForChildren(transform, static ps => ps.StopSelf(ParticleSystemStopBehavior.StopEmitting));
            }
            else
            {
                ForChildren(transform, static ps => ps.StopSelf(ParticleSystemStopBehavior.StopEmittingAndClear));
            }
        }
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren)
        {
            ForChildren(transform, static ps => ps._count = 0);
        }
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not (only on an active object).</summary>
    public void Emit(int count)
    {
        if (!_engineLive || _destroyed || count <= 0)
        {
            return;
        }

        var here = EmitterPosition();
        EmitMany(count, here, here, 0f);
    }

    /// <summary>Advances the system by <paramref name="deltaTime"/> seconds: ages and moves particles, then emits.</summary>
    public void Simulate(float deltaTime)
    {
        if (!float.IsFinite(deltaTime) || deltaTime < 0f)
        {
            return;
        }

        MoveParticles(deltaTime);
        var here = EmitterPosition();
        var from = _haveLastEmitterPosition ? _lastEmitterPosition : here;
        if (_playing && _emitting && deltaTime > 0f)
        {
            EmitForTime(deltaTime, from, here);
        }

        _lastEmitterPosition = here;
        _haveLastEmitterPosition = true;
        if (_playing && !_emitting && _count == 0)
        {
            _playing = false;
        }

        RefreshWorldPositions();
    }

    internal override void OnLiveChanged(bool live)
    {
        if (live)
        {
            Live.Add(this);
            EngineLoop.GetSystem<ParticleSimulation>();
            _haveLastEmitterPosition = false;
            if (_playOnAwake)
            {
                PlaySelf();
            }
        }
        else
        {
            Live.Remove(this);
            _playing = false;
            _emitting = false;
            _count = 0;
        }
    }

    private static MinMaxFloat Positive(MinMaxFloat v, float floor)
    {
        var min = float.IsFinite(v.min) ? MathF.Max(floor, v.min) : floor;
        var max = float.IsFinite(v.max) ? MathF.Max(floor, v.max) : min;
        return new MinMaxFloat(MathF.Min(min, max), MathF.Max(min, max));
    }

    private static void ForChildren(Transform parent, Action<ParticleSystem> action)
    {
        for (var i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            var ps = child.gameObject.GetComponent<ParticleSystem>();
            if (ps is not null)
            {
                action(ps);
            }

            ForChildren(child, action);
        }
    }

    private void PlaySelf()
    {
        if (_playing && _emitting)
        {
            return;
        }

        _playing = true;
        _emitting = true;
        _time = 0f;
        _emitCarry = 0f;
        _nextBurst = 0;
    }

    private void StopSelf(ParticleSystemStopBehavior behavior)
    {
        _playing = false;
        _emitting = false;
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear)
        {
            _count = 0;
        }
    }

    private void EmitForTime(float deltaTime, Vector3 from, Vector3 to)
    {
        // Seconds of this frame already emitted; a frame may cross the end of a cycle.
        var done = 0f;
        for (var guard = 0; guard < 64 && done < deltaTime && _emitting; guard++)
        {
            var cycleLeft = _duration - _time;
            var step = deltaTime - done;
            var endsCycle = step >= cycleLeft;
            if (endsCycle)
            {
                step = cycleLeft;
            }

            var stepStart = _time;
            _time = endsCycle ? _duration : _time + step;

            // Bursts whose time this step reached, each once per cycle.
            while (_nextBurst < _bursts.Count && _bursts[_nextBurst].time <= _time)
            {
                var burst = _bursts[_nextBurst++];
                var at = Vector3.Lerp(from, to, Mathf.Clamp01((done + burst.time - stepStart) / deltaTime));
                EmitMany(burst.count, at, at, 0f);
            }

            _emitCarry += _emissionRateOverTime * step;
            var n = (int)_emitCarry;
            _emitCarry -= n;
            if (n > 0)
            {
                // Spread over the path the emitter took, so fast emitters leave a trail instead of clumps.
                EmitMany(n, Vector3.Lerp(from, to, done / deltaTime), Vector3.Lerp(from, to, (done + step) / deltaTime), step);
            }

            done += step;
            if (endsCycle)
            {
                if (_loop)
                {
                    _time = 0f;
                    _nextBurst = 0;
                }
                else
                {
                    _emitting = false;
                }
            }
        }
    }

    /// <summary>Emits <paramref name="count"/> particles spread from <paramref name="from"/> to <paramref name="to"/>, the first aged by up to <paramref name="span"/>.</summary>
    private void EmitMany(int count, Vector3 from, Vector3 to, float span)
    {
        EnsureCapacity();
        var t = transform;
        var rotation = t.rotation;
        var local = _simulationSpace == ParticleSystemSimulationSpace.Local;
        var cosMax = MathF.Cos(_shapeAngle * Mathf.Deg2Rad);
        for (var k = 0; k < count && _count < _particles.Length; k++)
        {
            var along = count == 1 ? 1f : (k + 1f) / count;

            // A direction inside the cone, uniform over the cap.
            var cos = 1f - NextFloat() * (1f - cosMax);
            var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
            var phi = NextFloat() * MathF.Tau;
            var dir = new Vector3(sin * MathF.Cos(phi), sin * MathF.Sin(phi), cos);
            var offset = Vector3.Zero;
            if (_shapeRadius > 0f)
            {
                var r = _shapeRadius * MathF.Sqrt(NextFloat());
                var a = NextFloat() * MathF.Tau;
                offset = new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), 0f);
            }

            ref var p = ref _particles[_count++];
            p.lifetime = _startLifetime.Lerp(NextFloat());
            p.age = span * (1f - along);
            p.startSize = _startSize.Lerp(NextFloat());
            p.size = p.startSize;
            p.startColor = _startColor;
            p.color = _startColor;
            var speed = _startSpeed.Lerp(NextFloat());
            if (local)
            {
                p.simulatedPosition = offset;
                p.velocity = dir * speed;
            }
            else
            {
                p.simulatedPosition = Vector3.Lerp(from, to, along) + Vector3.Transform(offset, rotation);
                p.velocity = Vector3.Transform(dir, rotation) * speed;
            }

            p.simulatedPosition += p.velocity * p.age;
            p.position = p.simulatedPosition;
        }
    }

    private void MoveParticles(float dt)
    {
        if (_count == 0)
        {
            return;
        }

        var gravity = Gravity * _gravityModifier;
        if (_simulationSpace == ParticleSystemSimulationSpace.Local)
        {
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(transform.rotation));
        }

        var keep = MathF.Max(0f, 1f - _damping * dt);
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }

            p.velocity = (p.velocity + gravity * dt) * keep;
            p.simulatedPosition += p.velocity * dt;
            var life = p.age / p.lifetime;
            p.size = p.startSize * (1f + (_endSizeMultiplier - 1f) * life);
            p.color = p.startColor;
            if (_fadeOut)
            {
                p.color.a = p.startColor.a * (1f - life);
            }

            i++;
        }
    }

    private void RefreshWorldPositions()
    {
        if (_simulationSpace == ParticleSystemSimulationSpace.World)
        {
            for (var i = 0; i < _count; i++)
            {
                _particles[i].position = _particles[i].simulatedPosition;
            }

            return;
        }

        var m = transform.localToWorldMatrix;
        for (var i = 0; i < _count; i++)
        {
            _particles[i].position = Vector3.Transform(_particles[i].simulatedPosition, m);
        }
    }

    private Vector3 EmitterPosition() => transform.position;

    private void EnsureCapacity()
    {
        if (_particles.Length == _maxParticles)
        {
            return;
        }

        var resized = new Particle[_maxParticles];
        _count = Math.Min(_count, _maxParticles);
        Array.Copy(_particles, resized, _count);
        _particles = resized;
    }

    private float NextFloat()
    {
        if (_rng == 0)
        {
            var seed = _randomSeed != 0 ? _randomSeed : (uint)GetInstanceID() * 2654435761u;
            _rng = seed == 0 ? 0x9E3779B9u : seed;
        }

        _rng ^= _rng << 13;
        _rng ^= _rng >> 17;
        _rng ^= _rng << 5;
        return (_rng >> 8) * (1f / 16777216f);
    }
}
