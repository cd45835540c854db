using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace SmashHeat.Engine;

/// <summary>
/// Puts its object under physics: dynamic bodies move by forces, gravity and contacts and
/// their transform follows after each step; kinematic bodies move only where code puts them.
/// Moving the transform by code teleports the body. Bodies never fall asleep.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private RigidbodyConstraints _constraints;
    private Vector3 _centerOfMass;
    private bool _centerOfMassSet;
    private CollisionDetectionMode _collisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;

    [NonSerialized] internal PhysicsBody? _link;
    [NonSerialized] private Vector3 _velocity;
    [NonSerialized] private Vector3 _angularVelocity;

    public float mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(value, 1e-7f);
            if (_link is { } link)
            {
                link.MassDirty = true;
            }
        }
    }

    /// <summary>Linear damping per second: each step the velocity is divided by 1 + drag × step.</summary>
    public float drag
    {
        get => _drag;
        set => _drag = MathF.Max(0f, value);
    }

    public float angularDrag
    {
        get => _angularDrag;
        set => _angularDrag = MathF.Max(0f, value);
    }

    public bool useGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (_link is { } link)
            {
                link.Body.AffectedByGravity = value;
            }
        }
    }

    /// <summary>A kinematic body ignores forces and moves only through its transform, <see cref="MovePosition"/> and <see cref="MoveRotation"/>.</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }

            _isKinematic = value;
            if (_link is { } link)
            {
                link.System.SetKinematic(link, value);
            }
        }
    }

    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (_link is { } link)
            {
                link.Body.AllowedMotion = ToMotionAxes(value);
            }
        }
    }

    /// <summary>
    /// Sweeps the body between steps against what it could hit (speculative contacts), so a
    /// fast car cannot pass through a thin wall. On by default; <see cref="CollisionDetectionMode.Discrete"/> turns it off.
    /// </summary>
    public CollisionDetectionMode collisionDetectionMode
    {
        get => _collisionDetectionMode;
        set
        {
            _collisionDetectionMode = value;
            if (_link is { } link)
            {
                link.Body.EnableCcd = PhysicsSystem.SweepsContacts(this);
            }
        }
    }

    /// <summary>Centre of mass in the object's local space; found from the solid colliders unless set.</summary>
    public Vector3 centerOfMass
    {
        get
        {
            if (_link is { } link)
            {
                link.System.Flush();
                return link.CenterOfMass;
            }

            return _centerOfMass;
        }
        set
        {
            _centerOfMass = value;
            _centerOfMassSet = true;
            if (_link is { } link)
            {
                link.MassDirty = true;
            }
        }
    }

    public Vector3 worldCenterOfMass
    {
        get
        {
            if (_link is { } link)
            {
                link.System.Flush();
                return link.WorldCenterOfMass;
            }

            return transform.TransformPoint(_centerOfMass);
        }
    }

    /// <summary>Returns the centre of mass to the one found from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        _centerOfMassSet = false;
        _centerOfMass = Vector3.Zero;
        if (_link is { } link)
        {
            link.MassDirty = true;
        }
    }

    internal bool CenterOfMassSet => _centerOfMassSet;

    internal Vector3 ExplicitCenterOfMass => _centerOfMass;

    /// <summary>World-space velocity of the centre of mass, m/s.</summary>
    public Vector3 velocity
    {
        get => _link is { } link ? (Vector3)link.Body.Velocity : _velocity;
        set
        {
            _velocity = value;
            if (_link is { } link && !_isKinematic)
            {
                link.Body.Velocity = value;
            }
        }
    }

    /// <summary>World-space angular velocity, radians per second.</summary>
    public Vector3 angularVelocity
    {
        get => _link is { } link ? (Vector3)link.Body.AngularVelocity : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (_link is { } link && !_isKinematic)
            {
                link.Body.AngularVelocity = value;
            }
        }
    }

    /// <summary>The body's position; setting it teleports body and transform at once.</summary>
    public Vector3 position
    {
        get => _link is { } link ? link.TransformPositionFromBody() : transform.position;
        set
        {
            transform.position = value;
            _link?.System.SyncFromTransform(_link);
        }
    }

    public Quaternion rotation
    {
        get => _link is { } link ? (Quaternion)link.Body.Orientation : transform.rotation;
        set
        {
            transform.rotation = value;
            _link?.System.SyncFromTransform(_link);
        }
    }

    /// <summary>Bodies never sleep here, so cars keep reacting to forces at any speed.</summary>
    public bool IsSleeping() => false;

    public void WakeUp()
    {
    }

    public void Sleep()
    {
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_link is not { } link || _isKinematic)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                link.Force += force;
                break;
            case ForceMode.Acceleration:
                link.Force += force * _mass;
                break;
            case ForceMode.Impulse:
                link.Impulse += force;
                break;
            default:
                link.Impulse += force * _mass;
                break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, rotation), mode);

    /// <summary>A force at a world point: it pushes the body and turns it about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (_link is not { } link || _isKinematic)
        {
            return;
        }

        link.System.Flush();
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - link.WorldCenterOfMass, force), mode);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_link is not { } link || _isKinematic)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                link.Torque += torque;
                break;
            case ForceMode.Impulse:
                link.AngularImpulse += torque;
                break;
            case ForceMode.Acceleration:
                link.AngularVelocityChange += torque * Time.fixedDeltaTime;
                break;
            default:
                link.AngularVelocityChange += torque;
                break;
        }
    }

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, rotation), mode);

    /// <summary>
    /// Moves the body to <paramref name="target"/> in the next step: a kinematic body travels
    /// there with the matching velocity (so it pushes what it meets), a dynamic one is placed there.
    /// </summary>
    public void MovePosition(Vector3 target)
    {
        if (_link is not { } link)
        {
            transform.position = target;
            return;
        }

        link.HasMoveTarget = true;
        link.MoveTargetHasPosition = true;
        link.MovePosition = target;
    }

    public void MoveRotation(Quaternion target)
    {
        if (_link is not { } link)
        {
            transform.rotation = target;
            return;
        }

        link.HasMoveTarget = true;
        link.MoveTargetHasRotation = true;
        link.MoveRotation = Quaternion.Normalize(target);
    }

    /// <summary>Velocity of the body at a world point, including its spin.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (_link is not { } link)
        {
            return _velocity + Vector3.Cross(_angularVelocity, worldPoint - transform.TransformPoint(_centerOfMass));
        }

        link.System.Flush();
        return link.GetPointVelocity(worldPoint);
    }

    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(transform.TransformPoint(localPoint));

    internal Vector3 StoredVelocity => _velocity;

    internal Vector3 StoredAngularVelocity => _angularVelocity;

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var allowed = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0)
        {
            allowed &= ~MotionAxes.LinearX;
        }

        if ((c & RigidbodyConstraints.FreezePositionY) != 0)
        {
            allowed &= ~MotionAxes.LinearY;
        }

        if ((c & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            allowed &= ~MotionAxes.LinearZ;
        }

        if ((c & RigidbodyConstraints.FreezeRotationX) != 0)
        {
            allowed &= ~MotionAxes.AngularX;
        }

        if ((c & RigidbodyConstraints.FreezeRotationY) != 0)
        {
            allowed &= ~MotionAxes.AngularY;
        }

        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0)
        {
            allowed &= ~MotionAxes.AngularZ;
        }

        return allowed;
    }

    internal override void OnLiveChanged(bool live)
    {
        if (live)
        {
            PhysicsSystem.Instance.AddBody(this);
        }
        else if (_link is { } link)
        {
            _velocity = link.Body.Velocity;
            _angularVelocity = link.Body.AngularVelocity;
            link.System.RemoveBody(link);
        }
    }

    internal override void OnRemoved()
    {
        if (_link is { } link)
        {
            link.System.RemoveBody(link);
        }
    }

    internal void Unlink() => _link = null;
}
