/*
 * Gives the rest of the game one object through which a race is read, changed and driven, while
 * the work sits in seven parts built by the constructor, each holding a reference back to the
 * director. Awake restores the saved progress, loads the level and then hooks up the garage; Start
 * begins the session and Update hands each frame to the race loop. The long property lists store
 * nothing: they forward to a part, to the tuning record, to the stage or to a registered screen,
 * so a value written under one name is seen at once under its other name. Static state outlives a
 * scene and is cleared through a reset registered in the static constructor.
 */
using SmashHeat.Engine.UI;
using VehicleBehaviour;

/// <summary>
/// The race director, one per game scene. It wires the parts that each own one share of the
/// race — the chain of levels (<see cref="LevelChain"/>), the session and its countdown
/// (<see cref="RaceSession"/>), the race loop (<see cref="RaceLoop"/>), crashes and respawns
/// (<see cref="CrashRespawn"/>), the end of a heat (<see cref="HeatResults"/>), the way to the
/// next heat (<see cref="HeatRounds"/>) and the result screen's advertisements
/// (<see cref="ResultAds"/>) — and offers their named fields and operations as its own. The
/// screens register themselves here and follow the parts' events.
/// </summary>
public class LevelManager : Behaviour
{
    // Preference keys, resource paths and the chain's rules.
    public const string LevelIndex_Key = "levelIndex";
    /// <summary>
    /// A second stored number beside the level index. The index goes back to WrapLevelIndex after
    /// the last ordinary level, so code that changes one of the two must decide separately what
    /// happens to the other.
    /// </summary>
    public const string LevelIndexUI_Key = "levelIndexUI";
    public const string BonusLevelIndex_Key = "bonusLevelIndex";
    public const string BonusLevelCounter_Key = "bonusLevelCounter";
    public const string TutorialLevelPassed_Key = "tutorialLevelPassed";
    public const string TutorialShown_Key = "tutorialShown";
    public const string TutorialBuyCarShown_Key = "tutorialBuyCarShown";
    public const string GarageShown_Key = "garageShown";
    /// <summary>
    /// The stored strings follow no single pattern: this one and _winsCount start with an
    /// underscore, while SessionsCount starts with a capital. They identify saved values, so
    /// tidying a string up would make a player's existing value unreachable under the new spelling.
    /// </summary>
    public const string ReviewShown_Key = "_reviewShown";
    public const string SessionsCount_Key = "SessionsCount";
    public const string LevelsCount_Key = "LevelsCount";
    public const string WinsCount_Key = "_winsCount";
    public const string TutorialLevelPath = "Maps/Tutor";
    /// <summary>
    /// A prefix, unlike the complete tutorial path above it. Ordinary and bonus levels live in
    /// different folders, so a number alone does not identify a map; the kind of level has to be
    /// known as well.
    /// </summary>
    public const string LevelPathPrefix = "Maps/Level";
    public const string BonusLevelPathPrefix = "BonusMaps/BonusLevel";

    /// <summary>Ordinary levels won since the last bonus level that bring the next bonus level.</summary>
    public const int LevelsPerBonus = 5;

    /// <summary>Where the chain goes on after the last ordinary level: the first ten are not repeated.</summary>
    public const int WrapLevelIndex = 11;

    /// <summary>Bonus level whose win asks the player to rate the game.</summary>
    public const int ReviewBonusLevelIndex = 3;

    // Tags, texts, animator states, cohorts and log lines of the race.
    public const string PlayerTag = "Player";
    public const string ReadyTextKey = "Ready";
    /// <summary>
    /// State names are matched as text, so this value must equal the name in the animator exactly.
    /// The compiler cannot notice a mismatch, and a rename has to be made in both places.
    /// </summary>
    public const string PressStartState = "PressStart";
    public const string FinishObjectName = "FinishObject";
    public const string FirstPlaceText = "1st";
    public const string SecondPlaceText = "2nd";
    public const string ThirdPlaceText = "3rd";
    public const string NearMissState = "NearMissUI";
    /// <summary>
    /// The constant's name and its value differ here, as they do for CrashedState, whose value is
    /// CrashedText. Search the animator for the value, not for the constant's name.
    /// </summary>
    public const string PerfectState = "PerfectText";
    public const string PerfectDefaultState = "PerfectDefault";
    public const string CrashedState = "CrashedText";
    /// <summary>
    /// First of four end screen states, one for each pairing of ordinary or bonus level with
    /// delayed or immediate display. A change to one animation usually has to be checked against
    /// the other three, for example EndGameBonusNoDelayState for a bonus level without the delay.
    /// </summary>
    public const string EndGameState = "EndGameUI";
    public const string EndGameNoDelayState = "EndGameUINoDelay";
    public const string EndGameBonusState = "EndGameBonusUI";
    public const string EndGameBonusNoDelayState = "EndGameBonusUINoDelay";
    public const string RaceProgressDelayState = "RaceProgressDelay";
    public const string NoThanksWithoutDelayCohort = "NoThanksWithoutDelay";
    public const string FSAfterFiveSmashedCohort = "FSAfterFiveSmashed";
    public const string BoostParticleName = "BoostParticleNew";
    public const string NoThanksTextKey = "NoThanks";
    public const string ClaimX3TextKey = "ClaimX3";
    public const string SkipLevelTextKey = "SkipLevel";
    /// <summary>
    /// Holds the wording itself, as SecondChanceText does, whereas the constants ending in TextKey
    /// hold names to look a text up by. Passing this one to a lookup would search for a key called
    /// Round 2.
    /// </summary>
    public const string RoundTwoText = "Round 2";
    public const string SecondChanceText = "Second chance!";
    public const string FSShowLog = "FS SHOW";
    public const string NoFSLog = "NO FS";
    public const string TryRewardedLog = "TryToShowRewardedVideo..";
    /// <summary>
    /// Fixed wording that looks like a condition but evaluates nothing. It says true wherever it is
    /// logged, so the availability check has to come before the log call.
    /// </summary>
    public const string RewardedAvailableLog = "Saffrix.IsRewardedVideoAvailable == true";

