/*
 * Drives iterators as routines spread over frames. Start runs a routine at once up to its first
 * real wait, and Tick, called twice per frame by EngineLoop, resumes those whose wait is over.
 * Step advances a routine's stack of iterators and records in Wait, and the fields beside it, what
 * it waits for next; IsDue reads them back. Stopping only marks a routine finished, and Tick later
 * removes it from Running, so lists never shrink under a running loop.
 */
using System.Collections;

namespace SmashHeat.Engine;

/// <summary>Runs every coroutine once per frame after <c>Update</c>; stops those whose host is gone or inactive.</summary>
internal static class Coroutines
{
    private static readonly List<Coroutine> Running = new(64);
    private static readonly List<Coroutine> Added = new(16);
    private static readonly Predicate<Coroutine> Finished = static c => !c.IsRunning;
    private static bool _ticking;

    /// <summary>
    /// Finishing each routine before clearing the lists lowers the hosts' counts and lets code that
    /// still holds a Coroutine see that it has ended.
    /// </summary>
    static Coroutines() => StaticState.Register(() =>
    {
        foreach (var co in Running)
        {
            co.Finish();
        }

        foreach (var co in Added)
        {
            co.Finish();
        }

        Running.Clear();
        Added.Clear();
        _ticking = false;
    });

    public static Coroutine Start(Behaviour host, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(host, routine);
        if (host._destroyed || !host.gameObject.activeInHierarchy)
        {
            Log.Error($"Coroutine couldn't be started because the game object \"{host.name}\" is inactive.");
            // Set directly, not through Finish, because the host's count has not been raised yet
            // and Finish would take one off for another routine.
            co.IsRunning = false;
            return co;
        }

        // Counted before the first step, since the routine may end inside it and Finish then
        // lowers the count again.
        host._coroutineCount++;
        Step(co);
        // A routine that ended in its first step enters no list. One started during a tick goes to
        // Added, so the current pass does not reach it.
        if (co.IsRunning)
        {
            (_ticking ? Added : Running).Add(co);
        }

        return co;
    }

    public static void Stop(Coroutine? co) => co?.Finish();

    /// <summary>Stops the routine on <paramref name="host"/> that was started from <paramref name="routine"/>.</summary>
    public static void Stop(Behaviour host, IEnumerator? routine)
    {
        if (routine is null || host._coroutineCount == 0)
        {
            return;
        }

        StopWhere(host, routine, Running);
        StopWhere(host, routine, Added);
    }

    public static void StopAll(Behaviour host)
    {
        if (host._coroutineCount == 0)
        {
            return;
        }

        StopWhere(host, null, Running);
        StopWhere(host, null, Added);
    }

    public static void Tick(bool endOfFrame)
    {
        _ticking = true;
        for (var i = 0; i < Running.Count; i++)
        {
            var co = Running[i];
            if (!co.IsRunning)
            {
                continue;
            }

            if (co.Host._destroyed || !co.Host.gameObject.activeInHierarchy)
            {
                co.Finish();
                continue;
            }

            // End-of-frame waits resume only in the second tick and other waits only in the first.
            // A routine that yields WaitForEndOfFrame in the first tick thus resumes later in the
            // same frame.
            if ((co.Wait == Coroutine.WaitKind.EndOfFrame) == endOfFrame && IsDue(co))
            {
                Step(co);
            }
        }

        _ticking = false;
        // Runs after the pass because removal shifts indexes; newly started routines then join
        // behind the older ones.
        Running.RemoveAll(Finished);
        if (Added.Count > 0)
        {
            Running.AddRange(Added);
            Added.Clear();
        }
    }

