using SmashHeat.Engine.UI;
using VehicleBehaviour;

/// <summary>
/// Every car's crash component: it measures the distance the car has travelled, remembers
/// the last checkpoint it passed, reports its arrival at the finish line, and turns a hit on
/// an obstacle into a flying wreck. The wreck is prepared ahead of time and parked out of
/// sight; after the crash the race director puts the car back at its last checkpoint.
/// </summary>
public class Smash : Behaviour
{
    public const string FinishLog = "FINISH";
    public const string LooseChildName = "Anyway";
    public const string FSFinishCohort = "FSFinish";
    public const string FSAfterFiveSmashedCohort = "FSAfterFiveSmashed";

    /// <summary>Gap between two queued wreck creations, seconds.</summary>
    public const float DeformSpawnInterval = 0.001f;

    /// <summary>Impulse per second of frame on each loose part, along the obstacle's heading.</summary>
    public const float LoosePartPush = 400f;

    /// <summary>Where a prepared wreck waits for its crash.</summary>
    public static readonly Vector3 ParkedWreckPosition = new(0f, 1000f, 0f);

    private static readonly Quaternion Heading = Quaternion.Euler(0f, -180f, 0f);
    private static readonly Color Invisible = new(0f, 0f, 0f, 0f);
    private static readonly List<Rigidbody> LooseParts = new(16);
    private static readonly List<ParticleSystem> LooseEffects = new(8);

    /// <summary>End of the queue of pending wreck creations, seconds; 0 when none is pending. Shared by all cars.</summary>
    public static float LastDeformMeshCreationTimer;

    /// <summary>The car body: the wreck is put where it is, and the camera follows it.</summary>
    public Transform? _car;

    /// <summary>The wreck of this car model.</summary>
    public Prefab? _deformMeshTemplate;

    [NonSerialized] public GameObject? _currentDeformMesh;

    /// <summary>Camera animation layer and blend speed after the player's crash.</summary>
    public int _deathLayerIndex;

    public float _deathLayerSwitchStep;

    [NonSerialized] public Vector3 _cameraStartPosition;

    public bool _isPlayer;

    [NonSerialized] public Checkpoint? _currentCheckpoint;

    public EngineSoundManager? _soundManager;

    /// <summary>The car has crossed the finish line in this heat.</summary>
    [NonSerialized] public bool _finished;

    /// <summary>The name label above the car and its flag.</summary>
    public Text? _nicknameText;

    public Image? _flagSprite;

    /// <summary>This car's pending wreck creation, seconds; 0 or below when none.</summary>
    [NonSerialized] public float _deformMeshCreationTimer;

    [NonSerialized] public float _currentDistance;

    [NonSerialized] public float _lastCheckpointDistance;

    [NonSerialized] public Vector3 _lastPosition;

    /// <summary>Lateral offset of a bot from the track axis, applied when it respawns on a straight track.</summary>
    public float SideShift;

    // The name dealt from the pool, given back when the car goes; the player's label shows
    // the player's own name instead, which must not end up in the pool.
    [NonSerialized] private string? _dealtNick;

    [NonSerialized] private Rigidbody? _body;

    [NonSerialized] private WheelVehicle? _vehicle;

    [NonSerialized] private CarConfig? _config;

    static Smash() => StaticState.Register(static () => LastDeformMeshCreationTimer = 0f);

    public GameObject? CurrentDeformMesh => _currentDeformMesh is not null && _currentDeformMesh ? _currentDeformMesh : null;

    public bool IsPlayer
    {
        get => _isPlayer;
        set => _isPlayer = value;
    }

    public bool Finished => _finished;

    public float CurrentDistance
    {
        get => _currentDistance;
        set => _currentDistance = value;
    }

    public float LastCheckpointDistance => _lastCheckpointDistance;

    public Text? NicknameText => _nicknameText;

    /// <summary>The wreck's body while the crashed car waits to come back; none while the car races.</summary>
    public Rigidbody? FlyingWreck { get; private set; }

    /// <summary>The last checkpoint passed; setting it also remembers the distance reached there.</summary>
    public Checkpoint? CurrentCheckpoint
    {
        get => _currentCheckpoint is not null && _currentCheckpoint ? _currentCheckpoint : null;
        set
        {
            _currentCheckpoint = value;
            _lastCheckpointDistance = _currentDistance;
        }
    }

    private Transform Car => _car is not null && _car ? _car : transform;

    /// <summary>The garage menu is on the screen.</summary>
    internal static bool GarageShowing => GarageMenu.Initialized && GarageMenu.Instance.gameObject.activeInHierarchy;

