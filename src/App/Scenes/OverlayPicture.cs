namespace SmashHeat.App.Scenes;

/// <summary>A render texture shown over the picture (picture-in-picture), drawn by <see cref="SceneOverlayPass"/>.</summary>
public sealed class OverlayPicture : Behaviour
{
    private static readonly List<OverlayPicture> Live = new();

    static OverlayPicture() => StaticState.Register(Live.Clear);

    public static IReadOnlyList<OverlayPicture> live => Live;

    public RenderTexture? texture { get; set; }

    /// <summary>Top left corner in 0..1 of the window.</summary>
    public Vector2 position { get; set; }

    /// <summary>Width as a fraction of the window width; the height follows the texture's shape.</summary>
    public float width { get; set; } = 0.3f;

    protected override void OnEnable() => Live.Add(this);

    protected override void OnDisable() => Live.Remove(this);
}
