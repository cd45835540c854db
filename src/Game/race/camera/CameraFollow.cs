/// <summary>
/// Steers the race's virtual camera: what it follows and looks at (the player's car, or only
/// looks at the flying wreck after a crash), the blend of the camera animator's layers for
/// scripted moves, and, with three copies of the player's car in a bonus level, the camera's
/// own glide after the copies' centre.
/// </summary>
/// <remarks>
/// Each animator layer moves a child of the animator's object named like the layer; that
/// child's local pose is added to the race camera as an offset layer weighted by the
/// animator layer's weight.
/// </remarks>
public class CameraFollow : Behaviour
{
    public const string DefaultState = "Default";

    [NonSerialized] private Transform? _followTransform;

    /// <summary>How fast the camera glides after the copies' centre, per second.</summary>
    internal float _moveLerpSpeed = 2f;

    [NonSerialized] internal Vector3 _difference;

    /// <summary>Runs once, when the first target is set.</summary>
    public Action? OnInitialize;

    [NonSerialized] internal bool _initialized;

    internal Animator? _cameraAnimator;

    [NonSerialized] internal int _layerIndex;
    [NonSerialized] internal float _switchStep;
    [NonSerialized] internal bool _needToSwitch;

    [NonSerialized] internal bool _followCar = true;

    internal VirtualCamera? _raceCamera;
    internal VirtualCamera? _boostCamera;

    [NonSerialized] private bool _gliding;

    public VirtualCamera? RaceCamera
    {
        get => _raceCamera;
        set => _raceCamera = value;
    }

    public VirtualCamera? BoostCamera
    {
        get => _boostCamera;
        set => _boostCamera = value;
    }

    public Animator? CameraAnimator
    {
        get => _cameraAnimator;
        set => _cameraAnimator = value;
    }

    public float MoveLerpSpeed
    {
        get => _moveLerpSpeed;
        set => _moveLerpSpeed = value;
    }

    /// <summary>Camera position minus the first target's position.</summary>
    public Vector3 Difference => _difference;

    public bool Initialized => _initialized;

    /// <summary>The target is a car, not a wreck.</summary>
    public bool FollowCar => _followCar;

    /// <summary>
    /// What the camera films. A wreck (it carries a mesh deformer) is only looked at, from
    /// where the camera is; anything else is followed and looked at.
    /// </summary>
    public Transform? FollowTransform
    {
        get => _followTransform is { IsDestroyed: false } target ? target : null;
        set
        {
            _followTransform = value;
            if (value is null || value.IsDestroyed)
            {
                return;
            }

            var rig = _raceCamera;
            if (value.GetComponentInChildren<MeshDeformer>(true) is not null)
            {
                _followCar = false;
                if (rig is not null)
                {
                    rig.lookAt = value;
                }
            }
            else
            {
                _followCar = true;
                if (rig is not null)
                {
                    rig.follow = value;
                    rig.lookAt = value;
                }
            }

            _gliding = false;
            if (!_initialized)
            {
                OnInitialize?.Invoke();
            }
        }
    }

    /// <summary>The transform the camera position is read from and, while gliding, written to.</summary>
    private Transform CameraTransform => _raceCamera is { IsDestroyed: false } rig ? rig.transform : transform;

    /// <summary>The race camera takes its place behind the target at once, without damping, on the frame it is next drawn.</summary>
    public void SnapToTarget()
    {
        if (_raceCamera is { IsDestroyed: false } rig && _followCar)
        {
            rig.SnapToTarget();
        }
    }

    /// <summary>Starts blending towards <paramref name="layerIndex"/> at <paramref name="switchStep"/> weight per second.</summary>
    public void SetAnimationLayer(int layerIndex, float switchStep)
    {
        _layerIndex = layerIndex;
        _switchStep = switchStep;
        _needToSwitch = true;
    }

    /// <summary>Every camera move off, the animator back to its rest pose and, while racing, its "Default" state.</summary>
    public void ResetCamera()
    {
        _needToSwitch = false;
        var animator = _cameraAnimator;
        if (animator is null || animator.IsDestroyed)
        {
            return;
        }

        var layers = animator.layerCount;
        for (var i = 0; i < layers; i++)
        {
            animator.SetLayerWeight(i, 0f);
        }

        animator.Rebind();
        animator.StopPlayback();
        if (GameStateManager.State == GameState.GameProcess)
        {
            animator.Play(DefaultState);
        }
    }

    protected override void Awake()
    {
        OnInitialize += TakeDifference;
        BindCameraLayers();
    }

