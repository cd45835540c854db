namespace SmashHeat.Engine;

/// <summary>
/// Scenes are named builders. Loading one destroys every object not kept across loads and
/// runs the builder; a load asked for during a frame happens at that frame's end.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action> Builders = new(StringComparer.Ordinal);
    private static string? _pending;

    static SceneManager() => StaticState.Register(() =>
    {
        _pending = null;
        activeSceneName = "";
        sceneLoaded = null;
    });

    public static string activeSceneName { get; private set; } = "";

    /// <summary>Raised after a scene's builder ran, with the scene's name.</summary>
    public static event Action<string>? sceneLoaded;

    public static void Register(string name, Action build) => Builders[name] = build;

    public static bool Exists(string name) => Builders.ContainsKey(name);

    public static IEnumerable<string> Names => Builders.Keys;

    /// <summary>Asks for <paramref name="name"/> to be loaded at the end of this frame.</summary>
    public static void LoadScene(string name)
    {
        if (!Builders.ContainsKey(name))
        {
            throw new ArgumentException($"Scene \"{name}\" does not exist.");
        }

        _pending = name;
    }

    /// <summary>Loads a scene at once; for start-up and tests, between frames.</summary>
    public static void LoadSceneNow(string name)
    {
        if (!Builders.TryGetValue(name, out var build))
        {
            throw new ArgumentException($"Scene \"{name}\" does not exist.");
        }

        _pending = null;
        Runtime.DestroyScene(everything: false);
        Resources.UnloadUnusedAssets();
        activeSceneName = name;
        using (BuildScope.Open())
        {
            build();
        }

        sceneLoaded?.Invoke(name);
    }

    public static GameObject[] GetRootGameObjects() => Runtime.RootObjects.ToArray();

    internal static void ProcessPendingLoad()
    {
        if (_pending is { } name)
        {
            LoadSceneNow(name);
        }
    }
}
