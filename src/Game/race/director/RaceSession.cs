using VehicleBehaviour;
using BotRespawnData = LevelManager.BotRespawnData;

/// <summary>
/// Race start: the player's car built from the garage's choice, a session with two fresh
/// bots (and three copies of the car in a bonus level), and the countdown that brings the
/// bots onto the grid and starts the heat. It also keeps who finished where in the heat.
/// </summary>
public sealed class RaceSession
{
    private static readonly Vector3 BotHeight = new(0f, 0.5f, 0f);

    private readonly LevelManager _d;

    public RaceSession(LevelManager director) => _d = director;

    /// <summary>The director's first frame: the menu waits for the first start.</summary>
    public event Action? Started;

    /// <summary>A heat's countdown started; true in a bonus level.</summary>
    public event Action<bool>? CountdownStarted;

    /// <summary>The countdown reached zero.</summary>
    public event Action? CountdownEnded;

    /// <summary>The heat races.</summary>
    public event Action? HeatStarted;

    /// <summary>The round's title changed ("Ready", "Round 2", "Second chance!").</summary>
    public event Action<string>? RoundTitleChanged;

    /// <summary>Both heat indicators are back to "not won".</summary>
    public event Action? HeatIndicatorsReset;

    public GameObject? PlayerCar { get; set; }

    public Smash? PlayerSmash { get; set; }

    public Vector3 PlayerCarStartPosition { get; set; }

    /// <summary>Bot cars to choose from.</summary>
    public List<Prefab> BotTemplateList { get; } = new();

    /// <summary>The two bots of the session, in creation order.</summary>
    public List<BotRespawnData> BotRespawnDataList { get; set; } = new();

    /// <summary>[player car, bot 1, bot 2].</summary>
    public List<GameObject> CarList { get; set; } = new();

    public Smash? BotOneSmash { get; set; }

    public Smash? BotTwoSmash { get; set; }

    /// <summary>0–99: below 50 bot 2 enters the grid first, otherwise bot 1.</summary>
    public int BotRandomizeIndex { get; set; }

    /// <summary>Remaining countdown, seconds; 0 or below when none runs.</summary>
    public float CountdownTimer { get; set; }

    public bool HoldToRideEnabled { get; set; }

    public Smash? TailSmash { get; set; }

    public Smash? MiddleSmash { get; set; }

    public Smash? HeadSmash { get; set; }

    /// <summary>The camera follows the centre of the three bonus copies.</summary>
    public bool MiddlePointCamera { get; set; }

    /// <summary>The heat being raced (or just raced) is the first heat of the level.</summary>
    public bool FirstRound { get; set; }

    /// <summary>A lost final may be raced once more.</summary>
    public bool RetryEnabled { get; set; }

    public GameObject? CurrentFirst { get; set; }

    public GameObject? CurrentSecond { get; set; }

    public GameObject? CurrentThird { get; set; }

    public float CurrentLevelDistance { get; set; }

    /// <summary>A new bot to enter the grid first is drawn at launch and after every heat.</summary>
    public void DrawBotOrder() => BotRandomizeIndex = Random.Range(0, 100);