    /// <summary>Constraint mask of cars on a straight track: position x and rotation about y and z frozen.</summary>
    public const RigidbodyConstraints StraightTrackConstraints =
        RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotationY | RigidbodyConstraints.FreezeRotationZ;

    /// <summary>Spacing of the three bonus copies along the track, metres.</summary>
    public const float CopySpacing = 10f;

    /// <summary>How far the real car is moved aside while its copies race, metres.</summary>
    public const float CopiesAsideDistance = 100f;

    /// <summary>Seconds to the result screen after a bonus level, and after a crash ended one.</summary>
    public const float BonusEndgameDelay = 2f;

    /// <summary>
    /// A thousandth of a second against the two seconds of BonusEndgameDelay, so the result follows
    /// a crash practically at once. The value is still above zero, which matters to a countdown
    /// that treats zero as not running.
    /// </summary>
    public const float BonusFailedEndgameDelay = 0.001f;

    /// <summary>Where the heat display stands on the result screen and during a race.</summary>
    public const float RoundUIResultY = -300f;

    /// <summary>
    /// Belongs with RoundUIRaceAnchor, as RoundUIResultY belongs with RoundUIResultAnchor. The
    /// offset is measured from the anchor, so -600 and -300 cannot be compared directly, and
    /// switching one without its partner puts the heat display in the wrong place.
    /// </summary>
    public const float RoundUIRaceY = -600f;

    /// <summary>
    /// Static readonly rather than const because a Vector2 built with new is not a compile-time
    /// constant in C#. The two halves mean the middle of the parent in both directions.
    /// </summary>
    public static readonly Vector2 RoundUIResultAnchor = new(0.5f, 0.5f);

    /// <summary>
    /// Differs from the result anchor in the vertical part alone, 1 instead of 0.5, so the display
    /// stays centred horizontally when it changes between race and result.
    /// </summary>
    public static readonly Vector2 RoundUIRaceAnchor = new(0.5f, 1f);

    /// <summary>Colours of a heat indicator not (yet) won and of one the player got through.</summary>
    public static readonly Color HeatIndicatorIdle = Color.FromBytes(30, 30, 30, 255);

    /// <summary>
    /// Full red, no green and 107 of 255 blue, a strong pink that stands out from the near-black
    /// idle colour of 30, 30, 30. Both are fully opaque.
    /// </summary>
    public static readonly Color HeatIndicatorWon = Color.FromBytes(255, 0, 107, 255);

    /// <summary>
    /// Cache behind Instance. A destroyed engine object can still be referenced from C#, so a null
    /// test is not enough and each reader here also asks IsDestroyed.
    /// </summary>
    private static LevelManager? _instance;

    /// <summary>
    /// Keeps the delegate handed to the speed event, so that OnDisable removes the very one
    /// OnEnable added and repeated enabling creates no new one. It is runtime wiring and is
    /// therefore kept out of serialization; the pedal field works the same way.
    /// </summary>
    [NonSerialized] private Action<float>? _showSpeed;
    [NonSerialized] private Action<bool>? _showPedal;

    /// <summary>
    /// Registers the cleanup once, before the first director is built or the first static field is
    /// touched. The lambda captures nothing, so it keeps no director alive. A new mutable static
    /// member of this class needs its own line in the lambda, or its value will survive the reset.
    /// </summary>
    static LevelManager() => StaticState.Register(static () =>
    {
        // With the cache empty, the next read of Instance searches the scene again instead of
        // returning a director from before the reset.
        _instance = null;
        // Setting the delegate to null drops all its subscribers at once, so listeners of an
        // earlier scene are neither called nor kept in memory. Whoever still needs the event after
        // a reset has to subscribe again; the same holds for RestoreCustomCamera.
        DeathDataChanged = null;
        RestoreCustomCamera = null;
    });

    /// <summary>
    /// Builds the parts in a fixed order and passes each the unfinished director. Property
    /// initializers run before this body, so Tuning and Stage already hold their empty records, but
    /// a part's constructor would find the parts created after it still null. Parts should
    /// therefore store the reference and use it later.
    /// </summary>
    public LevelManager()
    {
        // Created first, so Session, Loop and the other parts are all null while this constructor
        // runs. The property has no setter, so the chain stays the same object for the director's
        // whole life.
        Levels = new LevelChain(this);
        Session = new RaceSession(this);
        Loop = new RaceLoop(this);
        Respawns = new CrashRespawn(this);
        Results = new HeatResults(this);
        Rounds = new HeatRounds(this);
        Ads = new ResultAds(this);
    }

    /// <summary>Raised with the new <see cref="DeathData"/> whenever it is set.</summary>
    public static Action<string>? DeathDataChanged;

    /// <summary>Raised when the player's car is back and the camera may take its custom offsets again.</summary>
    public static Action? RestoreCustomCamera;

    /// <summary>How a heat ended for the player, as the result screen tells it.</summary>
    public enum HeatResult
    {
        /// <summary>
        /// The numbers are written out so that reordering the names cannot shift them. Zero is also
        /// the default of the type, so a HeatResult field that nobody has set reads as a won first
        /// heat.
        /// </summary>
        FirstHeatWon = 0,
        FirstHeatSecond = 1,
        FirstHeatLost = 2,
        /// <summary>
        /// The results of a final start here, after three values for the first heat. The first heat
        /// tells second place apart from losing, while a final distinguishes won from not won and
        /// nothing in between.
        /// </summary>
        FinalWon = 3,
        FinalNotWon = 4,
    }

