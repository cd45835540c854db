using SmashHeat.Engine.UI;
using VehicleBehaviour;

/// <summary>
/// The race director: one per game scene. Its share of the race lives in further parts of
/// this partial class; this one finds the director in the scene.
/// </summary>
public partial class LevelManager : Behaviour
{
    private static LevelManager? _instance;

    [NonSerialized] private Action<float>? _showSpeed;
    [NonSerialized] private Action<bool>? _showPedal;

    static LevelManager() => StaticState.Register(static () => _instance = null);

    /// <summary>The first active director in the loaded scene, remembered until it is destroyed; never created here.</summary>
    public static LevelManager? Instance
    {
        get
        {
            if (_instance is null || _instance.IsDestroyed)
            {
                _instance = FindObjectOfType<LevelManager>();
            }

            return _instance;
        }
    }

    /// <summary>The speedometer and the pedal display follow the player's car as it is driven.</summary>
    protected override void OnEnable()
    {
        WheelVehicle.PlayerSpeed += _showSpeed ??= ShowSpeed;
        WheelVehicle.PlayerPedal += _showPedal ??= ShowPedal;
    }

    protected override void OnDisable()
    {
        WheelVehicle.PlayerSpeed -= _showSpeed;
        WheelVehicle.PlayerPedal -= _showPedal;
    }

    private void ShowSpeed(float kmh) => SpeedShown?.Invoke(kmh);

    private void ShowPedal(bool pressed)
    {
        SwitchPedalAnimation(1, pressed);
        SwitchPedalAnimation(0, !pressed);
    }

    /// <summary>The screens that follow this director; each registers itself when it is built.</summary>
    public HudScreen? Hud { get; set; }

    public HeatDisplay? Heats { get; set; }

    public MenuScreen? Menu { get; set; }

    public PopupScreens? Popups { get; set; }

    public CountdownScreen? Countdowns { get; set; }

    public TutorialOverlays? Tutorials { get; set; }

    public ConsentButton? Consent { get; set; }

    /// <summary>The director's first frame: the menu waits for the first start.</summary>
    public event Action? Started;

    /// <summary>The shown level number changed (levels won, plus one once the tutorial is behind).</summary>
    public event Action<int>? LevelNumbersShown;

    /// <summary>A level was built; true for a bonus level.</summary>
    public event Action<bool>? LevelBuilt;

    /// <summary>A heat's countdown started; true in a bonus level.</summary>
    public event Action<bool>? CountdownStarted;

    /// <summary>The countdown reached zero.</summary>
    public event Action? CountdownEnded;

    /// <summary>The heat races.</summary>
    public event Action? HeatStarted;

    /// <summary>Every racing frame: the distances of the player, bot 1 and bot 2, metres.</summary>
    public event Action<float, float, float>? ProgressChanged;

    /// <summary>The speedometer's reading, km/h.</summary>
    public event Action<float>? SpeedShown;

    /// <summary>One layer of the pedal indicator blends up (true) or down.</summary>
    public event Action<int, bool>? PedalLayerSwitched;

    /// <summary>The coins collected in a bonus level changed.</summary>
    public event Action<float>? BonusMoneyChanged;

    /// <summary>A feedback pop-up is due.</summary>
    public event Action<RacePopup>? PopupShown;

    /// <summary>The round's title changed ("Ready", "Round 2", "Second chance!").</summary>
    public event Action<string>? RoundTitleChanged;

    /// <summary>Both heat indicators are back to "not won".</summary>
    public event Action? HeatIndicatorsReset;

    /// <summary>A tutorial overlay opens or closes.</summary>
    public event Action<TutorialStep>? TutorialStepShown;

    /// <summary>The consent rules were checked: true where they apply.</summary>
    public event Action<bool>? ConsentChecked;

    /// <summary>The player left a heat for the menu.</summary>
    public event Action? ReturnedToMenu;

    public GameObject? _mainUI => Menu?.gameObject;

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

    public GameObject? _gdprButton => Consent?.gameObject;

    /// <summary>The director's work at the moment a heat starts racing.</summary>
    public void StartLogic()
    {
        StartLogicSteps();
    }

    partial void StartLogicSteps();
}
