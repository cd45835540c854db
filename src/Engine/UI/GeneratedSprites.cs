/*
 * Lists the interface's pictures, gives each a rectangle in one shared texture, and offers the
 * resulting sprites by name or by group. BuildAtlas collects an Entry per picture and Pack turns
 * the list into places, sprites and lookups, all on the first access that needs them. The Paint
 * callbacks run later, when the texture wants its pixels, on worker threads with a SpritePainter
 * each, so they must not change shared state. Painters and shape helpers use design units with y
 * growing downwards, and fill from back to front.
 */
namespace SmashHeat.Engine.UI;

/// <summary>
/// Every picture the interface uses, painted in code into one atlas on first use, so the
/// repository carries no image files: currency and reward icons, switches, arrows, helmet
/// markers, flags, and white rounded buttons and panels that images tint with their colour.
/// The atlas is the same in every run; it is laid out once per process, and its pictures are
/// painted (in parallel, each into its own buffer) only when something first reads the pixels:
/// a window uploading it, or a test looking at it. A headless run never paints them.
/// </summary>
public static class GeneratedSprites
{
    /// <summary>
    /// Icons are drawn on a 100 × 100 design, so this gives 1.6 pixels per unit. Changing it alters
    /// sharpness and atlas space but no drawing coordinates.
    /// </summary>
    public const int IconSize = 160;
    /// <summary>
    /// Width and height keep the 3:2 ratio of the 150 × 100 flag design (0.64 pixels per unit both
    /// ways). Change them together, or discs and stars come out stretched.
    /// </summary>
    public const int FlagWidth = 96;
    public const int FlagHeight = 64;

    /// <summary>
    /// One thread runs BuildAtlas while others that ask meanwhile wait for its result. If the build
    /// throws, Lazy keeps the exception and throws it again on later accesses.
    /// </summary>
    private static readonly Lazy<Atlas> Built = new(BuildAtlas, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// Tells builds apart: the atlas one build paints is the same in every run, so its pixels
    /// may be kept between runs under this. <see cref="Guid.Empty"/> where it cannot be told.
    /// </summary>
    public static Guid build
    {
        get
        {
            try
            {
                // The module version id is stored in the assembly itself, so reading it does not
                // cause the atlas to be laid out.
                return typeof(GeneratedSprites).Module.ModuleVersionId;
            }
            catch (InvalidOperationException)
            {
                return Guid.Empty;
            }
        }
    }

    /// <summary>The texture every generated sprite lives in.</summary>
    public static UiTexture atlas => Built.Value.texture;

    /// <summary>Names of all generated sprites, in atlas order.</summary>
    public static IReadOnlyList<string> names => Built.Value.names;

    /// <summary>The flag pictures (two-letter codes after "flag_"), at least twenty.</summary>
    public static IReadOnlyList<Sprite> flags => Built.Value.flags;

    /// <summary>Helmet markers in distinct colours, for telling racers apart.</summary>
    public static IReadOnlyList<Sprite> helmets => Built.Value.helmets;

    /// <summary>The sprite named <paramref name="name"/>; an error names the missing one.</summary>
    public static Sprite Get(string name) =>
        Built.Value.byName.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"No generated sprite named \"{name}\".");

    /// <summary>
    /// Names are compared by ordinal, so case matters. When the result is false, sprite is null in
    /// spite of its non-nullable type.
    /// </summary>
    public static bool TryGet(string name, out Sprite sprite) => Built.Value.byName.TryGetValue(name, out sprite!);

    /// <summary>
    /// Result of one build, shared by all callers. The public lists are these same objects behind
    /// read-only interfaces, so they must not change once Pack has returned.
    /// </summary>
    private sealed class Atlas
    {
        public required UiTexture texture;
        public required Dictionary<string, Sprite> byName;
        public required List<string> names;
        public required List<Sprite> flags;
        public required List<Sprite> helmets;
    }

    /// <summary>
    /// Width and Height are pixels, while Paint draws in DesignSize units. Kind selects an extra
    /// list in Pack: 1 for flags, 2 for helmets, 0 for neither. Records compare by value, so as
    /// keys in Pack two entries match only if every field does, Paint included.
    /// </summary>
    private sealed record Entry(string Name, int Width, int Height, Vector2 DesignSize, Vector4 Border, int Kind, Action<SpritePainter> Paint);

