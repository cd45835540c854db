namespace SmashHeat.Engine;

/// <summary>
/// Every class that keeps state in statics registers how to return it to launch state,
/// so one call can give each game test a fresh process-like start.
/// </summary>
public static class StaticState
{
    private static readonly List<Action> Resets = new();

    public static void Register(Action reset)
    {
        lock (Resets)
        {
            Resets.Add(reset);
        }
    }

    /// <summary>Returns every registered static to its launch state.</summary>
    public static void ResetAll()
    {
        Action[] resets;
        lock (Resets)
        {
            resets = Resets.ToArray();
        }

        foreach (var reset in resets)
        {
            reset();
        }
    }
}
