namespace SmashHeat.Engine;

/// <summary>Answers the height of the ground under a point, for blob shadows; false when there is none.</summary>
public delegate bool GroundHeightQuery(Vector3 position, out float groundHeight);

/// <summary>Scene-wide look: ambient light, distance fog, the gradient sky and blob-shadow ground.</summary>
public static class RenderSettings
{
    static RenderSettings()
    {
        Reset();
        StaticState.Register(Reset);
    }

    /// <summary>Ambient light from above (surfaces facing up get this much).</summary>
    public static Color ambientSkyColor { get; set; }

    /// <summary>Ambient light from below (surfaces facing down get this much).</summary>
    public static Color ambientGroundColor { get; set; }

    /// <summary>A flat ambient colour: setting it sets both the sky and ground ambient.</summary>
    public static Color ambientLight
    {
        get => Color.Lerp(ambientGroundColor, ambientSkyColor, 0.5f);
        set
        {
            ambientSkyColor = value;
            ambientGroundColor = value;
        }
    }

    public static float ambientIntensity { get; set; }

    /// <summary>Linear distance fog between <see cref="fogStartDistance"/> and <see cref="fogEndDistance"/>.</summary>
    public static bool fog { get; set; }

    public static Color fogColor { get; set; }

    public static float fogStartDistance { get; set; }

    public static float fogEndDistance { get; set; }

    /// <summary>Sky straight up, at the horizon and below it, for cameras that clear to the sky.</summary>
    public static Color skyTopColor { get; set; }

    public static Color skyHorizonColor { get; set; }

    public static Color skyBottomColor { get; set; }

    /// <summary>The light to light the scene with; null picks the first live directional light.</summary>
    public static Light? sun { get; set; }

    /// <summary>Where blob shadows fall when <see cref="groundHeightQuery"/> is not set or finds nothing.</summary>
    public static float blobShadowPlaneHeight { get; set; }

    /// <summary>A shadow fades out as its caster rises this many metres above the ground.</summary>
    public static float blobShadowFadeHeight { get; set; }

    /// <summary>Finds the ground under a blob-shadow caster, e.g. by a physics ray cast; null uses the plane.</summary>
    public static GroundHeightQuery? groundHeightQuery { get; set; }

    /// <summary>The ground height under <paramref name="position"/> for blob shadows.</summary>
    public static float GroundHeightAt(Vector3 position) =>
        groundHeightQuery is { } query && query(position, out var h) ? h : blobShadowPlaneHeight;

    /// <summary>The fog amount (0 clear, 1 fully fogged) at a distance from the camera.</summary>
    public static float FogFactor(float distance) =>
        !fog ? 0f : fogEndDistance <= fogStartDistance ? (distance >= fogStartDistance ? 1f : 0f) : Mathf.Clamp01((distance - fogStartDistance) / (fogEndDistance - fogStartDistance));

    private static void Reset()
    {
        ambientSkyColor = new Color(0.52f, 0.58f, 0.68f);
        ambientGroundColor = new Color(0.30f, 0.28f, 0.26f);
        ambientIntensity = 1f;
        fog = false;
        fogColor = new Color(0.72f, 0.80f, 0.90f);
        fogStartDistance = 60f;
        fogEndDistance = 300f;
        skyTopColor = new Color(0.24f, 0.46f, 0.82f);
        skyHorizonColor = new Color(0.72f, 0.82f, 0.93f);
        skyBottomColor = new Color(0.42f, 0.44f, 0.47f);
        sun = null;
        blobShadowPlaneHeight = 0f;
        blobShadowFadeHeight = 4f;
        groundHeightQuery = null;
    }
}
