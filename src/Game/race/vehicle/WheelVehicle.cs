using SmashHeat.Engine.UI;

namespace VehicleBehaviour;

/// <summary>
/// Drives one race car. The player's car runs at full throttle and brakes while the screen
/// (mouse button, Space or a gamepad trigger) is released; a bot runs at full throttle and
/// brakes while the free-space zone ahead of it is taken, unless it decides otherwise. Each
/// physics step turns that into wheel torques and forces, or, for a car without physics,
/// moves it along the level's centre line.
/// </summary>
public class WheelVehicle : Behaviour
{
    public const string BotsFollowTwoCohort = "BotsFollowTwo";

    private static WheelVehicle? _currentPlayerVehicle;

    public bool isPlayer = true;

    public string throttleInput = "Throttle";
    public string brakeInput = "Brake";
    public string turnInput = "Horizontal";
    public string jumpInput = "Jump";
    public string driftInput = "Drift";
    public string boostInput = "Boost";

    /// <summary>Maps the turn axis to a steering factor.</summary>
    public Curve turnInputCurve = Curve.Linear(-1f, -1f, 1f, 1f);

    public WheelCollider[] driveWheel = Array.Empty<WheelCollider>();
    public WheelCollider[] turnWheel = Array.Empty<WheelCollider>();

    [NonSerialized] internal WheelCollider[] wheels = Array.Empty<WheelCollider>();
    [NonSerialized] internal bool isGrounded;
    [NonSerialized] internal int lastGroundCheck = -1;

    /// <summary>Motor torque by current speed (km/h).</summary>
    public Curve motorTorque = new(new CurveKey(0f, 200f), new CurveKey(50f, 300f), new CurveKey(200f, 0f));

    /// <summary>Brake torque per wheel; multiplied by the car's brake multiplier when it starts.</summary>
    public float brakeForce = 1500f;

    public float steerAngle = 30f;
    public float steerSpeed = 0.2f;
    public float jumpVel = 1.3f;
    public float driftIntensity = 1f;
    public float downforce = 1f;

    public bool allowDrift = true;
    [NonSerialized] internal bool drift;
    public bool allowBoost = true;
    [NonSerialized] internal bool boosting;

    public float maxBoost = 10f;
    public float boost = 10f;
    public float boostRegen = 0.2f;
    public float boostForce = 5000f;

    [NonSerialized] internal bool jumping;

    [NonSerialized] internal Vector3 spawnPosition;
    [NonSerialized] internal Quaternion spawnRotation = Quaternion.Identity;

    /// <summary>When set, the rigid body's centre of mass is put here.</summary>
    public Transform? centerOfMass;

    /// <summary>The car and the level's centre line: the move of a car without physics, the lane assist of a physical one.</summary>
    public TrackAssist trackAssist = new();

    [NonSerialized] internal float steering;
    [NonSerialized] internal float throttle;
    [NonSerialized] internal bool handbrake;
    [NonSerialized] internal float speed;

    public ParticleSystem[] gasParticles = Array.Empty<ParticleSystem>();
    public ParticleSystem[] boostParticles = Array.Empty<ParticleSystem>();
    public AudioClip? boostClip;
    public AudioSource? boostSource;

    [NonSerialized] internal Rigidbody? _rb;

    /// <summary>The free-space zone ahead, handed over by a <see cref="CheckerLinker"/>; none once passed.</summary>
    [NonSerialized] public FreespaceChecker? Checker;

    /// <summary>While positive the car may not drive off.</summary>
    public float ThrottleDisableTimer;

    /// <summary>Brake lights, shown exactly while the handbrake is set.</summary>
    internal GameObject? _backlight;

    [NonSerialized] internal Smash? _thisSmash;
    [NonSerialized] internal CarConfig? _thisConfig;

    [NonSerialized] internal float _speedMult;
    [NonSerialized] internal float _accelerationMult;
    [NonSerialized] internal float _brakeMult;
    [NonSerialized] internal float _startSpeedMult;
    [NonSerialized] internal float _startAccelerationMult;
    [NonSerialized] internal float _startBrakeMult;

    /// <summary>Top speed of the forward push, km/h.</summary>
    [NonSerialized] internal float _maxSpeed;

    // The bot's decisions and their timers; the player's come from the device each frame.
    [NonSerialized] private readonly BotDriver _bot = new();

    internal float _brakeVibroDelay = -0.1f;
    [NonSerialized] internal float _brakeVibroTimer = 0.1f;

    [NonSerialized] internal bool _isPhysicalCar = true;

    /// <summary>Speed model of a car moved along the centre line, metres per second (per second).</summary>
    internal float _currentTransformSpeed;
    internal float _transformSpeedAcceleration = 8f;
    internal float _transformBrake = 20f;
    internal float _maxTransformSpeed = 30f;

    /// <summary>
    /// The brake torque the template asked for, before any multiplier; kept through copies
    /// of a running car so the multiplier is never applied twice.
    /// </summary>
    internal float _baseBrakeForce = -1f;

    [NonSerialized] private Action? _applyPlayerMultipliers;

