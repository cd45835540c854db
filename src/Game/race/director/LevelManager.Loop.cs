using SmashHeat.Engine.UI;

/// <summary>
/// The race loop: every timer of the race ticked once per frame, the places and progress
/// markers, near-miss money and pop-ups, the pedal indicator, the adaptive difficulty, the
/// boost teleport and the centre of the three bonus copies.
/// </summary>
public partial class LevelManager
{
    public const string FinishObjectName = "FinishObject";
    public const string FirstPlaceText = "1st";
    public const string SecondPlaceText = "2nd";
    public const string ThirdPlaceText = "3rd";
    public const string NearMissState = "NearMissUI";
    public const string PerfectState = "PerfectText";
    public const string PerfectDefaultState = "PerfectDefault";
    public const string CrashedState = "CrashedText";
    public const string EndGameBonusState = "EndGameBonusUI";
    public const string EndGameBonusNoDelayState = "EndGameBonusUINoDelay";
    public const string NoThanksWithoutDelayCohort = "NoThanksWithoutDelay";
    public const string BoostParticleName = "BoostParticleNew";

    /// <summary>Pending near-miss pop-up, seconds; −1 when none.</summary>
    [NonSerialized] public float _nearMissTimer = -1f;

    /// <summary>Money earned in the current heat by near misses.</summary>
    [NonSerialized] public int CurrentMoney;

    [NonSerialized] public int NearMissCount;

    /// <summary>Scales the bots' speed, acceleration and braking; starts at the minimum every launch.</summary>
    [NonSerialized] public float DifficultyMultCurrent;

    /// <summary>Lights of the race, hidden while the garage is shown.</summary>
    public GameObject? _lights;

    public CameraFollow? _cameraFollow;

    public Prefab? _boostTemplate;

    /// <summary>Flies to the teleport checkpoint while the boost camera films it.</summary>
    public Transform? _boostGhost;

    /// <summary>A boost teleport is pending: the ghost flies, the player's car waits.</summary>
    [NonSerialized] public bool NeedToBlink;

    [NonSerialized] public bool NeedToTeleport;

    [NonSerialized] public Smash? _lastSmash;

    /// <summary>The keys I, O and P move cars to the finish; only for developers (the desktop always has a keyboard).</summary>
    public bool DeveloperKeysEnabled;

    /// <summary>The race's one slow-motion changer, started by the player's crash.</summary>
    public TimeTemporaryChanger? TimeChanger;

    private static readonly Quaternion FinishTurn = Quaternion.Euler(0f, -180f, 0f);

    public Text? SpeedText => _speedText;

    public Animator? PedalAnimator => _pedalAnimator;

    public CameraFollow? RaceCameraFollow => _cameraFollow;

    public float NearMissTimer => _nearMissTimer;

    protected override void Update()
    {
        if (DeveloperKeysEnabled)
        {
            HandleDeveloperKeys();
        }

        if (_nextRoundTimer > 0f)
        {
            _nextRoundTimer -= Time.deltaTime;
            if (_nextRoundTimer <= 0f)
            {
                NextRound();
            }
        }

        TickCountdown();
        UpdateGarageView();

        if (_nearMissTimer > 0f)
        {
            _nearMissTimer -= Time.deltaTime;
            if (_nearMissTimer <= 0f)
            {
                PlayNearMissAnimation();
            }
        }

        if (GameStateManager.State == GameState.GameProcess)
        {
            if (NeedToBlink)
            {
                BlinkPlayer();
            }

            if (_respawnTimer > 0f)
            {
                _respawnTimer -= Time.pausableUnscaledDeltaTime;
                if (_respawnTimer <= 0f)
                {
                    Respawn(false);
                }
                else if (_playerSmash?.FlyingWreck is { } wreck)
                {
                    // The car is out: the speedometer reads the wreck slowing down, not the impact speed.
                    SpeedShown?.Invoke(wreck.velocity.Length() * 3.6f);
                }
            }

            for (var i = 0; i < _botRespawnDataList.Count; i++)
            {
                var data = _botRespawnDataList[i];
                if (data.RespawnTimer > 0f)
                {
                    data.RespawnTimer -= Time.pausableUnscaledDeltaTime;
                    if (data.RespawnTimer <= 0f)
                    {
                        RespawnBot(data.BotObject, data.StartPosition, false);
                    }
                }
            }

            UpdateProgress();
        }

        if (_endgameTimer > 0f)
        {
            _endgameTimer -= Time.deltaTime;
            if (_endgameTimer <= 0f)
            {
                Finish();
            }
        }
    }

    private void HandleDeveloperKeys()
    {
        if (Input.GetKeyDown(KeyCode.I))
        {
            MoveToFinish(_playerCar);
        }

        if (Input.GetKeyDown(KeyCode.O) && _botRespawnDataList.Count > 0)
        {
            MoveToFinish(_botRespawnDataList[0].BotObject);
        }

        if (Input.GetKeyDown(KeyCode.P) && _botRespawnDataList.Count > 1)
        {
            MoveToFinish(_botRespawnDataList[1].BotObject);
        }
    }

    private static void MoveToFinish(GameObject? car)
    {
        var finish = GameObject.Find(FinishObjectName);
        if (car is null || !car || finish is null)
        {
            return;
        }

        car.transform.SetPositionAndRotation(finish.transform.position, FinishTurn * finish.transform.rotation);
    }

    // The garage is filmed by its own camera; the race's lights and camera step aside.
    private void UpdateGarageView()
    {
        var garageShown = GarageMenu.Initialized && GarageMenu.Instance.gameObject.activeInHierarchy;
        var raceCamera = _cameraFollow is not null ? _cameraFollow.gameObject : null;
        if (garageShown)
        {
            _lights?.SetActive(false);
            raceCamera?.SetActive(false);
        }
        else if (_lights is not null && !_lights.activeSelf)
        {
            _lights.SetActive(true);
            raceCamera?.SetActive(true);
        }
    }

