/// <summary>
/// The race director's tuning values, held as one record from the race tuning content; the
/// named values read it and a change (tests, the testing panel) replaces it. Nothing here has
/// a default, so a scene without tuning races with zeros.
/// </summary>
public partial class LevelManager
{
    /// <summary>The tuning the director races with.</summary>
    public RaceTuning Tuning { get; set; } = RaceTuning.Zero;

    /// <summary>Seconds a crashed car waits before it reappears (unscaled time).</summary>
    public float _respawnDelay
    {
        get => Tuning.RespawnDelay;
        set => Tuning = Tuning with { RespawnDelay = value };
    }

    /// <summary>Seconds between the end of a heat and its result screen.</summary>
    public float _endgameDelay
    {
        get => Tuning.EndgameDelay;
        set => Tuning = Tuning with { EndgameDelay = value };
    }

    /// <summary>Length of a heat's countdown, seconds.</summary>
    public float _countDownDelay
    {
        get => Tuning.CountDownDelay;
        set => Tuning = Tuning with { CountDownDelay = value };
    }

    /// <summary>How far the leading bot may trail a winning player before it is brought forward, metres.</summary>
    public float _botZDistance
    {
        get => Tuning.BotZDistance;
        set => Tuning = Tuning with { BotZDistance = value };
    }

    /// <summary>Lateral offset of the bots from the track axis, metres.</summary>
    public float _botZShift
    {
        get => Tuning.BotZShift;
        set => Tuning = Tuning with { BotZShift = value };
    }

    /// <summary>Delay between a near miss and its pop-up, seconds.</summary>
    public float _nearMissDelay
    {
        get => Tuning.NearMissDelay;
        set => Tuning = Tuning with { NearMissDelay = value };
    }

    /// <summary>Money paid per near miss.</summary>
    public int _nearMissReward
    {
        get => Tuning.NearMissReward;
        set => Tuning = Tuning with { NearMissReward = value };
    }

    public int _firstPlaceReward
    {
        get => Tuning.FirstPlaceReward;
        set => Tuning = Tuning with { FirstPlaceReward = value };
    }

    public int _secondPlaceReward
    {
        get => Tuning.SecondPlaceReward;
        set => Tuning = Tuning with { SecondPlaceReward = value };
    }

    public int _thirdPlaceReward
    {
        get => Tuning.ThirdPlaceReward;
        set => Tuning = Tuning with { ThirdPlaceReward = value };
    }

    /// <summary>Reward for a won final (also a won single heat or bonus level).</summary>
    public int _winReward
    {
        get => Tuning.WinReward;
        set => Tuning = Tuning with { WinReward = value };
    }

    /// <summary>Factor of the rewarded-video multiplier.</summary>
    public int _rewardMultiplier
    {
        get => Tuning.RewardMultiplier;
        set => Tuning = Tuning with { RewardMultiplier = value };
    }

    /// <summary>Value of one coin in a bonus level.</summary>
    public int _coinValue
    {
        get => Tuning.CoinValue;
        set => Tuning = Tuning with { CoinValue = value };
    }

    /// <summary>How long the coins are shown before the next heat is prepared, seconds.</summary>
    public float _nextRoundTimerValue
    {
        get => Tuning.NextRoundTimerValue;
        set => Tuning = Tuning with { NextRoundTimerValue = value };
    }

    /// <summary>While fewer heats than this have been won, a level is a single heat.</summary>
    public int _oneRoundCount
    {
        get => Tuning.OneRoundCount;
        set => Tuning = Tuning with { OneRoundCount = value };
    }

    /// <summary>Chance of a bot's stupid decision, percent.</summary>
    public float _stupidProbability
    {
        get => Tuning.StupidProbability;
        set => Tuning = Tuning with { StupidProbability = value };
    }

    /// <summary>Interval between two stupid-decision draws of a bot, seconds.</summary>
    public float _stupidDesicionDelay
    {
        get => Tuning.StupidDesicionDelay;
        set => Tuning = Tuning with { StupidDesicionDelay = value };
    }

    /// <summary>How long a stupid decision lasts, seconds.</summary>
    public float _stupidDelay
    {
        get => Tuning.StupidDelay;
        set => Tuning = Tuning with { StupidDelay = value };
    }

    /// <summary>Drive-off lock after a start or a respawn, seconds.</summary>
    public float _trhottleDelay
    {
        get => Tuning.ThrottleDelay;
        set => Tuning = Tuning with { ThrottleDelay = value };
    }

