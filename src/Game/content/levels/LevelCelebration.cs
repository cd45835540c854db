/// <summary>
/// The podium camera's celebrations, one per heat result, in the order the race director
/// lists its celebration names: first heat won, second place, third place or lost, final won.
/// Positions are the camera's, in the podium's frame (the podium faces +z).
/// </summary>
public static class LevelCelebration
{
    public const string FirstHeatWon = "PodiumFirstHeatWon";
    public const string SecondPlace = "PodiumSecondPlace";
    public const string Lost = "PodiumLost";
    public const string FinalWon = "PodiumFinalWon";

    /// <summary>The names, by result index.</summary>
    public static readonly string[] Names = { FirstHeatWon, SecondPlace, Lost, FinalWon };

    internal static readonly (string State, Vector3 From, Vector3 To)[] Moves =
    {
        (FirstHeatWon, new Vector3(-7f, 2.6f, 13f), new Vector3(-2f, 3.4f, 11f)),
        (SecondPlace, new Vector3(7f, 2.6f, 13f), new Vector3(3f, 3.2f, 11.5f)),
        (Lost, new Vector3(0f, 6f, 15f), new Vector3(0f, 4f, 12.5f)),
        (FinalWon, new Vector3(0f, 2.2f, 16f), new Vector3(0f, 3.2f, 9.5f)),
    };
}
