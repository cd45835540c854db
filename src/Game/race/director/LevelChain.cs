using System.Globalization;

/// <summary>
/// The chain of levels: which level template is built, the numbers shown for it, the
/// progress keys that move the player along the chain, the heat and level counts, and the
/// tutorial overlays' one-shot flags.
/// </summary>
public sealed class LevelChain
{
    private readonly LevelManager _d;

    public LevelChain(LevelManager director) => _d = director;

    /// <summary>The shown level number changed (levels won, plus one once the tutorial is behind).</summary>
    public event Action<int>? LevelNumbersShown;

    /// <summary>A level was built; true for a bonus level.</summary>
    public event Action<bool>? LevelBuilt;

    /// <summary>A tutorial overlay opens or closes.</summary>
    public event Action<TutorialStep>? TutorialStepShown;

    /// <summary>Number of the ordinary level to load; 1 on a fresh install.</summary>
    public int CurrentLevelIndex { get; set; }

    /// <summary>Ordinary levels won so far, also past the wrap; base of the shown level number.</summary>
    public int CurrentLevelIndexUI { get; set; }

    public int BonusLevelIndex { get; set; }

    /// <summary>Ordinary levels won since the last bonus level; 5 or more loads a bonus level.</summary>
    public int BonusLevelCounter { get; set; }

    public GameObject? CurrentLevelObject { get; set; }

    public Level? CurrentLevel { get; set; }

    public bool TutorialLevelPassed { get; set; }

    public bool TutorialShown { get; set; }

    public bool GarageShown { get; set; }

    public bool CarBuyShown { get; set; }

    public bool ReviewShown { get; set; }

    /// <summary>A bonus level has just been won; cleared by the next session.</summary>
    public bool AfterBonusLevel { get; set; }

    /// <summary>Heats finished, all time.</summary>
    public int SessionsCount { get; set; }

    /// <summary>Levels won, all time.</summary>
    public int LevelsCount { get; set; }

    /// <summary>Heats won, all time.</summary>
    public int WinsCount { get; set; }

    /// <summary>The current level is raced as a single heat.</summary>
    public bool OneRoundMode { get; set; }

    /// <summary>Ordinary level forced from the testing panel.</summary>
    public int SelectedLevelIndex { get; set; }

    public bool UseSelectedLevelIndex { get; set; }

    public float Winrate => SessionsCount <= 0 ? 0f : WinsCount / (float)SessionsCount;

    /// <summary>Name of the instantiated level object, empty before the first level is built.</summary>
    public string LevelName => CurrentLevelObject is not null ? CurrentLevelObject.name : string.Empty;

    public bool IsBonusLevel() => CurrentLevel is not null && CurrentLevel.IsBonusLevel;

    /// <summary>The flags and counters a launch starts from, before the first level is built.</summary>
    public void ReadCounters()
    {
        TutorialLevelPassed = PlayerPrefs.HasKey(LevelManager.TutorialLevelPassed_Key);
        CarBuyShown = PlayerPrefs.HasKey(LevelManager.TutorialBuyCarShown_Key);
        if (PlayerPrefs.HasKey(LevelManager.SessionsCount_Key))
        {
            SessionsCount = PlayerPrefs.GetInt(LevelManager.SessionsCount_Key);
        }

        if (PlayerPrefs.HasKey(LevelManager.LevelsCount_Key))
        {
            LevelsCount = PlayerPrefs.GetInt(LevelManager.LevelsCount_Key);
        }

        if (PlayerPrefs.HasKey(LevelManager.WinsCount_Key))
        {
            WinsCount = PlayerPrefs.GetInt(LevelManager.WinsCount_Key);
        }

        OneRoundMode = WinsCount < _d._oneRoundCount;
        ReviewShown = PlayerPrefs.HasKey(LevelManager.ReviewShown_Key);
    }

