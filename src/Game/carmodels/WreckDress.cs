/// <summary>
/// Dresses a wreck of a model without a car configuration behind it (the crash-test bench):
/// fits one element of each tuning category and paints it with one variant, on copies of
/// the model's materials so the shared ones stay as they are.
/// </summary>
public static class WreckDress
{
    /// <summary>Fits the <paramref name="pick"/>-th option (modulo the count) of each category and paint variant <paramref name="paint"/>.</summary>
    public static void Apply(GameObject wreck, CarAssets assets, int pick, int paint)
    {
        var categories = new List<TuningCategory>();
        foreach (var type in Enum.GetValues<TuningCategory.Type>())
        {
            categories.Add(new TuningCategory(type.ToString()));
        }

        foreach (var t in wreck.transform.DepthFirst())
        {
            foreach (var category in categories)
            {
                if (CarConfig.TryParsePartId(t.name, category.Name, out var id))
                {
                    category.Add(id, true, t.gameObject);
                }
            }
        }

        foreach (var category in categories)
        {
            if (category.ElementGroups.Count > 0)
            {
                category.Activate(category.ElementGroups[pick % category.ElementGroups.Count]);
            }
        }

        var model = assets.Model;
        var index = paint % model.ColorSchemes[0].Variants.Count;
        var paintCopy = Painted(assets.Paint, model.ColorSchemes[0].Variants[index]);
        var trimCopy = Painted(assets.Trim, model.ColorSchemes[1].Variants[index]);
        foreach (var renderer in wreck.GetComponentsInChildren<MeshRenderer>(true))
        {
            var slots = renderer.sharedMaterials;
            var changed = false;
            for (var i = 0; i < slots.Length; i++)
            {
                if (slots[i] == assets.Paint)
                {
                    slots[i] = paintCopy;
                    changed = true;
                }
                else if (slots[i] == assets.Trim)
                {
                    slots[i] = trimCopy;
                    changed = true;
                }
            }

            if (changed)
            {
                renderer.sharedMaterials = slots;
            }
        }
    }

    private static Material Painted(Material shared, ColorSchemeParameters variant)
    {
        var copy = new Material(shared) { color = variant.Color };
        copy.SetColor(ColorSchemeConfig.EmissionColorProperty, variant.Emission);
        return copy;
    }
}
