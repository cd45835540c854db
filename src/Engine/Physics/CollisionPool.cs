namespace SmashHeat.Engine;

/// <summary>
/// The collision reports of a step and their contact arrays. With
/// <see cref="Physics.reuseCollisionCallbacks"/> on they are handed out again once their
/// callbacks have run, so contacts cost no allocation; otherwise every report is new and a
/// behaviour may keep it.
/// </summary>
internal sealed class CollisionPool
{
    // A Jitter contact manifold holds at most four points.
    private const int MaxContacts = 4;

    private readonly List<Collision> _free = new(8);
    private readonly List<Collision> _lent = new(8);
    private readonly List<ContactPoint[]>[] _freeContacts = new List<ContactPoint[]>[MaxContacts + 1];
    private readonly List<ContactPoint[]> _lentContacts = new(16);

    public CollisionPool()
    {
        for (var i = 0; i < _freeContacts.Length; i++)
        {
            _freeContacts[i] = new List<ContactPoint[]>(4);
        }
    }

    public Collision Take()
    {
        if (!Physics.reuseCollisionCallbacks)
        {
            return new Collision();
        }

        var collision = Pop(_free) ?? new Collision();
        _lent.Add(collision);
        return collision;
    }

    public ContactPoint[] TakeContacts(int count)
    {
        if (count == 0)
        {
            return Array.Empty<ContactPoint>();
        }

        if (!Physics.reuseCollisionCallbacks || count > MaxContacts)
        {
            return new ContactPoint[count];
        }

        var contacts = Pop(_freeContacts[count]) ?? new ContactPoint[count];
        _lentContacts.Add(contacts);
        return contacts;
    }

    /// <summary>After the callbacks: every report handed out since the last call is free again.</summary>
    public void ReturnAll()
    {
        // Last lent, first free: the next step hands them out in the same order.
        for (var i = _lent.Count - 1; i >= 0; i--)
        {
            _free.Add(_lent[i]);
        }

        _lent.Clear();
        for (var i = 0; i < _lentContacts.Count; i++)
        {
            var contacts = _lentContacts[i];
            Array.Clear(contacts);
            _freeContacts[contacts.Length].Add(contacts);
        }

        _lentContacts.Clear();
    }

    public void Clear()
    {
        _free.Clear();
        _lent.Clear();
        _lentContacts.Clear();
        foreach (var list in _freeContacts)
        {
            list.Clear();
        }
    }

    private static T? Pop<T>(List<T> list)
        where T : class
    {
        if (list.Count == 0)
        {
            return null;
        }

        var last = list[^1];
        list.RemoveAt(list.Count - 1);
        return last;
    }
}
