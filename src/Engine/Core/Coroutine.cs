using System.Collections;

namespace SmashHeat.Engine;

/// <summary>A routine running over several frames on a host behaviour; yield it to wait for its end.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Stack<IEnumerator> Stack = new();

    internal Coroutine(Behaviour host, IEnumerator routine)
    {
        Host = host;
        Stack.Push(routine);
    }

    internal Behaviour Host { get; }

    internal WaitKind Wait { get; set; }

    internal float WaitUntilTime { get; set; }

    internal int WaitFrame { get; set; }

    internal object? WaitTarget { get; set; }

    public bool IsRunning { get; internal set; } = true;

    internal enum WaitKind
    {
        NextFrame,
        Scaled,
        Realtime,
        Condition,
        OtherRoutine,
        EndOfFrame,
    }
}
