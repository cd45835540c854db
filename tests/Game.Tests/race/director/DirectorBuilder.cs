namespace SmashHeat.Game.Tests.Race.Director;

/// <summary>
/// The one way the fixtures make a race director: its host object and its tuning as one value
/// (<see cref="RaceTuning.Zero"/> with the values a fixture needs). Call it inside the
/// fixture's build scope; scene values are set before the director wakes.
/// </summary>
public static class DirectorBuilder
{
    public static LevelManager Create(RaceTuning tuning, Action<LevelManager>? configure = null)
    {
        var director = new GameObject("LevelManager").AddComponent<LevelManager>();
        director.Tuning = tuning;
        configure?.Invoke(director);
        return director;
    }
}