    private static Atlas BuildAtlas()
    {
        // The order of adding decides the order of names, flags and helmets, but not the place in
        // the atlas, which Pack chooses by height. Names must be unique.
        var entries = new List<Entry>();
        void Icon(string name, Action<SpritePainter> paint)
        {
            entries.Add(new Entry(name, IconSize, IconSize, new Vector2(100f, 100f), Vector4.Zero, 0, paint));
        }

        // The design size equals the pixel size, so coordinates in these painters are pixels. The
        // one border value applies to all four sides; 0 leaves no fixed edges for nine-slicing.
        void Frame(string name, int w, int h, float border, Action<SpritePainter> paint)
        {
            entries.Add(new Entry(name, w, h, new Vector2(w, h), new Vector4(border, border, border, border), 0, paint));
        }

        Icon("coin", Coin);
        Icon("key", Key);
        Icon("chest_closed", ChestClosed);
        Icon("chest_open", ChestOpen);
        Icon("lock", Lock);
        Icon("star", p => Star(p, new Color(1f, 0.8f, 0.1f), new Color(0.75f, 0.45f, 0.02f)));
        Icon("star_empty", p => Star(p, new Color(0.55f, 0.58f, 0.65f, 0.9f), new Color(0.35f, 0.37f, 0.42f)));
        Icon("check", p => p.Fill(Sdf.Polyline(7f, new Vector2(20, 52), new Vector2(41, 73), new Vector2(81, 28)), Color.white));
        Icon("cross", p => p.Fill(Sdf.Union(
            Sdf.Segment(new Vector2(26, 26), new Vector2(74, 74), 7f),
            Sdf.Segment(new Vector2(74, 26), new Vector2(26, 74), 7f)), Color.white));
        Icon("plus", p => p.Fill(Sdf.Union(Sdf.Box(43, 18, 57, 82, 4), Sdf.Box(18, 43, 82, 57, 4)), Color.white));
        Icon("arrow_right", p => p.Fill(ArrowRight(), Color.white));
        Icon("arrow_left", p => p.Fill(Sdf.MirrorX(ArrowRight(), 50f), Color.white));
        // The arrows share one shape. A positive angle turns clockwise here: the tip near (86, 50)
        // goes to about (50, 86) at 90 degrees, pointing down, and to (50, 14) at -90.
        Icon("arrow_up", p => p.Fill(Sdf.Rotate(ArrowRight(), 50, 50, -90), Color.white));
        Icon("arrow_down", p => p.Fill(Sdf.Rotate(ArrowRight(), 50, 50, 90), Color.white));
        Icon("chevron_right", p => p.Fill(Sdf.Polyline(8f, new Vector2(38, 20), new Vector2(68, 50), new Vector2(38, 80)), Color.white));
        // Chevron_right mirrored by hand about x = 50 (38 becomes 62, 68 becomes 32), so a change
        // to one needs the same change to the other.
        Icon("chevron_left", p => p.Fill(Sdf.Polyline(8f, new Vector2(62, 20), new Vector2(32, 50), new Vector2(62, 80)), Color.white));
        Icon("settings", p => p.Fill(Gear(), Color.white));
        Icon("sound_on", p => p.Fill(Sdf.Union(Speaker(), Waves()), Color.white));
        Icon("sound_off", p => p.Fill(Sdf.Union(Speaker(), Sdf.Segment(new Vector2(64, 38), new Vector2(88, 62), 5f), Sdf.Segment(new Vector2(88, 38), new Vector2(64, 62), 5f)), Color.white));
        Icon("haptics_on", p => p.Fill(Sdf.Union(Phone(), Buzz()), Color.white));
        // A wide stroke is first cut out of the phone, then a thinner one is laid in the gap. The
        // clear strip left on both sides keeps the slash readable in a single colour.
        Icon("haptics_off", p => p.Fill(Sdf.Union(
            Sdf.Subtract(Phone(), Sdf.Segment(new Vector2(16, 88), new Vector2(84, 12), 9f)),
            Sdf.Segment(new Vector2(18, 86), new Vector2(82, 14), 4.5f)), Color.white));
        // The triangle is a hole and not a second colour, because tinting would colour both alike.
        // Other one-colour icons, such as close and info, cut out their marks the same way.
        Icon("ad", p => p.Fill(Sdf.Subtract(Sdf.Box(8, 22, 92, 78, 13), Sdf.Polygon(new Vector2(41, 35), new Vector2(67, 50), new Vector2(41, 65))), Color.white));
        Icon("trophy", Trophy);
        Icon("gift", Gift);
        Icon("home", p => p.Fill(Sdf.Union(
            Sdf.Polygon(new Vector2(50, 14), new Vector2(90, 50), new Vector2(10, 50)),
            Sdf.Subtract(Sdf.Box(20, 46, 80, 88, 3), Sdf.Box(42, 62, 58, 88, 3))), Color.white));
        // The slats are joined after the doorway has been cut. Inside the Subtract they would
        // vanish with it.
        Icon("garage", p => p.Fill(Sdf.Union(
            Sdf.Polygon(new Vector2(50, 10), new Vector2(94, 38), new Vector2(6, 38)),
            Sdf.Subtract(Sdf.Box(14, 36, 86, 90, 3), Sdf.Box(26, 52, 74, 90, 2)),
            Sdf.Box(30, 56, 70, 62), Sdf.Box(30, 67, 70, 73), Sdf.Box(30, 78, 70, 84)), Color.white));
        // The box removes the part of the ring below y = 34, so only the upper half remains as a
        // handle above the bag.
        Icon("shop", p => p.Fill(Sdf.Union(
            Sdf.Box(14, 34, 86, 90, 8),
            Sdf.Subtract(Sdf.Ring(50, 34, 18, 5), Sdf.Box(0, 34, 100, 100))), Color.white));
        Icon("play", p => p.Fill(Sdf.Grow(Sdf.Polygon(new Vector2(30, 18), new Vector2(82, 50), new Vector2(30, 82)), 4f), Color.white));
        Icon("pause", p => p.Fill(Sdf.Union(Sdf.Box(24, 18, 42, 82, 4), Sdf.Box(58, 18, 76, 82, 4)), Color.white));
        Icon("brake", p => p.Fill(BrakeLamp(), Color.white));
        Icon("close", p => p.Fill(Sdf.Subtract(Sdf.Circle(50, 50, 46), Sdf.Union(
            Sdf.Segment(new Vector2(34, 34), new Vector2(66, 66), 6f),
            Sdf.Segment(new Vector2(66, 34), new Vector2(34, 66), 6f))), Color.white));
        Icon("info", p => p.Fill(Sdf.Subtract(Sdf.Circle(50, 50, 46), Sdf.Union(Sdf.Circle(50, 28, 7), Sdf.Box(44, 42, 56, 78, 4))), Color.white));
        Icon("speed", Speedometer);
        // Windows and wheel arches are cut from the body before the wheels are added. Arches of
        // radius 15 around wheels of radius 11 leave a clear gap of 4 units.
        Icon("car", p => p.Fill(Sdf.Union(
            Sdf.Subtract(Sdf.Subtract(Sdf.Union(Sdf.Box(6, 44, 94, 70, 12), Sdf.Polygon(new Vector2(24, 46), new Vector2(36, 24), new Vector2(64, 24), new Vector2(80, 46))),
                Sdf.Union(Sdf.Polygon(new Vector2(33, 43), new Vector2(40, 30), new Vector2(48, 30), new Vector2(48, 43)), Sdf.Polygon(new Vector2(53, 43), new Vector2(53, 30), new Vector2(61, 30), new Vector2(71, 43)))),
                Sdf.Union(Sdf.Circle(28, 72, 15), Sdf.Circle(72, 72, 15))),
            Sdf.Circle(28, 72, 11), Sdf.Circle(72, 72, 11)), Color.white));
        Icon("wheel", p => p.Fill(Sdf.Union(
            Sdf.Ring(50, 50, 37, 9), Sdf.Ring(50, 50, 22, 3), Sdf.Circle(50, 50, 9),
            Sdf.Segment(new Vector2(50, 50), new Vector2(50, 26), 3.5f), Sdf.Segment(new Vector2(50, 50), new Vector2(73, 57), 3.5f),
            Sdf.Segment(new Vector2(50, 50), new Vector2(64, 70), 3.5f), Sdf.Segment(new Vector2(50, 50), new Vector2(36, 70), 3.5f),
            Sdf.Segment(new Vector2(50, 50), new Vector2(27, 57), 3.5f)), Color.white));
        Icon("spoiler", p => p.Fill(Sdf.Union(
            Sdf.Box(8, 24, 92, 38, 7), Sdf.Box(27, 36, 35, 66, 2), Sdf.Box(65, 36, 73, 66, 2), Sdf.Box(12, 66, 88, 80, 6)), Color.white));
        Icon("bumper", p => p.Fill(Sdf.Union(
            Sdf.Subtract(Sdf.Box(6, 38, 94, 68, 15), Sdf.Union(Sdf.Box(28, 47, 72, 58, 4), Sdf.Circle(16, 52, 4), Sdf.Circle(84, 52, 4))),
            Sdf.Box(30, 72, 70, 80, 3)), Color.white));
        Icon("paint", p => p.Fill(Sdf.Subtract(
            Sdf.Union(Sdf.Circle(50, 62, 26), Sdf.Polygon(new Vector2(50, 8), new Vector2(73, 52), new Vector2(27, 52))),
            Sdf.Ellipse(40, 64, 6, 10)), Color.white));
        // The slot is drawn upright and turned 45 degrees about the head's centre (68, 32), so the
        // jaw opens to the upper right, away from the handle.
        Icon("wrench", p => p.Fill(Sdf.Union(
            Sdf.Segment(new Vector2(28, 74), new Vector2(62, 40), 8f),
            Sdf.Subtract(Sdf.Circle(68, 32, 20), Sdf.Rotate(Sdf.Box(62, 4, 74, 34, 2), 68, 32, 45)),
            Sdf.Subtract(Sdf.Circle(26, 76, 13), Sdf.Circle(26, 76, 5))), Color.white));
        // Drawn upright with the tip at (50, 92), then turned clockwise so the tip lands near (20,
        // 80). The gap from y = 66 to 70 sets the point apart from the shaft.
        Icon("pencil", p => p.Fill(Sdf.Rotate(Sdf.Union(
            Sdf.Box(40, 8, 60, 66, 3), Sdf.Polygon(new Vector2(40, 70), new Vector2(60, 70), new Vector2(50, 92))), 50, 50, 45), Color.white));

        var helmetColours = new (string Name, Color Colour)[]
        {
            ("red", Color.FromHex("#E53935")), ("blue", Color.FromHex("#1E88E5")), ("green", Color.FromHex("#43A047")),
            ("yellow", Color.FromHex("#FDD835")), ("purple", Color.FromHex("#8E24AA")), ("orange", Color.FromHex("#FB8C00")),
            ("cyan", Color.FromHex("#00ACC1")), ("pink", Color.FromHex("#EC407A")),
        };
        foreach (var (name, colour) in helmetColours)
        {
            // Each pass of the foreach has its own colour variable, so the callback still paints
            // the right colour long after the loop has ended.
            entries.Add(new Entry("helmet_" + name, IconSize, IconSize, new Vector2(100f, 100f), Vector4.Zero, 2, q => Helmet(q, colour)));
        }

        foreach (var (code, paint) in Flags.All)
        {
            // The callback wraps the flag's own painter so that the rim goes on last, over the
            // finished flag.
            entries.Add(new Entry("flag_" + code, FlagWidth, FlagHeight, new Vector2(150f, 100f), Vector4.Zero, 1, q =>
            {
                paint(q);

                // A thin dark rim so pale flags stand out on pale panels.
                q.Fill(Sdf.Outline(Sdf.Box(0.75f, 0.75f, 149.25f, 99.25f, 4f), 0.75f), new Color(0f, 0f, 0f, 0.35f));
            }));
        }

        // Tintable frames for nine-slice stretching; a one-pixel clear margin avoids seams.
        Frame("button", 96, 96, 40f, p => p.Fill(Sdf.Box(1, 1, 95, 95, 36), Color.white));
        // The border of 42 must hold the whole corner curve. The upper face ends at y = 88 with
        // radius 34, so its lower curve starts at 54, just where the bottom border begins (96 -
        // 42).
        Frame("button_shaded", 96, 96, 42f, p =>
        {
            // The darker box reaches 7 pixels lower than the face painted over it, which leaves a
            // visible lip along the bottom.
            p.Fill(Sdf.Box(1, 7, 95, 95, 34), new Color(0.62f, 0.62f, 0.66f));
            p.Fill(Sdf.Box(1, 1, 95, 88, 34), (q, _) => Color.Lerp(Color.white, new Color(0.9f, 0.9f, 0.92f), q.Y / 88f));
        });
        Frame("panel", 96, 96, 32f, p => p.Fill(Sdf.Box(1, 1, 95, 95, 26), Color.white));
        Frame("panel_outline", 96, 96, 32f, p => p.Fill(Sdf.Outline(Sdf.Box(3, 3, 93, 93, 24), 2.5f), Color.white));
        // With a radius of half the 94-pixel box this is a full circle. Borders of 47 leave a
        // strip of 2 pixels in the middle to stretch.
        Frame("pill", 96, 96, 47f, p => p.Fill(Sdf.Box(1, 1, 95, 95, 47), Color.white));
        Frame("checkbox", 96, 96, 34f, p => p.Fill(Sdf.Outline(Sdf.Box(5, 5, 91, 91, 20), 4.5f), Color.white));
        // The box keeps 24 pixels free on every side, which gives the spread of 22 room before the
        // picture's edge.
        Frame("shadow", 96, 96, 44f, p => p.Shadow(Sdf.Box(24, 24, 72, 72, 12), new Color(0f, 0f, 0f, 0.5f), 22f));
        Frame("circle", 128, 128, 0f, p => p.Fill(Sdf.Circle(64, 64, 62), Color.white));
        // The last argument is half the band's width, so the outer edge lies at 54 + 8 = 62, equal
        // to the radius of "circle", and the two can be laid over each other.
        Frame("ring", 128, 128, 0f, p => p.Fill(Sdf.Ring(64, 64, 54, 8), Color.white));
        Frame("knob", 128, 128, 0f, p =>
        {
            p.Shadow(Sdf.Circle(64, 68, 52), new Color(0f, 0f, 0f, 0.35f), 10f);
            p.Fill(Sdf.Circle(64, 62, 54), (q, _) => Color.Lerp(Color.white, new Color(0.88f, 0.88f, 0.9f), q.Y / 120f));
        });
        Frame("white", 8, 8, 0f, p => p.Fill(Sdf.Box(-1, -1, 9, 9), Color.white));
        // Only alpha changes, from 1 at the top to 0 at the bottom (0.75 at y = 16). The colour
        // stays white, so a tint applies evenly.
        Frame("gradient", 8, 64, 0f, p => p.Fill(Sdf.Box(-1, -1, 9, 65), (q, _) => new Color(1f, 1f, 1f, 1f - q.Y / 64f)));

        return Pack(entries);
    }