    /// <summary>The first active director in the loaded scene, remembered until it is destroyed; never created here.</summary>
    public static LevelManager? Instance
    {
        // Returns the cached director while it lives and searches otherwise. The result can be
        // null, for example in a scene without a director, so callers have to handle that.
        get
        {
            if (_instance is null || _instance.IsDestroyed)
            {
                // The outcome is stored even when nothing was found. A null result is not
                // remembered as an answer: the next read passes the test above and searches the
                // scene again, which makes polling Instance in a scene without a director costly.
                _instance = FindObjectOfType<LevelManager>();
            }

            return _instance;
        }
    }

    public LevelChain Levels { get; }

    public RaceSession Session { get; }

    /// <summary>
    /// Owns the near miss timer and count, the money of the race and the current difficulty. Update
    /// calls its Tick, so it is where the director's per-frame work starts.
    /// </summary>
    public RaceLoop Loop { get; }

    public CrashRespawn Respawns { get; }

    public HeatResults Results { get; }

    public HeatRounds Rounds { get; }

    public ResultAds Ads { get; }

    /// <summary>The tuning the director races with; a change (tests, the testing panel) replaces the record.</summary>
    public RaceTuning Tuning { get; set; } = RaceTuning.Zero;

    /// <summary>The scene objects the director works with.</summary>
    public RaceStage Stage { get; set; } = RaceStage.Empty;

    /// <summary>The keys I, O and P move cars to the finish; only for developers (the desktop always has a keyboard).</summary>
    public bool DeveloperKeysEnabled { get; set; }

    /// <summary>The race's one slow-motion changer, started by the player's crash.</summary>
    public TimeTemporaryChanger? TimeChanger { get; set; }

    // The screens that follow the director; each registers itself when it is built.
    public HudScreen? Hud { get; set; }

    /// <summary>
    /// Null until the heat display has registered, and the forwarders from _roundUI to _arrowThree
    /// give null with it. Code that runs as early as Awake cannot count on any of these screens.
    /// </summary>
    public HeatDisplay? Heats { get; set; }

    public MenuScreen? Menu { get; set; }

    public PopupScreens? Popups { get; set; }

    public CountdownScreen? Countdowns { get; set; }

    public ResultScreen? Result { get; set; }

    public CoinsDisplay? Coins { get; set; }

    public TutorialOverlays? Tutorials { get; set; }

    public ConsentButton? Consent { get; set; }

    // The scene objects and widgets under their usual names.
    public GameObject? _lights => Stage.Lights;
    /// <summary>
    /// Read from Stage at each access, not copied. Replacing the Stage record therefore switches
    /// the lights, camera, boost and background references together, and a reference a caller saved
    /// earlier still points at the old scene object.
    /// </summary>
    public CameraFollow? _cameraFollow => Stage.CameraFollow;
    public Animator? _cameraAnimator => Stage.CameraAnimator;
    public Prefab? _boostTemplate => Stage.BoostTemplate;
    public Transform? _boostGhost => Stage.BoostGhost;
    public Transform? _backgroundHolder => Stage.BackgroundHolder;
    /// <summary>
    /// Comes from the session, although its neighbours come from the stage. Replacing Stage leaves
    /// the list of bot templates as it was.
    /// </summary>
    public List<Prefab> _botTemplateList => Session.BotTemplateList;
    public GameObject? _mainUI => Menu?.gameObject;
    /// <summary>
    /// The menu calls this object HoldHint; it is not one of the widgets of CountdownScreen, in
    /// spite of its name here. The boost button below also belongs to the menu and not to the HUD.
    /// </summary>
    public GameObject? _defaultTutorCountdown => Menu?.HoldHint;
    public GameObject? _boostButton => Menu?.BoostButton;
    public GameObject? _countDownMenu => Countdowns?.CountDownMenu;
    public GameObject? _bonusCountdown => Countdowns?.BonusCountdown;
    public GameObject? _levelProgressUI => Hud?.LevelProgressUI;
    public GameObject? _progressBar => Hud?.ProgressBar;
    public GameObject? _bonusBar => Hud?.BonusBar;
    public Text? _levelText => Hud?.LevelText;
    public Text? _nextLevelText => Hud?.NextLevelText;
    public Text? _placeText => Hud?.PlaceText;
    public Text? _inGameCoinText => Hud?.InGameCoinText;
    public Text? _speedText => Hud?.SpeedText;
    public Image? _playerHelmImage => Hud?.PlayerHelmImage;
    public Image? _bot1HelmImage => Hud?.Bot1HelmImage;
    public Image? _bot2HelmImage => Hud?.Bot2HelmImage;
    public Animator? _pedalAnimator => Hud?.PedalAnimator;
    public GameObject? _roundUI => Heats?.gameObject;
    public RectTransform? _roundUIrect => Heats?.RoundUIrect;
    public Text? _textRound => Heats?.TextRound;
    public Image? _firstRoundImage => Heats?.FirstRoundImage;
    public Image? _secondRoundImage => Heats?.SecondRoundImage;
    public GameObject? _secondStageArrow => Heats?.SecondStageArrow;
    /// <summary>
    /// A different widget from _secondRoundImage, which is an Image component, while this is a
    /// whole game object. The two names are easy to confuse when the heat display is changed.
    /// </summary>
    public GameObject? _roundTwoImage => Heats?.RoundTwoImage;
    public GameObject? _arrowOne => Heats?.ArrowOne;
    public GameObject? _arrowTwo => Heats?.ArrowTwo;
    public GameObject? _arrowThree => Heats?.ArrowThree;
    public GameObject? _garageButton => Result?.GarageButton;
    public Animator? _nearMissAnimator => Popups?.NearMissAnimator;
    public Animator? _perfectAnimator => Popups?.PerfectAnimator;
    public Animator? _crashAnimator => Popups?.CrashAnimator;
    public GameObject? _tutorialWrapper => Tutorials?.TutorialWrapper;
    public GameObject? _tutorialMenu => Tutorials?.TutorialMenu;
    public GameObject? _tutorialGarage => Tutorials?.TutorialGarage;
    public GameObject? _tutorialShop => Tutorials?.TutorialShop;
    public GameObject? _tutorialBuyCarWrapper => Tutorials?.TutorialBuyCarWrapper;
    public GameObject? _tutorialMenuBuyCar => Tutorials?.TutorialMenuBuyCar;
    public GameObject? _tutorialGarageBuyCar => Tutorials?.TutorialGarageBuyCar;
    /// <summary>
    /// Stands for the consent screen's own game object, not for a child of it, so hiding this hides
    /// the whole component. _mainUI, _roundUI and _coinsWrapper are built in the same way.
    /// </summary>
    public GameObject? _gdprButton => Consent?.gameObject;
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
    public GameObject? _coinsWrapper => Coins?.gameObject;
    /// <summary>
    /// Goes through the underscored name instead of asking the HUD itself, so both names share one
    /// null check and give the same widget or null.
    /// </summary>
    public Text? SpeedText => _speedText;
    public Animator? PedalAnimator => _pedalAnimator;
    public CameraFollow? RaceCameraFollow => _cameraFollow;
    public Transform? BackgroundHolder => _backgroundHolder;