    private void UpdateProgress()
    {
        var player = _playerSmash is not null && _playerSmash ? _playerSmash.CurrentDistance : 0f;
        var botOne = _botOneSmash is not null && _botOneSmash ? _botOneSmash.CurrentDistance : 0f;
        var botTwo = _botTwoSmash is not null && _botTwoSmash ? _botTwoSmash.CurrentDistance : 0f;
        ProgressChanged?.Invoke(player, botOne, botTwo);
    }

    /// <summary>The player's place against the two bots by distance; any tie counts as second.</summary>
    public static string GetPlaceText(float player, float botOne, float botTwo)
    {
        if (player > botOne && player > botTwo)
        {
            return FirstPlaceText;
        }

        if (player < botOne && player < botTwo)
        {
            return ThirdPlaceText;
        }

        return SecondPlaceText;
    }

    public void SetNearMissTimer() => _nearMissTimer = _nearMissDelay;

    public void ResetNearMissTimer() => _nearMissTimer = -1f;

    /// <summary>The player's car passed traffic closely: money and count now, the pop-up after the delay.</summary>
    public void RegisterNearMiss()
    {
        SetNearMissTimer();
        CurrentMoney += _nearMissReward;
        NearMissCount++;
    }

    public void PlayNearMissAnimation() => PopupShown?.Invoke(RacePopup.NearMiss);

    public void PlayPerfectAnimation() => PopupShown?.Invoke(RacePopup.Perfect);

    public void PlayCrashAnimation() => PopupShown?.Invoke(RacePopup.Crash);

    /// <summary>Blends one layer of the pedal indicator up or down at the configured speed.</summary>
    public void SwitchPedalAnimation(int layerIndex, bool increaseLayerWeight) => PedalLayerSwitched?.Invoke(layerIndex, increaseLayerWeight);

    /// <summary>
    /// Adapts the difficulty to a heat's result. The bound is tested before the step, so the
    /// value may end one step beyond either bound.
    /// </summary>
    public void UpdateDifficulty(bool heatWon)
    {
        if (heatWon)
        {
            if (DifficultyMultCurrent < _difficultyMultMax)
            {
                DifficultyMultCurrent += _difficultyMultStep;
            }
        }
        else if (DifficultyMultCurrent > _difficultyMultMin)
        {
            DifficultyMultCurrent -= _difficultyMultStep;
        }
    }

    /// <summary>Centre of the active bonus copies; with one copy or none left the real car takes over.</summary>
    public Vector3 GetMiddlePoint()
    {
        var sum = Vector3.Zero;
        var count = 0;
        AddCopy(_tailSmash, ref sum, ref count);
        AddCopy(_middleSmash, ref sum, ref count);
        AddCopy(_headSmash, ref sum, ref count);
        if (count == 0)
        {
            count = 1;
        }

        if (count == 1)
        {
            if (_lastSmash is not null && _lastSmash)
            {
                if (_playerCar is not null)
                {
                    _playerCar.transform.position = _lastSmash.transform.position;
                }

                _lastSmash.gameObject.SetActive(false);
            }

            _playerSmash?.ForceCameraSet();
            MiddlePointCamera = false;
        }

        return sum / count;
    }

    private void AddCopy(Smash? copy, ref Vector3 sum, ref int count)
    {
        if (copy is null || !copy || !copy.gameObject.activeInHierarchy)
        {
            return;
        }

        sum += copy.transform.position;
        count++;
        _lastSmash = copy;
    }

    /// <summary>One frame of the boost ghost's flight to the teleport checkpoint.</summary>
    public void BlinkPlayer()
    {
        var checkpoint = _currentLevel?.CheckpointForTeleport;
        if (checkpoint is null || _boostGhost is null)
        {
            NeedToBlink = false;
            return;
        }

        var target = checkpoint.position;
        _boostGhost.position = Vector3.MoveTowards(_boostGhost.position, target, _boostGhostSpeed * Time.deltaTime);
        if (_boostGhost.position == target)
        {
            NeedToBlink = false;
            TeleportPlayer();
        }
    }

    /// <summary>The player's car jumps to the teleport checkpoint and the race camera takes over again.</summary>
    public void TeleportPlayer()
    {
        var checkpoint = _currentLevel?.CheckpointForTeleport;
        if (checkpoint is not null && _playerCar is not null)
        {
            _playerCar.transform.SetPositionAndRotation(checkpoint.position, checkpoint.rotation);
        }

        if (_cameraFollow is not null)
        {
            _cameraFollow.RaceCamera?.gameObject.SetActive(true);
            _cameraFollow.BoostCamera?.gameObject.SetActive(false);

            // The race camera is far behind at the start: it cuts to the car where it landed.
            _cameraFollow.SnapToTarget();
        }

        NeedToTeleport = false;
        SpawnBoostObject();
    }

    /// <summary>Seconds the boost object stays on the level.</summary>
    public const float BoostEffectSeconds = 2f;

    /// <summary>The boost effect: the car's boost particles and the boost object on the level, where the car is.</summary>
    public void SpawnBoostObject()
    {
        var particles = _playerCar?.transform.FindDeep(BoostParticleName)?.gameObject.GetComponent<ParticleSystem>();
        particles?.Play();
        if (_boostTemplate is not null && _currentLevelObject is not null && _playerCar is not null)
        {
            var effect = _boostTemplate.Build(_currentLevelObject.transform);
            effect.transform.SetPositionAndRotation(_playerCar.transform.position + Vector3.UnitY, _playerCar.transform.rotation);
            Destroy(effect, BoostEffectSeconds);
        }
    }
}
