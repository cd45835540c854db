/// <summary>What a scenery family looks like: ground, road, sky and fog colours and the kind of roadside scenery.</summary>
public sealed class WorldStyle
{
    private WorldStyle(World world)
    {
        World = world;
    }

    public World World { get; }

    public Color Ground { get; private init; }

    public Color Road { get; private init; } = new(0.2f, 0.21f, 0.23f);

    public Color Paint { get; private init; } = new(0.94f, 0.94f, 0.9f);

    public Color Kerb { get; private init; } = new(0.85f, 0.2f, 0.16f);

    public Color SkyTop { get; private init; }

    public Color SkyHorizon { get; private init; }

    public Color Fog { get; private init; }

    public float FogStart { get; private init; } = 60f;

    public float FogEnd { get; private init; } = 320f;

    public Color AmbientSky { get; private init; } = new(0.52f, 0.57f, 0.66f);

    public Color AmbientGround { get; private init; } = new(0.3f, 0.28f, 0.25f);

    /// <summary>Colours the roadside pieces are drawn from.</summary>
    public Color[] Palette { get; private init; } = Array.Empty<Color>();

    /// <summary>Colour of the foliage, rocks or glass, by family.</summary>
    public Color Accent { get; private init; }

    /// <summary>Water on both sides of the road (canals).</summary>
    public bool Water { get; private init; }

    public static WorldStyle For(World world) => world switch
    {
        World.NYStreets => new WorldStyle(world)
        {
            Ground = new Color(0.55f, 0.55f, 0.56f),
            SkyTop = new Color(0.33f, 0.5f, 0.78f),
            SkyHorizon = new Color(0.78f, 0.82f, 0.88f),
            Fog = new Color(0.74f, 0.78f, 0.84f),
            Palette = new[] { new Color(0.62f, 0.3f, 0.22f), new Color(0.78f, 0.7f, 0.56f), new Color(0.5f, 0.5f, 0.54f), new Color(0.45f, 0.24f, 0.2f) },
            Accent = new Color(0.25f, 0.32f, 0.42f),
        },
        World.Forest => new WorldStyle(world)
        {
            Ground = new Color(0.34f, 0.55f, 0.27f),
            SkyTop = new Color(0.28f, 0.5f, 0.85f),
            SkyHorizon = new Color(0.76f, 0.86f, 0.92f),
            Fog = new Color(0.7f, 0.8f, 0.78f),
            Palette = new[] { new Color(0.38f, 0.26f, 0.16f) },
            Accent = new Color(0.18f, 0.44f, 0.2f),
        },
        World.Mountains => new WorldStyle(world)
        {
            Ground = new Color(0.45f, 0.5f, 0.33f),
            SkyTop = new Color(0.25f, 0.45f, 0.8f),
            SkyHorizon = new Color(0.8f, 0.85f, 0.9f),
            Fog = new Color(0.78f, 0.82f, 0.88f),
            FogEnd = 420f,
            Palette = new[] { new Color(0.5f, 0.48f, 0.46f), new Color(0.6f, 0.57f, 0.53f) },
            Accent = new Color(0.2f, 0.36f, 0.22f),
        },
        World.NYRoofs => new WorldStyle(world)
        {
            Ground = new Color(0.42f, 0.4f, 0.4f),
            SkyTop = new Color(0.3f, 0.3f, 0.6f),
            SkyHorizon = new Color(0.95f, 0.68f, 0.48f),
            Fog = new Color(0.9f, 0.68f, 0.55f),
            AmbientSky = new Color(0.6f, 0.52f, 0.55f),
            Palette = new[] { new Color(0.55f, 0.32f, 0.26f), new Color(0.7f, 0.62f, 0.5f), new Color(0.4f, 0.4f, 0.45f) },
            Accent = new Color(0.55f, 0.45f, 0.35f),
        },
        World.Stadium => new WorldStyle(world)
        {
            Ground = new Color(0.3f, 0.6f, 0.3f),
            Road = new Color(0.62f, 0.3f, 0.22f),
            SkyTop = new Color(0.2f, 0.45f, 0.85f),
            SkyHorizon = new Color(0.75f, 0.85f, 0.95f),
            Fog = new Color(0.75f, 0.84f, 0.92f),
            Palette = new[] { new Color(0.85f, 0.2f, 0.2f), new Color(0.2f, 0.35f, 0.85f), new Color(0.95f, 0.85f, 0.2f), new Color(0.9f, 0.9f, 0.9f) },
            Accent = new Color(0.7f, 0.7f, 0.72f),
        },
        World.Frost => new WorldStyle(world)
        {
            Ground = new Color(0.92f, 0.95f, 0.98f),
            Road = new Color(0.33f, 0.36f, 0.4f),
            SkyTop = new Color(0.5f, 0.65f, 0.85f),
            SkyHorizon = new Color(0.88f, 0.92f, 0.96f),
            Fog = new Color(0.9f, 0.93f, 0.97f),
            FogStart = 40f,
            FogEnd = 260f,
            AmbientSky = new Color(0.65f, 0.7f, 0.8f),
            AmbientGround = new Color(0.55f, 0.58f, 0.62f),
            Palette = new[] { new Color(0.35f, 0.25f, 0.18f) },
            Accent = new Color(0.16f, 0.34f, 0.28f),
        },
        World.Canal => new WorldStyle(world)
        {
            Ground = new Color(0.6f, 0.56f, 0.5f),
            SkyTop = new Color(0.3f, 0.52f, 0.85f),
            SkyHorizon = new Color(0.82f, 0.88f, 0.94f),
            Fog = new Color(0.78f, 0.84f, 0.9f),
            Palette = new[] { new Color(0.8f, 0.55f, 0.4f), new Color(0.9f, 0.82f, 0.6f), new Color(0.55f, 0.4f, 0.3f), new Color(0.75f, 0.75f, 0.7f) },
            Accent = new Color(0.16f, 0.38f, 0.55f),
            Water = true,
        },
        World.WhiteScyscrapers => new WorldStyle(world)
        {
            Ground = new Color(0.82f, 0.83f, 0.85f),
            SkyTop = new Color(0.25f, 0.5f, 0.9f),
            SkyHorizon = new Color(0.85f, 0.9f, 0.97f),
            Fog = new Color(0.85f, 0.9f, 0.96f),
            FogEnd = 400f,
            Palette = new[] { new Color(0.95f, 0.95f, 0.96f), new Color(0.88f, 0.9f, 0.92f), new Color(0.8f, 0.82f, 0.86f) },
            Accent = new Color(0.45f, 0.65f, 0.85f),
        },
        World.Jungle => new WorldStyle(world)
        {
            Ground = new Color(0.24f, 0.42f, 0.18f),
            Road = new Color(0.42f, 0.34f, 0.26f),
            SkyTop = new Color(0.3f, 0.55f, 0.7f),
            SkyHorizon = new Color(0.75f, 0.85f, 0.75f),
            Fog = new Color(0.55f, 0.68f, 0.52f),
            FogStart = 35f,
            FogEnd = 220f,
            Palette = new[] { new Color(0.36f, 0.25f, 0.15f), new Color(0.45f, 0.35f, 0.2f) },
            Accent = new Color(0.12f, 0.4f, 0.14f),
        },
        _ => throw new ArgumentOutOfRangeException(nameof(world), world, "No style for this scenery family."),
    };
}