    // The race tuning under its content names.
    public float _respawnDelay { get => Tuning.RespawnDelay; set => Tuning = Tuning with { RespawnDelay = value }; }
    /// <summary>
    /// The setter copies the whole record with one value changed and puts the copy in Tuning.
    /// Setting this to 3 leaves the respawn delay and all other values alone, but code that saved
    /// the old record does not see the 3, and assigning a complete record afterwards overwrites it.
    /// </summary>
    public float _endgameDelay { get => Tuning.EndgameDelay; set => Tuning = Tuning with { EndgameDelay = value }; }
    public float _countDownDelay { get => Tuning.CountDownDelay; set => Tuning = Tuning with { CountDownDelay = value }; }
    public float _botZDistance { get => Tuning.BotZDistance; set => Tuning = Tuning with { BotZDistance = value }; }
    public float _botZShift { get => Tuning.BotZShift; set => Tuning = Tuning with { BotZShift = value }; }
    public float _nearMissDelay { get => Tuning.NearMissDelay; set => Tuning = Tuning with { NearMissDelay = value }; }
    public int _nearMissReward { get => Tuning.NearMissReward; set => Tuning = Tuning with { NearMissReward = value }; }
    public int _firstPlaceReward { get => Tuning.FirstPlaceReward; set => Tuning = Tuning with { FirstPlaceReward = value }; }
    public int _secondPlaceReward { get => Tuning.SecondPlaceReward; set => Tuning = Tuning with { SecondPlaceReward = value }; }
    public int _thirdPlaceReward { get => Tuning.ThirdPlaceReward; set => Tuning = Tuning with { ThirdPlaceReward = value }; }
    public int _winReward { get => Tuning.WinReward; set => Tuning = Tuning with { WinReward = value }; }
    public int _rewardMultiplier { get => Tuning.RewardMultiplier; set => Tuning = Tuning with { RewardMultiplier = value }; }
    public int _coinValue { get => Tuning.CoinValue; set => Tuning = Tuning with { CoinValue = value }; }
    public float _nextRoundTimerValue { get => Tuning.NextRoundTimerValue; set => Tuning = Tuning with { NextRoundTimerValue = value }; }
    public int _oneRoundCount { get => Tuning.OneRoundCount; set => Tuning = Tuning with { OneRoundCount = value }; }
    /// <summary>
    /// The configured chance as it stands in the record. StupidProbability is the one to use for a
    /// decision, because it doubles this below level index 6: with 20 configured, index 5 gives 40
    /// and index 6 gives 20. Nothing caps the product, so 60 becomes 120.
    /// </summary>
    public float _stupidProbability { get => Tuning.StupidProbability; set => Tuning = Tuning with { StupidProbability = value }; }
    /// <summary>
    /// The spelling Desicion is shared with the record's own property, so correcting it means
    /// changing both together with the callers.
    /// </summary>
    public float _stupidDesicionDelay { get => Tuning.StupidDesicionDelay; set => Tuning = Tuning with { StupidDesicionDelay = value }; }
    public float _stupidDelay { get => Tuning.StupidDelay; set => Tuning = Tuning with { StupidDelay = value }; }
    /// <summary>
    /// Spelled differently from the record's ThrottleDelay, to which it leads. A text search for
    /// Throttle misses the uses of this name.
    /// </summary>
    public float _trhottleDelay { get => Tuning.ThrottleDelay; set => Tuning = Tuning with { ThrottleDelay = value }; }
    /// <summary>
    /// Awake copies this into DifficultyMultCurrent once. Raising the minimum during a race changes
    /// the limit that is read from then on, but does not itself move the current multiplier.
    /// </summary>
    public float _difficultyMultMin { get => Tuning.DifficultyMultMin; set => Tuning = Tuning with { DifficultyMultMin = value }; }
    public float _difficultyMultMax { get => Tuning.DifficultyMultMax; set => Tuning = Tuning with { DifficultyMultMax = value }; }
    public float _difficultyMultStep { get => Tuning.DifficultyMultStep; set => Tuning = Tuning with { DifficultyMultStep = value }; }
    public float _botSuicideDelay { get => Tuning.BotSuicideDelay; set => Tuning = Tuning with { BotSuicideDelay = value }; }
    public float _botSuicideDistance { get => Tuning.BotSuicideDistance; set => Tuning = Tuning with { BotSuicideDistance = value }; }
    public float _botSuicideProbability { get => Tuning.BotSuicideProbability; set => Tuning = Tuning with { BotSuicideProbability = value }; }
    public bool _carPhysicsEnabled { get => Tuning.CarPhysicsEnabled; set => Tuning = Tuning with { CarPhysicsEnabled = value }; }
    public bool _threeCarsEnabled { get => Tuning.ThreeCarsEnabled; set => Tuning = Tuning with { ThreeCarsEnabled = value }; }
    public float _layerSwitchStep { get => Tuning.LayerSwitchStep; set => Tuning = Tuning with { LayerSwitchStep = value }; }
    public float _boostGhostSpeed { get => Tuning.BoostGhostSpeed; set => Tuning = Tuning with { BoostGhostSpeed = value }; }
    public int _acnhoredPositionMax { get => Tuning.AcnhoredPositionMax; set => Tuning = Tuning with { AcnhoredPositionMax = value }; }
    /// <summary>
    /// Start of the read-only names. They read the same record as the underscored ones, so a change
    /// shows at once. StupidProbability is the exception: it stands apart below because it returns
    /// an adjusted value.
    /// </summary>
    public float RespawnDelay => Tuning.RespawnDelay;
    public float EndgameDelay => Tuning.EndgameDelay;
    public float CountDownDelay => Tuning.CountDownDelay;
    public float BotZDistance => Tuning.BotZDistance;
    public float BotZShift => Tuning.BotZShift;
    public float NearMissDelay => Tuning.NearMissDelay;
    public int NearMissReward => Tuning.NearMissReward;
    public int FirstPlaceReward => Tuning.FirstPlaceReward;
    public int SecondPlaceReward => Tuning.SecondPlaceReward;
    public int ThirdPlaceReward => Tuning.ThirdPlaceReward;
    public int WinReward => Tuning.WinReward;
    public int RewardMultiplier => Tuning.RewardMultiplier;
    public int CoinValue => Tuning.CoinValue;
    public float NextRoundTimerValue => Tuning.NextRoundTimerValue;
    public int OneRoundCount => Tuning.OneRoundCount;
    public float StupidDesicionDelay => Tuning.StupidDesicionDelay;
    public float StupidDelay => Tuning.StupidDelay;
    public float ThrottleDelay => Tuning.ThrottleDelay;
    public float DifficultyMultMin => Tuning.DifficultyMultMin;
    public float DifficultyMultMax => Tuning.DifficultyMultMax;
    public float DifficultyMultStep => Tuning.DifficultyMultStep;
    public float BotSuicideDelay => Tuning.BotSuicideDelay;
    public float BotSuicideDistance => Tuning.BotSuicideDistance;
    public float BotSuicideProbability => Tuning.BotSuicideProbability;
    public bool CarPhysicsEnabled => Tuning.CarPhysicsEnabled;
    public bool ThreeCarsEnabled => Tuning.ThreeCarsEnabled;
    public float LayerSwitchStep => Tuning.LayerSwitchStep;
    public float BoostGhostSpeed => Tuning.BoostGhostSpeed;
    public int AcnhoredPositionMax => Tuning.AcnhoredPositionMax;

