/// <summary>
/// The race's moments that other parts of the game count (missions, rewards, the score): the
/// track triggers and the race director announce them here, and listeners subscribe here,
/// so nothing outside the race reaches into the race code. One per game scene.
/// </summary>
public sealed class RaceEvents : Behaviour
{
    private static RaceEvents? _instance;

    static RaceEvents() => StaticState.Register(static () => _instance = null);

    /// <summary>The player's car passed traffic closely.</summary>
    public event Action? NearMiss;

    /// <summary>The player's car went cleanly through a pass gate.</summary>
    public event Action? PerfectPass;

    /// <summary>The player's car was smashed.</summary>
    public event Action? PlayerCrashed;

    /// <summary>The player picked up a coin in a bonus level.</summary>
    public event Action? CoinCollected;

    /// <summary>A heat against bots ended with the player in this place.</summary>
    public event Action<RacePlace>? HeatFinished;

    /// <summary>The player came first in a heat against bots.</summary>
    public event Action? HeatWon;

    /// <summary>The player won a level's final (or its only heat).</summary>
    public event Action? LevelWon;

    /// <summary>The money a heat earned, before any video multiplier: the heat's score.</summary>
    public event Action<int>? HeatScored;

    /// <summary>The scene's announcer, found once and remembered until it is destroyed; never created here.</summary>
    public static RaceEvents? Instance
    {
        get
        {
            if (_instance is null || _instance.IsDestroyed)
            {
                _instance = FindObjectOfType<RaceEvents>();
            }

            return _instance;
        }
    }

    public void AnnounceNearMiss() => NearMiss?.Invoke();

    public void AnnouncePerfectPass() => PerfectPass?.Invoke();

    public void AnnouncePlayerCrash() => PlayerCrashed?.Invoke();

    public void AnnounceCoin() => CoinCollected?.Invoke();

    /// <summary>The heat is decided: its place (not for bonus levels, which have no rivals), a win, a won level and the score.</summary>
    public void AnnounceHeat(LevelManager director, LevelManager.HeatResult result)
    {
        if (!director.IsBonusLevel())
        {
            var place = director.IsPlayerCar(director.CurrentFirst) ? RacePlace.First : director.IsPlayerCar(director.CurrentSecond) ? RacePlace.Second : RacePlace.Third;
            HeatFinished?.Invoke(place);
            if (place == RacePlace.First)
            {
                HeatWon?.Invoke();
            }
        }

        if (result == LevelManager.HeatResult.FinalWon)
        {
            LevelWon?.Invoke();
        }

        HeatScored?.Invoke(director.TotalMoney + (int)director.BonusMoney);
    }
}