    /// <summary>
    /// Places pictures left to right on shelves, tallest first, then creates the sprites. Only
    /// sizes are needed; painting is left to the callback handed to the texture.
    /// </summary>
    private static Atlas Pack(List<Entry> entries)
    {
        const int pad = 8;
        const int width = 2048;
        // Sorting works on a copy, because entries must keep the listed order for names, flags and
        // helmets below.
        var order = new List<Entry>(entries);
        order.Sort((a, b) => b.Height.CompareTo(a.Height));
        var places = new Dictionary<Entry, (int X, int Y)>();
        int x = pad, y = pad, shelf = 0;
        foreach (var e in order)
        {
            // A picture moves to the next shelf when it and its right-hand gap no longer fit.
            // Icons advance x by 168 from 8, so twelve fit on a shelf, and the next one starts at
            // y = 8 + 160 + 8 = 176. No entry may be wider than 2032 pixels, since a new shelf
            // would not make room for it.
            if (x + e.Width + pad > width)
            {
                x = pad;
                y += shelf + pad;
                shelf = 0;
            }

            places[e] = (x, y);
            x += e.Width + pad;
            // Heights only fall after the sort, so the first picture on a shelf sets its height.
            shelf = Math.Max(shelf, e.Height);
        }

        // Doubles from 64 until the last shelf and its lower gap fit. The present list needs 960
        // rows, which gives 1024.
        var height = 64;
        while (height < y + shelf + pad)
        {
            height *= 2;
        }

        // Runs when the pixels are wanted, not here. The rectangles do not overlap, so the threads
        // can write to the same pixel buffer without a lock. They also read entries and places,
        // which must therefore stay unchanged after Pack.
        var texture = new UiTexture("GeneratedSprites", width, height, pixels => Parallel.For(0, entries.Count, i =>
        {
            var e = entries[i];
            var painter = new SpritePainter(e.Width, e.Height, e.DesignSize);
            e.Paint(painter);
            // Has to come after the last fill and before the copy, since it works on the painter's
            // own buffer and CopyTo takes what is there at that moment.
            painter.BleedEdges();
            var (px, py) = places[e];
            painter.CopyTo(pixels, width, px, py);
        }));
        var byName = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        var names = new List<string>();
        var flags = new List<Sprite>();
        var helmets = new List<Sprite>();
        foreach (var e in entries)
        {
            var (px, py) = places[e];
            var sprite = new Sprite(e.Name, texture, new Rect(px, py, e.Width, e.Height), e.Border);
            // A repeated name would replace the earlier sprite here without an error, yet still
            // appear twice in names.
            byName[e.Name] = sprite;
            names.Add(e.Name);
            if (e.Kind == 1)
            {
                flags.Add(sprite);
            }
            else if (e.Kind == 2)
            {
                helmets.Add(sprite);
            }
        }

        texture.MarkChanged();
        return new Atlas { texture = texture, byName = byName, names = names, flags = flags, helmets = helmets };
    }

