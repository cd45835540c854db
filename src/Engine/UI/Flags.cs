/*
 * Paints small national flags from a table that pairs a code with a painter callback. Rows call
 * shared helpers for stripes, a cross or a disc, or a method of their own where the design fits
 * none of these. GeneratedSprites.BuildAtlas walks the table once to list the sprites, and the
 * callbacks run later, when the atlas pixels are painted. They may run on several threads at once,
 * so a painter keeps no state outside its SpritePainter. Inside a painter the order of fills
 * matters, because later shapes cover earlier ones.
 */
namespace SmashHeat.Engine.UI;

/// <summary>Flags made of stripes, crosses and a few simple marks, painted on a 150 × 100 design.</summary>
internal static class Flags
{
    /// <summary>
    /// Row order becomes the order of GeneratedSprites.flags. Codes must be unique, as each becomes
    /// a sprite name: "gb-eng" gives "flag_gb-eng".
    /// </summary>
    public static readonly (string Code, Action<SpritePainter> Paint)[] All =
    {
        ("fr", p => Vertical(p, "#0055A4", "#FFFFFF", "#EF4135")),
        ("it", p => Vertical(p, "#009246", "#FFFFFF", "#CE2B37")),
        ("ie", p => Vertical(p, "#169B62", "#FFFFFF", "#FF883E")),
        ("be", p => Vertical(p, "#000000", "#FDDA24", "#EF3340")),
        ("ro", p => Vertical(p, "#002B7F", "#FCD116", "#CE1126")),
        ("ng", p => Vertical(p, "#008751", "#FFFFFF", "#008751")),
        ("pe", p => Vertical(p, "#D91023", "#FFFFFF", "#D91023")),
        ("ml", p => Vertical(p, "#14B53A", "#FCD116", "#CE1126")),
        ("td", p => Vertical(p, "#002664", "#FECB00", "#C60C30")),
        ("de", p => Horizontal(p, "#000000", "#DD0000", "#FFCE00")),
        ("nl", p => Horizontal(p, "#AE1C28", "#FFFFFF", "#21468B")),
        ("ru", p => Horizontal(p, "#FFFFFF", "#0039A6", "#D52B1E")),
        ("at", p => Horizontal(p, "#ED2939", "#FFFFFF", "#ED2939")),
        ("hu", p => Horizontal(p, "#CE2939", "#FFFFFF", "#477050")),
        ("bg", p => Horizontal(p, "#FFFFFF", "#00966E", "#D62612")),
        ("ee", p => Horizontal(p, "#0072CE", "#000000", "#FFFFFF")),
        ("lt", p => Horizontal(p, "#FDB913", "#006A44", "#C1272D")),
        ("lu", p => Horizontal(p, "#ED2939", "#FFFFFF", "#00A1DE")),
        ("pl", p => Horizontal(p, "#FFFFFF", "#DC143C")),
        ("ua", p => Horizontal(p, "#0057B7", "#FFD700")),
        ("id", p => Horizontal(p, "#FF0000", "#FFFFFF")),
        ("co", Colombia),
        ("se", p => Nordic(p, "#006AA7", "#FECC00", null)),
        ("no", p => Nordic(p, "#BA0C2F", "#FFFFFF", "#00205B")),
        ("dk", p => Nordic(p, "#C8102E", "#FFFFFF", null)),
        ("fi", p => Nordic(p, "#FFFFFF", "#002F6C", null)),
        ("is", p => Nordic(p, "#02529C", "#FFFFFF", "#DC1E35")),
        ("ch", Switzerland),
        ("gb-eng", England),
        ("gr", Greece),
        ("jp", p => Disc(p, "#FFFFFF", "#BC002D", 75f)),
        ("bd", p => Disc(p, "#006A4E", "#F42A41", 68f)),
        ("cn", China),
        ("vn", p =>
        {
            Solid(p, "#DA251D");
            p.Fill(Sdf.Star(75, 52, 30, 12), C("#FFFF00"));
        }),
        ("tr", Turkey),
    };

    private static Color C(string hex) => Color.FromHex(hex);

    /// <summary>
    /// The box overshoots the 150 × 100 design by one unit on each side, so its edge lies outside
    /// the picture and the border pixels are fully covered.
    /// </summary>
    private static void Solid(SpritePainter p, string hex) => p.Fill(Sdf.Box(-1, -1, 151, 101), C(hex));

    private static void Vertical(SpritePainter p, params string[] colours)
    {
        // Stripes share the width equally, so three colours give 50 units each: -1 to 50, 50 to
        // 100 and 100 to 151. Only the two outer edges are pushed past the design.
        var w = 150f / colours.Length;
        for (var i = 0; i < colours.Length; i++)
        {
            p.Fill(Sdf.Box(i == 0 ? -1f : i * w, -1f, i == colours.Length - 1 ? 151f : (i + 1) * w, 101f), C(colours[i]));
        }
    }

