/// <summary>
/// Lets go at moments that have nothing to do with the traffic: every half second of game
/// time it draws whether to brake for the next half second. Its own generator, seeded, keeps
/// the game's random numbers untouched.
/// </summary>
public sealed class RandomPlayer : SimulatedPlayer
{
    public override string Name => RandomName;

    /// <summary>Seconds between two draws.</summary>
    public const float DecisionInterval = 0.5f;

    /// <summary>Chance of braking for one interval.</summary>
    public const double ReleaseChance = 0.25;

    private readonly System.Random _random;
    private float _nextDecision;
    private bool _holding = true;

    public RandomPlayer(int seed) => _random = new System.Random(seed);

    public override bool Hold(LevelManager director)
    {
        if (Time.time >= _nextDecision)
        {
            _nextDecision = Time.time + DecisionInterval;
            _holding = _random.NextDouble() >= ReleaseChance;
        }

        return _holding;
    }
}
