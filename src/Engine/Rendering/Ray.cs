/*
 * Keeps a start point and a direction that is normalized whenever it is set, so distances along
 * the ray are true lengths.
 */
namespace SmashHeat.Engine;

/// <summary>A half-line from <see cref="origin"/> along a unit <see cref="direction"/>.</summary>
public struct Ray : IEquatable<Ray>
{
    /// <summary>
    /// The constructor and the setter both normalize, but default(Ray) runs neither and leaves this
    /// zero.
    /// </summary>
    private Vector3 _direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        _direction = direction.normalized;
    }

    public Vector3 origin { get; set; }

    /// <summary>Always of unit length (zero for a zero vector).</summary>
    public Vector3 direction
    {
        readonly get => _direction;
        set => _direction = value.normalized;
    }

    /// <summary>
    /// A direction given as (0, 0, 5) is stored as (0, 0, 1), so distance 2 from the zero origin
    /// gives (0, 0, 2); negative distances land behind the origin.
    /// </summary>
    public readonly Vector3 GetPoint(float distance) => origin + _direction * distance;

    public readonly bool Equals(Ray other) => origin == other.origin && _direction == other._direction;

    public override readonly bool Equals(object? obj) => obj is Ray r && Equals(r);

    public override readonly int GetHashCode() => HashCode.Combine(origin, _direction);

    public static bool operator ==(Ray a, Ray b) => a.Equals(b);

    public static bool operator !=(Ray a, Ray b) => !a.Equals(b);

    public override readonly string ToString() => $"Origin: {origin}, Dir: {_direction}";
}
