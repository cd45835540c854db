using Raylib_cs;
using SmashHeat.Engine.UI;
using RlFont = Raylib_cs.Font;

namespace SmashHeat.Engine.Raylib.Ui;

/// <summary>One glyph of a loaded font: where it is in the font's texture and how it sits on the line.</summary>
internal readonly struct UiGlyph
{
    public UiGlyph(Rectangle source, float offsetX, float offsetY, float advance)
    {
        this.source = source;
        this.offsetX = offsetX;
        this.offsetY = offsetY;
        this.advance = advance;
    }

    public Rectangle source { get; }

    public float offsetX { get; }

    public float offsetY { get; }

    public float advance { get; }
}

/// <summary>A font face loaded at one pixel size, with its glyphs looked up by codepoint.</summary>
internal sealed class UiLoadedFont
{
    public RlFont font;
    public Dictionary<int, UiGlyph> glyphs = new();
    public int version;
    public int lastUsedFrame;
    public bool owned;
    public UiGlyph fallback;

    /// <summary>Glyph images are this many times their texture size (above 1 only for the built-in stand-in font).</summary>
    public float drawScale = 1f;
}

/// <summary>
/// The UI's fonts in the window: the Latin face for everything but CJK, the CJK face for
/// ideographs, kana and hangul, each loaded at the exact pixel size a text is drawn at, so
/// it stays sharp at every window size. It also measures text for the layout, with the same
/// advances the glyphs are drawn with. A script without a font is drawn as "?" after one warning.
/// </summary>
internal sealed unsafe class UiFonts : ITextMeasurer, IDisposable
{
    private const int EvictAfterFrames = 900;

    private static readonly int[] LatinBase = BuildLatinBase();

    private readonly Dictionary<(bool Cjk, bool Bold, int Size), UiLoadedFont> _loaded = new();
    private readonly HashSet<int> _extraLatin = new();
    private readonly SortedSet<int> _cjk = new();
    private readonly Dictionary<string, byte[]> _faceData = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly List<(bool, bool, int)> _evict = new();
    private int _latinVersion;
    private int _cjkVersion;
    private bool _logged;

    public bool hasCjk => FontFiles.cjkRegular is not null;

    public float Advance(Engine.UI.Font font, FontStyle style, int pixelSize, int codepoint)
    {
        if (TextMetrics.IsWide(codepoint))
        {
            if (hasCjk)
            {
                // The CJK faces draw these a full em wide; measuring needs no glyph image.
                return pixelSize;
            }

            return Latin(style == FontStyle.Bold, pixelSize).fallback.advance;
        }

        return LatinGlyph(style == FontStyle.Bold, pixelSize, codepoint).advance;
    }

    public float LineHeight(Engine.UI.Font font, FontStyle style, int pixelSize) => pixelSize;

