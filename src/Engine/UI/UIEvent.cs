namespace SmashHeat.Engine.UI;

/// <summary>
/// A list of listeners the UI raises (a click, a new value). Listeners added or removed
/// while the event runs take effect from the next raise; raising allocates nothing.
/// Copies of a template start with no listeners: wire them where the copy is built.
/// </summary>
public sealed class UIEvent
{
    private Action[] _listeners = Array.Empty<Action>();

    public int listenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    public void RemoveListener(Action listener) => _listeners = ListenerArrays.Without(_listeners, listener);

    public void RemoveAllListeners() => _listeners = Array.Empty<Action>();

    public void Invoke()
    {
        var listeners = _listeners;
        for (var i = 0; i < listeners.Length; i++)
        {
            listeners[i]();
        }
    }
}

/// <summary>A UI event with one argument, such as a toggle's new state.</summary>
public sealed class UIEvent<T>
{
    private Action<T>[] _listeners = Array.Empty<Action<T>>();

    public int listenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action<T>[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    public void RemoveListener(Action<T> listener) => _listeners = ListenerArrays.Without(_listeners, listener);

    public void RemoveAllListeners() => _listeners = Array.Empty<Action<T>>();

    public void Invoke(T value)
    {
        var listeners = _listeners;
        for (var i = 0; i < listeners.Length; i++)
        {
            listeners[i](value);
        }
    }
}

internal static class ListenerArrays
{
    public static TDelegate[] Without<TDelegate>(TDelegate[] listeners, TDelegate listener)
        where TDelegate : Delegate
    {
        var index = -1;
        for (var i = listeners.Length - 1; i >= 0; i--)
        {
            if (listeners[i].Equals(listener))
            {
                index = i;
                break;
            }
        }

        if (index < 0)
        {
            return listeners;
        }

        var next = new TDelegate[listeners.Length - 1];
        Array.Copy(listeners, 0, next, 0, index);
        Array.Copy(listeners, index + 1, next, index, listeners.Length - index - 1);
        return next;
    }
}
