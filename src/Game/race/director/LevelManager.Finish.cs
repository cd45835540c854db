using SmashHeat.Engine.UI;
using Tarvex.Manager.Currency;

/// <summary>
/// The end of a heat and the way to the next: who finished where, the result on the podium,
/// the heat's money and the difficulty step, the advertisements offered on the result
/// screen, and the next heat, attempt or level.
/// </summary>
public partial class LevelManager
{
    public const string EndGameState = "EndGameUI";
    public const string EndGameNoDelayState = "EndGameUINoDelay";
    public const string RaceProgressDelayState = "RaceProgressDelay";
    public const string NoThanksTextKey = "NoThanks";
    public const string ClaimX3TextKey = "ClaimX3";
    public const string SkipLevelTextKey = "SkipLevel";
    public const string RoundTwoText = "Round 2";
    public const string SecondChanceText = "Second chance!";
    public const string FSShowLog = "FS SHOW";
    public const string NoFSLog = "NO FS";
    public const string TryRewardedLog = "TryToShowRewardedVideo..";
    public const string RewardedAvailableLog = "Saffrix.IsRewardedVideoAvailable == true";
    public const string FSAfterFiveSmashedCohort = "FSAfterFiveSmashed";

    /// <summary>Seconds to the result screen after a bonus level, and after a crash ended one.</summary>
    public const float BonusEndgameDelay = 2f;

    public const float BonusFailedEndgameDelay = 0.001f;

    /// <summary>Colour of a heat indicator the player got through.</summary>
    public static readonly Color HeatIndicatorWon = Color.FromBytes(255, 0, 107, 255);

    /// <summary>Anchors of the heat display on the result screen and during a race.</summary>
    public static readonly Vector2 RoundUIResultAnchor = new(0.5f, 0.5f);

    public static readonly Vector2 RoundUIRaceAnchor = new(0.5f, 1f);

    public const float RoundUIResultY = -300f;

    public const float RoundUIRaceY = -600f;

    /// <summary>Result of the heat for the player; both false after second place in a first heat.</summary>
    [NonSerialized] public bool _playerVictory;

    [NonSerialized] public bool _playerDefeat;

    /// <summary>Pause left before the result screen, seconds.</summary>
    [NonSerialized] public float _endgameTimer;

    /// <summary>Money of the heat: near misses plus the place reward (times the multiplier after a video).</summary>
    [NonSerialized] public int _totalMoney;

    /// <summary>Coins collected in a bonus level.</summary>
    [NonSerialized] public float _bonusMoney;

    /// <summary>The heat was lost: the rewarded video skips the level instead of multiplying.</summary>
    [NonSerialized] public bool _justFailed;

    /// <summary>The next call of <see cref="NextRound"/> only pays out and shows the coins.</summary>
    [NonSerialized] public bool _needToShowCoins;

    [NonSerialized] public float _nextRoundTimer;

    /// <summary>The bonus level was ended by a crash.</summary>
    [NonSerialized] public bool IsBonusFailed;

    /// <summary>Level celebrations by result: 0 first heat won, 1 second place, 2 third place or lost, 3 final won.</summary>
    public List<string> _animationNameList = new();

    /// <summary>The coins display between heats, bound to <see cref="CoinsPaid"/> and <see cref="ResultClosed"/>.</summary>
    public CoinsDisplay? Coins { get; set; }

    public GameObject? _coinsWrapper => Coins?.gameObject;

    /// <summary>The heat's money is being paid into the wallet: the coins display shows it.</summary>
    public event Action? CoinsPaid;

    /// <summary>The result screen the scene gave this director; it listens to the events below.</summary>
    public ResultScreen? Result { get; set; }

    /// <summary>The heat is decided (victory, defeat or second place): the result screen shows the verdict.</summary>
    public event Action? HeatDecided;

    /// <summary>The cars stand on the podium and the heat's money is known.</summary>
    public event Action<HeatSummary>? ResultShown;

    /// <summary>The heat's money changed after a rewarded video.</summary>
    public event Action? HeatMoneyChanged;