    // Without a garage in the scene (tools, tests) there is nothing to wait for.
    private static bool GarageHidden => GarageMenu.Initialized && !GarageMenu.Instance.gameObject.activeInHierarchy;

    /// <summary>Queues a new wreck; the k-th waiting request is served k × <see cref="DeformSpawnInterval"/> seconds later, in request order.</summary>
    public void AskForDeformMesh()
    {
        // A car already waiting keeps its place; a second slot would never be given back.
        if (_deformMeshCreationTimer > 0f)
        {
            return;
        }

        LastDeformMeshCreationTimer += DeformSpawnInterval;
        _deformMeshCreationTimer = LastDeformMeshCreationTimer;
    }

    /// <summary>Builds a fresh, undented wreck now and parks it out of sight; the old one's chunks are reused.</summary>
    public void MakeDeformMesh()
    {
        List<DeformChunk>? chunks = null;
        var old = CurrentDeformMesh;
        if (old is not null)
        {
            var oldDeformer = old.GetComponentInChildren<MeshDeformer>(true);
            if (oldDeformer is not null && oldDeformer.DeformChunks.Count > 0)
            {
                chunks = new List<DeformChunk>(oldDeformer.DeformChunks);
            }
        }

        // A direct call (the car dropped after a first heat) was never queued; the queue end
        // must not go below zero, or later requests would never be served.
        LastDeformMeshCreationTimer = MathF.Max(0f, LastDeformMeshCreationTimer - DeformSpawnInterval);

        if (old is not null)
        {
            old.SetActive(false);
            Destroy(old);
        }

        _currentDeformMesh = null;
        if (_deformMeshTemplate is null)
        {
            return;
        }

        var wreck = _deformMeshTemplate.Build(ParkedWreckPosition, Car.rotation);
        _currentDeformMesh = wreck;
        var wreckBody = wreck.GetComponentInChildren<Rigidbody>(true);
        if (wreckBody is not null)
        {
            // Parked until the crash throws it.
            wreckBody.isKinematic = true;
        }

        var deformer = wreck.GetComponentInChildren<MeshDeformer>(true);
        if (deformer is not null)
        {
            if (chunks is null)
            {
                deformer.SetupDeformChunks();
            }
            else
            {
                deformer.CopyDeformChunks(chunks);
            }
        }

        var config = Config;
        if (config is not null)
        {
            Log.Info(config.Name);
            config.BindTuningElements(wreck.transform);
        }
    }

    /// <summary>The race camera follows the car; its position is remembered.</summary>
    public void ForceCameraSet()
    {
        var follow = LevelManager.Instance?.RaceCameraFollow;
        if (follow is null)
        {
            return;
        }

        follow.FollowTransform = Car;
        var rig = follow.RaceCamera;
        _cameraStartPosition = rig is not null && rig ? rig.transform.position : follow.transform.position;
    }

    /// <summary>Reloads the scene; bound to a control.</summary>
    public void Restart() => SceneManager.LoadScene(SceneManager.activeSceneName);

    /// <summary>Puts the car back into the race: at the start of a new heat (<paramref name="endgame"/>) or at its last checkpoint.</summary>
    public void RespawnCar(bool endgame)
    {
        FlyingWreck = null;
        var director = LevelManager.Instance;
        _soundManager?.ResetAudio();
        AskForDeformMesh();

        if (_isPlayer && !endgame && director is not null && director.IsBonusLevel())
        {
            // In a bonus level a crash ends the level; the car stays where it is.
            _finished = true;
            director.IsBonusFailed = true;
            director.CarFinish(gameObject);
            Log.Info(FinishLog);
            ShowPlayerNick();
            VibroManager.Instance?.VibrateNote(2);
            return;
        }

        if (_isPlayer)
        {
            var follow = director?.RaceCameraFollow;
            if (follow is not null)
            {
                follow.ResetCamera();
                follow.FollowTransform = Car;
            }
        }

        var body = Body;
        if (body is not null)
        {
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }

        var vehicle = Vehicle;
        if (vehicle is not null)
        {
            vehicle.ThrottleDisableTimer = director?.ThrottleDelay ?? 0f;
            vehicle.Throttle = 0f;
            vehicle.Handbrake = true;
            vehicle.Checker = null;
        }

        var t = transform;
        if (endgame)
        {
            _finished = false;
            _currentCheckpoint = null;
            _currentDistance = 0f;
            _lastCheckpointDistance = 0f;
            _lastPosition = t.position;
            return;
        }

        var checkpoint = CurrentCheckpoint;
        if (checkpoint is null)
        {
            // Back at the start, keeping the distance reached, so the place does not drop.
            t.rotation = Heading;
            _lastPosition = t.position;
            return;
        }

        var spot = checkpoint.transform;
        var level = director?.CurrentLevel;
        if (level is not null && level.IsCurved)
        {
            t.SetPositionAndRotation(spot.position, spot.rotation);
        }
        else
        {
            t.SetPositionAndRotation(spot.position + new Vector3(SideShift, 0f, 0f), Heading);
        }

        // The car now stands in the checkpoint's volume, which registers it again.
        _currentCheckpoint = null;
        _currentDistance = _lastCheckpointDistance;
        _lastPosition = t.position;
    }

