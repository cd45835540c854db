using System.Globalization;
using Tarvex.Manager.Shop;

/// <summary>
/// A car skin: a decal design in two colours, read from a shop item's payload ("Pattern",
/// "Primary", "Secondary"). The same masks paint the shop icon and build the decals on the
/// car, so the tile shows what the car will wear.
/// </summary>
public readonly record struct SkinPattern(SkinPatternKind Kind, Color Primary, Color Secondary)
{
    public const string PatternField = "Pattern";
    public const string PrimaryField = "Primary";
    public const string SecondaryField = "Secondary";

    /// <summary>The skin an item describes; false when its payload names no known design.</summary>
    public static bool TryRead(ItemModel item, out SkinPattern pattern)
    {
        pattern = default;
        if (!Enum.TryParse<SkinPatternKind>(item.Value(PatternField), ignoreCase: false, out var kind) || !Enum.IsDefined(kind))
        {
            return false;
        }

        pattern = new SkinPattern(kind, ColourOf(item.Value(PrimaryField), Color.white), ColourOf(item.Value(SecondaryField), Color.black));
        return true;
    }

    /// <summary>
    /// Which colour covers a point of the top (0 none, 1 primary, 2 secondary): <paramref name="u"/>
    /// across (−1 left … 1 right), <paramref name="v"/> along (−1 tail … 1 nose), <paramref name="aspect"/>
    /// = half length / half width, so round shapes stay round.
    /// </summary>
    public int Top(float u, float v, float aspect)
    {
        var au = MathF.Abs(u);
        var z = v * aspect;
        switch (Kind)
        {
            case SkinPatternKind.Stripes:
                return au is > 0.14f and < 0.36f ? 1 : 0;
            case SkinPatternKind.Centre:
                return au < 0.24f ? 1 : au is > 0.31f and < 0.4f ? 2 : 0;
            case SkinPatternKind.Split:
                return v > 0.12f ? 1 : v > 0.04f ? 2 : 0;
            case SkinPatternKind.Dots:
                return Dot(u, z, 0.62f, 0.2f);
            case SkinPatternKind.Checker:
                return v is > 0.3f and < 0.92f ? Checker(u, z, 0.26f) : 0;
            case SkinPatternKind.Roundel:
                return Disc(u, z - aspect * 0.52f, 0.62f, 0.45f);
            case SkinPatternKind.Flames:
                return Flame(1f - v, u * 9f);
            case SkinPatternKind.Bolt:
                return Bolt(u * 0.9f, v) ? 1 : Bolt(u * 0.75f, v) ? 2 : 0;
            case SkinPatternKind.Camo:
                return Camo(u * 1.2f, z);
            case SkinPatternKind.Tiger:
                return au > 0.12f && MathF.Sin(z * 4.2f + au * 4f + 1.4f * MathF.Sin(u * 3f)) > 0.55f ? 1 : 0;
            default:
                return 0;
        }
    }

    /// <summary>
    /// Which colour covers a point of a side (0 none, 1 primary, 2 secondary): <paramref name="v"/>
    /// along (−1 tail … 1 nose), <paramref name="h"/> up the lower body (0 sill … 1 belt line),
    /// <paramref name="aspect"/> = half length / body height.
    /// </summary>
    public int Side(float v, float h, float aspect)
    {
        var z = v * aspect;
        switch (Kind)
        {
            case SkinPatternKind.Stripes:
                return h is > 0.52f and < 0.66f ? 1 : 0;
            case SkinPatternKind.Centre:
                return h is > 0.3f and < 0.38f ? 2 : 0;
            case SkinPatternKind.Split:
                return v > 0.12f ? 1 : v > 0.04f ? 2 : 0;
            case SkinPatternKind.Dots:
                return Dot(z, h * 2f, 0.62f, 0.2f);
            case SkinPatternKind.Checker:
                return h is > 0.2f and < 0.45f ? Checker(z, h * 2f, 0.125f) : 0;
            case SkinPatternKind.Roundel:
                return Disc(z - aspect * 0.02f, (h - 0.5f) * 1.3f, 0.5f, 0.36f);
            case SkinPatternKind.Flames:
                return h is > 0.08f and < 0.95f ? Flame(1f - v, h * 14f) : 0;
            case SkinPatternKind.Bolt:
                return MathF.Abs(h - 0.5f - 0.2f * Zigzag(v * 3f)) < 0.1f ? 1 : 0;
            case SkinPatternKind.Camo:
                return Camo(z * 0.5f, h * 1.5f);
            case SkinPatternKind.Tiger:
                return MathF.Sin(z * 2.1f + h * 3f) > 0.6f ? 1 : 0;
            default:
                return 0;
        }
    }

    /// <summary>The colour of mask value <paramref name="mask"/> (1 or 2).</summary>
    public Color ColourOf(int mask) => mask == 2 ? Secondary : Primary;

    /// <summary>A key naming the design and its colours, for caches.</summary>
    public string Key => Kind + ":" + Primary + ":" + Secondary;

    private static int Dot(float x, float y, float cell, float radius)
    {
        var dx = Frac(x / cell) - 0.5f;
        var dy = Frac(y / cell) - 0.5f;
        return dx * dx + dy * dy < radius * radius / (cell * cell) * 1f ? 1 : 0;
    }

    private static int Checker(float x, float y, float cell) =>
        (((int)MathF.Floor(x / cell) + (int)MathF.Floor(y / cell)) & 1) == 0 ? 1 : 2;

    private static int Disc(float x, float y, float outer, float inner)
    {
        var r = MathF.Sqrt(x * x + y * y);
        return r < inner ? 2 : r < outer ? 1 : 0;
    }

    private static int Flame(float fromNose, float wave)
    {
        var reach = 0.55f + 0.25f * MathF.Cos(wave);
        return fromNose < reach * 0.6f ? 2 : fromNose < reach ? 1 : 0;
    }

    private static bool Bolt(float u, float v)
    {
        var centre = 0.28f * Zigzag(v * 2.2f);
        return MathF.Abs(u - centre) < 0.16f * (0.6f + 0.4f * (v + 1f) * 0.5f);
    }

    private static int Camo(float x, float y)
    {
        var n = MathF.Sin(x * 5.3f + 1.7f) * MathF.Sin(y * 3.1f + 0.4f) + 0.6f * MathF.Sin(x * 11.3f - y * 7.7f + 2.1f);
        return n > 0.45f ? 1 : n < -0.55f ? 2 : 0;
    }

    // A triangle wave between -1 and 1 with period 2.
    private static float Zigzag(float x) => 1f - 2f * MathF.Abs(Frac(x * 0.5f) * 2f - 1f);

    private static float Frac(float x) => x - MathF.Floor(x);

    private static Color ColourOf(string? hex, Color fallback)
    {
        if (hex is null || hex.Length != 7 || hex[0] != '#' || !int.TryParse(hex.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _))
        {
            return fallback;
        }

        return Color.FromHex(hex);
    }
}
