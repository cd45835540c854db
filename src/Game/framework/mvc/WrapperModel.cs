using System.Text.Json.Serialization;

/// <summary>A model that owns an ordered list of child models with ids unique within it.</summary>
[Serializable]
public abstract class WrapperModel<C, T, M> : Model<C>
    where C : Controller, new()
    where T : ListOfUniques<M>, new()
    where M : Model, new()
{
    [JsonInclude]
    protected T _items = new();

    [JsonIgnore]
    public IReadOnlyList<M> Items => _items.Items;

    /// <summary>Appends a new child with the first free id; subclasses also set its parent links.</summary>
    public virtual M AddItem() => _items.AddItem();

    public M GetItemAt(int index) => _items[index];

    public M GetItemWithId(int id) => _items.GetItemWithId(id);

    public void Remove(M item) => _items.Remove(item);

    public void RemoveAt(int index) => _items.RemoveAt(index);

    public void MoveDown(M item) => _items.MoveDown(item);

    public void MoveDown(int index) => _items.MoveDown(index);
}
