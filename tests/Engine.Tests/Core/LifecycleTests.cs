/*
 * Checks the order and number of engine callbacks over the life of an object, from creation
 * through activation, frames and destruction. Recorder components, a ticking coroutine and
 * JournalSystem write to one shared journal, and the tests compare it with the expected sequence
 * after stepping the runner. TreeProbe instead notes what its tree looked like on waking, for the
 * tests that defer Awake. The journal carries on across steps within a test, so some tests clear
 * it between phases to look at one frame alone.
 */
using System.Collections;

namespace SmashHeat.Engine.Tests.Core;

[Collection("Engine")]
public sealed class LifecycleTests : CoreTest
{
    public LifecycleTests() => Time.fixedDeltaTime = Runner.FrameTime; // one fixed step per frame keeps journals readable

    [Fact]
    public void OneFrameRunsInTheDocumentedOrder()
    {
        EngineLoop.AddSystem(new JournalSystem());
        var go = new GameObject("A");
        var a = go.AddComponent<Recorder>();
        a.StartCoroutine(Ticker("A"));
        // Nothing has been stepped yet: waking happens inside AddComponent and the coroutine runs
        // to its first yield inside StartCoroutine. Start waits for the frame.
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "A.co" }, Journal);

        Journal.Clear();
        Runner.Step();
        Assert.Equal(
            new[] { "A.Start", "A.FixedUpdate", "sys.FixedStep", "A.Update", "A.co", "sys.PreLateUpdate", "A.LateUpdate", "sys.PreRender", "sys.EndOfFrame" },
            Journal);

        Journal.Clear();
        // Destroy only marks the object. It still goes through the whole frame, coroutine
        // included, and is taken down between PreRender and EndOfFrame. Start is missing this time
        // because it ran in the frame before.
        Object.Destroy(go);
        Runner.Step();
        Assert.Equal(
            new[] { "A.FixedUpdate", "sys.FixedStep", "A.Update", "A.co", "sys.PreLateUpdate", "A.LateUpdate", "sys.PreRender", "A.OnDisable", "A.OnDestroy", "sys.EndOfFrame" },
            Journal);
        Assert.True(Gone(go));
    }

    [Fact]
    public void ObjectCreatedInactiveWakesWhenFirstActivated()
    {
        var go = new GameObject("B");
        go.SetActive(false);
        // Adding a component to an inactive object does not wake it, so three frames leave the
        // journal empty.
        var b = go.AddComponent<Recorder>();
        Runner.Step(3);
        Assert.Empty(Journal);
        Assert.False(b.isActiveAndEnabled);

        go.SetActive(true);
        Assert.Equal(new[] { "B.Awake", "B.OnEnable" }, Journal);
        Runner.Step();
        Assert.Equal(new[] { "B.Awake", "B.OnEnable", "B.Start", "B.FixedUpdate", "B.Update", "B.LateUpdate" }, Journal);

        Journal.Clear();
        // The frame run while inactive adds nothing, and activating again brings OnEnable without
        // a second Awake or Start.
        go.SetActive(false);
        Runner.Step();
        go.SetActive(true);
        Runner.Step();
        Assert.Equal(new[] { "B.OnDisable", "B.OnEnable", "B.FixedUpdate", "B.Update", "B.LateUpdate" }, Journal);
    }

    [Fact]
    public void ChildOfAnInactiveParentWakesWithTheParent()
    {
        var parent = new GameObject("P");
        parent.SetActive(false);
        var child = new GameObject("C");
        child.transform.SetParent(parent.transform, false);
        child.AddComponent<Recorder>();
        // The child's own flag stays true; only the state taken from its parent is false, and that
        // is what holds back Awake.
        Assert.True(child.activeSelf);
        Assert.False(child.activeInHierarchy);
        Runner.Step();
        Assert.Empty(Journal);

        parent.SetActive(true);
        Assert.True(child.activeInHierarchy);
        Assert.Equal(new[] { "C.Awake", "C.OnEnable" }, Journal);
    }

    [Fact]
    public void BuildScopeDefersAwakeUntilTheTreeExists()
    {
        TreeProbe probe;
        using (BuildScope.Open())
        {
            var root = new GameObject("Root");
            probe = root.AddComponent<TreeProbe>();
            probe.Configured = 7;
            new GameObject("Child").transform.SetParent(root.transform, false);
            // Still -1, so Awake has not run although the component was added to an active object.
            // Leaving the scope is what wakes it, after the field and the child are in place.
            Assert.Equal(-1, probe.ChildrenAtAwake);
        }

        Assert.Equal(1, probe.ChildrenAtAwake);
        Assert.Equal(7, probe.ConfiguredAtAwake);

        // With no scope open, the probe wakes inside AddComponent, before anything could be
        // parented to it.
        var unscoped = new GameObject("Loose").AddComponent<TreeProbe>();
        Assert.Equal(0, unscoped.ChildrenAtAwake);
    }

    [Fact]
    public void PrefabBuildWakesTheWholeTreeOnceBuiltUnderItsOwnName()
    {
        var prefab = new Prefab("Car", () =>
        {
            var root = new GameObject("temporary");
            var probe = root.AddComponent<TreeProbe>();
            var wheel = new GameObject("Wheel");
            wheel.transform.SetParent(root.transform, false);
            wheel.AddComponent<Recorder>();
            // Set as the last step of the builder, so reading 3 in Awake shows that Build holds
            // waking back until the builder has returned.
            probe.Configured = 3;
            return root;
        });

        var car = prefab.Build();
        var carProbe = car.GetComponent<TreeProbe>()!;
        Assert.Equal(1, carProbe.ChildrenAtAwake);
        Assert.Equal(3, carProbe.ConfiguredAtAwake);
        // The wheel already has its name when it wakes, since the builder's work is done by then.
        Assert.Equal(new[] { "Wheel.Awake", "Wheel.OnEnable" }, Journal);

        // The renamed root is found under the template's name, through its components too.
        Assert.Equal("Car", car.transform.name);
        Assert.Equal("Car", carProbe.name);
        Assert.Same(car, GameObject.Find("Car"));
        Assert.NotNull(car.transform.Find("Wheel"));
    }

    [Fact]
    public void DestructionDuringUpdateTakesEffectAtTheEndOfTheFrame()
    {
        var victim = new GameObject("V").AddComponent<Recorder>();
        var victimObject = victim.gameObject;
        var killer = new GameObject("K").AddComponent<Recorder>();
        var sawVictimInLateUpdate = false;
        killer.OnUpdateHook = k =>
        {
            // The second Update of two steps, so the rest of this frame is still to come when the
            // victim is marked.
            if (k.UpdateCount == 2)
            {
                Object.Destroy(victimObject);
            }
        };
        killer.OnLateUpdateHook = k =>
        {
            if (k.UpdateCount == 2)
            {
                // Later in the same frame the victim must still compare as present and answer
                // component queries.
                sawVictimInLateUpdate = victimObject != null && victim.GetComponent<Recorder>() != null;
            }
        };

        Runner.Step(2);
        Assert.True(sawVictimInLateUpdate);
        Assert.True(Gone(victimObject));
        Assert.True(Gone(victim));
        // The C# reference still exists; the bool conversion, Equals(null) and the == test in Gone
        // must each report the destroyed object as missing.
        Assert.False(victimObject);
        Assert.True(victimObject.Equals(null));
        Assert.Equal("V.OnDestroy", JournalOf("V")[^1]);
        // Plain fields remain readable after destruction, which lets the test show that the count
        // stays at 2 over the next three frames.
        Assert.Equal(2, victim.UpdateCount);

        Runner.Step(3);
        Assert.Equal(2, victim.UpdateCount);
        Assert.Equal(5, killer.UpdateCount);
        Assert.Null(GameObject.Find("V"));
    }

    [Fact]
    public void DestroyingAParentTakesItsChildrenAndDestroyingAComponentKeepsTheObject()
    {
        var parent = new GameObject("P");
        parent.AddComponent<Recorder>();
        var child = new GameObject("C");
        child.transform.SetParent(parent.transform, false);
        child.AddComponent<Recorder>();
        var keeper = new GameObject("K");
        var marker = keeper.AddComponent<Marker>();

        // Destroying a game object takes its whole subtree, while destroying a component removes
        // that component alone, so keeper is the one root left.
        Object.Destroy(parent);
        Object.Destroy(marker);
        Runner.Step();

        Assert.True(Gone(child));
        Assert.Contains("C.OnDestroy", Journal);
        Assert.True(Gone(marker));
        Assert.False(Gone(keeper));
        Assert.Null(keeper.GetComponent<Marker>());
        Assert.Single(SceneManager.GetRootGameObjects());
    }

    /// <summary>
    /// Half a second is 30 frames of 1/60 s; at half speed each frame counts for half as much, so
    /// 60 are needed.
    /// </summary>
    [Theory]
    [InlineData(1f, 30)]
    [InlineData(0.5f, 60)]
    public void DelayedDestroyWaitsScaledSeconds(float timeScale, int frames)
    {
        Time.timeScale = timeScale;
        var go = new GameObject("D");
        go.AddComponent<Recorder>();
        Object.Destroy(go, 0.5f);

        // Stops one frame short, so the next step shows that destruction falls on exactly the
        // expected frame.
        Runner.Step(frames - 1);
        Assert.False(Gone(go));
        Runner.Step();
        Assert.True(Gone(go));
        Assert.Equal("D.OnDestroy", Journal[^1]);
    }

    [Fact]
    public void StartRunsOnceBeforeTheFirstUpdateAndOnlyWhileEnabled()
    {
        var host = new GameObject("Host").AddComponent<Recorder>();
        Recorder? spawned = null;
        host.OnUpdateHook = h =>
        {
            if (h.UpdateCount == 1)
            {
                // Created during the Update phase of the first frame: it wakes at once, but Start
                // and its first Update belong to the second frame. Two steps therefore give it one
                // set of frame callbacks.
                spawned = new GameObject("S").AddComponent<Recorder>();
            }
        };

        var late = new GameObject("L").AddComponent<Recorder>();
        // AddComponent has already run Awake and OnEnable, so disabling here adds OnDisable and
        // keeps Start back for as long as it lasts.
        late.enabled = false;

        Runner.Step(2);
        Assert.Equal(new[] { "S.Awake", "S.OnEnable", "S.Start", "S.FixedUpdate", "S.Update", "S.LateUpdate" }, JournalOf("S"));
        Assert.Equal(new[] { "L.Awake", "L.OnEnable", "L.OnDisable" }, JournalOf("L"));

        late.enabled = true;
        Runner.Step();
        // Start has run by now. Toggling the component and then the object must not bring it back,
        // though each enabled frame still adds an Update, two in all.
        late.enabled = false;
        late.enabled = true;
        late.gameObject.SetActive(false);
        late.gameObject.SetActive(true);
        Runner.Step();
        Assert.Equal(1, late.StartCount);
        Assert.Equal(1, spawned!.StartCount);
        Assert.Equal(2, late.UpdateCount);
        var lateJournal = JournalOf("L");
        Assert.Single(lateJournal, e => e == "L.Start");
        Assert.True(lateJournal.IndexOf("L.Start") < lateJournal.IndexOf("L.Update"));
    }

    [Fact]
    public void FirstActiveComponentOfATypeIsFoundAcrossTheScene()
    {
        var root = new GameObject("Root");
        var disabled = new GameObject("Disabled");
        disabled.transform.SetParent(root.transform, false);
        // Three markers, each in a different state: switched off on an active object, enabled on
        // an inactive object, and fully live. Only the last counts as active.
        disabled.AddComponent<Marker>().enabled = false;
        var hidden = new GameObject("Hidden");
        hidden.transform.SetParent(root.transform, false);
        hidden.AddComponent<Marker>();
        hidden.SetActive(false);
        var live = new GameObject("Live");
        live.transform.SetParent(root.transform, false);
        var liveMarker = live.AddComponent<Marker>();
        new GameObject("Other").AddComponent<OtherMarker>();

        Assert.Same(liveMarker, Object.FindObjectOfType<Marker>());
        // Including inactive ones, the first match is the one on Disabled, the first child of
        // Root, even though its component is switched off.
        Assert.Same(disabled.GetComponent<Marker>(), Object.FindObjectOfType<Marker>(includeInactive: true));
        Assert.Single(Object.FindObjectsOfType<Marker>());
        Assert.Equal(3, Object.FindObjectsOfType<Marker>(includeInactive: true).Count);

        Object.Destroy(live);
        Runner.Step();
        // The other two markers still exist, but neither is active, so the plain search finds
        // nothing.
        Assert.Null(Object.FindObjectOfType<Marker>());
    }

    [Fact]
    public void ExceptionInOneCallbackIsLoggedAndTheFrameGoesOn()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        var bad = new GameObject("Bad").AddComponent<Recorder>();
        // Recorder raises its count and writes the journal before calling the hook, so the throw
        // cuts short only the end of Update.
        bad.OnUpdateHook = _ => throw new InvalidOperationException("boom");
        var good = new GameObject("Good").AddComponent<Recorder>();

        Runner.Step(2);
        Assert.Equal(2, good.UpdateCount);
        // A throw costs the behaviour neither its LateUpdate in that frame nor its callbacks in
        // the next one.
        Assert.Equal(2, JournalOf("Bad").Count(e => e == "Bad.LateUpdate"));
        // The entry names the exception type, the behaviour type with its callback, and the
        // object, so the failing spot can be found from the log.
        Assert.True(log.Contains("InvalidOperationException in Recorder.Update on \"Bad\": boom", LogSeverity.Error));
    }

    private static IEnumerator Ticker(string name)
    {
        while (true)
        {
            // Written before the yield, so one entry appears as soon as the routine starts.
            Recorder.Journal.Add($"{name}.co");
            yield return null;
        }
    }

    /// <summary>
    /// Writes to the same journal as the recorders, so engine phases and behaviour callbacks show
    /// up in one sequence.
    /// </summary>
    private sealed class JournalSystem : EngineSystem
    {
        public override void FixedStep(float deltaTime) => Recorder.Journal.Add("sys.FixedStep");

        public override void PreLateUpdate() => Recorder.Journal.Add("sys.PreLateUpdate");

        public override void PreRender() => Recorder.Journal.Add("sys.PreRender");

        public override void EndOfFrame() => Recorder.Journal.Add("sys.EndOfFrame");
    }
}

/// <summary>Notes what the tree and its own fields looked like when it woke.</summary>
public sealed class TreeProbe : Behaviour
{
    public int Configured;

    /// <summary>
    /// A child count cannot be negative, so -1 marks a probe that has not woken yet.
    /// </summary>
    public int ChildrenAtAwake { get; private set; } = -1;

    public int ConfiguredAtAwake { get; private set; } = -1;

    protected override void Awake()
    {
        ChildrenAtAwake = transform.childCount;
        // Copies the field as it is now; a value set after waking would leave this at 0.
        ConfiguredAtAwake = Configured;
    }
}
