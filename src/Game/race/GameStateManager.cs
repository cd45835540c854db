using Tarvex.Manager;

/// <summary>Holds the one process-wide <see cref="GameState"/> and announces its changes and the heats' start and end.</summary>
public class GameStateManager : Manager<GameStateManager>
{
    static GameStateManager() => StaticState.Register(static () =>
    {
        State = GameState.None;
        StateChanged = null;
        GameStarted = null;
        GameFinished = null;
    });

    /// <summary>Raised after every state assignment, also when the state stays the same.</summary>
    public static event Action<GameState>? StateChanged;

    public static event Action? GameStarted;

    /// <summary>Raised when a heat ends, with whether the player won it.</summary>
    public static event Action<bool>? GameFinished;

    public static GameState State { get; private set; } = GameState.None;

    public static void SetState(GameState newState)
    {
        State = newState;
        StateChanged?.Invoke(State);
    }

    /// <summary>A heat starts: racing state, then the race director's start logic, then <see cref="GameStarted"/>.</summary>
    public static void StartGame()
    {
        SetState(GameState.GameProcess);
        LevelManager.Instance?.StartLogic();
        GameStarted?.Invoke();
    }

    public static void FinishGame(bool victory)
    {
        SetState(GameState.GameFinished);
        GameFinished?.Invoke(victory);
    }

    public static void ToMainMenu() => SetState(GameState.MainMenu);

    /// <summary>Forgets every stored preference and quits; bound to a control in the scene.</summary>
    public void DeletePrefs()
    {
        PlayerPrefs.DeleteAll();
        Application.Quit();
    }

    // Nothing waits for this manager, so it only sets the frame rate and enters the menu.
    protected override void Start()
    {
        Time.targetFrameRate = 60;
        SetState(GameState.MainMenu);
    }
}
