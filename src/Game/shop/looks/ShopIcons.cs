using SmashHeat.Engine.UI;
using Tarvex.Manager.Shop;

/// <summary>
/// The pictures of shop items. A skin's icon is painted in code, once per design and
/// colours: the car from above with the decals its masks give (windows stay clear, as on
/// the car). Other items show the generated sprite their catalogue entry names.
/// </summary>
public static class ShopIcons
{
    public const int SkinIconSize = 128;

    // Body of the car in icon pixels (front at the top).
    private const float Left = 36f, Right = 92f, Top = 8f, Bottom = 120f, Radius = 18f;

    private static readonly Dictionary<string, Sprite> Painted = new(StringComparer.Ordinal);

    private static readonly Color BodyColour = Color.FromHex("#D9DEE8");
    private static readonly Color GlassColour = Color.FromHex("#2B3A55");
    private static readonly Color RimColour = Color.FromHex("#1F2430");
    private static readonly Color TyreColour = Color.FromHex("#23262E");

    /// <summary>The picture of <paramref name="item"/>: its skin painted, else the sprite named <paramref name="spriteName"/> (or its "Sprite" payload).</summary>
    public static Sprite? For(ItemModel item, string spriteName)
    {
        if (SkinPattern.TryRead(item, out var skin))
        {
            return Skin(skin);
        }

        var name = spriteName.Length > 0 ? spriteName : item.Value("Sprite") ?? "";
        if (GeneratedSprites.TryGet(name, out var sprite))
        {
            return sprite;
        }

        Log.Warning($"Shop: no picture named \"{name}\" for item \"{item.Name}\".");
        return null;
    }

    /// <summary>The icon of a skin, painted on first use and kept for the run.</summary>
    public static Sprite Skin(SkinPattern skin)
    {
        lock (Painted)
        {
            if (!Painted.TryGetValue(skin.Key, out var sprite))
            {
                sprite = Paint(skin);
                Painted[skin.Key] = sprite;
            }

            return sprite;
        }
    }

    // Painted when the pixels are first read (by the window's upload), so a headless run never paints.
    private static Sprite Paint(SkinPattern skin)
    {
        const int n = SkinIconSize;
        var texture = new UiTexture("Skin " + skin.Key, n, n, pixels => Paint(skin, pixels));
        return new Sprite("skin_" + skin.Key, texture, new Rect(0f, 0f, n, n));
    }

    private static void Paint(SkinPattern skin, byte[] pixels)
    {
        const int n = SkinIconSize;
        const int samples = 3;
        var aspect = (Bottom - Top) / (Right - Left);
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                float r = 0f, g = 0f, b = 0f, a = 0f;
                for (var sy = 0; sy < samples; sy++)
                {
                    for (var sx = 0; sx < samples; sx++)
                    {
                        var c = Sample(skin, x + (sx + 0.5f) / samples, y + (sy + 0.5f) / samples, aspect);
                        r += c.r * c.a;
                        g += c.g * c.a;
                        b += c.b * c.a;
                        a += c.a;
                    }
                }

                var colour = a > 0f ? new Color(r / a, g / a, b / a, a / (samples * samples)) : Color.clear;
                var at = (y * n + x) * 4;
                pixels[at] = Byte(colour.r);
                pixels[at + 1] = Byte(colour.g);
                pixels[at + 2] = Byte(colour.b);
                pixels[at + 3] = Byte(colour.a);
            }
        }
    }

    private static byte Byte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);

    private static Color Sample(SkinPattern skin, float px, float py, float aspect)
    {
        if (InBox(px, py, Left - 7f, Top + 18f, Right + 7f, Top + 40f, 4f) || InBox(px, py, Left - 7f, Bottom - 40f, Right + 7f, Bottom - 18f, 4f))
        {
            if (!InBox(px, py, Left, Top, Right, Bottom, Radius))
            {
                return TyreColour;
            }
        }

        if (!InBox(px, py, Left, Top, Right, Bottom, Radius))
        {
            return Color.clear;
        }

        if (!InBox(px, py, Left + 2.5f, Top + 2.5f, Right - 2.5f, Bottom - 2.5f, Radius - 2.5f))
        {
            return RimColour;
        }

        var u = (px - (Left + Right) * 0.5f) / ((Right - Left) * 0.5f);
        var v = ((Top + Bottom) * 0.5f - py) / ((Bottom - Top) * 0.5f);
        if (Glass(u, v))
        {
            return GlassColour;
        }

        var mask = skin.Top(u, v, aspect);
        var shade = 1f - 0.12f * MathF.Abs(u);
        var paint = mask == 0 ? BodyColour : skin.ColourOf(mask);
        return new Color(paint.r * shade, paint.g * shade, paint.b * shade, 1f);
    }

    // The windscreen and the rear window, narrower than the body.
    private static bool Glass(float u, float v)
    {
        var windscreen = v is > 0.08f and < 0.34f && MathF.Abs(u) < 0.78f - (v - 0.08f) * 0.4f;
        var rear = v is > -0.66f and < -0.46f && MathF.Abs(u) < 0.72f;
        return windscreen || rear;
    }

    private static bool InBox(float x, float y, float x0, float y0, float x1, float y1, float radius)
    {
        var cx = Math.Clamp(x, x0 + radius, x1 - radius);
        var cy = Math.Clamp(y, y0 + radius, y1 - radius);
        var dx = x - cx;
        var dy = y - cy;
        return x >= x0 && x <= x1 && y >= y0 && y <= y1 && dx * dx + dy * dy <= radius * radius;
    }
}