    /// <summary>Where the chain stands: the ordinary level (1 on a fresh install) and the bonus turn.</summary>
    public void ReadPosition()
    {
        if (PlayerPrefs.HasKey(LevelManager.LevelIndex_Key))
        {
            CurrentLevelIndex = PlayerPrefs.GetInt(LevelManager.LevelIndex_Key);
            CurrentLevelIndexUI = PlayerPrefs.GetInt(LevelManager.LevelIndexUI_Key);
        }
        else
        {
            CurrentLevelIndex = 1;
        }

        if (PlayerPrefs.HasKey(LevelManager.BonusLevelIndex_Key))
        {
            BonusLevelIndex = PlayerPrefs.GetInt(LevelManager.BonusLevelIndex_Key);
            BonusLevelCounter = PlayerPrefs.GetInt(LevelManager.BonusLevelCounter_Key);
        }
    }

    /// <summary>The first launch writes its flag; the menu hint waits for the first launch's first loss or final.</summary>
    public void ReadTutorialFlags()
    {
        if (!PlayerPrefs.HasKey(LevelManager.TutorialShown_Key))
        {
            PlayerPrefs.SetInt(LevelManager.TutorialShown_Key, 1);
            TutorialShown = false;
        }
        else
        {
            TutorialShown = true;
        }

        if (PlayerPrefs.HasKey(LevelManager.TutorialBuyCarShown_Key))
        {
            TutorialShown = true;
        }

        if (PlayerPrefs.HasKey(LevelManager.GarageShown_Key))
        {
            GarageShown = true;
        }
    }

    /// <summary>The number on the progress bar: levels won, plus one once the tutorial is behind.</summary>
    public int ShownLevelNumber => CurrentLevelIndexUI + (TutorialLevelPassed ? 1 : 0);

    public void ShowLevelNumbers() => LevelNumbersShown?.Invoke(ShownLevelNumber);

    /// <summary>The resource path of the level the progress names now (the tutorial aside).</summary>
    public string CurrentLevelPath => BonusLevelCounter < LevelManager.LevelsPerBonus
        ? LevelManager.LevelPathPrefix + (UseSelectedLevelIndex ? SelectedLevelIndex : CurrentLevelIndex).ToString(CultureInfo.InvariantCulture)
        : LevelManager.BonusLevelPathPrefix + BonusLevelIndex.ToString(CultureInfo.InvariantCulture);

