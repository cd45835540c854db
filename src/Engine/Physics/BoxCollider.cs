using Jitter2.Collision.Shapes;

namespace SmashHeat.Engine;

/// <summary>A box of <see cref="size"/> around <see cref="PrimitiveCollider.center"/>, in the object's local space.</summary>
public sealed class BoxCollider : PrimitiveCollider
{
    private Vector3 _size = Vector3.One;

    public Vector3 size
    {
        get => _size;
        set => SetDimension(ref _size, value);
    }

    internal override RigidBodyShape CreateShape(out Vector3 center, out Quaternion rotation)
    {
        center = this.center;
        rotation = Quaternion.Identity;
        return new BoxShape(Positive(_size.X), Positive(_size.Y), Positive(_size.Z));
    }
}
