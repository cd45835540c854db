/*
 * Checks how the score manager loads, raises and stores the best score, and that deleting the
 * preferences lasts across launches. Each test gets its own temporary data directory, and Place
 * creates a manager whose change events are written to _events as text. Relaunch imitates a
 * restart by resetting the statics while keeping the directory, so what is read afterwards comes
 * from the stored data.
 */
namespace SmashHeat.Game.Tests.Framework;

[Collection("Engine")]
public sealed class ScoreManagerTests : FrameworkFixture, IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "smashheat-score-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _events = new();

    public ScoreManagerTests()
    {
        Directory.CreateDirectory(_dataDir);
        DataDirectory.Path = _dataDir;
    }

    /// <summary>
    /// Resets the statics while the folder still exists, then deletes it with everything in it.
    /// </summary>
    public void Dispose()
    {
        StaticState.ResetAll();
        Directory.Delete(_dataDir, recursive: true);
    }

    [Fact]
    public void WithoutAStoredBestScoreItStartsAtZeroAndStoresIt()
    {
        Assert.False(PlayerPrefs.HasKey(ScoreManager.BestScore_Key));
        var score = Place();
        ScoreManager.ExecuteAfterInitialization(() => _events.Add("ready with " + score.BestScore));

        Runner.Step();

        Assert.Equal(0, score.BestScore);
        Assert.True(PlayerPrefs.HasKey("ScoreManagerBestScore"));
        // The default of -1 tells a stored 0 apart from a missing key.
        Assert.Equal(0, PlayerPrefs.GetInt("ScoreManagerBestScore", -1));
        // The best score is announced during initialization, even when it is 0, and before the
        // waiting callbacks run.
        Assert.Equal(new[] { "best 0", "ready with 0" }, _events);
        Assert.Equal(1, CountLog("ScoreManager initialized"));
    }

    [Fact]
    public void TheBestScoreSurvivesARelaunch()
    {
        var score = Place();
        Runner.Step();
        score.LastScore = 120;
        Runner.Step();

        Relaunch();
        score = Place();
        Runner.Step();

        Assert.Equal(120, score.BestScore);
        Assert.Equal(0, score.LastScore);
        // Relaunch cleared the list, so this one event comes from the new launch reading 120 back.
        // The last score is not kept and starts at 0.
        Assert.Equal(new[] { "best 120" }, _events);
    }

    [Fact]
    public void ABetterLastScoreBecomesTheBestAndAWorseOneDoesNot()
    {
        var score = Place();
        Runner.Step();
        _events.Clear();

        score.LastScore = 50;
        score.LastScore = 30;
        // Equals the best score, so only the last score is announced; a new best has to be
        // strictly higher.
        score.LastScore = 50;

        Assert.Equal(new[] { "last 50", "best 50", "last 30", "last 50" }, _events);
        Assert.Equal(50, score.BestScore);
        Assert.Equal(50, PlayerPrefs.GetInt(ScoreManager.BestScore_Key));
    }

    [Fact]
    public void DeletePrefsForgetsEveryKeyAndQuits()
    {
        PlayerPrefs.SetInt(ScoreManager.BestScore_Key, 7);
        PlayerPrefs.SetString("ChosenNick", "Ace");
        new GameObject("Game state", typeof(GameStateManager));
        Runner.Step();

        GameStateManager.Instance.DeletePrefs();
        Runner.Step();

        Assert.False(PlayerPrefs.HasKey(ScoreManager.BestScore_Key));
        Assert.False(PlayerPrefs.HasKey("ChosenNick"));
        Assert.True(Application.isQuitRequested);
        // Looking again after a relaunch shows that the deletion reached the disk and not just the
        // values in memory.
        Relaunch();
        Assert.False(PlayerPrefs.HasKey(ScoreManager.BestScore_Key));
    }

    private ScoreManager Place()
    {
        var score = new GameObject("Score", typeof(ScoreManager)).GetComponent<ScoreManager>()!;
        // Subscribed after creation but before the caller's next step, so the events raised during
        // initialization are recorded too.
        score.LastScoreChanged += v => _events.Add("last " + v);
        score.BestScoreChanged += v => _events.Add("best " + v);
        return score;
    }

    /// <summary>A new launch on the same data directory: statics back to launch state, the store read again from disk.</summary>
    private void Relaunch()
    {
        StaticState.ResetAll();
        // Must point at the same folder again before anything reads the preferences, or the new
        // launch would not find the earlier values.
        DataDirectory.Path = _dataDir;
        Log.AddSink(LogLines);
        _events.Clear();
    }
}