    /// <summary>
    /// Dark edge colour shared by several painters. They may read it from different threads, so it
    /// must stay read-only.
    /// </summary>
    private static readonly Color Outline = new(0.25f, 0.14f, 0.05f);

    private static void Coin(SpritePainter p)
    {
        var dark = new Color(0.78f, 0.5f, 0.04f);
        p.Fill(Sdf.Circle(50, 50, 47), Outline.WithAlpha(0.9f));
        p.Fill(Sdf.Circle(50, 50, 44), dark);
        // The face is centred 2 units higher than the dark disc beneath it, so 3 units of dark
        // show at the top (6 to 9) and 7 at the bottom (87 to 94), which makes the coin look
        // thick.
        p.Fill(Sdf.Circle(50, 48, 39), (q, _) => Color.Lerp(new Color(1f, 0.9f, 0.35f), new Color(0.98f, 0.7f, 0.08f), q.Y / 90f));
        p.Fill(Sdf.Ring(50, 48, 31, 2.2f), dark.WithAlpha(0.8f));
        p.Fill(Sdf.Star(50, 49, 20, 8.5f), dark);
        p.Fill(Sdf.Ellipse(36, 30, 12, 6), new Color(1f, 1f, 1f, 0.45f));
    }

    private static void Key(SpritePainter p)
    {
        var key = Sdf.Union(
            Sdf.Subtract(Sdf.Circle(28, 50, 21), Sdf.Circle(28, 50, 8)),
            Sdf.Box(44, 44, 92, 56, 3),
            Sdf.Box(70, 52, 78, 70, 2),
            Sdf.Box(83, 52, 91, 66, 2));
        // The key is drawn level and then tilted as a shape, so the gradient below still runs
        // straight down the picture. The outline is the same shape grown by 3.5 and painted first.
        var tilted = Sdf.Rotate(key, 50, 50, -30);
        p.Fill(Sdf.Grow(tilted, 3.5f), Outline);
        p.Fill(tilted, (q, _) => Color.Lerp(new Color(1f, 0.9f, 0.4f), new Color(0.9f, 0.62f, 0.08f), q.Y / 100f));
    }

