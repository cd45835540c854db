/*
 * Reads the cohort setup from a JSON content file and hands it to a cohort manager whose own list
 * is empty when it wakes. Load starts from the default version and an empty list, then replaces
 * each with what the file holds, so a failed read still returns usable values. The version matters
 * beyond labelling: the manager draws the player's cohort again when it differs from the stored
 * one.
 */
using System.Text.Json;

/// <summary>The local cohorts of the content: "Version" and "Cohorts" (name and chance) in "cohorts.json".</summary>
public static class CohortContent
{
    public const string ContentFile = "cohorts.json";

    /// <summary>Gives <paramref name="manager"/> the content's version and cohorts.</summary>
    public static void Configure(CohortManager manager)
    {
        var (version, cohorts) = Load();
        manager.Version = version;
        manager.Cohorts = cohorts;
    }

    /// <summary>The content's version and cohorts; no cohorts (and an error in the log) when the file cannot be read.</summary>
    public static (string Version, List<Cohort> Cohorts) Load()
    {
        var cohorts = new List<Cohort>();
        var version = CohortManager.DefaultVersion;
        if (!ContentDirectory.TryReadAllText(ContentFile, out var text))
        {
            Log.Error($"Cohorts: \"{ContentDirectory.Combine(ContentFile)}\" cannot be read.");
            return (version, cohorts);
        }

        try
        {
            // Comments and trailing commas are accepted, which strict JSON would reject with a
            // JsonException.
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = document.RootElement;
            if (root.TryGetProperty("Version", out var v) && v.ValueKind == JsonValueKind.String)
            {
                version = v.GetString()!;
            }

            if (root.TryGetProperty("Cohorts", out var list) && list.ValueKind == JsonValueKind.Array)
            {
                foreach (var entry in list.EnumerateArray())
                {
                    // A missing or mistyped field doesn't drop the entry: {"Name": "A", "Chance":
                    // "5"} becomes cohort A with chance 0, adding no weight to the draw.
                    var name = entry.TryGetProperty("Name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
                    var chance = entry.TryGetProperty("Chance", out var c) && c.ValueKind == JsonValueKind.Number ? c.GetSingle() : 0f;
                    cohorts.Add(new Cohort(name, chance));
                }
            }
            else
            {
                Log.Error($"Cohorts: \"{ContentFile}\" has no \"Cohorts\" list.");
            }
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            Log.Error($"Cohorts: \"{ContentFile}\" is not valid JSON ({e.Message}).");
            // Entries added before the failure go too, since a partial list would shift the draw's
            // weights; a version already read stays.
            cohorts.Clear();
        }

        return (version, cohorts);
    }
}
