/// <summary>
/// The race loop: every timer of the race ticked once per frame, the places and progress
/// markers, near-miss money and pop-ups, the pedal indicator, the adaptive difficulty, the
/// boost teleport and the centre of the three bonus copies.
/// </summary>
public sealed class RaceLoop
{
    /// <summary>Seconds the boost object stays on the level.</summary>
    public const float BoostEffectSeconds = 2f;

    private static readonly Quaternion FinishTurn = Quaternion.Euler(0f, -180f, 0f);

    private readonly LevelManager _d;

    public RaceLoop(LevelManager director) => _d = director;

    /// <summary>Every racing frame: the distances of the player, bot 1 and bot 2, metres.</summary>
    public event Action<float, float, float>? ProgressChanged;

    /// <summary>The speedometer's reading, km/h.</summary>
    public event Action<float>? SpeedShown;

    /// <summary>One layer of the pedal indicator blends up (true) or down.</summary>
    public event Action<int, bool>? PedalLayerSwitched;

    /// <summary>A feedback pop-up is due.</summary>
    public event Action<RacePopup>? PopupShown;

    /// <summary>Pending near-miss pop-up, seconds; −1 when none.</summary>
    public float NearMissTimer { get; set; } = -1f;

    /// <summary>Money earned in the current heat by near misses.</summary>
    public int CurrentMoney { get; set; }

    public int NearMissCount { get; set; }

    /// <summary>Scales the bots' speed, acceleration and braking; starts at the minimum every launch.</summary>
    public float DifficultyMultCurrent { get; set; }

    /// <summary>A boost teleport is pending: the ghost flies, the player's car waits.</summary>
    public bool NeedToBlink { get; set; }

    public bool NeedToTeleport { get; set; }

    public Smash? LastSmash { get; set; }

    /// <summary>One frame of the race, in the order the race depends on.</summary>
    public void Tick()
    {
        if (_d.DeveloperKeysEnabled)
        {
            HandleDeveloperKeys();
        }

        if (_d._nextRoundTimer > 0f)
        {
            _d._nextRoundTimer -= Time.deltaTime;
            if (_d._nextRoundTimer <= 0f)
            {
                _d.NextRound();
            }
        }

        _d.Session.TickCountdown();
        UpdateGarageView();

        if (NearMissTimer > 0f)
        {
            NearMissTimer -= Time.deltaTime;
            if (NearMissTimer <= 0f)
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

            if (_d._respawnTimer > 0f)
            {
                _d._respawnTimer -= Time.pausableUnscaledDeltaTime;
                if (_d._respawnTimer <= 0f)
                {
                    _d.Respawn(false);
                }
                else if (_d._playerSmash?.FlyingWreck is { } wreck)
                {
                    // The car is out: the speedometer reads the wreck slowing down, not the impact speed.
                    SpeedShown?.Invoke(wreck.velocity.Length() * 3.6f);
                }
            }

            for (var i = 0; i < _d._botRespawnDataList.Count; i++)
            {
                var data = _d._botRespawnDataList[i];
                if (data.RespawnTimer > 0f)
                {
                    data.RespawnTimer -= Time.pausableUnscaledDeltaTime;
                    if (data.RespawnTimer <= 0f)
                    {
                        _d.RespawnBot(data.BotObject, data.StartPosition, false);
                    }
                }
            }

            UpdateProgress();
        }

        if (_d._endgameTimer > 0f)
        {
            _d._endgameTimer -= Time.deltaTime;
            if (_d._endgameTimer <= 0f)
            {
                _d.Finish();
            }
        }
    }

    private void HandleDeveloperKeys()
    {
        if (Input.GetKeyDown(KeyCode.I))
        {
            MoveToFinish(_d._playerCar);
        }

        if (Input.GetKeyDown(KeyCode.O) && _d._botRespawnDataList.Count > 0)
        {
            MoveToFinish(_d._botRespawnDataList[0].BotObject);
        }

        if (Input.GetKeyDown(KeyCode.P) && _d._botRespawnDataList.Count > 1)
        {
            MoveToFinish(_d._botRespawnDataList[1].BotObject);
        }
    }

    private static void MoveToFinish(GameObject? car)
    {
        var finish = GameObject.Find(LevelManager.FinishObjectName);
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
        var raceCamera = _d._cameraFollow is not null ? _d._cameraFollow.gameObject : null;
        if (garageShown)
        {
            _d._lights?.SetActive(false);
            raceCamera?.SetActive(false);
        }
        else if (_d._lights is not null && !_d._lights.activeSelf)
        {
            _d._lights.SetActive(true);
            raceCamera?.SetActive(true);
        }
    }

