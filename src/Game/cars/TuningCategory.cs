/// <summary>
/// One of a car's tuning categories (wheels, spoiler, bumper): numbered element groups in
/// a ring, exactly one of them fitted.
/// </summary>
[Serializable]
public sealed class TuningCategory
{
    /// <summary>Category names, also searched for in part-object names; the values are category positions.</summary>
    public enum Type
    {
        Wheel = 0,
        Spoiler = 1,
        Bumper = 2,
    }

    public string Name = "";

    // The fitted group is always one of ElementGroups; a copied car re-fits its own.
    [NonSerialized] public TuningElementGroup? Active;

    /// <summary>Where the garage camera looks for this category.</summary>
    public Transform? FocalPoint;

    /// <summary>The groups, in the order their first part object was found.</summary>
    public List<TuningElementGroup> ElementGroups = new();

    public TuningCategory()
    {
    }

    public TuningCategory(string name) => Name = name;

    /// <summary>Every group is unlocked (true for a category without groups).</summary>
    public bool EverythingUnlocked
    {
        get
        {
            if (ElementGroups is null)
            {
                return true;
            }

            foreach (var group in ElementGroups)
            {
                if (!group.Unlocked)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>Adds a part object to the group with that id, making the group (and linking it into the ring) when needed.</summary>
    public void Add(int id, bool unlocked, GameObject element)
    {
        ElementGroups ??= new List<TuningElementGroup>();
        var existing = Find(id);
        if (existing is not null)
        {
            existing.Elements.Add(element);
            return;
        }

        var group = new TuningElementGroup { Id = id, Unlocked = unlocked };
        group.Elements.Add(element);
        if (ElementGroups.Count > 0)
        {
            var first = ElementGroups[0];
            var last = ElementGroups[^1];
            group.Next = first;
            first.Prev = group;
            group.Prev = last;
            last.Next = group;
        }

        ElementGroups.Add(group);
    }

    /// <summary>Fits the group with that id, or the first unlocked group when no group has it.</summary>
    public TuningElementGroup? Activate(int id)
    {
        var group = Find(id);
        if (group is null && ElementGroups is not null)
        {
            foreach (var candidate in ElementGroups)
            {
                if (candidate.Unlocked)
                {
                    group = candidate;
                    break;
                }
            }
        }

        return Activate(group);
    }

    /// <summary>Fits exactly that group; with none, every group is hidden.</summary>
    public TuningElementGroup? Activate(TuningElementGroup? group)
    {
        Active = group;
        if (ElementGroups is not null)
        {
            foreach (var g in ElementGroups)
            {
                g.SetActive(ReferenceEquals(g, Active));
            }
        }

        return Active;
    }

    public bool ContainsElementGroup(int id) => Find(id) is not null;

    private TuningElementGroup? Find(int id)
    {
        if (ElementGroups is null)
        {
            return null;
        }

        foreach (var group in ElementGroups)
        {
            if (group.Id == id)
            {
                return group;
            }
        }

        return null;
    }
}
