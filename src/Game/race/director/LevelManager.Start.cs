using VehicleBehaviour;

/// <summary>
/// Race start: the player's car built from the garage's choice, a session with two fresh
/// bots, and the countdown that brings the bots onto the grid and starts the heat.
/// </summary>
public partial class LevelManager
{
    public const string PlayerTag = "Player";
    public const string ReadyTextKey = "Ready";
    public const string PressStartState = "PressStart";

    /// <summary>Constraint mask of cars on a straight track: position x and rotation about y and z frozen.</summary>
    public const RigidbodyConstraints StraightTrackConstraints =
        RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotationY | RigidbodyConstraints.FreezeRotationZ;

    /// <summary>Spacing of the three bonus copies along the track, metres.</summary>
    public const float CopySpacing = 10f;

    /// <summary>How far the real car is moved aside while its copies race, metres.</summary>
    public const float CopiesAsideDistance = 100f;

    /// <summary>Colour of a heat indicator not (yet) won.</summary>
    public static readonly Color HeatIndicatorIdle = Color.FromBytes(30, 30, 30, 255);

    private static readonly Vector3 BotHeight = new(0f, 0.5f, 0f);

    [NonSerialized] public GameObject? _playerCar;

    [NonSerialized] public Smash? _playerSmash;

    [NonSerialized] public Vector3 _playerCarStartPosition;

    /// <summary>Bot cars to choose from.</summary>
    public List<Prefab> _botTemplateList = new();

    /// <summary>The two bots of the session, in creation order.</summary>
    [NonSerialized] public List<BotRespawnData> _botRespawnDataList = new();

    /// <summary>[player car, bot 1, bot 2].</summary>
    [NonSerialized] public List<GameObject> _carList = new();

    [NonSerialized] public Smash? _botOneSmash;

    [NonSerialized] public Smash? _botTwoSmash;

    /// <summary>0–99: below 50 bot 2 enters the grid first, otherwise bot 1.</summary>
    [NonSerialized] public int _botRandomizeIndex;

    /// <summary>Remaining countdown, seconds; 0 or below when none runs.</summary>
    [NonSerialized] public float _countdownTimer;

    [NonSerialized] public bool _holdToRideEnabled;

    [NonSerialized] public Smash? _tailSmash;

    [NonSerialized] public Smash? _middleSmash;

    [NonSerialized] public Smash? _headSmash;

    /// <summary>The camera follows the centre of the three bonus copies.</summary>
    [NonSerialized] public bool MiddlePointCamera;

    /// <summary>The heat being raced (or just raced) is the first heat of the level.</summary>
    [NonSerialized] public bool _firstRound;

    /// <summary>A lost final may be raced once more.</summary>
    [NonSerialized] public bool _retryEnabled;

    [NonSerialized] public GameObject? _currentFirst;

    [NonSerialized] public GameObject? _currentSecond;

    [NonSerialized] public GameObject? _currentThird;

    [NonSerialized] public float _currentLevelDistance;

    public Animator? _cameraAnimator;

    public GameObject? PlayerCar => _playerCar;

    public Smash? PlayerSmash => _playerSmash;

    public Vector3 PlayerCarStartPosition => _playerCarStartPosition;

    public bool HoldToRideEnabled => _holdToRideEnabled;

    public float CountdownTimer => _countdownTimer;

    public bool FirstRound => _firstRound;

    public int BotRandomizeIndex => _botRandomizeIndex;

    public IReadOnlyList<BotRespawnData> BotRespawnDataList => _botRespawnDataList;

    public IReadOnlyList<GameObject> CarList => _carList;

    public Smash? BotOneSmash => _botOneSmash;

    public Smash? BotTwoSmash => _botTwoSmash;

    public Smash? TailSmash => _tailSmash;

    public Smash? MiddleSmash => _middleSmash;

    public Smash? HeadSmash => _headSmash;

    public float CurrentLevelDistance => _currentLevelDistance;

    protected override void Start()
    {
        Saffrix.ShowBanner();
        Saffrix.ShowCrossPromo();
        _firstRound = true;
        HeatIndicatorsReset?.Invoke();
        foreach (var data in _botRespawnDataList)
        {
            if (data.BotObject)
            {
                data.StartPosition = data.BotObject.transform.position;
            }
        }

        _holdToRideEnabled = true;
        Started?.Invoke();
    }

