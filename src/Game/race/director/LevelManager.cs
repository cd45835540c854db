/// <summary>
/// The race director: one per game scene. Its share of the race lives in further parts of
/// this partial class; this one finds the director in the scene.
/// </summary>
public partial class LevelManager : Behaviour
{
    private static LevelManager? _instance;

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

    /// <summary>The director's work at the moment a heat starts racing.</summary>
    public void StartLogic()
    {
        StartLogicSteps();
    }

    partial void StartLogicSteps();
}
