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
        // Far enough back for the whole podium to fit a portrait screen, above the result panel.
        (FirstHeatWon, new Vector3(-9f, 5f, 27f), new Vector3(-3f, 6f, 23f)),
        (SecondPlace, new Vector3(9f, 5f, 27f), new Vector3(3f, 6f, 23f)),
        (Lost, new Vector3(0f, 11f, 28f), new Vector3(0f, 7.5f, 24f)),
        (FinalWon, new Vector3(0f, 4f, 30f), new Vector3(0f, 6f, 22f)),
    };
}