    /// <summary>
    /// The garage is ready or has closed: the player's car is rebuilt from the chosen car
    /// and a new session starts with it.
    /// </summary>
    public void ReplacePlayerCar()
    {
        var template = GarageMenu.Instance.ChosenCarTemplate
            ?? throw new InvalidOperationException("The garage has no chosen car template.");
        ReplacePlayerCar(template);
    }

    /// <summary>Builds the player's car from <paramref name="template"/> in place of the current one and starts a new session.</summary>
    public void ReplacePlayerCar(Prefab template)
    {
        if (_playerCar is not null)
        {
            _playerCar.SetActive(false);
            Destroy(_playerCar);
            _playerCar = null;
            _playerSmash = null;
        }

        var car = template.Build();
        car.SetActive(true);
        Log.Info("Player car: " + template.name);
        var vehicle = car.GetComponentInChildren<WheelVehicle>(true);
        if (vehicle is not null)
        {
            vehicle.isPlayer = true;
        }

        var smash = car.GetComponentInChildren<Smash>(true)
            ?? throw new InvalidOperationException($"Car template \"{car.name}\" has no Smash component.");
        smash._isPlayer = true;
        if (_cameraFollow is not null)
        {
            _cameraFollow.FollowTransform = car.transform;
        }

        _playerCar = car;
        _playerSmash = smash;
        _playerCarStartPosition = car.transform.position;
        _currentLevelDistance = _currentLevel is not null ? _currentLevel.LevelDistance : 0f;

        StartNewSession();

        car.tag = PlayerTag;
        smash.AskForDeformMesh();
    }

    /// <summary>A new level attempt: the round text, the result forgotten, two new bots, copies in bonus levels.</summary>
    public void StartNewSession()
    {
        RoundTitleChanged?.Invoke(Localization.Get(ReadyTextKey));
        _retryEnabled = false;
        _currentFirst = null;
        _currentSecond = null;
        _currentThird = null;

        foreach (var data in _botRespawnDataList)
        {
            if (data.BotObject)
            {
                data.BotObject.SetActive(false);
                Destroy(data.BotObject);
            }
        }

        _botRespawnDataList.Clear();
        _botOneSmash = null;
        _botTwoSmash = null;

        if (_botTemplateList.Count == 0)
        {
            throw new InvalidOperationException("The race director has no bot templates.");
        }

        var heading = Quaternion.Euler(0f, -180f, 0f);
        var botOne = _botTemplateList.GetRandomElement(RandomStreams.Bots).Build(new Vector3(_botZShift, 0f, 0f) + BotHeight, heading);
        var botTwo = _botTemplateList.GetRandomElement(RandomStreams.Bots).Build(new Vector3(-_botZShift, 0f, 0f) + BotHeight, heading);
        _botRespawnDataList.Add(new BotRespawnData(botOne, 0f));
        _botRespawnDataList.Add(new BotRespawnData(botTwo, 0f));

        _carList.Clear();
        if (_playerCar is not null)
        {
            _carList.Add(_playerCar);
        }

        _carList.Add(botOne);
        _carList.Add(botTwo);

        _botOneSmash = botOne.GetComponentInChildren<Smash>(true);
        if (_botOneSmash is not null)
        {
            _botOneSmash.SideShift = _botZShift;
        }

        _botTwoSmash = botTwo.GetComponentInChildren<Smash>(true);
        if (_botTwoSmash is not null)
        {
            _botTwoSmash.SideShift = -_botZShift;
        }

        var constraints = _currentLevel is not null && _currentLevel.IsCurved ? RigidbodyConstraints.None : StraightTrackConstraints;
        foreach (var car in _carList)
        {
            var body = car.GetComponentInChildren<Rigidbody>(true);
            if (body is not null)
            {
                body.constraints = constraints;
            }
        }

        foreach (var data in _botRespawnDataList)
        {
            data.StartPosition = data.BotObject.transform.position;
            data.BotObject.GetComponentInChildren<Smash>(true)?.AskForDeformMesh();
            data.BotObject.SetActive(false);
        }

        _playerSmash?.AskForDeformMesh();

        DestroyCopies();
        if (IsBonusLevel())
        {
            Respawn(true);
            if (_threeCarsEnabled && _playerCar is not null)
            {
                var rotation = _playerCar.transform.rotation;
                var position = _playerCar.transform.position;
                _tailSmash = MakeCopy(position + new Vector3(0f, 0f, -CopySpacing), rotation);
                _middleSmash = MakeCopy(position, rotation);
                _headSmash = MakeCopy(position + new Vector3(0f, 0f, CopySpacing), rotation);
                MiddlePointCamera = true;
            }
        }
        else
        {
            MiddlePointCamera = false;
        }

        _afterBonusLevel = false;
    }

