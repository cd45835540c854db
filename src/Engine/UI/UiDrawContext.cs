namespace SmashHeat.Engine.UI;

/// <summary>Where the graphic being drawn lands: its mapping to window pixels, the inherited alpha and clip.</summary>
internal sealed class UiDrawContext
{
    public UiDrawList list = new();
    public Matrix3x2 toScreen = Matrix3x2.Identity;
    public float alpha = 1f;
    public bool clip;
    public Rect clipRect;

    /// <summary>Window pixels per canvas unit of the root canvas; text is laid out at this scale.</summary>
    public float canvasScale = 1f;

    public Vector2 ToScreen(Vector2 local) => Vector2.Transform(local, toScreen);

    /// <summary>A quad given by its lower-left and upper-right local corners and texture coordinates (v down).</summary>
    public void Quad(UiTexture? texture, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        // uvMin belongs to the lower-left corner (its v is the larger, as v grows downwards).
        var a = Vertex(new Vector2(min.X, min.Y), new Vector2(uvMin.X, uvMin.Y), color);
        var b = Vertex(new Vector2(min.X, max.Y), new Vector2(uvMin.X, uvMax.Y), color);
        var c = Vertex(new Vector2(max.X, max.Y), new Vector2(uvMax.X, uvMax.Y), color);
        var d = Vertex(new Vector2(max.X, min.Y), new Vector2(uvMax.X, uvMin.Y), color);
        list.AddTriangle(texture, a, b, c, clip, clipRect);
        list.AddTriangle(texture, a, c, d, clip, clipRect);
    }

    public void Triangle(UiTexture? texture, Vector2 p0, Vector2 uv0, Vector2 p1, Vector2 uv1, Vector2 p2, Vector2 uv2, Color color) =>
        list.AddTriangle(texture, Vertex(p0, uv0, color), Vertex(p1, uv1, color), Vertex(p2, uv2, color), clip, clipRect);

    public void Text(in UiTextRun run) => list.AddText(run, clip, clipRect);

    private UiVertex Vertex(Vector2 local, Vector2 uv, Color color) =>
        new() { position = ToScreen(local), uv = uv, color = color };
}
