namespace SmashHeat.Engine;

/// <summary>Frame and physics-step timing. Scaled time drives updates and fixed steps.</summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 0.01f;

    private static float _timeScale = 1f;
    private static float _fixedDeltaTime = DefaultFixedDeltaTime;

    static Time() => StaticState.Register(Reset);

    /// <summary>Seconds since the last frame, scaled; inside <c>FixedUpdate</c> the fixed step.</summary>
    public static float deltaTime => inFixedTimeStep ? _fixedDeltaTime : scaledDelta;

    public static float unscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since launch at the start of this frame.</summary>
    public static float time { get; private set; }

    public static float unscaledTime { get; private set; }

    public static float fixedTime { get; private set; }

    /// <summary>Unscaled seconds since launch; advances with the frames, so headless runs stay deterministic.</summary>
    public static float realtimeSinceStartup => unscaledTime;

    public static int frameCount { get; private set; }

    public static bool inFixedTimeStep { get; internal set; }

    public static float timeScale
    {
        get => _timeScale;
        set => _timeScale = MathF.Max(0f, value);
    }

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

    internal static void BeginFrame(float unscaledDelta)
    {
        unscaledDeltaTime = MathF.Max(0f, unscaledDelta);
        unscaledTime += unscaledDeltaTime;
        scaledDelta = MathF.Min(unscaledDeltaTime, maximumDeltaTime) * _timeScale;
        time += scaledDelta;
    }

    internal static void AdvanceFixed() => fixedTime += _fixedDeltaTime;

    internal static void EndFrame() => frameCount++;

    private static void Reset()
    {
        _timeScale = 1f;
        _fixedDeltaTime = DefaultFixedDeltaTime;
        maximumDeltaTime = 1f / 3f;
        targetFrameRate = 60;
        unscaledDeltaTime = 0f;
        unscaledTime = 0f;
        time = 0f;
        fixedTime = 0f;
        scaledDelta = 0f;
        frameCount = 0;
        inFixedTimeStep = false;
    }
}
