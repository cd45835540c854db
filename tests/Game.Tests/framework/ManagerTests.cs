/*
 * Checks the start-up contract of the manager base class: when a manager becomes initialized, when
 * the callbacks waiting for it run, and how Instance finds or creates one. Small fixture managers
 * append to the shared Trace.Steps list as they start, and the tests compare that list with the
 * expected order. Creating a GameObject only places a manager; its Init runs in a later
 * Runner.Step, so assertions before and after a step look at different moments. The list, the
 * flags and the callback lists are static, so they carry over between tests unless StaticState
 * resets them.
 */
using Tarvex.Manager;

namespace SmashHeat.Game.Tests.Framework;

/// <summary>Records the order in which start-up work runs.</summary>
internal static class Trace
{
    public static readonly List<string> Steps = new();

    /// <summary>
    /// Field initializers run before this body, so Steps already exists when its Clear is
    /// registered. A reset then empties the same list instance instead of replacing it.
    /// </summary>
    static Trace() => StaticState.Register(Steps.Clear);
}

/// <summary>Set-up, then base: like the score or cohort manager.</summary>
public sealed class RegistryManager : Manager<RegistryManager>
{
    public override void Init()
    {
        // Recorded before base.Init, because base.Init sets the flag and runs the waiting
        // callbacks; in the other order their steps would come first.
        Trace.Steps.Add("registry set-up");
        base.Init();
    }
}

/// <summary>Deferred base: becomes initialized only after <see cref="RegistryManager"/>, like the settings manager.</summary>
public sealed class DeferredBaseManager : Manager<DeferredBaseManager>
{
    /// <summary>
    /// Puts the whole start on the registry's queue: base.Init, which sets this manager's own flag,
    /// runs only inside the callback. With the registry already initialized that happens at once;
    /// without a registry it does not happen.
    /// </summary>
    public override void Init() => RegistryManager.ExecuteAfterInitialization(() =>
    {
        Trace.Steps.Add("deferred base set-up");
        base.Init();
    });
}

/// <summary>Deferred hook: an empty first-frame hook, the real start when the registry is ready, like the garage menu.</summary>
public sealed class DeferredHookManager : Manager<DeferredHookManager>
{
    protected override void Awake()
    {
        // The base Awake is not called, so the instance is stored here, which also lets it be
        // found while its object is inactive.
        Instance = this;
        // Subscribes to the list directly, which an already initialized registry does not replay.
        // This manager must therefore be created before the registry starts.
        RegistryManager.OnInitialized += Build;
    }

    /// <summary>
    /// Empty so that the first frame does not initialize the manager; Build calls base.Start once
    /// the registry is ready.
    /// </summary>
    protected override void Start()
    {
    }

    private void Build()
    {
        Trace.Steps.Add("deferred hook build");
        base.Start();
    }
}

/// <summary>A manager nobody waits for.</summary>
public sealed class LonelyManager : Manager<LonelyManager>
{
}

[Collection("Engine")]
public sealed class ManagerTests : FrameworkFixture
{
    [Fact]
    public void ActionsQueuedBeforeInitRunDuringInitAfterTheFlagIsSetAndInRegistrationOrder()
    {
        // The lambda reads the flag when it runs, not when it is queued, so "first True" shows
        // that the flag is set before the callbacks.
        RegistryManager.ExecuteAfterInitialization(() => Trace.Steps.Add($"first {RegistryManager.Initialized}"));
        RegistryManager.ExecuteAfterInitialization(() => Trace.Steps.Add($"second {RegistryManager.Initialized}"));
        Assert.Empty(Trace.Steps);

        new GameObject("Registry", typeof(RegistryManager));
        Assert.Empty(Trace.Steps);
        Runner.Step();

        Assert.Equal(new[] { "registry set-up", "first True", "second True" }, Trace.Steps);
        Assert.True(RegistryManager.Initialized);
        Assert.Equal(1, CountLog("RegistryManager initialized"));
    }

    [Fact]
    public void ActionQueuedAfterInitRunsInsideTheCall()
    {
        new GameObject("Registry", typeof(RegistryManager));
        Runner.Step();
        var ran = false;

        RegistryManager.ExecuteAfterInitialization(() => ran = true);

        Assert.True(ran);
        // A null action is accepted once the manager is initialized; an exception here would fail
        // the test.
        RegistryManager.ExecuteAfterInitialization(null);
    }

    [Fact]
    public void ActionQueuedFromAnInitializationCallbackRunsAtOnce()
    {
        RegistryManager.ExecuteAfterInitialization(() =>
        {
            Trace.Steps.Add("outer start");
            // The flag is already set while callbacks run, so the nested action executes inside
            // this call, ahead of "later", which was queued before it.
            RegistryManager.ExecuteAfterInitialization(() => Trace.Steps.Add("inner"));
            Trace.Steps.Add("outer end");
        });
        RegistryManager.ExecuteAfterInitialization(() => Trace.Steps.Add("later"));

        new GameObject("Registry", typeof(RegistryManager));
        Runner.Step();

        Assert.Equal(new[] { "registry set-up", "outer start", "inner", "outer end", "later" }, Trace.Steps);
    }

