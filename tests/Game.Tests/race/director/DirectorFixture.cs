using SmashHeat.Engine.UI;
using VehicleBehaviour;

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
    /// Builds the race director with the game's race screens (head-up display, heat display,
    /// menu, pop-ups, countdowns, result, tutorials); <paramref name="configure"/> sets scene values
    /// before the director and its screens are created.
    /// </summary>
    public LevelManager CreateDirector(Action<LevelManager>? configure = null)
    {
        LevelManager director;
        using (BuildScope.Open())
        {
            director = DirectorBuilder.Create(RaceTuning.Zero with
            {
                DifficultyMultMin = 0.8f,
                DifficultyMultMax = 1.2f,
                DifficultyMultStep = 0.1f,
                OneRoundCount = 2,
            });
            director.Stage = new RaceStage { BackgroundHolder = new GameObject("BackgroundHolder").transform };
            configure?.Invoke(director);
            BuildScreens(director);
        }

        Director = director;
        return director;
    }

    /// <summary>The screens that follow the director, on a canvas of their own.</summary>
    public static Canvas BuildScreens(LevelManager director)
    {
        var canvas = new GameObject("RaceCanvas").AddComponent<Canvas>();
        HudScreen.Build(canvas.transform, director);
        PopupScreens.Build(canvas.transform, director);
        MenuScreen.Build(canvas.transform, director);
        HeatDisplay.Build(canvas.transform, director);
        CountdownScreen.Build(canvas.transform, director);
        ResultScreen.Build(canvas.transform, director);
        TutorialOverlays.Build(canvas.transform, director);
        return canvas;
    }

    /// <summary>
    /// A director ready to race: two bot templates and a camera animator, with short countdown
    /// and near-miss delays.
    /// </summary>
    public LevelManager CreateRaceDirector(Action<LevelManager>? configure = null) => CreateDirector(d =>
    {
        d._botTemplateList.Add(CarTemplate("BotRed", Color.red, bot: true));
        d._botTemplateList.Add(CarTemplate("BotBlue", Color.blue, bot: true));
        d.Tuning = d.Tuning with
        {
            BotZShift = 2f,
            CountDownDelay = 3f,
            NearMissDelay = 0.5f,
            NearMissReward = 25,
            ThrottleDelay = 0.5f,
            RespawnDelay = 1f,
            AcnhoredPositionMax = 800,
            BoostGhostSpeed = 100f,
            LayerSwitchStep = 2f,
        };
        d.Stage = d.Stage with
        {
            CameraAnimator = AddAnimator("CameraAnimator", LevelManager.PressStartState),
            Lights = new GameObject("Lights"),
        };
        configure?.Invoke(d);
    });

    /// <summary>A car: rigid body, configuration with one paint colour, crash component and controller.</summary>
    public static Prefab CarTemplate(string name, Color color, bool bot) => new(name, () =>
    {
        var root = new GameObject(name);
        root.AddComponent<Rigidbody>();
        var config = root.AddComponent<CarConfig>();
        config.Name = name;
        config.CharacteristicsControl = new CarCharacteristics
        {
            Level = 1,
            UpgradeCost = { 100, 200 },
            Characteristics =
            {
                new Characteristic(CarCharacteristic.Speed, 1f, 0.1f),
                new Characteristic(CarCharacteristic.Acceleration, 1f, 0.1f),
                new Characteristic(CarCharacteristic.BreakForce, 1f, 0.1f),
            },
        };
        config.ColorConfig = new ColorSchemeConfig
        {
            ColorSchemes = { new ColorScheme { Name = "Body", Variants = { new ColorSchemeParameters { Unlocked = true, Color = color } } } },
        };
        root.AddComponent<Smash>();
        root.AddComponent<WheelVehicle>().isPlayer = !bot;
        return root;
    });

    public const string IdleState = "Idle";

    public static GameObject Inactive(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    public static Image AddImage(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go.AddComponent<Image>();
    }

    /// <summary>
    /// An animator that rests in "Idle" and whose states loop for a long while, so the state
    /// last played can be read.
    /// </summary>
    public static Animator AddAnimator(string name, params string[] states)
    {
        var controller = new AnimatorController(name);
        foreach (var state in states.Prepend(IdleState))
        {
            var clip = new AnimationClip(state) { loop = true, length = 10f };
            controller.AddState(state, clip);
        }

        var animator = new GameObject(name).AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return animator;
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
