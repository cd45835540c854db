/*
 * Checks when coroutines resume, what they wait for and what stops them. Each test starts
 * iterators on the Host recorder or a small behaviour, steps the runner, and compares the frame
 * numbers or step names the iterators wrote. StartCoroutine runs an iterator at once up to its
 * first yield, so the first entry appears before any frame is stepped, and many expected counts
 * are one higher than the frames run.
 */
using System.Collections;

namespace SmashHeat.Engine.Tests.Core;

[Collection("Engine")]
public sealed class CoroutineTests : CoreTest
{
    private readonly Recorder _host;

    /// <summary>
    /// The CoreTest constructor has already run, so the host is created after the reset of static
    /// state.
    /// </summary>
    public CoroutineTests() => _host = new GameObject("Host").AddComponent<Recorder>();

    /// <summary>
    /// A frame is 1/60 s, so one scaled second takes 60 frames divided by the time scale: 120 at
    /// 0.5 and 30 at 2.
    /// </summary>
    [Theory]
    [InlineData(1f, 60)]
    [InlineData(0.5f, 120)]
    [InlineData(2f, 30)]
    public void WaitForSecondsCountsScaledTime(float timeScale, int expectedFrames)
    {
        Time.timeScale = timeScale;
        var done = -1;
        _host.StartCoroutine(After(new WaitForSeconds(1f), () => done = Time.frameCount));

        Runner.Step(expectedFrames + 5);
        Assert.Equal(expectedFrames - 1, done); // frameCount is 0 in the first frame
    }

    /// <summary>
    /// Half a real second is 30 frames, numbered 0 to 29, at each scale. At scale 0 a wait on
    /// scaled time would not end at all.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void WaitForSecondsRealtimeIgnoresTheTimeScale(float timeScale)
    {
        Time.timeScale = timeScale;
        var done = -1;
        _host.StartCoroutine(After(new WaitForSecondsRealtime(0.5f), () => done = Time.frameCount));

        Runner.Step(40);
        Assert.Equal(29, done);
    }

    [Fact]
    public void YieldNullResumesInTheNextFrameAfterUpdate()
    {
        var frames = new List<int>();
        _host.OnUpdateHook = h =>
        {
            // The second Update is frame 1. The routine writes 1 as it starts, and must not be
            // resumed later in that same frame, which would give 1, 1, 2.
            if (h.UpdateCount == 2)
            {
                h.StartCoroutine(EveryFrame(frames, 3));
            }
        };

        Runner.Step(6);
        Assert.Equal(new[] { 1, 2, 3 }, frames);

        // Started between frames, the coming frame is the next one.
        var between = new List<int>();
        _host.StartCoroutine(EveryFrame(between, 2));
        // Frames 0 to 5 are done and frameCount already reads 6, so the entry written at the start
        // and the one from the coming frame are both 6.
        Assert.Equal(new[] { 6 }, between);
        Runner.Step();
        Assert.Equal(new[] { 6, 6 }, between);
        var journal = Journal.Skip(Journal.LastIndexOf("Host.Update")).ToList();
        Assert.Equal("Host.LateUpdate", journal[1]);
    }

    [Fact]
    public void NestedIteratorsAndAwaitedRoutinesRunInline()
    {
        var steps = new List<string>();
        _host.StartCoroutine(Outer(steps));

        Assert.Equal(new[] { "outer", "inner 0" }, steps);
        Runner.Step();
        Assert.Equal(new[] { "outer", "inner 0", "inner 1" }, steps);
        // The inner iterator ends in this frame, and the outer one goes on without losing a frame:
        // it starts the awaited routine, which writes its first entry at once.
        Runner.Step();
        Assert.Equal(new[] { "outer", "inner 0", "inner 1", "after inner", "awaited 0" }, steps);
        // "awaited 1" is due in the first of these frames and the awaited routine ends in the
        // second; the third leaves room for the outer one to notice.
        Runner.Step(3);
        Assert.Equal(new[] { "outer", "inner 0", "inner 1", "after inner", "awaited 0", "awaited 1", "done" }, steps);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("deactivate parent")]
    public void RoutineStopsWhenItsHostGoesAway(string how)
    {
        var parent = new GameObject("Parent");
        _host.transform.SetParent(parent.transform, false);
        var ticks = new List<int>();
        var co = _host.StartCoroutine(EveryFrame(ticks, 1000));
        Runner.Step(2);
        Assert.Equal(3, ticks.Count);

        switch (how)
        {
            case "destroy":
                // Destruction takes effect at the end of the frame, so the routine still ticks
                // once during this step. That is why the count is read only after the switch.
                Object.Destroy(_host.gameObject);
                Runner.Step();
                break;
            case "deactivate":
                _host.gameObject.SetActive(false);
                // Deactivation stops the routine at once, with no frame needed.
                Assert.False(co.IsRunning);
                break;
            default:
                parent.SetActive(false);
                Assert.False(co.IsRunning);
                break;
        }

        var count = ticks.Count;
        if (how != "destroy")
        {
            // Activating the objects again must not revive the stopped routine. Both calls are
            // made so that either kind of deactivation is undone.
            parent.SetActive(true);
            _host.gameObject.SetActive(true);
        }

        Runner.Step(3);
        Assert.False(co.IsRunning);
        Assert.Equal(count, ticks.Count);
    }