    [Fact]
    public void HandlerAppendedToTheListAfterInitRunsOnlyWhenASecondInstanceStarts()
    {
        new GameObject("Registry", typeof(RegistryManager));
        Runner.Step();
        var runs = 0;

        // Appending to the list skips the "already initialized" check, so three more frames leave
        // runs at 0. The second instance's Init invokes the same static list again and raises it
        // to 1.
        RegistryManager.OnInitialized += () => runs++;
        Runner.Step(3);
        Assert.Equal(0, runs);

        new GameObject("Second registry", typeof(RegistryManager));
        Runner.Step();

        Assert.Equal(1, runs);
        Assert.Equal(2, CountLog("RegistryManager initialized"));
    }

    [Fact]
    public void InternalCallbackStaysFirstForSubscribersThatReadAppendAndWriteBack()
    {
        var seen = new List<bool>();
        var list = RegistryManager.OnInitialized;
        // Delegates are immutable, so += only changes the local variable until it is written back.
        // The handlers already in the list stay ahead of the new one, which therefore sees the
        // flag as true.
        list += () => seen.Add(RegistryManager.Initialized);
        RegistryManager.OnInitialized = list;

        new GameObject("Registry", typeof(RegistryManager));
        Runner.Step();

        Assert.Equal(new[] { true }, seen);
    }

    [Fact]
    public void InitWithoutSubscribersStillMarksAndLogs()
    {
        new GameObject("Lonely", typeof(LonelyManager));
        Assert.False(LonelyManager.Initialized);

        Runner.Step();

        Assert.True(LonelyManager.Initialized);
        Assert.True(LogLines.Contains("LonelyManager initialized", LogSeverity.Information));
        // Static members of a generic class exist once per closed type, so starting one manager
        // type leaves the flag of another alone.
        Assert.False(RegistryManager.Initialized);
    }

    [Fact]
    public void InstanceCreatesAnObjectNamedAfterTheClassWhenNoneIsInTheScene()
    {
        var created = LonelyManager.Instance;

        Assert.Equal("LonelyManager", created.gameObject.name);
        Assert.Same(created, LonelyManager.Instance);
        Runner.Step();
        Assert.True(LonelyManager.Initialized);
    }

    [Fact]
    public void InstanceFindsTheActiveManagerAndLooksAgainOnlyWhenItIsDestroyed()
    {
        var hidden = new GameObject("Hidden", typeof(LonelyManager));
        // The lookup skips an inactive object even though it was created first. Once Placed is
        // found it is kept, so adding Other changes nothing.
        hidden.SetActive(false);
        var placed = new GameObject("Placed", typeof(LonelyManager)).GetComponent<LonelyManager>()!;

        Assert.Same(placed, LonelyManager.Instance);

        var other = new GameObject("Other", typeof(LonelyManager)).GetComponent<LonelyManager>()!;
        Assert.Same(placed, LonelyManager.Instance);

        Object.Destroy(placed.gameObject);
        Runner.Step();
        Assert.Same(other, LonelyManager.Instance);
    }

    [Fact]
    public void ManagerThatStoresItselfIsFoundWhileItsObjectIsInactive()
    {
        var go = new GameObject("Garage", typeof(DeferredHookManager));
        var manager = go.GetComponent<DeferredHookManager>()!;
        go.SetActive(false);

        Assert.Same(manager, DeferredHookManager.Instance);
    }

    [Fact]
    public void StartUpOrderFollowsTheChainsWhateverTheSceneOrder()
    {
        // Dependents are placed before what they wait for, so only the chains give the order:
        // the hook manager subscribed when it was created, the base manager when it started.
        DeferredHookManager.ExecuteAfterInitialization(() => Trace.Steps.Add("after deferred hook"));
        DeferredBaseManager.ExecuteAfterInitialization(() => Trace.Steps.Add("after deferred base"));
        // Callbacks run in subscription order: Build joined in Awake, the base manager only when
        // its Init ran during the step. Each one also runs its own waiting callbacks before
        // returning, which gives the five steps asserted below.
        new GameObject("Deferred base", typeof(DeferredBaseManager));
        new GameObject("Deferred hook", typeof(DeferredHookManager));
        new GameObject("Registry", typeof(RegistryManager));

        Runner.Step();

        Assert.Equal(
            new[] { "registry set-up", "deferred hook build", "after deferred hook", "deferred base set-up", "after deferred base" },
            Trace.Steps);
        Assert.True(DeferredBaseManager.Initialized);
        Assert.True(DeferredHookManager.Initialized);
    }

    [Fact]
    public void DeferredManagersStayUninitializedWhileWhatTheyWaitForIsMissing()
    {
        new GameObject("Deferred base", typeof(DeferredBaseManager));
        new GameObject("Deferred hook", typeof(DeferredHookManager));

        Runner.Step(5);

        Assert.False(DeferredBaseManager.Initialized);
        Assert.False(DeferredHookManager.Initialized);
        Assert.Equal(0, CountLog("DeferredBaseManager initialized"));
    }

    [Fact]
    public void ResetReturnsEachManagerTypeToLaunchState()
    {
        var first = LonelyManager.Instance;
        var runs = 0;
        LonelyManager.OnInitialized += () => runs++;
        Runner.Step();
        Assert.True(LonelyManager.Initialized);

        // The reset drops the handler along with the flag and the instance, so runs is still 1
        // after the second manager initializes.
        StaticState.ResetAll();
        Log.AddSink(LogLines);

        Assert.False(LonelyManager.Initialized);
        var second = LonelyManager.Instance;
        Assert.NotSame(first, second);
        Runner.Step();
        Assert.Equal(1, runs);
        Assert.True(LonelyManager.Initialized);
    }
}
