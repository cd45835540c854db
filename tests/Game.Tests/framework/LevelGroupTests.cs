/*
 * Checks how a level group's position moves and is remembered, and how the level manager spawns
 * from it. Group registers in-memory prefabs, and Manager puts the groups on a level manager,
 * which finds them by place in the list: 0 easy, 1 hard, 2 bonus. A spawn loads the prefab at the
 * group's current Index. The next spawn first completes the level on show, which moves that
 * level's group on and stores the new position in PlayerPrefs.
 */
using SmashHeat.Game.Tests.Platform;
using Tarvex.Manager.LevelManager;
using FrameworkLevelManager = Tarvex.Manager.LevelManager.LevelManager;

namespace SmashHeat.Game.Tests.Framework;

/// <summary>The framework level groups: stored positions, spawning one level at a time, and the random pick.</summary>
[Collection("Engine")]
public sealed class LevelGroupTests : IDisposable
{
    private readonly PlatformFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Names each level after its group and number, so Easy gives Easy0 at Test/Easy0. The tests
    /// read the spawned object's name to tell which level was chosen.
    /// </summary>
    private static LevelGroup Group(string name, bool randomize, int levels)
    {
        var group = new LevelGroup { Name = name, Randomize = randomize };
        for (var i = 0; i < levels; i++)
        {
            var path = $"Test/{name}{i}";
            // Declared inside the loop, so each prefab's lambda keeps its own name. Capturing i
            // instead would give them all the final count.
            var levelName = name + i;
            Resources.Register(path, new Prefab(levelName, () => new GameObject(levelName)));
            group.Levels.Add(new LevelItem { ResourceName = path });
        }

        return group;
    }

    private FrameworkLevelManager Manager(params LevelGroup[] groups)
    {
        var manager = new GameObject("Levels").AddComponent<FrameworkLevelManager>();
        // The order of the arguments matters, since it decides which group counts as easy, hard or
        // bonus.
        manager.LevelGroups.AddRange(groups);
        _f.Runner.Step();
        return manager;
    }

    [Fact]
    public void A_group_used_for_the_first_time_reads_0_and_a_stored_position_is_read_back()
    {
        var fresh = Group("Easy", false, 3);
        Assert.Equal(0, fresh.Index);
        Assert.Equal("LevelGroup:Easy", fresh.LevelGroup_Key);

        // The key is the prefix plus the group's name, so renaming a group would make it start
        // from 0 again.
        PlayerPrefs.SetInt("LevelGroup:Hard", 2);
        Assert.Equal(2, Group("Hard", false, 3).Index);
    }

    [Fact]
    public void Two_spawns_from_one_group_advance_it_once_and_keep_one_level_in_the_scene()
    {
        var easy = Group("Easy", false, 3);
        var manager = Manager(easy, Group("Hard", false, 2));

        manager.SpawnEasyLevel();
        var first = manager.CurrentLevel!.SceneObjectInstance!;
        Assert.Equal("Easy0", first.name);
        // A first spawn neither moves the group nor writes its key. The position changes when the
        // level is left, so a player who quits midway gets the same level again.
        Assert.Equal(0, easy.Index);
        Assert.False(PlayerPrefs.HasKey("LevelGroup:Easy"));
        Assert.True(_f.Logged("_levelObjectResource is NULL, loading resource at [Test/Easy0] ..."));
        Assert.True(_f.Logged("Resource have been loaded: Easy0"));

        manager.SpawnEasyLevel();
        // Gives the destruction of the first level a frame to take effect before IsDestroyed is
        // checked.
        _f.Runner.Step();
        Assert.Equal(1, easy.Index);
        Assert.Equal(1, PlayerPrefs.GetInt("LevelGroup:Easy"));
        Assert.Equal("Easy1", manager.CurrentLevel!.SceneObjectInstance!.name);
        Assert.True(first.IsDestroyed);
        Assert.Equal(1, _f.CountLogged("Level unloaded"));

        // Leaving for another group counts the easy level as completed too.
        manager.SpawnHardLevel();
        Assert.Equal(2, easy.Index);
        Assert.Equal("Hard0", manager.CurrentLevel!.SceneObjectInstance!.name);
    }

