namespace SmashHeat.Engine;

/// <summary>
/// Base of everything the engine owns. A destroyed object compares equal to null and is
/// false as a bool, so "missing or destroyed" is one check.
/// </summary>
public abstract class Object
{
    private static int _nextInstanceId;

    [NonSerialized] private readonly int _instanceId = Interlocked.Increment(ref _nextInstanceId);
    [NonSerialized] internal bool _destroyed;
    [NonSerialized] internal bool _destroyQueued;

    public virtual string name { get; set; } = "";

    public int GetInstanceID() => _instanceId;

    /// <summary>True once the object has been destroyed.</summary>
    public bool IsDestroyed => _destroyed;

    public static implicit operator bool(Object? o) => o is not null && !o._destroyed;

    public static bool operator ==(Object? a, Object? b)
    {
        var aGone = a is null || a._destroyed;
        var bGone = b is null || b._destroyed;
        if (aGone || bGone)
        {
            return aGone && bGone;
        }

        return ReferenceEquals(a, b);
    }

    public static bool operator !=(Object? a, Object? b) => !(a == b);

    public override bool Equals(object? obj) => obj is Object o ? this == o : obj is null && _destroyed;

    public override int GetHashCode() => _instanceId;

    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Destroys the object at the end of this frame, or after <paramref name="delay"/> seconds of scaled time.</summary>
    public static void Destroy(Object? obj, float delay = 0f)
    {
        if (obj is null || obj._destroyed)
        {
            return;
        }

        Runtime.QueueDestroy(obj, delay);
    }

    /// <summary>Destroys the object now; for scene unloading and tools, not for game code in callbacks.</summary>
    public static void DestroyImmediate(Object? obj)
    {
        if (obj is null || obj._destroyed)
        {
            return;
        }

        Runtime.DestroyNow(obj);
    }

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(Object obj)
    {
        var go = obj switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        if (go is not null)
        {
            go.transform.root.gameObject._dontDestroyOnLoad = true;
        }
    }

    public static T Instantiate<T>(T original)
        where T : Object => Copy(original, null, false, null, null);

    public static T Instantiate<T>(T original, Transform? parent, bool instantiateInWorldSpace = false)
        where T : Object => Copy(original, parent, instantiateInWorldSpace, null, null);

    /// <summary>A copy placed at a world pose, which its <c>Awake</c> already sees.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : Object => Copy(original, parent, false, position, rotation);

    private static T Copy<T>(T original, Transform? parent, bool worldSpace, Vector3? position, Quaternion? rotation)
        where T : Object
    {
        var go = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"Cannot instantiate {original.GetType().Name}."),
        };
        var copy = ObjectCloner.Clone(go, parent, worldSpace, position, rotation);
        return original is Component component ? (T)(Object)ObjectCloner.Counterpart(copy, go, component) : (T)(Object)copy;
    }

    /// <summary>A fresh tree built from the template, as <see cref="Prefab.Build(Transform?)"/>.</summary>
    public static GameObject Instantiate(Prefab prefab, Transform? parent = null) => prefab.Build(parent);

    public static GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        prefab.Build(position, rotation, parent);

    /// <summary>The first active and enabled component of type <typeparamref name="T"/> in the loaded scene.</summary>
    public static T? FindObjectOfType<T>()
        where T : class => Runtime.FindFirst<T>(includeInactive: false);

    public static T? FindObjectOfType<T>(bool includeInactive)
        where T : class => Runtime.FindFirst<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class => Runtime.FindAll<T>(includeInactive);
}