    private Rigidbody? Body => _body is not null && _body ? _body : _body = GetComponent<Rigidbody>() ?? GetComponentInParent<Rigidbody>(true);

    private WheelVehicle? Vehicle => _vehicle is not null && _vehicle ? _vehicle : _vehicle = GetComponent<WheelVehicle>() ?? GetComponentInChildren<WheelVehicle>(true);

    private CarConfig? Config => _config is not null && _config ? _config : _config = GetComponent<CarConfig>() ?? GetComponentInChildren<CarConfig>(true);

    /// <summary>The car's name as the player knows it.</summary>
    public string CarName => Config is { } config && config.Name.Length > 0 ? config.Name : gameObject.name;

    protected override void Awake()
    {
        _soundManager ??= GetComponent<EngineSoundManager>() ?? GetComponentInChildren<EngineSoundManager>(true);
    }

    protected override void Start()
    {
        _nicknameText ??= GetComponentInChildren<Text>(true);
        if (_nicknameText is not null)
        {
            _dealtNick = NicknameManager.GetRandomNick();
            _nicknameText.text = _dealtNick;
        }

        _flagSprite ??= GetComponentInChildren<Image>(true);
        var nicknames = NicknameManager.Instance;
        if (_flagSprite is not null && nicknames is not null && nicknames._flagSpritesList.Count > 0)
        {
            _flagSprite.sprite = nicknames.GetRandomFlag();
        }

        if (GarageShowing)
        {
            HideLabel();
        }

        if (_isPlayer)
        {
            ForceCameraSet();
            if (_nicknameText is not null)
            {
                _nicknameText.text = UINickBox.Nick;
                _nicknameText.color = Invisible;
            }

            _flagSprite?.gameObject.SetActive(false);
        }
        else if (GarageHidden && !(LevelManager.Instance is { CountdownTimer: > 0f }))
        {
            // A bot waits out of sight until the countdown brings it onto the grid; one the
            // countdown has just brought stays.
            gameObject.SetActive(false);
        }

        _lastPosition = transform.position;
    }

    protected override void Update()
    {
        var position = transform.position;
        if (position != _lastPosition)
        {
            var director = LevelManager.Instance;
            if (director is null || director.CarPhysicsEnabled)
            {
                _currentDistance += Vector3.Distance(position, _lastPosition);
            }
        }

        if (GarageShowing)
        {
            HideLabel();
            return;
        }

        if (_deformMeshCreationTimer > 0f)
        {
            _deformMeshCreationTimer -= Time.deltaTime;
            if (_deformMeshCreationTimer <= 0f)
            {
                MakeDeformMesh();
            }
        }
    }

    protected override void LateUpdate()
    {
        _lastPosition = transform.position;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (TrackContact.Tagged(other, TrackContact.FinishTag))
        {
            if (GameStateManager.State == GameState.GameProcess && !_finished)
            {
                CrossFinishLine();
            }

            return;
        }

        if (TrackContact.Tagged(other, TrackContact.ObstacleTag))
        {
            Crash(other);
        }
    }

    protected override void OnDestroy()
    {
        var wreck = CurrentDeformMesh;
        if (wreck is not null)
        {
            Destroy(wreck);
        }

        _currentDeformMesh = null;

        // A queued request that will never be served leaves the queue.
        if (_deformMeshCreationTimer > 0f)
        {
            _deformMeshCreationTimer = 0f;
            LastDeformMeshCreationTimer = MathF.Max(0f, LastDeformMeshCreationTimer - DeformSpawnInterval);
        }

        if (_nicknameText is not null && _dealtNick is not null)
        {
            NicknameManager.ReturnNick(_dealtNick);
            _dealtNick = null;
        }
    }

