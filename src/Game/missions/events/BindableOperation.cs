namespace Tarvex.Utils.RichEvents;

/// <summary>
/// One operation of a component that a rich event handler may call by name, with its
/// parameter types. Only operations registered in code exist here.
/// </summary>
public sealed class BindableOperation
{
    private readonly Action<Component, object?[]> _call;

    internal BindableOperation(Type ownerType, string name, Type[] parameterTypes, Action<Component, object?[]> call)
    {
        OwnerType = ownerType;
        Name = name;
        ParameterTypes = parameterTypes;
        _call = call;
    }

    public Type OwnerType { get; }

    public string Name { get; }

    public IReadOnlyList<Type> ParameterTypes { get; }

    /// <summary>Whether <paramref name="args"/> fit the parameters one by one (an absent value fits a reference type).</summary>
    public bool Accepts(object?[] args)
    {
        if (args.Length != ParameterTypes.Count)
        {
            return false;
        }

        for (var i = 0; i < args.Length; i++)
        {
            var type = ParameterTypes[i];
            if (args[i] is null ? type.IsValueType : !type.IsInstanceOfType(args[i]))
            {
                return false;
            }
        }

        return true;
    }

    public void Call(Component target, object?[] args) => _call(target, args);
}
