/*
 * Drives the lifecycle of game objects and their components. Objects enter through AddRoot and
 * ComponentAdded; RefreshActive, Enable and Disable then move behaviours through Awake, OnEnable
 * and a queued Start into the callback lists that RunUpdate walks. Destruction is queued and
 * carried out by ProcessDestroyQueue, or done at once by DestroyNow. The state is static and
 * without locks, and callbacks may call back into these methods, so flags such as _awoken and
 * _started are set before their callback and loops allow for lists that change. Exceptions from
 * callbacks are logged and do not reach the caller.
 */
namespace SmashHeat.Engine;

/// <summary>
/// The one running engine's object world: roots, callback lists, start queue, destruction
/// queue and the build scope that defers <c>Awake</c> until a whole tree exists.
/// </summary>
internal static class Runtime
{
    private static readonly List<GameObject> Roots = new(256);
    private static readonly List<Behaviour> PendingStarts = new(64);
    /// <summary>
    /// Start runs from this copy, so PendingStarts can grow meanwhile.
    /// </summary>
    private static readonly List<Behaviour> StartBatch = new(64);
    private static readonly List<(Object Target, double At)> DestroyQueue = new();
    private static readonly List<(Object Target, double At)> DestroyBatch = new();
    private static readonly List<Component> ScopePending = new();
    private static int _scopeDepth;

    static Runtime() => StaticState.Register(Reset);

    public static readonly CallbackList UpdateList = new(CallbackList.UpdateSlot);
    public static readonly CallbackList FixedUpdateList = new(CallbackList.FixedUpdateSlot);
    public static readonly CallbackList LateUpdateList = new(CallbackList.LateUpdateSlot);

    public static IReadOnlyList<GameObject> RootObjects => Roots;

    public static bool InBuildScope => _scopeDepth > 0;

    public static void AddRoot(GameObject go)
    {
        go._inScene = true;
        Roots.Add(go);
    }

    public static void RemoveRoot(GameObject go) => RemoveReference(Roots, go);

    public static int RootIndex(GameObject go) => IndexOfReference(Roots, go);

