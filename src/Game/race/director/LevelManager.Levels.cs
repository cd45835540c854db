using System.Globalization;

/// <summary>
/// The chain of levels: which level template is built, the numbers shown for it, the
/// progress keys that move the player along the chain, and the tutorial overlays.
/// </summary>
public partial class LevelManager
{
    public const string LevelIndex_Key = "levelIndex";
    public const string LevelIndexUI_Key = "levelIndexUI";
    public const string BonusLevelIndex_Key = "bonusLevelIndex";
    public const string BonusLevelCounter_Key = "bonusLevelCounter";
    public const string TutorialLevelPassed_Key = "tutorialLevelPassed";
    public const string TutorialShown_Key = "tutorialShown";
    public const string TutorialBuyCarShown_Key = "tutorialBuyCarShown";
    public const string GarageShown_Key = "garageShown";
    public const string ReviewShown_Key = "_reviewShown";
    public const string SessionsCount_Key = "SessionsCount";
    public const string LevelsCount_Key = "LevelsCount";
    public const string WinsCount_Key = "_winsCount";

    public const string TutorialLevelPath = "Maps/Tutor";
    public const string LevelPathPrefix = "Maps/Level";
    public const string BonusLevelPathPrefix = "BonusMaps/BonusLevel";

    /// <summary>Ordinary levels won since the last bonus level that bring the next bonus level.</summary>
    public const int LevelsPerBonus = 5;

    /// <summary>Where the chain goes on after the last ordinary level: the first ten are not repeated.</summary>
    public const int WrapLevelIndex = 11;

    /// <summary>Bonus level whose win asks the player to rate the game.</summary>
    public const int ReviewBonusLevelIndex = 3;

    /// <summary>Number of the ordinary level to load; 1 on a fresh install.</summary>
    public int _currentLevelIndex;

    /// <summary>Ordinary levels won so far, also past the wrap; base of the shown level number.</summary>
    public int _currentLevelIndexUI;

    public int _bonusLevelIndex;

    /// <summary>Ordinary levels won since the last bonus level; 5 or more loads a bonus level.</summary>
    public int _bonusLevelCounter;

    [NonSerialized] public GameObject? _currentLevelObject;

    [NonSerialized] public Level? _currentLevel;

    public bool _tutorialLevelPassed;

    public bool _tutorialShown;

    public bool _garageShown;

    public bool _carBuyShown;

    public bool _reviewShown;

    /// <summary>A bonus level has just been won; cleared by the next session.</summary>
    public bool _afterBonusLevel;

    /// <summary>Heats finished, all time.</summary>
    public int SessionsCount;

    /// <summary>Levels won, all time.</summary>
    public int LevelsCount;

    /// <summary>Heats won, all time.</summary>
    public int _winsCount;

    /// <summary>The current level is raced as a single heat.</summary>
    public bool _oneRoundMode;

    /// <summary>Ordinary level forced from the testing panel.</summary>
    public int _selectedLevelIndex;

    public bool _useSelectedLevelIndex;

    public Transform? _backgroundHolder;

    public Level? CurrentLevel => _currentLevel;

    public GameObject? CurrentLevelObject => _currentLevelObject;

    public Transform? BackgroundHolder => _backgroundHolder;

    public int CurrentLevelIndex => _currentLevelIndex;

    public int CurrentLevelIndexUI => _currentLevelIndexUI;

    public int BonusLevelIndex => _bonusLevelIndex;

    public int BonusLevelCounter => _bonusLevelCounter;

    public int WinsCount => _winsCount;

    public float Winrate => SessionsCount <= 0 ? 0f : _winsCount / (float)SessionsCount;

    /// <summary>Name of the instantiated level object, empty before the first level is built.</summary>
    public string LevelName => _currentLevelObject is not null ? _currentLevelObject.name : string.Empty;

    public bool IsBonusLevel() => _currentLevel is not null && _currentLevel.IsBonusLevel;

