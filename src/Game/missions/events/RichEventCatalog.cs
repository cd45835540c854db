namespace Tarvex.Utils.RichEvents;

/// <summary>
/// The allow-list of rich events: the component types data may name, and for each of them the
/// events a listener may bind and the operations a handler may call. It is filled in code once,
/// at first use; a name that is not on it binds nothing.
/// </summary>
public sealed class RichEventCatalog
{
    private static readonly Lazy<RichEventCatalog> GameCatalog = new(() =>
    {
        var catalog = new RichEventCatalog();
        GameRichEvents.Register(catalog);
        return catalog;
    });

    private readonly Dictionary<string, (Type Type, Func<Component?> Find)> _components = new(StringComparer.Ordinal);
    private readonly Dictionary<(Type, string), BindableEvent> _events = new();
    private readonly Dictionary<(Type, string), BindableOperation> _operations = new();

    /// <summary>The game's list, as registered by <see cref="GameRichEvents"/>.</summary>
    public static RichEventCatalog Game => GameCatalog.Value;

    /// <summary>Puts <typeparamref name="T"/> on the list under its class name; data finds its first instance in the scene, shown or hidden.</summary>
    public RichEventCatalog Source<T>()
        where T : Component
    {
        _components[typeof(T).Name] = (typeof(T), static () => Object.FindObjectOfType<T>(true));
        return this;
    }

    /// <summary>The listed component type of that name, or null.</summary>
    public Type? ComponentType(string name) => _components.TryGetValue(name, out var entry) ? entry.Type : null;

    /// <summary>The scene's instance of the listed component type of that name, or null.</summary>
    public Component? FindComponent(string name) => _components.TryGetValue(name, out var entry) ? entry.Find() : null;

    public BindableEvent? FindEvent(Type ownerType, string name) => _events.GetValueOrDefault((ownerType, name));

    public BindableOperation? FindOperation(Type ownerType, string name) => _operations.GetValueOrDefault((ownerType, name));

    public RichEventCatalog Event<T>(string name, Action<T, Action> add, Action<T, Action> remove)
        where T : Component =>
        Instance<T>(name, Array.Empty<Type>(), a => () => a.Raise(Array.Empty<object?>()), (s, h) => add(s, (Action)h), (s, h) => remove(s, (Action)h));

    public RichEventCatalog Event<T, A>(string name, Action<T, Action<A>> add, Action<T, Action<A>> remove)
        where T : Component =>
        Instance<T>(name, new[] { typeof(A) }, a => new Action<A>(x => a.Raise(new object?[] { x })), (s, h) => add(s, (Action<A>)h), (s, h) => remove(s, (Action<A>)h));

    public RichEventCatalog Event<T, A, B, C, D>(string name, Action<T, Action<A, B, C, D>> add, Action<T, Action<A, B, C, D>> remove)
        where T : Component =>
        Instance<T>(
            name,
            new[] { typeof(A), typeof(B), typeof(C), typeof(D) },
            a => new Action<A, B, C, D>((w, x, y, z) => a.Raise(new object?[] { w, x, y, z })),
            (s, h) => add(s, (Action<A, B, C, D>)h),
            (s, h) => remove(s, (Action<A, B, C, D>)h));

    public RichEventCatalog ClassEvent<T>(string name, Action<Action> add, Action<Action> remove)
        where T : Component =>
        ClassLevel<T>(name, Array.Empty<Type>(), a => () => a.Raise(Array.Empty<object?>()), h => add((Action)h), h => remove((Action)h));

    public RichEventCatalog ClassEvent<T, A, B, C>(string name, Action<Action<A, B, C>> add, Action<Action<A, B, C>> remove)
        where T : Component =>
        ClassLevel<T>(
            name,
            new[] { typeof(A), typeof(B), typeof(C) },
            a => new Action<A, B, C>((x, y, z) => a.Raise(new object?[] { x, y, z })),
            h => add((Action<A, B, C>)h),
            h => remove((Action<A, B, C>)h));

    public RichEventCatalog Operation<T>(string name, Action<T> call)
        where T : Component =>
        AddOperation<T>(name, Array.Empty<Type>(), (t, _) => call(t));

    public RichEventCatalog Operation<T, A>(string name, Action<T, A> call)
        where T : Component =>
        AddOperation<T>(name, new[] { typeof(A) }, (t, args) => call(t, (A)args[0]!));

    private RichEventCatalog Instance<T>(string name, Type[] parameters, Func<RichEventAdapter, Delegate> handlerOf, Action<T, Delegate> add, Action<T, Delegate> remove)
        where T : Component
    {
        _events[(typeof(T), name)] = new BindableEvent(typeof(T), name, false, parameters, (source, adapter) =>
        {
            var owner = (T)source!;
            var handler = handlerOf(adapter);
            add(owner, handler);
            return () => remove(owner, handler);
        });
        return this;
    }

    private RichEventCatalog ClassLevel<T>(string name, Type[] parameters, Func<RichEventAdapter, Delegate> handlerOf, Action<Delegate> add, Action<Delegate> remove)
        where T : Component
    {
        _events[(typeof(T), name)] = new BindableEvent(typeof(T), name, true, parameters, (_, adapter) =>
        {
            var handler = handlerOf(adapter);
            add(handler);
            return () => remove(handler);
        });
        return this;
    }

    private RichEventCatalog AddOperation<T>(string name, Type[] parameters, Action<T, object?[]> call)
        where T : Component
    {
        _operations[(typeof(T), name)] = new BindableOperation(typeof(T), name, parameters, (target, args) => call((T)target, args));
        return this;
    }
}
