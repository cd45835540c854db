namespace SmashHeat.Engine;

/// <summary>
/// Assets by resource path ("Maps/Level12", "Currencies/Money"): templates and data
/// assets registered by the content loaders, looked up by the game.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, object> Assets = new(StringComparer.Ordinal);

    static Resources() => StaticState.Register(Assets.Clear);

    public static void Register(string path, object asset) => Assets[Normalize(path)] = asset;

    public static bool Exists(string path) => Assets.ContainsKey(Normalize(path));

    /// <summary>The template at <paramref name="path"/>, or null when the path does not exist.</summary>
    public static Prefab? Load(string path) => Load<Prefab>(path);

    public static T? Load<T>(string path)
        where T : class => Assets.TryGetValue(Normalize(path), out var asset) ? asset as T : null;

    /// <summary>Every asset of type <typeparamref name="T"/> directly or deeper inside <paramref name="folder"/>, ordered by path.</summary>
    public static T[] LoadAll<T>(string folder)
        where T : class
    {
        var prefix = Normalize(folder);
        if (prefix.Length > 0)
        {
            prefix += "/";
        }

        var found = new List<(string Path, T Asset)>();
        foreach (var (path, asset) in Assets)
        {
            if (path.StartsWith(prefix, StringComparison.Ordinal) && asset is T t)
            {
                found.Add((path, t));
            }
        }

        found.Sort(static (a, b) => string.CompareOrdinal(a.Path, b.Path));
        var result = new T[found.Count];
        for (var i = 0; i < found.Count; i++)
        {
            result[i] = found[i].Asset;
        }

        return result;
    }

    /// <summary>Lets go of assets nothing references any more; safe to call at any time.</summary>
    public static void UnloadUnusedAssets()
    {
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');
}