    /// <summary>The player continued past the result and the coins; the next heat or level is being prepared.</summary>
    public event Action? ResultClosed;

    public GameObject? _winText => Result?.WinText;

    public GameObject? _defeatText => Result?.DefeatText;

    public GameObject? _secondPlaceText => Result?.SecondPlaceText;

    public GameObject? _continueButton => Result?.ContinueButton;

    public Text? _finishText => Result?.FinishText;

    public Text? _rewardText => Result?.RewardText;

    public Text? _positionMoneyText => Result?.PositionMoneyText;

    public Text? _nearMissMoneyText => Result?.NearMissMoneyText;

    public Text? _nearMissCountText => Result?.NearMissCountText;

    public Text? _totalRewardMoneyText => Result?.TotalRewardMoneyText;

    public Text? _totalRewardMoneyTextBonus => Result?.TotalRewardMoneyTextBonus;

    public Text? _firstPositionText => Result?.FirstPositionText;

    public Text? _secondPositionText => Result?.SecondPositionText;

    public Text? _thirdPositionText => Result?.ThirdPositionText;

    public Animator? _endGameAnimator => Result?.EndGameAnimator;

    [NonSerialized] private Action? _nextRoundAction;
    [NonSerialized] private Action<bool>? _skipLevelAction;
    [NonSerialized] private Action<bool>? _nextRoundMultipliedAction;

    /// <summary>How a heat ended for the player, as the result screen tells it.</summary>
    public enum HeatResult
    {
        FirstHeatWon = 0,
        FirstHeatSecond = 1,
        FirstHeatLost = 2,
        FinalWon = 3,
        FinalNotWon = 4,
    }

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

    public bool PlayerVictory => _playerVictory;

    public bool PlayerDefeat => _playerDefeat;

    public bool RetryEnabled => _retryEnabled;

    public int TotalMoney => _totalMoney;

    public bool JustFailed => _justFailed;

    public bool NeedToShowCoins => _needToShowCoins;

    public float EndgameTimer => _endgameTimer;

    public float NextRoundTimer => _nextRoundTimer;

    public GameObject? CurrentFirst => _currentFirst;

    public GameObject? CurrentSecond => _currentSecond;

    public GameObject? CurrentThird => _currentThird;

    /// <summary>The podium of the current level.</summary>
    public Finish? CurrentPodium => _currentLevelObject is not null && _currentLevelObject ? _currentLevelObject.GetComponentInChildren<Finish>(true) : null;

