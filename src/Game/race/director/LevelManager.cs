using VehicleBehaviour;

/// <summary>
/// The race director: one per game scene. Its share of the race lives in further parts of
/// this partial class; this one finds the director in the scene.
/// </summary>
public partial class LevelManager : Behaviour
{
    private static LevelManager? _instance;

    [NonSerialized] private Action<float>? _showSpeed;
    [NonSerialized] private Action<bool>? _showPedal;

    static LevelManager() => StaticState.Register(static () => _instance = null);

    /// <summary>The first active director in the loaded scene, remembered until it is destroyed; never created here.</summary>
    public static LevelManager? Instance
    {
        get
        {
            if (_instance is null || _instance.IsDestroyed)
            {
                _instance = FindObjectOfType<LevelManager>();
            }

            return _instance;
        }
    }

    /// <summary>The speedometer and the pedal display follow the player's car as it is driven.</summary>
    protected override void OnEnable()
    {
        WheelVehicle.PlayerSpeed += _showSpeed ??= ShowSpeed;
        WheelVehicle.PlayerPedal += _showPedal ??= ShowPedal;
    }

    protected override void OnDisable()
    {
        WheelVehicle.PlayerSpeed -= _showSpeed;
        WheelVehicle.PlayerPedal -= _showPedal;
    }

    private void ShowSpeed(float kmh)
    {
        if (_speedText is not null)
        {
            SpeedLabels.Show(_speedText, kmh);
        }
    }

    private void ShowPedal(bool pressed)
    {
        SwitchPedalAnimation(1, pressed);
        SwitchPedalAnimation(0, !pressed);
    }

    /// <summary>The director's work at the moment a heat starts racing.</summary>
    public void StartLogic()
    {
        StartLogicSteps();
    }

    partial void StartLogicSteps();
}