    /// <summary>Beginner levels (below 6) have clumsier bots: twice the configured chance.</summary>
    public float StupidProbability => _currentLevelIndex < 6 ? _stupidProbability * 2f : _stupidProbability;

    // The state of the parts under the names the race knows them by.
    public int _currentLevelIndex { get => Levels.CurrentLevelIndex; set => Levels.CurrentLevelIndex = value; }
    public int _currentLevelIndexUI { get => Levels.CurrentLevelIndexUI; set => Levels.CurrentLevelIndexUI = value; }
    public int _bonusLevelIndex { get => Levels.BonusLevelIndex; set => Levels.BonusLevelIndex = value; }
    public int _bonusLevelCounter { get => Levels.BonusLevelCounter; set => Levels.BonusLevelCounter = value; }
    /// <summary>
    /// The level's game object and its Level component are two properties with two setters here.
    /// Code that swaps a level by hand has to assign both, or readers of one will work with a
    /// different level from readers of the other.
    /// </summary>
    public GameObject? _currentLevelObject { get => Levels.CurrentLevelObject; set => Levels.CurrentLevelObject = value; }
    public Level? _currentLevel { get => Levels.CurrentLevel; set => Levels.CurrentLevel = value; }
    public bool _tutorialLevelPassed { get => Levels.TutorialLevelPassed; set => Levels.TutorialLevelPassed = value; }
    public bool _tutorialShown { get => Levels.TutorialShown; set => Levels.TutorialShown = value; }
    public bool _garageShown { get => Levels.GarageShown; set => Levels.GarageShown = value; }
    public bool _carBuyShown { get => Levels.CarBuyShown; set => Levels.CarBuyShown = value; }
    public bool _reviewShown { get => Levels.ReviewShown; set => Levels.ReviewShown = value; }
    public bool _afterBonusLevel { get => Levels.AfterBonusLevel; set => Levels.AfterBonusLevel = value; }
    public int SessionsCount { get => Levels.SessionsCount; set => Levels.SessionsCount = value; }
    public int LevelsCount { get => Levels.LevelsCount; set => Levels.LevelsCount = value; }
    public int _winsCount { get => Levels.WinsCount; set => Levels.WinsCount = value; }
    public bool _oneRoundMode { get => Levels.OneRoundMode; set => Levels.OneRoundMode = value; }
    public int _selectedLevelIndex { get => Levels.SelectedLevelIndex; set => Levels.SelectedLevelIndex = value; }
    /// <summary>
    /// Works as a pair with _selectedLevelIndex: one holds the number, the other says whether it
    /// counts. Writing the number through this director does not touch the flag.
    /// </summary>
    public bool _useSelectedLevelIndex { get => Levels.UseSelectedLevelIndex; set => Levels.UseSelectedLevelIndex = value; }
    public GameObject? _playerCar { get => Session.PlayerCar; set => Session.PlayerCar = value; }
    public Smash? _playerSmash { get => Session.PlayerSmash; set => Session.PlayerSmash = value; }
    public Vector3 _playerCarStartPosition { get => Session.PlayerCarStartPosition; set => Session.PlayerCarStartPosition = value; }
    /// <summary>
    /// Awake puts a new, empty list here. Code that keeps its own reference to a list from before
    /// that assignment goes on looking at the old one.
    /// </summary>
    public List<BotRespawnData> _botRespawnDataList { get => Session.BotRespawnDataList; set => Session.BotRespawnDataList = value; }
    public List<GameObject> _carList { get => Session.CarList; set => Session.CarList = value; }
    public Smash? _botOneSmash { get => Session.BotOneSmash; set => Session.BotOneSmash = value; }
    public Smash? _botTwoSmash { get => Session.BotTwoSmash; set => Session.BotTwoSmash = value; }
    public int _botRandomizeIndex { get => Session.BotRandomizeIndex; set => Session.BotRandomizeIndex = value; }
    public float _countdownTimer { get => Session.CountdownTimer; set => Session.CountdownTimer = value; }
    public bool _holdToRideEnabled { get => Session.HoldToRideEnabled; set => Session.HoldToRideEnabled = value; }
    public Smash? _tailSmash { get => Session.TailSmash; set => Session.TailSmash = value; }
    public Smash? _middleSmash { get => Session.MiddleSmash; set => Session.MiddleSmash = value; }
    public Smash? _headSmash { get => Session.HeadSmash; set => Session.HeadSmash = value; }
    public bool MiddlePointCamera { get => Session.MiddlePointCamera; set => Session.MiddlePointCamera = value; }
    public bool _firstRound { get => Session.FirstRound; set => Session.FirstRound = value; }
    public bool _retryEnabled { get => Session.RetryEnabled; set => Session.RetryEnabled = value; }
    public GameObject? _currentFirst { get => Session.CurrentFirst; set => Session.CurrentFirst = value; }
    public GameObject? _currentSecond { get => Session.CurrentSecond; set => Session.CurrentSecond = value; }
    public GameObject? _currentThird { get => Session.CurrentThird; set => Session.CurrentThird = value; }
    public float _currentLevelDistance { get => Session.CurrentLevelDistance; set => Session.CurrentLevelDistance = value; }
    public float _nearMissTimer { get => Loop.NearMissTimer; set => Loop.NearMissTimer = value; }
    public int CurrentMoney { get => Loop.CurrentMoney; set => Loop.CurrentMoney = value; }
    public int NearMissCount { get => Loop.NearMissCount; set => Loop.NearMissCount = value; }
    /// <summary>
    /// Starts at the configured minimum, set in Awake, and is adjusted after heats through
    /// UpdateDifficulty. Tuning has to be assigned before Awake, since the empty record would
    /// supply its own minimum instead.
    /// </summary>
    public float DifficultyMultCurrent { get => Loop.DifficultyMultCurrent; set => Loop.DifficultyMultCurrent = value; }
    public bool NeedToBlink { get => Loop.NeedToBlink; set => Loop.NeedToBlink = value; }
    public bool NeedToTeleport { get => Loop.NeedToTeleport; set => Loop.NeedToTeleport = value; }
    public Smash? _lastSmash { get => Loop.LastSmash; set => Loop.LastSmash = value; }
    public float _respawnTimer { get => Respawns.RespawnTimer; set => Respawns.RespawnTimer = value; }
    public List<GameObject> TrashList { get => Respawns.TrashList; set => Respawns.TrashList = value; }
    /// <summary>
    /// Assigning this is more than storing a text: listeners of DeathDataChanged are told on each
    /// assignment, so build the complete string first and set it once.
    /// </summary>
    public string DeathData { get => Respawns.DeathData; set => Respawns.DeathData = value; }
    public bool _playerVictory { get => Results.PlayerVictory; set => Results.PlayerVictory = value; }
    public bool _playerDefeat { get => Results.PlayerDefeat; set => Results.PlayerDefeat = value; }
    public float _endgameTimer { get => Results.EndgameTimer; set => Results.EndgameTimer = value; }
    public int _totalMoney { get => Results.TotalMoney; set => Results.TotalMoney = value; }
    /// <summary>
    /// A float, while _totalMoney and CurrentMoney are whole numbers. Adding it to either needs an
    /// explicit conversion, and the place of that conversion decides how a fraction is rounded or
    /// cut.
    /// </summary>
    public float BonusMoney { get => Results.BonusMoney; set => Results.BonusMoney = value; }
    public bool _justFailed { get => Results.JustFailed; set => Results.JustFailed = value; }
    public bool _needToShowCoins { get => Results.NeedToShowCoins; set => Results.NeedToShowCoins = value; }
    public bool IsBonusFailed { get => Results.IsBonusFailed; set => Results.IsBonusFailed = value; }
    public List<string> _animationNameList { get => Results.AnimationNameList; set => Results.AnimationNameList = value; }
    public float _nextRoundTimer { get => Rounds.NextRoundTimer; set => Rounds.NextRoundTimer = value; }

