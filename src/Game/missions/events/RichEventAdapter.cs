namespace Tarvex.Utils.RichEvents;

/// <summary>
/// Stands between a bound event and its listener: it takes the event's arguments in their
/// order and turns them into the compared value and the increment the listener counts with.
/// </summary>
public sealed class RichEventAdapter
{
    private readonly Type[] _parameterTypes;
    private readonly RichEventListener _listener;

    internal RichEventAdapter(Type[] parameterTypes, RichEventListener listener)
    {
        _parameterTypes = parameterTypes;
        _listener = listener;
    }

    /// <summary>The parameter list the adapter takes: exactly the event's.</summary>
    public IReadOnlyList<Type> ParameterTypes => _parameterTypes;

    /// <summary>Called by the event with its arguments.</summary>
    public void Raise(object?[] args)
    {
        switch (_parameterTypes.Length)
        {
            case 0:
                _listener.OnTrigger(RichEventListener.NOT_ASSIGNED_ORIGINAL, RichEventListener.DEFAULT_INCREMENT);
                return;
            case 1 when _parameterTypes[0] == typeof(bool):
                _listener.OnTrigger((bool)args[0]! ? 0 : 1, RichEventListener.DEFAULT_INCREMENT);
                return;
            case 1 when _parameterTypes[0] == typeof(int):
                _listener.OnTrigger(RichEventListener.NOT_ASSIGNED_ORIGINAL, (int)args[0]!);
                return;
            case 1:
                _listener.OnTrigger(RichEventListener.ConvertToInt(_parameterTypes[0], args[0]), RichEventListener.DEFAULT_INCREMENT);
                return;
            default:
                var compared = _listener.CastableToIntParameterIndex;
                _listener.OnTrigger(RichEventListener.ConvertToInt(_parameterTypes[compared], args[compared]), (int)args[_listener.IncrementParameterIndex]!);
                return;
        }
    }
}