    // Runs when the scene is loaded, before any component's first frame and so before the
    // managers initialize: the level must exist before the garage hands over the car.
    protected override void Awake()
    {
        if (_instance is null || _instance.IsDestroyed)
        {
            _instance = this;
        }

        Saffrix.SetInterstitialsConditions(1f, 1f, 1);

        _tutorialLevelPassed = PlayerPrefs.HasKey(TutorialLevelPassed_Key);
        _carBuyShown = PlayerPrefs.HasKey(TutorialBuyCarShown_Key);
        if (PlayerPrefs.HasKey(SessionsCount_Key))
        {
            SessionsCount = PlayerPrefs.GetInt(SessionsCount_Key);
        }

        if (PlayerPrefs.HasKey(LevelsCount_Key))
        {
            LevelsCount = PlayerPrefs.GetInt(LevelsCount_Key);
        }

        if (PlayerPrefs.HasKey(WinsCount_Key))
        {
            _winsCount = PlayerPrefs.GetInt(WinsCount_Key);
        }

        _oneRoundMode = _winsCount < _oneRoundCount;
        _reviewShown = PlayerPrefs.HasKey(ReviewShown_Key);

        DifficultyMultCurrent = _difficultyMultMin;
        _botRespawnDataList = new List<BotRespawnData>();
        _botRandomizeIndex = Random.Range(0, 100);

        if (PlayerPrefs.HasKey(LevelIndex_Key))
        {
            _currentLevelIndex = PlayerPrefs.GetInt(LevelIndex_Key);
            _currentLevelIndexUI = PlayerPrefs.GetInt(LevelIndexUI_Key);
        }
        else
        {
            _currentLevelIndex = 1;
        }

        if (PlayerPrefs.HasKey(BonusLevelIndex_Key))
        {
            _bonusLevelIndex = PlayerPrefs.GetInt(BonusLevelIndex_Key);
            _bonusLevelCounter = PlayerPrefs.GetInt(BonusLevelCounter_Key);
        }

        ShowLevelNumbers();
        LoadLevel();

        // The car is rebuilt whenever the garage is ready or closes; subscribed once the level
        // exists, so a garage that is ready already finds a track to put the car on.
        GarageMenu.ExecuteAfterInitialization(ReplacePlayerCar);
        GarageMenu.OnHide += ReplacePlayerCar;

        if (!PlayerPrefs.HasKey(TutorialShown_Key))
        {
            PlayerPrefs.SetInt(TutorialShown_Key, 1);
            _tutorialShown = false;
        }
        else
        {
            _tutorialShown = true;
        }

        if (PlayerPrefs.HasKey(TutorialBuyCarShown_Key))
        {
            _tutorialShown = true;
        }

        if (PlayerPrefs.HasKey(GarageShown_Key))
        {
            _garageShown = true;
        }
    }

    /// <summary>The number on the progress bar: levels won, plus one once the tutorial is behind.</summary>
    public int ShownLevelNumber => _currentLevelIndexUI + (_tutorialLevelPassed ? 1 : 0);

    public void ShowLevelNumbers() => LevelNumbersShown?.Invoke(ShownLevelNumber);

    /// <summary>The resource path of the level the progress names now (the tutorial aside).</summary>
    public string CurrentLevelPath => _bonusLevelCounter < LevelsPerBonus
        ? LevelPathPrefix + (_useSelectedLevelIndex ? _selectedLevelIndex : _currentLevelIndex).ToString(CultureInfo.InvariantCulture)
        : BonusLevelPathPrefix + _bonusLevelIndex.ToString(CultureInfo.InvariantCulture);

    /// <summary>Replaces the current level with the one the progress names.</summary>
    public void LoadLevel()
    {
        if (_boostGhost is not null)
        {
            _boostGhost.position = Vector3.Zero;
        }

        if (_currentLevelObject is not null)
        {
            // Destruction waits for the end of the frame; out of the scene at once, the old
            // track can no longer be touched, found or drawn next to the new one.
            if (_currentLevel is not null && _currentLevel.BackgroundObject is not null)
            {
                _currentLevel.BackgroundObject.SetActive(false);
            }

            _currentLevelObject.SetActive(false);
            Destroy(_currentLevelObject);
        }

        _currentLevelObject = null;
        _currentLevel = null;
        Resources.UnloadUnusedAssets();

        if (!PlayerPrefs.HasKey(TutorialLevelPassed_Key) && !_useSelectedLevelIndex)
        {
            Build(TutorialLevelPath);
            return;
        }

        // A missing level wraps once (ordinary levels to 11, bonus levels to 1); if the
        // wrapped one is missing too the content is broken, and retrying would never end.
        var path = CurrentLevelPath;
        if (!Resources.Exists(path))
        {
            WrapMissingLevel();
            var wrapped = CurrentLevelPath;
            if (!Resources.Exists(wrapped))
            {
                throw new InvalidOperationException($"Level template \"{path}\" is missing and so is \"{wrapped}\".");
            }

            path = wrapped;
        }

        Build(path);
        LevelBuilt?.Invoke(_currentLevel!.IsBonusLevel);
    }

