using Raylib_cs;
using SmashHeat.Engine.UI;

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

/// <summary>A font face rasterised at one pixel size into a texture of its own, its glyphs looked up by codepoint.</summary>
internal sealed class UiLoadedFont
{
    public Texture2D texture;
    public bool ownsTexture;
    public Dictionary<int, UiGlyph> glyphs = new();
    public int version;
    public int lastUsedFrame;
    public UiGlyph fallback;

    /// <summary>Glyph images are this many times their texture size (above 1 only for the built-in stand-in font).</summary>
    public float drawScale = 1f;
}

/// <summary>
/// The UI's fonts in the window: the Latin face for everything but CJK, the CJK face for
/// ideographs, kana and hangul, each rasterised at the exact pixel size a text is drawn at,
/// so it stays sharp at every window size. The CJK face is scaled so its em and baseline
/// match the Latin face's. It also measures text for the layout, with the same advances the
/// glyphs are drawn with. A script without a font is drawn as "?" after one warning.
/// </summary>
internal sealed unsafe class UiFonts : ITextMeasurer, IDisposable
{
    private const int EvictAfterFrames = 900;
    private const int Gap = 2;
    private const int GlyphsPerChunk = 64;

    private static readonly int[] LatinBase = BuildLatinBase();

    private readonly Dictionary<(bool Cjk, bool Bold, int Size), UiLoadedFont> _loaded = new();
    private readonly LatinGlyphSets _latin = new(LatinBase);
    private readonly SortedSet<int> _cjk = new();
    private readonly Dictionary<string, FontFace> _faces = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly List<(bool, bool, int)> _evict = new();
    private int _cjkVersion;
    private bool _logged;
    private bool _metricsKnown;
    private float _cjkScale = 1f;
    private float _latinAscent = 0.8f;
    private float _cjkAscent = 0.8f;
    private float _cjkEm = 1f;

    public bool hasCjk
    {
        get
        {
            FontFiles.Discover();
            return FontFiles.cjkRegular is not null;
        }
    }

    public float Advance(Engine.UI.Font font, FontStyle style, int pixelSize, int codepoint)
    {
        if (TextMetrics.IsWide(codepoint))
        {
            return hasCjk ? WideAdvance(pixelSize) : Latin(style == FontStyle.Bold, pixelSize).fallback.advance;
        }

        return LatinGlyph(style == FontStyle.Bold, pixelSize, codepoint, out _).advance;
    }

    public float LineHeight(Engine.UI.Font font, FontStyle style, int pixelSize) => pixelSize;

    /// <summary>How far a full-width character moves the pen at a Latin pixel size: the CJK face's em, drawn at the matching size.</summary>
    public float WideAdvance(int pixelSize)
    {
        LoadMetrics();
        return MathF.Floor(CjkSize(pixelSize) * _cjkEm);
    }

