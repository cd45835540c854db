namespace SmashHeat.Engine;

/// <summary>Writes the saves that failed (a full disk) again every few seconds of real time.</summary>
public sealed class PendingSavesSystem : EngineSystem
{
    private const long RetryMilliseconds = 2000;

    private long _nextTry = Environment.TickCount64 + RetryMilliseconds;

    public override int Order => int.MaxValue - 1;

    public override void EndOfFrame()
    {
        var now = Environment.TickCount64;
        if (now < _nextTry || PersistentData.PendingCount == 0)
        {
            return;
        }

        _nextTry = now + RetryMilliseconds;
        PersistentData.RetryPending();
    }

    /// <summary>Adds the system to the engine loop unless it is there.</summary>
    public static void Ensure()
    {
        if (EngineLoop.FindSystem<PendingSavesSystem>() is null)
        {
            EngineLoop.AddSystem(new PendingSavesSystem());
        }
    }
}
