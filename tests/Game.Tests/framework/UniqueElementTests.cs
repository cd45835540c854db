/*
 * Checks how ids are given out and how the list and the assets that carry them behave. A new
 * element takes the smallest positive id not in use, while its position in the list is independent
 * of that id. The tests therefore compare the ids in list order, through the Ids helper, after
 * adding, removing and moving.
 */
using Tarvex.Manager;
using Tarvex.Utils.IdGenerator;

namespace SmashHeat.Game.Tests.Framework;

public sealed class Entry : UniqueElement
{
    public string Label = "";
}

public sealed class Record : UniqueAsset
{
}

[Collection("Engine")]
public sealed class UniqueElementTests : FrameworkFixture
{
    /// <summary>
    /// Zero, negative and repeated ids do not affect the result, and the input need not be sorted:
    /// 3, 0, 1, -2, 2 uses 1 to 3 and gives 4. int.MaxValue is included to show that the search
    /// does not overflow past the largest id.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 1)]
    [InlineData(new[] { 0, -4 }, 1)]
    [InlineData(new[] { 1 }, 2)]
    [InlineData(new[] { 3 }, 1)]
    [InlineData(new[] { 1, 2, 3 }, 4)]
    [InlineData(new[] { 1, 3 }, 2)]
    [InlineData(new[] { 2, 3 }, 1)]
    [InlineData(new[] { 1, 1 }, 2)]
    [InlineData(new[] { 3, 0, 1, -2, 2 }, 4)]
    [InlineData(new[] { 1, 2, int.MaxValue }, 3)]
    [InlineData(new[] { int.MaxValue, 5 }, 1)]
    public void FirstMissedIsTheSmallestFreePositiveId(int[] ids, int expected)
    {
        Assert.Equal(expected, IdGenerator.GetFirstMissed(ids));
    }

    [Fact]
    public void FirstMissedLogsTheLargestId()
    {
        IdGenerator.GetFirstMissed(new[] { 2, 7, 0 });

        Assert.Equal(1, CountLog("Max: 7"));
    }

    [Fact]
    public void AddingNumbersFromOneAndReusesFreedIdsAtTheEnd()
    {
        var list = new ListOfUniques<Entry>();
        Assert.Equal(1, list.AddItem().Id);
        list.AddItem();
        list.AddItem();
        Assert.Equal(new[] { 1, 2, 3 }, Ids(list));

        list.Remove(list.GetItemWithId(2));
        var again = list.AddItem();

        Assert.Equal(2, again.Id);
        Assert.Equal(new[] { 1, 3, 2 }, Ids(list));
        // The indexer takes a position, not an id: the element with id 2 now sits at index 2, the
        // end of the list.
        Assert.Same(again, list[2]);
        Assert.Equal(3, list.Count);
    }

    [Fact]
    public void ElementsWithoutAnIdAreIgnoredWhenNumbering()
    {
        var element = new Entry();
        Assert.Equal(UniqueElement.IdNotAssigned, element.Id);

        element.RecalculateId(new[] { 0, 0, 1 });

        Assert.Equal(2, element.Id);
    }

    [Fact]
    public void MoveDownSwapsWithTheNextAndLeavesTheLastInPlace()
    {
        var list = new ListOfUniques<Entry>();
        var a = list.AddItem();
        var b = list.AddItem();

        // Index 1 is the last element, which has no neighbour to swap with, so the order stays the
        // same.
        list.MoveDown(1);
        Assert.Equal(new[] { 1, 2 }, Ids(list));

        list.MoveDown(0);
        Assert.Equal(new[] { 2, 1 }, Ids(list));

        list.MoveDown(a);
        Assert.Equal(new[] { 2, 1 }, Ids(list));

        // An element that is not in the list counts as the first one.
        list.MoveDown(new Entry());
        Assert.Equal(new[] { 1, 2 }, Ids(list));
        Assert.Same(b, list[1]);
    }

    [Fact]
    public void RemovingOrMovingNeverChangesIds()
    {
        var list = new ListOfUniques<Entry>();
        for (var i = 0; i < 4; i++)
        {
            list.AddItem();
        }

        list.RemoveAt(0);
        list.MoveDown(0);
        // Removing an element that is not in the list changes nothing. The ids go from 1, 2, 3, 4
        // to 2, 3, 4 after RemoveAt and to 3, 2, 4 after MoveDown.
        list.Remove(new Entry());

        Assert.Equal(new[] { 3, 2, 4 }, Ids(list));
    }

    [Fact]
    public void LookupsAndIndexesOutsideTheListFail()
    {
        var list = new ListOfUniques<Entry>();
        list.AddItem();

        // A missing id throws instead of returning null, so callers must know that the id exists.
        Assert.Throws<InvalidOperationException>(() => list.GetItemWithId(5));
        Assert.Throws<ArgumentOutOfRangeException>(() => list.RemoveAt(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => list[-1]);
    }

    [Fact]
    public void RecordsSortByAscendingId()
    {
        var records = new List<Record>();
        foreach (var id in new[] { 5, 1, 3 })
        {
            var record = ScriptableObject.CreateInstance<Record>();
            record.Id = id;
            record.Name = "R" + id;
            records.Add(record);
        }

        // Sort without a comparer uses the records' own CompareTo, whose sign is checked directly
        // below.
        records.Sort();

        Assert.Equal(new[] { 1, 3, 5 }, records.ConvertAll(r => r.Id));
        Assert.Equal(-1, records[0].CompareTo(records[2]));
        Assert.Equal(1, records[2].CompareTo(records[0]));
        Assert.Equal(0, records[1].CompareTo(records[1]));
        Assert.Equal("R3", records[1].FoldoutTitle);
    }

    private static int[] Ids(ListOfUniques<Entry> list)
    {
        var ids = new List<int>();
        foreach (var item in list)
        {
            ids.Add(item.Id);
        }

        return ids.ToArray();
    }
}
