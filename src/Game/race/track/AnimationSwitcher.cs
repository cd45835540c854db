/// <summary>A camera move along the track: the player's car entering it makes the race camera blend to a layer.</summary>
public class AnimationSwitcher : Behaviour
{
    internal int _layerIndex;
    internal float _switchStep = 1f;
    [NonSerialized] internal CameraFollow? _cameraFollow;

    public int LayerIndex
    {
        get => _layerIndex;
        set => _layerIndex = value;
    }

    public float SwitchStep
    {
        get => _switchStep;
        set => _switchStep = value;
    }

    protected override void Start() => _cameraFollow = FindObjectOfType<CameraFollow>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!TrackContact.Tagged(other, TrackContact.PlayerTag))
        {
            return;
        }

        if (_cameraFollow is null || _cameraFollow.IsDestroyed)
        {
            _cameraFollow = FindObjectOfType<CameraFollow>();
        }

        _cameraFollow?.SetAnimationLayer(_layerIndex, _switchStep);
    }
}
