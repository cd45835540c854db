using Jitter2.Collision.Shapes;

namespace SmashHeat.Engine;

/// <summary>A sphere of <see cref="radius"/> around <see cref="PrimitiveCollider.center"/>, in the object's local space.</summary>
public sealed class SphereCollider : PrimitiveCollider
{
    private float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set => SetDimension(ref _radius, value);
    }

    internal override RigidBodyShape CreateShape(out Vector3 center, out Quaternion rotation)
    {
        center = this.center;
        rotation = Quaternion.Identity;
        return new SphereShape(Positive(_radius));
    }
}
