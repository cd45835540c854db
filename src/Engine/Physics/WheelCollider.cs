using Jitter2.Collision.Shapes;

namespace SmashHeat.Engine;

/// <summary>
/// A wheel of the nearest rigidbody above it, simulated by a ray cast down the object's up
/// axis: a spring-damper suspension carries the body, <see cref="motorTorque"/> drives,
/// <see cref="brakeTorque"/> brakes, and sideways grip keeps the tyre from sliding. The wheel
/// has no shape of its own; <see cref="GetWorldPose"/> places the wheel mesh.
/// </summary>
public sealed class WheelCollider : Collider
{
    // Past full compression the ground meets a stop this many times stiffer than the spring.
    private const float BumpStopFactor = 10f;

    private Vector3 _center;
    private float _radius = 0.5f;
    private float _suspensionDistance = 0.3f;
    private float _mass = 20f;
    private float _wheelDampingRate = 0.25f;
    private float _forceAppPointDistance;
    private JointSpring _suspensionSpring = new(35000f, 4500f, 0.5f);
    private WheelFrictionCurve _forwardFriction = new() { extremumSlip = 0.4f, extremumValue = 1f, asymptoteSlip = 0.8f, asymptoteValue = 0.5f, stiffness = 1f };
    private WheelFrictionCurve _sidewaysFriction = new() { extremumSlip = 0.2f, extremumValue = 1f, asymptoteSlip = 0.5f, asymptoteValue = 0.75f, stiffness = 1f };

    [NonSerialized] private bool _grounded;
    [NonSerialized] private WheelHit _hit;
    [NonSerialized] private PhysicsBody? _groundBody;
    [NonSerialized] private float _hitDistance;
    [NonSerialized] private float _suspensionLength = -1f;
    [NonSerialized] private float _angularVelocity;
    [NonSerialized] private float _rotationAngle;
    [NonSerialized] private Vector3 _origin;
    [NonSerialized] private Vector3 _up = Vector3.UnitY;
    [NonSerialized] private Quaternion _rotation = Quaternion.Identity;

    /// <summary>Top of the suspension, in the object's local space.</summary>
    public Vector3 center
    {
        get => _center;
        set => _center = value;
    }

    public float radius
    {
        get => _radius;
        set => _radius = MathF.Max(value, 1e-3f);
    }

    /// <summary>Travel of the suspension, metres: at full extension the wheel centre is this far below the top.</summary>
    public float suspensionDistance
    {
        get => _suspensionDistance;
        set => _suspensionDistance = MathF.Max(value, 0f);
    }

    public JointSpring suspensionSpring
    {
        get => _suspensionSpring;
        set => _suspensionSpring = value;
    }

    /// <summary>Spring rate of the suspension, newtons per metre (part of <see cref="suspensionSpring"/>).</summary>
    public float spring
    {
        get => _suspensionSpring.spring;
        set => _suspensionSpring.spring = MathF.Max(value, 0f);
    }

    /// <summary>Damping of the suspension, newtons per metre per second (part of <see cref="suspensionSpring"/>).</summary>
    public float damper
    {
        get => _suspensionSpring.damper;
        set => _suspensionSpring.damper = MathF.Max(value, 0f);
    }

    /// <summary>Rest point along the travel, 0 = fully extended, 1 = fully compressed (part of <see cref="suspensionSpring"/>).</summary>
    public float targetPosition
    {
        get => _suspensionSpring.targetPosition;
        set => _suspensionSpring.targetPosition = Mathf.Clamp01(value);
    }

    public WheelFrictionCurve forwardFriction
    {
        get => _forwardFriction;
        set => _forwardFriction = value;
    }

    public WheelFrictionCurve sidewaysFriction
    {
        get => _sidewaysFriction;
        set => _sidewaysFriction = value;
    }

    /// <summary>Mass of the wheel, for its spin while in the air.</summary>
    public float mass
    {
        get => _mass;
        set => _mass = MathF.Max(value, 1e-3f);
    }

