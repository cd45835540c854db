/*
 * Steps the headless runner by a known number of frames and checks what the Time clocks and the
 * fixed-step count make of them. The expected step count is frames times frame time times time
 * scale, divided by the fixed delta. Recorder probes count the fixed steps, and DeltaProbe samples
 * the deltas from inside Update. Application's focus reporting is covered here as well.
 */
namespace SmashHeat.Engine.Tests.Core;

[Collection("Engine")]
public sealed class TimeTests : CoreTest
{
    /// <summary>
    /// Most rows run for one real second: at scale 0.5, 60 frames of 1/60 s give 0.5 scaled
    /// seconds, or 50 steps of 0.01 s. Scale 0 owes no steps.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.01f, 1f / 60f, 60, 100)]
    [InlineData(0.5f, 0.01f, 1f / 60f, 60, 50)]
    [InlineData(2f, 0.01f, 1f / 60f, 60, 200)]
    [InlineData(0f, 0.01f, 1f / 60f, 60, 0)]
    [InlineData(1f, 0.02f, 1f / 60f, 60, 50)]
    [InlineData(1f, 0.01f, 0.25f, 4, 100)] // long frames catch up on every step they owe
    [InlineData(1f, 0.001f, 0.1f, 10, 1000)]
    public void FixedStepsFollowScaledTime(float timeScale, float fixedDelta, float frameTime, int frames, int expectedSteps)
    {
        Time.timeScale = timeScale;
        Time.fixedDeltaTime = fixedDelta;
        var probe = new GameObject("F").AddComponent<Recorder>();
        probe.LogFixed = false;

        new HeadlessRunner(frameTime).Step(frames);

        Assert.Equal(expectedSteps, probe.FixedCount);
        if (expectedSteps > 0)
        {
            Assert.Equal(fixedDelta, probe.LastFixedDelta);
        }
    }

    [Fact]
    public void WhilePausedScaledTimeAndFixedStepsStandStillWhateverTheScaleAndRealTimeGoesOn()
    {
        var probe = new GameObject("F").AddComponent<Recorder>();
        probe.LogFixed = false;
        Runner.Step(6);
        var steps = probe.FixedCount;
        var time = Time.time;
        var real = Time.unscaledTime;

        Time.isPaused = true;
        // Changing the scale during a pause must not restart the clock, yet the new value has to
        // be kept for the resume.
        Time.timeScale = 0.2f;
        Runner.Step(60);
        Assert.Equal(steps, probe.FixedCount);
        Assert.Equal(time, Time.time);
        Assert.Equal(0f, Time.deltaTime);
        Assert.Equal(0f, Time.pausableUnscaledDeltaTime);
        Assert.True(Time.unscaledTime > real + 0.9f);
        Assert.Equal(0.2f, Time.timeScale);

        Time.isPaused = false;
        Runner.Step(60);
        // The scale set during the pause now applies: 60 frames are one real second, 0.2 scaled
        // seconds, hence 20 steps of 0.01 s. Steps missed while paused are not made up.
        Assert.Equal(steps + 20, probe.FixedCount);
        Assert.True(Time.pausableUnscaledDeltaTime > 0f);
    }

    [Fact]
    public void FocusChangesAreReportedOncePerChange()
    {
        var reports = new List<bool>();
        Application.focusChanged += reports.Add;
        Application.ReportFocus(true);
        Application.ReportFocus(false);
        Application.ReportFocus(false);
        Application.ReportFocus(true);
        // Four calls give two reports: the first repeats the initial focused state and the third
        // repeats the second.
        Assert.Equal(new[] { false, true }, reports);
        Assert.True(Application.isFocused);
    }

    [Fact]
    public void FixedDeltaTimeAndTimeScaleChangedWhileRunningApplyFromThenOn()
    {
        var probe = new GameObject("F").AddComponent<Recorder>();
        probe.LogFixed = false;
        Runner.Step(30); // 0.5 s at 0.01 s
        Assert.Equal(50, probe.FixedCount);

        Time.fixedDeltaTime = 0.005f;
        Runner.Step(30);
        // Another 0.5 s at 0.005 s adds 100 steps to the 50 already taken.
        Assert.Equal(150, probe.FixedCount);
        Assert.Equal(0.005f, probe.LastFixedDelta);

        Time.timeScale = 0.5f;
        Runner.Step(60); // 0.5 scaled seconds
        Assert.Equal(250, probe.FixedCount);
        // Fixed time trails scaled time by the part not yet stepped, which must stay below one
        // fixed step.
        Assert.InRange(Time.time - Time.fixedTime, 0f, 0.005f + 1e-5f);
    }

    [Fact]
    public void ClocksAdvanceScaledAndUnscaled()
    {
        Time.timeScale = 0.25f;
        var updates = new GameObject("T").AddComponent<DeltaProbe>();
        Runner.Step(120);

        Assert.Equal(120, Time.frameCount);
        Assert.Equal(2f, Time.unscaledTime, 4);
        Assert.Equal(0.5f, Time.time, 4);
        Assert.Equal(1f / 60f, Time.unscaledDeltaTime, 6);
        Assert.Equal(0.25f / 60f, updates.LastDelta, 6);
        Assert.Equal(0.25f / 60f, updates.LastUnscaledDelta * 0.25f, 6);
    }

    [Fact]
    public void AFrameLongerThanTheMaximumIsClamped()
    {
        var probe = new GameObject("F").AddComponent<Recorder>();
        probe.LogFixed = false;
        // One five-second frame: the scaled delta is cut to the maximum, while the unscaled delta
        // still reports all five seconds.
        new HeadlessRunner(5f).Step();

        Assert.Equal(Time.maximumDeltaTime, Time.deltaTime, 6);
        Assert.Equal(5f, Time.unscaledDeltaTime);
        // The cast drops the fraction because only whole steps run, and they are owed for the
        // clamped time, not for five seconds.
        Assert.Equal((int)(Time.maximumDeltaTime / Time.fixedDeltaTime), probe.FixedCount);
    }

    /// <summary>
    /// Keeps the deltas as a behaviour sees them during its frame, rather than as they stand after
    /// Step returns.
    /// </summary>
    private sealed class DeltaProbe : Behaviour
    {
        public float LastDelta { get; private set; }

        public float LastUnscaledDelta { get; private set; }

        protected override void Update()
        {
            LastDelta = Time.deltaTime;
            LastUnscaledDelta = Time.unscaledDeltaTime;
        }
    }
}
