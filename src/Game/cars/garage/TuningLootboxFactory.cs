/// <summary>
/// Makes a lootbox holding one random locked tuning group or paint variant of one random car
/// that still has something locked; its claim unlocks that item and saves the car.
/// </summary>
public static class TuningLootboxFactory
{
    /// <summary>One locked item of a car: a tuning group of a category, or a paint variant.</summary>
    public sealed class LockedElement
    {
        public LockedElement(CarConfig car, TuningCategory category, TuningElementGroup element)
        {
            Car = car;
            Category = category;
            Element = element;
        }

        public LockedElement(CarConfig car, ColorSchemeParameters scheme)
        {
            Car = car;
            Scheme = scheme;
        }

        public CarConfig Car { get; }

        public TuningCategory? Category { get; }

        public TuningElementGroup? Element { get; }

        public ColorSchemeParameters? Scheme { get; }
    }

    /// <param name="fromUnlockedCars">Only cars the player owns.</param>
    public static Lootbox Create(bool fromUnlockedCars)
    {
        var candidates = new List<CarConfig>();
        foreach (var car in CarConfig.AllCars)
        {
            if ((!fromUnlockedCars || car.Characteristics.Level > 0) && !car.EverythingUnlocked)
            {
                candidates.Add(car);
            }
        }

        if (candidates.Count == 0)
        {
            return Lootbox.Empty;
        }

        var chosen = candidates[Random.Range(0, candidates.Count)];
        var items = LockedItems(chosen);
        var item = items[Random.Range(0, items.Count)];
        return new Lootbox(() => Unlock(item));
    }

    public static List<TuningCategory> GetCategoriesWithLockedElements(CarConfig car)
    {
        var list = new List<TuningCategory>();
        foreach (var category in car.TuningCategories)
        {
            if (!category.EverythingUnlocked)
            {
                list.Add(category);
            }
        }

        return list;
    }

    public static List<ColorScheme> GetSchemesWithLockedElements(CarConfig car)
    {
        var list = new List<ColorScheme>();
        foreach (var scheme in car.ColorConfig.ColorSchemes)
        {
            if (!scheme.EverythingUnlocked)
            {
                list.Add(scheme);
            }
        }

        return list;
    }

    /// <summary>Every locked item of <paramref name="car"/>: tuning groups first, then paint variants (once per scheme).</summary>
    public static List<LockedElement> LockedItems(CarConfig car)
    {
        var items = new List<LockedElement>();
        foreach (var category in GetCategoriesWithLockedElements(car))
        {
            foreach (var group in category.ElementGroups)
            {
                if (!group.Unlocked)
                {
                    items.Add(new LockedElement(car, category, group));
                }
            }
        }

        foreach (var scheme in GetSchemesWithLockedElements(car))
        {
            foreach (var variant in scheme.Variants)
            {
                if (!variant.Unlocked)
                {
                    items.Add(new LockedElement(car, variant));
                }
            }
        }

        return items;
    }

    private static void Unlock(LockedElement item)
    {
        if (item.Element is not null && item.Category is not null)
        {
            item.Element.Unlocked = true;
            Log.Info("Element [" + item.Car.Name + "]:[" + item.Category.Name + "]:[" + item.Element.Id + "] unlocked!");
        }
        else if (item.Scheme is not null)
        {
            item.Scheme.Unlocked = true;
            Log.Info("Element [" + item.Car.Name + "]:[" + item.Scheme.Color + "] unlocked!");
        }

        item.Car.SaveToFile();
    }
}
