namespace SmashHeat.Engine.UI;

public enum UiDrawKind
{
    /// <summary>Coloured, textured triangles: <see cref="UiDrawCommand.count"/> vertices from <see cref="UiDrawCommand.start"/>.</summary>
    Triangles,

    /// <summary>One laid-out text: the text run at <see cref="UiDrawCommand.start"/>.</summary>
    Text,
}

/// <summary>One vertex in window pixels from the top left; texture coordinates with v down.</summary>
public struct UiVertex
{
    public Vector2 position;
    public Vector2 uv;
    public Color color;
}

/// <summary>One batch of drawing, in order; a clip rectangle (window pixels) applies when <see cref="clip"/> is set.</summary>
public struct UiDrawCommand
{
    public UiDrawKind kind;

    /// <summary>The texture of the triangles; null draws plain colour.</summary>
    public UiTexture? texture;

    public int start;
    public int count;
    public bool clip;
    public Rect clipRect;
}

/// <summary>
/// A text to draw: its lines (in canvas units from the top left of its rectangle), where
/// that corner lands on the window, the rotation, and the scales that turn units into pixels.
/// The font is loaded at <see cref="pixelSize"/> and its glyphs drawn <see cref="glyphScale"/> times that.
/// </summary>
public struct UiTextRun
{
    public TextLayout layout;
    public Vector2 origin;

    /// <summary>Clockwise degrees on the window.</summary>
    public float angle;

    /// <summary>Window pixels per canvas unit along the text's lines.</summary>
    public float unitScale;

    public float glyphScale;
    public int pixelSize;
    public Color color;
    public FontStyle style;
    public Font font;
}

/// <summary>
/// What the UI draws this frame, back to front: the engine fills it after <c>LateUpdate</c>,
/// a window backend replays it. Storage is reused from frame to frame.
/// </summary>
public sealed class UiDrawList
{
    private UiDrawCommand[] _commands = new UiDrawCommand[256];
    private UiVertex[] _vertices = new UiVertex[4096];
    private UiTextRun[] _texts = new UiTextRun[128];

    public int commandCount { get; private set; }

    public int vertexCount { get; private set; }

    public int textCount { get; private set; }

    public ReadOnlySpan<UiDrawCommand> commands => _commands.AsSpan(0, commandCount);

    public ReadOnlySpan<UiVertex> vertices => _vertices.AsSpan(0, vertexCount);

    public ReadOnlySpan<UiTextRun> texts => _texts.AsSpan(0, textCount);

    public void Clear()
    {
        commandCount = 0;
        vertexCount = 0;
        Array.Clear(_texts, 0, textCount);
        textCount = 0;
    }

    internal void AddTriangle(UiTexture? texture, in UiVertex a, in UiVertex b, in UiVertex c, bool clip, Rect clipRect)
    {
        EnsureVertices(3);
        _vertices[vertexCount] = a;
        _vertices[vertexCount + 1] = b;
        _vertices[vertexCount + 2] = c;
        if (commandCount > 0)
        {
            ref var last = ref _commands[commandCount - 1];
            if (last.kind == UiDrawKind.Triangles && ReferenceEquals(last.texture, texture) && last.clip == clip &&
                (!clip || last.clipRect == clipRect) && last.start + last.count == vertexCount)
            {
                last.count += 3;
                vertexCount += 3;
                return;
            }
        }

        AddCommand(new UiDrawCommand { kind = UiDrawKind.Triangles, texture = texture, start = vertexCount, count = 3, clip = clip, clipRect = clipRect });
        vertexCount += 3;
    }

    internal void AddText(in UiTextRun run, bool clip, Rect clipRect)
    {
        if (textCount == _texts.Length)
        {
            Array.Resize(ref _texts, _texts.Length * 2);
        }

        _texts[textCount] = run;
        AddCommand(new UiDrawCommand { kind = UiDrawKind.Text, start = textCount, count = 1, clip = clip, clipRect = clipRect });
        textCount++;
    }

    private void AddCommand(in UiDrawCommand command)
    {
        if (commandCount == _commands.Length)
        {
            Array.Resize(ref _commands, _commands.Length * 2);
        }

        _commands[commandCount++] = command;
    }

    private void EnsureVertices(int more)
    {
        if (vertexCount + more > _vertices.Length)
        {
            Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, vertexCount + more));
        }
    }
}