    private Smash? MakeCopy(Vector3 position, Quaternion rotation)
    {
        var copy = Instantiate(_playerCar!, position, rotation);
        copy.tag = PlayerTag;
        var smash = copy.GetComponentInChildren<Smash>(true);
        smash?.AskForDeformMesh();
        return smash;
    }

    private void DestroyCopies()
    {
        DestroyCopy(ref _tailSmash);
        DestroyCopy(ref _middleSmash);
        DestroyCopy(ref _headSmash);
    }

    private static void DestroyCopy(ref Smash? copy)
    {
        if (copy is not null && copy)
        {
            copy.gameObject.SetActive(false);
            Destroy(copy.gameObject);
        }

        copy = null;
    }

    /// <summary>Starts the countdown of a heat, unless one is already running.</summary>
    public void SetCountdown()
    {
        Saffrix.HideCrossPromo();
        var bonus = IsBonusLevel();
        if (_countdownTimer <= 0f)
        {
            _countdownTimer = _countDownDelay;
            CountdownStarted?.Invoke(bonus);
            if (bonus)
            {
                BonusMoney = 0f;
                ClearPlayerFlag(_tailSmash);
                ClearPlayerFlag(_middleSmash);
                ClearPlayerFlag(_headSmash);
            }

            _cameraAnimator?.Play(PressStartState);
            _cameraFollow?.SnapToTarget();
            if (_firstRound && !bonus)
            {
                PutBotsOnGrid();
            }

            _currentLevelDistance = _currentLevel is not null ? _currentLevel.LevelDistance : 0f;
        }

        if (bonus && _threeCarsEnabled && _playerCar is not null)
        {
            _playerCar.transform.position += new Vector3(-CopiesAsideDistance, 0f, 0f);
        }
    }

    // The copies' crashes take the bot path: only the real car's crash ends the bonus level.
    private static void ClearPlayerFlag(Smash? copy)
    {
        if (copy is not null && copy)
        {
            copy._isPlayer = false;
        }
    }

    /// <summary>
    /// Both bots stand on the grid from the countdown's first frame (a bot that appeared a
    /// second into it looked like a fault); <see cref="_botRandomizeIndex"/> still decides which
    /// one comes first, and with it which takes its name first.
    /// </summary>
    private void PutBotsOnGrid()
    {
        if (_botRespawnDataList.Count < 2)
        {
            return;
        }

        var botOne = _botRespawnDataList[0].BotObject;
        var botTwo = _botRespawnDataList[1].BotObject;
        (_botRandomizeIndex < 50 ? botTwo : botOne).SetActive(true);
        (_botRandomizeIndex > 49 ? botTwo : botOne).SetActive(true);
    }

    /// <summary>One frame of the countdown: at zero the bots of a first heat are tuned and the heat starts.</summary>
    private void TickCountdown()
    {
        if (_countdownTimer <= 0f)
        {
            return;
        }

        _countdownTimer -= Time.deltaTime;
        var gridEntry = _firstRound && !IsBonusLevel();
        if (_countdownTimer > 0f)
        {
            return;
        }

        if (gridEntry)
        {
            foreach (var data in _botRespawnDataList)
            {
                data.BotObject.GetComponentInChildren<WheelVehicle>(true)?.SetupBot();
            }
        }

        CountdownEnded?.Invoke();
        GameStateManager.StartGame();

        if (NeedToBlink && _cameraFollow is not null)
        {
            _cameraFollow.RaceCamera?.gameObject.SetActive(false);
            var boostCamera = _cameraFollow.BoostCamera;
            if (boostCamera is not null)
            {
                boostCamera.gameObject.SetActive(true);
                var checkpoint = _currentLevel?.CheckpointForTeleport;
                if (checkpoint is not null)
                {
                    boostCamera.lookAt = checkpoint;
                }

                // The boost camera rides with the ghost down the track: the flight is seen.
                if (_boostGhost is not null && _playerCar is not null)
                {
                    _boostGhost.SetPositionAndRotation(_playerCar.transform.position, _playerCar.transform.rotation);
                    boostCamera.follow = _boostGhost;
                    boostCamera.SnapToTarget();
                }
            }
        }
    }

    partial void StartLogicSteps()
    {
        HeatStarted?.Invoke();
        Saffrix.GameStarted();
    }
}
