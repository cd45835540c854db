/// <summary>Holds the game's time scale to a value its animation drives ("timeScale"); <see cref="SlowTime"/> plays the slow-down.</summary>
public class TimaManager : Behaviour, IAnimatedFloat
{
    public const string SlowTimeState = "timeanimaas";
    public const string TimeScaleProperty = "timeScale";

    private static Animator? _anima;

    public float timeScale = 1f;

    static TimaManager() => StaticState.Register(static () => _anima = null);

    /// <summary>The animator of the scene's time keeper.</summary>
    public static Animator? anima
    {
        get => _anima is { IsDestroyed: false } a ? a : null;
        set => _anima = value;
    }

    /// <summary>Plays the slow-down; for animation events and controls.</summary>
    public static void SlowTime() => anima?.Play(SlowTimeState);

    public bool TryGetAnimatedFloat(string property, out float value)
    {
        if (property == TimeScaleProperty)
        {
            value = timeScale;
            return true;
        }

        value = 0f;
        return false;
    }

    public void SetAnimatedFloat(string property, float value)
    {
        if (property == TimeScaleProperty)
        {
            timeScale = value;
        }
    }

    protected override void Start() => _anima = GetComponent<Animator>();

    protected override void Update() => Time.timeScale = timeScale;
}
