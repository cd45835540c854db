using HeatResult = LevelManager.HeatResult;

/// <summary>
/// The end of a heat: who finished where, the verdict, the result on the podium, the heat's
/// money and the difficulty step. The result and coins screens follow its events.
/// </summary>
public sealed class HeatResults
{
    private readonly LevelManager _d;
    private float _bonusMoney;

    public HeatResults(LevelManager director) => _d = director;

    /// <summary>The heat is decided (victory, defeat or second place): the result screen shows the verdict.</summary>
    public event Action? HeatDecided;

    /// <summary>The cars stand on the podium and the heat's money is known.</summary>
    public event Action<HeatSummary>? ResultShown;

    /// <summary>The heat's money changed after a rewarded video.</summary>
    public event Action? HeatMoneyChanged;

    /// <summary>The coins collected in a bonus level changed.</summary>
    public event Action<float>? BonusMoneyChanged;

    /// <summary>Result of the heat for the player; both false after second place in a first heat.</summary>
    public bool PlayerVictory { get; set; }

    public bool PlayerDefeat { get; set; }

    /// <summary>Pause left before the result screen, seconds.</summary>
    public float EndgameTimer { get; set; }

    /// <summary>Money of the heat: near misses plus the place reward (times the multiplier after a video).</summary>
    public int TotalMoney { get; set; }

    /// <summary>The heat was lost: the rewarded video skips the level instead of multiplying.</summary>
    public bool JustFailed { get; set; }

    /// <summary>The next next-round step only pays out and shows the coins.</summary>
    public bool NeedToShowCoins { get; set; }

    /// <summary>The bonus level was ended by a crash.</summary>
    public bool IsBonusFailed { get; set; }

    /// <summary>Level celebrations by result: 0 first heat won, 1 second place, 2 third place or lost, 3 final won.</summary>
    public List<string> AnimationNameList { get; set; } = new();

    /// <summary>Coins collected in a bonus level; the in-race counter shows them.</summary>
    public float BonusMoney
    {
        get => _bonusMoney;
        set
        {
            _bonusMoney = value;
            BonusMoneyChanged?.Invoke(value);
        }
    }

    /// <summary>The podium of the current level.</summary>
    public Finish? CurrentPodium => _d._currentLevelObject is { } level && level ? level.GetComponentInChildren<Finish>(true) : null;

    /// <summary>After a watched rewarded video: the heat's money and coins times the multiplier.</summary>
    public void MultiplyMoney()
    {
        TotalMoney *= _d._rewardMultiplier;
        BonusMoney = _bonusMoney * _d._rewardMultiplier;
        HeatMoneyChanged?.Invoke();
    }

    /// <summary>A car crossed the finish line, or a crash ended a bonus level.</summary>
    public void CarFinish(GameObject carObject)
    {
        if (_d._firstRound)
        {
            if (_d._currentFirst is null || !_d._currentFirst)
            {
                _d._currentFirst = carObject;
                if (IsPlayerCar(carObject))
                {
                    _d._levelProgressUI?.SetActive(false);

                    // The bots of a bonus level stay out of it, also at its end.
                    if (_d.IsBonusLevel())
                    {
                        SetFinishState();
                    }
                    else
                    {
                        BringLeadingBotForward(carObject);
                    }
                }

                return;
            }

            _d._currentSecond = carObject;
            _d._currentThird = FirstCarExcept(_d._currentFirst, _d._currentSecond);
            SetFinishState();
            return;
        }

        _d._currentFirst = carObject;
        _d._currentSecond = FirstCarExcept(_d._currentFirst, _d._currentThird);
        SetFinishState();
    }

    /// <summary>The heat is decided: victory or defeat, the end-game screen and the pause before the result.</summary>
    public void SetFinishState()
    {
        var bonus = _d.IsBonusLevel();
        if (_d._firstRound || bonus)
        {
            if (IsPlayerCar(_d._currentFirst))
            {
                PlayerVictory = true;
            }
            else if (IsPlayerCar(_d._currentThird) || _d._oneRoundMode)
            {
                PlayerDefeat = true;
            }
        }
        else if (IsPlayerCar(_d._currentFirst))
        {
            PlayerVictory = true;
        }
        else
        {
            PlayerDefeat = true;
        }

        GameStateManager.FinishGame(PlayerVictory);
        if (Saffrix.GetPlayerCohort() == LevelManager.FSAfterFiveSmashedCohort)
        {
            SmashCounter.ResetSmashCount();
        }

        if (bonus)
        {
            EndgameTimer = IsBonusFailed ? LevelManager.BonusFailedEndgameDelay : LevelManager.BonusEndgameDelay;
            IsBonusFailed = false;
        }
        else
        {
            EndgameTimer = _d._endgameDelay;
        }

        HeatDecided?.Invoke();
    }

