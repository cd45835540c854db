namespace SmashHeat.Engine.Tests.Core;

/// <summary>Every core test starts from launch state and records callbacks into one shared journal.</summary>
public abstract class CoreTest
{
    protected CoreTest()
    {
        StaticState.ResetAll();
        Journal.Clear();
        Runner = new HeadlessRunner();
    }

    protected HeadlessRunner Runner { get; }

    /// <summary>The engine's own "missing or destroyed" check, kept out of the compiler's null tracking.</summary>
    protected static bool Gone(Object? o) => o == null;

    protected static List<string> Journal => Recorder.Journal;

    /// <summary>The journal lines that start with <paramref name="prefix"/>, for following one object.</summary>
    protected static List<string> JournalOf(string prefix) => Journal.Where(e => e.StartsWith(prefix + ".", StringComparison.Ordinal)).ToList();
}

/// <summary>Writes "name.Callback" for every engine callback it receives; hooks let a test act inside a callback.</summary>
public sealed class Recorder : Behaviour
{
    public static readonly List<string> Journal = new();

    public Action<Recorder>? OnUpdateHook;
    public Action<Recorder>? OnLateUpdateHook;
    public bool LogFixed = true;

    public int StartCount { get; private set; }

    public int UpdateCount { get; private set; }

    public int FixedCount { get; private set; }

    public float LastFixedDelta { get; private set; }

    protected override void Awake() => Journal.Add($"{name}.Awake");

    protected override void OnEnable() => Journal.Add($"{name}.OnEnable");

    protected override void Start()
    {
        StartCount++;
        Journal.Add($"{name}.Start");
    }

    protected override void FixedUpdate()
    {
        FixedCount++;
        LastFixedDelta = Time.deltaTime;
        if (LogFixed)
        {
            Journal.Add($"{name}.FixedUpdate");
        }
    }

    protected override void Update()
    {
        UpdateCount++;
        Journal.Add($"{name}.Update");
        OnUpdateHook?.Invoke(this);
    }

    protected override void LateUpdate()
    {
        Journal.Add($"{name}.LateUpdate");
        OnLateUpdateHook?.Invoke(this);
    }

    protected override void OnDisable() => Journal.Add($"{name}.OnDisable");

    protected override void OnDestroy() => Journal.Add($"{name}.OnDestroy");
}

/// <summary>A behaviour with no callbacks of its own, for searches and component queries.</summary>
public sealed class Marker : Behaviour
{
    public int Value;
}

/// <summary>A second type, so searches by type have something to skip.</summary>
public sealed class OtherMarker : Behaviour
{
}
