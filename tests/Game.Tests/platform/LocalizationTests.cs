/*
 * Checks how Localization picks a language and finds a text for a key. The language comes from an
 * explicit setting or, without one, from the environment. A lookup then tries that language, next
 * English and finally returns the key itself. Some tests read the shipped text files, while others
 * write small files into the fixture's data directory and point TextsDirectory at them. The
 * settings are static, so the fixture's reset keeps one test's choice from reaching the next.
 */
using System.Text.Json;

namespace SmashHeat.Game.Tests.Platform;

[Collection("Engine")]
public sealed class LocalizationTests : IDisposable
{
    /// <summary>
    /// This list is kept by hand, so a key newly used by the game is only checked once it is added
    /// here.
    /// </summary>
    private static readonly string[] KeysTheGameUses =
    {
        "Ready", "NoThanks", "ClaimX3", "SkipLevel", "GarageActive", "GarageChoose", "Round 2", "Second chance!",
        "Settings", "Sound", "Haptics", "Privacy", "Nickname",
        "Saffrix.Ad.Interstitial", "Saffrix.Ad.Rewarded", "Saffrix.Ad.RewardEarned", "Saffrix.Ad.Close",
        "Saffrix.Banner", "Saffrix.Rate.Title", "Saffrix.Rate.Message", "Saffrix.Rate.Rate",
        "Saffrix.Rate.Later", "Saffrix.Consent.Title", "Saffrix.Consent.Message", "Saffrix.Consent.Personalised",
        "Saffrix.Consent.Save",
    };

    private readonly PlatformFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The files are parsed directly instead of going through Localization.Get, whose fallback
    /// would hide a missing German text behind the English one.
    /// </summary>
    [Fact]
    public void Every_key_has_a_text_in_english_and_german()
    {
        Assert.Equal(new[] { "de", "en" }, Localization.AvailableLanguages);
        foreach (var language in new[] { "en", "de" })
        {
            var path = Path.Combine(ContentDirectory.Path, "texts", language + ".json");
            using var file = JsonDocument.Parse(File.ReadAllText(path));
            foreach (var key in KeysTheGameUses)
            {
                Assert.True(file.RootElement.TryGetProperty(key, out var text), $"\"{key}\" has no {language} text.");
                Assert.False(string.IsNullOrWhiteSpace(text.GetString()));
            }
        }
    }

    [Theory]
    [InlineData("en", "NoThanks", "No, thanks")]
    [InlineData("de", "NoThanks", "Nein, danke")]
    [InlineData("de", "SkipLevel", "Level überspringen")]
    [InlineData("en", "GarageActive", "ACTIVE")]
    [InlineData("de", "GarageChoose", "WÄHLEN")]
    public void Texts_come_in_the_chosen_language(string language, string key, string text)
    {
        Localization.Language = language;
        Assert.Equal(text, Localization.Get(key));
    }

    /// <summary>
    /// "OnlyEnglish" is missing in French and "Nowhere" in both files. Each is asked for twice, yet
    /// only two warnings appear in total, so a key warns on its first miss and stays quiet after
    /// that.
    /// </summary>
    [Fact]
    public void A_missing_text_falls_back_to_english_then_to_the_key_with_one_warning_each()
    {
        var texts = Path.Combine(_f.DataPath, "texts");
        Directory.CreateDirectory(texts);
        File.WriteAllText(Path.Combine(texts, "en.json"), """{ "Ready": "Ready", "OnlyEnglish": "English" }""");
        File.WriteAllText(Path.Combine(texts, "fr.json"), """{ "Ready": "Prêt" }""");
        Localization.TextsDirectory = texts;
        Localization.Language = "fr";

        Assert.Equal("Prêt", Localization.Get("Ready"));
        Assert.Equal("English", Localization.Get("OnlyEnglish"));
        Assert.Equal("English", Localization.Get("OnlyEnglish"));
        Assert.Equal("Nowhere", Localization.Get("Nowhere"));
        Assert.Equal("Nowhere", Localization.Get("Nowhere"));

        var warnings = _f.Logs.Entries.Where(e => e.Severity == LogSeverity.Warning).Select(e => e.Message).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.Contains("\"OnlyEnglish\"", warnings[0]);
        Assert.Contains("\"Nowhere\"", warnings[1]);
    }

    [Fact]
    public void A_language_without_a_file_shows_english()
    {
        Localization.Language = "sv";
        Assert.Equal("Claim x3", Localization.Get("ClaimX3"));
        Assert.True(_f.Logged("No texts for the language \"sv\"", LogSeverity.Warning));
    }

    /// <summary>
    /// The German file breaks off in the middle of its object. The parse failure must end in a
    /// logged error and the English text, not in an exception for the caller of Get.
    /// </summary>
    [Fact]
    public void A_broken_texts_file_is_reported_and_english_shown()
    {
        var texts = Path.Combine(_f.DataPath, "texts");
        Directory.CreateDirectory(texts);
        File.WriteAllText(Path.Combine(texts, "en.json"), """{ "Ready": "Ready" }""");
        File.WriteAllText(Path.Combine(texts, "de.json"), "{ \"Ready\": ");
        Localization.TextsDirectory = texts;
        Localization.Language = "de";

        Assert.Equal("Ready", Localization.Get("Ready"));
        Assert.True(_f.Logged("cannot be read", LogSeverity.Error));
    }

    /// <summary>
    /// The code is the part before the first "_", "-", "." or "@", in lower case, so "de_DE.UTF-8"
    /// gives "de". Names without a usable language, such as "C", "POSIX" or an empty text, give
    /// null. A code also names a texts file, which is why path-like values must not pass through.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", "de")]
    [InlineData("DE", "de")]
    [InlineData("pt-BR", "pt")]
    [InlineData("sr@latin", "sr")]
    [InlineData("C", null)]
    [InlineData("POSIX", null)]
    [InlineData("../../etc/passwd", null)]
    [InlineData("e1", null)]
    [InlineData("", null)]
    public void Language_codes_are_read_from_locale_names(string value, string? code) =>
        Assert.Equal(code, Localization.Normalize(value));

    /// <summary>
    /// Assigning null drops the explicit choice so that the environment decides again, and an
    /// assigned language wins over it. The variable belongs to the whole process, so the finally
    /// block restores it even when an assertion fails.
    /// </summary>
    [Fact]
    public void The_environment_chooses_the_language_unless_it_is_set()
    {
        var before = Environment.GetEnvironmentVariable(Localization.LanguageVariable);
        try
        {
            Environment.SetEnvironmentVariable(Localization.LanguageVariable, "de_AT.UTF-8");
            // Discards what was already loaded, so that the changed variable is taken into
            // account.
            Localization.Reload();
            Assert.Equal("de", Localization.FromEnvironment());
            Localization.Language = null!;
            Assert.Equal("Bereit", Localization.Get("Ready"));

            Localization.Language = "en";
            Assert.Equal("Ready", Localization.Get("Ready"));

            Environment.SetEnvironmentVariable(Localization.LanguageVariable, "../secrets");
            Assert.NotEqual("../secrets", Localization.FromEnvironment());
        }
        finally
        {
            Environment.SetEnvironmentVariable(Localization.LanguageVariable, before);
        }
    }
}
