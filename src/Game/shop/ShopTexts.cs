using System.Text;

/// <summary>The shop's texts, with readable English fallbacks where the language has no entry.</summary>
public static class ShopTexts
{
    /// <summary>
    /// The shown name of a category, group or item: the text under "Shop.Name." + its name,
    /// else the name with a space before each inner capital ("DotsYellow" shows "Dots Yellow").
    /// </summary>
    public static string Name(string name) => ScreenStyle.T("Shop.Name." + name, Spaced(name));

    public static string Spaced(string name)
    {
        var text = new StringBuilder(name.Length + 4);
        for (var i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && char.IsLower(name[i - 1]))
            {
                text.Append(' ');
            }

            text.Append(name[i]);
        }

        return text.ToString();
    }
}