    /// <summary>Notes CJK characters a text will draw, so the CJK fonts are built with them.</summary>
    public void Need(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            var c = rune.Value;
            if (TextMetrics.IsWide(c))
            {
                if (hasCjk && _cjk.Add(c))
                {
                    _cjkVersion++;
                }
                else if (!hasCjk)
                {
                    WarnOnce("cjk", "No CJK font was found (looked for Noto Sans CJK, Droid Sans Fallback, WenQuanYi and others): Chinese, Japanese and Korean characters are drawn as \"?\". Install fonts-noto-cjk.");
                }
            }
        }
    }

    /// <summary>The font and glyph to draw a character with; <paramref name="fauxBold"/> when the bold face is missing.</summary>
    public UiGlyph GlyphFor(int codepoint, bool bold, int pixelSize, out UiLoadedFont font, out bool fauxBold, out bool centredFallback)
    {
        fauxBold = false;
        centredFallback = false;
        if (TextMetrics.IsWide(codepoint))
        {
            if (hasCjk)
            {
                var useBold = bold && FontFiles.cjkBold is not null;
                fauxBold = bold && !useBold;
                font = Cjk(useBold, pixelSize);
                if (font.glyphs.TryGetValue(codepoint, out var g))
                {
                    return g;
                }

                _cjk.Add(codepoint);
                _cjkVersion++;
                font = Cjk(useBold, pixelSize);
                if (font.glyphs.TryGetValue(codepoint, out g))
                {
                    return g;
                }
            }

            font = Latin(bold, pixelSize);
            centredFallback = true;
            return font.fallback;
        }

        font = Latin(bold, pixelSize);
        return LatinGlyph(bold, pixelSize, codepoint);
    }

    /// <summary>Lets go of fonts no text has used for a while (after window resizes, mostly).</summary>
    public void Sweep(int frame)
    {
        _evict.Clear();
        foreach (var (key, f) in _loaded)
        {
            if (frame - f.lastUsedFrame > EvictAfterFrames)
            {
                _evict.Add(key);
            }
        }

        foreach (var key in _evict)
        {
            Unload(_loaded[key]);
            _loaded.Remove(key);
        }
    }

    public void Dispose()
    {
        foreach (var f in _loaded.Values)
        {
            Unload(f);
        }

        _loaded.Clear();
    }

    private UiGlyph LatinGlyph(bool bold, int pixelSize, int codepoint)
    {
        var font = Latin(bold, pixelSize);
        if (font.glyphs.TryGetValue(codepoint, out var g))
        {
            return g;
        }

        if (codepoint >= 0x20 && !TextMetrics.IsWide(codepoint) && _extraLatin.Add(codepoint))
        {
            _latinVersion++;
            font = Latin(bold, pixelSize);
            if (font.glyphs.TryGetValue(codepoint, out g))
            {
                return g;
            }
        }

        return font.fallback;
    }

    private UiLoadedFont Latin(bool bold, int pixelSize) => Get(false, bold, pixelSize, _latinVersion);

    private UiLoadedFont Cjk(bool bold, int pixelSize) => Get(true, bold, pixelSize, _cjkVersion);

    private UiLoadedFont Get(bool cjk, bool bold, int pixelSize, int version)
    {
        pixelSize = Math.Clamp(pixelSize, 4, 512);
        var key = (cjk, bold, pixelSize);
        if (_loaded.TryGetValue(key, out var f) && f.version == version)
        {
            f.lastUsedFrame = Time.frameCount;
            return f;
        }

        if (f is not null)
        {
            Unload(f);
        }

        f = Load(cjk, bold, pixelSize);
        f.version = version;
        f.lastUsedFrame = Time.frameCount;
        _loaded[key] = f;
        return f;
    }

    private UiLoadedFont Load(bool cjk, bool bold, int pixelSize)
    {
        FontFiles.Discover();
        LogFacesOnce();
        var path = cjk ? (bold ? FontFiles.cjkBold : FontFiles.cjkRegular) : (bold ? FontFiles.latinBold : FontFiles.latinRegular);
        int[] codepoints;
        if (cjk)
        {
            codepoints = new int[_cjk.Count];
            _cjk.CopyTo(codepoints);
        }
        else
        {
            codepoints = new int[LatinBase.Length + _extraLatin.Count];
            LatinBase.CopyTo(codepoints, 0);
            _extraLatin.CopyTo(codepoints, LatinBase.Length);
        }

        var loaded = new UiLoadedFont();
        if (path is null || codepoints.Length == 0)
        {
            loaded.font = Raylib_cs.Raylib.GetFontDefault();
            loaded.owned = false;
        }
        else
        {
            var data = FaceData(path);
            fixed (byte* bytes = data)
            fixed (int* cps = codepoints)
            {
                var type = ".ttf"u8;
                fixed (byte* ext = type)
                {
                    loaded.font = Raylib_cs.Raylib.LoadFontFromMemory((sbyte*)ext, bytes, data.Length, pixelSize, cps, codepoints.Length);
                }
            }

            loaded.owned = loaded.font.GlyphCount > 0 && loaded.font.Texture.Id != 0;
            if (!loaded.owned)
            {
                WarnOnce(path, $"The font \"{path}\" could not be loaded; the built-in font stands in.");
                loaded.font = Raylib_cs.Raylib.GetFontDefault();
            }
        }

        Raylib_cs.Raylib.SetTextureFilter(loaded.font.Texture, TextureFilter.Bilinear);
        var scale = loaded.owned ? 1f : pixelSize / (float)Math.Max(1, loaded.font.BaseSize);
        loaded.drawScale = scale;
        var padding = loaded.font.GlyphPadding;
        for (var i = 0; i < loaded.font.GlyphCount; i++)
        {
            var info = loaded.font.Glyphs[i];
            var rec = loaded.font.Recs[i];
            var advance = info.AdvanceX == 0 ? rec.Width : info.AdvanceX;
            var source = new Rectangle(rec.X - padding, rec.Y - padding, rec.Width + 2 * padding, rec.Height + 2 * padding);
            loaded.glyphs[info.Value] = new UiGlyph(source, (info.OffsetX - padding) * scale, (info.OffsetY - padding) * scale, advance * scale);
        }

        if (!loaded.glyphs.TryGetValue('?', out loaded.fallback))
        {
            loaded.fallback = new UiGlyph(default, 0f, 0f, pixelSize * 0.5f);
        }

        return loaded;
    }

    private byte[] FaceData(string path)
    {
        if (!_faceData.TryGetValue(path, out var data))
        {
            data = FontFiles.ReadFace(path);
            _faceData[path] = data;
        }

        return data;
    }

    private void LogFacesOnce()
    {
        if (_logged)
        {
            return;
        }

        _logged = true;
        Log.Info($"UI fonts: Latin \"{FontFiles.latinRegular ?? "none"}\" (bold \"{FontFiles.latinBold ?? "none"}\"), CJK \"{FontFiles.cjkRegular ?? "none"}\" (bold \"{FontFiles.cjkBold ?? "drawn from the regular face"}\").");
        if (FontFiles.latinRegular is null)
        {
            WarnOnce("latin", "No TTF font was found for Latin and Cyrillic text (looked for DejaVu Sans, Noto Sans, Liberation Sans, Arial and others): the small built-in font stands in. Install fonts-dejavu-core.");
        }

        if (FontFiles.cjkRegular is null)
        {
            WarnOnce("cjk", "No CJK font was found (looked for Noto Sans CJK, Droid Sans Fallback, WenQuanYi and others): Chinese, Japanese and Korean characters are drawn as \"?\". Install fonts-noto-cjk.");
        }
    }

    private void WarnOnce(string key, string message)
    {
        if (_warned.Add(key))
        {
            Log.Warning(message);
        }
    }

    private static void Unload(UiLoadedFont f)
    {
        if (f.owned)
        {
            Raylib_cs.Raylib.UnloadFont(f.font);
            f.owned = false;
        }
    }

    private static int[] BuildLatinBase()
    {
        var list = new List<int>();
        void Range(int from, int to)
        {
            for (var c = from; c <= to; c++)
            {
                list.Add(c);
            }
        }

        Range(0x20, 0x7E);
        Range(0xA0, 0x17F);
        Range(0x400, 0x45F);
        Range(0x490, 0x491);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x221E });
        return list.ToArray();
    }
}
