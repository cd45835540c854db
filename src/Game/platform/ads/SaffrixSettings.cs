using System.Text.Json;

/// <summary>
/// The publisher services' settings asset: the A/B tests it runs, each with its weight, and
/// the weight of the control group. Its content is the "Saffrix" section of
/// "cohorts.json" in the content folder.
/// </summary>
public sealed class SaffrixSettings
{
    public const string ContentFile = "cohorts.json";
    public const string SectionName = "Saffrix";

    public List<SaffrixABTest> ABTests = new();

    /// <summary>Share of players kept in the control group ("Control").</summary>
    public float ControlWeight = 1f;

    /// <summary>The names of the running A/B tests, in configured order.</summary>
    public List<string> RunningABTests
    {
        get
        {
            var names = new List<string>(ABTests.Count);
            foreach (var test in ABTests)
            {
                names.Add(test.Name);
            }

            return names;
        }
    }

    /// <summary>The settings in the content; an empty set (everyone in control) when it cannot be read.</summary>
    public static SaffrixSettings LoadContent()
    {
        var settings = new SaffrixSettings();
        if (!ContentDirectory.TryReadAllText(ContentFile, out var text))
        {
            Log.Error($"Publisher settings: \"{ContentDirectory.Combine(ContentFile)}\" cannot be read; no A/B tests run.");
            return settings;
        }

        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (!document.RootElement.TryGetProperty(SectionName, out var section) || section.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Publisher settings: \"{ContentFile}\" has no \"{SectionName}\" section; no A/B tests run.");
                return settings;
            }

            if (section.TryGetProperty("ControlWeight", out var control) && control.ValueKind == JsonValueKind.Number)
            {
                settings.ControlWeight = control.GetSingle();
            }

            if (section.TryGetProperty("RunningABTests", out var tests) && tests.ValueKind == JsonValueKind.Array)
            {
                foreach (var test in tests.EnumerateArray())
                {
                    var name = test.TryGetProperty("Name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
                    var weight = test.TryGetProperty("Weight", out var w) && w.ValueKind == JsonValueKind.Number ? w.GetSingle() : 0f;
                    if (name.Length == 0)
                    {
                        Log.Warning($"Publisher settings: an A/B test in \"{ContentFile}\" has no name; skipped.");
                        continue;
                    }

                    settings.ABTests.Add(new SaffrixABTest(name, weight));
                }
            }
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            Log.Error($"Publisher settings: \"{ContentFile}\" is not valid JSON ({e.Message}); no A/B tests run.");
        }

        return settings;
    }
}
