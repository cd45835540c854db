namespace SmashHeat.Engine;

/// <summary>Steps frames with a fixed frame time as fast as the CPU allows, for tests and simulations.</summary>
public sealed class HeadlessRunner
{
    public HeadlessRunner(float frameTime = 1f / 60f) => FrameTime = frameTime;

    public float FrameTime { get; set; }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            EngineLoop.Frame(FrameTime);
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void RunSeconds(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(frames);
    }

    /// <summary>Runs until <paramref name="done"/> holds; false when <paramref name="maxFrames"/> ran out first.</summary>
    public bool RunUntil(Func<bool> done, int maxFrames = 100_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (done())
            {
                return true;
            }

            EngineLoop.Frame(FrameTime);
        }

        return done();
    }
}
