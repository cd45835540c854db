namespace SmashHeat.App.Scenes;

/// <summary>
/// The engine demo's car: drives itself down the road on its four wheel colliders, reports
/// the gate it passes (a trigger) and the obstacle it hits (a collision) in the log and on
/// screen, brakes, and a moment after the hit goes back to the start so the demo loops.
/// </summary>
public sealed class EngineDemoCar : Behaviour
{
    public const string GateTag = "DemoGate";
    public const string ObstacleTag = "DemoObstacle";

    private const float MetresPerSecondToKmh = 3.6f;

    // Speed text for every whole km/h the car can show, so the frame never formats a string.
    private static readonly string[] SpeedTexts = BuildSpeedTexts(400);

    private static readonly Engine.Color TailGlow = new(0.95f, 0.06f, 0.04f);
    private static readonly Engine.Color BrakeGlow = new(1f, 0.25f, 0.2f);
    private static readonly Engine.Color BannerIdle = new(0.15f, 0.55f, 1f, 0.55f);
    private static readonly Engine.Color BannerIdleGlow = new(0.05f, 0.15f, 0.3f);
    private static readonly Engine.Color BannerPassed = new(0.2f, 1f, 0.35f, 0.65f);
    private static readonly Engine.Color BannerPassedGlow = new(0.1f, 0.6f, 0.15f);

    public WheelCollider[] wheels { get; set; } = Array.Empty<WheelCollider>();

    /// <summary>The visible wheel of each wheel collider, placed where the suspension puts it.</summary>
    public Transform[] hubs { get; set; } = Array.Empty<Transform>();

    /// <summary>Speed the car holds once it is up to speed, m/s.</summary>
    public float cruiseSpeed { get; set; } = 21f;

    /// <summary>Drive torque on each wheel below cruise speed, N·m.</summary>
    public float driveTorque { get; set; } = 650f;

    /// <summary>Brake torque on each wheel after the hit, N·m.</summary>
    public float brakeTorque { get; set; } = 2400f;

    /// <summary>Seconds from the hit to the reset at the start.</summary>
    public float resetDelay { get; set; } = 2.5f;

    /// <summary>Seconds a report stays on screen.</summary>
    public float reportTime { get; set; } = 2.2f;

    public OverlayText? reportText { get; set; }

    public OverlayText? speedText { get; set; }

    public VirtualCamera? rig { get; set; }

    public AudioSource? engineSound { get; set; }

    public AudioClip? crashSound { get; set; }

    /// <summary>Soft grey puffs from the exhaust, restarted after the reset so no trail is drawn across the jump.</summary>
    public ParticleSystem? exhaust { get; set; }

    /// <summary>Tyre smoke while braking after the hit.</summary>
    public ParticleSystem? tyreSmoke { get; set; }

    /// <summary>Splinters thrown out where the car hits the obstacle.</summary>
    public ParticleSystem? debris { get; set; }

    /// <summary>The obstacle's crates, put back in their places at the reset.</summary>
    public Rigidbody[] obstacles { get; set; } = Array.Empty<Rigidbody>();

    /// <summary>The tail lights, glowing brighter while the car brakes.</summary>
    public Material? tailLights { get; set; }

    /// <summary>The gate's banner, lit green when the car goes through.</summary>
    public Material? gateBanner { get; set; }

    /// <summary>Runs through the gate so far (one per lap).</summary>
    public int gatesPassed { get; private set; }

    /// <summary>Hits on the obstacle so far (one per lap).</summary>
    public int hits { get; private set; }

    /// <summary>Resets to the start so far.</summary>
    public int resets { get; private set; }

    public bool crashed => _crashed;

    public float speedKmh => _body is null ? 0f : _body.velocity.Length() * MetresPerSecondToKmh;

    private Rigidbody? _body;
    private Vector3 _startPosition;
    private Quaternion _startRotation = Quaternion.Identity;
    private Vector3[] _obstaclePositions = Array.Empty<Vector3>();
    private Quaternion[] _obstacleRotations = Array.Empty<Quaternion>();
    private bool _crashed;
    private float _reportLeft;
    private int _shownKmh = -1;
    private WaitForSeconds? _resetWait;

    protected override void Awake() => _body = GetComponent<Rigidbody>();

    protected override void Start()
    {
        _startPosition = transform.position;
        _startRotation = transform.rotation;
        _obstaclePositions = new Vector3[obstacles.Length];
        _obstacleRotations = new Quaternion[obstacles.Length];
        for (var i = 0; i < obstacles.Length; i++)
        {
            _obstaclePositions[i] = obstacles[i].transform.position;
            _obstacleRotations[i] = obstacles[i].transform.rotation;
        }

        _resetWait = new WaitForSeconds(resetDelay);
        engineSound?.Play();
    }

