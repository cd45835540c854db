namespace Tarvex.Utils.RichEvents;

/// <summary>
/// One event that scene or content data may bind a listener to: its owner type, its name,
/// its ordered parameter types and how an adapter is attached to it. Entries exist only
/// where code registered them, so data can never reach any other event.
/// </summary>
public sealed class BindableEvent
{
    private readonly Func<Component?, RichEventAdapter, Action> _subscribe;

    internal BindableEvent(Type ownerType, string name, bool isClassLevel, Type[] parameterTypes, Func<Component?, RichEventAdapter, Action> subscribe)
    {
        OwnerType = ownerType;
        Name = name;
        IsClassLevel = isClassLevel;
        ParameterTypes = parameterTypes;
        _subscribe = subscribe;
    }

    public Type OwnerType { get; }

    public string Name { get; }

    /// <summary>True for an event of the class rather than of one component; it outlives the scene.</summary>
    public bool IsClassLevel { get; }

    public IReadOnlyList<Type> ParameterTypes { get; }

    /// <summary>Attaches <paramref name="adapter"/> to the event of <paramref name="source"/>; the result detaches it.</summary>
    public Action Subscribe(Component? source, RichEventAdapter adapter) => _subscribe(source, adapter);
}