    private void UpdateProgress()
    {
        var player = _d._playerSmash is not null && _d._playerSmash ? _d._playerSmash.CurrentDistance : 0f;
        var botOne = _d._botOneSmash is not null && _d._botOneSmash ? _d._botOneSmash.CurrentDistance : 0f;
        var botTwo = _d._botTwoSmash is not null && _d._botTwoSmash ? _d._botTwoSmash.CurrentDistance : 0f;
        ProgressChanged?.Invoke(player, botOne, botTwo);
    }

    /// <summary>The player's place against the two bots by distance; any tie counts as second.</summary>
    public static string GetPlaceText(float player, float botOne, float botTwo)
    {
        if (player > botOne && player > botTwo)
        {
            return LevelManager.FirstPlaceText;
        }

        if (player < botOne && player < botTwo)
        {
            return LevelManager.ThirdPlaceText;
        }

        return LevelManager.SecondPlaceText;
    }

    public void SetNearMissTimer() => NearMissTimer = _d._nearMissDelay;

    public void ResetNearMissTimer() => NearMissTimer = -1f;

    /// <summary>The player's car passed traffic closely: money and count now, the pop-up after the delay.</summary>
    public void RegisterNearMiss()
    {
        SetNearMissTimer();
        CurrentMoney += _d._nearMissReward;
        NearMissCount++;
    }

    public void ShowSpeed(float kmh) => SpeedShown?.Invoke(kmh);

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
            if (DifficultyMultCurrent < _d._difficultyMultMax)
            {
                DifficultyMultCurrent += _d._difficultyMultStep;
            }
        }
        else if (DifficultyMultCurrent > _d._difficultyMultMin)
        {
            DifficultyMultCurrent -= _d._difficultyMultStep;
        }
    }

    /// <summary>Centre of the active bonus copies; with one copy or none left the real car takes over.</summary>
    public Vector3 GetMiddlePoint()
    {
        var sum = Vector3.Zero;
        var count = 0;
        AddCopy(_d._tailSmash, ref sum, ref count);
        AddCopy(_d._middleSmash, ref sum, ref count);
        AddCopy(_d._headSmash, ref sum, ref count);
        if (count == 0)
        {
            count = 1;
        }

        if (count == 1)
        {
            if (LastSmash is not null && LastSmash)
            {
                if (_d._playerCar is not null)
                {
                    _d._playerCar.transform.position = LastSmash.transform.position;
                }

                LastSmash.gameObject.SetActive(false);
            }

            _d._playerSmash?.ForceCameraSet();
            _d.MiddlePointCamera = false;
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
        LastSmash = copy;
    }

    /// <summary>One frame of the boost ghost's flight to the teleport checkpoint.</summary>
    public void BlinkPlayer()
    {
        var checkpoint = _d._currentLevel?.CheckpointForTeleport;
        if (checkpoint is null || _d._boostGhost is null)
        {
            NeedToBlink = false;
            return;
        }

        var target = checkpoint.position;
        _d._boostGhost.position = Vector3.MoveTowards(_d._boostGhost.position, target, _d._boostGhostSpeed * Time.deltaTime);
        if (_d._boostGhost.position == target)
        {
            NeedToBlink = false;
            TeleportPlayer();
        }
    }

    /// <summary>The player's car jumps to the teleport checkpoint and the race camera takes over again.</summary>
    public void TeleportPlayer()
    {
        var checkpoint = _d._currentLevel?.CheckpointForTeleport;
        if (checkpoint is not null && _d._playerCar is not null)
        {
            _d._playerCar.transform.SetPositionAndRotation(checkpoint.position, checkpoint.rotation);
        }

        if (_d._cameraFollow is not null)
        {
            _d._cameraFollow.RaceCamera?.gameObject.SetActive(true);
            _d._cameraFollow.BoostCamera?.gameObject.SetActive(false);

            // The race camera is far behind at the start: it cuts to the car where it landed.
            _d._cameraFollow.SnapToTarget();
        }

        NeedToTeleport = false;
        SpawnBoostObject();
    }

    /// <summary>The boost effect: the car's boost particles and the boost object on the level, where the car is.</summary>
    public void SpawnBoostObject()
    {
        var particles = _d._playerCar?.transform.FindDeep(LevelManager.BoostParticleName)?.gameObject.GetComponent<ParticleSystem>();
        particles?.Play();
        if (_d._boostTemplate is not null && _d._currentLevelObject is not null && _d._playerCar is not null)
        {
            var effect = _d._boostTemplate.Build(_d._currentLevelObject.transform);
            effect.transform.SetPositionAndRotation(_d._playerCar.transform.position + Vector3.UnitY, _d._playerCar.transform.rotation);
            Object.Destroy(effect, BoostEffectSeconds);
        }
    }
}
