/*
 * Tests how TuningCategory keeps its element groups: linked in a ring by Next and Prev, merged by
 * id, and with one group shown at a time. Category builds the object under test from id and lock
 * pairs, and Walk follows the links so that a whole ring can be compared as a list of ids.
 * Activation is checked through both the returned group and the active flag of each element's
 * GameObject.
 */
namespace SmashHeat.Game.Tests.Cars;

[Collection("Engine")]
public sealed class TuningCategoryTests
{
    public TuningCategoryTests() => StaticState.ResetAll();

    private static TuningCategory Category(params (int Id, bool Unlocked)[] groups)
    {
        var category = new TuningCategory("Wheel");
        foreach (var (id, unlocked) in groups)
        {
            category.Add(id, unlocked, new GameObject("Wheel" + id));
        }

        return category;
    }

    /// <summary>
    /// Collects ids from start until a link is null or leads back to start, whose id is then listed
    /// a second time to show that the ring closed. The limit of 10 ids ends the walk if the links
    /// loop without reaching start.
    /// </summary>
    private static int[] Walk(TuningElementGroup start, Func<TuningElementGroup, TuningElementGroup?> step)
    {
        var ids = new List<int> { start.Id };
        for (var g = step(start); g is not null && ids.Count < 10; g = step(g))
        {
            ids.Add(g.Id);
            if (ReferenceEquals(g, start))
            {
                break;
            }
        }

        return ids.ToArray();
    }

    [Fact]
    public void Groups_form_a_ring_in_insertion_order()
    {
        // The ids are out of numeric order on purpose, so a ring sorted by id would fail.
        var category = Category((3, false), (1, false), (2, false));
        var first = category.ElementGroups[0];

        Assert.Equal(new[] { 3, 1, 2, 3 }, Walk(first, g => g.Next));
        Assert.Equal(new[] { 3, 2, 1, 3 }, Walk(first, g => g.Prev));
    }

    [Fact]
    public void A_single_group_has_no_neighbours_and_a_second_closes_the_ring()
    {
        var category = Category((5, true));
        var only = category.ElementGroups[0];
        Assert.Null(only.Next);
        Assert.Null(only.Prev);

        // With two groups, each is both the next and the previous neighbour of the other.
        category.Add(6, false, new GameObject("Wheel6"));
        var second = category.ElementGroups[1];
        Assert.Same(second, only.Next);
        Assert.Same(second, only.Prev);
        Assert.Same(only, second.Next);
        Assert.Same(only, second.Prev);
    }

    [Fact]
    public void Adding_to_an_existing_id_appends_the_object_and_keeps_the_lock()
    {
        var category = Category((1, false));
        // The second call passes unlocked as true, yet the group stays locked: the flag counts
        // only when the id is new.
        category.Add(1, true, new GameObject("Wheel1"));

        var group = Assert.Single(category.ElementGroups);
        Assert.Equal(2, group.Elements.Count);
        Assert.False(group.Unlocked);
    }

    /// <summary>
    /// A requested id that exists wins even if locked (2 gives 2). An unknown id falls back to the
    /// first unlocked group (7 gives 3, 9 gives 1), and to null if all are locked or there are
    /// none.
    /// </summary>
    public static TheoryData<(int Id, bool Unlocked)[], int, int?> ActivateCases => new()
    {
        { new[] { (1, false), (2, false), (3, true) }, 7, 3 },
        { new[] { (1, false), (2, false), (3, true) }, 2, 2 },
        { new[] { (1, true), (2, true) }, 9, 1 },
        { new[] { (1, false), (2, false) }, 9, null },
        { Array.Empty<(int, bool)>(), 1, null },
    };

    [Theory]
    [MemberData(nameof(ActivateCases))]
    public void Activate_fits_the_id_or_the_first_unlocked_group(
        (int Id, bool Unlocked)[] groups, int requested, int? fitted)
    {
        var category = Category(groups);

        var active = category.Activate(requested);

        Assert.Equal(fitted, active?.Id);
        Assert.Same(active, category.Active);
        foreach (var group in category.ElementGroups)
        {
            // When nothing was activated, active is null and matches no group, so every element
            // must be hidden.
            var shown = ReferenceEquals(group, active);
            Assert.All(group.Elements, e => Assert.Equal(shown, e.activeSelf));
        }
    }

    [Theory]
    [InlineData(new bool[0], true)]
    [InlineData(new[] { true, true }, true)]
    [InlineData(new[] { true, false }, false)]
    public void EverythingUnlocked_needs_every_group(bool[] unlocked, bool expected)
    {
        // Flags become groups with ids from 1 up, so id 1 exists unless the array is empty. An
        // empty category counts as fully unlocked.
        var category = Category(unlocked.Select((u, i) => (i + 1, u)).ToArray());

        Assert.Equal(expected, category.EverythingUnlocked);
        Assert.Equal(unlocked.Length > 0, category.ContainsElementGroup(1));
    }
}