    /// <summary>Index of <paramref name="item"/> by identity; destroyed objects compare equal to each other, so Equals cannot be used.</summary>
    public static int IndexOfReference<T>(List<T> list, T item)
        where T : class
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], item))
            {
                return i;
            }
        }

        return -1;
    }

    public static bool RemoveReference<T>(List<T> list, T item)
        where T : class
    {
        var index = IndexOfReference(list, item);
        if (index < 0)
        {
            return false;
        }

        list.RemoveAt(index);
        return true;
    }

    public static void BeginScope() => _scopeDepth++;

    /// <summary>
    /// Only the close that brings the depth to zero activates: with two nested scopes the first
    /// call goes from 2 to 1 and returns, the second reaches 0 and wakes the waiting components.
    /// </summary>
    public static void EndScope()
    {
        // A scope closed twice must not leave the depth below zero and so stop deferring.
        if (_scopeDepth == 0 || --_scopeDepth > 0)
        {
            return;
        }

        // Taken as a copy and cleared first, because an Awake below may open and close a scope of
        // its own.
        var pending = ScopePending.ToArray();
        ScopePending.Clear();
        // Every flag is cleared before the first Awake, since RefreshActive skips flagged
        // components and would miss one that an Awake switches on or off.
        foreach (var c in pending)
        {
            c._awaitingScope = false;
        }

        foreach (var c in pending)
        {
            // An earlier Awake may have destroyed or deactivated this one. A component on an
            // inactive object is left for RefreshActive.
            if (!c._destroyed && c.gameObject.activeInHierarchy)
            {
                Activate(c);
            }
        }
    }

    public static void ComponentAdded(GameObject go, Component c)
    {
        if (_scopeDepth > 0)
        {
            c._awaitingScope = true;
            ScopePending.Add(c);
            return;
        }

        if (go.activeInHierarchy)
        {
            Activate(c);
        }
    }

    /// <summary>Propagates a change of hierarchy activity through <paramref name="go"/> and its children.</summary>
    public static void RefreshActive(GameObject go, bool activeInHierarchy)
    {
        if (go._activeInHierarchy != activeInHierarchy)
        {
            go._activeInHierarchy = activeInHierarchy;
            var components = go._components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c._destroyed || c._awaitingScope)
                {
                    continue;
                }

                if (activeInHierarchy)
                {
                    Activate(c);
                }
                else
                {
                    Deactivate(c);
                }

                // True when the object's flag no longer matches the state being applied: a
                // callback has switched it again, and that nested call has already dealt with the
                // components and children.
                if (!go._activeInHierarchy == activeInHierarchy)
                {
                    return;
                }
            }
        }

        var children = go.transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            // A child is active only if its parent is and its own flag is set, so one switched off
            // itself stays off when the parent comes on.
            RefreshActive(child, activeInHierarchy && child._activeSelf);
        }
    }

    /// <summary>
    /// Awake runs once, on the first activation, even for a disabled behaviour; Enable follows only
    /// if it is enabled. Other components just go live.
    /// </summary>
    private static void Activate(Component c)
    {
        if (c is Behaviour b)
        {
            if (!b._awoken)
            {
                // Set before the call, so Awake is not run again if it throws or leads back here.
                b._awoken = true;
                Guard(b, static x => x.InvokeAwake(), "Awake");
                if (b._destroyed || !b.gameObject.activeInHierarchy)
                {
                    return;
                }
            }

            if (b.enabled)
            {
                Enable(b);
            }

            return;
        }

        SetLive(c, true);
    }

    private static void Deactivate(Component c)
    {
        if (c is Behaviour b)
        {
            // An object going inactive ends its routines at once; disabling only the behaviour does not.
            Coroutines.StopAll(b);
            Disable(b);
            return;
        }

        SetLive(c, false);
    }

    /// <summary>
    /// Does nothing before Awake has run; Activate calls it again afterwards. A behaviour joins the
    /// callback lists only once it is marked as started, so a new one goes to the start queue and a
    /// started one straight back to its lists.
    /// </summary>
    public static void Enable(Behaviour b)
    {
        if (b._live || !b._awoken || b._destroyed)
        {
            return;
        }

        b._live = true;
        SetLive(b, true);
        Guard(b, static x => x.InvokeOnEnable(), "OnEnable");
        if (!b._live)
        {
            return;
        }

        if (b._started)
        {
            Register(b);
        }
        else if (!b._startQueued)
        {
            // The flag outlives a Disable, so turning a behaviour off and on before its Start
            // queues it once.
            b._startQueued = true;
            PendingStarts.Add(b);
        }
    }

    /// <summary>
    /// The flag goes first, so a second call from OnDisable returns at once. SetLive comes last, so
    /// OnDisable still runs with the component live, as OnEnable does.
    /// </summary>
    public static void Disable(Behaviour b)
    {
        if (!b._live)
        {
            return;
        }

        b._live = false;
        UpdateList.Remove(b);
        FixedUpdateList.Remove(b);
        LateUpdateList.Remove(b);
        Guard(b, static x => x.InvokeOnDisable(), "OnDisable");
        SetLive(b, false);
    }

    /// <summary>
    /// Reports a change once: the flag is set before OnLiveChanged, and keeps its new value if that
    /// throws.
    /// </summary>
    private static void SetLive(Component c, bool live)
    {
        if (c._engineLive == live)
        {
            return;
        }

        c._engineLive = live;
        try
        {
            c.OnLiveChanged(live);
        }
        catch (Exception e)
        {
            ReportException(c, "activation", e);
        }
    }

    private static void Register(Behaviour b)
    {
        var callbacks = b._callbacks;
        if (callbacks.Update)
        {
            UpdateList.Add(b);
        }

        if (callbacks.FixedUpdate)
        {
            FixedUpdateList.Add(b);
        }

        if (callbacks.LateUpdate)
        {
            LateUpdateList.Add(b);
        }
    }

    /// <summary>Calls <c>Start</c> on behaviours enabled since the last call, then lets them update.</summary>
    public static void RunPendingStarts()
    {
        // Repeats so that behaviours enabled by a Start get their own Start in this same call: if
        // A's Start enables B, B runs in the second pass.
        while (PendingStarts.Count > 0)
        {
            StartBatch.AddRange(PendingStarts);
            PendingStarts.Clear();
            for (var i = 0; i < StartBatch.Count; i++)
            {
                var b = StartBatch[i];
                // Cleared before the checks, so a behaviour skipped here as disabled can be queued
                // again by the next Enable.
                b._startQueued = false;
                if (!b._live || b._started || b._destroyed)
                {
                    continue;
                }

                b._started = true;
                if (b._callbacks.Start)
                {
                    Guard(b, static x => x.InvokeStart(), "Start");
                }

                if (b._live && !b._destroyed)
                {
                    Register(b);
                }
            }

            StartBatch.Clear();
        }
    }

    public static void RunUpdate(CallbackList list, int kind)
    {
        for (var i = 0; i < list.Length; i++)
        {
            var b = list[i];
            // A callback may take a behaviour out of the list during the loop; its slot stays
            // until Compact, so membership is checked per slot.
            if (!CallbackList.IsMember(b, kind))
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case CallbackList.UpdateSlot:
                        b.InvokeUpdate();
                        break;
                    case CallbackList.FixedUpdateSlot:
                        b.InvokeFixedUpdate();
                        break;
                    default:
                        b.InvokeLateUpdate();
                        break;
                }
            }
            catch (Exception e)
            {
                ReportException(b, kind == CallbackList.UpdateSlot ? "Update" : kind == CallbackList.FixedUpdateSlot ? "FixedUpdate" : "LateUpdate", e);
            }
        }

        list.Compact();
    }

    public static void Guard(Behaviour b, Action<Behaviour> call, string what)
    {
        try
        {
            call(b);
        }
        catch (Exception e)
        {
            ReportException(b, what, e);
        }
    }

    public static void ReportException(Object source, string what, Exception e) =>
        Log.Error($"{e.GetType().Name} in {source.GetType().Name}.{what} on \"{source.name}\": {e.Message}\n{e.StackTrace}");

    public static void QueueDestroy(Object obj, float delay)
    {
        if (obj is Transform)
        {
            Log.Error($"Cannot destroy the transform of \"{obj.name}\"; destroy its game object instead.");
            return;
        }

        // Only undelayed requests are flagged, so an object with a timed entry can still be
        // destroyed earlier. The leftover entry then reaches DestroyNow, which ignores destroyed
        // objects.
        if (delay <= 0f)
        {
            if (obj._destroyQueued)
            {
                return;
            }

            obj._destroyQueued = true;
        }

        // At time 10, a delay of 2 gives 12; zero or a negative delay gives 10, due at the next
        // ProcessDestroyQueue.
        DestroyQueue.Add((obj, Time.TimeExact + (delay > 0f ? delay : 0f)));
    }

    /// <summary>Carries out the destructions that are due; run at the end of each frame.</summary>
    public static void ProcessDestroyQueue()
    {
        var guard = 0;
        // OnDestroy can queue more objects, and those already due are handled in the same call.
        // The cap of 64 passes ends a chain that keeps queueing; what remains waits for the next
        // call.
        while (DestroyQueue.Count > 0 && guard++ < 64)
        {
            var now = Time.TimeExact;
            DestroyBatch.Clear();
            // Walking backwards lets RemoveAt skip no entry. The batch comes out reversed, and the
            // reversed loop below restores the queue order: A, B, C is collected as C, B, A and
            // destroyed as A, B, C.
            for (var i = DestroyQueue.Count - 1; i >= 0; i--)
            {
                if (DestroyQueue[i].At <= now)
                {
                    DestroyBatch.Add(DestroyQueue[i]);
                    DestroyQueue.RemoveAt(i);
                }
            }

            if (DestroyBatch.Count == 0)
            {
                return;
            }

            for (var i = DestroyBatch.Count - 1; i >= 0; i--)
            {
                DestroyNow(DestroyBatch[i].Target);
            }
        }
    }

    public static void DestroyNow(Object obj)
    {
        if (obj._destroyed)
        {
            return;
        }

        switch (obj)
        {
            case GameObject go:
                DestroyGameObject(go);
                break;
            // Must stand before the Component case, which would match a transform too.
            case Transform t:
                Log.Error($"Cannot destroy the transform of \"{t.name}\"; destroy its game object instead.");
                break;
            case Component c:
                DestroyComponent(c, detach: true);
                break;
            default:
                obj._destroyed = true;
                break;
        }
    }

    private static void DestroyGameObject(GameObject go)
    {
        // The whole tree is switched off first, so each OnDisable runs before TearDown marks
        // anything as destroyed; the link to the parent goes last, so callbacks can still reach
        // it.
        RefreshActive(go, false);
        TearDown(go);
        var t = go.transform;
        if (t.parent is { } parent)
        {
            parent.RemoveChildLink(t);
            t.ClearParentLink();
        }
        else
        {
            RemoveRoot(go);
        }
    }

    /// <summary>
    /// Children go before their parent, and later components before earlier ones.
    /// </summary>
    private static void TearDown(GameObject go)
    {
        var children = go.transform.ChildList;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            TearDown(children[i].gameObject);
        }

        var components = go._components;
        for (var i = components.Count - 1; i >= 0; i--)
        {
            DestroyComponent(components[i], detach: false);
        }

        go._destroyed = true;
    }

    private static void DestroyComponent(Component c, bool detach)
    {
        if (c._destroyed)
        {
            return;
        }

        if (c is Behaviour b)
        {
            Coroutines.StopAll(b);
            Disable(b);
            // OnDestroy pairs with Awake: a behaviour that never woke gets neither.
            if (b._awoken)
            {
                Guard(b, static x => x.InvokeOnDestroy(), "OnDestroy");
            }
        }
        else
        {
            SetLive(c, false);
        }

        try
        {
            c.OnRemoved();
        }
        catch (Exception e)
        {
            ReportException(c, "destroy", e);
        }

        // Marked only after the callbacks, which would otherwise see the component as null.
        c._destroyed = true;
        if (detach)
        {
            RemoveReference(c.gameObject._components, c);
        }
    }

    /// <summary>Destroys every root object, sparing those kept across scene loads unless <paramref name="everything"/>.</summary>
    public static void DestroyScene(bool everything)
    {
        for (var i = Roots.Count - 1; i >= 0; i--)
        {
            // Destroying one root may remove others, so the index is checked again. With three
            // roots, if destroying index 2 also removes index 1, the count is 1 and index 1 is
            // skipped.
            if (i < Roots.Count && (everything || !Roots[i]._dontDestroyOnLoad))
            {
                DestroyNow(Roots[i]);
            }
        }
    }

    public static T? FindFirst<T>(bool includeInactive)
        where T : class
    {
        for (var i = 0; i < Roots.Count; i++)
        {
            var found = FindFirstIn<T>(Roots[i], includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Searches depth first, an object before its children. Without includeInactive an inactive
    /// object ends the search of its branch, since nothing below it can be active.
    /// </summary>
    private static T? FindFirstIn<T>(GameObject go, bool includeInactive)
        where T : class
    {
        if (go._destroyed || (!includeInactive && !go._activeInHierarchy))
        {
            return null;
        }

        var components = go._components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is T t && !c._destroyed && (includeInactive || c is not Behaviour { enabled: false }))
            {
                return t;
            }
        }

        var children = go.transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindFirstIn<T>(children[i].gameObject, includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public static List<T> FindAll<T>(bool includeInactive)
        where T : class
    {
        var list = new List<T>();
        for (var i = 0; i < Roots.Count; i++)
        {
            foreach (var c in Roots[i].GetComponentsInChildren<T>(includeInactive))
            {
                if (includeInactive || c is not Behaviour { enabled: false })
                {
                    list.Add(c);
                }
            }
        }

        return list;
    }

    /// <summary>
    /// Finds active objects only and returns the first match in root order, or null.
    /// </summary>
    public static GameObject? FindByName(string name)
    {
        foreach (var root in Roots)
        {
            foreach (var t in root.transform.DepthFirst())
            {
                if (t.gameObject.activeInHierarchy && t.name == name)
                {
                    return t.gameObject;
                }
            }
        }

        return null;
    }

    public static GameObject? FindByTag(string tag)
    {
        var all = FindAllByTag(tag);
        return all.Length > 0 ? all[0] : null;
    }

    public static GameObject[] FindAllByTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var root in Roots)
        {
            foreach (var t in root.transform.DepthFirst())
            {
                if (t.gameObject.activeInHierarchy && t.gameObject.CompareTag(tag))
                {
                    list.Add(t.gameObject);
                }
            }
        }

        return list.ToArray();
    }

    /// <summary>Drops the slots of behaviours that left a callback list, also for lists that did not run this frame.</summary>
    public static void CompactCallbackLists()
    {
        UpdateList.Compact();
        FixedUpdateList.Compact();
        LateUpdateList.Compact();
    }

    /// <summary>
    /// Scopes are dropped first, then the scene is destroyed with its callbacks, and the lists are
    /// cleared last because those callbacks can still add to them.
    /// </summary>
    private static void Reset()
    {
        _scopeDepth = 0;
        ScopePending.Clear();
        DestroyScene(everything: true);
        Roots.Clear();
        PendingStarts.Clear();
        DestroyQueue.Clear();
        UpdateList.Clear();
        FixedUpdateList.Clear();
        LateUpdateList.Clear();
    }
}
