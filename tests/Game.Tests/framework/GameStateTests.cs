/*
 * Checks the game's flow from menu to heat to result and back, the events raised on the way, and
 * the panels that show or hide with the state. GameStateManager holds its state and events in
 * statics, so most tests drive it by static calls and create its component only where start-up
 * matters. Three events are written as text into one list, which lets a test compare their order
 * across events.
 */
namespace SmashHeat.Game.Tests.Framework;

[Collection("Engine")]
public sealed class GameStateTests : FrameworkFixture
{
    private readonly List<string> _events = new();

    public GameStateTests()
    {
        // The base constructor has already reset the statics by now. A reset after this point
        // would drop these subscriptions.
        GameStateManager.StateChanged += s => _events.Add("state " + s);
        // Reads the state inside the handler, to show that it has already changed when GameStarted
        // is raised.
        GameStateManager.GameStarted += () => _events.Add($"started in {GameStateManager.State}");
        GameStateManager.GameFinished += v => _events.Add("finished " + v);
    }

    [Fact]
    public void StatesAreDistinctBits()
    {
        // Apart from None, each state has a bit of its own, so one mask can name several: 1 for
        // the menu and 4 for finished make 5.
        Assert.Equal(new[] { 0, 1, 2, 4 }, new[] { (int)GameState.None, (int)GameState.MainMenu, (int)GameState.GameProcess, (int)GameState.GameFinished });
        Assert.Equal(5, (int)(GameState.MainMenu | GameState.GameFinished));
    }

    [Fact]
    public void ManagerEntersTheMenuBeforeTheFirstFrameAndNeverInitializes()
    {
        // Starts from a value other than 60, so the check below shows that the manager sets the
        // frame rate itself.
        Time.targetFrameRate = -1;
        new GameObject("Game state", typeof(GameStateManager));
        Assert.Equal(GameState.None, GameStateManager.State);
        var waited = false;
        // This manager never marks itself initialized, so a callback left here is not called. Code
        // that needs the menu has to listen for the state change.
        GameStateManager.ExecuteAfterInitialization(() => waited = true);

        Runner.Step(3);

        Assert.Equal(GameState.MainMenu, GameStateManager.State);
        Assert.Equal(new[] { "state MainMenu" }, _events);
        Assert.Equal(60, Time.targetFrameRate);
        Assert.False(GameStateManager.Initialized);
        Assert.False(waited);
        Assert.Equal(0, CountLog("GameStateManager initialized"));
    }

    [Fact]
    public void SettingTheSameStateStillRaisesTheEvent()
    {
        GameStateManager.SetState(GameState.MainMenu);
        GameStateManager.SetState(GameState.MainMenu);

        // SetState does not compare with the current state, so subscribers must cope with being
        // told the same state twice.
        Assert.Equal(new[] { "state MainMenu", "state MainMenu" }, _events);
    }

    [Fact]
    public void AHeatStartsAndEndsInOrder()
    {
        GameStateManager.StartGame();
        GameStateManager.FinishGame(victory: true);
        GameStateManager.ToMainMenu();
        GameStateManager.StartGame();
        GameStateManager.FinishGame(victory: false);

        // The general state event comes before the specific one each time, and returning to the
        // menu raises only the general one.
        Assert.Equal(
            new[]
            {
                "state GameProcess", "started in GameProcess", "state GameFinished", "finished True", "state MainMenu",
                "state GameProcess", "started in GameProcess", "state GameFinished", "finished False",
            },
            _events);
    }

    [Fact]
    public void RaceDirectorIsFoundButNeverCreated()
    {
        Assert.Null(LevelManager.Instance);
        // Reading Instance must not create a director as a side effect, so the scene is searched
        // as well, inactive objects included.
        Assert.Null(Object.FindObjectOfType<LevelManager>(includeInactive: true));

        var first = new GameObject("Race", typeof(LevelManager)).GetComponent<LevelManager>()!;
        Assert.Same(first, LevelManager.Instance);
        var second = new GameObject("Race 2", typeof(LevelManager)).GetComponent<LevelManager>()!;
        Assert.Same(first, LevelManager.Instance);

        Object.Destroy(first.gameObject);
        // Destroy takes effect only as the frame is run, so Instance can move on to the second
        // director after this step, not before.
        Runner.Step();
        Assert.Same(second, LevelManager.Instance);
    }

    /// <summary>
    /// The four flags say whether the panel shows in the menu, in the heat, after it and back in
    /// the menu. The first mask is 5, which shares no bit with GameProcess (2), so that panel hides
    /// during the heat; an empty mask never shows.
    /// </summary>
    [Theory]
    [InlineData(GameState.MainMenu | GameState.GameFinished, true, false, true, true)]
    [InlineData(GameState.GameProcess, false, true, false, false)]
    [InlineData(GameState.None, false, false, false, false)]
    public void VisibilityFollowsTheMask(GameState activeAt, bool inMenu, bool racing, bool finished, bool backInMenu)
    {
        var panel = new GameObject("Panel", typeof(UIVisibilityListener));
        panel.GetComponent<UIVisibilityListener>()!.ActiveAt = activeAt;
        new GameObject("Game state", typeof(GameStateManager));
        Runner.Step();
        Assert.Equal(inMenu, panel.activeSelf);

        GameStateManager.StartGame();
        Assert.Equal(racing, panel.activeSelf);

        GameStateManager.FinishGame(false);
        Assert.Equal(finished, panel.activeSelf);

        GameStateManager.ToMainMenu();
        Assert.Equal(backInMenu, panel.activeSelf);
    }

    [Fact]
    public void HiddenListenerComesBackAndADestroyedOneIsLeftAlone()
    {
        var panel = new GameObject("Panel", typeof(UIVisibilityListener));
        panel.GetComponent<UIVisibilityListener>()!.ActiveAt = GameState.GameFinished;
        var gone = new GameObject("Gone", typeof(UIVisibilityListener));
        gone.GetComponent<UIVisibilityListener>()!.ActiveAt = GameState.GameFinished;
        Object.Destroy(gone);
        Runner.Step();

        GameStateManager.StartGame();
        Assert.False(panel.activeSelf);
        // The panel's object is inactive by now, so the listener must still hear state changes
        // while hidden, or it could never come back.
        GameStateManager.FinishGame(true);

        Assert.True(panel.activeSelf);
        // A state change that still reached the destroyed listener and failed there would leave an
        // error in the log.
        Assert.DoesNotContain(LogLines.Entries, e => e.Severity == LogSeverity.Error);
    }

    [Fact]
    public void ResetReturnsToNoStateAndForgetsSubscribers()
    {
        GameStateManager.SetState(GameState.GameProcess);

        // Drops the subscribers, so FinishGame below changes the state without adding to the list.
        // The second reset then has a state to bring back to None.
        StaticState.ResetAll();
        _events.Clear();
        GameStateManager.FinishGame(true);
        StaticState.ResetAll();

        Assert.Empty(_events);
        Assert.Equal(GameState.None, GameStateManager.State);
    }
}
