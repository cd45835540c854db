namespace SmashHeat.Engine;

/// <summary>World axes along which a rigidbody may not move or turn.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, applied over the step and divided by mass.</summary>
    Force = 0,

    /// <summary>Newton-seconds, applied at once and divided by mass.</summary>
    Impulse = 1,

    /// <summary>Metres per second, applied at once whatever the mass.</summary>
    VelocityChange = 2,

    /// <summary>Metres per second squared, applied over the step whatever the mass.</summary>
    Acceleration = 5,
}

/// <summary>Whether a body is swept between steps so that it cannot pass through thin shapes.</summary>
public enum CollisionDetectionMode
{
    Discrete = 0,
    Continuous = 1,
    ContinuousDynamic = 2,
    ContinuousSpeculative = 3,
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.queriesHitTriggers"/>.</summary>
    UseGlobal = 0,
    Ignore = 1,
    Collide = 2,
}

/// <summary>One point where two colliders touch.</summary>
public readonly struct ContactPoint
{
    public ContactPoint(Vector3 point, Vector3 normal, Collider thisCollider, Collider otherCollider, float separation)
    {
        this.point = point;
        this.normal = normal;
        this.thisCollider = thisCollider;
        this.otherCollider = otherCollider;
        this.separation = separation;
    }

    /// <summary>World position of the contact.</summary>
    public Vector3 point { get; }

    /// <summary>Unit normal pointing from the other collider towards this one.</summary>
    public Vector3 normal { get; }

    public Collider thisCollider { get; }

    public Collider otherCollider { get; }

    /// <summary>Distance between the surfaces along the normal; negative while they overlap.</summary>
    public float separation { get; }
}

/// <summary>What a ray cast hit.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;

    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;

    public readonly Transform? transform => rigidbody is { } body ? body.transform : collider?.transform;
}

/// <summary>Spring, damper and rest point (0 = fully extended, 1 = fully compressed) of a suspension.</summary>
public struct JointSpring
{
    public float spring;
    public float damper;
    public float targetPosition;

    public JointSpring(float spring, float damper, float targetPosition)
    {
        this.spring = spring;
        this.damper = damper;
        this.targetPosition = targetPosition;
    }
}

/// <summary>
/// Grip of a tyre in one direction. The grip coefficient is <see cref="extremumValue"/> ×
/// <see cref="stiffness"/>: the largest force is that times the wheel's load. The slip values
/// are kept for content written for curve-based tyres.
/// </summary>
public struct WheelFrictionCurve
{
    public float extremumSlip;
    public float extremumValue;
    public float asymptoteSlip;
    public float asymptoteValue;
    public float stiffness;

    public readonly float grip => extremumValue * stiffness;
}

/// <summary>Where a wheel touches the ground and what it does there.</summary>
public struct WheelHit
{
    public Vector3 point;
    public Vector3 normal;
    public Vector3 forwardDir;
    public Vector3 sidewaysDir;

    /// <summary>Suspension force along the wheel's up axis, newtons.</summary>
    public float force;

    /// <summary>Speed of the tyre over the ground along <see cref="forwardDir"/>, m/s.</summary>
    public float forwardSlip;

    /// <summary>Speed of the tyre over the ground along <see cref="sidewaysDir"/>, m/s.</summary>
    public float sidewaysSlip;

    public Collider collider;
}
