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

    /// <summary>Roof width as a fraction of the body width.</summary>
    public float roofWidth { get; set; } = 0.76f;

    /// <summary>How far the nose sits below the hood line.</summary>
    public float noseDrop { get; set; } = 0.14f;

    /// <summary>Radius of the rounded edges.</summary>
    public float roundness { get; set; } = 0.2f;

    /// <summary>Grid cells along each edge of the underlying box: 6n² + 2 vertices (24 gives 3,458).</summary>
    public int subdivisions { get; set; } = 24;
}
