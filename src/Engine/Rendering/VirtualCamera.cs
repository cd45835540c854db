namespace SmashHeat.Engine;

/// <summary>
/// A camera rig: a pose the <see cref="CameraBrain"/> can put its camera at. It follows
/// <see cref="follow"/> at <see cref="followOffset"/> (measured in the target's heading by
/// default) and aims at <see cref="lookAt"/> plus <see cref="trackedObjectOffset"/> (in the
/// target's own axes), each with damping. The live rig with the highest
/// <see cref="priority"/> drives the camera; raising another rig's priority (a boost
/// camera) makes the brain blend over to it. <see cref="AddLayer"/> adds animated moves on top.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    /// <summary>Damping times are how long it takes to cover 99% of a gap.</summary>
    private const float DampingLn = 4.60517f;

    private static int _activationCounter;

    private readonly List<CameraOffsetLayer> _layers = new();
    [NonSerialized] private Vector3 _basePosition;
    [NonSerialized] private Quaternion _baseRotation = Quaternion.Identity;
    [NonSerialized] private bool _hasState;
    [NonSerialized] private int _updatedFrame = -1;
    [NonSerialized] internal int _activationStamp;
    private CameraState _state = new(Vector3.Zero, Quaternion.Identity, 60f);

    static VirtualCamera() => StaticState.Register(() => _activationCounter = 0);

    public Transform? follow { get; set; }

    public Transform? lookAt { get; set; }

    /// <summary>Where the camera sits relative to <see cref="follow"/>, in the axes of <see cref="bindingMode"/>.</summary>
    public Vector3 followOffset { get; set; } = new(0f, 3f, -7f);

    public CameraBindingMode bindingMode { get; set; } = CameraBindingMode.LockToTargetWithWorldUp;

    /// <summary>The point aimed at, relative to <see cref="lookAt"/> in its own axes.</summary>
    public Vector3 trackedObjectOffset { get; set; }

    /// <summary>Seconds to close 99% of a position gap, per axis of the binding (x sideways, y up, z along); zero follows rigidly.</summary>
    public Vector3 positionDamping { get; set; } = new(0.3f, 0.3f, 0.3f);

    /// <summary>Seconds to close 99% of an aiming gap; zero aims rigidly.</summary>
    public float rotationDamping { get; set; } = 0.2f;

    /// <summary>The live rig with the highest priority drives the camera; ties go to the one enabled last.</summary>
    public int priority { get; set; } = 10;

    /// <summary>Vertical field of view in degrees, before layers.</summary>
    public float fieldOfView { get; set; } = 60f;

    /// <summary>Seconds the brain takes to blend to this rig; negative uses the brain's default.</summary>
    public float blendInTime { get; set; } = -1f;

    /// <summary>Only brains whose channel mask shares a bit with this take the rig.</summary>
    public int channel { get; set; } = 1;

    /// <summary>The pose this rig asks for this frame, layers included.</summary>
    public CameraState state => _state;

    /// <summary>The damped pose before layers.</summary>
    public Vector3 basePosition => _basePosition;

    public Quaternion baseRotation => _baseRotation;

    public IReadOnlyList<CameraOffsetLayer> layers => _layers;

    /// <summary>True while a brain shows this rig (alone or as the target of a blend).</summary>
    public bool isLive
    {
        get
        {
            var brains = RenderRegistry.brains;
            for (var i = 0; i < brains.Count; i++)
            {
                if (ReferenceEquals(brains[i].activeVirtualCamera, this))
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Adds (or returns the existing) additive layer named <paramref name="layerName"/>.</summary>
    public CameraOffsetLayer AddLayer(string layerName)
    {
        var existing = GetLayer(layerName);
        if (existing is not null)
        {
            return existing;
        }

        var layer = new CameraOffsetLayer(layerName);
        _layers.Add(layer);
        return layer;
    }

    public CameraOffsetLayer? GetLayer(string layerName)
    {
        for (var i = 0; i < _layers.Count; i++)
        {
            if (_layers[i].name == layerName)
            {
                return _layers[i];
            }
        }

        return null;
    }

    public bool RemoveLayer(string layerName)
    {
        var layer = GetLayer(layerName);
        return layer is not null && _layers.Remove(layer);
    }

    /// <summary>Skips damping on the next update, e.g. after the target was teleported to a checkpoint.</summary>
    public void SnapToTarget() => _hasState = false;

    /// <summary>Makes this rig the most recently enabled among equal priorities.</summary>
    public void MoveToTopOfPrioritySubqueue() => _activationStamp = ++_activationCounter;

    /// <summary>Moves the rig on by <paramref name="deltaTime"/>; brains call it once per frame.</summary>
    public void UpdateState(float deltaTime)
    {
        var frame = Time.frameCount;
        if (_updatedFrame == frame && _hasState)
        {
            return;
        }

        _updatedFrame = frame;
        var damp = _hasState && deltaTime > 0f;
        var t = transform;

        var bindRotation = Quaternion.Identity;
        if (follow is { IsDestroyed: false } target)
        {
            bindRotation = BindingRotation(target);
            var desired = target.position + Vector3.Transform(followOffset, bindRotation);
            if (damp)
            {
                var inverse = Quaternion.Conjugate(bindRotation);
                var gap = Vector3.Transform(desired - _basePosition, inverse);
                var step = new Vector3(
                    Damp(gap.X, positionDamping.X, deltaTime),
                    Damp(gap.Y, positionDamping.Y, deltaTime),
                    Damp(gap.Z, positionDamping.Z, deltaTime));
                _basePosition += Vector3.Transform(step, bindRotation);
            }
            else
            {
                _basePosition = desired;
            }
        }
        else
        {
            _basePosition = t.position;
        }

        Quaternion desiredRotation;
        if (lookAt is { IsDestroyed: false } aim)
        {
            var point = aim.position + Vector3.Transform(trackedObjectOffset, aim.rotation);
            var direction = point - _basePosition;
            desiredRotation = direction.LengthSquared() > 1e-10f ? Quaternion.LookRotation(direction, Vector3.UnitY) : _hasState ? _baseRotation : t.rotation;
        }
        else if (follow is { IsDestroyed: false } && bindingMode != CameraBindingMode.WorldSpace)
        {
            desiredRotation = bindRotation;
        }
        else
        {
            desiredRotation = t.rotation;
        }

        _baseRotation = damp && rotationDamping > 0f
            ? Quaternion.Normalize(Quaternion.Slerp(_baseRotation, desiredRotation, 1f - MathF.Exp(-DampingLn * deltaTime / rotationDamping)))
            : desiredRotation;

        if (follow is { IsDestroyed: false } || lookAt is { IsDestroyed: false })
        {
            t.SetPositionAndRotation(_basePosition, _baseRotation);
        }

        _hasState = true;
        ApplyLayers();
    }

    protected override void OnEnable()
    {
        _hasState = false;
        _activationStamp = ++_activationCounter;
        RenderRegistry.Add(this);
    }

    protected override void OnDisable() => RenderRegistry.Remove(this);

    /// <summary>Moves <paramref name="amount"/> towards zero so that 99% is covered in <paramref name="dampTime"/> seconds.</summary>
    public static float Damp(float amount, float dampTime, float deltaTime) =>
        dampTime <= 0f ? amount : amount * (1f - MathF.Exp(-DampingLn * deltaTime / dampTime));

    private Quaternion BindingRotation(Transform target)
    {
        switch (bindingMode)
        {
            case CameraBindingMode.LockToTarget:
                return target.rotation;
            case CameraBindingMode.WorldSpace:
                return Quaternion.Identity;
            default:
            {
                var forward = target.forward;
                forward.Y = 0f;
                if (forward.LengthSquared() < 1e-8f)
                {
                    // Pointing straight up or down (a flipping wreck): keep the last heading.
                    return _hasState ? YawOf(_baseRotation) : Quaternion.Identity;
                }

                return Quaternion.LookRotation(forward, Vector3.UnitY);
            }
        }
    }

    private static Quaternion YawOf(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        f.Y = 0f;
        return f.LengthSquared() < 1e-8f ? Quaternion.Identity : Quaternion.LookRotation(f, Vector3.UnitY);
    }

    private void ApplyLayers()
    {
        var offset = Vector3.Zero;
        var rotation = _baseRotation;
        var fov = fieldOfView;
        for (var i = 0; i < _layers.Count; i++)
        {
            var layer = _layers[i];
            layer.Refresh();
            var w = layer.weight;
            if (w <= 0f)
            {
                continue;
            }

            offset += layer.position * w;
            rotation *= Quaternion.Slerp(Quaternion.Identity, layer.rotation, w);
            fov += layer.fieldOfView * w;
        }

        _state = new CameraState(_basePosition + Vector3.Transform(offset, _baseRotation), Quaternion.Normalize(rotation), Mathf.Clamp(fov, 1f, 179f));
    }
}