    private static void Horizontal(SpritePainter p, params string[] colours)
    {
        var h = 100f / colours.Length;
        for (var i = 0; i < colours.Length; i++)
        {
            // Same scheme as Vertical, turned: two colours give bands from -1 to 50 and from 50 to
            // 101.
            p.Fill(Sdf.Box(-1f, i == 0 ? -1f : i * h, 151f, i == colours.Length - 1 ? 101f : (i + 1) * h), C(colours[i]));
        }
    }

    private static void Colombia(SpritePainter p)
    {
        // The bands are 50, 25 and 25 units high, so Horizontal, which makes equal ones, cannot
        // draw them.
        p.Fill(Sdf.Box(-1, -1, 151, 50), C("#FCD116"));
        p.Fill(Sdf.Box(-1, 50, 151, 75), C("#003893"));
        p.Fill(Sdf.Box(-1, 75, 151, 101), C("#CE1126"));
    }

    /// <summary>An off-centre cross, optionally with a narrower cross of a third colour inside it.</summary>
    private static void Nordic(SpritePainter p, string field, string cross, string? inner)
    {
        Solid(p, field);
        // The upright arm is centred on x = 52, left of the middle at 75, while the level arm is
        // centred on y = 50. Both are 20 units wide and run off the picture.
        p.Fill(Sdf.Union(Sdf.Box(42, -1, 62, 101), Sdf.Box(-1, 40, 151, 60)), C(cross));
        if (inner is not null)
        {
            // Drawn over the first cross and 12 units wide, which leaves 4 units of the outer
            // colour showing on either side (42 to 46 and 58 to 62).
            p.Fill(Sdf.Union(Sdf.Box(46, -1, 58, 101), Sdf.Box(-1, 44, 151, 56)), C(inner));
        }
    }

    private static void Switzerland(SpritePainter p)
    {
        Solid(p, "#DA291C");
        // Both bars measure 18 by 56 and are centred on (75, 50), so the arms are equal and stop
        // short of the edges.
        p.Fill(Sdf.Union(Sdf.Box(66, 22, 84, 78), Sdf.Box(47, 41, 103, 59)), C("#FFFFFF"));
    }

    private static void England(SpritePainter p)
    {
        Solid(p, "#FFFFFF");
        p.Fill(Sdf.Union(Sdf.Box(64, -1, 86, 101), Sdf.Box(-1, 39, 151, 61)), C("#CE1124"));
    }

    private static void Greece(SpritePainter p)
    {
        var stripe = 100f / 9f;
        for (var i = 0; i < 9; i++)
        {
            // Even stripes are blue, so the nine start and end with blue. The first and last are
            // stretched past the design.
            p.Fill(Sdf.Box(-1, i == 0 ? -1 : i * stripe, 151, i == 8 ? 101 : (i + 1) * stripe), C(i % 2 == 0 ? "#0D5EAF" : "#FFFFFF"));
        }

        // Five stripes make a square of about 55.6 units, so its lower edge meets a stripe
        // boundary. The cross arms take a fifth of that, exactly one stripe.
        var canton = stripe * 5f;
        p.Fill(Sdf.Box(-1, -1, canton, canton), C("#0D5EAF"));
        p.Fill(Sdf.Union(Sdf.Box(canton * 0.4f, -1, canton * 0.6f, canton), Sdf.Box(-1, canton * 0.4f, canton, canton * 0.6f)), C("#FFFFFF"));
    }

    private static void Disc(SpritePainter p, string field, string disc, float cx)
    {
        Solid(p, field);
        p.Fill(Sdf.Circle(cx, 50, 30), C(disc));
    }

    private static void China(SpritePainter p)
    {
        Solid(p, "#EE1C25");
        var yellow = C("#FFFF00");
        p.Fill(Sdf.Star(25, 25, 15, 6), yellow);
        p.Fill(Sdf.Star(50, 10, 5, 2, rotationDegrees: 20), yellow);
        p.Fill(Sdf.Star(60, 20, 5, 2, rotationDegrees: 40), yellow);
        p.Fill(Sdf.Star(60, 35, 5, 2, rotationDegrees: 5), yellow);
        p.Fill(Sdf.Star(50, 45, 5, 2, rotationDegrees: 20), yellow);
    }

    private static void Turkey(SpritePainter p)
    {
        Solid(p, "#E30A17");
        var white = C("#FFFFFF");
        // The smaller circle is shifted 7 units right. It leaves 12 units of white on the left (30
        // to 42) and passes the large circle's right edge (82 against 80), which opens the
        // crescent there.
        p.Fill(Sdf.Subtract(Sdf.Circle(55, 50, 25), Sdf.Circle(62, 50, 20)), white);
        p.Fill(Sdf.Star(90, 50, 11, 4.5f, rotationDegrees: -18), white);
    }
}
