/*
 * Exercises four shared helpers: the lazy singleton, the deep copy, the list that numbers its
 * entries and the random picks. The small types at the top are the test data, chosen for what they
 * carry: a Serializable mark or none, a subclass, or a constructor that counts its calls. The test
 * class joins the "Engine" collection, so xUnit does not run it in parallel with the other classes
 * there, which matters because singletons and the random state are static.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace SmashHeat.Game.Tests.Framework;

/// <summary>
/// Has no Serializable attribute, which is what makes DeepCopy refuse it.
/// </summary>
public sealed class Plain
{
    public int Value;
}

[Serializable]
public class Outfit
{
    public string Name = "";
    public List<int> Levels = new();
    public ListOfUniques<Entry> Parts = new();
    public SerializableType Screen = new();
}

[Serializable]
public sealed class FancyOutfit : Outfit
{
    public float Shine;
}

public sealed class Counter
{
    /// <summary>
    /// Shared by all threads, so the constructor raises it with Interlocked; a plain increment
    /// could lose a count and hide a second instance.
    /// </summary>
    private static int _created;

    public Counter() => Interlocked.Increment(ref _created);

    public static int Created => _created;
}

[Collection("Engine")]
public sealed class UtilityTests : FrameworkFixture
{
    [Fact]
    public void SingletonIsCreatedOnceEvenWhenFirstUsedFromManyThreads()
    {
        // Taken before the first use, so the later check measures a difference of one and not an
        // absolute count.
        var before = Counter.Created;
        var seen = new Counter[16];

        Parallel.For(0, seen.Length, i => seen[i] = Singleton<Counter>.Instance);

        Assert.All(seen, c => Assert.Same(seen[0], c));
        Assert.Same(seen[0], Singleton<Counter>.Instance);
        Assert.Equal(before + 1, Counter.Created);

        // After a reset the next access must build a new instance, so state cannot leak from one
        // test into the next.
        StaticState.ResetAll();
        Assert.NotSame(seen[0], Singleton<Counter>.Instance);
    }

    [Fact]
    public void DeepCopyGivesAnIndependentCopy()
    {
        var source = new Outfit { Name = "Street", Levels = { 1, 2 }, Screen = new SerializableType(typeof(ScoreManager)) };
        source.Parts.AddItem().Label = "wheel";
        source.Parts.AddItem().Label = "spoiler";

        var copy = CopyHelper.DeepCopy(source);
        // The source changes only after the copy is made; a list or entry shared between the two
        // would show up in the checks below.
        source.Levels.Add(3);
        source.Parts[0].Label = "changed";
        source.Parts.AddItem();

        Assert.NotSame(source, copy);
        Assert.Equal("Street", copy.Name);
        Assert.Equal(new[] { 1, 2 }, copy.Levels);
        Assert.Equal(2, copy.Parts.Count);
        Assert.Equal("wheel", copy.Parts[0].Label);
        Assert.Equal(new[] { 1, 2 }, new[] { copy.Parts[0].Id, copy.Parts[1].Id });
        Assert.Equal(typeof(ScoreManager), copy.Screen.type);
    }

    [Fact]
    public void DeepCopyKeepsTheRuntimeTypeOfTheRecord()
    {
        // Declared as the base type, so T is inferred as Outfit and only the runtime type can tell
        // DeepCopy about Shine.
        Outfit source = new FancyOutfit { Name = "Chrome", Shine = 0.75f };

        var copy = CopyHelper.DeepCopy(source);

        var fancy = Assert.IsType<FancyOutfit>(copy);
        Assert.Equal(0.75f, fancy.Shine);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DeepCopyOfANonSerialisableTypeFailsBeforeTheNullCheck(bool absent)
    {
        var source = absent ? null : new Plain { Value = 1 };

        // Assert.Throws wants the exact type, so an ArgumentNullException would fail here although
        // it derives from ArgumentException. That proves the type check comes first for null.
        var error = Assert.Throws<ArgumentException>(() => CopyHelper.DeepCopy(source));

        Assert.Equal("The source object must be serializable", error.Message);
    }

    [Fact]
    public void DeepCopyOfNothingFails()
    {
        var error = Assert.Throws<ArgumentNullException>(() => CopyHelper.DeepCopy<Outfit?>(null));

        Assert.Equal("The source object must not be null", error.Message);
    }

    [Fact]
    public void DeepCopyCopiesValuesAndArrays()
    {
        Assert.Equal(42, CopyHelper.DeepCopy(42));
        Assert.Equal(GameState.GameFinished, CopyHelper.DeepCopy(GameState.GameFinished));
        var array = new[] { "a", "b" };
        var copied = CopyHelper.DeepCopy(array);
        Assert.NotSame(array, copied);
        Assert.Equal(array, copied);
    }

    [Fact]
    public void UniqueListsStoreAsPlainArraysWithTheirIds()
    {
        var list = new ListOfUniques<Entry>();
        list.AddItem().Label = "x";
        list.AddItem().Label = "y";
        // Leaves "y" with id 2 at index 0, so an id rebuilt from the position would be caught.
        list.RemoveAt(0);
        var options = new JsonSerializerOptions { IncludeFields = true };

        var json = JsonSerializer.Serialize(list, options);
        var back = JsonSerializer.Deserialize<ListOfUniques<Entry>>(json, options)!;

        Assert.Equal("""[{"Label":"y","Id":2}]""", json);
        Assert.Equal(2, back[0].Id);
        // Id 1 is free after the removal and is handed out again.
        Assert.Equal(1, back.AddItem().Id);
    }

    [Fact]
    public void RandomIndexCoversTheWholeListUniformly()
    {
        Random.InitState(7);
        var list = new List<string> { "a", "b", "c", "d" };
        var hits = new int[list.Count];

        for (var i = 0; i < 4000; i++)
        {
            var index = list.GetRandomIndex();
            Assert.InRange(index, 0, list.Count - 1);
            hits[index]++;
        }

        // 4000 draws over four entries give about 1000 each; the range allows 15 percent either
        // way.
        Assert.All(hits, h => Assert.InRange(h, 850, 1150));
        Assert.Contains(new[] { "x", "y" }.GetRandomElement(), new[] { "x", "y" });
    }

    [Fact]
    public void RandomPickFromAnEmptyList()
    {
        var empty = new List<int>();

        // Index 0 is no valid position in an empty list, so picking an element must still throw.
        Assert.Equal(0, empty.GetRandomIndex());
        Assert.Throws<ArgumentOutOfRangeException>(() => empty.GetRandomElement());
        Assert.Throws<ArgumentOutOfRangeException>(() => Array.Empty<int>().GetRandomElement());
    }
}
