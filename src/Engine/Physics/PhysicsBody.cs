using Jitter2.Dynamics;

namespace SmashHeat.Engine;

/// <summary>
/// One Jitter body and what the engine knows about it: the rigidbody component (none for the
/// body that holds a static collider), the colliders and wheels it carries, its centre of
/// mass and the transform pose last exchanged with it.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(PhysicsSystem system, int id, RigidBody body, Transform transform, Rigidbody? component)
    {
        System = system;
        Id = id;
        Body = body;
        Transform = transform;
        Component = component;
    }

    public PhysicsSystem System { get; }

    /// <summary>Order of creation; pairs of moving bodies are handled once, from the lower id.</summary>
    public int Id { get; }

    public RigidBody Body { get; }

    /// <summary>The transform whose pose the body follows or drives.</summary>
    public Transform Transform { get; }

    public Rigidbody? Component { get; }

    public bool IsStatic => Component is null;

    public bool IsKinematic => Component is { isKinematic: true };

    /// <summary>Moved by forces and contacts: neither static nor kinematic.</summary>
    public bool IsDynamic => Component is { isKinematic: false };

    public readonly List<Collider> Colliders = new(2);

    public readonly List<WheelCollider> Wheels = new(0);

    public readonly List<ColliderShape> Shapes = new(2);

    /// <summary>Some colliders wait for their shape to be (re)built.</summary>
    public bool HasUnbuilt;

    /// <summary>Mass, centre of mass or inertia must be worked out again.</summary>
    public bool MassDirty;

    /// <summary>Centre of mass in the transform's frame; the Jitter body's origin sits there.</summary>
    public Vector3 CenterOfMass;

    /// <summary>Transform version seen after the last pose exchange; any other value means code moved it.</summary>
    public int TransformVersion;

    /// <summary>The body pose last written to (or read from) the transform.</summary>
    public Vector3 SyncedPosition;

    public Quaternion SyncedRotation = Quaternion.Identity;

    public Vector3 SyncedScale = Vector3.One;

    // Forces and impulses gathered since the last step, turned into velocity changes just before it.
    public Vector3 Force;
    public Vector3 Impulse;
    public Vector3 Torque;
    public Vector3 AngularImpulse;
    public Vector3 AngularVelocityChange;

    // A kinematic body driven to a pose over one step, and whether its transform must follow.
    public bool Driven;
    public bool WriteBackAfterStep;
    public Vector3 DrivePosition;
    public Quaternion DriveRotation = Quaternion.Identity;

    /// <summary>Velocity just before the last step, after forces: what a collision in that step started from.</summary>
    public Vector3 PreStepVelocity;
    public bool HasMoveTarget;
    public bool MoveTargetHasRotation;
    public bool MoveTargetHasPosition;
    public Vector3 MovePosition;
    public Quaternion MoveRotation = Quaternion.Identity;

    /// <summary>Depth of the transform in its hierarchy, to write parents before children.</summary>
    public int Depth;

    public float AppliedLinearDrag = -1f;
    public float AppliedAngularDrag = -1f;
    public float AppliedStep = -1f;

    public int GroundedWheels;

    /// <summary>Parents and bodies as they were when this body last confirmed it still carries its colliders and wheels.</summary>
    public long OwnershipStamp = -1;

    public bool Removed;

    public Vector3 TransformPositionFromBody()
    {
        Quaternion rotation = Body.Orientation;
        Vector3 position = Body.Position;
        return position - Vector3.Transform(CenterOfMass, rotation);
    }

    public Vector3 WorldCenterOfMass => Body.Position;

    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (IsStatic)
        {
            return Vector3.Zero;
        }

        Vector3 v = Body.Velocity;
        Vector3 w = Body.AngularVelocity;
        Vector3 p = Body.Position;
        return v + Vector3.Cross(w, worldPoint - p);
    }
}
