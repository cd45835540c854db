namespace SmashHeat.Engine.UI;

/// <summary>
/// Switches the texts already on screen to another language: every text, shown or hidden,
/// that reads exactly a table text of the old language becomes the same key's text in
/// <see cref="Localization.Language"/>. Texts built from formats are their owners' to refresh.
/// </summary>
public static class TextRetranslation
{
    /// <summary>Retranslates from <paramref name="fromLanguage"/> and returns how many texts changed.</summary>
    public static int Apply(string fromLanguage)
    {
        var keys = Localization.KeysByText(fromLanguage);
        var changed = 0;
        foreach (var text in Object.FindObjectsOfType<Text>(includeInactive: true))
        {
            if (keys.TryGetValue(text.text, out var key))
            {
                var translated = Localization.Get(key);
                if (!string.Equals(translated, text.text, StringComparison.Ordinal))
                {
                    text.text = translated;
                    changed++;
                }
            }
        }

        return changed;
    }
}
