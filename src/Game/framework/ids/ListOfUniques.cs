using System.Collections;
using System.Text.Json.Serialization;

/// <summary>An ordered list of <see cref="UniqueElement"/>s that numbers new elements with the first free id.</summary>
[Serializable]
[JsonConverter(typeof(ListOfUniquesJsonConverter))]
public class ListOfUniques<T> : IEnumerable<T>
    where T : UniqueElement, new()
{
    private List<T> _items = new();

    public int Count => _items.Count;

    public IReadOnlyList<T> Items => _items;

    public T this[int i] => _items[i];

    /// <summary>Appends a new element numbered with the smallest id not used in the list.</summary>
    public T AddItem()
    {
        var ids = new List<int>(_items.Count);
        foreach (var item in _items)
        {
            ids.Add(item.Id);
        }

        var added = new T();
        added.RecalculateId(ids);
        _items.Add(added);
        return added;
    }

    /// <summary>The first element with <paramref name="id"/>; an error when none has it.</summary>
    public T GetItemWithId(int id)
    {
        foreach (var item in _items)
        {
            if (item.Id == id)
            {
                return item;
            }
        }

        throw new InvalidOperationException($"No element with id {id} in the list of {typeof(T).Name}.");
    }

    public void RemoveAt(int index) => _items.RemoveAt(index);

    public void Remove(T item) => _items.Remove(item);

    /// <summary>Swaps the element at <paramref name="index"/> with the next one; nothing for the last.</summary>
    public void MoveDown(int index)
    {
        if (index < _items.Count - 1)
        {
            (_items[index], _items[index + 1]) = (_items[index + 1], _items[index]);
        }
    }

    /// <summary>Moves that very element down one place; an element not in the list counts as the first.</summary>
    public void MoveDown(T item)
    {
        var index = 0;
        for (var i = 0; i < _items.Count; i++)
        {
            if (ReferenceEquals(_items[i], item))
            {
                index = i;
                break;
            }
        }

        MoveDown(index);
    }

    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();

    /// <summary>Replaces the contents with authored data, keeping the stored ids.</summary>
    internal void SetItems(List<T> items) => _items = items;
}
