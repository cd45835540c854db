/// <summary>
/// The race director's tuning values. They all come from the race tuning content; nothing
/// here has a default, so a scene without tuning races with zeros.
/// </summary>
public partial class LevelManager
{
    /// <summary>Seconds a crashed car waits before it reappears (unscaled time).</summary>
    public float _respawnDelay;

    /// <summary>Seconds between the end of a heat and its result screen.</summary>
    public float _endgameDelay;

    /// <summary>Length of a heat's countdown, seconds.</summary>
    public float _countDownDelay;

    /// <summary>How far the leading bot may trail a winning player before it is brought forward, metres.</summary>
    public float _botZDistance;

    /// <summary>Lateral offset of the bots from the track axis, metres.</summary>
    public float _botZShift;

    /// <summary>Delay between a near miss and its pop-up, seconds.</summary>
    public float _nearMissDelay;

    /// <summary>Money paid per near miss.</summary>
    public int _nearMissReward;

    public int _firstPlaceReward;

    public int _secondPlaceReward;

    public int _thirdPlaceReward;

    /// <summary>Reward for a won final (also a won single heat or bonus level).</summary>
    public int _winReward;

    /// <summary>Factor of the rewarded-video multiplier.</summary>
    public int _rewardMultiplier;

    /// <summary>Value of one coin in a bonus level.</summary>
    public int _coinValue;

    /// <summary>How long the coins are shown before the next heat is prepared, seconds.</summary>
    public float _nextRoundTimerValue;

    /// <summary>While fewer heats than this have been won, a level is a single heat.</summary>
    public int _oneRoundCount;

    /// <summary>Chance of a bot's stupid decision, percent.</summary>
    public float _stupidProbability;

    /// <summary>Interval between two stupid-decision draws of a bot, seconds.</summary>
    public float _stupidDesicionDelay;

    /// <summary>How long a stupid decision lasts, seconds.</summary>
    public float _stupidDelay;

    /// <summary>Drive-off lock after a start or a respawn, seconds.</summary>
    public float _trhottleDelay;

    public float _difficultyMultMin;

    public float _difficultyMultMax;

    public float _difficultyMultStep;

    /// <summary>How long a bot brakes in an obstacle lane after its suicide decision, seconds.</summary>
    public float _botSuicideDelay;

    /// <summary>Minimum lead over the player before a bot may decide to stop in a lane, metres.</summary>
    public float _botSuicideDistance;

    /// <summary>Chance of the suicide decision, percent.</summary>
    public float _botSuicideProbability;

    /// <summary>Cars are physical; otherwise they are moved along the level's spline.</summary>
    public bool _carPhysicsEnabled;

    /// <summary>In bonus levels the player drives three copies of the car.</summary>
    public bool _threeCarsEnabled;

    /// <summary>Blend speed of the pedal indicator, weight per second.</summary>
    public float _layerSwitchStep;

    /// <summary>Flight speed of the boost ghost, metres per second.</summary>
    public float _boostGhostSpeed;

    /// <summary>Horizontal extent of the progress bar, user-interface units.</summary>
    public int _acnhoredPositionMax;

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
