using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace SmashHeat.Engine;

/// <summary>
/// A collider's Jitter shape: the collider's own primitive placed, turned and scaled into
/// the frame of the body that carries it, with a way back to the engine component.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, PhysicsBody host, RigidBodyShape inner, JVector translation, JMatrix transform)
        : base(inner, translation, transform)
    {
        Collider = collider;
        Host = host;
    }

    public Collider Collider { get; }

    public PhysicsBody Host { get; }
}
