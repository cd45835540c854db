/*
 * Checks the registry base class that holds the records of one type: the folder names it derives,
 * the cleanup when it starts, and the reload from Resources. Small record and registry classes
 * give it concrete types to attach to game objects. FrameworkFixture resets static state before
 * each test, which matters because Initialized and the waiting callbacks belong to the registry
 * type, not to an instance.
 */
using Tarvex.Manager;

namespace SmashHeat.Game.Tests.Framework;

/// <summary>
/// The class name is test data: folder names are built from its plural, and this one must turn y
/// into ies.
/// </summary>
public sealed class Category : UniqueAsset
{
}

/// <summary>
/// The counterpart to Category: a y after a vowel stays, so the plural is Keys.
/// </summary>
public sealed class Key : UniqueAsset
{
}

public sealed class CategoryRegistry : AssetManager<Category, CategoryRegistry>
{
}

public sealed class KeyRegistry : AssetManager<Key, KeyRegistry>
{
}

public sealed class RecordRegistry : AssetManager<Record, RecordRegistry>
{
}

[Collection("Engine")]
public sealed class AssetRegistryTests : FrameworkFixture
{
    /// <summary>
    /// Derived folder paths use the platform's separator, while the resource keys registered in
    /// these tests use forward slashes.
    /// </summary>
    private static readonly char Sep = Path.DirectorySeparatorChar;

    [Fact]
    public void PathsUseThePluralOfTheRecordName()
    {
        var categories = new GameObject("Categories", typeof(CategoryRegistry)).GetComponent<CategoryRegistry>()!;
        var keys = new GameObject("Keys", typeof(KeyRegistry)).GetComponent<KeyRegistry>()!;

        Assert.Equal("Categories", categories.AssetSubPath);
        Assert.Equal("Keys", keys.AssetSubPath);
        Assert.Equal("Records", new GameObject("R", typeof(RecordRegistry)).GetComponent<RecordRegistry>()!.AssetSubPath);
        Assert.Equal($"Assets{Sep}Resources{Sep}GeneratedAssets{Sep}Categories", categories.AssetFolder);
        Assert.Equal($"GeneratedAssets{Sep}Keys", keys.DeviceReadyLoadPath);
        Assert.Equal($"Resources{Sep}", keys.ResourcesFolder);
    }

    [Fact]
    public void InitDropsEmptyEntriesKeepsTheOrderAndMarksTheRegistryInitialized()
    {
        var registry = new GameObject("Keys", typeof(KeyRegistry)).GetComponent<KeyRegistry>()!;
        var a = NewKey(3, "A");
        var gone = NewKey(1, "Gone");
        var b = NewKey(2, "B");
        registry.Elements = new List<Key> { a, null!, gone, b, null! };
        // Takes effect at once, so the list holds a destroyed record as well as plain nulls when
        // the first frame runs, and both kinds must go.
        Object.DestroyImmediate(gone);
        var seen = -1;
        // The callback has to see the cleaned list, 2 of the 5 entries, so the cleanup must come
        // before waiters are called. A value of -1 would mean it never ran.
        KeyRegistry.ExecuteAfterInitialization(() => seen = registry.Elements.Count);

        Runner.Step();

        // The first record has id 3 and the second id 2, so starting up keeps the given order and
        // does not sort by id as RefreshAssets does.
        Assert.Equal(new[] { a, b }, registry.Elements);
        Assert.Equal(2, seen);
        Assert.True(KeyRegistry.Initialized);
        Assert.Equal(1, CountLog("KeyRegistry initialized"));
    }

    [Fact]
    public void RefreshReadsTheRecordsUnderTheLoadPathSortedById()
    {
        Resources.Register($"GeneratedAssets/Keys/Silver", NewKey(5, "Silver"));
        Resources.Register($"GeneratedAssets/Keys/Gold", NewKey(1, "Gold"));
        Resources.Register($"GeneratedAssets/Keys/Bronze", NewKey(3, "Bronze"));
        // Lies in another registry's folder and must not turn up among the keys.
        Resources.Register($"GeneratedAssets/Categories/Other", ScriptableObject.CreateInstance<Category>());
        var registry = new GameObject("Keys", typeof(KeyRegistry)).GetComponent<KeyRegistry>()!;

        registry.RefreshAssets();

        // Ids 1, 3 and 5 give this order, which matches neither the order of registration nor the
        // alphabet.
        Assert.Equal(new[] { "Gold", "Bronze", "Silver" }, registry.Elements.ConvertAll(k => k.Name));
        Assert.Equal(1, CountLog("Element [Gold] with id [1] found"));
        Assert.Equal(1, CountLog("Element [Silver] with id [5] found"));
    }

    [Fact]
    public void FindAllAssetsIsEmptyWhenNoRecordsAreInTheResources()
    {
        var registry = new GameObject("Keys", typeof(KeyRegistry)).GetComponent<KeyRegistry>()!;

        Assert.Empty(registry.FindAllAssets());
    }

    private static Key NewKey(int id, string name)
    {
        var key = ScriptableObject.CreateInstance<Key>();
        key.Id = id;
        key.Name = name;
        return key;
    }
}
