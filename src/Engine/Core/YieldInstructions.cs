namespace SmashHeat.Engine;

/// <summary>Base of what a coroutine can yield to wait on something other than the next frame.</summary>
public abstract class YieldInstruction
{
}

/// <summary>Waits this many seconds of scaled time.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds) => this.seconds = seconds;

    public float seconds { get; }
}

/// <summary>Waits this many seconds of unscaled time, so pauses and slow motion do not stretch it.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;

    public float seconds { get; }
}

/// <summary>Resumes after this frame has been drawn.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
}

/// <summary>Resumes once the condition holds.</summary>
public sealed class WaitUntil : YieldInstruction
{
    public WaitUntil(Func<bool> predicate) => Predicate = predicate;

    internal Func<bool> Predicate { get; }
}

/// <summary>Resumes once the condition no longer holds.</summary>
public sealed class WaitWhile : YieldInstruction
{
    public WaitWhile(Func<bool> predicate) => Predicate = predicate;

    internal Func<bool> Predicate { get; }
}