    private static Shape ChestBody() => Sdf.Box(10, 46, 90, 90, 6);

    /// <summary>
    /// Lower half shared by both chest icons. Each caller picks the moment to draw it, because it
    /// covers what is already there.
    /// </summary>
    private static void ChestBase(SpritePainter p)
    {
        var wood = new Color(0.62f, 0.36f, 0.14f);
        var band = new Color(0.95f, 0.72f, 0.2f);
        p.Fill(Sdf.Grow(ChestBody(), 3.5f), Outline);
        // The blend runs from 0 at y = 46 to 1 at y = 90, the body's top and bottom. WithAlpha
        // sets full opacity again, whatever scaling the wood colour did to its alpha.
        p.Fill(ChestBody(), (q, _) => Color.Lerp(wood, wood * 0.75f, (q.Y - 46f) / 44f).WithAlpha(1f));
        p.Fill(Sdf.Box(22, 46, 30, 90), band);
        p.Fill(Sdf.Box(70, 46, 78, 90), band);
        p.Fill(Sdf.Box(10, 64, 90, 68), Outline.WithAlpha(0.5f));
    }

    private static void ChestClosed(SpritePainter p)
    {
        ChestBase(p);
        var lid = Sdf.Intersect(Sdf.Box(10, 14, 90, 50, 22), Sdf.Box(0, 0, 100, 50));
        p.Fill(Sdf.Grow(lid, 3.5f), Outline);
        p.Fill(lid, (q, _) => Color.Lerp(new Color(0.8f, 0.5f, 0.22f), new Color(0.62f, 0.36f, 0.14f), (q.Y - 14f) / 36f));
        var band = new Color(0.95f, 0.72f, 0.2f);
        // Cutting the bands with the lid makes them follow its rounded top. Their x ranges repeat
        // those in ChestBase so the straps line up.
        p.Fill(Sdf.Intersect(lid, Sdf.Box(22, 0, 30, 100)), band);
        p.Fill(Sdf.Intersect(lid, Sdf.Box(70, 0, 78, 100)), band);
        p.Fill(Sdf.Box(10, 44, 90, 49), Outline);
        p.Fill(Sdf.Grow(Sdf.Box(41, 38, 59, 60, 4), 2.5f), Outline);
        p.Fill(Sdf.Box(41, 38, 59, 60, 4), band);
        p.Fill(Sdf.Union(Sdf.Circle(50, 47, 3.5f), Sdf.Box(48.5f, 47, 51.5f, 55, 1)), Outline);
    }