    /// <summary>
    /// From here on the parts' state is offered without a setter, for code that should look but not
    /// change. The values are fetched from the part at each read, so they cannot lag behind the
    /// underscored names.
    /// </summary>
    public int CurrentLevelIndex => Levels.CurrentLevelIndex;
    public int CurrentLevelIndexUI => Levels.CurrentLevelIndexUI;
    public int BonusLevelIndex => Levels.BonusLevelIndex;
    public int BonusLevelCounter => Levels.BonusLevelCounter;
    public GameObject? CurrentLevelObject => Levels.CurrentLevelObject;
    public Level? CurrentLevel => Levels.CurrentLevel;
    public bool TutorialLevelPassed => Levels.TutorialLevelPassed;
    public bool TutorialShown => Levels.TutorialShown;
    public bool GarageShown => Levels.GarageShown;
    public bool CarBuyShown => Levels.CarBuyShown;
    public bool ReviewShown => Levels.ReviewShown;
    public bool AfterBonusLevel => Levels.AfterBonusLevel;
    public int WinsCount => Levels.WinsCount;
    public bool OneRoundMode => Levels.OneRoundMode;
    public int SelectedLevelIndex => Levels.SelectedLevelIndex;
    public bool UseSelectedLevelIndex => Levels.UseSelectedLevelIndex;
    public GameObject? PlayerCar => Session.PlayerCar;
    public Smash? PlayerSmash => Session.PlayerSmash;
    public Vector3 PlayerCarStartPosition => Session.PlayerCarStartPosition;
    public Smash? BotOneSmash => Session.BotOneSmash;
    public Smash? BotTwoSmash => Session.BotTwoSmash;
    public int BotRandomizeIndex => Session.BotRandomizeIndex;
    public float CountdownTimer => Session.CountdownTimer;
    public bool HoldToRideEnabled => Session.HoldToRideEnabled;
    public Smash? TailSmash => Session.TailSmash;
    public Smash? MiddleSmash => Session.MiddleSmash;
    public Smash? HeadSmash => Session.HeadSmash;
    public bool FirstRound => Session.FirstRound;
    public bool RetryEnabled => Session.RetryEnabled;
    public GameObject? CurrentFirst => Session.CurrentFirst;
    public GameObject? CurrentSecond => Session.CurrentSecond;
    public GameObject? CurrentThird => Session.CurrentThird;
    public float CurrentLevelDistance => Session.CurrentLevelDistance;
    public float NearMissTimer => Loop.NearMissTimer;
    public Smash? LastSmash => Loop.LastSmash;
    public float RespawnTimer => Respawns.RespawnTimer;
    public bool PlayerVictory => Results.PlayerVictory;
    public bool PlayerDefeat => Results.PlayerDefeat;
    public float EndgameTimer => Results.EndgameTimer;
    public int TotalMoney => Results.TotalMoney;
    public bool JustFailed => Results.JustFailed;
    public bool NeedToShowCoins => Results.NeedToShowCoins;
    public List<string> AnimationNameList => Results.AnimationNameList;
    public float NextRoundTimer => Rounds.NextRoundTimer;
    /// <summary>
    /// The interface hides Add and Remove but copies nothing here, and the entries are mutable
    /// objects. A reader can still change a bot's RespawnTimer through it, and that change reaches
    /// the session.
    /// </summary>
    public IReadOnlyList<BotRespawnData> BotRespawnDataList => Session.BotRespawnDataList;
    public IReadOnlyList<GameObject> CarList => Session.CarList;
    /// <summary>
    /// This and the next three have no writable twin in the director, because the level chain
    /// supplies them. To change what they show, change the chain's state.
    /// </summary>
    public float Winrate => Levels.Winrate;
    public string LevelName => Levels.LevelName;
    public int ShownLevelNumber => Levels.ShownLevelNumber;
    public string CurrentLevelPath => Levels.CurrentLevelPath;
    /// <summary>
    /// Finish is the podium's type here, while the class also has a method called Finish. C# tells
    /// them apart by position: a type is expected here, a call follows the name there.
    /// </summary>
    public Finish? CurrentPodium => Results.CurrentPodium;