    [Fact]
    public void An_ordered_group_wraps_after_its_last_level()
    {
        var group = Group("Bonus", false, 3);
        // 2 is the last index of three levels, so completing it has to lead to 0 and not to 3.
        group.Index = 2;
        group.LevelComplete();
        Assert.Equal(0, group.Index);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(6)]
    public void A_random_group_of_two_or_more_never_gives_the_same_level_twice_in_a_row(int levels)
    {
        // A fixed seed makes the 300 picks the same on each run. With two levels the other one is
        // the only choice, so the index simply alternates.
        Random.InitState(12);
        var group = Group("Hard", true, levels);
        var seen = new HashSet<int>();
        for (var i = 0; i < 300; i++)
        {
            var before = group.Index;
            group.LevelComplete();
            Assert.NotEqual(before, group.Index);
            seen.Add(group.Index);
        }

        // Avoiding repeats must not shut a level out: each index has to come up at least once.
        Assert.Equal(levels, seen.Count);
    }

    [Fact]
    public void A_random_group_of_one_level_stays_on_it()
    {
        // There is no other level to pick here, so the rule against repeats cannot apply, and the
        // pick still has to end.
        var group = Group("Solo", true, 1);
        group.LevelComplete();
        Assert.Equal(0, group.Index);
    }

    [Fact]
    public void The_keys_E_H_and_B_spawn_from_the_three_groups()
    {
        var manager = Manager(Group("Easy", false, 2), Group("Hard", false, 2), Group("Bonus", false, 2));
        foreach (var (key, name) in new[] { (KeyCode.E, "Easy0"), (KeyCode.H, "Hard0"), (KeyCode.B, "Bonus0") })
        {
            Input.SetKey(key, true);
            _f.Runner.Step();
            // Releases the key for a frame, so the next round starts with no key held from this
            // one.
            Input.SetKey(key, false);
            _f.Runner.Step();
            Assert.Equal(name, manager.CurrentLevel!.SceneObjectInstance!.name);
        }
    }

    [Fact]
    public void A_missing_group_or_template_is_reported_and_spawns_nothing()
    {
        // The only group sits at position 0, so a bonus spawn finds no group at 2, while an easy
        // spawn finds the group but no prefab at its path.
        var missing = new LevelGroup { Name = "Broken", Levels = { new LevelItem { ResourceName = "Test/Nowhere" } } };
        var manager = Manager(missing);

        manager.SpawnBonusLevel();
        Assert.Null(manager.CurrentLevel);
        Assert.Contains(_f.Logs.Entries, e => e.Severity == LogSeverity.Error && e.Message.StartsWith("No level group with levels at position 2", StringComparison.Ordinal));

        manager.SpawnEasyLevel();
        // The two failures end differently: a missing group leaves CurrentLevel null, whereas a
        // missing template leaves a level without a scene object. Callers have to check both.
        Assert.Null(manager.CurrentLevel!.SceneObjectInstance);
        Assert.True(_f.Logged("No level template at \"Test/Nowhere\".", LogSeverity.Error));
    }

    [Fact]
    public void A_stored_position_outside_the_group_starts_from_the_first_level()
    {
        // Three levels allow 0 to 2, so 9 is out of range. It is read as 0 with a warning, not cut
        // down to the last level.
        PlayerPrefs.SetInt("LevelGroup:Easy", 9);
        Assert.Equal(0, Group("Easy", false, 3).Index);
        Assert.Contains(_f.Logs.Entries, e => e.Severity == LogSeverity.Warning && e.Message.StartsWith("\"LevelGroup:Easy\" holds 9", StringComparison.Ordinal));
    }
}
