/// <summary>
/// The game's draws that a seed must fix whatever the frame rate: each has its own sequence,
/// so the countdown's and the bots' once-a-frame draws on the shared one cannot move them.
/// </summary>
public static class RandomStreams
{
    /// <summary>Nicknames and flags dealt to the cars.</summary>
    public static RandomStream Names => Random.Stream("names");

    /// <summary>The A/B cohorts drawn on a fresh install (game and publisher).</summary>
    public static RandomStream Cohorts => Random.Stream("cohorts");

    /// <summary>Which bots race a session, their tuning parts, paint and characteristics.</summary>
    public static RandomStream Bots => Random.Stream("bots");
}