    /// <summary>How fast a wheel in the air stops spinning, per second.</summary>
    public float wheelDampingRate
    {
        get => _wheelDampingRate;
        set => _wheelDampingRate = MathF.Max(value, 0f);
    }

    /// <summary>Height above the tyre's contact point at which its forces push the body.</summary>
    public float forceAppPointDistance
    {
        get => _forceAppPointDistance;
        set => _forceAppPointDistance = value;
    }

    /// <summary>Driving torque at the axle, newton-metres; positive drives forward.</summary>
    [field: NonSerialized]
    public float motorTorque { get; set; }

    /// <summary>Braking torque, newton-metres; it slows the wheel whichever way it rolls.</summary>
    [field: NonSerialized]
    public float brakeTorque { get; set; }

    /// <summary>Steering angle about the object's up axis, degrees; positive turns right.</summary>
    [field: NonSerialized]
    public float steerAngle { get; set; }

    /// <summary>True while the tyre touches something (as of the last physics step).</summary>
    public bool isGrounded => _grounded && _host is not null;

    /// <summary>Spin of the wheel, revolutions per minute.</summary>
    public float rpm => _angularVelocity * 60f / (2f * MathF.PI);

    /// <summary>What the tyre stands on; false when it is in the air.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = _hit;
        return isGrounded;
    }

    /// <summary>Where the wheel mesh goes: down the suspension by its current travel, steered and spun.</summary>
    public void GetWorldPose(out Vector3 pos, out Quaternion quat)
    {
        var t = transform;
        var rotation = t.rotation;
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var length = _suspensionLength >= 0f && isGrounded ? _suspensionLength : _suspensionDistance;
        pos = t.TransformPoint(_center) - up * length;
        quat = rotation * Quaternion.Euler(0f, steerAngle, 0f) * Quaternion.Euler(_rotationAngle, 0f, 0f);
    }

    internal override RigidBodyShape? CreateShape(out Vector3 center, out Quaternion rotation)
    {
        center = Vector3.Zero;
        rotation = Quaternion.Identity;
        return null;
    }

    internal void ResetContact()
    {
        _grounded = false;
        _groundBody = null;
        _hit = default;
        _suspensionLength = -1f;
    }

    /// <summary>Casts the suspension ray for this step; true when the tyre reaches the ground.</summary>
    internal bool Probe(PhysicsSystem system, PhysicsBody link)
    {
        var t = transform;
        _rotation = t.rotation;
        _up = Vector3.Transform(Vector3.UnitY, _rotation);
        _origin = t.TransformPoint(_center);
        var reach = _suspensionDistance + _radius;
        var mask = Physics.CollisionMask(gameObject.layer);
        if (!system.Raycast(_origin, -_up, reach, mask, hitTriggers: false, link, out var hit) || PhysicsSystem.Ignores(this, hit.collider))
        {
            _grounded = false;
            _groundBody = null;
            _hit = default;
            _suspensionLength = _suspensionDistance;
            return false;
        }

        _grounded = true;
        _hitDistance = hit.distance;
        _groundBody = hit.collider._host;
        _suspensionLength = Math.Clamp(hit.distance - _radius, 0f, _suspensionDistance);
        _hit = new WheelHit { point = hit.point, normal = hit.normal, collider = hit.collider };
        return true;
    }

    /// <summary>Suspension, drive, brake and grip forces for this step, gathered on the body.</summary>
    internal void Drive(PhysicsBody link, int groundedWheels, float dt)
    {
        if (!_grounded)
        {
            SpinInAir(dt);
            return;
        }

        var body = link.Component!;
        var normal = _hit.normal;
        var point = _hit.point;
        var velocity = link.GetPointVelocity(point);
        if (_groundBody is { } ground)
        {
            velocity -= ground.GetPointVelocity(point);
        }

        // Suspension: spring about the rest point, damper on the speed of compression; it only pushes.
        var compression = _suspensionDistance - _suspensionLength;
        var compressionSpeed = -Vector3.Dot(velocity, _up);
        var load = _suspensionSpring.spring * (compression - _suspensionSpring.targetPosition * _suspensionDistance)
            + _suspensionSpring.damper * compressionSpeed;
        if (_hitDistance < _radius)
        {
            load += _suspensionSpring.spring * BumpStopFactor * (_radius - _hitDistance);
        }

        load = MathF.Max(load, 0f);

        // The tyre's own frame on the ground.
        var steered = _rotation * Quaternion.Euler(0f, steerAngle, 0f);
        var forward = Vector3.Transform(Vector3.UnitZ, steered);
        forward -= normal * Vector3.Dot(forward, normal);
        forward = forward.LengthSquared() > 1e-12f ? Vector3.Normalize(forward) : Vector3.Cross(Vector3.Transform(Vector3.UnitX, steered), normal);
        var sideways = Vector3.Cross(normal, forward);
        var forwardSpeed = Vector3.Dot(velocity, forward);
        var sidewaysSpeed = Vector3.Dot(velocity, sideways);

        // Each grounded wheel answers for its share of the body when it holds or stops it.
        var share = (body.isKinematic ? 0f : body.mass) / Math.Max(groundedWheels, 1);
        var stopForce = share / dt;

        var longitudinal = motorTorque / _radius;
        if (brakeTorque > 0f)
        {
            var braking = MathF.Min(brakeTorque / _radius, stopForce * MathF.Abs(forwardSpeed));
            longitudinal -= MathF.Sign(forwardSpeed) * braking;
        }

        // One tyre cannot give more grip in all directions together than its load allows. The
        // sideways hold comes first, so a driven or braked axle does not let go and spin the car.
        var sidewaysLimit = _sidewaysFriction.grip * load;
        var lateral = Math.Clamp(-sidewaysSpeed * stopForce, -sidewaysLimit, sidewaysLimit);
        var forwardLimit = _forwardFriction.grip * load;
        var left = MathF.Max(forwardLimit, sidewaysLimit);
        forwardLimit = MathF.Min(forwardLimit, MathF.Sqrt(MathF.Max(0f, left * left - lateral * lateral)));
        longitudinal = Math.Clamp(longitudinal, -forwardLimit, forwardLimit);

        _hit.force = load;
        _hit.forwardDir = forward;
        _hit.sidewaysDir = sideways;
        _hit.forwardSlip = forwardSpeed;
        _hit.sidewaysSlip = sidewaysSpeed;

        _angularVelocity = forwardSpeed / _radius;
        _rotationAngle = Mathf.Repeat(_rotationAngle + _angularVelocity * dt * Mathf.Rad2Deg, 360f);

        if (body.isKinematic)
        {
            return;
        }

        var force = _up * load + forward * longitudinal + sideways * lateral;
        var at = point + _up * _forceAppPointDistance;
        Push(link, force * dt, at);
        if (_groundBody is { IsStatic: false, IsKinematic: false } groundBody)
        {
            Push(groundBody, -force * dt, at);
        }
    }

    private static void Push(PhysicsBody link, Vector3 impulse, Vector3 at)
    {
        link.Impulse += impulse;
        link.AngularImpulse += Vector3.Cross(at - link.WorldCenterOfMass, impulse);
    }

    private void SpinInAir(float dt)
    {
        var inertia = 0.5f * _mass * _radius * _radius;
        _angularVelocity += motorTorque / inertia * dt;
        if (brakeTorque > 0f)
        {
            var slow = brakeTorque / inertia * dt;
            _angularVelocity = MathF.Abs(_angularVelocity) <= slow ? 0f : _angularVelocity - MathF.Sign(_angularVelocity) * slow;
        }

        _angularVelocity *= MathF.Max(0f, 1f - _wheelDampingRate * dt);
        _rotationAngle = Mathf.Repeat(_rotationAngle + _angularVelocity * dt * Mathf.Rad2Deg, 360f);
    }
}