    /// <summary>
    /// A null routine matches every routine of the host. Otherwise the match is on Root by
    /// reference, so passing an iterator nested inside a routine stops nothing.
    /// </summary>
    private static void StopWhere(Behaviour host, IEnumerator? routine, List<Coroutine> list)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var co = list[i];
            if (co.IsRunning && ReferenceEquals(co.Host, host) && (routine is null || ReferenceEquals(co.Root, routine)))
            {
                co.Finish();
            }
        }
    }

    /// <summary>
    /// A routine waiting for another resumes once that one is no longer running, whether it
    /// completed, failed or was stopped.
    /// </summary>
    private static bool IsDue(Coroutine co) => co.Wait switch
    {
        Coroutine.WaitKind.Scaled => Time.TimeExact >= co.WaitUntilTime,
        Coroutine.WaitKind.Realtime => Time.UnscaledTimeExact >= co.WaitUntilTime,
        Coroutine.WaitKind.Condition => EvaluateCondition(co),
        Coroutine.WaitKind.OtherRoutine => !((Coroutine)co.WaitTarget!).IsRunning,
        Coroutine.WaitKind.NextFrame => Time.frameCount > co.WaitFrame,
        _ => true,
    };

    private static bool EvaluateCondition(Coroutine co) => co.WaitTarget switch
    {
        WaitUntil until => until.Predicate(),
        WaitWhile whileTrue => !whileTrue.Predicate(),
        _ => true,
    };

    /// <summary>
    /// The frame whose tick must pass before a routine that yields now resumes: this frame
    /// while one runs, the previous one between frames, so the coming frame resumes it.
    /// </summary>
    private static int YieldFrame => EngineLoop.InFrame ? Time.frameCount : Time.frameCount - 1;

    /// <summary>
    /// Advances the innermost iterator until the routine must wait or ends; each continue goes on
    /// within the same call, without losing a frame.
    /// </summary>
    private static void Step(Coroutine co)
    {
        while (co.IsRunning)
        {
            var top = co.Stack.Peek();
            bool moved;
            // An exception in any nested iterator ends the whole routine, outer iterators
            // included, after being reported against the host.
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Runtime.ReportException(co.Host, "coroutine", e);
                co.Finish();
                return;
            }

            if (!co.IsRunning)
            {
                // The routine stopped itself (or its host) while running.
                return;
            }

            if (!moved)
            {
                // The nested iterator is done, so the one that yielded it continues right away; an
                // empty stack means the root has ended.
                co.Stack.Pop();
                if (co.Stack.Count == 0)
                {
                    co.Finish();
                    return;
                }

                continue;
            }

            co.WaitTarget = null;
            switch (top.Current)
            {
                case null:
                    co.Wait = Coroutine.WaitKind.NextFrame;
                    // Yielding null in frame 10 stores 10, and IsDue needs a greater frame count,
                    // so the routine resumes in frame 11.
                    co.WaitFrame = YieldFrame;
                    return;
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    co.Wait = Coroutine.WaitKind.Scaled;
                    // At time 2.0 a wait of 0.5 stores 2.5; the routine resumes in the first tick
                    // at or past that, so waits stretch to a frame boundary.
                    co.WaitUntilTime = Time.TimeExact + w.seconds;
                    return;
                case WaitForSecondsRealtime w:
                    co.Wait = Coroutine.WaitKind.Realtime;
                    co.WaitUntilTime = Time.UnscaledTimeExact + w.seconds;
                    return;
                case WaitForEndOfFrame:
                    co.Wait = Coroutine.WaitKind.EndOfFrame;
                    return;
                case WaitUntil or WaitWhile:
                    co.Wait = Coroutine.WaitKind.Condition;
                    co.WaitTarget = top.Current;
                    // A condition that already holds costs no frame.
                    if (IsDue(co))
                    {
                        continue;
                    }

                    return;
                case Coroutine other:
                    co.Wait = Coroutine.WaitKind.OtherRoutine;
                    co.WaitTarget = other;
                    if (!other.IsRunning)
                    {
                        continue;
                    }

                    return;
                // Any other yielded value, such as a boxed number, waits one frame just as null
                // does.
                default:
                    co.Wait = Coroutine.WaitKind.NextFrame;
                    co.WaitFrame = YieldFrame;
                    return;
            }
        }
    }
}