    /// <summary>Notes CJK characters a text will draw, so the CJK fonts are built with them.</summary>
    public void Need(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            var c = rune.Value;
            if (!TextMetrics.IsWide(c))
            {
                continue;
            }

            if (!hasCjk)
            {
                WarnNoCjk();
            }
            else if (_cjk.Add(c))
            {
                _cjkVersion++;
            }
        }
    }

    /// <summary>
    /// The font and glyph to draw a character with at a Latin pixel size. <paramref name="fauxBold"/>
    /// when the bold face is missing; <paramref name="lift"/> moves CJK glyphs onto the Latin baseline.
    /// </summary>
    public UiGlyph GlyphFor(int codepoint, bool bold, int pixelSize, out UiLoadedFont font, out bool fauxBold, out float lift)
    {
        fauxBold = false;
        lift = 0f;
        if (TextMetrics.IsWide(codepoint) && hasCjk)
        {
            var useBold = bold && FontFiles.cjkBold is not null;
            fauxBold = bold && !useBold;
            var size = CjkSize(pixelSize);
            lift = pixelSize * _latinAscent - size * _cjkAscent;
            if (_cjk.Add(codepoint))
            {
                _cjkVersion++;
            }

            font = Get(true, useBold, size, _cjkVersion);
            if (font.glyphs.TryGetValue(codepoint, out var g))
            {
                return g;
            }

            lift = 0f;
            font = Latin(bold, pixelSize);
            return font.fallback;
        }

        if (TextMetrics.IsWide(codepoint))
        {
            WarnNoCjk();
            font = Latin(bold, pixelSize);
            return font.fallback;
        }

        return LatinGlyph(bold, pixelSize, codepoint, out font);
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
        foreach (var face in _faces.Values)
        {
            face.Dispose();
        }

        _faces.Clear();
    }

    private int CjkSize(int pixelSize) => Math.Max(1, (int)MathF.Round(pixelSize * _cjkScale));

    /// <summary>Finds the font files and reads the faces' metrics, once.</summary>
    public void LoadMetrics()
    {
        if (_metricsKnown)
        {
            return;
        }

        _metricsKnown = true;
        FontFiles.Discover();
        try
        {
            var latinEm = 0.86f;
            if (FontFiles.latinRegular is { } latin)
            {
                (latinEm, _latinAscent) = FontFiles.Metrics(Face(latin).bytes);
            }

            if (FontFiles.cjkRegular is { } cjk)
            {
                (_cjkEm, _cjkAscent) = FontFiles.Metrics(Face(cjk).bytes);
                _cjkScale = _cjkEm > 0f ? latinEm / _cjkEm : 1f;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentOutOfRangeException)
        {
            Log.Warning($"UI font metrics could not be read ({e.Message}); CJK text may sit a little off.");
        }
    }

    /// <summary>
    /// A Latin font holds the characters its size's set had when it was built (see
    /// <see cref="LatinGlyphSets"/>); a size that meets a character it lacks is built again,
    /// the other sizes only when they meet it.
    /// </summary>
    private UiGlyph LatinGlyph(bool bold, int pixelSize, int codepoint, out UiLoadedFont font)
    {
        pixelSize = ClampSize(pixelSize);
        font = Latin(bold, pixelSize);
        if (font.glyphs.TryGetValue(codepoint, out var g))
        {
            return g;
        }

        // U+0134 (J with circumflex) rises above the line box and only makes raylib complain.
        if (codepoint >= 0x20 && codepoint != 0x134 && !TextMetrics.IsWide(codepoint))
        {
            _latin.Add(bold, pixelSize, codepoint);
        }

        var version = _latin.For(bold, pixelSize).Count;
        if (font.version < version)
        {
            font = Get(false, bold, pixelSize, version);
            if (font.glyphs.TryGetValue(codepoint, out g))
            {
                return g;
            }
        }

        return font.fallback;
    }

    private UiLoadedFont Latin(bool bold, int pixelSize)
    {
        pixelSize = ClampSize(pixelSize);
        if (_loaded.TryGetValue((false, bold, pixelSize), out var f))
        {
            f.lastUsedFrame = Time.frameCount;
            return f;
        }

        return Get(false, bold, pixelSize, _latin.For(bold, pixelSize).Count);
    }

    private static int ClampSize(int pixelSize) => Math.Clamp(pixelSize, 4, 512);

    private UiLoadedFont Get(bool cjk, bool bold, int pixelSize, int version)
    {
        pixelSize = ClampSize(pixelSize);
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
        LoadMetrics();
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
            codepoints = [.. _latin.For(bold, pixelSize)];
        }

        var loaded = path is null || codepoints.Length == 0 ? null : Rasterise(path, pixelSize, codepoints);
        loaded ??= BuiltIn(pixelSize);
        if (!loaded.glyphs.TryGetValue('?', out loaded.fallback))
        {
            loaded.fallback = new UiGlyph(default, 0f, 0f, pixelSize * 0.5f);
        }

        return loaded;
    }

    /// <summary>Rasterises the glyphs and packs them into a white texture whose alpha is the coverage.</summary>
    private UiLoadedFont? Rasterise(string path, int pixelSize, int[] codepoints)
    {
        FontFace face;
        try
        {
            face = Face(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            WarnOnce(path, $"The font \"{path}\" could not be read ({e.Message}); the built-in font stands in.");
            return null;
        }

        var chunks = RasteriseChunks(face, pixelSize, codepoints);
        try
        {
            if (Array.IndexOf(chunks, 0) >= 0)
            {
                WarnOnce(path, $"The font \"{path}\" could not be read; the built-in font stands in.");
                return null;
            }

            var glyphs = new GlyphInfo[codepoints.Length];
            for (var i = 0; i < codepoints.Length; i++)
            {
                glyphs[i] = ((GlyphInfo*)chunks[i / GlyphsPerChunk])[i % GlyphsPerChunk];
            }

            var pictures = new (int Width, int Height)[codepoints.Length];
            for (var i = 0; i < codepoints.Length; i++)
            {
                pictures[i] = (glyphs[i].Image.Width, glyphs[i].Image.Height);
            }

            var (width, height, places) = GlyphPacking.Pack(pictures, Gap);

            // Grey and alpha, the grey always white: half the memory of RGBA, drawn the same.
            var pixels = new byte[width * height * 2];
            for (var p = 0; p < pixels.Length; p += 2)
            {
                pixels[p] = 255;
            }

            var loaded = new UiLoadedFont();
            for (var i = 0; i < codepoints.Length; i++)
            {
                var info = glyphs[i];
                var img = info.Image;
                var (px, py) = places[i];
                var source = (byte*)img.Data;
                if (source is not null && img.Format == PixelFormat.UncompressedGrayscale)
                {
                    for (var row = 0; row < img.Height; row++)
                    {
                        for (var col = 0; col < img.Width; col++)
                        {
                            pixels[((py + row) * width + px + col) * 2 + 1] = source[row * img.Width + col];
                        }
                    }
                }

                var advance = info.AdvanceX == 0 ? img.Width : info.AdvanceX;
                loaded.glyphs[info.Value] = new UiGlyph(new Rectangle(px, py, img.Width, img.Height), info.OffsetX, info.OffsetY, advance);
            }

            fixed (byte* p = pixels)
            {
                var image = new Raylib_cs.Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
                loaded.texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
            }

            Raylib_cs.Raylib.SetTextureFilter(loaded.texture, TextureFilter.Bilinear);
            loaded.ownsTexture = true;
            return loaded;
        }
        finally
        {
            for (var c = 0; c < chunks.Length; c++)
            {
                if (chunks[c] != 0)
                {
                    Raylib_cs.Raylib.UnloadFontData((GlyphInfo*)chunks[c], Math.Min(GlyphsPerChunk, codepoints.Length - c * GlyphsPerChunk));
                }
            }
        }
    }

    /// <summary>
    /// The glyphs' pictures, rasterised in parallel chunks of <see cref="GlyphsPerChunk"/> (the
    /// rasteriser keeps no shared state): a face's 400-odd glyphs take several milliseconds a size,
    /// and the first menu asks for twenty sizes. A zero is a chunk the font could not give.
    /// </summary>
    private static nint[] RasteriseChunks(FontFace face, int pixelSize, int[] codepoints)
    {
        var chunks = new nint[(codepoints.Length + GlyphsPerChunk - 1) / GlyphsPerChunk];
        Parallel.For(0, chunks.Length, c =>
        {
            var start = c * GlyphsPerChunk;
            var count = Math.Min(GlyphsPerChunk, codepoints.Length - start);
            fixed (int* cps = &codepoints[start])
            {
                chunks[c] = (nint)Raylib_cs.Raylib.LoadFontData(face.data, face.length, pixelSize, cps, count, FontType.Default);
            }
        });
        return chunks;
    }

    /// <summary>raylib's small bitmap font, scaled: the last resort when no TTF font exists.</summary>
    private static UiLoadedFont BuiltIn(int pixelSize)
    {
        var font = Raylib_cs.Raylib.GetFontDefault();
        var scale = pixelSize / (float)Math.Max(1, font.BaseSize);
        var loaded = new UiLoadedFont { texture = font.Texture, ownsTexture = false, drawScale = scale };
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var info = font.Glyphs[i];
            var rec = font.Recs[i];
            var advance = info.AdvanceX == 0 ? rec.Width : info.AdvanceX;
            loaded.glyphs[info.Value] = new UiGlyph(rec, info.OffsetX * scale, info.OffsetY * scale, advance * scale);
        }

        return loaded;
    }

    private FontFace Face(string path)
    {
        if (!_faces.TryGetValue(path, out var face))
        {
            face = FontFace.Open(path);
            _faces[path] = face;
        }

        return face;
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

        // A missing CJK face is warned about when a CJK character is first drawn, not on every start.
    }

    private void WarnNoCjk() => WarnOnce("cjk", "No CJK font was found (looked for Noto Sans CJK, Droid Sans Fallback, WenQuanYi and others): Chinese, Japanese and Korean characters are drawn as \"?\". Install fonts-noto-cjk.");

    private void WarnOnce(string key, string message)
    {
        if (_warned.Add(key))
        {
            Log.Warning(message);
        }
    }

    private static void Unload(UiLoadedFont f)
    {
        if (f.ownsTexture)
        {
            Raylib_cs.Raylib.UnloadTexture(f.texture);
            f.ownsTexture = false;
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

        // ASCII and Latin-1 (the German texts' letters); other letters (Latin Extended, Cyrillic,
        // nicknames mostly) join a size when it first draws them.
        Range(0x20, 0x7E);
        Range(0xA0, 0xFF);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x221E });
        return list.ToArray();
    }
}
