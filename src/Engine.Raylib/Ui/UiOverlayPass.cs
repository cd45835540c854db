using Raylib_cs;
using SmashHeat.Engine.UI;
using RlColor = Raylib_cs.Color;

namespace SmashHeat.Engine.Raylib.Ui;

/// <summary>
/// Draws the engine's UI over the 3D picture: replays the frame's <see cref="UiDrawList"/>
/// (textured triangles, clipped where masks say, and texts glyph by glyph at their pixel
/// size). Installing it also gives the layout real font metrics and lets UI scripts take
/// screenshots through the renderer.
/// </summary>
public sealed class UiOverlayPass : IOverlayPass, IDisposable
{
    private const int SweepInterval = 300;

    private readonly UiFonts _fonts = new();
    private readonly UiTextures _textures = new();
    private Vector2? _whiteSpot;
    private bool _clipping;
    private Rect _clip;

    public UiOverlayPass(RaylibRenderer? renderer = null)
    {
        TextMetrics.measurer = _fonts;
        if (renderer is not null)
        {
            UiScriptPlayer.screenshotHandler = renderer.RequestScreenshot;
        }
    }

    /// <summary>
    /// Uploads <paramref name="texture"/> now if its mip levels are made (the first frame would
    /// wait for them otherwise, and upload it then). Returns whether it did.
    /// </summary>
    public bool UploadIfReady(UiTexture texture)
    {
        if (!PreparedMips.IsReady(texture))
        {
            return false;
        }

        _textures.Id(texture);
        return true;
    }

