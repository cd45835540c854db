/*
 * Draws the enabled overlay components straight from their live lists, scaling their 0..1 values
 * by the current window size. Pictures come first, so text lies on top of them. The font is looked
 * up on the first Draw and kept, and Dispose unloads it if it came from a file.
 */
using Raylib_cs;
using SmashHeat.Engine.Raylib;

namespace SmashHeat.App.Scenes;

/// <summary>Draws the live <see cref="OverlayPicture"/>s and <see cref="OverlayText"/>s in window pixels.</summary>
public sealed class SceneOverlayPass : IOverlayPass, IDisposable
{
    private static readonly string[] FontCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "C:\\Windows\\Fonts\\segoeuib.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
    };

    private Font _font;
    private bool _fontLoaded;
    private bool _ownsFont;

    public void Draw()
    {
        EnsureFont();
        var w = (float)Screen.width;
        var h = (float)Screen.height;

        var pictures = OverlayPicture.live;
        for (var i = 0; i < pictures.Count; i++)
        {
            var p = pictures[i];
            if (p.texture is not { IsDestroyed: false } tex)
            {
                continue;
            }

            var dw = p.width * w;
            // Keeps the texture's proportions: width 0.3 in a 1000 pixel wide window with a 1600
            // by 900 texture gives 300 by 168.75.
            var dh = dw * tex.height / tex.width;
            var dest = new Rectangle(p.position.X * w, p.position.Y * h, dw, dh);
            var frame = new Rectangle(dest.X - 3f, dest.Y - 3f, dest.Width + 6f, dest.Height + 6f);
            Raylib_cs.Raylib.DrawRectangleRounded(frame, 0.08f, 6, new Raylib_cs.Color(20, 22, 28, 230));
            RaylibRenderer.DrawRenderTexture(tex, dest, Raylib_cs.Color.White);
        }

        var texts = OverlayText.live;
        for (var i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if (string.IsNullOrEmpty(t.text))
            {
                continue;
            }

            var size = MathF.Max(8f, t.size * h);
            var spacing = size * 0.04f;
            var extent = Raylib_cs.Raylib.MeasureTextEx(_font, t.text, size, spacing);
            // Alignment shifts the text left by a share of its measured width: 200 pixels anchored
            // at x = 500 with 0.5 start at 400. Vertically the anchor is the middle.
            var at = new Vector2(t.anchor.X * w - extent.X * t.alignment, t.anchor.Y * h - extent.Y * 0.5f);
            var c = t.color;
            // The shadow goes first so the letters cover it, and its opacity fades with the text's
            // alpha.
            Raylib_cs.Raylib.DrawTextEx(_font, t.text, at + new Vector2(size * 0.06f), size, spacing, new Raylib_cs.Color(0, 0, 0, (int)(160 * c.a)));
            Raylib_cs.Raylib.DrawTextEx(_font, t.text, at, size, spacing, new Raylib_cs.Color(c.r, c.g, c.b, c.a));
        }
    }

    public void Dispose()
    {
        if (_ownsFont)
        {
            Raylib_cs.Raylib.UnloadFont(_font);
            _ownsFont = false;
        }
    }

    private void EnsureFont()
    {
        if (_fontLoaded)
        {
            return;
        }

        // Set before the search, so a search that finds nothing isn't repeated every frame.
        _fontLoaded = true;
        foreach (var path in FontCandidates)
        {
            if (File.Exists(path))
            {
                _font = Raylib_cs.Raylib.LoadFontEx(path, 64, null!, 0);
                if (_font.Texture.Id != 0)
                {
                    Raylib_cs.Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
                    _ownsFont = true;
                    return;
                }
            }
        }

        // This font belongs to raylib, so _ownsFont stays false and Dispose leaves it alone.
        _font = Raylib_cs.Raylib.GetFontDefault();
    }
}