    private void CrossFinishLine()
    {
        _finished = true;
        LevelManager.Instance?.CarFinish(gameObject);
        Log.Info(FinishLog);
        if (!_isPlayer)
        {
            return;
        }

        ShowPlayerNick();
        VibroManager.Instance?.VibrateNote(2);
        if (Saffrix.GetPlayerCohort() == FSFinishCohort && Saffrix.IsInterstitialAvailable)
        {
            Saffrix.ShowInterstitial();
        }
    }

    private void Crash(Collider obstacle)
    {
        var director = LevelManager.Instance;
        var car = Car;
        Rigidbody? wreckBody = null;
        var wreck = CurrentDeformMesh;
        if (wreck is not null)
        {
            wreck.transform.SetPositionAndRotation(car.position, car.rotation);
            wreck.GetComponentInChildren<MeshDeformer>(true)?.PlayCrashSound();
            wreckBody = wreck.GetComponentInChildren<Rigidbody>(true);
            if (wreckBody is not null)
            {
                wreckBody.isKinematic = false;
                FlyingWreck = wreckBody;
                wreckBody.velocity = Body?.velocity ?? Vector3.Zero;
                ThrowLooseParts(wreckBody.transform, obstacle, director, obstacle.bounds.ClosestPoint(car.position));
            }
        }

        if (_isPlayer)
        {
            if (director is not null)
            {
                director.SendCrashEvent();
                RaceEvents.Instance?.AnnouncePlayerCrash();
                director.PlayCrashAnimation();
                director.DeathData = ObstacleName(obstacle) + " " + CarName;
                var follow = director.RaceCameraFollow;
                follow?.SetAnimationLayer(_deathLayerIndex, _deathLayerSwitchStep);
                if (GameStateManager.State == GameState.GameProcess)
                {
                    director.TimeChanger?.SetTimeChange();
                }

                if (follow is not null && wreckBody is not null)
                {
                    follow.FollowTransform = wreckBody.transform;
                }

                director.SetRespawnTimer();
                director.ResetNearMissTimer();
            }

            VibroManager.Instance?.VibrateNote(0);
            if (Saffrix.GetPlayerCohort() == FSAfterFiveSmashedCohort)
            {
                SmashCounter.PlayerSmashedCountPlus();
            }
        }
        else
        {
            director?.SetBotRespawnTimer(gameObject);
        }

        gameObject.SetActive(false);
    }

    // The wreck's loose parts fly off on their own; out of a race they wait for the next round's clean-up.
    // Sparks, bits and smoke start where the car met the obstacle, at their own height.
    private static void ThrowLooseParts(Transform wreckBody, Collider obstacle, LevelManager? director, Vector3 contact)
    {
        var loose = wreckBody.Find(LooseChildName);
        if (loose is null)
        {
            return;
        }

        loose.gameObject.GetComponentsInChildren(true, LooseEffects);
        loose.gameObject.GetComponentsInChildren(true, LooseParts);
        var push = obstacle.transform.forward * (LoosePartPush * Time.deltaTime);
        var racing = GameStateManager.State == GameState.GameProcess;
        for (var i = 0; i < LooseParts.Count; i++)
        {
            var part = LooseParts[i];
            part.transform.SetParent(null, true);
            part.isKinematic = false;
            part.AddForce(push, ForceMode.Impulse);
            if (director is null)
            {
                continue;
            }

            if (racing)
            {
                Destroy(part.gameObject, director.RespawnDelay);
            }
            else
            {
                director.TrashList.Add(part.gameObject);
            }
        }

        for (var i = 0; i < LooseEffects.Count; i++)
        {
            var effect = LooseEffects[i].transform;
            effect.position = new Vector3(contact.X, effect.position.Y, contact.Z);
            LooseEffects[i].Play();
        }

        LooseParts.Clear();
        LooseEffects.Clear();
    }

    private static string ObstacleName(Collider obstacle) =>
        obstacle.CompareTag(TrackContact.ObstacleTag) || obstacle.attachedRigidbody is null ? obstacle.gameObject.name : obstacle.attachedRigidbody.gameObject.name;

    private void ShowPlayerNick()
    {
        if (_nicknameText is not null)
        {
            _nicknameText.text = UINickBox.Nick;
        }
    }

    private void HideLabel()
    {
        if (_nicknameText is not null && _nicknameText.gameObject.activeSelf)
        {
            _nicknameText.gameObject.SetActive(false);
        }

        if (_flagSprite is not null && _flagSprite.gameObject.activeSelf)
        {
            _flagSprite.gameObject.SetActive(false);
        }
    }
}