    /// <summary>The result screen: the cars on the podium, the heat's money, the difficulty step and the celebration.</summary>
    public void Finish()
    {
        var bonus = _d.IsBonusLevel();
        NeedToShowCoins = true;
        var singleHeat = _d._oneRoundMode || bonus;
        if (singleHeat)
        {
            // The only heat counts as a final.
            _d._firstRound = false;
        }

        _d.SessionsCount++;
        PlayerPrefs.SetInt(LevelManager.SessionsCount_Key, _d.SessionsCount);
        _d.Session.DrawBotOrder();

        _d._cameraFollow?.gameObject.SetActive(false);

        for (var i = 0; i < _d._botRespawnDataList.Count; i++)
        {
            var data = _d._botRespawnDataList[i];
            _d.RespawnBot(data.BotObject, data.StartPosition, true);
        }

        _d._respawnTimer = 0f;
        _d.Respawn(true);

        var podium = CurrentPodium;
        var level = _d._currentLevel;
        var firstColor = global::Finish.PlaceCar(_d._currentFirst, level?.FirstPlaceTransform);
        var secondColor = global::Finish.PlaceCar(_d._currentSecond, level?.SecondPlaceTransform);
        Color? thirdColor = null;
        if (_d._firstRound || _d._oneRoundMode || bonus)
        {
            thirdColor = global::Finish.PlaceCar(_d._currentThird, level?.ThirdPlaceTransform);
        }

        if (podium is not null)
        {
            podium.FirstColor = firstColor ?? podium.FirstColor;
            podium.SecondColor = secondColor ?? podium.SecondColor;
            podium.ThirdColor = thirdColor ?? podium.ThirdColor;
        }

        var result = CurrentHeatResult();
        var outcome = ApplyHeatResult(result, out var reward);
        RaceEvents.Instance?.AnnounceHeat(_d, result);
        var summary = new HeatSummary(outcome, reward, _d.CurrentMoney, _d.NearMissCount, TotalMoney, (int)_bonusMoney, bonus, singleHeat);
        _d.CurrentMoney = 0;
        _d.NearMissCount = 0;

        if (level is not null && outcome.ResultIndex < AnimationNameList.Count)
        {
            level.EnableAnimation(AnimationNameList[outcome.ResultIndex]);
        }

        if (podium is not null)
        {
            if (_d._firstRound)
            {
                podium.PlayRoundOneAnimations();
            }
            else
            {
                podium.PlayRoundTwoAnimations();
            }
        }

        ResultShown?.Invoke(summary);
    }

    /// <summary>The situation the heat just raced ended in; single heats and bonus levels count as finals.</summary>
    public HeatResult CurrentHeatResult()
    {
        if (_d._firstRound)
        {
            if (PlayerVictory)
            {
                return HeatResult.FirstHeatWon;
            }

            return PlayerDefeat ? HeatResult.FirstHeatLost : HeatResult.FirstHeatSecond;
        }

        return PlayerVictory ? HeatResult.FinalWon : HeatResult.FinalNotWon;
    }

    /// <summary>The player's car, or in a bonus level one of its copies.</summary>
    public bool IsPlayerCar(GameObject? car)
    {
        if (car is null || !car)
        {
            return false;
        }

        if (car == _d._playerCar)
        {
            return true;
        }

        return IsCopy(_d._tailSmash, car) || IsCopy(_d._middleSmash, car) || IsCopy(_d._headSmash, car);
    }

    private static bool IsCopy(Smash? copy, GameObject car) => copy is not null && copy && copy.gameObject == car;

    /// <summary>Reward, difficulty, wins, the SDK report and the heat display for one situation, as the heat rules give them.</summary>
    private HeatOutcome ApplyHeatResult(HeatResult result, out int reward)
    {
        var outcome = HeatRules.For(result, IsPlayerCar(_d._currentThird));
        if (outcome.Won)
        {
            CountWin();
        }

        if (outcome.Reported)
        {
            Saffrix.GameFinished(outcome.ReportCompleted, outcome.ReportScore);
        }

        _d.UpdateDifficulty(outcome.Won);
        JustFailed = outcome.Failed;
        reward = PrizeMoney(outcome.Prize);
        TotalMoney = _d.CurrentMoney + reward;
        return outcome;
    }

    private int PrizeMoney(HeatPrize prize) => prize switch
    {
        HeatPrize.FirstPlace => _d._firstPlaceReward,
        HeatPrize.SecondPlace => _d._secondPlaceReward,
        HeatPrize.ThirdPlace => _d._thirdPlaceReward,
        _ => _d._winReward,
    };

    private void CountWin()
    {
        _d._winsCount++;
        PlayerPrefs.SetInt(LevelManager.WinsCount_Key, _d._winsCount);
        _d._oneRoundMode = _d._winsCount < _d._oneRoundCount;
    }

    /// <summary>The first car of the car list that is neither of the two given.</summary>
    private GameObject? FirstCarExcept(GameObject? one, GameObject? two)
    {
        for (var i = 0; i < _d._carList.Count; i++)
        {
            var car = _d._carList[i];
            if (car is not null && car && car != one && car != two)
            {
                return car;
            }
        }

        return null;
    }

    /// <summary>
    /// The player won far ahead: the leading bot is put a short way before the finish, so the
    /// first heat does not wait long for its second car.
    /// </summary>
    private void BringLeadingBotForward(GameObject player)
    {
        if (_d._botRespawnDataList.Count == 0)
        {
            return;
        }

        var lead = _d._botRespawnDataList[0];
        if (_d._botRespawnDataList.Count > 1 && _d._botRespawnDataList[1].BotObject && lead.BotObject &&
            _d._botRespawnDataList[1].BotObject.transform.position.Z < lead.BotObject.transform.position.Z)
        {
            lead = _d._botRespawnDataList[1];
        }

        var bot = lead.BotObject;
        if (bot is null || !bot)
        {
            return;
        }

        lead.RespawnTimer = 0f;
        var botPosition = bot.transform.position;
        if (Vector3.Distance(botPosition, player.transform.position) < _d._botZDistance)
        {
            return;
        }

        _d.RespawnBot(bot, botPosition, false);
        var smash = bot.GetComponentInChildren<Smash>(true);
        var podium = CurrentPodium;
        var t = bot.transform;
        if (podium is not null)
        {
            var spot = podium.transform.TransformPoint(new Vector3(smash?.SideShift ?? 0f, 1f, _d._botZDistance));
            t.SetPositionAndRotation(spot, player.transform.rotation);
        }
        else
        {
            t.rotation = player.transform.rotation;
        }

        if (smash is not null)
        {
            // A placement, not a drive: the distance does not jump.
            smash._lastPosition = t.position;
        }
    }
}
