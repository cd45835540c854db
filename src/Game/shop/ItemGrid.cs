namespace Tarvex.Manager.Shop;

/// <summary>The grid of a group page: three rows of three cells.</summary>
public sealed class ItemGrid : Behaviour
{
    public List<ItemRow> Rows = new();
}
