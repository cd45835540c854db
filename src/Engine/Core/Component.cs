using System.Diagnostics.CodeAnalysis;

namespace SmashHeat.Engine;

/// <summary>Something attached to a <see cref="GameObject"/>.</summary>
/// <remarks>Copies make components by type and carry their fields over, so every component type keeps both.</remarks>
[DynamicallyAccessedMembers(ComponentMembers)]
public abstract class Component : Object
{
    internal const DynamicallyAccessedMemberTypes CopiedFields = DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields;

    internal const DynamicallyAccessedMemberTypes ComponentMembers = DynamicallyAccessedMemberTypes.PublicParameterlessConstructor | CopiedFields;

    [NonSerialized] private GameObject? _gameObject;
    [NonSerialized] internal bool _awaitingScope;
    [NonSerialized] internal bool _engineLive;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a game object.");

    public Transform transform => gameObject.transform;

    /// <summary>The name of the object the component sits on; renaming either renames both.</summary>
    public override string name
    {
        get => _gameObject is null ? base.name : _gameObject.name;
        set
        {
            if (_gameObject is null)
            {
                base.name = value;
            }
            else
            {
                _gameObject.name = value;
            }
        }
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    internal void Attach(GameObject owner)
    {
        _gameObject = owner;
    }

    public bool CompareTag(string value) => gameObject.CompareTag(value);

    public T? GetComponent<T>()
        where T : class => gameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component)
        where T : class => gameObject.TryGetComponent(out component);

    public T[] GetComponents<T>()
        where T : class => gameObject.GetComponents<T>();

    public void GetComponents<T>(List<T> results)
        where T : class => gameObject.GetComponents(results);

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results)
        where T : class => gameObject.GetComponentsInChildren(includeInactive, results);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => gameObject.GetComponentInParent<T>(includeInactive);

    public T[] GetComponentsInParent<T>(bool includeInactive = false)
        where T : class => gameObject.GetComponentsInParent<T>(includeInactive);

    /// <summary>Called when the component joins an object in the scene, before <c>Awake</c> for behaviours.</summary>
    internal virtual void OnAttached()
    {
    }

    /// <summary>
    /// The engine's own reaction to the component going live (on an active object and, for
    /// behaviours, enabled) or leaving that state: physics bodies, renderers, sources.
    /// </summary>
    internal virtual void OnLiveChanged(bool live)
    {
    }

    /// <summary>The engine's own clean-up when the component is destroyed.</summary>
    internal virtual void OnRemoved()
    {
    }

    /// <summary>Called on a clone after its fields were copied, so engine components can rebuild native state.</summary>
    internal virtual void OnCloned(Component source)
    {
    }
}