    // The operations of the parts.
    public bool IsBonusLevel() => Levels.IsBonusLevel();
    public void ShowLevelNumbers() => Levels.ShowLevelNumbers();
    public void LoadLevel() => Levels.LoadLevel();
    public void LoadLevelByIndex(int index) => Levels.LoadLevelByIndex(index);
    public void AdvanceLevel() => Levels.AdvanceLevel();
    public void ResetBonusLevelCounter() => Levels.ResetBonusLevelCounter();
    public void CheckTutorialOverlays() => Levels.CheckTutorialOverlays();
    public void CheckMenuTutorial(bool wasFirstHeat, bool playerLost) => Levels.CheckMenuTutorial(wasFirstHeat, playerLost);
    public void DisableTutor() => Levels.DisableTutor();
    public void ExitTutor() => Levels.ExitTutor();
    public void DisableTutorBuyCar() => Levels.DisableTutorBuyCar();
    public void ExitTutorBuyCar() => Levels.ExitTutorBuyCar();
    public void ReplacePlayerCar() => Session.ReplacePlayerCar();
    /// <summary>
    /// Shares its name with the version without a parameter. The garage hooks in Awake pass the
    /// bare method name, and the delegate type they expect selects the overload, so changing either
    /// signature can change or break that choice.
    /// </summary>
    public void ReplacePlayerCar(Prefab template) => Session.ReplacePlayerCar(template);
    public void StartNewSession() => Session.StartNewSession();
    public void SetCountdown() => Session.SetCountdown();

    /// <summary>The director's work at the moment a heat starts racing.</summary>
    public void StartLogic() => Session.StartLogic();
    public void SetNearMissTimer() => Loop.SetNearMissTimer();
    public void ResetNearMissTimer() => Loop.ResetNearMissTimer();
    public void RegisterNearMiss() => Loop.RegisterNearMiss();
    public void PlayNearMissAnimation() => Loop.PlayNearMissAnimation();
    public void PlayPerfectAnimation() => Loop.PlayPerfectAnimation();
    public void PlayCrashAnimation() => Loop.PlayCrashAnimation();
    /// <summary>
    /// Takes one animator layer and a direction, so a full change of the pedal display needs two
    /// calls with opposite directions, as ShowPedal makes them.
    /// </summary>
    public void SwitchPedalAnimation(int layerIndex, bool increaseLayerWeight) => Loop.SwitchPedalAnimation(layerIndex, increaseLayerWeight);
    public void UpdateDifficulty(bool heatWon) => Loop.UpdateDifficulty(heatWon);
    public Vector3 GetMiddlePoint() => Loop.GetMiddlePoint();
    public void BlinkPlayer() => Loop.BlinkPlayer();
    public void TeleportPlayer() => Loop.TeleportPlayer();
    public void SpawnBoostObject() => Loop.SpawnBoostObject();
    public void SetRespawnTimer() => Respawns.SetRespawnTimer();
    public void SetBotRespawnTimer(GameObject bot) => Respawns.SetBotRespawnTimer(bot);
    public void Respawn(bool endgame) => Respawns.Respawn(endgame);
    public void RespawnBot(GameObject bot, Vector3 startPosition, bool endgame) => Respawns.RespawnBot(bot, startPosition, endgame);
    public void SendCrashEvent() => Respawns.SendCrashEvent();
    public void ClearTrash() => Respawns.ClearTrash();
    public void CarFinish(GameObject carObject) => Results.CarFinish(carObject);
    public void SetFinishState() => Results.SetFinishState();
    public void Finish() => Results.Finish();
    public HeatResult CurrentHeatResult() => Results.CurrentHeatResult();
    public bool IsPlayerCar(GameObject? car) => Results.IsPlayerCar(car);
    public void NextRound() => Rounds.NextRound();
    public void QuitToMenu() => Rounds.QuitToMenu();
    public void ProcessAds() => Ads.ProcessAds();
    public void ProcessRewardedAds() => Ads.ProcessRewardedAds();
    public void NextRoundMultiplied(bool enabled) => Ads.NextRoundMultiplied(enabled);
    public void SkipLevel(bool dummyFlag) => Ads.SkipLevel(dummyFlag);
    public void ShowFS() => Ads.ShowFS();
    public void CheckGDPR() => Ads.CheckGDPR();
    public void ShowGDPR() => Ads.ShowGDPR();

