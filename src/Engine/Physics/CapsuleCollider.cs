using Jitter2.Collision.Shapes;

namespace SmashHeat.Engine;

/// <summary>
/// A capsule of total <see cref="height"/> (caps included) and <see cref="radius"/> along the
/// local axis <see cref="direction"/> (0 = x, 1 = y, 2 = z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public Vector3 center
    {
        get => _center;
        set
        {
            _center = value;
            Invalidate();
        }
    }

    public float radius
    {
        get => _radius;
        set
        {
            _radius = value;
            Invalidate();
        }
    }

    public float height
    {
        get => _height;
        set
        {
            _height = value;
            Invalidate();
        }
    }

    public int direction
    {
        get => _direction;
        set
        {
            _direction = Math.Clamp(value, 0, 2);
            Invalidate();
        }
    }

    internal override RigidBodyShape CreateShape(out Vector3 center, out Quaternion rotation)
    {
        center = _center;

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