    private static void ChestOpen(SpritePainter p)
    {
        var lid = Sdf.Polygon(new Vector2(14, 6), new Vector2(86, 6), new Vector2(92, 44), new Vector2(8, 44));
        p.Fill(Sdf.Grow(lid, 3.5f), Outline);
        p.Fill(lid, new Color(0.42f, 0.24f, 0.09f));
        p.Fill(Sdf.Box(16, 12, 84, 40, 4), new Color(0.3f, 0.16f, 0.06f));
        // The glow is painted between lid and base, so the base hides its lower part and the light
        // seems to rise from inside.
        p.Shadow(Sdf.Ellipse(50, 46, 34, 10), new Color(1f, 0.95f, 0.5f, 0.9f), 14f);
        ChestBase(p);
        var gold = new Color(1f, 0.82f, 0.2f);
        p.Fill(Sdf.Grow(Sdf.Ellipse(50, 47, 36, 8), 2f), Outline.WithAlpha(0.7f));
        p.Fill(Sdf.Ellipse(50, 47, 36, 8), gold);
        // Each coin is a dark disc with a smaller bright one set 1 unit higher, leaving a thicker
        // dark edge below. Later coins overlap earlier ones.
        foreach (var (cx, cy) in new[] { (30f, 42f), (46f, 38f), (62f, 41f), (72f, 45f), (40f, 45f) })
        {
            p.Fill(Sdf.Circle(cx, cy, 7f), new Color(0.85f, 0.58f, 0.05f));
            p.Fill(Sdf.Circle(cx, cy - 1f, 5.2f), gold);
        }
    }

