/// <summary>
/// A car's paint: its colour schemes, which all offer the same numbered variants, and the
/// variant applied. Applying an index recolours every scheme's material at once.
/// </summary>
[Serializable]
public sealed class ColorSchemeConfig
{
    /// <summary>Money price of one paint variant.</summary>
    public const int DefaultCost = 30000;

    public const string EmissionColorProperty = "_EmissionColor";

    public int ActiveIndex;

    public List<ColorScheme> ColorSchemes = new();

    /// <summary>The number of variants offered: that of the first scheme, which every scheme shares.</summary>
    public int VariantCount => ColorSchemes.Count > 0 ? ColorSchemes[0].Variants.Count : 0;

    /// <summary>Main colour of the applied variant in the first scheme.</summary>
    public Color MainColor => ColorSchemes[0].Variants[ActiveIndex].Color;

    /// <summary>Applies paint variant <paramref name="index"/> to every scheme. Locked variants are applied too.</summary>
    public void Activate(int index)
    {
        foreach (var scheme in ColorSchemes)
        {
            scheme.Chosen = index;
            var variant = scheme.Variants[index];
            if (scheme.Material is not null)
            {
                scheme.Material.color = variant.Color;
                scheme.Material.SetColor(EmissionColorProperty, variant.Emission);
            }
        }

        Log.Info("Active switched from " + ActiveIndex + " to " + index);
        ActiveIndex = index;
    }
}
