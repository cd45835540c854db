/// <summary>
/// Finds a car's tuning parts below a scene object by their names ("Wheel1", "Spoiler 2", …)
/// and the renderers to paint, and binds them to the car: each car gets its own working copy
/// of every scheme's material, so a paint change recolours that car alone.
/// </summary>
internal static class CarPartBinder
{
    private static readonly string[] CategoryNames = Enum.GetNames<TuningCategory.Type>();

    /// <summary>
    /// Extends the given list in place and returns that same list; null starts a new one. The order
    /// of the depth-first walk matters, because the first match in a category sets its focal point
    /// and its default group.
    /// </summary>
    public static List<TuningCategory> Bind(CarConfig car, List<TuningCategory>? categories, Transform root)
    {
        categories ??= new List<TuningCategory>();
        foreach (var t in root.DepthFirst())
        {
            foreach (var categoryName in CategoryNames)
            {
                // The category is added before the object's name is tested, so a category without
                // any matching part is still in the list.
                var category = FindCategory(categories, categoryName);
                if (category is null)
                {
                    category = new TuningCategory(categoryName);
                    categories.Add(category);
                }

                if (!CarConfig.TryParsePartId(t.name, categoryName, out var id))
                {
                    continue;
                }

                category.Add(id, false, t.gameObject);
                category.FocalPoint ??= t.parent;
                // Only a category without an active group gets a default, its first group, which
                // is unlocked so the car has something fitted. The Add above must come first,
                // since index 0 of an empty list would throw.
                if (category.Active is null)
                {
                    category.Active = category.ElementGroups[0];
                    category.Active.Unlocked = true;
                }
            }
        }

        BindPaint(car, root);
        return categories;
    }

    private static void BindPaint(CarConfig car, Transform root)
    {
        var renderers = root.gameObject.GetComponentsInChildren<MeshRenderer>(true);
        CarConfig.Cars.TryGetValue(car.Name, out var registered);
        var schemes = car.ColorConfig.ColorSchemes;
        for (var i = 0; i < schemes.Count; i++)
        {
            var scheme = schemes[i];
            if (scheme.Variants.Count > 0)
            {
                scheme.Variants[0].Unlocked = true;
            }

            // Schemes are matched to the registered car by position. If that car has two schemes,
            // the third one here falls back to its own Material. The base has to be settled before
            // Material is overwritten at the end of the loop, or the car's copy would be taken for
            // the base.
            var registeredSchemes = registered?.ColorConfig.ColorSchemes;
            var baseMaterial = registeredSchemes is not null && i < registeredSchemes.Count ? registeredSchemes[i].BaseMaterial : null;
            if (baseMaterial is null)
            {
                Log.Info("SetBase:" + CarConfig.MatToString(scheme.Material));
                baseMaterial = scheme.Material;
            }

            scheme.SetBaseMaterial(baseMaterial);
            // While a scheme holds a TempMaterial, binding it again makes no further copy.
            if (scheme.TempMaterial is null && scheme.Material is not null)
            {
                var copy = new Material(scheme.Material);
                Log.Info("Material instantiated:" + CarConfig.MatToString(copy));
                scheme.SetTempMaterial(copy);
            }

            car.SetSharedMaterial(renderers, baseMaterial, scheme.TempMaterial);
            if (scheme.TempMaterial is not null)
            {
                scheme.Material = scheme.TempMaterial;
            }
        }
    }

    private static TuningCategory? FindCategory(List<TuningCategory> categories, string name)
    {
        foreach (var category in categories)
        {
            if (category.Name == name)
            {
                return category;
            }
        }

        return null;
    }
}
