namespace SmashHeat.Engine;

/// <summary>A point on a spline: where, which way it runs, and how far along it is.</summary>
public readonly struct SplineSample
{
    public SplineSample(Vector3 location, Vector3 tangent, float distance)
    {
        this.location = location;
        this.tangent = tangent;
        this.distance = distance;
    }

    public Vector3 location { get; }

    /// <summary>Unit direction of travel.</summary>
    public Vector3 tangent { get; }

    /// <summary>Distance from the start along the curve.</summary>
    public float distance { get; }

    /// <summary>Forward along the curve, up as close to +y as the curve allows.</summary>
    public Quaternion rotation => Quaternion.LookRotation(tangent, Vector3.UnitY);
}