    /// <summary>The director's first frame: the first heat, its indicators, the bots' start positions, the hint.</summary>
    public void Begin()
    {
        Saffrix.ShowBanner();
        Saffrix.ShowCrossPromo();
        FirstRound = true;
        ResetHeatIndicators();
        foreach (var data in BotRespawnDataList)
        {
            if (data.BotObject)
            {
                data.StartPosition = data.BotObject.transform.position;
            }
        }

        HoldToRideEnabled = true;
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
        if (PlayerCar is not null)
        {
            PlayerCar.SetActive(false);
            Object.Destroy(PlayerCar);
            PlayerCar = null;
            PlayerSmash = null;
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
        if (_d._cameraFollow is not null)
        {
            _d._cameraFollow.FollowTransform = car.transform;
        }

        PlayerCar = car;
        PlayerSmash = smash;
        PlayerCarStartPosition = car.transform.position;
        CurrentLevelDistance = _d._currentLevel is not null ? _d._currentLevel.LevelDistance : 0f;

        StartNewSession();

        car.tag = LevelManager.PlayerTag;
        smash.AskForDeformMesh();
    }

    /// <summary>A new level attempt: the round text, the result forgotten, two new bots, copies in bonus levels.</summary>
    public void StartNewSession()
    {
        ShowRoundTitle(Localization.Get(LevelManager.ReadyTextKey));
        RetryEnabled = false;
        CurrentFirst = null;
        CurrentSecond = null;
        CurrentThird = null;

        foreach (var data in BotRespawnDataList)
        {
            if (data.BotObject)
            {
                data.BotObject.SetActive(false);
                Object.Destroy(data.BotObject);
            }
        }

        BotRespawnDataList.Clear();
        BotOneSmash = null;
        BotTwoSmash = null;

        if (BotTemplateList.Count == 0)
        {
            throw new InvalidOperationException("The race director has no bot templates.");
        }

        var heading = Quaternion.Euler(0f, -180f, 0f);
        var botOne = BotTemplateList.GetRandomElement(RandomStreams.Bots).Build(new Vector3(_d._botZShift, 0f, 0f) + BotHeight, heading);
        var botTwo = BotTemplateList.GetRandomElement(RandomStreams.Bots).Build(new Vector3(-_d._botZShift, 0f, 0f) + BotHeight, heading);
        BotRespawnDataList.Add(new BotRespawnData(botOne, 0f));
        BotRespawnDataList.Add(new BotRespawnData(botTwo, 0f));

        CarList.Clear();
        if (PlayerCar is not null)
        {
            CarList.Add(PlayerCar);
        }

        CarList.Add(botOne);
        CarList.Add(botTwo);

        BotOneSmash = botOne.GetComponentInChildren<Smash>(true);
        if (BotOneSmash is not null)
        {
            BotOneSmash.SideShift = _d._botZShift;
        }

        BotTwoSmash = botTwo.GetComponentInChildren<Smash>(true);
        if (BotTwoSmash is not null)
        {
            BotTwoSmash.SideShift = -_d._botZShift;
        }

        var constraints = _d._currentLevel is not null && _d._currentLevel.IsCurved ? RigidbodyConstraints.None : LevelManager.StraightTrackConstraints;
        foreach (var car in CarList)
        {
            var body = car.GetComponentInChildren<Rigidbody>(true);
            if (body is not null)
            {
                body.constraints = constraints;
            }
        }

        foreach (var data in BotRespawnDataList)
        {
            data.StartPosition = data.BotObject.transform.position;
            data.BotObject.GetComponentInChildren<Smash>(true)?.AskForDeformMesh();
            data.BotObject.SetActive(false);
        }

        PlayerSmash?.AskForDeformMesh();

        DestroyCopies();
        if (_d.IsBonusLevel())
        {
            _d.Respawn(true);
            if (_d._threeCarsEnabled && PlayerCar is not null)
            {
                var rotation = PlayerCar.transform.rotation;
                var position = PlayerCar.transform.position;
                TailSmash = MakeCopy(position + new Vector3(0f, 0f, -LevelManager.CopySpacing), rotation);
                MiddleSmash = MakeCopy(position, rotation);
                HeadSmash = MakeCopy(position + new Vector3(0f, 0f, LevelManager.CopySpacing), rotation);
                MiddlePointCamera = true;
            }
        }
        else
        {
            MiddlePointCamera = false;
        }

        _d._afterBonusLevel = false;
    }

    private Smash? MakeCopy(Vector3 position, Quaternion rotation)
    {
        var copy = Object.Instantiate(PlayerCar!, position, rotation);
        copy.tag = LevelManager.PlayerTag;
        var smash = copy.GetComponentInChildren<Smash>(true);
        smash?.AskForDeformMesh();
        return smash;
    }

    private void DestroyCopies()
    {
        TailSmash = DestroyCopy(TailSmash);
        MiddleSmash = DestroyCopy(MiddleSmash);
        HeadSmash = DestroyCopy(HeadSmash);
    }

    private static Smash? DestroyCopy(Smash? copy)
    {
        if (copy is not null && copy)
        {
            copy.gameObject.SetActive(false);
            Object.Destroy(copy.gameObject);
        }

        return null;
    }

    /// <summary>Starts the countdown of a heat, unless one is already running.</summary>
    public void SetCountdown()
    {
        Saffrix.HideCrossPromo();
        var bonus = _d.IsBonusLevel();
        if (CountdownTimer <= 0f)
        {
            CountdownTimer = _d._countDownDelay;
            CountdownStarted?.Invoke(bonus);
            if (bonus)
            {
                _d.BonusMoney = 0f;
                ClearPlayerFlag(TailSmash);
                ClearPlayerFlag(MiddleSmash);
                ClearPlayerFlag(HeadSmash);
            }

            _d._cameraAnimator?.Play(LevelManager.PressStartState);
            _d._cameraFollow?.SnapToTarget();
            if (FirstRound && !bonus)
            {
                PutBotsOnGrid();
            }

            CurrentLevelDistance = _d._currentLevel is not null ? _d._currentLevel.LevelDistance : 0f;
        }

        if (bonus && _d._threeCarsEnabled && PlayerCar is not null)
        {
            PlayerCar.transform.position += new Vector3(-LevelManager.CopiesAsideDistance, 0f, 0f);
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
    /// second into it looked like a fault); <see cref="BotRandomizeIndex"/> still decides which
    /// one comes first, and with it which takes its name first.
    /// </summary>
    private void PutBotsOnGrid()
    {
        if (BotRespawnDataList.Count < 2)
        {
            return;
        }

        var botOne = BotRespawnDataList[0].BotObject;
        var botTwo = BotRespawnDataList[1].BotObject;
        (BotRandomizeIndex < 50 ? botTwo : botOne).SetActive(true);
        (BotRandomizeIndex > 49 ? botTwo : botOne).SetActive(true);
    }

    /// <summary>One frame of the countdown: at zero the bots of a first heat are tuned and the heat starts.</summary>
    public void TickCountdown()
    {
        if (CountdownTimer <= 0f)
        {
            return;
        }

        CountdownTimer -= Time.deltaTime;
        var gridEntry = FirstRound && !_d.IsBonusLevel();
        if (CountdownTimer > 0f)
        {
            return;
        }

        if (gridEntry)
        {
            foreach (var data in BotRespawnDataList)
            {
                data.BotObject.GetComponentInChildren<WheelVehicle>(true)?.SetupBot();
            }
        }

        CountdownEnded?.Invoke();
        GameStateManager.StartGame();

        if (_d.NeedToBlink && _d._cameraFollow is not null)
        {
            _d._cameraFollow.RaceCamera?.gameObject.SetActive(false);
            var boostCamera = _d._cameraFollow.BoostCamera;
            if (boostCamera is not null)
            {
                boostCamera.gameObject.SetActive(true);
                var checkpoint = _d._currentLevel?.CheckpointForTeleport;
                if (checkpoint is not null)
                {
                    boostCamera.lookAt = checkpoint;
                }

                // The boost camera rides with the ghost down the track: the flight is seen.
                if (_d._boostGhost is not null && PlayerCar is not null)
                {
                    _d._boostGhost.SetPositionAndRotation(PlayerCar.transform.position, PlayerCar.transform.rotation);
                    boostCamera.follow = _d._boostGhost;
                    boostCamera.SnapToTarget();
                }
            }
        }
    }

    /// <summary>The heat races: the heat display steps aside, the markers take the cars' paint, the SDK hears of it.</summary>
    public void StartLogic()
    {
        HeatStarted?.Invoke();
        Saffrix.GameStarted();
    }

    /// <summary>The round's title as the heat display shows it.</summary>
    public void ShowRoundTitle(string title) => RoundTitleChanged?.Invoke(title);

    /// <summary>Both heat indicators back to "not won".</summary>
    public void ResetHeatIndicators() => HeatIndicatorsReset?.Invoke();
}