    [Fact]
    public void DisablingOnlyTheBehaviourLeavesItsRoutinesRunning()
    {
        var ticks = new List<int>();
        var co = _host.StartCoroutine(EveryFrame(ticks, 1000));
        // Unlike deactivating the object, this keeps routines alive: one tick at the start and one
        // for each of the two frames.
        _host.enabled = false;
        Runner.Step(2);
        Assert.True(co.IsRunning);
        Assert.Equal(3, ticks.Count);
    }

    [Theory]
    [InlineData("handle")]
    [InlineData("iterator")]
    [InlineData("all")]
    public void StoppingEndsTheChosenRoutines(string how)
    {
        var first = new List<int>();
        var second = new List<int>();
        // Kept in a variable because stopping by iterator needs the same instance that was
        // started.
        var firstRoutine = EveryFrame(first, 1000);
        var a = _host.StartCoroutine(firstRoutine);
        var b = _host.StartCoroutine(EveryFrame(second, 1000));
        Runner.Step();

        switch (how)
        {
            case "handle":
                _host.StopCoroutine(a);
                break;
            case "iterator":
                _host.StopCoroutine(firstRoutine);
                break;
            default:
                _host.StopAllCoroutines();
                break;
        }

        Runner.Step(2);
        Assert.False(a.IsRunning);
        Assert.Equal(2, first.Count);
        // Each routine has 2 ticks when the stop comes; one that survives gains 2 more in the
        // following frames.
        Assert.Equal(how == "all" ? 2 : 4, second.Count);
        Assert.Equal(how != "all", b.IsRunning);
    }

    [Fact]
    public void RoutineStartedInAwakeRuns()
    {
        // Awake runs inside AddComponent, so Routine is set by the time the call returns.
        var starter = new GameObject("Starter").AddComponent<StartsInAwake>();
        Assert.True(starter.Routine!.IsRunning);
        Runner.Step(2);
        Assert.Equal(2, starter.Ticks);
    }

    [Fact]
    public void RoutineOnAnInactiveObjectDoesNotStart()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        _host.gameObject.SetActive(false);
        var ran = false;
        // A refused start still returns a handle, one that is not running. Had the routine
        // started, its null wait would have ended in the next frame.
        var co = _host.StartCoroutine(After(null, () => ran = true));

        Runner.Step();
        Assert.False(ran);
        Assert.False(co.IsRunning);
        Assert.True(log.Contains("Coroutine couldn't be started", LogSeverity.Error));
    }

    [Fact]
    public void WaitUntilAndWaitForEndOfFrameResumeWhenDue()
    {
        var flag = false;
        var steps = new List<string>();
        _host.StartCoroutine(Conditions(() => flag, steps));
        Runner.Step(3);
        Assert.Empty(steps);

        flag = true;
        Runner.Step();
        Assert.Equal(new[] { "until" }, steps);
        // The null yield ends in this frame, and the end-of-frame wait that begins there must
        // finish within the same frame.
        Runner.Step();
        Assert.Equal(new[] { "until", "end of frame" }, steps);
        Assert.Equal("Host.LateUpdate", Journal[^1]);
    }

    private static IEnumerator After(object? wait, Action then)
    {
        yield return wait;
        then();
    }

    private static IEnumerator EveryFrame(List<int> frames, int count)
    {
        for (var i = 0; i < count; i++)
        {
            // Written before the yield, so n frames after the start the list holds n + 1 entries.
            frames.Add(Time.frameCount);
            yield return null;
        }
    }

    private IEnumerator Outer(List<string> steps)
    {
        steps.Add("outer");
        // Yields the bare iterator, while the second wait below yields a routine started on its
        // own; both must hold the outer one back until they end.
        yield return Inner(steps, "inner", 2);
        steps.Add("after inner");
        yield return _host.StartCoroutine(Inner(steps, "awaited", 2));
        steps.Add("done");
    }

    private static IEnumerator Inner(List<string> steps, string label, int count)
    {
        for (var i = 0; i < count; i++)
        {
            // With a count of 2 the second entry is followed by another yield, so one more resume
            // is needed before the iterator ends.
            steps.Add($"{label} {i}");
            yield return null;
        }
    }

    private static IEnumerator Conditions(Func<bool> flag, List<string> steps)
    {
        yield return new WaitUntil(flag);
        steps.Add("until");
        yield return null;
        yield return new WaitForEndOfFrame();
        steps.Add("end of frame");
    }

    private sealed class StartsInAwake : Behaviour
    {
        public Coroutine? Routine { get; private set; }

        public int Ticks { get; private set; }

        protected override void Awake() => Routine = StartCoroutine(Tick());

        private IEnumerator Tick()
        {
            while (true)
            {
                // Yields before counting, so Ticks equals the number of frames run.
                yield return null;
                Ticks++;
            }
        }
    }
}
