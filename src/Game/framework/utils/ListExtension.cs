/// <summary>Uniform random picks from lists, drawn from the engine's seeded random numbers.</summary>
public static class ListExtension
{
    /// <summary>A uniformly random index in [0, count); 0 for an empty list.</summary>
    public static int GetRandomIndex<T>(this IList<T> list) => list.Count == 0 ? 0 : Random.Range(0, list.Count);

    /// <summary>A uniformly random element; an out-of-range error for an empty list.</summary>
    public static T GetRandomElement<T>(this IList<T> list) => list[CheckedIndex(list, list.Count == 0 ? 0 : Random.Range(0, list.Count))];

    /// <summary>A uniformly random element drawn from <paramref name="stream"/>; an out-of-range error for an empty list.</summary>
    public static T GetRandomElement<T>(this IList<T> list, RandomStream stream) => list[CheckedIndex(list, stream.Range(0, list.Count))];

    private static int CheckedIndex<T>(IList<T> list, int index)
    {
        if (list.Count == 0)
        {
            throw new ArgumentOutOfRangeException(nameof(list), "Cannot pick a random element from an empty list.");
        }

        return index;
    }
}
