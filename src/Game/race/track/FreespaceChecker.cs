/// <summary>
/// A zone ahead of an obstacle lane that tells approaching bots whether an obstacle is in it;
/// its material shows the state.
/// </summary>
public class FreespaceChecker : Behaviour
{
    [NonSerialized] public bool IsFree = true;

    internal MeshRenderer? _renderer;
    internal Material? _freeMaterial;
    internal Material? _lockMaterial;
    [NonSerialized] internal int _obstaclesCount;

    /// <summary>Obstacle colliders inside the zone.</summary>
    public int ObstaclesCount => _obstaclesCount;

    protected override void Awake()
    {
        _renderer ??= GetComponent<MeshRenderer>();
        IsFree = true;
        Show(_freeMaterial);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!TrackContact.Tagged(other, TrackContact.ObstacleTag))
        {
            return;
        }

        IsFree = false;
        _obstaclesCount++;
        Show(_lockMaterial);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!TrackContact.Tagged(other, TrackContact.ObstacleTag))
        {
            return;
        }

        _obstaclesCount--;
        if (_obstaclesCount <= 0)
        {
            IsFree = true;
            Show(_freeMaterial);
        }
    }

    private void Show(Material? material)
    {
        if (_renderer is not null && !_renderer.IsDestroyed && material is not null)
        {
            _renderer.sharedMaterial = material;
        }
    }
}
