using System.Collections;

namespace SmashHeat.Engine;

/// <summary>Runs every coroutine once per frame after <c>Update</c>; stops those whose host is gone or inactive.</summary>
internal static class Coroutines
{
    private static readonly List<Coroutine> Running = new(64);
    private static readonly List<Coroutine> Added = new(16);
    private static bool _ticking;

    static Coroutines() => StaticState.Register(() =>
    {
        Running.Clear();
        Added.Clear();
        _ticking = false;
    });

    public static Coroutine Start(Behaviour host, IEnumerator routine)
    {
        var co = new Coroutine(host, routine);
        if (!host.isActiveAndEnabled)
        {
            Log.Error($"Coroutine couldn't be started because \"{host.name}\" is inactive.");
            co.IsRunning = false;
            return co;
        }

        Step(co);
        if (co.IsRunning)
        {
            (_ticking ? Added : Running).Add(co);
        }

        return co;
    }

    public static void Stop(Coroutine? co)
    {
        if (co is not null)
        {
            co.IsRunning = false;
        }
    }

    public static void StopAll(Behaviour host)
    {
        foreach (var co in Running)
        {
            if (co.Host == host)
            {
                co.IsRunning = false;
            }
        }

        foreach (var co in Added)
        {
            if (co.Host == host)
            {
                co.IsRunning = false;
            }
        }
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
                co.IsRunning = false;
                continue;
            }

            if ((co.Wait == Coroutine.WaitKind.EndOfFrame) == endOfFrame && IsDue(co))
            {
                Step(co);
            }
        }

        _ticking = false;
        Running.RemoveAll(static c => !c.IsRunning);
        if (Added.Count > 0)
        {
            Running.AddRange(Added);
            Added.Clear();
        }
    }

    private static bool IsDue(Coroutine co) => co.Wait switch
    {
        Coroutine.WaitKind.Scaled => Time.time >= co.WaitUntilTime,
        Coroutine.WaitKind.Realtime => Time.unscaledTime >= co.WaitUntilTime,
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

    private static void Step(Coroutine co)
    {
        while (co.IsRunning)
        {
            var top = co.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Runtime.ReportException(co.Host, "coroutine", e);
                co.IsRunning = false;
                return;
            }

            if (!moved)
            {
                co.Stack.Pop();
                if (co.Stack.Count == 0)
                {
                    co.IsRunning = false;
                    return;
                }

                continue;
            }

            switch (top.Current)
            {
                case null:
                    co.Wait = Coroutine.WaitKind.NextFrame;
                    co.WaitFrame = Time.frameCount;
                    return;
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    co.Wait = Coroutine.WaitKind.Scaled;
                    co.WaitUntilTime = Time.time + w.seconds;
                    return;
                case WaitForSecondsRealtime w:
                    co.Wait = Coroutine.WaitKind.Realtime;
                    co.WaitUntilTime = Time.unscaledTime + w.seconds;
                    return;
                case WaitForEndOfFrame:
                    co.Wait = Coroutine.WaitKind.EndOfFrame;
                    return;
                case WaitUntil or WaitWhile:
                    co.Wait = Coroutine.WaitKind.Condition;
                    co.WaitTarget = top.Current;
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
                default:
                    co.Wait = Coroutine.WaitKind.NextFrame;
                    co.WaitFrame = Time.frameCount;
                    return;
            }
        }
    }
}
