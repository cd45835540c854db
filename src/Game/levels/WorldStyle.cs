using System.Text.Json;

/// <summary>
/// What a scenery family looks like: ground, road, sky and fog colours and the roadside and far
/// scenery. The families are rows of one content file ("assets/worlds.json") keyed by
/// <see cref="World"/> name; every family must be there.
/// </summary>
/// <remarks>Members with a default are settable, not init-only: the compiled JSON reader gives init-only members a value even when a file leaves them out, which would wipe the defaults.</remarks>
public sealed class WorldStyle
{
    public const string ContentFile = "worlds.json";

    private static Dictionary<World, WorldStyle>? _all;

    static WorldStyle() => StaticState.Register(static () => _all = null);

    public required Color Ground { get; init; }

    public Color Road { get; set; } = new(0.2f, 0.21f, 0.23f);

    public Color Paint { get; set; } = new(0.94f, 0.94f, 0.9f);

    public Color Kerb { get; set; } = new(0.85f, 0.2f, 0.16f);

    public required Color SkyTop { get; init; }

    public required Color SkyHorizon { get; init; }

    public required Color Fog { get; init; }

    public float FogStart { get; set; } = 60f;

    public float FogEnd { get; set; } = 320f;

    public Color AmbientSky { get; set; } = new(0.52f, 0.57f, 0.66f);

    public Color AmbientGround { get; set; } = new(0.3f, 0.28f, 0.25f);

    /// <summary>Colours the roadside pieces are drawn from.</summary>
    public Color[] Palette { get; set; } = Array.Empty<Color>();

    /// <summary>Colour of the foliage, rocks or glass, by family.</summary>
    public required Color Accent { get; init; }

    /// <summary>Water on both sides of the road (canals).</summary>
    public bool Water { get; init; }

    public required RoadsideScenery Roadside { get; init; }

    /// <summary>Distance between two roadside spots, metres.</summary>
    public required float SceneryStep { get; init; }

    public float MinBuildingHeight { get; set; } = 12f;

    public float MaxBuildingHeight { get; set; } = 42f;

    /// <summary>The road runs over the roofs: buildings sink below it and some carry a water tank.</summary>
    public bool Rooftops { get; init; }

    /// <summary>Every other building has a street lamp at the kerb.</summary>
    public bool StreetLamps { get; init; }

    public int TreesPerSpot { get; set; } = 2;

    /// <summary>Trees are palms.</summary>
    public bool Palms { get; init; }

    /// <summary>One roadside tree in three is a rock.</summary>
    public bool Rocks { get; init; }

    public bool SnowCaps { get; init; }

    public required FarScenery Far { get; init; }

    /// <summary>The style of <paramref name="world"/>; the content file is read on first use.</summary>
    /// <exception cref="InvalidDataException">The file is missing or broken; the message names it.</exception>
    public static WorldStyle For(World world) => (_all ?? Load())[world];

    /// <summary>Reads every family's style from the content folder.</summary>
    /// <exception cref="InvalidDataException">The file is missing or broken; the message names it.</exception>
    public static Dictionary<World, WorldStyle> Load()
    {
        if (!ContentDirectory.TryReadAllText(ContentFile, out var text))
        {
            throw new InvalidDataException($"World styles: \"{ContentDirectory.Combine(ContentFile)}\" cannot be read.");
        }

        return _all = Parse(text, ContentFile);
    }

    /// <summary>Reads the styles of every family from <paramref name="json"/>.</summary>
    /// <exception cref="InvalidDataException">The text misses a family, names an unknown one or holds a value no level can be drawn with.</exception>
    public static Dictionary<World, WorldStyle> Parse(string json, string source)
    {
        Dictionary<string, WorldStyle>? rows;
        try
        {
            rows = JsonSerializer.Deserialize(json, WorldStyleJsonContext.Default.DictionaryStringWorldStyle);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"World styles: \"{source}\" is not a valid set of styles ({e.Message}).", e);
        }

        if (rows is null)
        {
            throw new InvalidDataException($"World styles: \"{source}\" holds no styles.");
        }

        var styles = new Dictionary<World, WorldStyle>();
        foreach (var (name, style) in rows)
        {
            if (!Enum.GetNames<World>().Contains(name, StringComparer.Ordinal))
            {
                throw new InvalidDataException($"World styles: \"{source}\" names \"{name}\", which is no scenery family ({string.Join(", ", Enum.GetNames<World>())}).");
            }

            style.Check(name, source);
            styles[Enum.Parse<World>(name)] = style;
        }

        foreach (var world in Enum.GetValues<World>())
        {
            if (!styles.ContainsKey(world))
            {
                throw new InvalidDataException($"World styles: \"{source}\" has no style for \"{world}\".");
            }
        }

        return styles;
    }

    private void Check(string name, string source)
    {
        // A step under a metre would fill the roadside with thousands of pieces (or never end at 0).
        if (!(SceneryStep >= 1f))
        {
            throw Fault(name, source, $"SceneryStep must be at least 1 metre, not {SceneryStep}");
        }

        if (!(MinBuildingHeight > 0f && MaxBuildingHeight >= MinBuildingHeight))
        {
            throw Fault(name, source, $"the building heights must be above 0 and MaxBuildingHeight at least MinBuildingHeight, not {MinBuildingHeight} to {MaxBuildingHeight}");
        }

        if (TreesPerSpot is < 0 or > 10)
        {
            throw Fault(name, source, $"TreesPerSpot must be 0 to 10, not {TreesPerSpot}");
        }

        if (!(FogStart >= 0f && FogEnd > FogStart))
        {
            throw Fault(name, source, $"the fog must start at 0 or later and end after it starts, not {FogStart} to {FogEnd}");
        }
    }

    private static InvalidDataException Fault(string name, string source, string what) =>
        new($"World styles: \"{source}\", \"{name}\": {what}.");
}
