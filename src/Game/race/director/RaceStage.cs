/// <summary>
/// The scene objects the race director works with, given by the scene as one value: the
/// race's lights and camera, the start camera's animator, the boost effect and its ghost, and
/// the parent of the level scenery.
/// </summary>
public sealed record RaceStage
{
    public static readonly RaceStage Empty = new();

    /// <summary>Lights of the race, hidden while the garage is shown.</summary>
    public GameObject? Lights { get; init; }

    public CameraFollow? CameraFollow { get; init; }

    /// <summary>Plays "PressStart" when a countdown starts.</summary>
    public Animator? CameraAnimator { get; init; }

    public Prefab? BoostTemplate { get; init; }

    /// <summary>Flies to the teleport checkpoint while the boost camera films it.</summary>
    public Transform? BoostGhost { get; init; }

    public Transform? BackgroundHolder { get; init; }
}
