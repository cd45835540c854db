/*
 * Keeps behaviours in the order they were added, while each one's state for this list sits in its
 * own _slots entry, so adding and removing need no search. Remove changes only that state, and
 * indexes stay valid until Compact or Clear. Length can therefore count behaviours that are
 * leaving, which IsMember tells apart.
 */
namespace SmashHeat.Engine;

/// <summary>
/// The behaviours that receive one per-frame callback. Removal during iteration only
/// marks the slot; the list is compacted after the pass, so nothing allocates per frame.
/// </summary>
internal sealed class CallbackList
{
    public const int Count = 3;
    public const int UpdateSlot = 0;
    public const int FixedUpdateSlot = 1;
    public const int LateUpdateSlot = 2;

    private const byte Absent = 0;
    private const byte Member = 1;
    private const byte Leaving = 2;

    private readonly List<Behaviour> _items = new(256);
    private readonly int _slot;
    private bool _dirty;

    public CallbackList(int slot) => _slot = slot;

    public int Length => _items.Count;

    public Behaviour this[int index] => _items[index];

    public static bool IsMember(Behaviour b, int slot) => b._slots[slot] == Member;

    public void Add(Behaviour b)
    {
        switch (b._slots[_slot])
        {
            case Absent:
                _items.Add(b);
                b._slots[_slot] = Member;
                break;
            case Leaving:
                // The behaviour is still in _items, so restoring its state is enough; a second
                // entry would make it appear twice in a pass.
                b._slots[_slot] = Member;
                break;
        }
    }

    public void Remove(Behaviour b)
    {
        if (b._slots[_slot] == Member)
        {
            b._slots[_slot] = Leaving;
            _dirty = true;
        }
    }

    public void Compact()
    {
        if (!_dirty)
        {
            return;
        }

        // Slides members down in order: for A, B (leaving), C, it writes A to 0 and C to 1, then
        // RemoveRange cuts the one entry left at index 2.
        var write = 0;
        for (var read = 0; read < _items.Count; read++)
        {
            var b = _items[read];
            if (b._slots[_slot] == Member)
            {
                _items[write++] = b;
            }
            else
            {
                b._slots[_slot] = Absent;
            }
        }

        _items.RemoveRange(write, _items.Count - write);
        _dirty = false;
    }

    public void Clear()
    {
        foreach (var b in _items)
        {
            b._slots[_slot] = Absent;
        }

        _items.Clear();
        _dirty = false;
    }
}
