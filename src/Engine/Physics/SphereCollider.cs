using Jitter2.Collision.Shapes;

namespace SmashHeat.Engine;

/// <summary>A sphere of <see cref="radius"/> around <see cref="center"/>, in the object's local space.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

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

    internal override RigidBodyShape CreateShape(out Vector3 center, out Quaternion rotation)
    {
        center = _center;
        rotation = Quaternion.Identity;
        return new SphereShape(Positive(_radius));
    }
}