    // Runs when the scene is loaded, before any component's first frame and so before the
    // managers initialize: the level must exist before the garage hands over the car.
    protected override void Awake()
    {
        // The first living director keeps the place; a second one waking up beside it does not
        // take over, though it still runs the rest of this method. Instance may have found this
        // object before its Awake, in which case the field is already set and stays as it is.
        if (_instance is null || _instance.IsDestroyed)
        {
            _instance = this;
        }

        Saffrix.SetInterstitialsConditions(1f, 1f, 1);
        Levels.ReadCounters();
        // Uses the tuning as it is at this moment, so the record must be in place before Awake.
        // With the empty record the race would start from a multiplier of zero.
        Loop.DifficultyMultCurrent = _difficultyMultMin;
        // Gives the session an empty list before the garage can trigger ReplacePlayerCar further
        // down, so no entry of an earlier list is carried into this scene.
        Session.BotRespawnDataList = new List<BotRespawnData>();
        Session.DrawBotOrder();
        // Has to come before the next two calls: both the numbers on display and the choice of map
        // depend on the saved place in the chain, and would otherwise be worked out from the
        // starting values.
        Levels.ReadPosition();
        Levels.ShowLevelNumbers();
        Levels.LoadLevel();

        // The car is rebuilt whenever the garage is ready or closes; subscribed once the level
        // exists, so a garage that is ready already finds a track to put the car on.
        GarageMenu.ExecuteAfterInitialization(ReplacePlayerCar);
        // The line before covers the garage becoming ready; this one covers each later closing,
        // when another car may have been picked. Both lead to the version of ReplacePlayerCar
        // without a template.
        GarageMenu.OnHide += ReplacePlayerCar;
        // Comes last, so a garage that was ready has already had its car built by now. Code
        // reached from ReplacePlayerCar must not rely on the tutorial flags having been read.
        Levels.ReadTutorialFlags();
    }

    /// <summary>
    /// Runs after Awake and before this object's first Update, so the session begins with a loaded
    /// level and the loop does not tick before it has begun.
    /// </summary>
    protected override void Start() => Session.Begin();

    /// <summary>
    /// The director's one per-frame entry. It stops while the component is disabled, and with it
    /// whatever the race loop advances in Tick.
    /// </summary>
    protected override void Update() => Loop.Tick();

    /// <summary>The speedometer and the pedal display follow the player's car as it is driven.</summary>
    protected override void OnEnable()
    {
        // Evaluated from the right: the delegate is created on the first enable, stored, and then
        // subscribed. On later enables the stored one is used again, so one removal in OnDisable
        // undoes one subscription here.
        WheelVehicle.PlayerSpeed += _showSpeed ??= Loop.ShowSpeed;
        WheelVehicle.PlayerPedal += _showPedal ??= ShowPedal;
    }

    /// <summary>
    /// Mirrors OnEnable. The events belong to WheelVehicle as static members, so a subscription
    /// left behind would keep this director reachable and go on calling it. If the fields are still
    /// null, removing null changes nothing.
    /// </summary>
    protected override void OnDisable()
    {
        WheelVehicle.PlayerSpeed -= _showSpeed;
        WheelVehicle.PlayerPedal -= _showPedal;
    }

    /// <summary>
    /// Turns the pedal event into a cross-fade of two animator layers. The layers move in opposite
    /// directions, so one gains weight while the other gives it up.
    /// </summary>
    private void ShowPedal(bool pressed)
    {
        // A pressed pedal gives the calls (1, true) and (0, false), a released one (1, false) and
        // (0, true). Dropping one of the two would leave both layers showing, or neither.
        SwitchPedalAnimation(1, pressed);
        SwitchPedalAnimation(0, !pressed);
    }

    /// <summary>One bot of the session: where it started and its pending respawn.</summary>
    public sealed class BotRespawnData
    {
        /// <summary>
        /// Leaves StartPosition at its default, the zero vector, because the place on the grid is
        /// not known yet. Do not respawn a bot from this record before that position has been
        /// filled in. A timer of 0 creates the entry with no respawn pending.
        /// </summary>
        public BotRespawnData(GameObject botObject, float respawnTimer)
        {
            BotObject = botObject;
            RespawnTimer = respawnTimer;
        }

        /// <summary>
        /// Can be replaced, so an entry may outlive the car it was made for. Whoever swaps the
        /// object has to see to it that the position and timer still suit the new one.
        /// </summary>
        public GameObject BotObject { get; set; }

        /// <summary>Filled in once the bot stands on the grid.</summary>
        public Vector3 StartPosition { get; set; }

        /// <summary>Seconds until the bot reappears; 0 or below when none is pending.</summary>
        public float RespawnTimer { get; set; }
    }
}