    public float _difficultyMultMin
    {
        get => Tuning.DifficultyMultMin;
        set => Tuning = Tuning with { DifficultyMultMin = value };
    }

    public float _difficultyMultMax
    {
        get => Tuning.DifficultyMultMax;
        set => Tuning = Tuning with { DifficultyMultMax = value };
    }

    public float _difficultyMultStep
    {
        get => Tuning.DifficultyMultStep;
        set => Tuning = Tuning with { DifficultyMultStep = value };
    }

    /// <summary>How long a bot brakes in an obstacle lane after its suicide decision, seconds.</summary>
    public float _botSuicideDelay
    {
        get => Tuning.BotSuicideDelay;
        set => Tuning = Tuning with { BotSuicideDelay = value };
    }

    /// <summary>Minimum lead over the player before a bot may decide to stop in a lane, metres.</summary>
    public float _botSuicideDistance
    {
        get => Tuning.BotSuicideDistance;
        set => Tuning = Tuning with { BotSuicideDistance = value };
    }

    /// <summary>Chance of the suicide decision, percent.</summary>
    public float _botSuicideProbability
    {
        get => Tuning.BotSuicideProbability;
        set => Tuning = Tuning with { BotSuicideProbability = value };
    }

    /// <summary>Cars are physical; otherwise they are moved along the level's spline.</summary>
    public bool _carPhysicsEnabled
    {
        get => Tuning.CarPhysicsEnabled;
        set => Tuning = Tuning with { CarPhysicsEnabled = value };
    }

    /// <summary>In bonus levels the player drives three copies of the car.</summary>
    public bool _threeCarsEnabled
    {
        get => Tuning.ThreeCarsEnabled;
        set => Tuning = Tuning with { ThreeCarsEnabled = value };
    }

    /// <summary>Blend speed of the pedal indicator, weight per second.</summary>
    public float _layerSwitchStep
    {
        get => Tuning.LayerSwitchStep;
        set => Tuning = Tuning with { LayerSwitchStep = value };
    }

    /// <summary>Flight speed of the boost ghost, metres per second.</summary>
    public float _boostGhostSpeed
    {
        get => Tuning.BoostGhostSpeed;
        set => Tuning = Tuning with { BoostGhostSpeed = value };
    }

    /// <summary>Horizontal extent of the progress bar, user-interface units.</summary>
    public int _acnhoredPositionMax
    {
        get => Tuning.AcnhoredPositionMax;
        set => Tuning = Tuning with { AcnhoredPositionMax = value };
    }

    public float RespawnDelay => _respawnDelay;

    public float EndgameDelay => _endgameDelay;

    public float CountDownDelay => _countDownDelay;

    public float BotZDistance => _botZDistance;

    public float BotZShift => _botZShift;

    public float NearMissDelay => _nearMissDelay;

    public int NearMissReward => _nearMissReward;

    public int FirstPlaceReward => _firstPlaceReward;

    public int SecondPlaceReward => _secondPlaceReward;

    public int ThirdPlaceReward => _thirdPlaceReward;

    public int WinReward => _winReward;

    public int RewardMultiplier => _rewardMultiplier;

    public int CoinValue => _coinValue;

    public float NextRoundTimerValue => _nextRoundTimerValue;

    public int OneRoundCount => _oneRoundCount;

    /// <summary>Beginner levels (below 6) have clumsier bots: twice the configured chance.</summary>
    public float StupidProbability => _currentLevelIndex < 6 ? _stupidProbability * 2f : _stupidProbability;

    public float StupidDesicionDelay => _stupidDesicionDelay;

    public float StupidDelay => _stupidDelay;

    public float ThrottleDelay => _trhottleDelay;

    public float DifficultyMultMin => _difficultyMultMin;

    public float DifficultyMultMax => _difficultyMultMax;

    public float DifficultyMultStep => _difficultyMultStep;

    public float BotSuicideDelay => _botSuicideDelay;

    public float BotSuicideDistance => _botSuicideDistance;

    public float BotSuicideProbability => _botSuicideProbability;

    public bool CarPhysicsEnabled => _carPhysicsEnabled;

    public bool ThreeCarsEnabled => _threeCarsEnabled;

    public float LayerSwitchStep => _layerSwitchStep;

    public float BoostGhostSpeed => _boostGhostSpeed;

    public int AcnhoredPositionMax => _acnhoredPositionMax;
}