    // The body and the crash volume both touch a zone; a bot decides once per zone it enters.
    [NonSerialized] private readonly OverlapCounter _zones = new();

    static WheelVehicle() => StaticState.Register(static () =>
    {
        _currentPlayerVehicle = null;
        PlayerPedal = null;
        PlayerSpeed = null;
        PlayerBraking = null;
    });

    /// <summary>Each frame a player's car is driven: whether the player presses (the pedal display listens).</summary>
    public static event Action<bool>? PlayerPedal;

    /// <summary>Each frame a player's car is driven: its speed in km/h (the speedometer listens).</summary>
    public static event Action<float>? PlayerSpeed;

    /// <summary>A player's car brakes hard enough to be felt (the haptics listen).</summary>
    public static event Action? PlayerBraking;

    internal float _stupidDesicionTimer
    {
        get => _bot.StupidDesicionTimer;
        set => _bot.StupidDesicionTimer = value;
    }

    internal float _stupidTimer
    {
        get => _bot.StupidTimer;
        set => _bot.StupidTimer = value;
    }

    internal float _suicideTimer
    {
        get => _bot.SuicideTimer;
        set => _bot.SuicideTimer = value;
    }

    /// <summary>The car's own crash component has seen it over the finish line.</summary>
    internal bool Finished => _thisSmash is not null && !_thisSmash.IsDestroyed && _thisSmash.Finished;

    internal Smash? OwnSmash => _thisSmash;

    /// <summary>
    /// The player's car, registered when it starts. Once that car is gone (a bonus level's
    /// copies register too, and are destroyed again) the director's player car stands in.
    /// </summary>
    public static WheelVehicle? CurrentPlayerVehicle
    {
        get
        {
            if (_currentPlayerVehicle is { IsDestroyed: false } car)
            {
                return car;
            }

            var playerCar = LevelManager.Instance?.PlayerCar;
            _currentPlayerVehicle = playerCar is null || playerCar.IsDestroyed ? null : playerCar.GetComponentInChildren<WheelVehicle>(true);
            return _currentPlayerVehicle;
        }
    }

    public bool IsPlayer
    {
        get => isPlayer;
        set => isPlayer = value;
    }

    public bool IsPhysicalCar => _isPhysicalCar;

    /// <summary>Signed distance of the car's lane to the right of the centre line, metres (left is negative).</summary>
    public float LaneOffset => trackAssist.LaneOffset;

    public float Steering
    {
        get => steering;
        set => steering = Mathf.Clamp(value, -1f, 1f);
    }

    public float Throttle
    {
        get => throttle;
        set => throttle = Mathf.Clamp(value, -1f, 1f);
    }

    /// <summary>The handbrake; the brake lights follow it.</summary>
    public bool Handbrake
    {
        get => handbrake;
        set
        {
            handbrake = value;
            if (_backlight is not null && !_backlight.IsDestroyed && _backlight.activeSelf != value)
            {
                _backlight.SetActive(value);
            }
        }
    }

    /// <summary>Signed speed along the car's forward axis, km/h.</summary>
    public float Speed => speed;

    public bool Drift
    {
        get => drift;
        set => drift = value;
    }

    public bool Boosting
    {
        get => boosting;
        set => boosting = value;
    }

    public float MaxSpeed => _maxSpeed;

    public float SpeedMult => _speedMult;

    public float AccelerationMult => _accelerationMult;

    public float BrakeMult => _brakeMult;

    /// <summary>True unless the car is physical and one of its active wheels is off the ground; worked out once per frame.</summary>
    public bool IsGrounded
    {
        get
        {
            var frame = Time.frameCount;
            if (lastGroundCheck == frame)
            {
                return isGrounded;
            }

            lastGroundCheck = frame;
            isGrounded = true;
            if (_isPhysicalCar)
            {
                for (var i = 0; i < wheels.Length; i++)
                {
                    var wheel = wheels[i];
                    if (wheel is not null && !wheel.IsDestroyed && wheel.gameObject.activeInHierarchy && !wheel.isGrounded)
                    {
                        isGrounded = false;
                        break;
                    }
                }
            }

            return isGrounded;
        }
    }

    /// <summary>Stores the handbrake flag without touching the brake lights.</summary>
    public void toogleHandbrake(bool h) => handbrake = h;

    /// <summary>The current value of the named input axis.</summary>
    public float GetInput(string input) => Input.GetAxis(input);

    /// <summary>Back to where the car started, at rest.</summary>
    public void ResetPos()
    {
        transform.SetPositionAndRotation(spawnPosition, spawnRotation);
        if (_rb is not null && !_rb.IsDestroyed)
        {
            _rb.velocity = Vector3.Zero;
            _rb.angularVelocity = Vector3.Zero;
        }
    }

    /// <summary>
    /// Draws a bot's speed, acceleration and braking from its own characteristics, in a range
    /// that widens with the player's car level, and scales them by the difficulty multiplier.
    /// A bot keeps its first draw for life.
    /// </summary>
    public void SetupBot() => VehicleMultipliers.SetupBot(this);

