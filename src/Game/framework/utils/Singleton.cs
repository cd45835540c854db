/// <summary>A plain object created once on first use, also when first used from several threads at once.</summary>
public abstract class Singleton<T>
    where T : new()
{
    private static Lazy<T> _instance = NewLazy();

    static Singleton() => StaticState.Register(static () => _instance = NewLazy());

    public static T Instance => _instance.Value;

    private static Lazy<T> NewLazy() => new(static () => new T(), LazyThreadSafetyMode.ExecutionAndPublication);
}
