namespace Tarvex.Manager.LevelManager;

/// <summary>
/// A named group of levels (easy, hard, bonus) that remembers which of them comes next under
/// "LevelGroup:" + <see cref="Name"/>, in order or, with <see cref="Randomize"/>, at random
/// without the same level twice in a row.
/// </summary>
[Serializable]
public class LevelGroup
{
    public const int NOT_ASSIGNED_INDEX = -1;
    public const int DEFAULT_INDEX = 0;
    public const string LevelGroup_KeyPart = "LevelGroup:";

    public string Name = "";
    public List<LevelItem> Levels = new();
    public bool Randomize;

    // Editor aids, no effect at run time.
    public bool ShowInEditor;
    public bool ShowLevels;
    public string LevelDirectory = "";

    [NonSerialized] private int _index = NOT_ASSIGNED_INDEX;

    public string LevelGroup_Key => LevelGroup_KeyPart + Name;

    /// <summary>The current level's position, read from the store on first use.</summary>
    public int Index
    {
        get
        {
            if (_index == NOT_ASSIGNED_INDEX)
            {
                _index = PlayerPrefs.GetInt(LevelGroup_Key, DEFAULT_INDEX);
                if (Levels.Count > 0 && (_index < 0 || _index >= Levels.Count))
                {
                    Log.Warning($"\"{LevelGroup_Key}\" holds {_index}, outside the group's {Levels.Count} levels; starting from the first.");
                    _index = DEFAULT_INDEX;
                }
            }

            return _index;
        }

        set
        {
            _index = value;
            PlayerPrefs.SetInt(LevelGroup_Key, value);
        }
    }

    /// <summary>The current level.</summary>
    public LevelItem GetLevel() =>
        Levels.Count > 0 ? Levels[Index] : throw new InvalidOperationException($"Level group \"{Name}\" has no levels.");

    /// <summary>The current level is done: the next one in order, or a different one at random.</summary>
    public void LevelComplete()
    {
        var count = Levels.Count;
        if (count == 0)
        {
            return;
        }

        var current = Index;
        var next = current;
        if (!Randomize)
        {
            next = (current + 1) % count;
        }
        else if (count > 1)
        {
            while (next == current)
            {
                next = Levels.GetRandomIndex();
            }
        }

        Index = next;
    }
}