    private static void Lock(SpritePainter p)
    {
        // The ring is cut to its upper half and two legs carry it down. Its band runs from 24.5 to
        // 35.5 on the left (50 - 20, give or take 5.5), which is exactly the leg's width. The legs
        // end behind the body, which is painted later.
        var shackle = Sdf.Union(
            Sdf.Intersect(Sdf.Ring(50, 40, 20, 5.5f), Sdf.Box(0, 0, 100, 40)),
            Sdf.Box(24.5f, 38, 35.5f, 52),
            Sdf.Box(64.5f, 38, 75.5f, 52));
        var body = Sdf.Box(18, 46, 82, 92, 9);
        p.Fill(Sdf.Grow(Sdf.Union(shackle, body), 3f), Outline.WithAlpha(0.9f));
        p.Fill(shackle, new Color(0.72f, 0.74f, 0.78f));
        p.Fill(body, (q, _) => Color.Lerp(new Color(1f, 0.84f, 0.3f), new Color(0.88f, 0.6f, 0.08f), (q.Y - 46f) / 46f));
        p.Fill(Sdf.Union(Sdf.Circle(50, 64, 7), Sdf.Polygon(new Vector2(46, 66), new Vector2(54, 66), new Vector2(56, 80), new Vector2(44, 80))), Outline);
    }

    private static void Star(SpritePainter p, Color fill, Color rim)
    {
        var star = Sdf.Grow(Sdf.Star(50, 54, 44, 19), 1.5f);
        p.Fill(Sdf.Grow(star, 3f), rim);
        // Scaling the colour may scale alpha too, so the fill's own alpha is put back. This
        // matters for star_empty, whose fill is 0.9 opaque.
        p.Fill(star, (q, _) => Color.Lerp(fill * 1.08f, fill * 0.9f, q.Y / 100f).WithAlpha(fill.a));
        p.Fill(Sdf.Intersect(Sdf.Star(50, 54, 30, 13), Sdf.Box(0, 0, 100, 50)), new Color(1f, 1f, 1f, 0.25f));
    }

    /// <summary>The dashboard's brake lamp: a ring with an exclamation mark, bracketed by two arcs.</summary>
    private static Shape BrakeLamp() => Sdf.Union(
        Sdf.Ring(50, 50, 27, 5f),
        Sdf.Box(46, 33, 54, 56, 3),
        Sdf.Circle(50, 65, 4.5f),
        Sdf.Intersect(Sdf.Ring(50, 50, 41, 4.5f), Sdf.Union(Sdf.Box(0, 22, 20, 78), Sdf.Box(80, 22, 100, 78))));

    /// <summary>
    /// Source of all four arrow icons. The shaft runs to x = 62, past the base of the head at 54,
    /// so no gap opens between them.
    /// </summary>
    private static Shape ArrowRight() => Sdf.Union(
        Sdf.Grow(Sdf.Polygon(new Vector2(54, 18), new Vector2(86, 50), new Vector2(54, 82)), 3f),
        Sdf.Box(12, 39, 62, 61, 4));

    private static Shape Gear()
    {
        var teeth = new Shape[8];
        for (var i = 0; i < 8; i++)
        {
            // One tooth at the top is turned in steps of 45 degrees, from 0 to 315. It reaches
            // down to y = 30, well inside the disc whose top is at 19, so the teeth join it.
            teeth[i] = Sdf.Rotate(Sdf.Box(42, 6, 58, 30, 3), 50, 50, i * 45f);
        }

        return Sdf.Subtract(Sdf.Union(Sdf.Circle(50, 50, 31), Sdf.Union(teeth)), Sdf.Circle(50, 50, 13));
    }

    private static Shape Speaker() => Sdf.Grow(Sdf.Polygon(
        new Vector2(12, 38), new Vector2(28, 38), new Vector2(48, 20), new Vector2(48, 80), new Vector2(28, 62), new Vector2(12, 62)), 2f);

    private static Shape Waves()
    {
        var wedge = Sdf.Intersect(Sdf.HalfPlane(new Vector2(50, 50), new Vector2(1f, -1.25f)), Sdf.HalfPlane(new Vector2(50, 50), new Vector2(-1f, -1.25f)));
        return Sdf.Intersect(Sdf.Union(Sdf.Ring(50, 50, 16, 4.5f), Sdf.Ring(50, 50, 30, 4.5f)), wedge);
    }

    private static Shape Phone() => Sdf.Subtract(Sdf.Box(32, 14, 68, 86, 8), Sdf.Box(38, 22, 62, 72, 2));

