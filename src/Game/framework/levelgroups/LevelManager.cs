namespace Tarvex.Manager.LevelManager;

/// <summary>
/// The framework's level manager: named groups of level templates and one level in the scene
/// at a time. Spawning from a group first unloads the current level and counts the level of
/// the group used before as completed. E, H and B spawn an easy, a hard and a bonus level.
/// </summary>
public class LevelManager : Manager<LevelManager>
{
    public const int EASY_LEVEL_GROUP_INDEX = 0;
    public const int HARD_LEVEL_GROUP_INDEX = 1;
    public const int BONUS_LEVEL_GROUP_INDEX = 2;

    public List<LevelGroup> LevelGroups = new();

    /// <summary>Editor aid, no effect at run time.</summary>
    public bool ShowGroups;

    [NonSerialized] public LevelItem? CurrentLevel;
    [NonSerialized] private LevelGroup? _lastUsedLevelGroup;

    public LevelGroup? LastUsedLevelGroup => _lastUsedLevelGroup;

    public void SpawnEasyLevel() => SpawnLevel(EASY_LEVEL_GROUP_INDEX);

    public void SpawnHardLevel() => SpawnLevel(HARD_LEVEL_GROUP_INDEX);

    public void SpawnBonusLevel() => SpawnLevel(BONUS_LEVEL_GROUP_INDEX);

    public void SpawnLevel(int groupIndex)
    {
        if ((uint)groupIndex >= (uint)LevelGroups.Count || LevelGroups[groupIndex].Levels.Count == 0)
        {
            Log.Error($"No level group with levels at position {groupIndex} (there are {LevelGroups.Count} groups).");
            return;
        }

        DestroyCurrentLevelObject();
        _lastUsedLevelGroup?.LevelComplete();
        var group = LevelGroups[groupIndex];
        _lastUsedLevelGroup = group;
        CurrentLevel = group.GetLevel();
        CurrentLevel.Instantiate();
    }

    public void DestroyCurrentLevelObject()
    {
        if (CurrentLevel is null)
        {
            return;
        }

        CurrentLevel.DestroyAndUnload();
        CurrentLevel = null;
    }

    public LevelItem GetLevelInstanceByGroupIndex(int groupIndex) => LevelGroups[groupIndex].GetLevel();

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.E))
        {
            SpawnEasyLevel();
        }
        else if (Input.GetKeyDown(KeyCode.H))
        {
            SpawnHardLevel();
        }
        else if (Input.GetKeyDown(KeyCode.B))
        {
            SpawnBonusLevel();
        }
    }
}
