/// <summary>
/// Puts what a save holds onto a live car: its level, the fitted and unlocked tuning groups,
/// the paint index and the unlocked paint variants. The save decides, in both directions;
/// what the car does not have any more is skipped.
/// </summary>
internal static class CarSaveApplier
{
    public static void Apply(CarConfig car, CarJson data)
    {
        car.Characteristics.Level = data.Level;
        var categories = car.TuningCategories;
        var fitted = new bool[categories.Count];
        foreach (var saved in data.Tuning)
        {
            var index = IndexOfCategory(categories, saved.Name);
            if (index < 0)
            {
                continue;
            }

            var category = categories[index];
            category.Activate(saved.Active?.Id ?? 0);
            fitted[index] = true;
            foreach (var group in saved.ElementGroups)
            {
                if (!group.Unlocked)
                {
                    continue;
                }

                var own = FindGroup(category, group.Id);
                if (own is null)
                {
                    Log.Warning("Element was unlocked earlier but not found now: [" + group.Id + "]");
                }
                else
                {
                    own.Unlocked = true;
                }
            }
        }

        // Categories the file says nothing about show only their bound group, not every option at once.
        for (var i = 0; i < categories.Count; i++)
        {
            if (!fitted[i])
            {
                categories[i].Activate(categories[i].Active);
            }
        }

        ApplyPaint(car.ColorConfig, data.ColorConfig);
    }

    private static void ApplyPaint(ColorSchemeConfig paint, ColorSchemeConfig? savedPaint)
    {
        if (savedPaint is null)
        {
            return;
        }

        if (savedPaint.ActiveIndex >= 0 && savedPaint.ActiveIndex < paint.VariantCount)
        {
            paint.Activate(savedPaint.ActiveIndex);
        }

        var schemes = Math.Min(savedPaint.ColorSchemes.Count, paint.ColorSchemes.Count);
        for (var s = 0; s < schemes; s++)
        {
            var savedVariants = savedPaint.ColorSchemes[s].Variants;
            var variants = paint.ColorSchemes[s].Variants;
            var count = Math.Min(savedVariants.Count, variants.Count);
            for (var v = 0; v < count; v++)
            {
                variants[v].Unlocked = savedVariants[v].Unlocked;
            }
        }
    }

    private static int IndexOfCategory(List<TuningCategory> categories, string name)
    {
        for (var i = 0; i < categories.Count; i++)
        {
            if (categories[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    private static TuningElementGroup? FindGroup(TuningCategory category, int id)
    {
        foreach (var group in category.ElementGroups)
        {
            if (group.Id == id)
            {
                return group;
            }
        }

        return null;
    }
}
