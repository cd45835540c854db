namespace SmashHeat.Engine;

/// <summary>
/// The live components an engine system walks every frame. Removal while the list is being
/// walked (an event that deactivates its own object) only blanks the slot; the gaps close
/// when the walk ends, so nothing allocates and no item is skipped.
/// </summary>
internal sealed class LiveList<T>
    where T : class
{
    private readonly List<T?> _items = new(32);
    private int _walkers;
    private bool _hasGaps;

    public int Count => _items.Count;

    /// <summary>The item at <paramref name="index"/>, or null for a slot emptied during the walk.</summary>
    public T? this[int index] => _items[index];

    public void Add(T item)
    {
        if (!_items.Contains(item))
        {
            _items.Add(item);
        }
    }

    public void Remove(T item)
    {
        var index = _items.IndexOf(item);
        if (index < 0)
        {
            return;
        }

        if (_walkers > 0)
        {
            _items[index] = null;
            _hasGaps = true;
        }
        else
        {
            _items.RemoveAt(index);
        }
    }

    public void BeginWalk() => _walkers++;

    public void EndWalk()
    {
        if (--_walkers > 0 || !_hasGaps)
        {
            return;
        }

        _hasGaps = false;
        _items.RemoveAll(static x => x is null);
    }

    public void Clear()
    {
        _items.Clear();
        _hasGaps = false;
        _walkers = 0;
    }
}
