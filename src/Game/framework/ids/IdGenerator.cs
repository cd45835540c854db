namespace Tarvex.Utils.IdGenerator;

/// <summary>Hands out small positive ids: the smallest one not yet taken.</summary>
public static class IdGenerator
{
    /// <summary>The smallest positive integer not present among <paramref name="allIds"/>; 0 and negatives are ignored.</summary>
    public static int GetFirstMissed(IEnumerable<int> allIds)
    {
        var kept = new List<int>();
        foreach (var id in allIds)
        {
            if (id > 0)
            {
                kept.Add(id);
            }
        }

        if (kept.Count == 0)
        {
            return 1;
        }

        var max = 0;
        foreach (var id in kept)
        {
            max = Math.Max(max, id);
        }

        Log.Info("Max: " + max);
        if (kept.Count == 1)
        {
            return kept[0] == 1 ? 2 : 1;
        }

        // With n ids one of 1..n+1 is always free, so a table longer than n is never needed,
        // however large a stray id in the data is.
        var present = new bool[Math.Min(max, kept.Count)];
        foreach (var id in kept)
        {
            if (id <= present.Length)
            {
                present[id - 1] = true;
            }
        }

        for (var p = 0; p < present.Length; p++)
        {
            if (!present[p])
            {
                return p + 1;
            }
        }

        // Only reached when the table covers 1..max completely.
        return max + 1;
    }
}
