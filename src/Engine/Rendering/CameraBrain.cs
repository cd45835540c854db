namespace SmashHeat.Engine;

/// <summary>
/// Sits on a <see cref="Camera"/> and puts it at the pose of the live
/// <see cref="VirtualCamera"/> with the highest priority, blending over
/// <see cref="defaultBlendTime"/> seconds when another rig takes over. Runs after every
/// <c>LateUpdate</c>, just before drawing, so targets have finished moving.
/// </summary>
public sealed class CameraBrain : Behaviour
{
    [NonSerialized] private VirtualCamera? _active;
    [NonSerialized] private VirtualCamera? _blendFrom;
    [NonSerialized] private CameraState _blendFromSnapshot;
    [NonSerialized] private CameraState _output;
    [NonSerialized] private bool _hasOutput;
    [NonSerialized] private float _blendElapsed;
    [NonSerialized] private float _blendDuration;
    [NonSerialized] private Camera? _camera;

    /// <summary>Seconds a change of rig takes unless the new rig sets its own blend time; zero cuts.</summary>
    public float defaultBlendTime { get; set; } = 0.6f;

    /// <summary>Only rigs whose channel shares a bit with this mask are considered.</summary>
    public int channelMask { get; set; } = -1;

    /// <summary>Blend and damp in real time, unaffected by slow motion.</summary>
    public bool ignoreTimeScale { get; set; }

    /// <summary>The rig the camera shows (or blends towards).</summary>
    public VirtualCamera? activeVirtualCamera => _active;

    public bool isBlending => _blendDuration > 0f && _blendElapsed < _blendDuration;

    /// <summary>0..1 through the current blend; 1 when not blending.</summary>
    public float blendProgress => isBlending ? _blendElapsed / _blendDuration : 1f;

    /// <summary>The pose given to the camera on the last update.</summary>
    public CameraState outputState => _output;

    /// <summary>Raised when another rig takes over: (old, new).</summary>
    public event Action<VirtualCamera?, VirtualCamera?>? activeCameraChanged;

    /// <summary>Updates the rigs and moves the camera; the engine calls it once per frame before drawing.</summary>
    public void ManualUpdate(float deltaTime)
    {
        var rigs = RenderRegistry.virtualCameras;
        VirtualCamera? best = null;
        for (var i = 0; i < rigs.Count; i++)
        {
            var rig = rigs[i];
            if ((rig.channel & channelMask) == 0)
            {
                continue;
            }

            rig.UpdateState(deltaTime);
            if (best is null || rig.priority > best.priority || (rig.priority == best.priority && rig._activationStamp > best._activationStamp))
            {
                best = rig;
            }
        }

        if (!ReferenceEquals(best, _active))
        {
            var previous = _active;
            var blendTime = best is null ? 0f : best.blendInTime >= 0f ? best.blendInTime : defaultBlendTime;
            if (_hasOutput && previous is not null && best is not null && blendTime > 0f)
            {
                // An interrupted blend starts again from where the camera is now.
                _blendFrom = isBlending || !previous.isActiveAndEnabled ? null : previous;
                _blendFromSnapshot = _output;
                _blendElapsed = 0f;
                _blendDuration = blendTime;
            }
            else
            {
                _blendFrom = null;
                _blendDuration = 0f;
            }

            _active = best;
            activeCameraChanged?.Invoke(previous, best);
        }

        if (_active is null)
        {
            return;
        }

        var target = _active.state;
        if (isBlending)
        {
            _blendElapsed += deltaTime;
            var from = _blendFrom is { isActiveAndEnabled: true } source ? source.state : _blendFromSnapshot;
            var t = Mathf.Clamp01(_blendElapsed / _blendDuration);
            _output = CameraState.Lerp(from, target, Mathf.SmoothStep(0f, 1f, t));
            if (_blendElapsed >= _blendDuration)
            {
                _blendDuration = 0f;
                _blendFrom = null;
            }
        }
        else
        {
            _output = target;
        }

        _hasOutput = true;
        transform.SetPositionAndRotation(_output.position, _output.rotation);
        if (_camera is null || _camera.IsDestroyed)
        {
            _camera = GetComponent<Camera>();
        }

        if (_camera is not null)
        {
            _camera.fieldOfView = _output.fieldOfView;
        }
    }

    protected override void OnEnable()
    {
        _hasOutput = false;
        _active = null;
        _blendDuration = 0f;
        RenderRegistry.Add(this);
        EngineLoop.GetSystem<CameraRigSystem>();
    }

    protected override void OnDisable() => RenderRegistry.Remove(this);
}