    /// <summary>A car crossed the finish line, or a crash ended a bonus level.</summary>
    public void CarFinish(GameObject carObject)
    {
        if (_firstRound)
        {
            if (_currentFirst is null || !_currentFirst)
            {
                _currentFirst = carObject;
                if (IsPlayerCar(carObject))
                {
                    _levelProgressUI?.SetActive(false);

                    // The bots of a bonus level stay out of it, also at its end.
                    if (IsBonusLevel())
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

            _currentSecond = carObject;
            _currentThird = FirstCarExcept(_currentFirst, _currentSecond);
            SetFinishState();
            return;
        }

        _currentFirst = carObject;
        _currentSecond = FirstCarExcept(_currentFirst, _currentThird);
        SetFinishState();
    }

    /// <summary>The heat is decided: victory or defeat, the end-game screen and the pause before the result.</summary>
    public void SetFinishState()
    {
        var bonus = IsBonusLevel();
        if (_firstRound || bonus)
        {
            if (IsPlayerCar(_currentFirst))
            {
                _playerVictory = true;
            }
            else if (IsPlayerCar(_currentThird) || _oneRoundMode)
            {
                _playerDefeat = true;
            }
        }
        else if (IsPlayerCar(_currentFirst))
        {
            _playerVictory = true;
        }
        else
        {
            _playerDefeat = true;
        }

        GameStateManager.FinishGame(_playerVictory);
        if (Saffrix.GetPlayerCohort() == FSAfterFiveSmashedCohort)
        {
            SmashCounter.ResetSmashCount();
        }

        if (bonus)
        {
            _endgameTimer = IsBonusFailed ? BonusFailedEndgameDelay : BonusEndgameDelay;
            IsBonusFailed = false;
        }
        else
        {
            _endgameTimer = _endgameDelay;
        }

        HeatDecided?.Invoke();
    }

    /// <summary>The result screen: the cars on the podium, the heat's money, the difficulty step and the celebration.</summary>
    public void Finish()
    {
        var bonus = IsBonusLevel();
        _needToShowCoins = true;
        var singleHeat = _oneRoundMode || bonus;
        if (singleHeat)
        {
            // The only heat counts as a final.
            _firstRound = false;
        }

        SessionsCount++;
        PlayerPrefs.SetInt(SessionsCount_Key, SessionsCount);
        _botRandomizeIndex = Random.Range(0, 100);

        _cameraFollow?.gameObject.SetActive(false);

        for (var i = 0; i < _botRespawnDataList.Count; i++)
        {
            var data = _botRespawnDataList[i];
            RespawnBot(data.BotObject, data.StartPosition, true);
        }

        _respawnTimer = 0f;
        Respawn(true);

        var podium = CurrentPodium;
        var level = _currentLevel;
        var firstColor = global::Finish.PlaceCar(_currentFirst, level?.FirstPlaceTransform);
        var secondColor = global::Finish.PlaceCar(_currentSecond, level?.SecondPlaceTransform);
        Color? thirdColor = null;
        if (_firstRound || _oneRoundMode || bonus)
        {
            thirdColor = global::Finish.PlaceCar(_currentThird, level?.ThirdPlaceTransform);
        }

        if (podium is not null)
        {
            podium.FirstColor = firstColor ?? podium.FirstColor;
            podium.SecondColor = secondColor ?? podium.SecondColor;
            podium.ThirdColor = thirdColor ?? podium.ThirdColor;
        }

        var result = CurrentHeatResult();
        var outcome = ApplyHeatResult(result, out var reward);
        RaceEvents.Instance?.AnnounceHeat(this, result);
        var summary = new HeatSummary(outcome, reward, CurrentMoney, NearMissCount, _totalMoney, (int)_bonusMoney, bonus, singleHeat);
        CurrentMoney = 0;
        NearMissCount = 0;

        if (level is not null && outcome.ResultIndex < _animationNameList.Count)
        {
            level.EnableAnimation(_animationNameList[outcome.ResultIndex]);
        }

        if (podium is not null)
        {
            if (_firstRound)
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
        if (_firstRound)
        {
            if (_playerVictory)
            {
                return HeatResult.FirstHeatWon;
            }

            return _playerDefeat ? HeatResult.FirstHeatLost : HeatResult.FirstHeatSecond;
        }

        return _playerVictory ? HeatResult.FinalWon : HeatResult.FinalNotWon;
    }

    /// <summary>
    /// Continue: after the coins have been shown, prepares what comes next (the final, a second
    /// chance, the same level again with new bots, or the next level). The first call after a
    /// heat only pays the money out and shows the coins; the coin timer makes the second.
    /// </summary>
    public void NextRound()
    {
        // While the coins are on the screen their timer makes the next call; a second tap of
        // continue would otherwise prepare the next heat twice.
        if (_nextRoundTimer > 0f)
        {
            return;
        }

        ResetBonusLevelCounter();

        if (_needToShowCoins)
        {
            _needToShowCoins = false;
            CoinsPaid?.Invoke();
            _nextRoundTimer = _nextRoundTimerValue;
            CurrencyManager.AddMoney(_totalMoney);
            CurrencyManager.AddMoney((int)_bonusMoney);
            VibroManager.Instance?.Vibrate(1);
            return;
        }

        RestoreCustomCamera?.Invoke();
        CheckTutorialOverlays();

        BonusMoney = 0f;
        _cameraFollow?.gameObject.SetActive(true);
        ResultClosed?.Invoke();
        _currentLevel?.DisableAnimation();

        if (_playerVictory && !_firstRound)
        {
            AdvanceLevel();
            ResetHeatIndicators();
            StartNewSession();
        }
        else
        {
            LoadLevel();
        }

        for (var i = 0; i < _botRespawnDataList.Count; i++)
        {
            var data = _botRespawnDataList[i];
            data.RespawnTimer = 0f;
            RespawnBot(data.BotObject, data.StartPosition, true);
        }

        Respawn(true);

        // The car is back on the grid, maybe far from where the camera last filmed the podium:
        // the next view is the car, not a glide across the level.
        _cameraFollow?.SnapToTarget();

        GameStateManager.ToMainMenu();
        ClearTrash();
        CheckMenuTutorial(_firstRound, _playerDefeat);

        var next = HeatTransition.After(_firstRound, _playerVictory, _playerDefeat, _retryEnabled, _oneRoundMode || IsBonusLevel());
        var third = _currentThird is not null && _currentThird ? _currentThird : null;
        if (third is not null && next.ThirdCar != ThirdCarFate.Stays)
        {
            if (next.ThirdCar == ThirdCarFate.Wrecked)
            {
                third.GetComponentInChildren<Smash>(true)?.MakeDeformMesh();
            }

            third.SetActive(false);
        }

        _firstRound = next.FirstRound;
        _retryEnabled = next.RetryEnabled;
        ShowRoundTitle(next.Title);
        if (next.NewSession)
        {
            ResetHeatIndicators();
            StartNewSession();
        }

        _playerVictory = false;
        _playerDefeat = false;
        _respawnTimer = 0f;
        _nearMissTimer = -1f;
        CurrentPodium?.ClearAnvil();
        Saffrix.ShowCrossPromo();

        if (next.Countdown)
        {
            SetCountdown();
        }
    }

    private void ShowRoundTitle(RoundTitle title)
    {
        switch (title)
        {
            case RoundTitle.RoundTwo:
                RoundTitleChanged?.Invoke(RoundTwoText);
                break;
            case RoundTitle.Ready:
                RoundTitleChanged?.Invoke(Localization.Get(ReadyTextKey));
                break;
            case RoundTitle.SecondChance:
                RoundTitleChanged?.Invoke(SecondChanceText);
                break;
        }
    }

    /// <summary>
    /// The player left a heat from the pause menu: the heat counts for nothing, the level is
    /// built afresh with new bots and the menu waits, as after a lost level.
    /// </summary>
    public void QuitToMenu()
    {
        _countdownTimer = 0f;
        _endgameTimer = 0f;
        _nextRoundTimer = 0f;
        _respawnTimer = 0f;
        _nearMissTimer = -1f;
        CurrentMoney = 0;
        NearMissCount = 0;
        NeedToBlink = false;
        NeedToTeleport = false;
        TimeChanger?.Restore();

        LoadLevel();
        foreach (var data in _botRespawnDataList)
        {
            data.RespawnTimer = 0f;
        }

        Respawn(true);
        GameStateManager.ToMainMenu();
        ClearTrash();

        _firstRound = true;
        _retryEnabled = false;
        _playerVictory = false;
        _playerDefeat = false;
        ResetHeatIndicators();
        StartNewSession();
        ReturnedToMenu?.Invoke();
        _cameraAnimator?.Play(CameraFollow.DefaultState);
        Saffrix.ShowCrossPromo();
    }

    /// <summary>The continue control: an interstitial first when one is available.</summary>
    public void ProcessAds()
    {
        if (Saffrix.IsInterstitialAvailable)
        {
            Saffrix.ShowInterstitial(_nextRoundAction ??= NextRound);
            Log.Info(FSShowLog);
        }
        else
        {
            NextRound();
            Log.Info(NoFSLog);
        }
    }

    /// <summary>The reward control: a rewarded video that multiplies the money, or after a lost heat skips the level.</summary>
    public void ProcessRewardedAds()
    {
        Log.Info(TryRewardedLog);
        if (!Saffrix.IsRewardedVideoAvailable)
        {
            return;
        }

        Log.Info(RewardedAvailableLog);
        Saffrix.ShowRewardedVideo(_justFailed ? _skipLevelAction ??= SkipLevel : _nextRoundMultipliedAction ??= NextRoundMultiplied);
    }

    /// <summary>After a rewarded video: the money times the multiplier when it was watched, then on.</summary>
    public void NextRoundMultiplied(bool enabled)
    {
        if (enabled)
        {
            _totalMoney *= _rewardMultiplier;
            BonusMoney = _bonusMoney * _rewardMultiplier;
            HeatMoneyChanged?.Invoke();
        }

        NextRound();
    }

    /// <summary>After a lost heat's video, watched or not: counted as won.</summary>
    public void SkipLevel(bool dummyFlag)
    {
        _playerVictory = true;
        NextRound();
    }

    /// <summary>An interstitial without anything after it; bound to a control.</summary>
    public void ShowFS() => Saffrix.ShowInterstitial();

    /// <summary>The consent button shows only where the consent rules apply.</summary>
    public void CheckGDPR() => ConsentChecked?.Invoke(Saffrix.IsConsentApplicable());

    public void ShowGDPR() => Saffrix.ShowConsentSettings();

    /// <summary>The player's car, or in a bonus level one of its copies.</summary>
    public bool IsPlayerCar(GameObject? car)
    {
        if (car is null || !car)
        {
            return false;
        }

        if (car == _playerCar)
        {
            return true;
        }

        return IsCopy(_tailSmash, car) || IsCopy(_middleSmash, car) || IsCopy(_headSmash, car);
    }

    private static bool IsCopy(Smash? copy, GameObject car) => copy is not null && copy && copy.gameObject == car;

    /// <summary>Reward, difficulty, wins, the SDK report and the heat display for one situation, as the heat rules give them.</summary>
    private HeatOutcome ApplyHeatResult(HeatResult result, out int reward)
    {
        var outcome = HeatRules.For(result, IsPlayerCar(_currentThird));
        if (outcome.Won)
        {
            CountWin();
        }

        if (outcome.Reported)
        {
            Saffrix.GameFinished(outcome.ReportCompleted, outcome.ReportScore);
        }

        UpdateDifficulty(outcome.Won);
        _justFailed = outcome.Failed;
        reward = PrizeMoney(outcome.Prize);
        _totalMoney = CurrentMoney + reward;
        return outcome;
    }

    private int PrizeMoney(HeatPrize prize) => prize switch
    {
        HeatPrize.FirstPlace => _firstPlaceReward,
        HeatPrize.SecondPlace => _secondPlaceReward,
        HeatPrize.ThirdPlace => _thirdPlaceReward,
        _ => _winReward,
    };

    private void CountWin()
    {
        _winsCount++;
        PlayerPrefs.SetInt(WinsCount_Key, _winsCount);
        _oneRoundMode = _winsCount < _oneRoundCount;
    }

    private void ResetHeatIndicators() => HeatIndicatorsReset?.Invoke();

    /// <summary>The first car of the car list that is neither of the two given.</summary>
    private GameObject? FirstCarExcept(GameObject? one, GameObject? two)
    {
        for (var i = 0; i < _carList.Count; i++)
        {
            var car = _carList[i];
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
        if (_botRespawnDataList.Count == 0)
        {
            return;
        }

        var lead = _botRespawnDataList[0];
        if (_botRespawnDataList.Count > 1 && _botRespawnDataList[1].BotObject && lead.BotObject &&
            _botRespawnDataList[1].BotObject.transform.position.Z < lead.BotObject.transform.position.Z)
        {
            lead = _botRespawnDataList[1];
        }

        var bot = lead.BotObject;
        if (bot is null || !bot)
        {
            return;
        }

        lead.RespawnTimer = 0f;
        var botPosition = bot.transform.position;
        if (Vector3.Distance(botPosition, player.transform.position) < _botZDistance)
        {
            return;
        }

        RespawnBot(bot, botPosition, false);
        var smash = bot.GetComponentInChildren<Smash>(true);
        var podium = CurrentPodium;
        var t = bot.transform;
        if (podium is not null)
        {
            var spot = podium.transform.TransformPoint(new Vector3(smash?.SideShift ?? 0f, 1f, _botZDistance));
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