    /// <summary>
    /// Two zigzags mirrored about x = 50, clear of the phone, which spans 32 to 68.
    /// </summary>
    private static Shape Buzz() => Sdf.Union(
        Sdf.Polyline(3.5f, new Vector2(22, 32), new Vector2(16, 42), new Vector2(22, 52), new Vector2(16, 62), new Vector2(22, 70)),
        Sdf.Polyline(3.5f, new Vector2(78, 32), new Vector2(84, 42), new Vector2(78, 52), new Vector2(84, 62), new Vector2(78, 70)));

    private static void Trophy(SpritePainter p)
    {
        // Each handle ring loses the half that lies over the cup, so nothing shows inside it. The
        // bowl is the lower half of a circle from x = 20 to 80, the same width as the box above
        // it.
        var cup = Sdf.Union(
            Sdf.Intersect(Sdf.Circle(50, 30, 30), Sdf.Box(0, 30, 100, 100)),
            Sdf.Box(20, 14, 80, 32),
            Sdf.Subtract(Sdf.Ring(20, 36, 12, 4), Sdf.Box(20, 0, 100, 100)),
            Sdf.Subtract(Sdf.Ring(80, 36, 12, 4), Sdf.Box(0, 0, 80, 100)),
            Sdf.Box(45, 58, 55, 76),
            Sdf.Box(30, 76, 70, 90, 3));
        p.Fill(Sdf.Grow(cup, 3f), Outline);
        p.Fill(cup, (q, _) => Color.Lerp(new Color(1f, 0.88f, 0.3f), new Color(0.9f, 0.6f, 0.05f), q.Y / 100f));
        p.Fill(Sdf.Star(50, 36, 11, 4.8f), new Color(1f, 1f, 1f, 0.65f));
    }

    private static void Gift(SpritePainter p)
    {
        var box = Sdf.Union(Sdf.Box(14, 44, 86, 90, 4), Sdf.Box(10, 32, 90, 46, 4));
        p.Fill(Sdf.Grow(box, 3f), Outline);
        p.Fill(box, Color.FromHex("#E53935"));
        p.Fill(Sdf.Box(44, 32, 56, 90), Color.FromHex("#FDD835"));
        // The loops reach from 22 to 50 and from 50 to 78, so they meet over the ribbon. They are
        // added after the outline and have no dark edge.
        p.Fill(Sdf.Union(Sdf.Ring(36, 24, 10, 4), Sdf.Ring(64, 24, 10, 4)), Color.FromHex("#FDD835"));
    }

    private static void Speedometer(SpritePainter p)
    {
        // The cut at y = 66 lies below the centre at 60, so the dial is slightly more than half a
        // circle.
        var dial = Sdf.Intersect(Sdf.Ring(50, 60, 38, 6), Sdf.Box(0, 0, 100, 66));
        p.Fill(dial, Color.white);
        p.Fill(Sdf.Segment(new Vector2(50, 60), new Vector2(72, 36), 5f), Color.white);
        p.Fill(Sdf.Circle(50, 60, 8), Color.white);
    }

    private static void Helmet(SpritePainter p, Color colour)
    {
        var shell = Sdf.Union(
            Sdf.Intersect(Sdf.Circle(50, 50, 38), Sdf.Box(0, 0, 100, 62)),
            Sdf.Box(14, 50, 80, 78, 12));
        p.Shadow(Sdf.Ellipse(48, 84, 32, 6), new Color(0f, 0f, 0f, 0.3f), 6f);
        p.Fill(Sdf.Grow(shell, 3f), new Color(0.08f, 0.08f, 0.1f));
        // Lightens the top (y = 12) and darkens the bottom (y = 78) of the given colour, then
        // restores full opacity.
        p.Fill(shell, (q, _) => Color.Lerp(colour * 1.15f, colour * 0.72f, (q.Y - 12f) / 66f).WithAlpha(1f));
        p.Fill(Sdf.Intersect(shell, Sdf.Box(40, 0, 50, 100)), new Color(1f, 1f, 1f, 0.85f));
        // The visor reaches x = 92, past the shell's right edge at 88, so the helmet faces right.
        // It is painted after the white stripe and covers part of it.
        var visor = Sdf.Box(48, 38, 92, 60, 10);
        p.Fill(Sdf.Grow(visor, 2.5f), new Color(0.08f, 0.08f, 0.1f));
        p.Fill(visor, (q, _) => Color.Lerp(new Color(0.35f, 0.45f, 0.6f), new Color(0.08f, 0.1f, 0.16f), (q.Y - 38f) / 22f));
        p.Fill(Sdf.Box(56, 42, 78, 46, 2), new Color(1f, 1f, 1f, 0.5f));
        p.Fill(Sdf.Ellipse(34, 26, 9, 5), new Color(1f, 1f, 1f, 0.4f));
    }
}
