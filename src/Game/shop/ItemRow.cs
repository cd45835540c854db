namespace Tarvex.Manager.Shop;

/// <summary>One row of a group page's grid.</summary>
public sealed class ItemRow : Behaviour
{
    public ItemGrid? Grid;

    [NonSerialized] private readonly List<ItemController> _elements = new();

    public IReadOnlyList<ItemController> Elements => _elements;

    /// <summary>Puts the element's view under this row and remembers the element.</summary>
    public void AddElement(ItemController element)
    {
        element.View?.transform.SetParent(transform, false);
        _elements.Add(element);
    }
}