    protected override void Update()
    {
        if (!_needToSwitch)
        {
            return;
        }

        var animator = _cameraAnimator;
        if (animator is null || animator.IsDestroyed)
        {
            _needToSwitch = false;
            return;
        }

        var layers = animator.layerCount;
        if (_layerIndex < 0 || _layerIndex >= layers)
        {
            Log.Warning("CameraFollow: no camera layer " + _layerIndex + " to blend to");
            _needToSwitch = false;
            return;
        }

        var step = _switchStep * Time.deltaTime;
        for (var i = 0; i < layers; i++)
        {
            var weight = animator.GetLayerWeight(i);
            animator.SetLayerWeight(i, i == _layerIndex ? weight + step : weight - step);
        }

        if (animator.GetLayerWeight(_layerIndex) >= 1f)
        {
            for (var i = 0; i < layers; i++)
            {
                if (i != _layerIndex)
                {
                    animator.SetLayerWeight(i, 0f);
                }
            }

            _needToSwitch = false;
        }
    }

    protected override void LateUpdate()
    {
        if (FollowTransform is null)
        {
            return;
        }

        var director = LevelManager.Instance;
        if (director is null || !director.MiddlePointCamera)
        {
            if (_gliding)
            {
                // The copies' mode ended without handing the camera back: film the target again.
                _gliding = false;
                FollowTransform = _followTransform;
            }

            return;
        }

        var middle = director.GetMiddlePoint();

        // With one copy or none left the director hands the camera back to the car.
        if (!director.MiddlePointCamera)
        {
            return;
        }

        if (!_gliding && _raceCamera is not null)
        {
            // The rig keeps its aim while this component moves it.
            _raceCamera.follow = null;
            _raceCamera.lookAt = null;
            _gliding = true;
        }

        var cam = CameraTransform;
        cam.position = Slerp(cam.position, middle + _difference, _moveLerpSpeed * Time.deltaTime);
    }

    /// <summary>Interpolates direction and length separately, as a spherical blend of positions does.</summary>
    internal static Vector3 Slerp(Vector3 from, Vector3 to, float t)
    {
        t = Mathf.Clamp01(t);
        var fromLength = from.Length();
        var toLength = to.Length();
        if (fromLength < 1e-6f || toLength < 1e-6f)
        {
            return Vector3.Lerp(from, to, t);
        }

        var a = from / fromLength;
        var b = to / toLength;
        var dot = Mathf.Clamp(Vector3.Dot(a, b), -1f, 1f);
        var angle = MathF.Acos(dot);
        Vector3 direction;
        if (angle < 1e-4f)
        {
            direction = Vector3.Normalize(Vector3.Lerp(a, b, t));
        }
        else
        {
            var sin = MathF.Sin(angle);
            if (sin < 1e-5f)
            {
                // Opposite directions: any great circle will do; go by way of a perpendicular.
                var perpendicular = MathF.Abs(a.Y) < 0.99f ? Vector3.Normalize(Vector3.Cross(a, Vector3.UnitY)) : Vector3.UnitX;
                direction = Vector3.Normalize(a * MathF.Cos(angle * t) + perpendicular * MathF.Sin(angle * t));
            }
            else
            {
                direction = a * (MathF.Sin((1f - t) * angle) / sin) + b * (MathF.Sin(t * angle) / sin);
            }
        }

        return direction * (fromLength + (toLength - fromLength) * t);
    }

    private void TakeDifference()
    {
        var target = FollowTransform;
        if (target is null)
        {
            return;
        }

        if (_raceCamera is { IsDestroyed: false } rig && _followCar)
        {
            // Put the rig on its new target first, so the difference is the framing, not where the camera was parked.
            rig.SnapToTarget();
            rig.UpdateState(0f);
        }

        _difference = CameraTransform.position - target.position;
        _initialized = true;
    }

    /// <summary>Gives the race camera one offset layer per animator layer whose object moves a child named like the layer.</summary>
    private void BindCameraLayers()
    {
        var animator = _cameraAnimator;
        var rig = _raceCamera;
        if (animator is null || rig is null)
        {
            return;
        }

        var layers = animator.layerCount;
        for (var i = 0; i < layers; i++)
        {
            var layerName = animator.GetLayerName(i);
            var source = string.IsNullOrEmpty(layerName) ? null : animator.transform.Find(layerName);
            if (source is null)
            {
                continue;
            }

            var layer = rig.AddLayer(layerName);
            layer.source = source;
            var index = i;
            layer.weightDriver = () => animator.IsDestroyed ? 0f : animator.GetLayerWeight(index);
        }
    }
}
