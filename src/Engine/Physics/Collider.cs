using Jitter2.Collision.Shapes;

namespace SmashHeat.Engine;

/// <summary>
/// Base of every collider shape. The collider belongs to the nearest rigidbody on its object
/// or above it (several colliders make one compound body); a collider without a body in its
/// parents is static. Trigger colliders only report overlaps and push nothing.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;

    [NonSerialized] internal PhysicsSystem? _system;
    [NonSerialized] internal PhysicsBody? _host;
    [NonSerialized] internal ColliderShape? _shape;
    [NonSerialized] internal bool _pending;
    [NonSerialized] internal bool _needsBuild;

    // Pose of the collider in its body's frame when the shape was built, to notice later moves.
    [NonSerialized] internal Vector3 _builtPosition;
    [NonSerialized] internal Quaternion _builtRotation = Quaternion.Identity;
    [NonSerialized] internal Vector3 _builtScale = Vector3.One;

    // The poses above the collider when its place in the body was last checked: while they stand, so does the place.
    [NonSerialized] internal long _checkedPoses = -1;
    [NonSerialized] internal int _checkedHierarchy = -1;

    /// <summary>A trigger reports <c>OnTriggerEnter</c>/<c>OnTriggerExit</c> and never pushes.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                Invalidate();
            }
        }
    }

    /// <summary>The rigidbody this collider moves with; null for a static collider.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            _system?.Flush();
            return _host?.Component;
        }
    }

    /// <summary>The world-space box around the collider; empty at the object's position when it takes no part in physics.</summary>
    public Bounds bounds
    {
        get
        {
            _system?.Flush();
            if (_shape is null)
            {
                return new Bounds(transform.position, Vector3.Zero);
            }

            var box = _shape.WorldBoundingBox;
            return Bounds.FromMinMax(box.Min, box.Max);
        }
    }

    /// <summary>Builds the primitive in the collider's own units, with its centre and turn inside the object.</summary>
    internal abstract RigidBodyShape? CreateShape(out Vector3 center, out Quaternion rotation);

    /// <summary>Rebuilds the shape after a change of its dimensions or trigger flag.</summary>
    internal void Invalidate() => _system?.InvalidateCollider(this);

    internal bool IsLiveCollider => _engineLive && !_destroyed;

    internal override void OnLiveChanged(bool live)
    {
        if (live)
        {
            PhysicsSystem.Instance.AddCollider(this);
        }
        else
        {
            _system?.RemoveCollider(this);
        }
    }

    internal override void OnRemoved()
    {
        _system?.RemoveCollider(this);
        Physics.ForgetCollider(this);
    }

    internal static float Positive(float value) => MathF.Max(MathF.Abs(value), 1e-4f);
}
