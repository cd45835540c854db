/// <summary>
/// The root of a level template: track length and shape, podium spots, the teleport target
/// of the boost start and the scenery it brings along.
/// </summary>
public sealed class Level : Behaviour
{
    /// <summary>Name of the level child that moves over to the scenery when it is made.</summary>
    public const string InnerBackName = "InnerBack";

    public Prefab? _backgroundTemplate;

    /// <summary>End-of-race celebration, normally inactive.</summary>
    public GameObject? _animatorWrapper;

    [NonSerialized] public GameObject? _backgroundObject;

    public Transform? _firstPlaceTransform;

    public Transform? _secondPlaceTransform;

    public Transform? _thirdPlaceTransform;

    public bool _isBonusLevel;

    public bool _isCurved;

    /// <summary>Track length from start to finish, metres; the progress bar's denominator.</summary>
    public float _levelDistance;

    public Spline? _thisSpline;

    public Prefab? _waypointTemplate;

    public float _waypointStep;

    public List<Vector3> _waypointList = new();

    public Transform? _checkpointForTeleport;

    public World _worldType;

    public Prefab? BackgroundTemplate => _backgroundTemplate;

    public GameObject? AnimatorWrapper => _animatorWrapper;

    public GameObject? BackgroundObject => _backgroundObject;

    public Transform? FirstPlaceTransform => _firstPlaceTransform;

    public Transform? SecondPlaceTransform => _secondPlaceTransform;

    public Transform? ThirdPlaceTransform => _thirdPlaceTransform;

    public bool IsBonusLevel => _isBonusLevel;

    public bool IsCurved => _isCurved;

    public float LevelDistance => _levelDistance;

    public Spline? ThisSpline => _thisSpline;

    public Prefab? WaypointTemplate => _waypointTemplate;

    public float WaypointStep => _waypointStep;

    public List<Vector3> WaypointList => _waypointList;

    public Transform? CheckpointForTeleport => _checkpointForTeleport;

    public World WorldType => _worldType;

    // The scenery lives under the director's holder, outside the level, so the level's own
    // background pieces are handed over to it.
    protected override void Awake()
    {
        if (_backgroundTemplate is null)
        {
            return;
        }

        var holder = LevelManager.Instance?.BackgroundHolder;
        _backgroundObject = _backgroundTemplate.Build(holder);
        var inner = transform.Find(InnerBackName);
        if (inner is not null)
        {
            inner.SetParent(_backgroundObject.transform, true);
        }
    }

    protected override void OnDestroy()
    {
        if (_backgroundObject is not null)
        {
            Destroy(_backgroundObject);
            _backgroundObject = null;
        }
    }

    public void EnableAnimation(string animationName)
    {
        if (_animatorWrapper is null)
        {
            return;
        }

        _animatorWrapper.SetActive(true);
        _animatorWrapper.GetComponentInChildren<Animator>(true)?.Play(animationName);
    }

    public void DisableAnimation() => _animatorWrapper?.SetActive(false);
}
