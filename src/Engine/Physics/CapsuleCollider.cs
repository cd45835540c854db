using Jitter2.Collision.Shapes;

namespace SmashHeat.Engine;

/// <summary>
/// A capsule of total <see cref="height"/> (caps included) and <see cref="radius"/> along the
/// local axis <see cref="direction"/> (0 = x, 1 = y, 2 = z).
/// </summary>
public sealed class CapsuleCollider : PrimitiveCollider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float radius
    {
        get => _radius;
        set => SetDimension(ref _radius, value);
    }

    public float height
    {
        get => _height;
        set => SetDimension(ref _height, value);
    }

    public int direction
    {
        get => _direction;
        set => SetDimension(ref _direction, Math.Clamp(value, 0, 2));
    }

    internal override RigidBodyShape CreateShape(out Vector3 center, out Quaternion rotation)
    {
        center = this.center;

        // The primitive lies along y; turn it onto the chosen axis.
        rotation = _direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI * 0.5f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI * 0.5f),
            _ => Quaternion.Identity,
        };
        var r = Positive(_radius);
        var straight = MathF.Abs(_height) - 2f * r;
        return straight > 1e-4f ? new CapsuleShape(r, straight) : new SphereShape(r);
    }
}