    /// <summary>Replaces the current level with the one the progress names.</summary>
    public void LoadLevel()
    {
        if (_d._boostGhost is not null)
        {
            _d._boostGhost.position = Vector3.Zero;
        }

        if (CurrentLevelObject is not null)
        {
            // Destruction waits for the end of the frame; out of the scene at once, the old
            // track can no longer be touched, found or drawn next to the new one.
            if (CurrentLevel is not null && CurrentLevel.BackgroundObject is not null)
            {
                CurrentLevel.BackgroundObject.SetActive(false);
            }

            CurrentLevelObject.SetActive(false);
            Object.Destroy(CurrentLevelObject);
        }

        CurrentLevelObject = null;
        CurrentLevel = null;
        Resources.UnloadUnusedAssets();

        if (!PlayerPrefs.HasKey(LevelManager.TutorialLevelPassed_Key) && !UseSelectedLevelIndex)
        {
            Build(LevelManager.TutorialLevelPath);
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
        LevelBuilt?.Invoke(CurrentLevel!.IsBonusLevel);
    }

    private void WrapMissingLevel()
    {
        if (BonusLevelCounter >= LevelManager.LevelsPerBonus)
        {
            BonusLevelIndex = 1;
            PlayerPrefs.SetInt(LevelManager.BonusLevelIndex_Key, 1);
        }
        else
        {
            CurrentLevelIndex = LevelManager.WrapLevelIndex;
            PlayerPrefs.SetInt(LevelManager.LevelIndex_Key, LevelManager.WrapLevelIndex);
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
            Object.Destroy(levelObject);
            throw new InvalidOperationException($"Level template \"{path}\" has no Level component.");
        }

        CurrentLevelObject = levelObject;
        CurrentLevel = level;
    }

    /// <summary>Loads the ordinary level chosen in the testing panel and starts a session on it.</summary>
    public void LoadLevelByIndex(int index)
    {
        UseSelectedLevelIndex = true;
        SelectedLevelIndex = index;
        LoadLevel();
        _d.StartNewSession();
    }

    /// <summary>
    /// The player has won the last heat of a level: count it, move along the chain, build the
    /// next level and store the progress. The caller then starts a new session.
    /// </summary>
    public void AdvanceLevel()
    {
        LevelsCount++;
        PlayerPrefs.SetInt(LevelManager.LevelsCount_Key, LevelsCount);

        if (!PlayerPrefs.HasKey(LevelManager.TutorialLevelPassed_Key))
        {
            PlayerPrefs.SetInt(LevelManager.TutorialLevelPassed_Key, 1);
            TutorialLevelPassed = true;
        }
        else if (IsBonusLevel())
        {
            if (BonusLevelIndex == LevelManager.ReviewBonusLevelIndex && !ReviewShown)
            {
                Saffrix.ShowRatingPrompt();
                ReviewShown = true;
                PlayerPrefs.SetInt(LevelManager.ReviewShown_Key, 1);
            }

            BonusLevelIndex++;
            AfterBonusLevel = true;
        }
        else
        {
            CurrentLevelIndex++;
            CurrentLevelIndexUI++;
            BonusLevelCounter++;
        }

        LoadLevel();
        PlayerPrefs.SetInt(LevelManager.LevelIndex_Key, CurrentLevelIndex);
        PlayerPrefs.SetInt(LevelManager.LevelIndexUI_Key, CurrentLevelIndexUI);
        PlayerPrefs.SetInt(LevelManager.BonusLevelIndex_Key, BonusLevelIndex);
        PlayerPrefs.SetInt(LevelManager.BonusLevelCounter_Key, BonusLevelCounter);
        ShowLevelNumbers();
    }

    /// <summary>
    /// A bonus level is offered for one race only: once it has been raced (won or not) the
    /// counter starts again. Called at the start of every next-round step.
    /// </summary>
    public void ResetBonusLevelCounter()
    {
        if (BonusLevelCounter >= LevelManager.LevelsPerBonus)
        {
            BonusLevelCounter = 0;
            PlayerPrefs.SetInt(LevelManager.BonusLevelCounter_Key, 0);
        }
    }

    /// <summary>The buy-a-car and shop overlays, checked once the coins have been shown.</summary>
    public void CheckTutorialOverlays()
    {
        if (BonusLevelIndex == 1 && !CarBuyShown)
        {
            TutorialStepShown?.Invoke(TutorialStep.BuyCarHint);
            CarBuyShown = true;
            PlayerPrefs.SetInt(LevelManager.TutorialBuyCarShown_Key, 1);
        }

        if (BonusLevelIndex >= 2 && IsBonusLevel() && !GarageShown)
        {
            TutorialStepShown?.Invoke(TutorialStep.ShopHint);
            GarageShown = true;
            PlayerPrefs.SetInt(LevelManager.GarageShown_Key, 1);
        }
    }

    /// <summary>
    /// The menu overlay, once per run of the game, after a heat that was not a first heat or
    /// that the player lost. The key was written at the first launch already.
    /// </summary>
    public void CheckMenuTutorial(bool wasFirstHeat, bool playerLost)
    {
        if (TutorialShown || (wasFirstHeat && !playerLost))
        {
            return;
        }

        TutorialStepShown?.Invoke(TutorialStep.MenuHint);
        TutorialShown = true;
    }

    public void DisableTutor() => TutorialStepShown?.Invoke(TutorialStep.GarageHint);

    public void ExitTutor() => TutorialStepShown?.Invoke(TutorialStep.Closed);

    public void DisableTutorBuyCar() => TutorialStepShown?.Invoke(TutorialStep.BuyCarGarageHint);

    public void ExitTutorBuyCar() => TutorialStepShown?.Invoke(TutorialStep.BuyCarClosed);
}
