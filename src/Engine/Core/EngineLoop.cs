namespace SmashHeat.Engine;

/// <summary>
/// One frame of the engine: input, fixed steps due by scaled time (<c>FixedUpdate</c>,
/// physics, contact callbacks), <c>Update</c>, coroutines, <c>LateUpdate</c>, drawing,
/// end-of-frame destruction and scene loads, then the systems' end of frame.
/// </summary>
public static class EngineLoop
{
    // Far above what the clamped frame time needs at usual time scales; only a runaway scale reaches it.
    private const int MaxFixedStepsPerFrame = 4096;

    private static readonly List<EngineSystem> Systems = new();

    static EngineLoop() => StaticState.Register(Reset);

    /// <summary>Draws each frame; null when headless.</summary>
    public static IFrameRenderer? Renderer { get; set; }

    /// <summary>The system of type <typeparamref name="T"/>, created and added on first use.</summary>
    public static T GetSystem<T>()
        where T : EngineSystem, new()
    {
        foreach (var s in Systems)
        {
            if (s is T found)
            {
                return found;
            }
        }

        var system = new T();
        AddSystem(system);
        return system;
    }

    public static T? FindSystem<T>()
        where T : EngineSystem
    {
        foreach (var s in Systems)
        {
            if (s is T found)
            {
                return found;
            }
        }

        return null;
    }

    public static void AddSystem(EngineSystem system)
    {
        Systems.Add(system);
        Systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    /// <summary>True from the start of a frame to its end; code run between frames (start-up, tests) sees false.</summary>
    public static bool InFrame { get; private set; }

    /// <summary>Runs one frame that lasted <paramref name="unscaledDeltaTime"/> seconds of real time.</summary>
    public static void Frame(float unscaledDeltaTime)
    {
        InFrame = true;
        try
        {
            RunFrame(unscaledDeltaTime);
        }
        finally
        {
            Time.inFixedTimeStep = false;
            InFrame = false;
        }
    }

    private static void RunFrame(float unscaledDeltaTime)
    {
        Time.BeginFrame(unscaledDeltaTime);
        Input.BeginFrame();
        Runtime.RunPendingStarts();

        // Steps follow scaled time, so a changed time scale or step length applies from the next step.
        var steps = 0;
        while (Time.FixedStepDue)
        {
            if (++steps > MaxFixedStepsPerFrame)
            {
                Time.SkipFixedTo(Time.TimeExact);
                break;
            }

            Time.AdvanceFixed();
            Time.inFixedTimeStep = true;
            Runtime.RunUpdate(Runtime.FixedUpdateList, CallbackList.FixedUpdateSlot);
            for (var i = 0; i < Systems.Count; i++)
            {
                Systems[i].FixedStep(Time.fixedDeltaTime);
            }

            Time.inFixedTimeStep = false;
            Runtime.RunPendingStarts();
        }

        Runtime.RunUpdate(Runtime.UpdateList, CallbackList.UpdateSlot);
        Coroutines.Tick(endOfFrame: false);
        for (var i = 0; i < Systems.Count; i++)
        {
            Systems[i].PreLateUpdate();
        }

        Runtime.RunUpdate(Runtime.LateUpdateList, CallbackList.LateUpdateSlot);
        for (var i = 0; i < Systems.Count; i++)
        {
            Systems[i].PreRender();
        }

        Renderer?.Render();
        Coroutines.Tick(endOfFrame: true);
        Runtime.ProcessDestroyQueue();
        SceneManager.ProcessPendingLoad();
        Runtime.CompactCallbackLists();
        for (var i = 0; i < Systems.Count; i++)
        {
            Systems[i].EndOfFrame();
        }

        Time.EndFrame();
    }

    private static void Reset()
    {
        Systems.Clear();
        Renderer = null;
    }
}
