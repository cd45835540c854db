/// <summary>
/// Slow motion for a moment of real time: a zone the player's car drives into, or the
/// director's changer when the player crashes.
/// </summary>
public class TimeTemporaryChanger : Behaviour
{
    /// <summary>The physics step outside slow motion.</summary>
    public const float NormalFixedDeltaTime = 0.01f;

    internal float _timeScale = 0.2f;

    /// <summary>Seconds of game time per physics step while slowed.</summary>
    internal float _fixedMagnitude = 0.002f;

    /// <summary>Real seconds the slow motion lasts.</summary>
    internal float _timeChangeDelay = 1f;

    [NonSerialized] internal float _timeChangeTimer;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value;
    }

    public float FixedMagnitude
    {
        get => _fixedMagnitude;
        set => _fixedMagnitude = value;
    }

    public float TimeChangeDelay
    {
        get => _timeChangeDelay;
        set => _timeChangeDelay = value;
    }

    public bool Active => _timeChangeTimer > 0f;

    /// <summary>Slows the game down now.</summary>
    public void SetTimeChange()
    {
        Time.timeScale = _timeScale;
        Time.fixedDeltaTime = _fixedMagnitude;
        _timeChangeTimer = _timeChangeDelay;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (TrackContact.Tagged(other, TrackContact.PlayerTag))
        {
            SetTimeChange();
        }
    }

    protected override void Update()
    {
        if (_timeChangeTimer <= 0f)
        {
            return;
        }

        _timeChangeTimer -= Time.pausableUnscaledDeltaTime;
        if (_timeChangeTimer <= 0f)
        {
            ResetTime();
        }
    }

    // A zone removed with its level mid-effect must not leave the game slowed for good.
    protected override void OnDisable()
    {
        if (_timeChangeTimer > 0f)
        {
            Restore();
        }
    }

    /// <summary>Ends the slow motion now, at normal speed.</summary>
    public void Restore()
    {
        _timeChangeTimer = 0f;
        ResetTime();
    }

    private static void ResetTime()
    {
        Time.timeScale = 1f;
        Time.fixedDeltaTime = NormalFixedDeltaTime;
    }
}
