namespace SmashHeat.Engine;

/// <summary>
/// The proportions of a procedural car body for <see cref="MeshBuilder.CarBody"/>, in metres
/// and fractions of the length. The body stands on y = 0 (its wheels' ground), faces +z and
/// is centred on x and z.
/// </summary>
public sealed class CarBodyShape
{
    public float length { get; set; } = 4.2f;

    public float width { get; set; } = 1.8f;

    /// <summary>Height of the lower body, from its underside to the belt line and the hood.</summary>
    public float bodyHeight { get; set; } = 0.62f;

    /// <summary>Height of the cabin above the hood.</summary>
    public float cabinHeight { get; set; } = 0.5f;

    /// <summary>Gap under the body.</summary>
    public float groundClearance { get; set; } = 0.22f;

    /// <summary>Length of the flat roof, as a fraction of the body length.</summary>
    public float roofLength { get; set; } = 0.3f;

    /// <summary>Centre of the roof along the body, as a fraction of the length (negative = towards the back).</summary>
    public float roofCenter { get; set; } = -0.08f;

    /// <summary>Length of the windscreen slope, as a fraction of the body length.</summary>
    public float windscreenLength { get; set; } = 0.2f;

    /// <summary>Length of the rear window slope, as a fraction of the body length.</summary>
    public float rearWindowLength { get; set; } = 0.14f;

    /// <summary>How much of the rear window slope, from its top, is glass; the rest is painted (an engine lid).</summary>
    public float rearWindowGlass { get; set; } = 1f;

    /// <summary>Roof width as a fraction of the body width.</summary>
    public float roofWidth { get; set; } = 0.76f;

    /// <summary>How far the nose sits below the hood line.</summary>
    public float noseDrop { get; set; } = 0.14f;

    /// <summary>Where the hood starts falling towards the nose, as a fraction of the length from the middle, and over how much of the length it falls.</summary>
    public float noseStart { get; set; } = 0.28f;

    public float noseSpan { get; set; } = 0.22f;

    /// <summary>How far the tail sits below the body's top; none given, half the nose drop.</summary>
    public float? tailDrop { get; set; }

    /// <summary>Where the boot starts falling towards the tail, as a fraction of the length from the middle, and over how much of the length it falls.</summary>
    public float tailStart { get; set; } = 0.36f;

    public float tailSpan { get; set; } = 0.14f;

    /// <summary>
    /// 0 gives windscreen, roof and rear window as slopes joined by soft bends; 1 one arc from
    /// the foot of the rear window over the roof to the foot of the windscreen, highest at
    /// <see cref="roofCenter"/>, and a hood and tail that round off downwards (a dome).
    /// </summary>
    public float roofArc { get; set; }

    /// <summary>How far the wheel arches stand out of the body's sides; <see cref="width"/> is measured across them.</summary>
    public float fenderBulge { get; set; }

    /// <summary>Radius of each wheel arch around its wheel centre.</summary>
    public float fenderRadius { get; set; } = 0.5f;

    /// <summary>How far, in radii, the arches run on from the wheels towards the nose and the tail.</summary>
    public float fenderReach { get; set; } = 1f;

    /// <summary>z of the front and rear wheel centres, which the arches are centred on.</summary>
    public float frontFenderZ { get; set; } = 1.3f;

    public float rearFenderZ { get; set; } = -1.3f;

    /// <summary>Height of the wheel centres above the ground.</summary>
    public float fenderCenterHeight { get; set; } = 0.33f;

    /// <summary>Radius of the rounded edges.</summary>
    public float roundness { get; set; } = 0.2f;

    /// <summary>Grid cells along each edge of the underlying box: 6n² + 2 vertices (24 gives 3,458).</summary>
    public int subdivisions { get; set; } = 24;
}
