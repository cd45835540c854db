using System.Diagnostics.CodeAnalysis;

namespace Tarvex.Manager;

/// <summary>
/// Base of every long-lived service: one instance per type, found in the scene or created on
/// demand, and a one-shot "initialized" moment that other managers can wait for through
/// <see cref="ExecuteAfterInitialization"/> instead of a central boot order.
/// </summary>
public abstract class Manager<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] T> : Behaviour
    where T : Manager<T>
{
    // Shared by every use of one concrete type, so the flag and the log line come first.
    private static readonly Action InternalInitialized = MarkInitialized;

    private static Action? _onInitialized;
    private static T? _instance;

    static Manager() => StaticState.Register(static () =>
    {
        _onInitialized = null;
        Initialized = false;
        _instance = null;
    });

    /// <summary>True once the manager has run its initialization callbacks; never reset while the game runs.</summary>
    public static bool Initialized { get; private set; }

    /// <summary>The manager, found among the active scene objects or created on an object named after the class.</summary>
    public static T Instance
    {
        get
        {
            if (_instance is null || _instance.IsDestroyed)
            {
                _instance = FindObjectOfType<T>();
                if (_instance is null)
                {
                    var host = new GameObject(typeof(T).Name);
                    _instance = (T)host.AddComponent(typeof(T));
                }
            }

            return _instance;
        }

        protected set => _instance = value;
    }

    /// <summary>
    /// Callbacks run when the manager initializes. Reading an empty list puts the internal
    /// callback in front, so subscribers that read, append and write back keep it first.
    /// </summary>
    public static Action OnInitialized
    {
        get => _onInitialized ??= InternalInitialized;
        set => _onInitialized = value;
    }

    /// <summary>Runs <paramref name="action"/> now when the manager is ready, else when it initializes.</summary>
    public static void ExecuteAfterInitialization(Action? action)
    {
        if (!Initialized)
        {
            OnInitialized += action;
            return;
        }

        action?.Invoke();
    }

    protected override void Start() => Init();

    /// <summary>Subclasses do their set-up, then call this to announce the manager as ready.</summary>
    public virtual void Init() => OnInitialized();

    private static void MarkInitialized()
    {
        Initialized = true;
        Log.Info(typeof(T).Name + " initialized");
    }
}
