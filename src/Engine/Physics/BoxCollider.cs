using Jitter2.Collision.Shapes;

namespace SmashHeat.Engine;

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 center
    {
        get => _center;
        set
        {
            _center = value;
            Invalidate();
        }
    }

    public Vector3 size
    {
        get => _size;
        set
        {
            _size = value;
            Invalidate();
        }
    }

    internal override RigidBodyShape CreateShape(out Vector3 center, out Quaternion rotation)
    {
        center = _center;
        rotation = Quaternion.Identity;
        return new BoxShape(Positive(_size.X), Positive(_size.Y), Positive(_size.Z));
    }
}