    /// <summary>
    /// Software GL (llvmpipe) compiles a program's machine code at its first draw with each kind
    /// of texture, not when it is linked: one quad of no size with each kind the UI draws (a
    /// mip-mapped picture like the atlas, which plain colour is drawn from too, and a font's
    /// grey-alpha) has that done now. The fonts' files and metrics are read too.
    /// </summary>
    public unsafe void CompileAhead()
    {
        _fonts.LoadMetrics();
        var rgba = stackalloc byte[] { 255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255 };
        var picture = Raylib_cs.Raylib.LoadTextureFromImage(new Raylib_cs.Image { Data = rgba, Width = 2, Height = 2, Mipmaps = 2, Format = PixelFormat.UncompressedR8G8B8A8 });
        Raylib_cs.Raylib.SetTextureFilter(picture, TextureFilter.Trilinear);
        var grey = stackalloc byte[] { 255, 255 };
        var font = Raylib_cs.Raylib.LoadTextureFromImage(new Raylib_cs.Image { Data = grey, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha });
        Raylib_cs.Raylib.SetTextureFilter(font, TextureFilter.Bilinear);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        foreach (var id in stackalloc uint[] { picture.Id, font.Id })
        {
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.SetTexture(id);
            for (var corner = 0; corner < 4; corner++)
            {
                Rlgl.Color4ub(255, 255, 255, 255);
                Rlgl.TexCoord2f(0f, 0f);
                Rlgl.Vertex2f(0f, 0f);
            }

            Rlgl.End();
            Rlgl.SetTexture(0);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib_cs.Raylib.UnloadTexture(font);
        Raylib_cs.Raylib.UnloadTexture(picture);
    }

    public void Draw()
    {
        var system = EngineLoop.FindSystem<UiSystem>();
        if (system is null)
        {
            return;
        }

        if (!ReferenceEquals(TextMetrics.measurer, _fonts))
        {
            // Reset between scenes or tests: put the real metrics back.
            TextMetrics.measurer = _fonts;
        }

        var list = system.drawList;
        var texts = list.texts;
        for (var i = 0; i < texts.Length; i++)
        {
            var lines = texts[i].layout.lines;
            for (var l = 0; l < lines.Count; l++)
            {
                _fonts.Need(lines[l].text);
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        _clipping = false;
        var vertices = list.vertices;
        foreach (var command in list.commands)
        {
            SetClip(command.clip, command.clipRect);
            if (command.kind == UiDrawKind.Triangles)
            {
                DrawTriangles(vertices, command);
            }
            else
            {
                DrawText(texts[command.start]);
            }
        }

        SetClip(false, default);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        if (Time.frameCount % SweepInterval == 0)
        {
            _fonts.Sweep(Time.frameCount);
        }
    }

    public void Dispose()
    {
        if (ReferenceEquals(TextMetrics.measurer, _fonts))
        {
            TextMetrics.measurer = null!;
        }

        _fonts.Dispose();
        _textures.Dispose();
    }

    private void DrawTriangles(ReadOnlySpan<UiVertex> vertices, in UiDrawCommand command)
    {
        // Plain colour is drawn from a white spot of the atlas rather than from a texture of its
        // own: one program state fewer for the software GL to compile, and runs of plain and
        // pictured triangles go out in one batch.
        var plain = command.texture is null;
        var id = _textures.Id(plain ? GeneratedSprites.atlas : command.texture);
        var white = plain ? _whiteSpot ??= WhiteSpot() : default;
        const int chunk = 3 * 256;
        for (var start = command.start; start < command.start + command.count; start += chunk)
        {
            var count = Math.Min(chunk, command.start + command.count - start);

            // Each triangle goes as a quad with its last corner twice: raylib batches textured
            // quads, and a texture set after Begin holds whatever was drawn before.
            Rlgl.CheckRenderBatchLimit(count / 3 * 4);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.SetTexture(id);
            for (var i = start; i + 2 < start + count; i += 3)
            {
                Vertex(vertices[i], plain, white);
                Vertex(vertices[i + 1], plain, white);
                Vertex(vertices[i + 2], plain, white);
                Vertex(vertices[i + 2], plain, white);
            }

            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    /// <summary>The centre of the middle texel of the atlas's plain white panel, where no filter reaches an edge.</summary>
    internal static Vector2 WhiteSpot()
    {
        var panel = GeneratedSprites.Get("panel");
        var atlas = panel.texture;
        return new Vector2((MathF.Floor(panel.rect.x + panel.rect.width * 0.5f) + 0.5f) / atlas.width, (MathF.Floor(panel.rect.y + panel.rect.height * 0.5f) + 0.5f) / atlas.height);
    }

    private static void Vertex(in UiVertex v, bool plain, Vector2 white)
    {
        Rlgl.Color4ub(Color.ToByte(v.color.r), Color.ToByte(v.color.g), Color.ToByte(v.color.b), Color.ToByte(v.color.a));
        var uv = plain ? white : v.uv;
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(v.position.X, v.position.Y);
    }

    private void DrawText(in UiTextRun run)
    {
        var layout = run.layout;
        var bold = run.style == FontStyle.Bold;
        var tint = new RlColor(Color.ToByte(run.color.r), Color.ToByte(run.color.g), Color.ToByte(run.color.b), Color.ToByte(run.color.a));

        // Upright text at its own size lands on whole pixels, which keeps it sharp.
        var upright = MathF.Abs(run.angle) < 0.01f && MathF.Abs(run.glyphScale - 1f) < 0.01f;
        var origin = upright ? new Vector2(MathF.Round(run.origin.X), MathF.Round(run.origin.Y)) : run.origin;
        Rlgl.PushMatrix();
        Rlgl.Translatef(origin.X, origin.Y, 0f);
        if (!upright)
        {
            Rlgl.Rotatef(run.angle, 0f, 0f, 1f);
        }

        var g = run.glyphScale;
        var lines = layout.lines;
        for (var li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            var x = line.x * run.unitScale;
            var y = line.y * run.unitScale;
            if (upright)
            {
                x = MathF.Round(x);
                y = MathF.Round(y);
            }

            var text = line.text;
            for (var i = 0; i < text.Length; i++)
            {
                int c = text[i];
                if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                {
                    c = char.ConvertToUtf32(text[i], text[i + 1]);
                    i++;
                }

                var glyph = _fonts.GlyphFor(c, bold, run.pixelSize, out var font, out var fauxBold, out var lift);
                var wide = TextMetrics.IsWide(c);
                var cell = wide ? (_fonts.hasCjk ? _fonts.WideAdvance(run.pixelSize) : glyph.advance) : glyph.advance;
                var shift = wide ? (cell - glyph.advance) * 0.5f : 0f;
                if (c != ' ' && glyph.source.Width > 0f)
                {
                    var scale = g * font.drawScale;
                    var dest = new Rectangle(x + (shift + glyph.offsetX) * g, y + (glyph.offsetY + lift) * g, glyph.source.Width * scale, glyph.source.Height * scale);
                    Raylib_cs.Raylib.DrawTexturePro(font.texture, glyph.source, dest, Vector2.Zero, 0f, tint);
                    if (fauxBold)
                    {
                        dest.X += MathF.Max(1f, run.pixelSize / 24f) * g;
                        Raylib_cs.Raylib.DrawTexturePro(font.texture, glyph.source, dest, Vector2.Zero, 0f, tint);
                    }
                }

                x += cell * g;
            }
        }

        Rlgl.PopMatrix();
    }

    private void SetClip(bool clip, Rect rect)
    {
        if (clip == _clipping && (!clip || rect == _clip))
        {
            return;
        }

        if (_clipping)
        {
            Raylib_cs.Raylib.EndScissorMode();
        }

        _clipping = clip;
        _clip = rect;
        if (clip)
        {
            var x = (int)MathF.Floor(rect.x);
            var y = (int)MathF.Floor(rect.y);
            var w = Math.Max(0, (int)MathF.Ceiling(rect.xMax) - x);
            var h = Math.Max(0, (int)MathF.Ceiling(rect.yMax) - y);
            Raylib_cs.Raylib.BeginScissorMode(x, y, w, h);
        }
    }
}
