/*
 * Holds the components and active state of one scene object and answers lookups on it, its
 * ancestors and its descendants. The hierarchy itself is reached through transform, whose parent
 * and children the tree searches follow. The AddComponent overloads all end in the one that
 * attaches the component, lists it and then tells Runtime. Destroyed components can still be in
 * the list, so each lookup checks for them. Activity has two parts: the object's own flag, and a
 * stored result that also depends on its parents.
 */
using System.Diagnostics.CodeAnalysis;

namespace SmashHeat.Engine;

/// <summary>A named node of the scene: a transform plus components.</summary>
public sealed class GameObject : Object
{
    [NonSerialized] internal readonly List<Component> _components = new(4);
    [NonSerialized] internal bool _activeSelf = true;
    /// <summary>
    /// Differs from _activeSelf when a parent is inactive: the object's own flag can be true while
    /// this is false.
    /// </summary>
    [NonSerialized] internal bool _activeInHierarchy;
    [NonSerialized] internal bool _dontDestroyOnLoad;
    [NonSerialized] internal bool _inScene;

    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "AddComponent makes only types derived from Component, whose own annotation keeps every such type's parameterless constructor.")]
    [UnconditionalSuppressMessage("Trimming", "IL2062", Justification = "AddComponent makes only types derived from Component, whose own annotation keeps every such type's parameterless constructor.")]
    public GameObject(string name = "GameObject", params Type[] components)
    {
        this.name = name;
        transform = new Transform();
        // The transform is wired by hand, not through AddComponent, so it takes index 0 and
        // neither OnAttached nor Runtime.ComponentAdded is called for it here.
        transform.Attach(this);
        _components.Add(transform);
        Runtime.AddRoot(this);
        // Set before the loop so that components added there already see their object as active.
        _activeInHierarchy = true;
        foreach (var type in components)
        {
            AddComponent(type);
        }
    }

    public Transform transform { get; }

    public string tag { get; set; } = "Untagged";

    public int layer { get; set; }

    public bool activeSelf => _activeSelf;

    /// <summary>
    /// A destroyed object reads as inactive even if its stored flag is still true.
    /// </summary>
    public bool activeInHierarchy => _activeInHierarchy && !_destroyed;

    public GameObject gameObject => this;

    /// <summary>
    /// Ordinal comparison is case-sensitive: "Enemy" does not match "enemy".
    /// </summary>
    public bool CompareTag(string value) => string.Equals(tag, value, StringComparison.Ordinal);

    /// <summary>Activates or deactivates the object; children follow in the hierarchy.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || _destroyed)
        {
            return;
        }

        _activeSelf = value;
        var parent = transform.parent;
        // Switching on under an inactive parent passes false: the object's own flag is now true,
        // but it stays inactive in the hierarchy. Switching off passes false whatever the parent's
        // state.
        Runtime.RefreshActive(this, value && (parent is null || parent.gameObject._activeInHierarchy));
    }

    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        // Checked before an instance is made, so a refused type leaves the object unchanged.
        // Transform is refused because the constructor already supplies one.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
        {
            throw new ArgumentException($"{type.Name} cannot be added as a component.");
        }

        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component component) => AddComponent(component, notifyAttached: true);

    /// <summary>Copies hold back <see cref="Component.OnAttached"/> until all their components exist, so none adds a stand-in for one still to come.</summary>
    internal Component AddComponent(Component component, bool notifyAttached)
    {
        // Attach comes first because gameObject throws until an owner is set, and OnAttached may
        // use it. The component is also listed before that call, so lookups made inside it can
        // find the component.
        component.Attach(this);
        _components.Add(component);
        if (notifyAttached)
        {
            component.OnAttached();
        }

        Runtime.ComponentAdded(this, component);
        return component;
    }

    /// <summary>
    /// Returns the first live match in the order of adding. T need only be a class type, so an
    /// interface works too, and a destroyed match is passed over for a later live one.
    /// </summary>
    public T? GetComponent<T>()
        where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i]._destroyed)
            {
                return t;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c._destroyed)
            {
                return c;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        // On failure the out value is null despite its non-nullable type, so callers must check
        // the result first.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        CollectOwn(list);
        return list.ToArray();
    }

    /// <summary>Adds this object's components of type <typeparamref name="T"/> to <paramref name="results"/> after clearing it; allocates nothing.</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        results.Clear();
        CollectOwn(results);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => FindInChildren<T>(this, includeInactive);

    /// <summary>Fills <paramref name="results"/> (cleared first) with the components in this object and its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results)
        where T : class
    {
        results.Clear();
        CollectInChildren(this, results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        CollectInChildren(this, list, includeInactive);
        return list.ToArray();
    }

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        // The search starts at this object itself and climbs to the root, so the nearest match
        // wins.
        for (var t = transform; t is not null; t = t.parent)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy)
            {
                // Skips only this level: from an inactive child of an active parent, the parent's
                // component is still found.
                continue;
            }

            var c = t.gameObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>
    /// Results run from this object up to the root; the array is empty when nothing matches.
    /// </summary>
    public T[] GetComponentsInParent<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        for (var t = transform; t is not null; t = t.parent)
        {
            if (includeInactive || t.gameObject.activeInHierarchy)
            {
                t.gameObject.CollectOwn(list);
            }
        }

        return list.ToArray();
    }

    /// <summary>The first active object in the scene with this name.</summary>
    public static GameObject? Find(string name) => Runtime.FindByName(name);

    public static GameObject? FindWithTag(string tag) => Runtime.FindByTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => Runtime.FindAllByTag(tag);

    /// <summary>
    /// Appends without clearing, which lets the tree walks gather several objects into one list;
    /// callers that need a fresh result clear it first.
    /// </summary>
    internal void CollectOwn<T>(List<T> into)
        where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i]._destroyed)
            {
                into.Add(t);
            }
        }
    }

    private static T? FindInChildren<T>(GameObject go, bool includeInactive)
        where T : class
    {
        // Leaving here skips the whole branch, which loses nothing, as objects below an inactive
        // one are not active in the hierarchy either.
        if (!includeInactive && !go.activeInHierarchy)
        {
            return null;
        }

        var own = go.GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        // Each child's branch is searched to its end before the next child. If A has children B
        // and C, and B has child D, the order is A, B, D, C, so a match on D wins over one on C.
        var t = go.transform;
        for (var i = 0; i < t.childCount; i++)
        {
            var found = FindInChildren<T>(t.GetChild(i).gameObject, includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static void CollectInChildren<T>(GameObject go, List<T> into, bool includeInactive)
        where T : class
    {
        // Inactive branches are cut as in FindInChildren, so both searches visit objects in the
        // same order and the first item collected is the one that search returns.
        if (!includeInactive && !go.activeInHierarchy)
        {
            return;
        }

        go.CollectOwn(into);
        var t = go.transform;
        for (var i = 0; i < t.childCount; i++)
        {
            CollectInChildren(t.GetChild(i).gameObject, into, includeInactive);
        }
    }
}
