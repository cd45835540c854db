namespace SmashHeat.App.Scenes;

/// <summary>A line of text drawn over the picture by <see cref="SceneOverlayPass"/> (until the UI has its own text).</summary>
public sealed class OverlayText : Behaviour
{
    private static readonly List<OverlayText> Live = new();

    static OverlayText() => StaticState.Register(Live.Clear);

    public static IReadOnlyList<OverlayText> live => Live;

    public string text { get; set; } = "";

    /// <summary>Anchor point in 0..1 of the window, origin at the top left.</summary>
    public Vector2 anchor { get; set; } = new(0.5f, 0.5f);

    /// <summary>0 puts the anchor at the text's left end, 0.5 at its middle, 1 at its right end.</summary>
    public float alignment { get; set; } = 0.5f;

    /// <summary>Letter height as a fraction of the window height.</summary>
    public float size { get; set; } = 0.03f;

    public Engine.Color color { get; set; } = Engine.Color.white;

    protected override void OnEnable() => Live.Add(this);

    protected override void OnDisable() => Live.Remove(this);
}