    protected override void FixedUpdate()
    {
        if (_body is null)
        {
            return;
        }

        var forwardSpeed = Vector3.Dot(_body.velocity, transform.forward);

        // Full drive below cruise speed, coasting above it; brakes only after the hit.
        var torque = _crashed ? 0f : forwardSpeed < cruiseSpeed ? driveTorque : 0f;
        var brake = _crashed ? brakeTorque : 0f;
        for (var i = 0; i < wheels.Length; i++)
        {
            wheels[i].motorTorque = torque;
            wheels[i].brakeTorque = brake;
        }

        if (tyreSmoke is { } smoke)
        {
            smoke.emissionRateOverTime = _crashed && forwardSpeed > 2f ? 35f : 0f;
        }
    }

    protected override void Update()
    {
        var kmh = speedKmh;
        if (engineSound is { } sound)
        {
            // Rolling loop pitched by speed: a low rumble at rest, a busy note at cruise.
            sound.pitch = 0.6f + 1.1f * Mathf.Clamp01(kmh / MetresPerSecondToKmh / MathF.Max(cruiseSpeed, 1f));
        }

        if (speedText is { } st)
        {
            var shown = Math.Clamp((int)MathF.Round(kmh), 0, SpeedTexts.Length - 1);
            if (shown != _shownKmh)
            {
                _shownKmh = shown;
                st.text = SpeedTexts[shown];
            }
        }

        if (_reportLeft > 0f)
        {
            _reportLeft -= Time.deltaTime;
            if (reportText is { } rt)
            {
                var c = rt.color;
                rt.color = new Engine.Color(c.r, c.g, c.b, Mathf.Clamp01(_reportLeft / 0.4f));
                if (_reportLeft <= 0f)
                {
                    rt.text = "";
                }
            }
        }
    }

    protected override void LateUpdate()
    {
        var count = Math.Min(wheels.Length, hubs.Length);
        for (var i = 0; i < count; i++)
        {
            wheels[i].GetWorldPose(out var position, out var rotation);
            hubs[i].SetPositionAndRotation(position, rotation);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(GateTag))
        {
            return;
        }

        gatesPassed++;
        if (gateBanner is { } banner)
        {
            banner.color = BannerPassed;
            banner.emissionColor = BannerPassedGlow;
        }

        Report($"Passed {other.gameObject.name} at {speedKmh:F0} km/h", new Engine.Color(0.55f, 1f, 0.6f));
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_crashed || !collision.gameObject.CompareTag(ObstacleTag))
        {
            return;
        }

        _crashed = true;
        hits++;

        // The crates stood still, so the speed they met at is the car's speed at the hit.
        var kmh = collision.relativeVelocity.Length() * MetresPerSecondToKmh;
        Report($"Hit {collision.gameObject.name} at {kmh:F0} km/h", new Engine.Color(1f, 0.78f, 0.25f));
        if (crashSound is not null)
        {
            engineSound?.PlayOneShot(crashSound, 0.9f);
        }

        if (debris is { } d)
        {
            d.transform.position = collision.contactCount > 0 ? collision.GetContact(0).point : collision.transform.position;
            d.Emit(40);
        }

        if (tailLights is { } tail)
        {
            tail.emissionColor = BrakeGlow;
        }

        StartCoroutine(ResetAfterHit());
    }

    private void Report(string line, Engine.Color colour)
    {
        Log.Info($"Engine demo: {line}");
        if (reportText is { } rt)
        {
            rt.text = line;
            rt.color = colour;
            _reportLeft = reportTime;
        }
    }

    private System.Collections.IEnumerator ResetAfterHit()
    {
        yield return _resetWait ??= new WaitForSeconds(resetDelay);
        ResetToStart();
    }

    /// <summary>Puts the car and the obstacle back where they started, at rest, and lets the demo run again.</summary>
    public void ResetToStart()
    {
        if (_body is { } body)
        {
            body.position = _startPosition;
            body.rotation = _startRotation;
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }

        for (var i = 0; i < obstacles.Length; i++)
        {
            var o = obstacles[i];
            o.position = _obstaclePositions[i];
            o.rotation = _obstacleRotations[i];
            o.velocity = Vector3.Zero;
            o.angularVelocity = Vector3.Zero;
        }

        for (var i = 0; i < wheels.Length; i++)
        {
            wheels[i].motorTorque = 0f;
            wheels[i].brakeTorque = 0f;
        }

        if (gateBanner is { } banner)
        {
            banner.color = BannerIdle;
            banner.emissionColor = BannerIdleGlow;
        }

        if (tailLights is { } tail)
        {
            tail.emissionColor = TailGlow;
        }

        // Re-activating restarts the emitters where the car now is, instead of trailing across the jump.
        Restart(exhaust);
        Restart(tyreSmoke);
        _crashed = false;
        resets++;
        rig?.SnapToTarget();
        Log.Info($"Engine demo: back at the start, lap {resets + 1}");
    }

    private static void Restart(ParticleSystem? system)
    {
        if (system is null)
        {
            return;
        }

        system.gameObject.SetActive(false);
        system.gameObject.SetActive(true);
    }

    private static string[] BuildSpeedTexts(int max)
    {
        var texts = new string[max + 1];
        for (var i = 0; i <= max; i++)
        {
            texts[i] = $"{i} km/h";
        }

        return texts;
    }
}
