namespace Tarvex.Manager.Shop;

/// <summary>A handler class with one shared instance, made on first use and kept for the run.</summary>
public abstract class PurchaseHandler<T> : PurchaseHandler
    where T : PurchaseHandler<T>, new()
{
    private static T? _instance;

    static PurchaseHandler() => StaticState.Register(static () => _instance = null);

    public static T Instance => _instance ??= new T();
}
