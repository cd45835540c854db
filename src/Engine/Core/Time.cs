namespace SmashHeat.Engine;

/// <summary>Frame and physics-step timing. Scaled time drives updates and fixed steps.</summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 0.01f;

    // Clocks run in double so long sessions and many small steps do not drift.
    private static double _time;
    private static double _unscaledTime;
    private static double _fixedTime;
    private static float _timeScale = 1f;
    private static float _fixedDeltaTime = DefaultFixedDeltaTime;

    static Time() => StaticState.Register(Reset);

    /// <summary>Seconds since the last frame, scaled; inside <c>FixedUpdate</c> the fixed step.</summary>
    public static float deltaTime => inFixedTimeStep ? _fixedDeltaTime : scaledDelta;

    public static float unscaledDeltaTime { get; private set; }

    /// <summary>
    /// While set, scaled time stands still whatever <see cref="timeScale"/> says: no updates see
    /// time pass and no fixed steps run. Unscaled time goes on, so menus keep working.
    /// </summary>
    public static bool isPaused { get; set; }

    /// <summary>Real seconds since the last frame, but 0 while <see cref="isPaused"/>: for game timers that ignore the time scale.</summary>
    public static float pausableUnscaledDeltaTime => isPaused ? 0f : unscaledDeltaTime;

    /// <summary>Scaled seconds since launch at the start of this frame; inside <c>FixedUpdate</c> the time of the step.</summary>
    public static float time => (float)(inFixedTimeStep ? _fixedTime : _time);

    public static float unscaledTime => (float)_unscaledTime;

    /// <summary>Scaled time of the latest fixed step; trails <see cref="time"/> by less than one step.</summary>
    public static float fixedTime => (float)_fixedTime;

    /// <summary>Unscaled seconds since launch; advances with the frames, so headless runs stay deterministic.</summary>
    public static float realtimeSinceStartup => (float)_unscaledTime;

    /// <summary>Frames completed since launch; the first frame runs with 0.</summary>
    public static int frameCount { get; private set; }

    public static bool inFixedTimeStep { get; internal set; }

    public static float timeScale
    {
        get => _timeScale;
        set => _timeScale = MathF.Max(0f, value);
    }

    /// <summary>Length of one physics step in scaled seconds; may change while running.</summary>
    public static float fixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = value > 0.0001f ? value : 0.0001f;
    }

    /// <summary>The longest frame the simulation will accept; longer frames are clamped so physics cannot spiral.</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Frames per second the window aims for; -1 means as fast as possible.</summary>
    public static int targetFrameRate { get; set; } = 60;

    private static float scaledDelta { get; set; }

    internal static double TimeExact => _time;

    internal static double UnscaledTimeExact => _unscaledTime;

    internal static void BeginFrame(float unscaledDelta)
    {
        unscaledDeltaTime = float.IsFinite(unscaledDelta) ? MathF.Max(0f, unscaledDelta) : 0f;
        _unscaledTime += unscaledDeltaTime;
        scaledDelta = isPaused ? 0f : MathF.Min(unscaledDeltaTime, maximumDeltaTime) * _timeScale;
        _time += scaledDelta;
    }

    /// <summary>
    /// True while a whole fixed step fits between the last step and this frame's time. A step
    /// may start a ten-thousandth of itself early, so float frame and step lengths such as 1/60
    /// and 0.01 still give the step count their decimal values promise.
    /// </summary>
    internal static bool FixedStepDue => _fixedTime + _fixedDeltaTime <= _time + _fixedDeltaTime * 1e-4;

    internal static void AdvanceFixed() => _fixedTime += _fixedDeltaTime;

    /// <summary>Gives up on fixed steps the simulation could not keep up with.</summary>
    internal static void SkipFixedTo(double t) => _fixedTime = Math.Max(_fixedTime, t);

    internal static void EndFrame() => frameCount++;

    private static void Reset()
    {
        _timeScale = 1f;
        _fixedDeltaTime = DefaultFixedDeltaTime;
        maximumDeltaTime = 1f / 3f;
        targetFrameRate = 60;
        isPaused = false;
        unscaledDeltaTime = 0f;
        _unscaledTime = 0d;
        _time = 0d;
        _fixedTime = 0d;
        scaledDelta = 0f;
        frameCount = 0;
        inFixedTimeStep = false;
    }
}
