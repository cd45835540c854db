/// <summary>
/// Holds the game still. Escape during a heat opens the pause menu (Escape again resumes);
/// the window losing the focus pauses whatever runs, the menu or a heat, until it comes back.
/// While paused, scaled time stands still (no physics, no race timers) and every sound is
/// held; the menus go on in unscaled time.
/// </summary>
public sealed class GamePause : Behaviour
{
    /// <summary>The pause menu, shown while the player has paused a heat.</summary>
    public GameObject? Menu;

    /// <summary>Closes a screen Escape should close first (the settings); true when one was open.</summary>
    public Func<bool>? CloseOverlay;

    /// <summary>Opens the settings over the pause menu.</summary>
    public Action? OpenSettings;

    [NonSerialized] private bool _menuPaused;
    [NonSerialized] private bool _focusPaused;

    public bool MenuOpen => _menuPaused;

    public bool FocusLost => _focusPaused;

    /// <summary>Opens the pause menu; only during a heat.</summary>
    public void Pause()
    {
        if (_menuPaused || GameStateManager.State != GameState.GameProcess)
        {
            return;
        }

        _menuPaused = true;
        Menu?.SetActive(true);
        Apply();
    }

    public void Resume()
    {
        if (!_menuPaused)
        {
            return;
        }

        CloseOverlay?.Invoke();
        _menuPaused = false;
        Menu?.SetActive(false);
        Apply();
    }

    /// <summary>Leaves the heat for the main menu.</summary>
    public void QuitToMenu()
    {
        Resume();
        var director = LevelManager.Instance;
        if (director)
        {
            director!.QuitToMenu();
        }
    }

    public void ShowSettings() => OpenSettings?.Invoke();

    protected override void Awake()
    {
        Menu?.SetActive(false);
        Application.focusChanged += OnFocusChanged;
        if (!Application.isFocused)
        {
            OnFocusChanged(false);
        }
    }

    protected override void OnDestroy()
    {
        Application.focusChanged -= OnFocusChanged;
        if (_menuPaused || _focusPaused)
        {
            _menuPaused = false;
            _focusPaused = false;
            Apply();
        }
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape))
        {
            return;
        }

        // A screen over the menu or the pause menu closes first.
        if (CloseOverlay?.Invoke() == true)
        {
            return;
        }

        if (_menuPaused)
        {
            Resume();
        }
        else
        {
            Pause();
        }
    }

    private void OnFocusChanged(bool focused)
    {
        _focusPaused = !focused;
        Apply();
    }

    private void Apply()
    {
        var paused = _menuPaused || _focusPaused;
        if (Time.isPaused == paused)
        {
            return;
        }

        Time.isPaused = paused;
        AudioListener.suspended = paused;
        Log.Info(paused ? (_focusPaused ? "Game paused: the window lost the focus" : "Game paused") : "Game resumed");
    }
}
