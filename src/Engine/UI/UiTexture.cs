namespace SmashHeat.Engine.UI;

/// <summary>
/// A picture made in code: RGBA bytes, rows from the top. The window backend uploads it
/// on first use and again after <see cref="MarkChanged"/>.
/// </summary>
public sealed class UiTexture
{
    private readonly Action<byte[]>? _paint;
    private Lazy<byte[]> _pixels;

    public UiTexture(string name, int width, int height)
        : this(name, width, height, null)
    {
    }

    /// <summary>A texture whose pixels <paramref name="paint"/> fills when they are first read.</summary>
    public UiTexture(string name, int width, int height, Action<byte[]>? paint)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        }

        this.name = name;
        this.width = width;
        this.height = height;
        _paint = paint;
        _pixels = Painted();
    }

    public string name { get; }

    public int width { get; }

    public int height { get; }

    /// <summary>RGBA, 4 bytes a pixel, row 0 at the top; colours are not premultiplied.</summary>
    public byte[] pixels => _pixels.Value;

    /// <summary>Counts changes so the backend knows when to upload again.</summary>
    public int version { get; private set; }

    public void MarkChanged() => version++;

    /// <summary>
    /// Drops the pixels of a painted texture once the window holds its own copy; a later read
    /// paints them again. A texture without a painter keeps its pixels, as they may have been set one by one.
    /// </summary>
    public void ReleasePixels()
    {
        if (_paint is not null && _pixels.IsValueCreated)
        {
            _pixels = Painted();
        }
    }

    public Color GetPixel(int x, int y)
    {
        var i = (y * width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        c.WriteRgba(pixels.AsSpan((y * width + x) * 4, 4));
    }

    private Lazy<byte[]> Painted() => new(
        () =>
        {
            var pixels = new byte[width * height * 4];
            _paint?.Invoke(pixels);
            return pixels;
        },
        LazyThreadSafetyMode.ExecutionAndPublication);
}
