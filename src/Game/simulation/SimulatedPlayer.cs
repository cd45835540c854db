/// <summary>
/// The simulated player's one decision each frame: hold (drive) or release (brake). The kinds
/// differ in how they meet the crossings, which is what balancing the traffic is about.
/// </summary>
public abstract class SimulatedPlayer
{
    public const string CarefulName = "careful";
    public const string HoldName = "hold";
    public const string RandomName = "random";

    /// <summary>The names <see cref="Create"/> knows, in the order the usage lists them.</summary>
    public static readonly IReadOnlyList<string> Names = new[] { CarefulName, HoldName, RandomName };

    /// <summary>The name the command line chooses this player by.</summary>
    public abstract string Name { get; }

    /// <summary>Hold (true) or release (false) for the player's car of <paramref name="director"/> now.</summary>
    public abstract bool Hold(LevelManager director);

    public static bool IsKnown(string name)
    {
        for (var i = 0; i < Names.Count; i++)
        {
            if (Names[i] == name)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The player called <paramref name="name"/>; <paramref name="seed"/> fixes the random one's choices.</summary>
    public static SimulatedPlayer Create(string name, int seed) => name switch
    {
        CarefulName => new ScriptedDriver(),
        HoldName => new HoldingPlayer(),
        RandomName => new RandomPlayer(seed),
        _ => throw new ArgumentException($"There is no simulated player \"{name}\"; try {string.Join(", ", Names)}.", nameof(name)),
    };
}