    protected override void Start()
    {
        var director = LevelManager.Instance;
        _isPhysicalCar = director is null || director.CarPhysicsEnabled;
        _thisSmash = GetComponent<Smash>() ?? GetComponentInChildren<Smash>(true);
        _thisConfig = GetComponent<CarConfig>() ?? GetComponentInChildren<CarConfig>(true);
        if (_baseBrakeForce < 0f)
        {
            _baseBrakeForce = brakeForce;
        }

        if (isPlayer)
        {
            _currentPlayerVehicle = this;
            _applyPlayerMultipliers ??= () => VehicleMultipliers.ApplyPlayer(this);
            CasualUpgradeManager.ExecuteAfterInitialization(_applyPlayerMultipliers);
        }
        else
        {
            _thisConfig?.RandomizeTuning(false);
            SetupBot();
        }

        VehicleMultipliers.ApplyTopSpeedAndBrakes(this);
        ThrottleDisableTimer = director?.ThrottleDelay ?? 0f;
        boost = maxBoost;

        _rb = GetComponent<Rigidbody>() ?? GetComponentInParent<Rigidbody>();
        Log.Info(_rb is null ? "Rigidbody: none" : "Rigidbody: " + _rb);
        spawnPosition = transform.position;
        spawnRotation = transform.rotation;
        if (_rb is not null && centerOfMass is not null && !centerOfMass.IsDestroyed)
        {
            _rb.centerOfMass = transform.InverseTransformPoint(centerOfMass.position);
        }

        wheels = GetComponentsInChildren<WheelCollider>(true);
        for (var i = 0; i < wheels.Length; i++)
        {
            wheels[i].motorTorque = WheelPhysics.IdleTorque;
        }

        if (!_isPhysicalCar && _rb is not null)
        {
            _rb.isKinematic = true;
        }
    }

    protected override void Update()
    {
        var director = LevelManager.Instance;
        var dt = Time.deltaTime;
        if (isPlayer)
        {
            PlayerSpeed?.Invoke(speed);
        }
        else
        {
            _bot.Tick(dt);
        }

        if (ThrottleDisableTimer > 0f)
        {
            ThrottleDisableTimer -= dt;
        }

        for (var i = 0; i < gasParticles.Length; i++)
        {
            var gas = gasParticles[i];
            if (gas is null || gas.IsDestroyed)
            {
                continue;
            }

            gas.Play(false);
            gas.emissionRateOverTime = handbrake ? 0f : Mathf.Lerp(gas.emissionRateOverTime, Mathf.Clamp(throttle * 150f, 30f, 100f), 0.1f);
        }

        if (isPlayer)
        {
            PlayerUpdate(director, dt);
        }
        else
        {
            BotUpdate(director, dt);
        }
    }

    protected override void FixedUpdate()
    {
        if (_rb is not null && !_rb.IsDestroyed)
        {
            WheelPhysics.Step(this, _rb);
        }
    }

    private void PlayerUpdate(LevelManager? director, float dt)
    {
        if (allowBoost)
        {
            boost = MathF.Min(boost + dt * boostRegen, maxBoost);
        }

        var input = PlayerDriver.Decide(this, director, PlayerDriver.Touched);
        Drive(input, dt);
        PlayerPedal?.Invoke(input.Pressed);

        if (handbrake && GameStateManager.State == GameState.GameProcess)
        {
            _brakeVibroTimer += dt;
            if (_brakeVibroTimer >= 0f && speed > 10f)
            {
                PlayerBraking?.Invoke();
                _brakeVibroTimer = _brakeVibroDelay;
            }
        }
    }

    private void BotUpdate(LevelManager? director, float dt)
    {
        Drive(_bot.Decide(this, director), dt);
        if (Checker is not null && (Checker.IsDestroyed || transform.position.Z <= Checker.transform.position.Z))
        {
            Checker = null;
        }
    }

    /// <summary>Applies a driver's input: throttle, brake, and for a car without physics its move along the track.</summary>
    private void Drive(in DriverInput input, float dt)
    {
        if (input.Throttle is { } value)
        {
            throttle = value;
        }

        if (input.HoldBrake)
        {
            Handbrake = true;
        }

        if (input.Drive)
        {
            Handbrake = false;
            if (!_isPhysicalCar)
            {
                trackAssist.Accelerate(this, dt);
            }
        }

        if (input.Brake)
        {
            Handbrake = true;
            if (!_isPhysicalCar)
            {
                if (input.SlowDown)
                {
                    _currentTransformSpeed = MathF.Max(_currentTransformSpeed - _transformBrake * dt, 0f);
                }

                trackAssist.Advance(this, dt);
            }
        }
    }

    /// <summary>A bot touching another trigger may decide to stop in it (see <see cref="BotDriver.ConsiderStopping"/>).</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (!isPlayer && _zones.Enter(other))
        {
            _bot.ConsiderStopping(this, other);
        }
    }

    protected override void OnTriggerExit(Collider other) => _zones.Exit(other);

    protected override void OnDisable() => _zones.Clear();

    internal static bool InBotsFollowTwo() => string.Equals(Saffrix.GetPlayerCohort(), BotsFollowTwoCohort, StringComparison.Ordinal);
}
