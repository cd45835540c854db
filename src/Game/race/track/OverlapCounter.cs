/// <summary>
/// Counts the contacts of one owner (a car inside a gate, a zone touching a car) so that a car
/// whose body and crash volume both cross a trigger counts once. Allocates only when more
/// owners than ever before overlap at once.
/// </summary>
internal sealed class OverlapCounter
{
    private Object?[] _owners = new Object?[4];
    private int[] _counts = new int[4];
    private int _used;

    /// <summary>Number of owners overlapping.</summary>
    public int Count => _used;

    /// <summary>Notes one more collider of <paramref name="owner"/>; true when it is the owner's first.</summary>
    public bool Enter(Object owner)
    {
        ForgetDestroyed();
        var i = IndexOf(owner);
        if (i >= 0)
        {
            _counts[i]++;
            return false;
        }

        if (_used == _owners.Length)
        {
            Array.Resize(ref _owners, _used * 2);
            Array.Resize(ref _counts, _used * 2);
        }

        _owners[_used] = owner;
        _counts[_used] = 1;
        _used++;
        return true;
    }

    /// <summary>Notes that one collider of <paramref name="owner"/> left.</summary>
    public void Exit(Object owner)
    {
        var i = IndexOf(owner);
        if (i >= 0 && --_counts[i] <= 0)
        {
            RemoveAt(i);
        }
    }

    public void Clear()
    {
        Array.Clear(_owners);
        Array.Clear(_counts);
        _used = 0;
    }

    private int IndexOf(Object owner)
    {
        for (var i = 0; i < _used; i++)
        {
            if (ReferenceEquals(_owners[i], owner))
            {
                return i;
            }
        }

        return -1;
    }

    private void ForgetDestroyed()
    {
        for (var i = _used - 1; i >= 0; i--)
        {
            if (_owners[i] is null || _owners[i]!.IsDestroyed)
            {
                RemoveAt(i);
            }
        }
    }

    private void RemoveAt(int i)
    {
        _used--;
        _owners[i] = _owners[_used];
        _counts[i] = _counts[_used];
        _owners[_used] = null;
        _counts[_used] = 0;
    }
}
