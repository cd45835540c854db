using SmashHeat.Engine.UI;

namespace SmashHeat.Game.Tests.Race.Director;

/// <summary>
/// A fresh launch for each test: statics reset, a temporary data directory with the real
/// preference store, the log captured, small level templates registered under the level
/// paths, and a race director built the way the scene builds it.
/// </summary>
public sealed class DirectorFixture : IDisposable
{
    private readonly List<(string Path, Prefab Template)> _levels = new();

    public DirectorFixture()
    {
        Directory = Path.Combine(Path.GetTempPath(), "smashheat-director-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(Directory);
        Launch();
    }

    public string Directory { get; }

    public MemoryLogSink LogLines { get; private set; } = new();

    public HeadlessRunner Runner { get; } = new();

    public LevelManager? Director { get; private set; }

    public int CountLog(string message)
    {
        var count = 0;
        foreach (var entry in LogLines.Entries)
        {
            if (entry.Message == message)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>Registers level templates: the tutorial, ordinary levels 1..ordinary and bonus levels 1..bonus.</summary>
    public void AddLevels(int ordinary, int bonus, bool tutorial = true, Action<Level>? configure = null)
    {
        if (tutorial)
        {
            AddLevel(LevelManager.TutorialLevelPath, "Tutor", false, configure);
        }

        for (var i = 1; i <= ordinary; i++)
        {
            AddLevel(LevelManager.LevelPathPrefix + i, "Level" + i, false, configure);
        }

        for (var i = 1; i <= bonus; i++)
        {
            AddLevel(LevelManager.BonusLevelPathPrefix + i, "BonusLevel" + i, true, configure);
        }
    }

    public Prefab AddLevel(string path, string name, bool bonus, Action<Level>? configure = null)
    {
        var template = new Prefab(name, () =>
        {
            var root = new GameObject(name);
            var level = root.AddComponent<Level>();
            level._isBonusLevel = bonus;
            level._levelDistance = 500f;
            configure?.Invoke(level);
            return root;
        });
        _levels.Add((path, template));
        Resources.Register(path, template);
        return template;
    }

    /// <summary>Stores preference values as an earlier run would have left them.</summary>
    public void Store(params (string Key, int Value)[] values)
    {
        foreach (var (key, value) in values)
        {
            PlayerPrefs.SetInt(key, value);
        }

        PlayerPrefs.Save();
    }

    /// <summary>
    /// Builds the race director with its progress texts and bars; <paramref name="configure"/>
    /// sets scene values before the director is created.
    /// </summary>
    public LevelManager CreateDirector(Action<LevelManager>? configure = null)
    {
        LevelManager director;
        using (BuildScope.Open())
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            var host = new GameObject("LevelManager");
            director = host.AddComponent<LevelManager>();
            director._levelText = AddText(canvas.transform, "LevelText");
            director._nextLevelText = AddText(canvas.transform, "NextLevelText");
            director._progressBar = new GameObject("ProgressBar");
            director._bonusBar = new GameObject("BonusBar");
            director._backgroundHolder = new GameObject("BackgroundHolder").transform;
            director._difficultyMultMin = 0.8f;
            director._difficultyMultMax = 1.2f;
            director._difficultyMultStep = 0.1f;
            director._oneRoundCount = 2;
            configure?.Invoke(director);
        }

        Director = director;
        return director;
    }

    public static Text AddText(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.AddComponent<RectTransform>();
        return go.AddComponent<Text>();
    }

    public int Pref(string key) => PlayerPrefs.GetInt(key, int.MinValue);

    /// <summary>Ends this run and starts the game again on the same data directory and content.</summary>
    public void Restart()
    {
        PlayerPrefs.Save();
        Launch();
        foreach (var (path, template) in _levels)
        {
            Resources.Register(path, template);
        }
    }

    private void Launch()
    {
        StaticState.ResetAll();
        DataDirectory.Path = Directory;
        PlayerPrefs.Open(Directory);
        LogLines = new MemoryLogSink();
        Log.AddSink(LogLines);
        Director = null;
    }

    public void Dispose()
    {
        StaticState.ResetAll();
        PlayerPrefs.Close();
        try
        {
            System.IO.Directory.Delete(Directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
