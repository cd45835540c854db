using System.Text.Json;

namespace SmashHeat.Engine;

/// <summary>
/// Texts by key, one table per language, read from "texts/&lt;language&gt;.json" in the content
/// folder (a flat JSON object of key → text). The language is the one set in
/// <see cref="Language"/>, else the one the environment names (SMASHHEAT_LANGUAGE, then the
/// usual LC_ALL, LC_MESSAGES, LANG, LANGUAGE), else English. A key missing in the language
/// falls back to English, and one missing there too shows as the key itself; each miss is
/// logged once as a warning.
/// </summary>
public static class Localization
{
    public const string FallbackLanguage = "en";
    public const string TextsFolder = "texts";
    public const string LanguageVariable = "SMASHHEAT_LANGUAGE";

    private static readonly string[] EnvironmentVariables = { LanguageVariable, "LC_ALL", "LC_MESSAGES", "LANG", "LANGUAGE" };
    private static readonly Dictionary<string, Dictionary<string, string>> Tables = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Warned = new(StringComparer.Ordinal);
    private static string? _language;
    private static string? _textsDirectory;

    static Localization() => StaticState.Register(static () =>
    {
        Tables.Clear();
        Warned.Clear();
        _language = null;
        _textsDirectory = null;
    });

    /// <summary>
    /// The language texts are shown in, as a two- or three-letter code ("en", "de"). Setting a
    /// code that is not one (or null) chooses from the environment again.
    /// </summary>
    public static string Language
    {
        get => _language ??= FromEnvironment();
        set => _language = Normalize(value) ?? FromEnvironment();
    }

    /// <summary>The folder of the language files; the content folder's "texts" unless set.</summary>
    public static string TextsDirectory
    {
        get => _textsDirectory ?? ContentDirectory.Combine(TextsFolder);
        set
        {
            _textsDirectory = System.IO.Path.GetFullPath(value);
            Tables.Clear();
            Warned.Clear();
        }
    }

    /// <summary>Languages that have a file, sorted.</summary>
    public static IReadOnlyList<string> AvailableLanguages
    {
        get
        {
            var found = new List<string>();
            if (Directory.Exists(TextsDirectory))
            {
                foreach (var file in Directory.EnumerateFiles(TextsDirectory, "*.json"))
                {
                    if (Normalize(System.IO.Path.GetFileNameWithoutExtension(file)) is { } code)
                    {
                        found.Add(code);
                    }
                }
            }

            found.Sort(StringComparer.Ordinal);
            return found;
        }
    }

    /// <summary>The text for <paramref name="key"/> in <see cref="Language"/>, else in English, else the key.</summary>
    public static string Get(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var language = Language;
        if (Table(language).TryGetValue(key, out var text))
        {
            return text;
        }

        if (language != FallbackLanguage)
        {
            if (Table(FallbackLanguage).TryGetValue(key, out text))
            {
                WarnOnce(language + "\n" + key, $"No \"{language}\" text for \"{key}\"; showing the English one.");
                return text;
            }
        }

        WarnOnce("\n" + key, $"No text for \"{key}\" in \"{language}\" or English; showing the key.");
        return key;
    }

    /// <summary>
    /// Every text shown in <paramref name="language"/> (its own, or the English one where it has
    /// none) with the key it belongs to; where keys share a text, the first in the file wins.
    /// </summary>
    public static Dictionary<string, string> KeysByText(string language)
    {
        var byText = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, text) in Table(language))
        {
            byText.TryAdd(text, key);
        }

        if (language != FallbackLanguage)
        {
            var own = Table(language);
            foreach (var (key, text) in Table(FallbackLanguage))
            {
                if (!own.ContainsKey(key))
                {
                    byText.TryAdd(text, key);
                }
            }
        }

        return byText;
    }

    /// <summary>True when <paramref name="key"/> has a text in <see cref="Language"/> or English.</summary>
    public static bool Has(string key) =>
        Table(Language).ContainsKey(key) || Table(FallbackLanguage).ContainsKey(key);

    /// <summary>Forgets the loaded tables, so the files are read again at the next look-up.</summary>
    public static void Reload()
    {
        Tables.Clear();
        Warned.Clear();
    }

    /// <summary>The language the environment names, or English.</summary>
    public static string FromEnvironment()
    {
        foreach (var name in EnvironmentVariables)
        {
            var value = Environment.GetEnvironmentVariable(name);
            if (string.IsNullOrWhiteSpace(value))
            {
                continue;
            }

            // LANGUAGE lists several, "de:en"; a locale reads "de_DE.UTF-8".
            var first = value.Split(':')[0];
            if (Normalize(first) is { } code)
            {
                return code;
            }
        }

        return FallbackLanguage;
    }

    /// <summary>"de_DE.UTF-8", "DE", "de-AT" → "de"; anything that is not a plain language code → null.</summary>
    public static string? Normalize(string? value)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            return null;
        }

        var code = value.Trim();
        var cut = code.IndexOfAny(new[] { '_', '-', '.', '@' });
        if (cut >= 0)
        {
            code = code[..cut];
        }

        if (code.Length is < 2 or > 3)
        {
            return null;
        }

        foreach (var c in code)
        {
            if (!char.IsAsciiLetter(c))
            {
                return null;
            }
        }

        // The "C" and "POSIX" locales name no language and fail the length check.
        return code.ToLowerInvariant();
    }

    private static Dictionary<string, string> Table(string language)
    {
        if (Tables.TryGetValue(language, out var table))
        {
            return table;
        }

        table = Load(language);
        Tables[language] = table;
        return table;
    }

    private static Dictionary<string, string> Load(string language)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        var path = System.IO.Path.Combine(TextsDirectory, language + ".json");
        if (!File.Exists(path))
        {
            Log.Warning($"No texts for the language \"{language}\" (\"{path}\" is missing).");
            return table;
        }

        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Texts file \"{path}\" must hold one JSON object of key → text.");
                return table;
            }

            foreach (var entry in document.RootElement.EnumerateObject())
            {
                if (entry.Value.ValueKind == JsonValueKind.String)
                {
                    table[entry.Name] = entry.Value.GetString()!;
                }
                else
                {
                    Log.Warning($"Texts file \"{path}\": the value of \"{entry.Name}\" is not a text; skipped.");
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Texts file \"{path}\" cannot be read: {e.Message}");
        }

        return table;
    }

    private static void WarnOnce(string id, string message)
    {
        if (Warned.Add(id))
        {
            Log.Warning(message);
        }
    }
}
