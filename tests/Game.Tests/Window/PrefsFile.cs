using System.Text.Json;
using Tarvex.Manager.Currency;

namespace SmashHeat.Game.Tests.Window;

/// <summary>
/// The preference store of a game's data directory, read and written through the engine's own
/// store but without its statics, so a test that runs the game as a child process can seed and
/// check it beside the Engine collection.
/// </summary>
internal static class PrefsFile
{
    public static Dictionary<string, PrefValue> Read(string dataDirectory)
    {
        var values = new Dictionary<string, PrefValue>();
        using var store = Open(dataDirectory, values);
        return values;
    }

    public static int GetInt(this Dictionary<string, PrefValue> values, string key, int absent = 0) =>
        values.TryGetValue(key, out var v) && v.Kind == PrefKind.Int ? v.Int : absent;

    public static string GetString(this Dictionary<string, PrefValue> values, string key) =>
        values.TryGetValue(key, out var v) && v.Kind == PrefKind.String ? v.String! : "";

    public static void Write(string dataDirectory, params (string Key, PrefValue Value)[] entries)
    {
        var values = new Dictionary<string, PrefValue>();
        using var store = Open(dataDirectory, values);
        var dirty = new HashSet<string>();
        foreach (var (key, value) in entries)
        {
            values[key] = value;
            dirty.Add(key);
        }

        store.Commit(false, dirty, values);
    }

    /// <summary>The preference key of the content's currency at <paramref name="index"/>, read from the built game's content.</summary>
    public static string CurrencyKey(int index)
    {
        using var json = JsonDocument.Parse(BuiltContent.ReadAllText(CurrencyContent.ContentFile));
        return json.RootElement.GetProperty("Currencies")[index].GetProperty("PrefKey").GetString()!;
    }

    private static PrefsDatabase Open(string dataDirectory, Dictionary<string, PrefValue> values) =>
        PrefsDatabase.Open(dataDirectory, PlayerPrefs.FileName, values, out var failure)
        ?? throw new InvalidOperationException($"The preferences in \"{dataDirectory}\" cannot be opened: {failure}");
}