    private void WrapMissingLevel()
    {
        if (_bonusLevelCounter >= LevelsPerBonus)
        {
            _bonusLevelIndex = 1;
            PlayerPrefs.SetInt(BonusLevelIndex_Key, 1);
        }
        else
        {
            _currentLevelIndex = WrapLevelIndex;
            PlayerPrefs.SetInt(LevelIndex_Key, WrapLevelIndex);
        }
    }

    private void Build(string path)
    {
        var template = Resources.Load(path) ?? throw new InvalidOperationException($"Level template \"{path}\" is missing.");
        var levelObject = template.Build();
        var level = levelObject.GetComponent<Level>();
        if (level is null)
        {
            levelObject.SetActive(false);
            Destroy(levelObject);
            throw new InvalidOperationException($"Level template \"{path}\" has no Level component.");
        }

        _currentLevelObject = levelObject;
        _currentLevel = level;
    }

    /// <summary>Loads the ordinary level chosen in the testing panel and starts a session on it.</summary>
    public void LoadLevelByIndex(int index)
    {
        _useSelectedLevelIndex = true;
        _selectedLevelIndex = index;
        LoadLevel();
        StartNewSession();
    }

    /// <summary>
    /// The player has won the last heat of a level: count it, move along the chain, build the
    /// next level and store the progress. The caller then starts a new session.
    /// </summary>
    public void AdvanceLevel()
    {
        LevelsCount++;
        PlayerPrefs.SetInt(LevelsCount_Key, LevelsCount);

        if (!PlayerPrefs.HasKey(TutorialLevelPassed_Key))
        {
            PlayerPrefs.SetInt(TutorialLevelPassed_Key, 1);
            _tutorialLevelPassed = true;
        }
        else if (IsBonusLevel())
        {
            if (_bonusLevelIndex == ReviewBonusLevelIndex && !_reviewShown)
            {
                Saffrix.ShowRatingPrompt();
                _reviewShown = true;
                PlayerPrefs.SetInt(ReviewShown_Key, 1);
            }

            _bonusLevelIndex++;
            _afterBonusLevel = true;
        }
        else
        {
            _currentLevelIndex++;
            _currentLevelIndexUI++;
            _bonusLevelCounter++;
        }

        LoadLevel();
        PlayerPrefs.SetInt(LevelIndex_Key, _currentLevelIndex);
        PlayerPrefs.SetInt(LevelIndexUI_Key, _currentLevelIndexUI);
        PlayerPrefs.SetInt(BonusLevelIndex_Key, _bonusLevelIndex);
        PlayerPrefs.SetInt(BonusLevelCounter_Key, _bonusLevelCounter);
        ShowLevelNumbers();
    }

    /// <summary>
    /// A bonus level is offered for one race only: once it has been raced (won or not) the
    /// counter starts again. Called at the start of every next-round step.
    /// </summary>
    public void ResetBonusLevelCounter()
    {
        if (_bonusLevelCounter >= LevelsPerBonus)
        {
            _bonusLevelCounter = 0;
            PlayerPrefs.SetInt(BonusLevelCounter_Key, 0);
        }
    }

    /// <summary>The buy-a-car and shop overlays, checked once the coins have been shown.</summary>
    public void CheckTutorialOverlays()
    {
        if (_bonusLevelIndex == 1 && !_carBuyShown)
        {
            TutorialStepShown?.Invoke(TutorialStep.BuyCarHint);
            _carBuyShown = true;
            PlayerPrefs.SetInt(TutorialBuyCarShown_Key, 1);
        }

        if (_bonusLevelIndex >= 2 && IsBonusLevel() && !_garageShown)
        {
            TutorialStepShown?.Invoke(TutorialStep.ShopHint);
            _garageShown = true;
            PlayerPrefs.SetInt(GarageShown_Key, 1);
        }
    }

    /// <summary>
    /// The menu overlay, once per run of the game, after a heat that was not a first heat or
    /// that the player lost. The key was written at the first launch already.
    /// </summary>
    public void CheckMenuTutorial(bool wasFirstHeat, bool playerLost)
    {
        if (_tutorialShown || (wasFirstHeat && !playerLost))
        {
            return;
        }

        TutorialStepShown?.Invoke(TutorialStep.MenuHint);
        _tutorialShown = true;
    }

    public void DisableTutor() => TutorialStepShown?.Invoke(TutorialStep.GarageHint);

    public void ExitTutor() => TutorialStepShown?.Invoke(TutorialStep.Closed);

    public void DisableTutorBuyCar() => TutorialStepShown?.Invoke(TutorialStep.BuyCarGarageHint);

    public void ExitTutorBuyCar() => TutorialStepShown?.Invoke(TutorialStep.BuyCarClosed);
}
