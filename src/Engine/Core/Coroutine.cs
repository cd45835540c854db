using System.Collections;

namespace SmashHeat.Engine;

/// <summary>A routine running over several frames on a host behaviour; yield it to wait for its end.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Stack<IEnumerator> Stack = new();

    internal Coroutine(Behaviour host, IEnumerator routine)
    {
        Host = host;
        Root = routine;
        Stack.Push(routine);
    }

    internal Behaviour Host { get; }

    /// <summary>The iterator the routine was started from, for stopping it by that iterator.</summary>
    internal IEnumerator Root { get; }

    internal WaitKind Wait { get; set; }

    internal double WaitUntilTime { get; set; }

    internal int WaitFrame { get; set; }

    internal object? WaitTarget { get; set; }

    public bool IsRunning { get; internal set; } = true;

    /// <summary>Marks the routine finished and lets go of its iterators.</summary>
    internal void Finish()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        WaitTarget = null;
        Stack.Clear();
        if (Host._coroutineCount > 0)
        {
            Host._coroutineCount--;
        }
    }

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
